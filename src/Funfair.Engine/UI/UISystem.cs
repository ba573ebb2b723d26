using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// Lays out canvases, routes the pointer to the topmost element under it and lists what the host draws.
/// The frame loop calls <see cref="RoutePointer"/> right after input is sampled; the host calls
/// <see cref="SetScreenSize"/> each frame and <see cref="CollectDrawList"/> when it draws.
/// </summary>
public static partial class UISystem
{
    static readonly List<Canvas> canvases = new();
    static int registrations;
    static Vector2 screen = new(1280, 720);
    static SceneObject? pressedObject;

    /// <summary>Bumped when the screen changes size, so every layout root recomputes.</summary>
    internal static int Generation { get; private set; }

    internal static Selectable? Pressed { get; private set; }
    internal static Selectable? Hovered { get; private set; }
    internal static Dropdown? openDropdown;

    /// <summary>The screen in pixels (1280×720 until the host says otherwise).</summary>
    public static Vector2 ScreenSize => screen;

    /// <summary>True when the pointer was over an element that catches it (a raycast target) this frame.</summary>
    public static bool PointerOverUI { get; private set; }

    /// <summary>Measures a string at a font size in screen pixels (width, height); null estimates 0.55 × size per character.
    /// Kept across <see cref="Reset"/>: the host sets it once.</summary>
    public static Func<string, float, Vector2>? TextMeasurer { get; set; }

    /// <summary>The enabled canvases, in drawing order (valid after the last routing or draw-list pass).</summary>
    public static IReadOnlyList<Canvas> Canvases => canvases;

    public static void SetScreenSize(int width, int height)
    {
        var size = new Vector2(Math.Max(width, 1), Math.Max(height, 1));
        if (size == screen) return;
        screen = size;
        Generation++;
    }

    internal static Vector2 Measure(string text, float size)
    {
        var m = TextMeasurer;
        return m != null ? m(text, size) : new Vector2(0.55f * size * text.Length, size);
    }

    // ---- canvases ----

