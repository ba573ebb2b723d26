using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The stored progress brought back to what the game can play before a screen uses it. The store keeps
/// whatever it is given, and a damaged or hand-edited settings file can hold a level outside the ten, an
/// unlocked level below the first, or an avatar that is neither child; each is put right here, with a warning.
/// </summary>
public static class PlayableProgress
{
    /// <summary>Levels are numbered 0 to <see cref="LevelCount"/> − 1.</summary>
    public const int LevelCount = 10;

    public static bool IsLevel(int level) => level >= 0 && level < LevelCount;

    /// <summary>Puts the stored level, unlocked level and avatar in range; what is in range is left as it is.</summary>
    public static void Ensure()
    {
        int unlocked = ProgressManager.UnlockedActivityPref;
        if (unlocked < 0)
        {
            Log.Warning($"the stored unlocked level {unlocked} is below the first level; level 1 stays open");
            ProgressManager.UnlockedActivityPref = unlocked = 0;
        }
        int level = ProgressManager.ActivityPref;
        if (!IsLevel(level))
        {
            int highest = Math.Min(unlocked, LevelCount - 1);
            Log.Warning($"the stored level {level} is not one of the levels 0 to {LevelCount - 1}; playing the highest unlocked level, {highest}");
            ProgressManager.ActivityPref = highest;
        }
        int avatar = ProgressManager.CharacterPref;
        if (avatar is not (0 or 1))
        {
            Log.Warning($"the stored avatar {avatar} is neither the boy (0) nor the girl (1); playing as the boy");
            ProgressManager.CharacterPref = 0;
        }
    }
}
