using System.Numerics;

namespace Funfair.Engine;

/// <summary>Named anchor points of a parent rect, for <see cref="UIRect.SetFixed(UIAnchor, Vector2, Vector2)"/>.</summary>
public enum UIAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// The rectangle of a user-interface element, laid out inside its parent's rect.
/// Coordinates follow the screen: x to the right, y down, so an anchor or pivot of (0, 0) is the top-left
/// corner and (1, 1) the bottom-right one. Offsets are in reference pixels (the canvas's 1280×720),
/// scaled to the screen by its height. A new rect stretches over its whole parent.
/// The object's transform adds to the layout: its local x and y shift the rect (reference pixels, y down),
/// its local scale scales it about the pivot, and its z turn is passed on to drawing.
/// </summary>
public sealed class UIRect : Component
{
    Vector2 anchorMin = Vector2.Zero, anchorMax = Vector2.One, offsetMin, offsetMax, pivot = new(0.5f, 0.5f);

    // Layout cache: recomputed when this rect, its parent's rect, its transform or the screen changed.
    bool dirty = true;
    Vector4 rect;
    float scale = 1f, rotation;
    int changeCount, seenParentChange = -1, seenGeneration = -1, seenTransformVersion = -1;
    Transform? cachedParentTransform;
    UIRect? cachedParent;
    bool parentLooked;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; dirty = true; } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; dirty = true; } } }
    /// <summary>Offset of the top-left corner from its anchor, in reference pixels.</summary>
    public Vector2 OffsetMin { get => offsetMin; set { if (offsetMin != value) { offsetMin = value; dirty = true; } } }
    /// <summary>Offset of the bottom-right corner from its anchor, in reference pixels.</summary>
    public Vector2 OffsetMax { get => offsetMax; set { if (offsetMax != value) { offsetMax = value; dirty = true; } } }
    /// <summary>The point the rect scales and turns about, and which <see cref="AnchoredPosition"/> places; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; dirty = true; } } }

    /// <summary>The size added to the anchors' span (the whole size when both anchors are one point), in reference pixels.</summary>
    public Vector2 SizeDelta
    {
        get => offsetMax - offsetMin;
        set
        {
            var pos = AnchoredPosition;
            offsetMin = pos - value * pivot;
            offsetMax = offsetMin + value;
            dirty = true;
        }
    }

    /// <summary>Where the pivot sits relative to the anchors' reference point, in reference pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get => offsetMin + (offsetMax - offsetMin) * pivot;
        set
        {
            var size = offsetMax - offsetMin;
            offsetMin = value - size * pivot;
            offsetMax = offsetMin + size;
            dirty = true;
        }
    }

    /// <summary>Fills the parent, less the given margins in reference pixels.</summary>
    public UIRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offsetMin = new Vector2(left, top);
        offsetMax = new Vector2(-right, -bottom);
        dirty = true;
        return this;
    }

    /// <summary>A fixed-size rect whose pivot is <paramref name="position"/> reference pixels from the anchor point.</summary>
    public UIRect SetFixed(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        offsetMin = position - size * pivot;
        offsetMax = offsetMin + size;
        dirty = true;
        return this;
    }

    /// <summary>A fixed-size rect at a named anchor of the parent; the pivot is the same point of the rect,
    /// so (0, 0) puts it flush in that corner and positive offsets move it right and down.</summary>
    public UIRect SetFixed(UIAnchor anchor, Vector2 position, Vector2 size) => SetFixed(AnchorPoint(anchor), position, size);

    public UIRect SetFixed(UIAnchor anchor, float x, float y, float width, float height) =>
        SetFixed(AnchorPoint(anchor), new Vector2(x, y), new Vector2(width, height));

    public static Vector2 AnchorPoint(UIAnchor anchor) => anchor switch
    {
        UIAnchor.TopLeft => new(0, 0),
        UIAnchor.Top => new(0.5f, 0),
        UIAnchor.TopRight => new(1, 0),
        UIAnchor.Left => new(0, 0.5f),
        UIAnchor.Center => new(0.5f, 0.5f),
        UIAnchor.Right => new(1, 0.5f),
        UIAnchor.BottomLeft => new(0, 1),
        UIAnchor.Bottom => new(0.5f, 1),
        _ => new(1, 1),
    };

    /// <summary>Sets the size in reference pixels, keeping the anchored position.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size;
    public void SetSize(float width, float height) => SizeDelta = new Vector2(width, height);
    public void SetPosition(Vector2 anchoredPosition) => AnchoredPosition = anchoredPosition;
    public void SetPosition(float x, float y) => AnchoredPosition = new Vector2(x, y);

    // ---- computed ----

    /// <summary>x, y, width, height in screen pixels (origin top left).</summary>
    public Vector4 ScreenRect { get { Resolve(); return rect; } }
    public Vector2 ScreenCenter { get { var r = ScreenRect; return new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f); } }
    /// <summary>The pivot's place on screen, in pixels (z is 0); it moves whenever the element does.</summary>
    public Vector3 Position { get { var r = ScreenRect; return new Vector3(r.X + r.Z * pivot.X, r.Y + r.W * pivot.Y, 0); } }
    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor { get { Resolve(); return scale; } }
    /// <summary>The size in reference pixels.</summary>
    public Vector2 Size { get { var r = ScreenRect; return new Vector2(r.Z, r.W) / scale; } }
    /// <summary>Degrees counter-clockwise on screen, from the z turn of the transform and its parents.</summary>
    public float Rotation { get { Resolve(); return rotation; } }

    public bool Contains(Vector2 screenPoint)
    {
        var r = ScreenRect;
        return screenPoint.X >= r.X && screenPoint.Y >= r.Y && screenPoint.X < r.X + r.Z && screenPoint.Y < r.Y + r.W;
    }

    /// <summary>The rect of the parent element, or null for a layout root (which covers the screen).</summary>
    public UIRect? ParentRect
    {
        get
        {
            var p = IsDestroyed ? null : Transform.Parent;
            if (p != cachedParentTransform || (!parentLooked))
            {
                cachedParentTransform = p;
                cachedParent = p?.SceneObject.GetComponent<UIRect>();
                parentLooked = cachedParent != null;
            }
            return cachedParent;
        }
    }

    // The layout as last resolved, for the system's passes right after a Resolve.
    internal Vector4 ResolvedRect => rect;
    internal float ResolvedScale => scale;
    internal float ResolvedRotation => rotation;

    /// <summary>Marks the layout of this rect for recomputation (its children follow).</summary>
    public void SetDirty() => dirty = true;

    internal void Resolve()
    {
        if (IsDestroyed) return;
        var parent = ParentRect;
        var t = Transform;
        int tv = t.Version;
        Vector4 parentRect;
        float parentScale;
        int parentChange;
        if (parent == null)
        {
            parentRect = new Vector4(0, 0, UISystem.ScreenSize.X, UISystem.ScreenSize.Y);
            parentScale = UISystem.ScreenSize.Y / ReferenceHeight();
            parentChange = UISystem.Generation;
            if (!dirty && seenGeneration == parentChange && seenTransformVersion == tv) return;
        }
        else
        {
            parent.Resolve();
            parentRect = parent.rect;
            parentScale = parent.scale;
            parentChange = parent.changeCount;
            if (!dirty && seenParentChange == parentChange && seenTransformVersion == tv) return;
        }
        seenParentChange = parentChange;
        seenGeneration = parent == null ? parentChange : -1;
        seenTransformVersion = tv;
        dirty = false;

        Vector4 r;
        if (parent == null && SceneObject.GetComponent<Canvas>() != null) r = parentRect;
        else
        {
            var size = new Vector2(parentRect.Z, parentRect.W);
            var origin = new Vector2(parentRect.X, parentRect.Y);
            // The transform's local x, y move the element too (reference pixels, y down), so clips can animate it.
            var lp = t.LocalPosition;
            var shift = new Vector2(lp.X, lp.Y);
            var min = origin + anchorMin * size + (offsetMin + shift) * parentScale;
            var max = origin + anchorMax * size + (offsetMax + shift) * parentScale;
            var wh = Vector2.Max(max - min, Vector2.Zero);
            var ls = t.LocalScale;
            if (ls.X != 1f || ls.Y != 1f)
            {
                var p = min + wh * pivot;
                wh *= new Vector2(MathF.Abs(ls.X), MathF.Abs(ls.Y));
                min = p - wh * pivot;
            }
            r = new Vector4(min.X, min.Y, wh.X, wh.Y);
        }
        float rot = 0f;
        var q = t.Rotation;
        if (q != Quaternion.Identity) rot = Maths.ToEuler(q).Z;
        if (r != rect || parentScale != scale || rot != rotation) changeCount++;
        rect = r;
        scale = parentScale;
        rotation = rot;
    }

    float ReferenceHeight()
    {
        var c = SceneObject.GetComponent<Canvas>();
        float h = c?.ReferenceResolution.Y ?? Canvas.DefaultReferenceHeight;
        return h > 0 ? h : Canvas.DefaultReferenceHeight;
    }

    /// <summary>The rect of an object, added (stretched over its parent) when it has none.</summary>
    public static UIRect Of(SceneObject obj) => obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();

    /// <summary>A new user-interface object with a rect under <paramref name="parent"/>.</summary>
    public static UIRect Create(string name, SceneObject? parent) => new SceneObject(name, parent).AddComponent<UIRect>();

    internal override void AfterClone()
    {
        dirty = true;
        cachedParentTransform = null;
        cachedParent = null;
        parentLooked = false;
        seenParentChange = seenGeneration = seenTransformVersion = -1;
    }
}
