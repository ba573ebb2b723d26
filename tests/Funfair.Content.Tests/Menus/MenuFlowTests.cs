/*
 * Drives the menus with the pointer, from the splash to level one of the gameplay, and through the
 * demo ad cards that Play and the Request button bring up. Each test enters by the splash and runs
 * past its 7.5 s before touching a menu. The demo tests switch the local ad kits on before that
 * load. Checks at set times depend on the runs before them, so changing one wait shifts the later
 * ones.
 */
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Menus;

public sealed class MenuFlowTests() : MenuTestBase("funfair-flow-")
{
    /// <summary>
    /// Throws with the type's name, so a missing object is reported here and not as a null
    /// reference further on.
    /// </summary>
    static T Find<T>() where T : class => SceneObject.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    [Fact]
    public void The_game_opens_at_the_splash_which_opens_the_main_menu()
    {
        Assert.Equal("Splash", Scenes.First);
        Scenes.Load(Scenes.First!);
        rt.Step();
        Assert.Equal("Splash", Scenes.ActiveName);
        rt.Run(7.4f);
        Assert.Equal("Splash", Scenes.ActiveName);
        rt.Run(0.2f);
        Assert.Equal("Main Menu", Scenes.ActiveName);
        Assert.True(soundHandler.Present);
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void Splash_bar_animation_fills_the_bar_before_the_menu_opens()
    {
        Scenes.Load("Splash");
        rt.Step();
        // Progress is read from the fill's horizontal scale, where 0 is empty and 1 is full.
        var fill = Find<Splash>().slider.FillRect!.Transform;
        rt.Run(1.4f);
        // The bar is still empty about 1.4 s in, part way at 4.4 s and nearly full at 7.4 s, just
        // before the scene changes.
        Assert.Equal(0f, fill.LocalScale.X);
        rt.Run(3f);
        Assert.InRange(fill.LocalScale.X, 0.2f, 0.9f);
        rt.Run(3f);
        Assert.InRange(fill.LocalScale.X, 0.97f, 1.0f); // full at 7.5 s, as the menu opens
    }

    [Fact]
    public void In_demo_mode_play_shows_a_video_card_then_banners_come_on()
    {
        AdKits.UseLocal(true);
        Scenes.Load("Splash");
        rt.Run(7.6f);
        Assert.Equal("Main Menu", Scenes.ActiveName);
        var display = Find<AdDisplay>();
        Assert.True(display.demoStrip.ActiveSelf);
        rt.Click(FindButton("Play"));
        Assert.True(display.CardShowing);
        Assert.Equal(1, StoredSettings.GetInt("POP"));
        // Just over the five seconds a card lasts, so it closes by itself and the ad counts as
        // shown in full.
        rt.Run(5.1f);
        Assert.False(display.CardShowing);
        Assert.Contains(rt.Logs, l => l.Text == "The ad was successfully shown.");
        // The banner asked for with the video loads and shows at the top.
        Assert.Equal("ad network", display.BannerProvider);
    }

    [Fact]
    public void Demo_cards_can_be_skipped_or_closed_and_never_stay_longer_than_five_seconds()
    {
        AdKits.UseLocal(true);
        Scenes.Load("Splash");
        rt.Run(7.6f);
        var display = Find<AdDisplay>();

        rt.Click(FindButton("Request"));
        Assert.True(display.CardShowing);
        Assert.Equal("Skip", display.closeLabel.Text);
        rt.Run(1f);
        // Closed after one second, a video counts as skipped, which is logged as a warning and not
        // as an error.
        rt.Click(FindButton("Close"));
        Assert.False(display.CardShowing);
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Text == "The ad was skipped before reaching the end.");

        // The video made the ad network the first choice; its interstitial was preloaded.
        rt.Run(1f);
        Assert.True(NetworkInterstitialAds.instance.isLoaded);
        rt.Click(FindButton("Request"));
        Assert.True(display.CardShowing);
        Assert.Equal("Close", display.closeLabel.Text);
        // Showing the interstitial uses up the preloaded one.
        Assert.False(NetworkInterstitialAds.instance.isLoaded);
        // 4.9 s and then 0.2 s more bracket the five second limit from both sides.
        rt.Run(4.9f);
        Assert.True(display.CardShowing);
        rt.Run(0.2f);
        Assert.False(display.CardShowing);
        Assert.True(NetworkInterstitialAds.instance.didClose);

        // With every kit empty, the mediation interstitial loaded earlier is the fallback; after it nothing shows.
        rt.Click(FindButton("VideoFill"));
        rt.Click(FindButton("NetworkFill"));
        rt.Click(FindButton("MediationFill"));
        // Time for the kits to settle with their fill switched off before the next request.
        rt.Run(1f);
        rt.Click(FindButton("Request"));
        Assert.True(display.CardShowing);
        Assert.EndsWith("mediation", display.cardKind.Text);
        rt.Click(FindButton("Close"));
        rt.Run(1f);
        // After the card closes, the next mediation load is tried and fails. That leaves nothing
        // for the last request to show.
        Assert.StartsWith("Load failed: 204", MediationAds.instance.interstitialStatusText);
        rt.Click(FindButton("Request"));
        rt.Run(1f);
        Assert.False(display.CardShowing);
    }

