using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// A drop-down list of strings. Clicking it opens the list below it (drawn above everything else); clicking an
/// option selects it and closes the list, and a press anywhere else closes it.
/// </summary>
public sealed class Dropdown : Selectable
{
    int value;
    SceneObject? list;

    public List<string> Options { get; set; } = new();
    public EventList<int> OnValueChanged { get; private set; } = new();
    /// <summary>Shows the selected option's text.</summary>
    public Label? CaptionLabel { get; set; }
    /// <summary>Height of one option in reference pixels; 0 uses the drop-down's own height.</summary>
    public float ItemHeight { get; set; }
    public float ItemFontSize { get; set; } = 20f;
    public Color ListColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color SelectedItemColor { get; set; } = new(0.75f, 0.85f, 1f);
    public Color ItemTextColor { get; set; } = Color.Black;

    /// <summary>The selected index, clamped to the options; a change runs <see cref="OnValueChanged"/> with it.</summary>
    public int Value { get => value; set => Set(value, true); }

    public bool IsExpanded => list != null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void AddOption(string option)
    {
        Options.Add(option);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value becomes 0 without notifying.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the selected option into the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionLabel != null) CaptionLabel.Text = value >= 0 && value < Options.Count ? Options[value] : "";
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    /// <summary>Opens the option list.</summary>
    public void Show()
    {
        if (list != null || !IsActiveAndEnabled) return;
        float h = ItemHeight > 0 ? ItemHeight : MathF.Max(Rect.Size.Y, 20f);
        list = new SceneObject("Dropdown List", SceneObject);
        var listRect = list.AddComponent<UIRect>();
        listRect.AnchorMin = new Vector2(0, 1);
        listRect.AnchorMax = new Vector2(1, 1);
        listRect.Pivot = new Vector2(0.5f, 0);
        listRect.OffsetMin = Vector2.Zero;
        listRect.OffsetMax = new Vector2(0, h * Options.Count);
        // Open upwards when the list would run off the bottom of the screen.
        var r = listRect.ScreenRect;
        if (r.Y + r.W > UISystem.ScreenSize.Y && Rect.ScreenRect.Y - r.W >= 0)
        {
            listRect.AnchorMin = Vector2.Zero;
            listRect.AnchorMax = new Vector2(1, 0);
            listRect.Pivot = new Vector2(0.5f, 1);
            listRect.OffsetMin = new Vector2(0, -h * Options.Count);
            listRect.OffsetMax = Vector2.Zero;
        }
        var canvas = list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = 30000;
        list.AddComponent<Image>().Color = ListColor;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = UIRect.Create("Item " + i, list);
            item.AnchorMin = Vector2.Zero;
            item.AnchorMax = new Vector2(1, 0);
            item.OffsetMin = new Vector2(0, i * h);
            item.OffsetMax = new Vector2(0, (i + 1) * h);
            var image = item.SceneObject.AddComponent<Image>();
            image.Color = i == value ? SelectedItemColor : ListColor;
            var button = item.SceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            int index = i;
            button.OnClick.AddListener(() => Pick(index));
            var text = UIRect.Create("Text", item.SceneObject).Stretch(10, 0, 10, 0);
            var label = text.SceneObject.AddComponent<Label>();
            label.Text = Options[i];
            label.FontSize = ItemFontSize;
            label.Color = ItemTextColor;
            label.Alignment = TextAlign.MiddleLeft;
        }
        UISystem.openDropdown = this;
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        if (UISystem.openDropdown == this) UISystem.openDropdown = null;
        if (list == null) return;
        var l = list;
        list = null;
        l.SetActive(false);
        SceneObject.Destroy(l);
    }

    internal bool ListContains(Transform t) => list != null && t.IsChildOf(list.Transform);

    void Pick(int index)
    {
        Hide();
        Value = index;
    }

    internal override void PointerClicked()
    {
        if (list == null) Show();
        else Hide();
    }

    internal override void AfterClone()
    {
        base.AfterClone();
        list = null;
    }
}
