/*
 * Checks that PlayableProgress.Ensure replaces stored values that can't be played, writes the
 * replacement back through ProgressManager, and logs warnings, not errors.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.core;

public sealed class PlayableProgressTests
{
    /// <summary>
    /// A level outside 0 to 9 becomes the unlocked level, at most 9: 12 with 4 unlocked gives 4,
    /// and 10 with 15 unlocked gives 9 while 15 stays stored. A negative unlocked level becomes 0,
    /// and an avatar other than 0 or 1 becomes 0.
    /// </summary>
    [Theory]
    // stored level, unlocked, avatar -> level, unlocked, avatar played; warnings
    [InlineData(3, 5, 1, 3, 5, 1, 0)]
    [InlineData(9, 9, 0, 9, 9, 0, 0)]
    [InlineData(12, 4, 0, 4, 4, 0, 1)]
    [InlineData(-1, 6, 1, 6, 6, 1, 1)]
    [InlineData(10, 15, 0, 9, 15, 0, 1)]
    [InlineData(int.MinValue, 0, 0, 0, 0, 0, 1)]
    [InlineData(0, -1, 0, 0, 0, 0, 1)]
    [InlineData(40, -7, 0, 0, 0, 0, 2)]
    [InlineData(2, 2, 7, 2, 2, 0, 1)]
    [InlineData(2, 2, -1, 2, 2, 0, 1)]
    public void Stored_progress_outside_the_game_is_played_as_the_nearest_playable_progress_with_a_warning(
        int level, int unlocked, int avatar, int playLevel, int playUnlocked, int playAvatar, int warnings)
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.ActivityPref = level;
        ProgressManager.UnlockedActivityPref = unlocked;
        ProgressManager.CharacterPref = avatar;

        PlayableProgress.Ensure();

        Assert.Equal((playLevel, playUnlocked, playAvatar),
            (ProgressManager.ActivityPref, ProgressManager.UnlockedActivityPref, ProgressManager.CharacterPref));
        // Each corrected value gives one warning, so 40 with -7 unlocked gives two.
        Assert.Equal(warnings, rt.Logs.Count(l => l.Level == LogLevel.Warning));
        Assert.Empty(rt.Errors);
    }
}
