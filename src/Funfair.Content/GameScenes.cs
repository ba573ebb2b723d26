using Funfair.Engine;

namespace Funfair.Content;

/// <summary>Registers every scene of the game under its name; the first registered is the one the game opens with.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        // The splash comes first: the game opens there.
        Scenes.Register(SplashScene.Name, SplashScene.Build);
        Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
    }
}
