using Funfair.Engine;

namespace Funfair.Content;

/// <summary>Registers every scene of the game under its name; the first registered is the one the game opens with.</summary>
public static partial class GameScenes
{
    public static void RegisterAll()
    {
        RegisterGameplay();
    }

    // Implemented beside the gameplay scene's builder.
    static partial void RegisterGameplay();
}
