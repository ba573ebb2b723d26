using System.Numerics;

namespace Funfair.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by stretching <see cref="FillRect"/>
/// and placing <see cref="HandleRect"/>; the pointer drags it.
/// </summary>
public sealed class Slider : Selectable
{
    float min, max = 1f, value;
    bool wholeNumbers;
    UIRect? fillRect, handleRect;

    public EventList<float> OnValueChanged { get; private set; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue { get => min; set { min = value; Set(this.value, true); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change runs <see cref="OnValueChanged"/>.</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Stretched from the start of the range to the value.</summary>
    public UIRect? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    /// <summary>Placed at the value; its parent is the area the pointer drags over.</summary>
    public UIRect? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        if (!float.IsFinite(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect != null)
        {
            Vector2 a0 = fillRect.AnchorMin, a1 = fillRect.AnchorMax;
            float from = Reversed ? 1f - t : 0f, to = Reversed ? 1f : t;
            if (axis == 0) { a0.X = from; a1.X = to; } else { a0.Y = from; a1.Y = to; }
            fillRect.AnchorMin = a0;
            fillRect.AnchorMax = a1;
        }
        if (handleRect != null)
        {
            Vector2 a0 = handleRect.AnchorMin, a1 = handleRect.AnchorMax;
            float at = Reversed ? 1f - t : t;
            if (axis == 0) { a0.X = a1.X = at; } else { a0.Y = a1.Y = at; }
            handleRect.AnchorMin = a0;
            handleRect.AnchorMax = a1;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }

    /// <summary>The area the pointer drags over: the handle's parent, else the fill's parent, else the slider.</summary>
    UIRect DragArea => handleRect?.ParentRect ?? fillRect?.ParentRect ?? Rect;

    void Follow(Vector2 pointer)
    {
        var r = DragArea.ScreenRect;
        float t = Horizontal ? (r.Z > 0 ? (pointer.X - r.X) / r.Z : 0f) : (r.W > 0 ? (pointer.Y - r.Y) / r.W : 0f);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    internal override void PointerPressed(Vector2 pointer) => Follow(pointer);
    internal override void PointerDragged(Vector2 pointer) => Follow(pointer);

    /// <summary>Keys and the pad move a tenth of the range (one for whole numbers) per press, right or up being more.</summary>
    internal override bool Adjust(int direction)
    {
        if (!Horizontal) return false;
        float span = MathF.Abs(max - min);
        float step = wholeNumbers ? 1f : span / 10f;
        if (Reversed) direction = -direction;
        Value = value + MathF.Sign(max - min) * direction * step;
        return true;
    }

    internal override void Submit() { }
}
