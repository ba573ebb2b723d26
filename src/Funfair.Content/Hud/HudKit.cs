/*
 * Builds HUD widgets in code and holds the colours they share. Each builder creates scene objects
 * under the parent it is given and returns the component or object the caller goes on to adjust or
 * bind. The larger shapes are made from the smaller: Round is a Pill with equal sides, and Modal
 * stacks a Shade, a Card and a title band that is itself a Card. SlideController stands apart,
 * building an animation state graph driven by one "Open" flag. Nothing is kept between calls, so
 * the caller owns what it gets back.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>The gameplay screen's palette and the few widget shapes it is built from.</summary>
public static class HudKit
{
    public static readonly Color Navy = Color.FromHex("#1B2A49");
    public static readonly Color NavyLight = Color.FromHex("#2C4270");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    public static readonly Color Sun = Color.FromHex("#FFD166");
    public static readonly Color Mint = Color.FromHex("#06D6A0");
    public static readonly Color Sky = Color.FromHex("#118AB2");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    public static readonly Color Ink = Color.FromHex("#15203A");
    /// <summary>
    /// Alpha 0.6 darkens what lies behind a modal while leaving it visible.
    /// </summary>
    public static readonly Color Dim = new(0.05f, 0.07f, 0.14f, 0.6f);

    /// <summary>A rounded card at an anchor of its parent.</summary>
    public static Image Card(SceneObject parent, string name, UIAnchor anchor, float x, float y, float w, float h, Color color, float radius = 18f)
    {
        var img = UIBuilder.Image(parent, name, color);
        img.CornerRadius = radius;
        img.Rect.SetFixed(anchor, x, y, w, h);
        return img;
    }

    /// <summary>A full-screen layer that swallows the pointer, behind a modal card.</summary>
    public static Image Shade(SceneObject parent, string name = "Shade")
    {
        var img = UIBuilder.Image(parent, name, Dim);
        img.Rect.Stretch();
        return img;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var l = UIBuilder.Label(parent, name, text, size, color, align);
        return l;
    }

    /// <summary>A pill button with a bold caption and a soft gloss over its upper half.</summary>
    public static Button Pill(SceneObject parent, string name, string caption, UIAnchor anchor, float x, float y, float w, float h, Color color,
        Color? textColor = null, float fontSize = 26f)
    {
        // Half the height as corner radius makes the ends semicircles, and a full circle when w
        // equals h, which Round relies on.
        var b = UIBuilder.Button(parent, name, caption, color, fontSize, textColor ?? Color.White, h * 0.5f);
        b.Rect.SetFixed(anchor, x, y, w, h);
        b.HighlightedColor = new Color(0.93f, 0.93f, 0.93f);
        b.PressedColor = new Color(0.75f, 0.75f, 0.75f);
        // The gloss must not take the pointer, or it would cover the button's upper half. Its
        // insets scale with the height: at h = 60 it starts 7.2 in from each side and 3 below the
        // top, ending at the middle.
        var gloss = UIBuilder.Image(b.SceneObject, "Gloss", new Color(1, 1, 1, 0.16f));
        gloss.RaycastTarget = false;
        gloss.CornerRadius = h * 0.4f;
        gloss.Rect.AnchorMin = new Vector2(0, 0);
        gloss.Rect.AnchorMax = new Vector2(1, 0.5f);
        gloss.Rect.OffsetMin = new Vector2(h * 0.12f, 3);
        gloss.Rect.OffsetMax = new Vector2(-h * 0.12f, 0);
        // Created after the caption, the gloss would draw over it; as first child it lies beneath.
        gloss.SceneObject.Transform.SetSiblingIndex(0);
        return b;
    }

    /// <summary>A round icon button (a circle with a symbol).</summary>
    public static Button Round(SceneObject parent, string name, string symbol, UIAnchor anchor, float x, float y, float size, Color color,
        float fontSize = 30f, Color? textColor = null) =>
        Pill(parent, name, symbol, anchor, x, y, size, size, color, textColor, fontSize);

    /// <summary>The standard modal: a shade over everything, a card in the middle with a title.</summary>
    public static (SceneObject panel, Image card) Modal(SceneObject parent, string name, string title, float w, float h, Color accent)
    {
        // Order matters: the shade is made before the card so that it draws behind it. The panel
        // holds both, so hiding it hides the whole modal, while content goes into the card, below
        // the 78-high title band.
        var panel = UIRect.Create(name, parent).SceneObject;
        Shade(panel);
        var card = Card(panel, "Card", UIAnchor.Center, 0, 0, w, h, Cream, 28f);
        var band = Card(card.SceneObject, "Title", UIAnchor.Top, 0, 0, w, 78, accent, 28f);
        band.RaycastTarget = false;
        var t = Text(band.SceneObject, "Text", title, 38, Color.White);
        t.Rect.Stretch();
        return (panel, card);
    }

    /// <summary>A controller for a panel that slides in from <paramref name="hidden"/> (a local offset) on "Open".</summary>
    public static AnimatorController SlideController(string name, Vector3 hidden, float openTime = 0.3f, float closeTime = 0.25f)
    {
        var c = new AnimatorController(name);
        c.AddParameter("Open");
        // The empty path keys the animated object itself.
        var hiddenClip = new AnimationClip(name + "Hidden", ClipWrap.ClampForever).KeyPosition("", 0f, hidden);
        var open = new AnimationClip(name + "Opening", ClipWrap.ClampForever);
        // Overshoots by 4% before settling: with hidden at (0, -400, 0) and the default 0.3 s, it
        // passes rest to (0, 16, 0) at 0.225 s, then returns to zero.
        open.KeyPosition("", 0f, hidden).KeyPosition("", openTime * 0.75f, -hidden * 0.04f).KeyPosition("", openTime, Vector3.Zero);
        var close = new AnimationClip(name + "Closing", ClipWrap.ClampForever);
        close.KeyPosition("", 0f, Vector3.Zero).KeyPosition("", closeTime, hidden);
        var sHidden = c.AddState("Hidden", hiddenClip);
        var sOpen = c.AddState("Open", open);
        var sClose = c.AddState("Close", close);
        c.BaseLayer.AddTransition(sHidden, sOpen).When("Open").WithDuration(0f);
        c.BaseLayer.AddTransition(sOpen, sClose).When("Open", false).WithDuration(0f);
        // Close holds its last key, the hidden offset, so it needs no way back to Hidden and
        // reopens directly from here.
        c.BaseLayer.AddTransition(sClose, sOpen).When("Open").WithDuration(0f);
        return c;
    }
}