    [Fact]
    public void A_player_goes_from_the_splash_through_the_menus_into_level_one_of_the_gameplay()
    {
        Scenes.Load("Splash");
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "Main Menu", 8f));

        rt.Click(FindButton("Play"));
        // The sound button is hidden by its transparency; the object itself is still there.
        Assert.Equal(0f, soundHandler.instSound.soundBtn.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "CharacterSelection", 5.5f));
        rt.Step();
        Assert.Equal(0, ProgressManager.CharacterPref);

        rt.Click(FindButton("GirlButton"));
        // The stored character goes from 0 to 1 on the click itself, before Select is pressed.
        Assert.Equal(1, ProgressManager.CharacterPref);
        rt.Run(1.2f);
        rt.Click(FindButton("Select"));
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "LevelSelection", 4f));
        rt.Step();
        Assert.False(FindButton("Level2").Interactable);

        rt.Click(FindButton("Level1"));
        Assert.True(rt.RunUntil(() => Scenes.ActiveName == "Gameplay", 10f));
        rt.Run(0.5f);

        // Level one has index 0, so the stored activity is 0, child 0 is the only active root and
        // the last event is GamePlay0.
        Assert.Equal(0, ProgressManager.ActivityPref);
        var roots = ActivityManager.Instance!.Activities!.Transform;
        Assert.True(roots.GetChild(0).SceneObject.ActiveSelf);
        for (int i = 1; i < roots.ChildCount; i++) Assert.False(roots.GetChild(i).SceneObject.ActiveSelf);
        Assert.Equal("playerGirl", GameManager.instance!.player!.Name);
        Assert.True(soundHandler.Present);

        // Events must be flushed before the file is read, or the last ones could be missing.
        Assert.True(AnalyticsClient.Flush(TimeSpan.FromMinutes(2)), "the events were not written");
        // The file holds one JSON object a line, in the order written. The comparison is exact, so
        // a repeated, missing or extra event fails it.
        var names = File.ReadAllLines(GamePaths.EventsFile).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();
        Assert.Equal(["MainMenu", "CharacterSelection", "LevelSelection", "GamePlay0"], names);
        Assert.Empty(rt.Errors);
    }

    /// <summary>
    /// Takes the first button whose object has exactly this name, so names must be unique among the
    /// buttons a test clicks.
    /// </summary>
    static Button FindButton(string name) =>
        SceneObject.FindAll<Button>().FirstOrDefault(b => b.SceneObject.Name == name) ?? throw new InvalidOperationException($"no button {name}");
}
