/*
 * Runs cutscene playback, skipping and the switch between cutscene and gameplay mode on a headless
 * runtime. Build makes a gameplay scene with a manager, a player, a skip button and objects to
 * show or hide, then steps one frame so that a test starts after start-up. From there a test calls
 * the manager or a controller and reads the result from the player's asset and time and from the
 * objects' active flags. Time moves only when a test steps or runs the runtime, so checks straight
 * after a call see its immediate effect.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.missions;

public class CutsceneTests
{
    /// <summary>
    /// The null! fields are filled inside Build's scene callback, so a configure action may use
    /// them, but nothing may read them earlier.
    /// </summary>
    sealed class Stage
    {
        public GameplayFixture Scene = null!;
        public TimelineManager Manager = null!;
        public CutscenePlayer Player = null!;
        public Camera CutsceneCamera = null!;
        public Button Skip = null!;
        public CanvasGroup[] Fade = null!;
        public SceneObject[] Show = null!, Hide = null!;
        public SceneObject AllAssets = null!;
    }

    /// <summary>
    /// entries sets the length of the manager's list, not the number of asset children, which stays
    /// at three. configure runs last inside the scene callback, with the manager fully wired but
    /// before the first frame, so a test can add components or change what start-up will find.
    /// </summary>
    static Stage Build(HeadlessRuntime rt, int entries, double duration = 10, Action<Stage>? configure = null)
    {
        var s = new Stage();
        s.Scene = GameplayFixture.Build(rt, g =>
        {
            var obj = new SceneObject("TimelineManager");
            s.Manager = obj.AddComponent<TimelineManager>();
            s.Player = obj.AddComponent<CutscenePlayer>();
            var cam = new SceneObject("CutsceneCamera");
            s.CutsceneCamera = cam.AddComponent<Camera>();
            var canvas = new SceneObject("CutsceneCanvas");
            s.Skip = new SceneObject("SkipCutscene", canvas).AddComponent<Button>();
            s.Fade = new[] { new SceneObject("Hud", canvas).AddComponent<CanvasGroup>(), new SceneObject("Joystick", canvas).AddComponent<CanvasGroup>() };
            s.Show = new[] { new SceneObject("Letterbox"), new SceneObject("Actors") };
            s.Hide = new[] { new SceneObject("Arrow"), new SceneObject("Walkers") };
            s.AllAssets = new SceneObject("Cutscenes");
            for (int i = 0; i < 3; i++) new SceneObject("Cutscene" + i, s.AllAssets);

            var m = s.Manager;
            m.CutsceneCamera = s.CutsceneCamera;
            m.Fade = s.Fade;
            m.SkipButton = s.Skip;
            m.cutscenePlayer = s.Player;
            // Each entry is a separate object, which lets Assert.Same tell by reference which
            // index was played.
            for (int i = 0; i < entries; i++) m.Custscens.Add(new CutsceneAsset("entry" + i, duration));
            m.AllCutscenesAssets = s.AllAssets;
            m.CutscenesShowObject = s.Show;
            m.CutscenesHideObjects = s.Hide;
            configure?.Invoke(s);
        });
        // One frame passes so that work waiting for the first frame is done before the test body
        // looks at the scene.
        rt.Step(0.02f);
        return s;
    }

    /// <summary>
    /// The played index is the smaller of the requested one and entries - 1: 7 entries with 9
    /// requested give 6, and 1 entry with 3 requested gives 0.
    /// </summary>
    [Theory]
    [InlineData(5, 6, 4)]   // past the end: the last entry
    [InlineData(7, 6, 6)]
    [InlineData(7, 2, 2)]
    [InlineData(7, 0, 0)]
    [InlineData(1, 3, 0)]
    [InlineData(7, 9, 6)]
    public void The_index_picks_the_entry_or_the_last_one(int entries, int requested, int played)
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt, entries);

        s.Manager.PlayFromTimelines(requested);
        Assert.Same(s.Manager.Custscens[played], s.Player.Asset);
        Assert.True(s.Player.IsPlaying);

        s.Player.Stop();
        // Clearing the asset makes the second half prove that the enum overload sets it; otherwise
        // the value left by the first call would pass.
        s.Player.Asset = null;
        // C# casts any int to an enum, named or not, so the same numbers exercise the fallback in
        // this overload too.
        s.Manager.PlayFromTimelines((Cutscene)requested);
        Assert.Same(s.Manager.Custscens[played], s.Player.Asset);
        Assert.True(s.Player.IsPlaying);
    }

    /// <summary>
    /// With no entries, entries - 1 is -1, so there is no last entry to fall back on. A negative
    /// request is not raised to 0 either; both overloads throw.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 6)]
    [InlineData(3, -1)]
    public void An_empty_list_or_a_negative_index_plays_nothing_and_arms_nothing(int entries, int requested)
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt, entries);

        Assert.Throws<ArgumentOutOfRangeException>(() => s.Manager.PlayFromTimelines(requested));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Manager.PlayFromTimelines((Cutscene)requested));
        // The failed lookup must come before any change: no asset set, nothing playing and no skip
        // handler left on the button.
        Assert.False(s.Player.IsPlaying);
        Assert.Null(s.Player.Asset);
        Assert.Equal(0, s.Skip.OnClick.ListenerCount);
    }

    /// <summary>
    /// The two overloads differ in their side effect. The int one replaces the button's run-time
    /// listeners with its own skip, while the enum one does not touch the button.
    /// </summary>
    [Fact]
    public void Playing_by_index_arms_the_skip_button_and_playing_by_name_leaves_it()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt, 7);
        int earlier = 0, sceneBinding = 0;
        // Bind stands for a handler saved with the scene and AddListener for one added in code.
        // Only the second kind is dropped when the skip is armed.
        s.Skip.OnClick.Bind(() => sceneBinding++, "Sound.Click");
        s.Skip.OnClick.AddListener(() => earlier++);

        s.Manager.PlayFromTimelines(Cutscene.BoatFallTimeLine);
        // BoatFallTimeLine has the value 2, so the name and the index 2 lead to the same list
        // entry.
        Assert.Same(s.Manager.Custscens[2], s.Player.Asset);
        s.Skip.Click();
        Assert.Equal(1, earlier);
        // Playing by name armed nothing, so the click reaches the two earlier handlers and the
        // time stays at 0.
        Assert.Equal(0.0, s.Player.Time);

        s.Manager.PlayFromTimelines(2);
        Assert.Same(s.Manager.Custscens[2], s.Player.Asset);
        // The count is 1 although the scene binding is also present, so ListenerCount covers
        // run-time listeners alone.
        Assert.Equal(1, s.Skip.OnClick.ListenerCount);
        s.Skip.Click();
        Assert.Equal(1, earlier); // the earlier run-time handler is gone
        Assert.Equal(2, sceneBinding); // the scene's binding stays
        // The skip goes to the duration less 0.1 s, here 10 - 0.1 = 9.9, and the click sets it
        // without waiting for a frame.
        Assert.Equal(9.9, s.Player.Time, 9);
    }

    /// <summary>
    /// The manager's skip leaves 0.1 s to play and the controller's 0.2 s, so 8 s gives 7.9 and
    /// 7.8. The remainder lets playback still reach its own end.
    /// </summary>
    [Theory]
    [InlineData(30.0, 29.9, 29.8)]
    [InlineData(8.0, 7.9, 7.8)]
    [InlineData(20.0, 19.9, 19.8)]
    public void Skips_jump_to_just_before_the_end(double duration, double byManager, double byController)
    {
        using var rt = HeadlessRuntime.Start();
        TimelineController controller = null!;
        Button own = null!;
        var s = Build(rt, 7, duration, st =>
        {
            controller = new SceneObject("Trigger").AddComponent<TimelineController>();
            controller.OverideThisTimeline = new CutsceneAsset("own", duration);
            own = new SceneObject("OwnSkip").AddComponent<Button>();
            controller.SkipButton = own;
        });

        s.Manager.PlayFromTimelines(1);
        // Playing for a second first shows that the target depends on the duration and not on the
        // current time.
        rt.Run(1f);
        s.Skip.Click();
        Assert.Equal(byManager, s.Player.Time, 9);

        var other = new SceneObject("OtherPlayer").AddComponent<CutscenePlayer>();
        controller.PlayThisTimeline(other);
        Assert.Same(controller.OverideThisTimeline, other.Asset);
        // The controller keeps the player it was handed, and its skip button then moves that one
        // instead of the manager's.
        Assert.Same(other, controller.cutscenePlayer);
        rt.Run(1f);
        own.Click();
        Assert.Equal(byController, other.Time, 9);
        Assert.Empty(rt.Errors);
    }

    /// <summary>
    /// The missing button is reported as an error in the log, but playback goes ahead. The text is
    /// compared exactly, so it has to change here and in the controller together.
    /// </summary>
    [Fact]
    public void A_controller_without_a_skip_button_still_plays_and_says_so()
    {
        using var rt = HeadlessRuntime.Start();
        TimelineController controller = null!;
        var s = Build(rt, 7, configure: st =>
        {
            controller = new SceneObject("Trigger").AddComponent<TimelineController>();
            controller.OverideThisTimeline = new CutsceneAsset("own", 12);
            controller.Cutscene = Cutscene.Level6StartTimeLine;
        });

        controller.PlayThisTimeline(s.Player);
        Assert.True(s.Player.IsPlaying);
        Assert.Same(controller.OverideThisTimeline, s.Player.Asset);
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Error && l.Text == "NoSkipButtton");

        // Play ignores the override asset, which is still set, and goes by the Cutscene value:
        // Level6StartTimeLine is 4, so entry 4 of the manager's list plays.
        controller.Play();
        Assert.Same(s.Manager.Custscens[4], s.Player.Asset);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mode_switch_there_and_back_restores_every_object(bool startsShown)
    {
        using var rt = HeadlessRuntime.Start();
        var s = Build(rt, 7);
        var gm = s.Scene.Game;
        // Whatever the scene left them at, gameplay mode decides.
        foreach (var o in s.Show) o.SetActive(startsShown);
        foreach (var o in s.Hide) o.SetActive(!startsShown);
        // 0.4 is neither the cutscene value 0 nor the gameplay value 1, so both switches have to
        // write it.
        foreach (var g in s.Fade) g.Alpha = 0.4f;
        s.CutsceneCamera.SceneObject.SetActive(startsShown);

        s.Manager.isTimeLine(true);
        Assert.False(gm.player!.ActiveSelf);
        Assert.False(gm.PlayerCamera!.ActiveSelf);
        Assert.True(s.CutsceneCamera.SceneObject.ActiveSelf);
        Assert.All(s.Fade, g => Assert.Equal(0f, g.Alpha));
        Assert.All(s.Hide, o => Assert.False(o.ActiveSelf));
        Assert.All(s.Show, o => Assert.True(o.ActiveSelf));

        // Going back sets fixed gameplay values and restores nothing remembered: the alpha ends at
        // 1, not at 0.4.
        s.Manager.isTimeLine(false);
        Assert.True(gm.player.ActiveSelf);
        Assert.True(gm.PlayerCamera.ActiveSelf);
        Assert.False(s.CutsceneCamera.SceneObject.ActiveSelf);
        Assert.All(s.Fade, g => Assert.Equal(1f, g.Alpha));
        Assert.All(s.Hide, o => Assert.True(o.ActiveSelf));
        Assert.All(s.Show, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Start_up_puts_the_scene_in_gameplay_mode_and_the_assets_can_all_be_hidden()
    {
        using var rt = HeadlessRuntime.Start();
        // The Show objects are switched on before the first frame, so finding them off proves that
        // start-up itself applied gameplay mode.
        var s = Build(rt, 7, configure: st => { foreach (var o in st.Show) o.SetActive(true); });
        Assert.Same(s.Manager, TimelineManager.Instance);
        Assert.False(s.CutsceneCamera.SceneObject.ActiveSelf);
        Assert.All(s.Show, o => Assert.False(o.ActiveSelf));
        Assert.True(s.Scene.Game.player!.ActiveSelf);

        s.Manager.SetAllTimeLineAssets();
        for (int i = 0; i < s.AllAssets.Transform.ChildCount; i++)
            Assert.False(s.AllAssets.Transform.GetChild(i).SceneObject.ActiveSelf);
        // Only the children are switched off. The root stays on.
        Assert.True(s.AllAssets.ActiveSelf);
    }

    /// <summary>
    /// The first manager keeps Instance when another appears later, the opposite of
    /// DialogueManager, where the newest one takes over.
    /// </summary>
    [Fact]
    public void A_second_manager_in_the_scene_stays_unregistered()
    {
        using var rt = HeadlessRuntime.Start();
        TimelineManager second = null!;
        var s = Build(rt, 7, configure: _ => second = new SceneObject("Another").AddComponent<TimelineManager>());
        Assert.Same(s.Manager, TimelineManager.Instance);
        Assert.NotSame(second, TimelineManager.Instance);
    }

    [Fact]
    public void Timeline_events_run_on_every_activation_and_deactivation()
    {
        using var rt = HeadlessRuntime.Start();
        var calls = new List<string>();
        TimelineEvents events = null!;
        rt.Build(() =>
        {
            var o = new SceneObject("CutsceneRoot");
            // Switched off before the component is added, so building the scene records no event
            // and the list holds just the two rounds below.
            o.SetActive(false);
            events = o.AddComponent<TimelineEvents>();
            events.OnTimelineStart.Bind(() => calls.Add("start"), "test.start");
            events.OnTimelineEnd.Bind(() => calls.Add("end"), "test.end");
        });
        for (int i = 0; i < 2; i++)
        {
            events.SceneObject.SetActive(true);
            rt.Step(0.02f);
            events.SceneObject.SetActive(false);
            rt.Step(0.02f);
        }
        Assert.Equal(new[] { "start", "end", "start", "end" }, calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cutscene_leaves_cutscene_mode_at_its_end_whether_skipped_or_not(bool skip)
    {
        using var rt = HeadlessRuntime.Start();
        var ended = new List<double>();
        var s = Build(rt, 7, 12, st =>
        {
            // The usual wiring: the cutscene keeps its root active to the end; the root's events switch the mode.
            var root = st.AllAssets.Transform.GetChild(0).SceneObject;
            // The root starts inactive so that the activation window on entry 0, and not the
            // scene, raises the start event.
            root.SetActive(false);
            var events = root.AddComponent<TimelineEvents>();
            events.OnTimelineStart.Bind(() => st.Manager.isTimeLine(true), "TimelineManager.isTimeLine(true)");
            events.OnTimelineEnd.Bind(() => st.Manager.isTimeLine(false), "TimelineManager.isTimeLine(false)");
            events.OnTimelineEnd.Bind(() => ended.Add(st.Player.Time), "test.ended");
            // The window from 0 to 12 spans the whole 12 s asset, so the root goes off, and
            // gameplay returns, only when playback ends.
            st.Manager.Custscens[0].AddActivation(root, 0, 12);
        });
        var gm = s.Scene.Game;

        s.Manager.PlayFromTimelines(0);
        rt.Step(0.02f);
        Assert.False(gm.player!.ActiveSelf);
        Assert.True(s.CutsceneCamera.SceneObject.ActiveSelf);

        if (skip)
        {
            rt.Run(2f, 0.02f);
            s.Skip.Click(); // to 11.9 s
            // The click moves the time and nothing else. The mode changes once the last 0.1 s has
            // played, which the 0.2 s run below covers.
            Assert.False(gm.player.ActiveSelf);
            rt.Run(0.2f, 0.02f);
        }
        else
        {
            rt.Run(12.1f, 0.02f);
        }
        Assert.True(gm.player.ActiveSelf);
        Assert.False(s.CutsceneCamera.SceneObject.ActiveSelf);
        // Exactly one end event may arrive on either path; a second would mean the root was
        // switched off twice.
        Assert.Single(ended);
        Assert.False(s.Player.IsPlaying);
    }
}
