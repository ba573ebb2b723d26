using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// An on-screen stick: pressing its area and dragging moves <see cref="Knob"/> and publishes the virtual axes
/// (by default "Horizontal" and "Vertical", each −1..1, up is +1); releasing puts the knob back and the axes to 0.
/// </summary>
public sealed class Joystick : Selectable
{
    Vector2 rest;
    bool restTaken, dragging;

    /// <summary>The knob, moved by its anchored position; usually a child anchored at the centre.</summary>
    public UIRect? Knob { get; set; }
    /// <summary>How far the knob travels, in reference pixels; 0 uses half the smaller side of the area.</summary>
    public float Radius { get; set; }
    /// <summary>Movement below this fraction of the radius publishes 0.</summary>
    public float DeadZone { get; set; } = 0.05f;
    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";

    public Vector2 Value { get; private set; }

    /// <summary>The keys and the pad's stick steer instead; the focus skips the on-screen stick.</summary>
    public Joystick() => Navigable = false;

    protected override void OnCreate()
    {
        base.OnCreate();
        TakeRest();
    }

    void TakeRest()
    {
        if (restTaken || Knob == null) return;
        rest = Knob.AnchoredPosition;
        restTaken = true;
    }

    float RadiusInPixels()
    {
        var r = Rect.ScreenRect;
        float radius = Radius > 0 ? Radius * Rect.ScaleFactor : MathF.Min(r.Z, r.W) * 0.5f;
        return MathF.Max(radius, 1f);
    }

    void Follow(Vector2 pointer)
    {
        TakeRest();
        float radius = RadiusInPixels();
        var offset = (pointer - Rect.ScreenCenter) / radius;
        if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
        if (offset.Length() < DeadZone) offset = Vector2.Zero;
        Value = new Vector2(offset.X, -offset.Y);
        if (Knob != null) Knob.AnchoredPosition = rest + offset * radius / Rect.ScaleFactor;
        GameInput.SetVirtualAxis(HorizontalAxis, Value.X);
        GameInput.SetVirtualAxis(VerticalAxis, Value.Y);
        dragging = true;
    }

    void Centre()
    {
        if (!dragging) return;
        dragging = false;
        Value = Vector2.Zero;
        if (Knob != null && restTaken) Knob.AnchoredPosition = rest;
        GameInput.SetVirtualAxis(HorizontalAxis, 0f);
        GameInput.SetVirtualAxis(VerticalAxis, 0f);
    }

    internal override void PointerPressed(Vector2 pointer) => Follow(pointer);
    internal override void PointerDragged(Vector2 pointer) => Follow(pointer);
    internal override void PointerReleased(Vector2 pointer) => Centre();
    internal override void PressCancelled() => Centre();

    protected override void OnDisable()
    {
        base.OnDisable();
        Centre();
    }

    internal override void AfterClone()
    {
        base.AfterClone();
        restTaken = dragging = false;
        Value = Vector2.Zero;
    }
}
