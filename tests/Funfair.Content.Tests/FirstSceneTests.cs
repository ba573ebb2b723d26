using Funfair.Content;
using Funfair.Engine;
using Funfair.Game;
using Funfair.Content.Tests.Menus;

namespace Funfair.Content.Tests;

/// <summary>
/// Whatever scene the game starts in (the splash, or another through --level and --scene), the objects that
/// live across scenes are there: the sound controller with its music and button, and the advertising object
/// with the analytics facade.
/// </summary>
public sealed class FirstSceneTests() : MenuTestBase("funfair-first-")
{
    [Theory]
    [InlineData("Splash")]
    [InlineData("Main Menu")]
    [InlineData("CharacterSelection")]
    [InlineData("LevelSelection")]
    [InlineData("Gameplay")]
    [InlineData("Demo")]
    public void The_objects_that_live_across_scenes_exist_whatever_the_first_scene(string first)
    {
        GameScenes.OpenFirst(first);
        rt.Run(0.2f);

        Assert.Equal(first, Scenes.ActiveName);
        Assert.True(soundHandler.Present, "no sound controller");
        Assert.True(soundHandler.instSound.bgAudio.IsPlaying, "the music does not play");
        Assert.True(soundHandler.instSound.soundBtn.SceneObject.ActiveInHierarchy, "no sound button");
        Assert.True(Adds.instance is { IsDestroyed: false }, "no advertising object");
        Assert.True(Analytics.instance is { IsDestroyed: false }, "no analytics");
        Assert.True(MediationAds.instance is { IsDestroyed: false }, "no mediation wrapper");
        Assert.True(Toast.Present, "no toast for links that cannot open");
        Assert.True(SettingsKeeper.Present, "no keeper of the player's settings");

        // They outlive the next scene change, once each.
        Scenes.Load("Main Menu");
        rt.Run(0.2f);
        Assert.Single(SceneObject.FindAll<soundHandler>());
        Assert.Single(SceneObject.FindAll<Adds>());
        Assert.Single(SceneObject.FindAll<Analytics>());
        Assert.Single(SceneObject.FindAll<Toast>());
        Assert.Single(SceneObject.FindAll<SettingsKeeper>(), k => k.Enabled);
        Assert.True(soundHandler.instSound.bgAudio.IsPlaying);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Fact]
    public void Starting_in_the_gameplay_sends_its_analytics_event()
    {
        Analytics.instance = null!; // as in a fresh process: no earlier scene started one
        StoredSettings.SetInt("Activity", 3);
        StoredSettings.SetInt("UnlockedLevel", 3);
        GameScenes.OpenFirst("Gameplay");
        rt.Run(0.2f);
        Assert.True(AnalyticsClient.Flush(TimeSpan.FromMinutes(2)), "the events were not written");
        Assert.Contains("\"GamePlay3\"", File.ReadAllText(GamePaths.EventsFile));
    }
}
