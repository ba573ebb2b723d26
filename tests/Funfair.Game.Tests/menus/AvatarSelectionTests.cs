/*
 * Drives the avatar selection scene: which model and border are shown, what is stored, and how the
 * next scene is loaded. The constructor registers the target scenes and brings up Analytics, then
 * Scene builds the screen with the boy in front. Tests step one frame to let the screen start,
 * call its operations and run time to just before and just after a deadline. The choice is kept in
 * ProgressManager.CharacterPref, 0 for the boy and 1 for the girl.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.menus;

public sealed class AvatarSelectionTests : IDisposable
{
    const float Frame = 0.02f;
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();

    public AvatarSelectionTests()
    {
        // A stepped build, so the background load takes a few frames and the bar moves.
        Scenes.Register("LevelSelection", Stepped);
        Scenes.Register("Main Menu", () => new SceneObject("menu"));
        // Built and stepped ahead of the screen, whose start ends in an error when
        // Analytics.instance is null.
        rt.Build(() => new SceneObject("Analytics").AddComponent<Analytics>());
        rt.Step(Frame);
    }

    /// <summary>
    /// The yielded numbers are the load progress that the bar test looks for.
    /// </summary>
    static IEnumerable<float> Stepped()
    {
        yield return 0.3f;
        yield return 0.6f;
        new SceneObject("level selection root");
        yield return 0.9f;
    }

    public void Dispose() => rt.Dispose();

    AvatarSelection Scene()
    {
        AvatarSelection s = null!;
        rt.Build(() =>
        {
            var canvas = MenuFixture.Canvas();
            s = canvas.AddComponent<AvatarSelection>();
            s.loading = MenuFixture.Inactive("Loading", canvas);
            var bar = new SceneObject("Bar", canvas);
            bar.AddComponent<UIRect>();
            s.Bar = bar.AddComponent<Slider>();
            s.Boy = new SceneObject("Boy");
            s.Boy.AddComponent<Animator>();
            s.Girl = new SceneObject("Girl");
            s.Girl.AddComponent<Animator>();
            s.Girl.SetActive(false);
            s.BorderBoy = new SceneObject("BorderBoy", canvas).AddComponent<Image>();
            // The border is lit on the avatar that is not chosen, so with the boy in front his
            // border is off and the girl's is on.
            s.BorderBoy.Enabled = false;
            s.BorderGirl = new SceneObject("BorderGirl", canvas).AddComponent<Image>();
        });
        return s;
    }

    static bool Selecting(SceneObject model) => model.GetComponent<Animator>()!.GetBool("Select");

    [Fact]
    public void Entering_stores_the_boy_and_plays_his_selection_for_one_second()
    {
        // Starts from the girl's value, so the 0 read later must have been written by the screen.
        ProgressManager.CharacterPref = 1;
        var s = Scene();
        rt.Step(Frame);
        Assert.Equal(0, ProgressManager.CharacterPref);
        Assert.True(Selecting(s.Boy));
        // The parameter lasts one second: still set at 0.96 s, cleared by 1.02 s.
        rt.Run(0.96f, Frame);
        Assert.True(Selecting(s.Boy));
        rt.Run(0.06f, Frame);
        Assert.False(Selecting(s.Boy));
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void Girl_twice_leaves_the_girl_shown_the_boys_border_on_and_one_stored()
    {
        var s = Scene();
        rt.Step(Frame);
        s.SelectGirl();
        rt.Run(0.5f, Frame);
        s.SelectGirl();
        Assert.False(s.Boy.ActiveSelf);
        // Only half a second has passed, so the boy's parameter was ended by the switch and not by
        // the end of his one-second routine.
        Assert.False(Selecting(s.Boy));
        Assert.True(s.Girl.ActiveSelf);
        Assert.True(Selecting(s.Girl));
        Assert.True(s.BorderBoy.Enabled);
        Assert.False(s.BorderGirl.Enabled);
        Assert.Equal(1, ProgressManager.CharacterPref);
        // The first routine still ends the parameter at its own time.
        rt.Run(0.56f, Frame);
        // This is 1.06 s after the first call but only 0.56 s after the second, whose own routine
        // would end at 1.5 s.
        Assert.False(Selecting(s.Girl));

        s.SelectBoy();
        Assert.True(s.Boy.ActiveSelf && !s.Girl.ActiveSelf);
        Assert.False(s.BorderBoy.Enabled);
        Assert.True(s.BorderGirl.Enabled);
        Assert.Equal(0, ProgressManager.CharacterPref);
    }

    [Theory]
    [InlineData("Select", "LevelSelection")]
    [InlineData("Back", "Main Menu")]
    public void Loading_panel_comes_up_two_seconds_later_and_the_scene_loads_in_the_background(string operation, string scene)
    {
        var s = Scene();
        rt.Step(Frame);
        s.SelectGirl();
        // Looks the operation up by name, so it must stay public and without parameters. A rename
        // compiles and fails only when the test runs.
        typeof(AvatarSelection).GetMethod(operation)!.Invoke(s, null);
        // The panel is due after 2 s, so it is checked at 1.96 s and again at 2.02 s.
        rt.Run(1.96f, Frame);
        Assert.False(s.loading.ActiveSelf);
        rt.Run(0.06f, Frame);
        Assert.True(s.loading.ActiveSelf);
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == scene, 1f, Frame));
        Assert.Equal(1, ProgressManager.CharacterPref);
    }

    [Fact]
    public void Bar_follows_the_load_progress()
    {
        var s = Scene();
        rt.Step(Frame);
        s.Select();
        var values = new List<float>();
        rt.Run(2f, Frame);
        // Samples the bar once per frame, before the step. The limit of 20 samples ends the loop
        // if the load never finishes.
        while (Scenes.ActiveName != "LevelSelection" && values.Count < 20) { values.Add(s.Bar.Value); rt.Step(Frame); }
        // The bar shows the progress divided by 0.99, so 0.3 appears as about 0.303.
        Assert.Contains(values, v => Math.Abs(v - 0.3f / 0.99f) < 1e-4f);
        Assert.Contains(values, v => Math.Abs(v - 0.6f / 0.99f) < 1e-4f);
    }

    [Fact]
    public void Without_analytics_the_start_ends_with_a_logged_error_after_storing_the_boy()
    {
        Analytics.instance = null!;
        ProgressManager.CharacterPref = 1;
        Scene();
        rt.Step(Frame);
        // The 1 set above has become 0, so the boy is stored before the start reaches the failing
        // analytics call.
        Assert.Equal(0, ProgressManager.CharacterPref);
        Assert.Contains(rt.Errors, e => e.Text.Contains("AvatarSelection.OnStart"));
    }
}
