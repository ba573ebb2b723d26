/*
 * Times the scene changes of the splash and the main menu, and supplies the small builders that
 * the menu tests share. MenuFixture makes canvases, hidden panels and animated bars, and registers
 * empty scenes under the names the menus load. A test builds a screen, steps one frame where its
 * start matters, then runs to either side of each deadline. Scenes.ActiveName tells whether the
 * change has happened.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.menus;

/// <summary>Small stand-ins for the menu scenes: every scene the menus load is registered empty.</summary>
static class MenuFixture
{
    public static readonly string[] SceneNames = ["Main Menu", "CharacterSelection", "LevelSelection", "Gameplay"];

    public static void RegisterEmptyScenes()
    {
        // The root carries the scene's name, so a loaded scene is not empty and its objects can be
        // told apart.
        foreach (var name in SceneNames) Scenes.Register(name, () => new SceneObject(name + " root"));
    }

    /// <summary>A slider whose object carries an animator, as the loading bars of the splash and the menu.</summary>
    public static Slider AnimatedBar(SceneObject parent)
    {
        // The animator must share the slider's object, because the tests reach it through the
        // slider with GetComponent.
        var o = new SceneObject("Bar", parent);
        o.AddComponent<UIRect>();
        o.AddComponent<Animator>();
        return o.AddComponent<Slider>();
    }

    public static SceneObject Canvas()
    {
        var c = new SceneObject("Canvas");
        c.AddComponent<UIRect>();
        c.AddComponent<Canvas>();
        return c;
    }

    /// <summary>
    /// Starts hidden, so a panel found active later was switched on by the code under test.
    /// </summary>
    public static SceneObject Inactive(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>();
        o.SetActive(false);
        return o;
    }
}

public sealed class SceneChangeTests : IDisposable
{
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();
    /// <summary>
    /// The field initialiser runs before this body, so the runtime is already started when the
    /// scenes are registered.
    /// </summary>
    public SceneChangeTests() => MenuFixture.RegisterEmptyScenes();
    public void Dispose() => rt.Dispose();

    [Fact]
    public void Splash_shows_loading_after_half_a_second_starts_the_bar_after_one_more_and_opens_the_menu_at_7_5s()
    {
        Splash splash = null!;
        rt.Build(() =>
        {
            var canvas = MenuFixture.Canvas();
            splash = canvas.AddComponent<Splash>();
            splash.loading = MenuFixture.Inactive("Loading", canvas);
            splash.slider = MenuFixture.AnimatedBar(canvas);
        });
        var animator = splash.slider.GetComponent<Animator>()!;
        const float dt = 0.02f;
        rt.Step(dt); // the splash starts on its first frame
        // The delays count from the frame in which the splash starts, so the clock is read after
        // that step.
        float t0 = GameTime.Time;
        // The tolerance keeps rounding in the summed steps from adding a frame, which would push a
        // check past its deadline.
        void RunTo(float t) { while (GameTime.Time < t0 + t - 1e-4f) rt.Step(dt); }
        // The waits add up: 0.5 s to the panel, 1 s more to the bar and 6 s more to the menu. Each
        // is checked one frame before and one after.
        RunTo(0.48f);
        Assert.False(splash.loading.ActiveSelf);
        RunTo(0.52f);
        Assert.True(splash.loading.ActiveSelf);
        Assert.Equal(Device.NeverSleep, Device.SleepTimeout);
        RunTo(1.48f);
        Assert.False(animator.GetBool("slider"));
        RunTo(1.52f);
        Assert.True(animator.GetBool("slider"));
        RunTo(7.48f);
        Assert.Equal("", Scenes.ActiveName);
        RunTo(7.52f);
        Assert.Equal("Main Menu", Scenes.ActiveName);
    }

    [Fact]
    public void Menu_play_hides_the_effect_starts_the_bar_at_once_and_loads_the_avatar_selection_5_2s_later()
    {
        MenuManager menu = null!;
        rt.Build(() =>
        {
            var canvas = MenuFixture.Canvas();
            menu = canvas.AddComponent<MenuManager>();
            menu.loading = MenuFixture.Inactive("Loading", canvas);
            menu.InAppPanel = MenuFixture.Inactive("InApp", canvas);
            menu.sliderBar = MenuFixture.AnimatedBar(canvas);
            menu.particleAffect = new SceneObject("Particles");
        });
        // A stopped clock, as a paused game would leave it, shows that the menu's start sets the
        // scale back to 1 itself.
        GameTime.TimeScale = 0f;
        rt.Step();
        Assert.Equal(1f, GameTime.TimeScale);

        menu.play();
        // These three checks come before any step, so play must do this work within the call.
        Assert.False(menu.particleAffect.ActiveSelf);
        Assert.True(menu.loading.ActiveSelf);
        Assert.True(menu.sliderBar.GetComponent<Animator>()!.GetBool("slider"));
        // The scene is due 5.2 s after play: not yet at 5.16 s, but loaded by 5.22 s.
        rt.Run(5.16f, 0.02f);
        Assert.Equal("", Scenes.ActiveName);
        rt.Run(0.06f, 0.02f);
        Assert.Equal("CharacterSelection", Scenes.ActiveName);
    }

    [Fact]
    public void Notice_panel_shows_for_2_7s_and_the_first_routine_to_finish_hides_it()
    {
        MenuManager menu = null!;
        rt.Build(() =>
        {
            var canvas = MenuFixture.Canvas();
            menu = canvas.AddComponent<MenuManager>();
            menu.InAppPanel = MenuFixture.Inactive("InApp", canvas);
        });
        rt.Step();
        menu.InAppFunction();
        rt.Run(1f, 0.02f);
        menu.InAppFunction();
        // Now 2.66 s after the first call. The panel goes by 2.72 s, although the second call's
        // routine would keep it until 3.7 s, so a second call doesn't extend the notice.
        rt.Run(1.66f, 0.02f);
        Assert.True(menu.InAppPanel.ActiveSelf);
        rt.Run(0.06f, 0.02f);
        Assert.False(menu.InAppPanel.ActiveSelf);
    }

    [Theory]
    [InlineData("moreGames", "https://funfair-park.example/games")]
    [InlineData("rateUs", "https://flathub.org/apps/com.funfair.park")]
    [InlineData("Privacypolicy", "https://funfair-park.example/privacy")]
    public void Menu_links_open_the_builds_links(string operation, string link)
    {
        var opened = new List<string>();
        // Collects the links in a list in place of opening them.
        ExternalLinks.Opener = opened.Add;
        try
        {
            MenuManager menu = null!;
            rt.Build(() => menu = MenuFixture.Canvas().AddComponent<MenuManager>());
            typeof(MenuManager).GetMethod(operation)!.Invoke(menu, null);
            Assert.Equal([link], opened);
        }
        finally { ExternalLinks.Opener = null; }
    }

    [Fact]
    public void Menu_starts_and_plays_without_analytics_advertising_or_sound_controller()
    {
        // InAppPanel is left unset as well. The menu has to do without all of these and log no
        // error, whereas the avatar selection logs one when analytics is missing.
        Analytics.instance = null!;
        MenuManager menu = null!;
        rt.Build(() =>
        {
            var canvas = MenuFixture.Canvas();
            menu = canvas.AddComponent<MenuManager>();
            menu.loading = MenuFixture.Inactive("Loading", canvas);
            menu.sliderBar = MenuFixture.AnimatedBar(canvas);
            menu.particleAffect = new SceneObject("Particles");
        });
        rt.Step();
        menu.play();
        rt.Run(5.3f, 0.05f);
        Assert.Equal("CharacterSelection", Scenes.ActiveName);
        Assert.Empty(rt.Errors);
    }
}