    internal static void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = ++registrations;
        canvases.Add(c);
    }

    internal static void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Finds each canvas's parent canvas and sorts them back to front (insertion sort: few, mostly sorted, no garbage).</summary>
    static void PrepareCanvases()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            c.parentCanvas = null;
            for (var t = c.Transform.Parent; t != null && c.parentCanvas == null; t = t.Parent)
                foreach (var comp in t.SceneObject.components)
                    if (comp is Canvas pc && pc.IsActiveAndEnabled) { c.parentCanvas = pc; break; }
        }
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && CompareCanvases(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    static int CompareCanvases(Canvas a, Canvas b)
    {
        int o = a.EffectiveOrder.CompareTo(b.EffectiveOrder);
        if (o != 0) return o;
        o = CompareHierarchy(a.Transform, b.Transform);
        return o != 0 ? o : a.registration.CompareTo(b.registration);
    }

    /// <summary>Pre-order comparison: ancestors before descendants, earlier siblings before later ones, the active scene before kept objects.</summary>
    internal static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return Depth(a) > Depth(b) ? 1 : -1;
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        if (x.Parent != null) return x.Parent.children.IndexOf(x).CompareTo(x.Parent.children.IndexOf(y));
        return RootKey(x.SceneObject).CompareTo(RootKey(y.SceneObject));
    }

    static int Depth(Transform t)
    {
        int d = 0;
        while (t.Parent != null) { t = t.Parent; d++; }
        return d;
    }

    static long RootKey(SceneObject o) => (o.Scene == Runtime.KeptScene ? 1L << 32 : 0L) + o.RootIndex();

    // ---- canvas groups ----

    static void ApplyGroups(SceneObject o, ref float alpha, ref bool interactable, ref bool blocks)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not CanvasGroup g || !g.Enabled) continue;
            if (g.IgnoreParentGroups) { alpha = g.Alpha; interactable = g.Interactable; blocks = g.BlocksRaycasts; }
            else { alpha *= g.Alpha; interactable &= g.Interactable; blocks &= g.BlocksRaycasts; }
        }
    }

    /// <summary>The effect of the groups above a canvas that sits inside another tree.</summary>
    static void GroupsAbove(Transform? t, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f; interactable = true; blocks = true;
        for (; t != null; t = t.Parent)
        {
            var list = t.SceneObject.components;
            bool stop = false;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup g || !g.Enabled) continue;
                alpha *= g.Alpha; interactable &= g.Interactable; blocks &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
    }

    /// <summary>A canvas inside another tree draws as its own layer, or, switched off, not at all.</summary>
    static bool HasCanvas(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Canvas) return true;
        return false;
    }

    static bool HasEnabledMask(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is RectMask m && m.Enabled) return true;
        return false;
    }

    static bool Overlaps(Vector4 r, Vector4 clip) =>
        clip == default || (r.X < clip.X + clip.Z && clip.X < r.X + r.Z && r.Y < clip.Y + clip.W && clip.Y < r.Y + r.W);

    static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Z, b.X + b.Z), y1 = MathF.Min(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, MathF.Max(x1 - x0, 0f), MathF.Max(y1 - y0, 0f));
    }

    // ---- drawing ----

    /// <summary>Clears <paramref name="into"/> and fills it with every visible item, back to front.</summary>
    public static void CollectDrawList(List<UIDrawItem> into)
    {
        into.Clear();
        PrepareCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            GroupsAbove(c.Transform.Parent, out float alpha, out bool interactable, out _);
            if (alpha <= 0f) continue;
            DrawNode(c.SceneObject, alpha, interactable, default, into, root: true);
        }
    }

    static void DrawNode(SceneObject o, float alpha, bool interactable, Vector4 clip, List<UIDrawItem> into, bool root)
    {
        if (!o.ActiveInHierarchy) return;
        if (!root && HasCanvas(o)) return;
        bool blocks = true;
        ApplyGroups(o, ref alpha, ref interactable, ref blocks);
        if (alpha <= 0f) return;
        var rect = UIRect.Of(o);
        rect.Resolve();
        var r = rect.ResolvedRect;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Graphic g && g.Enabled && Overlaps(r, clip))
                g.Emit(into, r, rect.ResolvedScale, alpha, interactable, rect.ResolvedRotation, clip);
        if (HasEnabledMask(o))
        {
            clip = clip == default ? r : Intersect(clip, r);
            if (clip.Z <= 0f || clip.W <= 0f) return;
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].SceneObject, alpha, interactable, clip, into, root: false);
    }

    // ---- pointer ----

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public static Graphic? HitTest(Vector2 point)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            GroupsAbove(c.Transform.Parent, out float alpha, out _, out bool blocks);
            if (alpha <= 0f || !blocks) continue;
            var g = HitNode(c.SceneObject, point, alpha, root: true);
            if (g != null) return g;
        }
        return null;
    }

    static Graphic? HitNode(SceneObject o, Vector2 p, float alpha, bool root)
    {
        if (!o.ActiveInHierarchy) return null;
        if (!root && HasCanvas(o)) return null;
        bool interactable = true, blocks = true;
        ApplyGroups(o, ref alpha, ref interactable, ref blocks);
        if (alpha <= 0f || !blocks) return null;
        var children = o.Transform.children;
        bool maskHides = children.Count > 0 && HasEnabledMask(o) && !UIRect.Of(o).Contains(p);
        for (int i = children.Count - 1; i >= 0 && !maskHides; i--)
        {
            var g = HitNode(children[i].SceneObject, p, alpha, root: false);
            if (g != null) return g;
        }
        var list = o.components;
        UIRect? rect = null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not Graphic g || !g.Enabled || !g.RaycastTarget) continue;
            rect ??= UIRect.Of(o);
            if (rect.Contains(p)) return g;
        }
        return null;
    }

    /// <summary>The object that takes a press on <paramref name="hit"/>: the nearest one up the tree with a widget or a
    /// behaviour that listens for the pointer.</summary>
    static SceneObject? FindHandler(Transform hit, out Selectable? selectable)
    {
        selectable = null;
        for (Transform? t = hit; t != null; t = t.Parent)
        {
            var list = t.SceneObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Selectable s && s.IsActiveAndEnabled) { selectable = s; return t.SceneObject; }
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Behaviour b && b.IsActiveAndEnabled && (b.info.PointerDown || b.info.PointerUp)) return t.SceneObject;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Canvas c && c.IsActiveAndEnabled && c.parentCanvas == null) return null;
        }
        return null;
    }

    static bool GroupsInteractable(Transform t)
    {
        for (Transform? x = t; x != null; x = x.Parent)
        {
            var list = x.SceneObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup g && g.Enabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        }
        return true;
    }

    /// <summary>Hit-tests the pointer and delivers presses, drags, releases and clicks. Called by the frame loop.</summary>
    internal static void RoutePointer()
    {
        PrepareCanvases();
        var p = GameInput.PointerPosition;
        var hit = HitTest(p);
        PointerOverUI = hit != null;
        Selectable? selectable = null;
        SceneObject? handler = hit == null ? null : FindHandler(hit.Transform, out selectable);
        bool reachable = handler != null && (selectable != null ? selectable.IsInteractableInHierarchy() : GroupsInteractable(handler.Transform));

        if (GameInput.PointerDown)
        {
            if (pressedObject != null) CancelPress();
            // A press outside an open drop-down's list only closes it.
            var open = openDropdown;
            if (open != null && (hit == null || !open.ListContains(hit.Transform)))
            {
                open.Hide();
                reachable = false;
            }
            if (reachable)
            {
                pressedObject = handler;
                Pressed = selectable;
                NotifyDown(handler!);
                if (selectable != null && Pressed == selectable) selectable.PointerPressed(p);
            }
        }
        else if (GameInput.PointerHeld)
        {
            if (Pressed != null && Pressed.IsActiveAndEnabled) Pressed.PointerDragged(p);
        }
        else if (GameInput.PointerUp && pressedObject != null)
        {
            var obj = pressedObject;
            var s = Pressed;
            pressedObject = null;
            Pressed = null;
            NotifyUp(obj);
            s?.PointerReleased(p);
            if (s != null && reachable && handler == obj && selectable == s && s.IsInteractableInHierarchy()) s.PointerClicked();
        }
        Hovered = reachable ? selectable : null;
    }

    static void NotifyDown(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.IsActiveAndEnabled) b.CallPointerDown();
    }

    static void NotifyUp(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.IsActiveAndEnabled) b.CallPointerUp();
    }

    /// <summary>Ends the current press without a click (its widget was switched off, or a release was missed).</summary>
    internal static void CancelPress()
    {
        var s = Pressed;
        var obj = pressedObject;
        Pressed = null;
        pressedObject = null;
        if (obj != null && !obj.IsDestroyed && obj.ActiveInHierarchy) NotifyUp(obj);
        s?.PressCancelled();
    }

    /// <summary>Forgets every canvas, press and the screen size.</summary>
    internal static void Reset()
    {
        canvases.Clear();
        registrations = 0;
        Pressed = Hovered = null;
        pressedObject = null;
        openDropdown = null;
        screen = new Vector2(1280, 720);
        Generation++;
        PointerOverUI = false;
        ResetFocus();
    }
}
