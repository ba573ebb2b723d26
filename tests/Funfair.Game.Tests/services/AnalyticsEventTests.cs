/*
 * Builds each screen on the headless runtime with a stored level and compares the last event name
 * in the events file with the expected one. The constructor sets up the Analytics object first,
 * because the screens send their events through it. Menu screens send theirs on start, while
 * completing and skipping need a further call on the gameplay fixture.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Game.Tests.menus;

namespace Funfair.Game.Tests.services;

/// <summary>Every screen sends its analytics event; gameplay names carry the stored level.</summary>
public sealed class AnalyticsEventTests : IDisposable
{
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();
    /// <summary>
    /// Field initialisers run before the constructor body, so the data folder is already redirected
    /// when the Analytics object is built.
    /// </summary>
    readonly EventsFolder events = new();

    public AnalyticsEventTests()
    {
        MenuFixture.RegisterEmptyScenes();
        rt.Build(() => new SceneObject("Analytics").AddComponent<Analytics>());
        rt.Step();
    }

    /// <summary>
    /// The events folder goes first: it waits for pending writes before it deletes anything.
    /// </summary>
    public void Dispose() { events.Dispose(); AdKits.UseLocal(false); rt.Dispose(); }

    /// <summary>
    /// Names use the level being played, not the highest unlocked one: level 3 with 7 unlocked
    /// gives LevelComplete3. A skip names the level it leads to, so level 5 gives LevelSkip6.
    /// </summary>
    [Theory]
    [InlineData("menu", 0, 0, "MainMenu")]
    [InlineData("avatars", 0, 0, "CharacterSelection")]
    [InlineData("levels", 0, 0, "LevelSelection")]
    [InlineData("start", 0, 0, "GamePlay0")]
    [InlineData("start", 6, 6, "GamePlay6")]
    [InlineData("complete", 9, 9, "LevelComplete9")]
    [InlineData("complete", 3, 7, "LevelComplete3")]
    [InlineData("skip", 2, 2, "LevelSkip3")]
    [InlineData("skip", 5, 8, "LevelSkip6")]
    public void Event_names(string screen, int level, int unlocked, string expected)
    {
        ProgressManager.ActivityPref = level;
        ProgressManager.UnlockedActivityPref = unlocked;
        GameplayFixture? game = null;
        switch (screen)
        {
            case "menu": rt.Build(() => MenuFixture.Canvas().AddComponent<MenuManager>()); break;
            case "avatars":
                rt.Build(() =>
                {
                    var a = MenuFixture.Canvas().AddComponent<AvatarSelection>();
                    a.Boy = new SceneObject("Boy");
                    a.Boy.AddComponent<Animator>();
                    a.Girl = new SceneObject("Girl");
                    a.Girl.AddComponent<Animator>();
                });
                break;
            case "levels":
                rt.Build(() =>
                {
                    var l = MenuFixture.Canvas().AddComponent<LevelSelection>();
                    var levels = new SceneObject("Levels");
                    var card = new SceneObject("Level1", levels);
                    card.AddComponent<Button>();
                    new SceneObject("Lock", card).AddComponent<Image>();
                    l.levels = levels.Transform;
                });
                break;
            default:
                // The skip asks for its advertisement and sends its event in one guard: the ads object must be there.
                if (screen == "skip") FakeAdKits.Install(rt);
                game = GameplayFixture.Build(rt);
                break;
        }
        rt.Step();
        if (screen == "complete") game!.Game.Complete();
        if (screen == "skip") game!.Game.SkipYes();
        var names = events.Names();
        // Only the last name counts, since building the gameplay screen has already sent its own
        // GamePlay event before a completion or skip.
        Assert.Equal(expected, names.Last());
        // Catches errors that the runtime logged without failing the test.
        Assert.Empty(rt.Errors);
    }
}
