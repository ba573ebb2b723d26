using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// Keyboard and pad navigation. The widgets the keys can reach are exactly those the pointer could click:
/// active, interactable, not faded out, and the topmost thing under their centre (not covered by a panel's
/// shade or a fade). Tab and Shift+Tab step through them in reading order; the arrow keys and the d-pad move
/// to the nearest one in that direction (left and right move a focused slider); Enter, Space and the pad's
/// south button press the focused one; Escape and the pad's east button press the topmost reachable back
/// button (<see cref="Button.IsBack"/>). A press the UI uses is consumed, so nothing else sees it that frame.
/// </summary>
/// <remarks>
/// While something steers by the arrow keys and Space (it calls <see cref="GameplayUsesKeys"/> each frame),
/// those keys stay with it unless a modal covers the screen: a raycast-catching graphic over the whole screen,
/// such as a panel's shade. Tab, the d-pad and Enter work on the focus in either case.
/// </remarks>
public static partial class UISystem
{
    static Selectable? focused;
    static bool focusVisible, usesKeysThisFrame, usesKeysLastFrame, keysLast;
    static readonly List<Selectable> reachable = new();
    static readonly List<Selectable> scratch = new();
    static Transform? coverRoot, lastCover;

    /// <summary>The widget the keys and the pad work on, or null.</summary>
    public static Selectable? Focused => focused;

    /// <summary>True while the focus should be drawn: keys or the pad moved it, and the pointer has not been used since.</summary>
    public static bool FocusVisible => focusVisible && focused != null;

    /// <summary>Called each frame by what steers by the arrow keys and Space (a walker, a driver), so the UI leaves them alone.</summary>
    public static void GameplayUsesKeys() => usesKeysThisFrame = true;

    /// <summary>Moves the focus (null clears it); a widget the pointer could not click is refused.</summary>
    public static void SetFocus(Selectable? selectable)
    {
        if (selectable != null && !CanReach(selectable)) return;
        focused = selectable;
    }

    /// <summary>
    /// True when the pointer could click <paramref name="selectable"/> now: it is clickable and the topmost thing
    /// under its centre leads to it. Keyboard shortcuts use this, so a key never works a covered button.
    /// </summary>
    public static bool CanReach(Selectable selectable)
    {
        if (selectable.IsDestroyed || !selectable.IsClickable()) return false;
        var open = openDropdown;
        if (open != null && !open.ListContains(selectable.Transform)) return false;
        // Off the screen (a panel slid away) the pointer cannot get there.
        var centre = selectable.Rect.ScreenCenter;
        if (centre.X < 0f || centre.Y < 0f || centre.X >= screen.X || centre.Y >= screen.Y) return false;
        PrepareCanvases();
        var hit = HitTest(centre);
        if (hit == null) return false;
        FindHandler(hit.Transform, out var s);
        return s == selectable;
    }

    internal static bool TryGetVisibleFocus(out Vector4 rect)
    {
        rect = default;
        if (!focusVisible) return false;
        if (focused == null || !CanReach(focused)) return false;
        rect = focused!.Rect.ScreenRect;
        return true;
    }

    /// <summary>A new scene came: the focus leaves what stayed from the last one (the sound button), to go where the new screen starts it.</summary>
    internal static void ForgetFocus() => focused = null;

    static void ResetFocus()
    {
        focused = null;
        focusVisible = usesKeysThisFrame = usesKeysLastFrame = keysLast = false;
        reachable.Clear();
        scratch.Clear();
        coverRoot = lastCover = null;
    }

