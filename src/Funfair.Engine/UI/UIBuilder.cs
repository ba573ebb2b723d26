using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// Shortcuts for building screens in code: each makes a ready widget (with the child objects it needs),
/// stretched over its parent; place it with its rect's <see cref="UIRect.SetFixed(UIAnchor, float, float, float, float)"/>.
/// </summary>
public static class UIBuilder
{
    public static Canvas Canvas(string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var c = new SceneObject(name, parent).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static Image Image(SceneObject parent, string name, Color color, Sprite? sprite = null)
    {
        var image = UIRect.Create(name, parent).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Label Label(SceneObject parent, string name, string text, float fontSize = 24, Color? color = null,
        TextAlign alignment = TextAlign.MiddleCenter)
    {
        var label = UIRect.Create(name, parent).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.Black;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button: an image and, when <paramref name="text"/> is given, a child "Text" label.</summary>
    public static Button Button(SceneObject parent, string name, string? text = null, Color? color = null,
        float fontSize = 24, Color? textColor = null, float cornerRadius = 8)
    {
        var image = Image(parent, name, color ?? Color.White);
        image.CornerRadius = cornerRadius;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (text != null) Label(image.SceneObject, "Text", text, fontSize, textColor);
        return button;
    }

    /// <summary>A horizontal slider: background, "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(SceneObject parent, string name, Color? background = null, Color? fill = null, bool handle = true)
    {
        var root = Image(parent, name, background ?? new Color(0.25f, 0.25f, 0.25f));
        root.CornerRadius = 6;
        var fillArea = UIRect.Create("Fill Area", root.SceneObject);
        var fillImage = Image(fillArea.SceneObject, "Fill", fill ?? new Color(0.2f, 0.75f, 0.3f));
        fillImage.CornerRadius = 6;
        fillImage.RaycastTarget = false;
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillImage.Rect;
        if (handle)
        {
            var area = UIRect.Create("Handle Slide Area", root.SceneObject);
            var knob = Image(area.SceneObject, "Handle", Color.White);
            knob.Rect.Stretch(0, -4, 0, -4);
            knob.Rect.OffsetMin = new Vector2(-10, knob.Rect.OffsetMin.Y);
            knob.Rect.OffsetMax = new Vector2(10, knob.Rect.OffsetMax.Y);
            knob.CornerRadius = 10;
            slider.HandleRect = knob.Rect;
        }
        return slider;
    }

    /// <summary>A drop-down with a caption label ("Label") and an arrow mark.</summary>
    public static Dropdown Dropdown(SceneObject parent, string name, float fontSize = 20)
    {
        var image = Image(parent, name, Color.White);
        image.CornerRadius = 4;
        var caption = Label(image.SceneObject, "Label", "", fontSize, Color.Black, TextAlign.MiddleLeft);
        caption.Rect.Stretch(10, 0, 30, 0);
        var arrow = Label(image.SceneObject, "Arrow", "v", fontSize, Color.Black);
        arrow.Rect.SetFixed(UIAnchor.Right, -5, 0, 20, 20);
        var dropdown = image.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionLabel = caption;
        dropdown.ItemFontSize = fontSize;
        return dropdown;
    }

    /// <summary>An on-screen stick: a round area with a round "Knob" at its centre.</summary>
    public static Joystick Joystick(SceneObject parent, string name, float size = 200)
    {
        var area = Image(parent, name, new Color(1, 1, 1, 0.3f));
        area.CornerRadius = size * 0.5f;
        area.Rect.SetFixed(UIAnchor.Center, 0, 0, size, size);
        var knob = Image(area.SceneObject, "Knob", new Color(1, 1, 1, 0.8f));
        knob.Rect.SetFixed(UIAnchor.Center, 0, 0, size * 0.4f, size * 0.4f);
        knob.CornerRadius = size * 0.2f;
        knob.RaycastTarget = false;
        var stick = area.SceneObject.AddComponent<Joystick>();
        stick.Knob = knob.Rect;
        return stick;
    }

    /// <summary>A check box: a box with a "Checkmark" shown while it is on, and an optional label to its right.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string? text = null, bool isOn = false, float fontSize = 20)
    {
        var box = Image(parent, name, Color.White);
        box.CornerRadius = 4;
        var mark = Image(box.SceneObject, "Checkmark", new Color(0.2f, 0.6f, 0.2f));
        mark.Rect.Stretch(5, 5, 5, 5);
        mark.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        if (text != null)
        {
            var label = Label(box.SceneObject, "Label", text, fontSize, Color.White, TextAlign.MiddleLeft);
            label.Rect.AnchorMin = new Vector2(1, 0);
            label.Rect.AnchorMax = new Vector2(1, 1);
            label.Rect.OffsetMin = new Vector2(8, 0);
            label.Rect.OffsetMax = new Vector2(300, 0);
        }
        return toggle;
    }
}
