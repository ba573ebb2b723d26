/*
 * Assembles menu widgets from rects, images and labels. Rect and Fill create a positioned child,
 * Panel and Text put graphics on it, and Button and LoadingPanel are composed from those.
 * Components go onto the rect that is passed in, so a caller can keep adding to the same object
 * afterwards. Nothing is stored here: the caller owns what is returned and does any further
 * wiring.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>Builders for the menus' widgets, so every screen shares one look.</summary>
public static class MenuKit
{
    /// <summary>
    /// A canvas under a parent must override sorting for its own sortOrder to count; a root canvas
    /// needs no such flag.
    /// </summary>
    public static SceneObject Canvas(string name, int sortOrder, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        if (parent != null) c.OverrideSorting = true;
        return o;
    }

    public static UIRect Rect(SceneObject parent, string name, UIAnchor anchor, float x, float y, float w, float h) =>
        UIRect.Create(name, parent).SetFixed(anchor, x, y, w, h);

    public static UIRect Fill(SceneObject parent, string name, float inset = 0) => UIRect.Create(name, parent).Stretch(inset, inset, inset, inset);

    public static Image Panel(UIRect rect, Color color, float radius = 0, Sprite? sprite = null)
    {
        var img = rect.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A label with a soft drop shadow behind it.</summary>
    public static Label Text(UIRect rect, string text, float size, Color color, TextAlign align = TextAlign.MiddleCenter, bool shadow = true)
    {
        // Insets run left, top, right, bottom, so 3, 3, -3, -3 moves the shadow 3 right and 3 down
        // without resizing it. It is a second label with its own copy of the text, and only the
        // front label is returned: changing that one's text later leaves the shadow showing the
        // old words.
        if (shadow)
        {
            var s = UIRect.Create(rect.SceneObject.Name + " shadow", rect.SceneObject).Stretch(3, 3, -3, -3);
            var sl = s.SceneObject.AddComponent<Label>();
            sl.Text = text; sl.FontSize = size; sl.Alignment = align; sl.Color = new Color(0.05f, 0.02f, 0.15f, 0.35f);
        }
        // With a shadow the front label gets a child of its own, made after the shadow so that it
        // draws on top; without one it sits directly on the given rect.
        var holder = shadow ? UIRect.Create(rect.SceneObject.Name + " text", rect.SceneObject) : rect;
        var l = holder.SceneObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = align;
        return l;
    }

    /// <summary>A rounded, coloured push button with a label, clicked through <paramref name="onClick"/> (a scene binding).</summary>
    public static Button Button(SceneObject parent, string name, string text, Color color, UIAnchor anchor, float x, float y, float w, float h,
        Action? onClick, string binding, float fontSize = 30, AudioSource? click = null, AudioClip? clickClip = null) =>
        ButtonOn(Rect(parent, name, anchor, x, y, w, h), text, color, h, onClick, binding, fontSize, click, clickClip);

    /// <summary>Makes an existing rect a button: its own image is a darker lip under the face, so it reads as pressable.</summary>
    public static Button ButtonOn(UIRect r, string text, Color color, float h, Action? onClick, string binding,
        float fontSize = 30, AudioSource? click = null, AudioClip? clickClip = null)
    {
        Panel(r, Color.Lerp(color, Color.Black, 0.35f), h * 0.3f);
        var face = Panel(UIRect.Create("Face", r.SceneObject).Stretch(0, 0, 0, 6), color, h * 0.3f);
        // Face and gloss ignore the pointer, so presses land on the root image, on the object that
        // carries the Button.
        face.RaycastTarget = false;
        var gloss = UIRect.Create("Gloss", r.SceneObject).Stretch(10, 4, 10, h * 0.55f);
        Panel(gloss, new Color(1, 1, 1, 0.2f), h * 0.2f).RaycastTarget = false;
        if (text.Length > 0) Text(UIRect.Create("Label", r.SceneObject).Stretch(0, 0, 0, 6), text, fontSize, Color.White);
        var b = r.SceneObject.AddComponent<Button>();
        // Highlighting tints the face alone and leaves the darker lip as it is.
        b.TargetGraphic = face;
        b.HighlightedColor = new Color(1.08f, 1.08f, 1.08f);
        // The sound needs both a source and a clip; with either missing the button stays silent
        // but still runs onClick.
        if (click != null && clickClip != null) b.OnClick.Bind(() => click.PlayOneShot(clickClip), "AudioSource.PlayOneShot(click)");
        if (onClick != null) b.OnClick.Bind(onClick, binding);
        return b;
    }

    /// <summary>
    /// The loading panel (inactive): a dimmed screen with the wheel, a spinner, a looping percentage bar and
    /// the loading slider. The slider carries an animator when <paramref name="animated"/>.
    /// </summary>
    public static SceneObject LoadingPanel(SceneObject canvas, out Slider slider, bool animated, string caption)
    {
        var panel = Fill(canvas, "Loading");
        Panel(panel, Color.White, 0, MenuArt.Gradient(MenuArt.Dusk, MenuArt.Night));
        var wheel = Rect(panel.SceneObject, "Wheel", UIAnchor.Center, 0, -90, 260, 260);
        Panel(wheel, Color.White, 0, MenuArt.Wheel);
        wheel.SceneObject.AddComponent<SimpleLoading>().rotateSpeed = 40f;

        var spinner = Rect(panel.SceneObject, "Spinner", UIAnchor.Center, 0, -90, 400, 400);
        var arc = Panel(spinner, MenuArt.Sun, 0, MenuArt.Ring);
        arc.FillMethod = UIFillMethod.Radial;
        arc.FillAmount = 0f;
        arc.RaycastTarget = false;
        spinner.SceneObject.AddComponent<Game.Loading>();

        Text(Rect(panel.SceneObject, "Caption", UIAnchor.Center, 0, 128, 800, 60), caption, 40, Color.White);

        var barBack = Rect(panel.SceneObject, "LoadingBar", UIAnchor.Center, 0, 186, 640, 34);
        Panel(barBack, new Color(1, 1, 1, 0.18f), 17);
        var fill = UIRect.Create("Fill", barBack.SceneObject).Stretch(4, 4, 4, 4);
        // With the pivot on the left edge, scaling in X makes the bar grow rightwards instead of
        // from its middle.
        fill.Pivot = new Vector2(0f, 0.5f);
        Panel(fill, MenuArt.Candy, 13);
        slider = barBack.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fill;
        // The visible width is the slider's value times the fill's X scale. The animated bar
        // therefore starts at value 1 with scale 0 and lets the animator open the scale; at value
        // 0 the animation would show nothing. Without animation the scale stays as it is and the
        // caller moves the value.
        slider.Value = animated ? 1f : 0f;
        if (animated)
        {
            // The bar's own animation fills it: the fill grows from nothing while "slider" is on.
            fill.Transform.LocalScale = new Vector3(0f, 1f, 1f);
            var animator = barBack.SceneObject.AddComponent<Animator>();
            animator.Controller = MenuAnimations.BarFill;
        }

        // A small looping percentage under the bar.
        var tip = Rect(panel.SceneObject, "Tip", UIAnchor.Center, 0, 234, 640, 10);
        Panel(tip, new Color(1, 1, 1, 0.12f), 5);
        var tipFill = Fill(tip.SceneObject, "TipFill");
        var tipImage = Panel(tipFill, MenuArt.Mint, 5);
        tipImage.FillMethod = UIFillMethod.Horizontal;
        // The status and percentage labels are handed to the loadingtext below, so they go without
        // a shadow, which would not follow a change of text.
        var status = Text(Rect(panel.SceneObject, "Status", UIAnchor.Center, -120, 266, 380, 36), "Loading...", 24, new Color(1, 1, 1, 0.85f), TextAlign.MiddleLeft, shadow: false);
        var percent = Text(Rect(panel.SceneObject, "Percent", UIAnchor.Center, 250, 266, 140, 36), "0%", 24, new Color(1, 1, 1, 0.85f), TextAlign.MiddleRight, shadow: false);
        var lt = tipFill.SceneObject.AddComponent<loadingtext>();
        lt.speed = 0.45f;
        lt.text = percent;
        lt.textNormal = status;

        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
