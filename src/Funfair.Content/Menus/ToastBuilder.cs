using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The toast: a dark strip at the bottom centre, over every scene, kept for the whole run.</summary>
public static class ToastBuilder
{
    public static Toast Build()
    {
        var root = MenuKit.Canvas("Toast", 95);
        var strip = HudKit.Card(root, "Panel", UIAnchor.Bottom, 0, -110, 900, 64, new Color(0.08f, 0.1f, 0.2f, 0.92f), 22);
        strip.RaycastTarget = false;
        var text = HudKit.Text(strip.SceneObject, "Text", "", 24, Color.White);
        text.Rect.Stretch(24, 4, 24, 4);
        var toast = root.AddComponent<Toast>();
        toast.panel = strip.SceneObject;
        toast.text = text;
        return toast;
    }
}