    /// <summary>Turns this frame's navigation keys and pad buttons into focus moves and presses. Called by the frame loop after the pointer.</summary>
    internal static void RouteKeys()
    {
        usesKeysLastFrame = usesKeysThisFrame;
        usesKeysThisFrame = false;
        if (GameInput.PointerDown || GameInput.PointerDelta.LengthSquared() > 4f) focusVisible = keysLast = false;
        // A player on the keys or the pad sees the focus wherever the UI has the keys: in the menus, and in play as
        // soon as a modal opens (looked for a few times a second).
        if (!focusVisible && keysLast && GameTime.FrameCount % 6 == 0 && (!usesKeysLastFrame || FindCover() != null)) focusVisible = true;
        // This frame's key counts from the next frame on, so the first press after the mouse only shows the focus.
        if (GameInput.AnyKeyDown || GameInput.AnyPadButtonDown) keysLast = true;
        // Walking hides the focus of the HUD, so Enter or the south button is not taken from the game by it.
        if (focusVisible && usesKeysLastFrame && (GameInput.GetAxis("Horizontal") != 0f || GameInput.GetAxis("Vertical") != 0f)
            && !GameInput.GetKeyDown(Key.Tab) && FindCover() == null)
            focusVisible = false;

        // A panel opened or closed, or a new screen came, since the keys last moved the focus: it goes where that screen starts it.
        bool repicked = false;
        if (focusVisible && (focused == null || !CanReach(focused)))
        {
            PrepareCanvases();
            CollectReachable();
            var above = ReachableAbove(focused);
            if (above == null && usesKeysLastFrame && coverRoot == null)
            {
                // A modal closed over play: the keys go back to the game (Enter to the dialogue, not to TASK); Tab shows the focus again.
                focused = null;
                focusVisible = false;
            }
            else
            {
                focused = above ?? DefaultFocus();
                repicked = true;
            }
        }
        // A modal opened while the focus was on something it leaves reachable (the sound button above it): the
        // focus goes into the modal, so Enter works the modal and not what happens to stay in sight.
        if (focusVisible && focused != null && !repicked)
        {
            var cover = FindCover();
            if (cover != lastCover)
            {
                lastCover = cover;
                if (cover != null && !focused.Transform.IsChildOf(cover))
                {
                    PrepareCanvases();
                    CollectReachable();
                    focused = DefaultFocus() ?? focused;
                    repicked = true;
                }
            }
        }

        bool tab = GameInput.GetKeyDown(Key.Tab);
        bool back = GameInput.GetKeyDown(Key.Escape) || GameInput.GetPadButtonDown(PadButton.East);
        Key arrow = GameInput.GetKeyDown(Key.UpArrow) ? Key.UpArrow : GameInput.GetKeyDown(Key.DownArrow) ? Key.DownArrow
            : GameInput.GetKeyDown(Key.LeftArrow) ? Key.LeftArrow : GameInput.GetKeyDown(Key.RightArrow) ? Key.RightArrow : Key.None;
        PadButton dpad = GameInput.GetPadButtonDown(PadButton.DPadUp) ? PadButton.DPadUp : GameInput.GetPadButtonDown(PadButton.DPadDown) ? PadButton.DPadDown
            : GameInput.GetPadButtonDown(PadButton.DPadLeft) ? PadButton.DPadLeft : GameInput.GetPadButtonDown(PadButton.DPadRight) ? PadButton.DPadRight : PadButton.Count;
        // Alt+Enter belongs to the window (fullscreen).
        bool enter = GameInput.GetKeyDown(Key.Enter) && !GameInput.GetKey(Key.LeftAlt) && !GameInput.GetKey(Key.RightAlt), space = GameInput.GetKeyDown(Key.Space), south = GameInput.GetPadButtonDown(PadButton.South);
        if (!tab && !back && arrow == Key.None && dpad == PadButton.Count && !enter && !space && !south) return;

        PrepareCanvases();
        if (back && Back())
        {
            GameInput.UseKeyDown(Key.Escape);
            GameInput.UsePadButtonDown(PadButton.East);
            return;
        }

        CollectReachable();
        bool modal = !usesKeysLastFrame || coverRoot != null;
        if (reachable.Count == 0) { focused = null; return; }
        if (focused != null && !reachable.Contains(focused)) focused = null;

        if (tab || dpad != PadButton.Count || (arrow != Key.None && modal))
        {
            if (tab) GameInput.UseKeyDown(Key.Tab);
            if (dpad != PadButton.Count) GameInput.UsePadButtonDown(dpad);
            if (arrow != Key.None && modal) GameInput.UseKeyDown(arrow);
            if (focused == null || !focusVisible || repicked)
            {
                // The first press shows where the focus is before it moves anything.
                focused ??= DefaultFocus();
                focusVisible = true;
                return;
            }
            if (tab)
            {
                bool reverse = GameInput.GetKey(Key.LeftShift) || GameInput.GetKey(Key.RightShift);
                Step(reverse ? -1 : 1);
                return;
            }
            var dir = Direction(arrow, dpad);
            if (dir.X != 0f && focused.Adjust(dir.X > 0 ? 1 : -1)) return;
            Move(dir);
            return;
        }

        bool submitEnter = enter && (modal || focusVisible);
        bool submitSpace = space && modal;
        bool submitSouth = south && (modal || focusVisible);
        if (!submitEnter && !submitSpace && !submitSouth) return;
        focused ??= DefaultFocus();
        if (focused == null) return;
        if (submitEnter) GameInput.UseKeyDown(Key.Enter);
        if (submitSpace) GameInput.UseKeyDown(Key.Space);
        if (submitSouth) GameInput.UsePadButtonDown(PadButton.South);
        focusVisible = true;
        Press(focused);
    }

    /// <summary>Closes an open drop-down, or presses the topmost reachable back button; false when there is none.</summary>
    static bool Back()
    {
        if (openDropdown is { } open)
        {
            open.Hide();
            focused = open;
            return true;
        }
        Button? top = null;
        for (int i = canvases.Count - 1; i >= 0 && top == null; i--)
        {
            scratch.Clear();
            CollectSelectables(canvases[i].SceneObject, root: true);
            for (int j = scratch.Count - 1; j >= 0; j--)
                if (scratch[j] is Button { IsBack: true } b && CanReach(b)) { top = b; break; }
        }
        scratch.Clear();
        if (top == null) return false;
        Press(top);
        return true;
    }

    /// <summary>A whole press through the pointer's path: down, release and click, so hold-to-act buttons and their listeners see it too.</summary>
    static void Press(Selectable s)
    {
        if (pressedObject != null) CancelPress();
        var obj = s.SceneObject;
        NotifyDown(obj);
        if (s is Button b) b.OnPress.Invoke();
        NotifyUp(obj);
        if (s is Button b2) b2.OnRelease.Invoke();
        if (s.IsInteractableInHierarchy() && !s.IsDestroyed) s.Submit();
    }

