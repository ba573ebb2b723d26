using System.Numerics;

namespace Funfair.Engine;

/// <summary>A widget the pointer presses: tints its target graphic by state and takes the pointer's down, drag and up.</summary>
public abstract class Selectable : Behaviour
{
    Graphic? target;
    UIRect? rect;

    public bool Interactable { get; set; } = true;
    /// <summary>Whether the keys and the pad can move the focus here (off for play controls that have keys of their own).</summary>
    public bool Navigable { get; set; } = true;
    /// <summary>Takes the focus first when its screen or panel opens.</summary>
    public bool PreferredFocus { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the state; the image on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => target;
        set
        {
            if (target != null && target.tintedBy == this) target.tintedBy = null;
            target = value;
            if (value != null) value.tintedBy = this;
        }
    }

    public UIRect Rect => rect ??= UIRect.Of(SceneObject);

    /// <summary>True while the pointer that went down on this widget is held.</summary>
    public bool IsPressed => UISystem.Pressed == this;
    public bool IsHovered => UISystem.Hovered == this;

    protected override void OnCreate()
    {
        rect ??= UIRect.Of(SceneObject);   // the pointer finds a widget by its object's rect: give the object one now
        if (target == null) TargetGraphic = GetComponent<Image>();
    }

    protected override void OnDisable()
    {
        if (UISystem.Pressed == this) UISystem.CancelPress();
    }

    /// <summary>True while the keys and the pad work on this widget.</summary>
    public bool IsFocused => UISystem.Focused == this;

    /// <summary>What a click would do, for Enter, Space and the pad's south button on the focused widget.</summary>
    internal virtual void Submit() => PointerClicked();

    /// <summary>Left (−1) or right (+1) on the focused widget; true when it used the step (a slider moves).</summary>
    internal virtual bool Adjust(int direction) => false;

    /// <summary>What a player could click: interactable in the hierarchy and not faded out by a canvas group at alpha 0.</summary>
    public bool IsClickable()
    {
        if (!IsInteractableInHierarchy()) return false;
        for (var t = Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.components)
                if (c is CanvasGroup { Enabled: true } g)
                {
                    if (g.Alpha <= 0f) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        return true;
    }

    /// <summary>Interactable, active and enabled, and no canvas group above switches interaction off.</summary>
    public bool IsInteractableInHierarchy()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.components)
                if (c is CanvasGroup g && g.Enabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        }
        return true;
    }

    internal Color CurrentTint(bool groupInteractable)
    {
        if (!Interactable || !groupInteractable) return DisabledColor;
        if (UISystem.Pressed == this && UISystem.Hovered == this) return PressedColor;
        if (UISystem.Hovered == this && UISystem.Pressed == null) return HighlightedColor;
        return NormalColor;
    }

    // Pointer hooks, called by the pointer routing with the pointer in screen pixels.
    internal virtual void PointerPressed(Vector2 pointer) { }
    internal virtual void PointerDragged(Vector2 pointer) { }
    internal virtual void PointerReleased(Vector2 pointer) { }
    internal virtual void PointerClicked() { }
    /// <summary>The press ended without a release over the widget (it was switched off, or the UI was reset).</summary>
    internal virtual void PressCancelled() { }

    internal override void AfterClone()
    {
        rect = null;
        // The copied target graphic (re-pointed into the copy) must be tinted by the copy.
        if (target != null && !target.IsDestroyed) target.tintedBy = this;
    }
}

/// <summary>
/// A push button. A click is a press and a release over the same button; <see cref="OnClick"/> runs its
/// scene bindings, then its run-time handlers. Every behaviour of the button's object gets
/// OnPointerDown and OnPointerUp, and <see cref="OnPress"/>/<see cref="OnRelease"/> run with them.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>Escape and the pad's east button press this button whenever the pointer could (a panel's back or close).</summary>
    public bool IsBack { get; set; }

    public EventList OnClick { get; private set; } = new();
    /// <summary>Runs when the pointer goes down on the button (hold-to-act buttons).</summary>
    public EventList OnPress { get; private set; } = new();
    /// <summary>Runs when the pointer that pressed the button is released, wherever it is.</summary>
    public EventList OnRelease { get; private set; } = new();

    /// <summary>Presses the button from code: runs <see cref="OnClick"/> when it is interactable and active.</summary>
    public void Click()
    {
        if (!IsInteractableInHierarchy()) return;
        OnClick.Invoke();
    }

    internal override void PointerPressed(Vector2 pointer) => OnPress.Invoke();
    internal override void PointerReleased(Vector2 pointer) => OnRelease.Invoke();
    internal override void PressCancelled() => OnRelease.Invoke();
    internal override void PointerClicked() => OnClick.Invoke();
}

/// <summary>An on/off switch; <see cref="Graphic"/> (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    bool isOn;

    public EventList<bool> OnValueChanged { get; private set; } = new();
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) { Show(); return; }
            isOn = value;
            Show();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) { isOn = value; Show(); }

    void Show() { if (Graphic != null) Graphic.Enabled = isOn; }

    protected override void OnCreate()
    {
        base.OnCreate();
        Show();
    }

    internal override void PointerClicked() => IsOn = !isOn;
}
