using System.Numerics;

namespace Funfair.Engine;

/// <summary>What a draw item is: a flat (possibly rounded) rectangle, a sprite, or a line of text.</summary>
public enum UIDrawKind { Rect, Sprite, Text }

/// <summary>How an image is cut by its fill amount.</summary>
public enum UIFillMethod { None, Horizontal, Vertical, Radial }

/// <summary>Where text sits in its rect.</summary>
public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One thing for the host to draw, in screen pixels (origin top left, y down). The list is back to front.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    /// <summary>x, y, width, height in screen pixels.</summary>
    public Vector4 Rect;
    /// <summary>The final colour: the widget's colour, its button tint and every canvas group's alpha multiplied in.</summary>
    public Color Color;
    public Sprite? Sprite;
    /// <summary>0..1; only meaningful when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount;
    public UIFillMethod FillMethod;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left (clockwise).</summary>
    public int FillOrigin;
    /// <summary>Corner radius in screen pixels (0 for square corners).</summary>
    public float CornerRadius;
    public string? Text;
    /// <summary>Font size in screen pixels.</summary>
    public float FontSize;
    public TextAlign Alignment;
    /// <summary>Clip rectangle in screen pixels, or zero for none.</summary>
    public Vector4 ClipRect;
    /// <summary>Rotation in degrees about the rect's centre, counter-clockwise on screen (a positive z turn of the element).</summary>
    public float Rotation;
}
