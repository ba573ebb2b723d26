using Funfair.Engine;
using Funfair.Game;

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

    /// <summary>
    /// Opens the scene the game starts in. The splash makes the objects that live across scenes (the sound
    /// controller with the music, its button and the player's settings, the advertising object with the analytics
    /// facade, the toast); a start in any other scene (--level, --scene) makes them first, so that scene finds
    /// them as after the splash.
    /// </summary>
    public static void OpenFirst(string name)
    {
        if (name != SplashScene.Name)
        {
            Runtime.Build(() =>
            {
                if (!soundHandler.Present) SoundController.Build();
                if (Adds.instance is not { IsDestroyed: false }) SceneObject.KeepAcrossScenes(AdvertisingObject.Build());
                if (!Toast.Present) ToastBuilder.Build();
            });
        }
        Scenes.Load(name);
    }

    public static void RegisterAll()
    {
        foreach (var (name, build) in All) Scenes.Register(name, build);
        // The park is built in steps, so loading it in the background moves the loading bar.
        Scenes.Register(GameplayScene.Name, GameplayScene.Build);
    }
}