    /// <summary>Fills <see cref="reachable"/> with the navigable widgets the pointer could click, and finds the modal cover, if any.</summary>
    static void CollectReachable()
    {
        reachable.Clear();
        coverRoot = FindCover();
        for (int i = 0; i < canvases.Count; i++)
        {
            scratch.Clear();
            CollectSelectables(canvases[i].SceneObject, root: true);
            for (int j = 0; j < scratch.Count; j++)
            {
                var s = scratch[j];
                if (s.Navigable && CanReach(s)) reachable.Add(s);
            }
        }
        scratch.Clear();
    }

    static void CollectSelectables(SceneObject o, bool root)
    {
        if (!o.ActiveInHierarchy) return;
        if (!root && HasCanvas(o)) return;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Selectable s && s.IsActiveAndEnabled) scratch.Add(s);
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) CollectSelectables(children[i].SceneObject, root: false);
    }

    /// <summary>The parent of the topmost raycast-catching graphic that covers the whole screen (a modal's shade), or null.</summary>
    static Transform? FindCover()
    {
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector2(i % 2 == 0 ? 1f : screen.X - 1f, i < 2 ? 1f : screen.Y - 1f);
            var g = HitTest(p);
            if (g == null) continue;
            var r = UIRect.Of(g.SceneObject).ScreenRect;
            if (r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Z >= screen.X - 0.5f && r.Y + r.W >= screen.Y - 0.5f)
                return g.Transform.Parent ?? g.Transform;
        }
        return null;
    }

    /// <summary>The nearest reachable widget up the tree from one that went away (a drop-down's list item leads back to the drop-down).</summary>
    static Selectable? ReachableAbove(Selectable? gone)
    {
        if (gone == null || gone.IsDestroyed) return null;
        for (var t = gone.Transform.Parent; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.components)
                if (c is Selectable s && reachable.Contains(s)) return s;
        return null;
    }

    /// <summary>A preferred widget; else the first in reading order inside the modal; else the first in reading order.</summary>
    static Selectable? DefaultFocus()
    {
        Selectable? best = null;
        for (int pass = 0; pass < 4 && best == null; pass++)
        {
            bool wantPreferred = pass < 2, wantCover = pass % 2 == 0;
            if (wantCover && coverRoot == null) continue;
            foreach (var s in reachable)
            {
                if (wantPreferred && !s.PreferredFocus) continue;
                if (wantCover && !s.Transform.IsChildOf(coverRoot!)) continue;
                if (best == null || ReadingOrder(s, best) < 0) best = s;
            }
        }
        return best;
    }

    /// <summary>Top to bottom, then left to right within a row (centres less than half a widget apart count as one row).</summary>
    static int ReadingOrder(Selectable a, Selectable b)
    {
        var ra = a.Rect.ScreenRect;
        var rb = b.Rect.ScreenRect;
        float ya = ra.Y + ra.W * 0.5f, yb = rb.Y + rb.W * 0.5f;
        if (MathF.Abs(ya - yb) > 0.5f * MathF.Min(ra.W, rb.W)) return ya.CompareTo(yb);
        return (ra.X + ra.Z * 0.5f).CompareTo(rb.X + rb.Z * 0.5f);
    }

    static void Step(int by)
    {
        reachable.Sort(ReadingOrder);
        int i = focused == null ? -1 : reachable.IndexOf(focused);
        int n = reachable.Count;
        focused = reachable[((i < 0 ? (by > 0 ? -1 : 0) : i) + by + n) % n];
    }

    static Vector2 Direction(Key arrow, PadButton dpad) => (arrow, dpad) switch
    {
        (Key.UpArrow, _) or (_, PadButton.DPadUp) => new Vector2(0, -1),
        (Key.DownArrow, _) or (_, PadButton.DPadDown) => new Vector2(0, 1),
        (Key.LeftArrow, _) or (_, PadButton.DPadLeft) => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>To the nearest widget whose centre lies in <paramref name="dir"/> (screen y down), sideways distance counting double.</summary>
    static void Move(Vector2 dir)
    {
        var from = focused!.Rect.ScreenCenter;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in reachable)
        {
            if (s == focused) continue;
            var d = s.Rect.ScreenCenter - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Sideways, what counts is the gap between the two widgets, not between their centres: a wide one (a
            // drop-down) in a column of small ones (check boxes) is the next one down, not skipped for the one below it.
            var a = focused.Rect.ScreenRect;
            var b = s.Rect.ScreenRect;
            float gap = dir.X == 0f
                ? MathF.Max(0f, MathF.Max(a.X, b.X) - MathF.Min(a.X + a.Z, b.X + b.Z))
                : MathF.Max(0f, MathF.Max(a.Y, b.Y) - MathF.Min(a.Y + a.W, b.Y + b.W));
            float score = along + 2f * gap + 0.1f * side;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) focused = best;
    }
}
