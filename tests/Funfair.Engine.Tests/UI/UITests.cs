/*
 * Drives the UI system through a headless runtime and checks layout, pointer routing, widgets and
 * the collected draw list against numbers worked out by hand. Each test starts a HeadlessRuntime,
 * builds canvases and elements, changes state or moves and presses the pointer, and then reads
 * rectangles, events or draw items. UISystem and GameInput are reached statically, so the runtime
 * is started before them and disposed as the test ends. TwoButtons supplies the overlapping
 * buttons and the MakeButton helper shared by pointer and drawing tests, and
 * UILayoutTests.AssertRect is the common rectangle comparison. Unless a test sets another size,
 * its coordinates count on a 1280 by 720 screen with y growing downwards.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.UI;

/// <summary>
/// The expected numbers rest on one scale, the screen height divided by 720: 1440 gives 2, 1080
/// gives 1.5 and 360 gives 0.5. Sizes and offsets are given in reference pixels, while ScreenRect
/// already has the scale in it.
/// </summary>
public class UILayoutTests
{
    /// <summary>
    /// Each edge is the anchor's fraction of the parent plus the offset, times the scale. In the
    /// third row both anchors are 1, so the left edge is 1280 - 110 = 1170 and the right edge 1280
    /// - 10 = 1270, a width of 100. In the last row the canvas is 2400 / 1.5 = 1600 reference
    /// pixels wide, so the left edge is (800 - 50) * 1.5 = 1125.
    /// </summary>
    [Theory]
    // screen, anchorMin, anchorMax, offsetMin, offsetMax -> x, y, w, h in screen pixels
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 10f, 20f, -30f, -40f, 10f, 20f, 1240f, 660f)]
    [InlineData(2560, 1440, 0f, 0f, 1f, 1f, 10f, 20f, -30f, -40f, 20f, 40f, 2480f, 1320f)]
    [InlineData(1280, 720, 1f, 1f, 1f, 1f, -110f, -60f, -10f, -10f, 1170f, 660f, 100f, 50f)]
    [InlineData(2560, 1440, 1f, 1f, 1f, 1f, -110f, -60f, -10f, -10f, 2340f, 1320f, 200f, 100f)]
    // a wide screen keeps the height scale: 1.5 screen pixels per reference pixel, centred horizontally
    [InlineData(2400, 1080, 0.5f, 0f, 0.5f, 0f, -50f, 0f, 50f, 40f, 1125f, 0f, 150f, 60f)]
    public void Anchors_and_offsets_place_the_rect(int sw, int sh, float minX, float minY, float maxX, float maxY,
        float offMinX, float offMinY, float offMaxX, float offMaxY, float x, float y, float w, float h)
    {
        using var rt = HeadlessRuntime.Start();
        UISystem.SetScreenSize(sw, sh);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var rect = UIRect.Create("Box", canvas.SceneObject);
        rect.AnchorMin = new(minX, minY);
        rect.AnchorMax = new(maxX, maxY);
        rect.OffsetMin = new(offMinX, offMinY);
        rect.OffsetMax = new(offMaxX, offMaxY);
        AssertRect(new Vector4(x, y, w, h), rect.ScreenRect);
    }

    /// <summary>
    /// No frame is stepped here, so ScreenRect has to reflect a change to the parent or the screen
    /// as soon as it is read. A layout refreshed only once a frame would fail the later checks.
    /// </summary>
    [Fact]
    public void Children_follow_a_parent_that_moves_and_a_screen_that_resizes()
    {
        using var rt = HeadlessRuntime.Start();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = UIRect.Create("Panel", canvas.SceneObject).SetFixed(UIAnchor.TopLeft, 100, 50, 400, 200);
        // The child's bottom right corner sits on the panel's: 100 + 400 - 40 = 460 and 50 + 200 -
        // 20 = 230.
        var child = UIRect.Create("Child", panel.SceneObject).SetFixed(UIAnchor.BottomRight, 0, 0, 40, 20);
        AssertRect(new Vector4(460, 230, 40, 20), child.ScreenRect);

        panel.AnchoredPosition = new Vector2(200, 100);
        AssertRect(new Vector4(560, 280, 40, 20), child.ScreenRect);

        // The scale drops to 0.5 and applies to the whole chain: (200 + 400 - 40) * 0.5 = 280 for
        // the child's left edge, and its size halves as well.
        UISystem.SetScreenSize(640, 360);
        AssertRect(new Vector4(280, 140, 20, 10), child.ScreenRect);
        Assert.Equal(new Vector2(290, 145), rt.ScreenCenterOf(child));
    }

    /// <summary>
    /// The transform acts on top of the anchored layout, and its changes add up from step to step.
    /// The child sets no anchors and so fills the panel, which makes its rect show what the panel
    /// passes down.
    /// </summary>
    [Fact]
    public void The_transform_moves_scales_and_turns_an_element_for_animation()
    {
        using var rt = HeadlessRuntime.Start();
        UISystem.SetScreenSize(2560, 1440);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = UIRect.Create("Panel", canvas.SceneObject).SetFixed(UIAnchor.Center, 0, 0, 200, 100);
        var child = UIRect.Create("Child", panel.SceneObject);
        AssertRect(new Vector4(1080, 620, 400, 200), child.ScreenRect);

        // The local position is in reference pixels too: at scale 2, 50 and -20 move the rect by
        // 100 and -40 screen pixels, the negative y moving it up.
        panel.Transform.LocalPosition = new Vector3(50, -20, 0);
        AssertRect(new Vector4(1180, 580, 400, 200), child.ScreenRect);

        // Scaling keeps the centre in place: (1380, 680) stays put while 400 by 200 shrinks to 200
        // by 100, so the top left corner lands on (1280, 630).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new Vector4(1280, 630, 200, 100), child.ScreenRect);

        // The angle is in degrees and is read from the child, which has no rotation of its own, so
        // the value must come from the panel.
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Assert.Equal(30f, child.Rotation, 3);
    }

    /// <summary>
    /// Treats the four components as one vector, so 0.01 bounds the combined error of position and
    /// size, not each number on its own. It is internal because the slider tests use it as well.
    /// </summary>
    internal static void AssertRect(Vector4 expected, Vector4 actual)
    {
        Assert.True(Vector4.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}

/// <summary>A small screen: two overlapping buttons under one canvas, front one drawn last.</summary>
sealed class TwoButtons
{
    public Canvas Canvas = null!;
    public Button Back = null!, Front = null!;
    /// <summary>
    /// Raised by handlers that Build attaches with Bind, so they go on counting after a test calls
    /// RemoveAllListeners.
    /// </summary>
    public int BackClicks, FrontClicks;

    /// <summary>
    /// Back covers x 100 to 300 and y 100 to 180, Front covers x 150 to 350 and y 120 to 200. The
    /// tests pick their points from these ranges: (110, 110) meets Back alone, (330, 180) and (340,
    /// 190) meet Front alone. Whoever moves or resizes a button must recheck those points.
    /// </summary>
    public static TwoButtons Build(HeadlessRuntime rt)
    {
        var f = new TwoButtons();
        rt.Build(() =>
        {
            f.Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            f.Back = MakeButton("Back", f.Canvas.SceneObject, new Vector2(100, 100));
            // Both buttons share a canvas, so creation order decides which is on top: Front has to
            // be made second.
            f.Front = MakeButton("Front", f.Canvas.SceneObject, new Vector2(150, 120));
            f.Back.OnClick.Bind(() => f.BackClicks++, "Test.Back");
            f.Front.OnClick.Bind(() => f.FrontClicks++, "Test.Front");
        });
        rt.Step();
        return f;
    }

    /// <summary>
    /// The Image sits on the same object as the Button because it is what the pointer hits; with
    /// its RaycastTarget off, the press goes through to whatever lies behind. The position counts
    /// from the parent's top left corner, and the default size is part of the overlap that Build
    /// sets up.
    /// </summary>
    public static Button MakeButton(string name, SceneObject parent, Vector2 topLeft, float w = 200, float h = 80)
    {
        var rect = UIRect.Create(name, parent).SetFixed(UIAnchor.TopLeft, topLeft, new Vector2(w, h));
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>A point covered by both buttons.</summary>
    public static Vector2 Overlap => new(200, 150);
}

public class UIPointerTests
{
    /// <summary>
    /// Each value but Normal has its own case in the switch below; Normal leaves the button as it
    /// was built.
    /// </summary>
    public enum FrontState { Normal, NotInteractable, Inactive, GroupAlphaZero, GroupNotInteractable, GroupLetsThrough, ImageNotTarget, ButtonDisabled }

    /// <summary>
    /// Two things are separate here: which object the pointer hits, and whether that object acts on
    /// the press. An object that is hit but cannot act swallows the press, so both counters stay 0.
    /// ButtonDisabled belongs to that group, since the button's Image is still a raycast target.
    /// PointerOverUI is expected in every row because one button or the other is under the pointer.
    /// </summary>
    [Theory]
    [InlineData(FrontState.Normal, 1, 0, true)]
    // a front button that cannot be pressed still covers the one behind it
    [InlineData(FrontState.NotInteractable, 0, 0, true)]
    [InlineData(FrontState.GroupNotInteractable, 0, 0, true)]
    // hidden or transparent to the pointer: the press reaches the button behind
    [InlineData(FrontState.Inactive, 0, 1, true)]
    [InlineData(FrontState.GroupAlphaZero, 0, 1, true)]
    [InlineData(FrontState.GroupLetsThrough, 0, 1, true)]
    [InlineData(FrontState.ImageNotTarget, 0, 1, true)]
    [InlineData(FrontState.ButtonDisabled, 0, 0, true)]
    public void The_topmost_reachable_element_gets_the_click(FrontState state, int front, int back, bool overUI)
    {
        using var rt = HeadlessRuntime.Start();
        var f = TwoButtons.Build(rt);
        var obj = f.Front.SceneObject;
        switch (state)
        {
            case FrontState.NotInteractable: f.Front.Interactable = false; break;
            case FrontState.Inactive: obj.SetActive(false); break;
            case FrontState.GroupAlphaZero: obj.AddComponent<CanvasGroup>().Alpha = 0; break;
            case FrontState.GroupNotInteractable: obj.AddComponent<CanvasGroup>().Interactable = false; break;
            case FrontState.GroupLetsThrough: obj.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case FrontState.ImageNotTarget: obj.GetComponent<Image>()!.RaycastTarget = false; break;
            case FrontState.ButtonDisabled: f.Front.Enabled = false; break;
        }
        // Hovering is checked before the press, so PointerOverUI has to come from the pointer's
        // position alone, after one frame has taken in the move.
        rt.Input.MovePointer(TwoButtons.Overlap);
        rt.Step();
        Assert.Equal(overUI, UISystem.PointerOverUI);
        rt.ClickAt(TwoButtons.Overlap);
        Assert.Equal(front, f.FrontClicks);
        Assert.Equal(back, f.BackClicks);
    }

    /// <summary>
    /// Creation order works against the expected result: High is made first and would lie
    /// underneath if that order alone counted. Both buttons cover the point (10, 10), so only the
    /// canvas order can decide. Canvases runs from lowest to highest, so its last entry is the
    /// topmost one.
    /// </summary>
    [Fact]
    public void A_later_canvas_with_a_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        using var rt = HeadlessRuntime.Start();
        int top = 0, bottom = 0;
        Button a = null!, b = null!;
        rt.Build(() =>
        {
            var high = new SceneObject("High").AddComponent<Canvas>();
            high.SortOrder = 5;
            a = TwoButtons.MakeButton("A", high.SceneObject, new Vector2(0, 0), 300, 300);
            var low = new SceneObject("Low").AddComponent<Canvas>();
            b = TwoButtons.MakeButton("B", low.SceneObject, new Vector2(0, 0), 300, 300);
        });
        a.OnClick.AddListener(() => top++);
        b.OnClick.AddListener(() => bottom++);
        rt.Step();
        rt.ClickAt(new Vector2(10, 10));
        Assert.Equal((1, 0), (top, bottom));
        Assert.Equal("High", UISystem.Canvases[^1].Name);
    }

    /// <summary>
    /// The point (120, 110) is still above Front's top edge at 120, so the pointer stays over Back.
    /// In the second row Front receives the release without having had the press, so its own
    /// counter must stay at 0 too.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_click_needs_the_release_over_the_element_that_was_pressed(bool releaseOnSame, int clicks)
    {
        using var rt = HeadlessRuntime.Start();
        var f = TwoButtons.Build(rt);
        rt.PressAt(new Vector2(110, 110));            // only the back button is here
        rt.Input.MovePointer(releaseOnSame ? new Vector2(120, 110) : new Vector2(340, 190)); // the front button alone
        rt.Step();
        rt.ReleasePointer();
        Assert.Equal(clicks, f.BackClicks);
        Assert.Equal(0, f.FrontClicks);
    }

    /// <summary>
    /// The reverse of the case above: the release lands on Back, but the press hit nothing, so
    /// there is no pressed element to match it with.
    /// </summary>
    [Fact]
    public void Pressing_the_empty_screen_and_releasing_over_a_button_is_no_click()
    {
        using var rt = HeadlessRuntime.Start();
        var f = TwoButtons.Build(rt);
        rt.PressAt(new Vector2(900, 600));
        Assert.False(UISystem.PointerOverUI);
        rt.Input.MovePointer(new Vector2(110, 110));
        rt.Step();
        rt.ReleasePointer();
        Assert.Equal(0, f.BackClicks);
    }

    /// <summary>
    /// Bind and AddListener handlers are kept apart, and RemoveAllListeners empties only the
    /// latter. So "first" is gone, "scene" stays and runs ahead of "second", and FrontClicks still
    /// reaches 1 because Build bound its counter as well.
    /// </summary>
    [Fact]
    public void Arming_replaces_run_time_handlers_and_keeps_scene_bindings()
    {
        using var rt = HeadlessRuntime.Start();
        var f = TwoButtons.Build(rt);
        var calls = new List<string>();
        f.Front.OnClick.Bind(() => calls.Add("scene"), "GameManager.ControlsOn");
        f.Front.OnClick.AddListener(() => calls.Add("first"));
        f.Front.OnClick.RemoveAllListeners();
        f.Front.OnClick.AddListener(() => calls.Add("second"));
        rt.Click(f.Front);
        Assert.Equal(new[] { "scene", "second" }, calls);
        Assert.Equal(1, f.FrontClicks);
    }

    /// <summary>
    /// Each obstacle is lifted before the next one is set, so a single cause stops each of the last
    /// three calls and only the first call counts. The group sits on the canvas object, so the
    /// button has to take its ancestors into account, not just its own flag.
    /// </summary>
    [Fact]
    public void Click_from_code_runs_only_on_an_interactable_active_button()
    {
        using var rt = HeadlessRuntime.Start();
        var f = TwoButtons.Build(rt);
        f.Front.Click();
        f.Front.Interactable = false;
        f.Front.Click();
        f.Front.Interactable = true;
        f.Canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        f.Front.Click();
        f.Canvas.GetComponent<CanvasGroup>()!.Interactable = true;
        f.Front.SceneObject.SetActive(false);
        f.Front.Click();
        Assert.Equal(1, f.FrontClicks);
    }

    /// <summary>
    /// Notes the pointer calls in the order they arrive, so comparing the list checks both their
    /// number and their sequence.
    /// </summary>
    sealed class PointerProbe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void OnPointerDown() => Calls.Add("down");
        protected override void OnPointerUp() => Calls.Add("up");
    }

    /// <summary>
    /// Two probes of one type on the same object would expose a dispatch that stops at the first
    /// match. The receiver is fixed by the press: the release goes to Front's behaviours although
    /// the pointer is at (1000, 700) by then, and the probe on Back hears nothing.
    /// </summary>
    [Fact]
    public void Every_behaviour_on_the_pressed_object_hears_down_and_up_even_when_released_elsewhere()
    {
        using var rt = HeadlessRuntime.Start();
        var f = TwoButtons.Build(rt);
        var p1 = f.Front.SceneObject.AddComponent<PointerProbe>();
        var p2 = f.Front.SceneObject.AddComponent<PointerProbe>();
        var other = f.Back.SceneObject.AddComponent<PointerProbe>();
        var events = new List<string>();
        f.Front.OnPress.AddListener(() => events.Add("press"));
        f.Front.OnRelease.AddListener(() => events.Add("release"));

        rt.PressAt(new Vector2(330, 180));
        Assert.Equal(new[] { "down" }, p1.Calls);
        Assert.True(f.Front.IsPressed);
        rt.Input.MovePointer(new Vector2(1000, 700));   // slides off the button while held
        // Several held frames away from the button must neither repeat the down call nor send an
        // early up.
        rt.Run(0.1f);
        Assert.Equal(new[] { "down" }, p2.Calls);
        rt.ReleasePointer();

        Assert.Equal(new[] { "down", "up" }, p1.Calls);
        Assert.Equal(new[] { "down", "up" }, p2.Calls);
        Assert.Empty(other.Calls);
        Assert.Equal(new[] { "press", "release" }, events);
        Assert.Equal(0, f.FrontClicks);
    }

    /// <summary>
    /// The pad covers 540 to 740 by 260 to 460 and the icon, inset by 20, covers 560 to 720 by 280
    /// to 440, so (640, 360) hits the icon. The icon has no pointer behaviour, and the calls have
    /// to travel up to the pad, where the probe is.
    /// </summary>
    [Fact]
    public void A_plain_image_with_a_pointer_behaviour_is_pressed_through_its_child()
    {
        using var rt = HeadlessRuntime.Start();
        PointerProbe probe = null!;
        rt.Build(() =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var pad = UIRect.Create("Pad", canvas.SceneObject).SetFixed(UIAnchor.Center, 0, 0, 200, 200);
            pad.SceneObject.AddComponent<Image>();
            probe = pad.SceneObject.AddComponent<PointerProbe>();
            UIRect.Create("Icon", pad.SceneObject).Stretch(20, 20, 20, 20).SceneObject.AddComponent<Image>();
        });
        rt.Step();
        rt.ClickAt(new Vector2(640, 360));
        Assert.Equal(new[] { "down", "up" }, probe.Calls);
    }
}

public class UIWidgetTests
{
    /// <summary>
    /// The NaN row needs its own handling: Math.Clamp returns NaN for NaN, so a plain clamp to 0
    /// and 1 would not give the expected 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        using var rt = HeadlessRuntime.Start();
        var image = new SceneObject("Bar").AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The track runs from x 100 to 500, so a value at fraction t of its range puts both the fill's
    /// right edge and the handle's centre at 100 + 400 * t. The callers' expected numbers depend on
    /// this placement.
    /// </summary>
    static Slider MakeSlider(HeadlessRuntime rt, out UIRect fill, out UIRect handle)
    {
        // A lambda cannot capture out parameters, so the callback fills these locals and they are
        // copied out afterwards.
        Slider slider = null!;
        UIRect f = null!, h = null!;
        rt.Build(() =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var root = UIRect.Create("Slider", canvas.SceneObject).SetFixed(UIAnchor.TopLeft, 100, 100, 400, 40);
            root.SceneObject.AddComponent<Image>();
            f = UIRect.Create("Fill", root.SceneObject);
            f.SceneObject.AddComponent<Image>();
            var area = UIRect.Create("Handle Slide Area", root.SceneObject);
            h = UIRect.Create("Handle", area.SceneObject);
            h.SizeDelta = new Vector2(20, 0);
            h.SceneObject.AddComponent<Image>();
            slider = root.SceneObject.AddComponent<Slider>();
            slider.FillRect = f;
            slider.HandleRect = h;
        });
        rt.Step();
        fill = f;
        handle = h;
        return slider;
    }

    /// <summary>
    /// In the whole-number row 2.6 becomes 3, so t is 0.3, the fill is 120 wide and the handle's
    /// centre is at 220. In the last row 0 lies in the middle of -1 to 1, so the fill is 200 wide
    /// although no change is reported.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 2.5f, 2.5f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, true, 2.6f, 3f)]
    [InlineData(-1f, 1f, false, 0f, 0f)]
    public void Slider_value_is_clamped_to_its_range_and_shown_by_the_fill(float min, float max, bool whole, float set, float expected)
    {
        using var rt = HeadlessRuntime.Start();
        var slider = MakeSlider(rt, out var fill, out var handle);
        var seen = new List<float>();
        // The range has to be in place before Value is set, or the value would be clamped to the
        // range the slider starts with. The listener is added after the range, so the list holds
        // only what setting Value raises.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
        float t = (expected - min) / (max - min);
        UILayoutTests.AssertRect(new Vector4(100, 100, 400 * t, 40), fill.ScreenRect);
        Assert.Equal(100 + 400 * t, handle.ScreenCenter.X, 2);
        // the value starts at 0, so only a move away from it is a change
        if (expected != 0f) Assert.Equal(new[] { expected }, seen);
        else Assert.Empty(seen);
    }

    /// <summary>
    /// The value is (x - 100) / 400. The press at 200 gives 0.25 at once, and the two drag frames
    /// at 300 and 400 give 0.5 and 0.75, which accounts for the first three entries in the list.
    /// </summary>
    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_stops_at_the_ends()
    {
        using var rt = HeadlessRuntime.Start();
        var slider = MakeSlider(rt, out _, out _);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        rt.Drag(new Vector2(200, 120), new Vector2(400, 120), frames: 2, release: false);
        Assert.Equal(0.75f, slider.Value, 3);
        // This point is off the slider in both directions, yet a held slider keeps following: x is
        // limited to the end of the track and y plays no part.
        rt.Input.MovePointer(new Vector2(900, 500));
        rt.Step();
        Assert.Equal(1f, slider.Value);
        rt.Input.MovePointer(new Vector2(0, 0));
        rt.Step();
        Assert.Equal(0f, slider.Value);
        rt.ReleasePointer();
        // While held, x 300 would give 0.5; after the release the value must stay at 0 and no
        // sixth event may appear.
        rt.Input.MovePointer(new Vector2(300, 120));
        rt.Step();
        Assert.Equal(0f, slider.Value);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0f }, seen);
    }

    /// <summary>
    /// The rows are 40 high and start at the box's bottom edge at 140, so the third one is centred
    /// on y 240. The button behind covers y 150 to 350, so the same click would count there if the
    /// open list did not take it.
    /// </summary>
    [Fact]
    public void Choosing_a_dropdown_option_fires_its_index_and_shows_its_text()
    {
        using var rt = HeadlessRuntime.Start();
        Dropdown dropdown = null!;
        Button behind = null!;
        int behindClicks = 0;
        rt.Build(() =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var rect = UIRect.Create("Vehicles", canvas.SceneObject).SetFixed(UIAnchor.TopLeft, 100, 100, 200, 40);
            rect.SceneObject.AddComponent<Image>();
            var caption = UIRect.Create("Label", rect.SceneObject).SceneObject.AddComponent<Label>();
            dropdown = rect.SceneObject.AddComponent<Dropdown>();
            dropdown.CaptionLabel = caption;
            // a button below the drop-down, where its list opens
            behind = TwoButtons.MakeButton("Behind", canvas.SceneObject, new Vector2(100, 150), 200, 200);
        });
        behind.OnClick.AddListener(() => behindClicks++);
        rt.Step();
        var picked = new List<int>();
        // The listener is attached before the options are replaced, so a list holding just 2 also
        // shows that clearing and adding options raises no event, even though the first option
        // added becomes the caption.
        dropdown.OnValueChanged.AddListener(picked.Add);
        dropdown.ClearOptions();
        dropdown.AddOption("MotocrossBikeTemplate");
        dropdown.AddOption("SportQuadTemplate");
        dropdown.AddOption("Buggy");
        Assert.Equal("MotocrossBikeTemplate", dropdown.CaptionLabel!.Text);

        rt.ClickAt(new Vector2(200, 120));
        Assert.True(dropdown.IsExpanded);
        rt.ClickAt(new Vector2(200, 140 + 40 * 2 + 20));   // the third option, over the button behind
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Buggy", dropdown.CaptionLabel.Text);
        Assert.Equal(0, behindClicks);

        // a press outside the open list only closes it
        rt.ClickAt(new Vector2(200, 120));
        rt.ClickAt(new Vector2(800, 600));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
        // IsExpanded is false straight after the click, but the list object is looked up only
        // after some more frames, so its removal need not happen at once.
        rt.Run(0.1f);
        Assert.Null(SceneObject.Find("Dropdown List"));
    }

    /// <summary>
    /// Two rows of 40 make a list 80 high. Below a box at 100 it runs from 140 to 220. Below a box
    /// at 640 it would run from 680 to 760, past the screen's 720, so it goes above instead, at 640
    /// - 80 = 560.
    /// </summary>
    [Theory]
    [InlineData(100f, 140f)]    // room below: the list opens downwards
    [InlineData(640f, 560f)]    // near the bottom: it opens upwards
    public void A_dropdown_list_opens_where_it_fits(float top, float listTop)
    {
        using var rt = HeadlessRuntime.Start();
        Dropdown dropdown = null!;
        rt.Build(() =>
        {
            var canvas = UIBuilder.Canvas("Canvas");
            dropdown = UIBuilder.Dropdown(canvas.SceneObject, "Vehicles");
            dropdown.Rect.SetFixed(UIAnchor.TopLeft, 100, top, 200, 40);
            dropdown.AddOptions(new[] { "A", "B" });
        });
        rt.Step();
        rt.ClickAt(rt.ScreenCenterOf(dropdown.Rect));
        var list = SceneObject.Find("Dropdown List")!.GetComponent<UIRect>()!;
        Assert.Equal(listTop, list.ScreenRect.Y, 3);
        // ScreenRect holds x, y, width and height, so W is the height here.
        Assert.Equal(80f, list.ScreenRect.W, 3);
        // 60 below the list's top is the middle of the second row in both cases: the options keep
        // their order from the top down even when the list opens upwards.
        rt.ClickAt(new Vector2(200, listTop + 60));
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("B", dropdown.CaptionLabel!.Text);
    }

    /// <summary>
    /// The deflection is the pointer's offset from the centre divided by 60, half the area's width,
    /// so -30 gives -0.5 and 300 is cut to 1. Vertical runs against screen y: dragging up by 60 is
    /// a dy of -60 and gives +1.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 1f, 0f)]
    [InlineData(0f, -60f, 0f, 1f)]
    [InlineData(-30f, 30f, -0.5f, -0.5f)]
    [InlineData(300f, 0f, 1f, 0f)]     // beyond the rim: full deflection
    public void Joystick_publishes_the_axes_while_held_and_resets_them_on_release(float dx, float dy, float h, float v)
    {
        using var rt = HeadlessRuntime.Start();
        Joystick stick = null!;
        UIRect knob = null!;
        rt.Build(() =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var area = UIRect.Create("Joystick", canvas.SceneObject).SetFixed(UIAnchor.BottomLeft, 100, -100, 120, 120);
            area.SceneObject.AddComponent<Image>();
            knob = UIRect.Create("Knob", area.SceneObject).SetFixed(UIAnchor.Center, 0, 0, 50, 50);
            knob.SceneObject.AddComponent<Image>();
            stick = area.SceneObject.AddComponent<Joystick>();
            stick.Knob = knob;
        });
        rt.Step();
        var centre = rt.ScreenCenterOf(stick.Rect);
        var rest = knob.Position;
        rt.Drag(centre, centre + new Vector2(dx, dy), frames: 3, release: false);
        Assert.Equal(h, GameInput.GetAxis("Horizontal"), 3);
        Assert.Equal(v, GameInput.GetAxis("Vertical"), 3);
        Assert.NotEqual(rest, knob.Position);
        rt.ReleasePointer();
        // The comparison is with exactly 0, without a tolerance, so an axis that merely eased back
        // after the release would fail.
        Assert.Equal(0f, GameInput.GetVirtualAxis("Horizontal"));
        Assert.Equal(0f, GameInput.GetVirtualAxis("Vertical"));
        Assert.Equal(rest, knob.Position);
    }

    /// <summary>
    /// Graphic is the mark, and its Enabled has to follow IsOn, starting out hidden. The box ends
    /// at x 50, so the click at x 100 is outside it; if that click counted, the list would gain a
    /// third entry and the final state would be on.
    /// </summary>
    [Fact]
    public void Built_toggle_flips_on_click_and_shows_its_mark()
    {
        using var rt = HeadlessRuntime.Start();
        Toggle toggle = null!;
        rt.Build(() =>
        {
            var canvas = UIBuilder.Canvas("Canvas");
            toggle = UIBuilder.Toggle(canvas.SceneObject, "Sound", "Sound on");
            toggle.Rect.SetFixed(UIAnchor.TopLeft, 10, 10, 40, 40);
        });
        rt.Step();
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Assert.False(toggle.Graphic!.Enabled);
        rt.ClickAt(rt.ScreenCenterOf(toggle.Rect));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        rt.ClickAt(new Vector2(100, 30));   // on its label, which is no raycast target: nothing
        rt.ClickAt(rt.ScreenCenterOf(toggle.Rect));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic.Enabled);
        Assert.Equal(new[] { true, false }, seen);
    }

    /// <summary>
    /// The pull of 60 is beyond the radius of 50, so the axis reads 1. Neither a release nor a
    /// frame comes between SetActive(false) and the last check, so deactivation itself has to clear
    /// the axis; otherwise Vertical would still read 1 with the stick gone from the screen.
    /// </summary>
    [Fact]
    public void Hiding_a_held_joystick_releases_its_axes()
    {
        using var rt = HeadlessRuntime.Start();
        Joystick stick = null!;
        rt.Build(() =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var area = UIRect.Create("Joystick", canvas.SceneObject).SetFixed(UIAnchor.Center, 0, 0, 100, 100);
            area.SceneObject.AddComponent<Image>();
            stick = area.SceneObject.AddComponent<Joystick>();
        });
        rt.Step();
        rt.Drag(new Vector2(640, 360), new Vector2(640, 300), frames: 2, release: false);
        Assert.Equal(1f, GameInput.GetAxis("Vertical"), 3);
        stick.SceneObject.SetActive(false);
        Assert.Equal(0f, GameInput.GetAxis("Vertical"));
    }
}

public class UIDrawListTests
{
    /// <summary>
    /// Top is created first but drawn last because of its sort order. Within Hud a parent comes
    /// before its children: panel, button, text. The inactive element adds nothing, which leaves
    /// four items.
    /// </summary>
    [Fact]
    public void Items_come_back_to_front_with_group_alpha_and_button_tint_multiplied_in()
    {
        using var rt = HeadlessRuntime.Start();
        Button button = null!;
        CanvasGroup group = null!;
        rt.Build(() =>
        {
            var top = new SceneObject("Top").AddComponent<Canvas>();
            top.SortOrder = 10;
            UIRect.Create("Popup", top.SceneObject).SceneObject.AddComponent<Image>().Color = Color.Red;

            var hud = new SceneObject("Hud").AddComponent<Canvas>();
            var panel = UIRect.Create("Panel", hud.SceneObject);
            group = panel.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = 0.5f;
            panel.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 1, 0.8f);
            button = TwoButtons.MakeButton("Button", panel.SceneObject, new Vector2(10, 10));
            var label = UIRect.Create("Text", button.SceneObject).SceneObject.AddComponent<Label>();
            label.Text = "Go";
            label.Color = Color.White;
            var hidden = UIRect.Create("Hidden", panel.SceneObject);
            hidden.SceneObject.AddComponent<Image>();
            hidden.SceneObject.SetActive(false);
        });
        rt.Step();
        // This is set after the last frame, so the disabled tint has to be in effect as soon as
        // the list is collected.
        button.Interactable = false;
        var items = new List<UIDrawItem>();
        UISystem.CollectDrawList(items);

        Assert.Equal(new[] { UIDrawKind.Rect, UIDrawKind.Rect, UIDrawKind.Text, UIDrawKind.Rect }, items.Select(i => i.Kind));
        Assert.Equal(0.4f, items[0].Color.A, 4);                          // panel: 0.8 × group 0.5
        Assert.Equal(0.78f, items[1].Color.R, 4);                         // disabled tint
        Assert.Equal(0.5f * 0.5f, items[1].Color.A, 4);                   // disabled alpha × group
        Assert.Equal("Go", items[2].Text);
        // The label's FontSize is left alone, so this is its default, at a scale of 1.
        Assert.Equal(24f, items[2].FontSize);
        Assert.Equal(Color.Red, items[3].Color);                          // the higher canvas last

        // The same list is passed in again, so a single item shows two things: collecting empties
        // the list first, and elements under a group with alpha 0 are left out, not listed as
        // transparent.
        group.Alpha = 0f;
        UISystem.CollectDrawList(items);
        Assert.Single(items);
        Assert.Equal(Color.Red, items[0].Color);
    }

    /// <summary>
    /// The mask covers 100 to 300 by 100 to 200 and adds no item of its own. Inside spans x 250 to
    /// 350 and is listed with its full Rect plus the mask as ClipRect, so the cutting is left to
    /// whoever draws the item. Outside starts at y 250 and is not listed.
    /// </summary>
    [Fact]
    public void A_mask_clips_its_children_for_drawing_and_for_the_pointer()
    {
        using var rt = HeadlessRuntime.Start();
        Button inside = null!, outside = null!;
        int clicks = 0;
        rt.Build(() =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var view = UIRect.Create("View", canvas.SceneObject).SetFixed(UIAnchor.TopLeft, 100, 100, 200, 100);
            view.SceneObject.AddComponent<RectMask>();
            inside = TwoButtons.MakeButton("Inside", view.SceneObject, new Vector2(150, 20), 100, 40);   // half out on the right
            outside = TwoButtons.MakeButton("Outside", view.SceneObject, new Vector2(0, 150), 100, 40);  // wholly below
        });
        inside.OnClick.AddListener(() => clicks++);
        // Adding 100 keeps the two buttons apart in one counter: the total is 1 only if Inside was
        // clicked once and Outside never.
        outside.OnClick.AddListener(() => clicks += 100);
        rt.Step();
        var items = new List<UIDrawItem>();
        UISystem.CollectDrawList(items);
        var item = Assert.Single(items);
        Assert.Equal(new Vector4(250, 120, 100, 40), item.Rect);
        Assert.Equal(new Vector4(100, 100, 200, 100), item.ClipRect);

        rt.ClickAt(new Vector2(330, 140));   // on the inside button, but beyond the mask
        rt.ClickAt(new Vector2(150, 270));   // on the hidden one
        rt.ClickAt(new Vector2(270, 140));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The template's holder is inactive and outside the canvas, so the one item drawn must be the
    /// copy's. Its colour shows that the copy tints its own Image, and the click at the end shows
    /// that a handler attached with Bind is carried over by Instantiate.
    /// </summary>
    [Fact]
    public void A_copied_button_tints_and_clicks_on_its_own()
    {
        using var rt = HeadlessRuntime.Start();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var template = TwoButtons.MakeButton("Level", holder, new Vector2(0, 0), 100, 50);
        int clicks = 0;
        template.OnClick.Bind(() => clicks++, "Test.Count");
        var copy = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, canvas.SceneObject);
        copy.Rect.SetPosition(300, 300);
        copy.Interactable = false;
        rt.Step();
        var items = new List<UIDrawItem>();
        UISystem.CollectDrawList(items);
        Assert.Equal(copy.DisabledColor, Assert.Single(items).Color);
        copy.Interactable = true;
        rt.Click(copy);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each line of text becomes one draw item. At 5.5 a character "one two three" takes 71.5 and
    /// fits in 80, but adding " four" makes 99, hence two lines. In the third row the 25-letter
    /// word is split into 10, 10 and 5 letters, and with "a" on a line of its own that makes four.
    /// </summary>
    [Theory]
    [InlineData("Hello", 200f, 1)]
    [InlineData("one two three four", 80f, 2)]
    [InlineData("a verylongwordthatcannotfit", 60f, 4)]   // 10 letters a line: the long word is broken
    [InlineData("first\nsecond", 500f, 2)]
    public void Labels_wrap_at_words_to_fit_their_width(string text, float width, int lines)
    {
        using var rt = HeadlessRuntime.Start();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = UIRect.Create("Text", canvas.SceneObject).SetFixed(UIAnchor.TopLeft, 0, 0, width, 100).SceneObject.AddComponent<Label>();
        label.FontSize = 10;   // 5.5 px a character with the default estimate
        label.Text = text;
        var items = new List<UIDrawItem>();
        UISystem.CollectDrawList(items);
        Assert.Equal(lines, items.Count);
        // Spaces and newlines are stripped from both sides because a break may swallow them; the
        // other characters must all survive, in order.
        Assert.Equal(text.Replace("\n", "").Replace(" ", ""), string.Concat(items.Select(i => i.Text)).Replace(" ", ""));
        Assert.All(items, i => Assert.True(UISystem.Measure(i.Text!, i.FontSize).X <= width));
    }

    /// <summary>
    /// On screen the label runs from y 100 to 300 and a line is 23 high, so two lines take 46.
    /// Upper starts at 100, middle at 100 + (200 - 46) / 2 = 177 and lower at 300 - 46 = 254.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, 100f, TextAlign.MiddleLeft)]
    [InlineData(TextAlign.MiddleCenter, 100f + (200f - 2 * 23f) / 2, TextAlign.MiddleCenter)]
    [InlineData(TextAlign.LowerRight, 300f - 2 * 23f, TextAlign.MiddleRight)]
    public void Label_lines_stack_by_vertical_alignment_in_screen_pixels(TextAlign align, float firstTop, TextAlign lineAlign)
    {
        using var rt = HeadlessRuntime.Start();
        UISystem.SetScreenSize(2560, 1440);   // 2 screen pixels per reference pixel
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = UIRect.Create("Text", canvas.SceneObject).SetFixed(UIAnchor.TopLeft, 0, 50, 300, 100).SceneObject.AddComponent<Label>();
        label.FontSize = 10;
        label.Alignment = align;
        label.Text = "two\nlines";
        var items = new List<UIDrawItem>();
        UISystem.CollectDrawList(items);
        Assert.Equal(2, items.Count);
        Assert.All(items, i => Assert.Equal(20f, i.FontSize));
        // The vertical part of the alignment is used up in placing the lines. Each item keeps the
        // horizontal part and is centred vertically within its own line's rect.
        Assert.All(items, i => Assert.Equal(lineAlign, i.Alignment));
        Assert.Equal(firstTop, items[0].Rect.Y, 3);
        Assert.Equal(firstTop + 23f, items[1].Rect.Y, 3);
        // Z is the width: each line's rect spans the whole label, 300 * 2 = 600, not just its
        // text, so horizontal alignment still has room to work in.
        Assert.Equal(600f, items[0].Rect.Z);
    }

    [Fact]
    public void A_static_hud_allocates_nothing_per_frame()
    {
        using var rt = HeadlessRuntime.Start();
        rt.Build(() =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var bar = UIRect.Create("Bar", canvas.SceneObject).SetFixed(UIAnchor.Top, 0, 10, 600, 30);
            bar.SceneObject.AddComponent<Image>().FillMethod = UIFillMethod.Horizontal;
            for (int i = 0; i < 8; i++)
            {
                var b = TwoButtons.MakeButton("Button" + i, canvas.SceneObject, new Vector2(20 + i * 150, 600), 140, 60);
                var label = UIRect.Create("Text", b.SceneObject).SceneObject.AddComponent<Label>();
                label.Text = "Button number " + i;
            }
            var group = UIRect.Create("Group", canvas.SceneObject);
            group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            group.SceneObject.AddComponent<Label>().Text = "350$";
        });
        // The capacity is above the expected number of items, so growth of the list itself does
        // not show up as an allocation.
        var items = new List<UIDrawItem>(64);
        Runtime.Render += () => UISystem.CollectDrawList(items);
        rt.Input.MovePointer(new Vector2(90, 630));   // hovering a button
        // Half a second of frames runs before the measurement, so work done once at first use is
        // not counted.
        rt.Run(0.5f);
        // The callback sets the size the screen already has, so a repeated call without a change
        // must not allocate either. The static lambda captures nothing and needs no closure.
        long perFrame = rt.AllocatedPerFrame(beforeEachFrame: static () => UISystem.SetScreenSize(1280, 720));
        Assert.Equal(0, perFrame);
        // Guards against a zero that comes from drawing nothing. The bar, eight buttons, eight
        // button labels and the group's label make 18, and a label that wraps adds an item for
        // each further line.
        Assert.True(items.Count >= 18);
        Assert.True(UISystem.PointerOverUI);
    }
}
