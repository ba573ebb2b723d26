using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// The root of a user-interface tree. A canvas at the top of its tree covers the screen; canvases are drawn
/// in the order of <see cref="SortOrder"/> (then of the hierarchy), later ones on top and first to get the pointer.
/// A canvas inside another one is laid out like any element and, unless it overrides sorting, draws with its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float DefaultReferenceHeight = 720f;

    int sortOrder;
    bool overrideSorting;

    /// <summary>Higher orders draw on top.</summary>
    public int SortOrder { get => sortOrder; set => sortOrder = value; }
    /// <summary>For a canvas inside another: use its own <see cref="SortOrder"/> instead of its parent's.</summary>
    public bool OverrideSorting { get => overrideSorting; set => overrideSorting = value; }
    /// <summary>The layout's reference size; offsets scale by screen height / reference height.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    UIRect? rect;
    public UIRect Rect => rect ??= UIRect.Of(SceneObject);

    internal Canvas? parentCanvas;
    internal int registration;

    /// <summary>The order used for sorting: own order at the top of a tree or when overriding, else the parent canvas's.</summary>
    internal int EffectiveOrder => parentCanvas == null || overrideSorting ? sortOrder : parentCanvas.EffectiveOrder;

    protected override void OnEnable()
    {
        rect ??= UIRect.Of(SceneObject);   // a canvas lays out through its object's rect: give the object one now
        UISystem.AddCanvas(this);
    }

    protected override void OnDisable() => UISystem.RemoveCanvas(this);

    internal override void AfterClone() => rect = null;
}

/// <summary>
/// Fades and locks a subtree: <see cref="Alpha"/> multiplies every colour below it, and at 0 the subtree is
/// neither drawn nor reachable by the pointer.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    /// <summary>When false, widgets below ignore the pointer and show their disabled state.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, the subtree lets the pointer through to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When true, groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the drawing of its object's children to its rect; the pointer reaches them only inside it.</summary>
public sealed class RectMask : Behaviour
{
}
