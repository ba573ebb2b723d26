/*
 * Builds one canvas with a single panel and ties it to the DemoController passed in. Control runs
 * both ways: the buttons call the controller's methods, and the controller keeps the status label
 * and rewrites its text after each action. The label must therefore be handed over before the
 * controller's OnStart, which writes the first text.
 */
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>The demo's on-screen controls: a title, a status line and two buttons.</summary>
static class DemoHud
{
    public static void Build(DemoController controller)
    {
        var canvas = UIBuilder.Canvas("HUD");
        var root = canvas.SceneObject;

        var panel = UIBuilder.Image(root, "Panel", new Color(0f, 0f, 0f, 0.45f));
        panel.CornerRadius = 12;
        panel.RaycastTarget = false;
        panel.Rect.SetFixed(UIAnchor.TopLeft, 20, 20, 430, 150);

        var title = UIBuilder.Label(panel.SceneObject, "Title", "Funfair test ground", 30, Color.White, TextAlign.UpperLeft);
        title.Rect.Stretch(18, 14, 18, 100);
        var status = UIBuilder.Label(panel.SceneObject, "Status", "", 20, new Color(0.9f, 0.9f, 0.9f), TextAlign.UpperLeft);
        status.Rect.Stretch(18, 56, 18, 64);
        controller.Status = status;

        var recolour = UIBuilder.Button(panel.SceneObject, "Colour Button", "Colour (C)", new Color(0.95f, 0.55f, 0.2f), 20, Color.White);
        recolour.Rect.SetFixed(UIAnchor.BottomLeft, 18, -16, 190, 44);
        recolour.OnClick.Bind(controller.NextColour, "DemoController.NextColour");

        var spawn = UIBuilder.Button(panel.SceneObject, "Spawn Button", "Drop a cube (Space)", new Color(0.25f, 0.5f, 0.9f), 20, Color.White);
        // The widths 190 and 196 plus two 18 margins use 422 of the panel's 430, leaving 8 between
        // the buttons.
        spawn.Rect.SetFixed(UIAnchor.BottomRight, -18, -16, 196, 44);
        spawn.OnClick.Bind(controller.SpawnCube, "DemoController.SpawnCube");
    }
}
