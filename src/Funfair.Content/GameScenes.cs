using Funfair.Engine;

namespace Funfair.Content;

/// <summary>Registers every scene of the game under its name; the first registered is the one the game opens with.</summary>
public static class GameScenes
{
    /// <summary>Each scene's name and builder, in registration order. Add new scenes here.</summary>
    static readonly (string name, Action build)[] All =
    [
        // The splash comes first: the game opens there.
        (SplashScene.Name, SplashScene.Build),
        (MainMenuScene.Name, MainMenuScene.Build),
        (CharacterSelectionScene.Name, CharacterSelectionScene.Build),
        (LevelSelectionScene.Name, LevelSelectionScene.Build),
        (DemoScene.Name, DemoScene.Build),
    ];

    public static void RegisterAll()
    {
        foreach (var (name, build) in All) Scenes.Register(name, build);
        // The park is built in steps, so loading it in the background moves the loading bar.
        Scenes.Register(GameplayScene.Name, GameplayScene.Build);
    }
}
