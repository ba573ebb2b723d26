/*
 * Starts the gameplay scene headless with out-of-range numbers already in the settings and checks
 * that it falls back to something playable. Each test writes the settings first and opens the
 * session after, so the scene starts on them. Both also demand a logged warning that names the
 * refused value and a run without errors.
 */
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests;

/// <summary>The gameplay scene started on stored progress that no menu could have written.</summary>
public sealed class StoredProgressInGameplayTests
{
    [Theory]
    [InlineData(12, 4)]
    [InlineData(-3, 2)]
    [InlineData(10, 30)]
    public void A_stored_level_outside_the_ten_plays_the_highest_unlocked_level(int stored, int unlocked)
    {
        using var rt = HeadlessRuntime.Start();
        StoredSettings.SetInt("Activity", stored);
        StoredSettings.SetInt("UnlockedLevel", unlocked);
        var gm = PlayThroughTests.Session.Open(rt).Gm;

        // The last level has index 9, so unlocked 30 plays 9, while stored 12 with unlocked 4
        // plays 4.
        int played = Math.Min(unlocked, 9);
        var roots = gm.GetComponent<ActivityManager>()!.Activity;
        for (int i = 0; i < roots.Length; i++) Assert.Equal(i == played, roots[i].ActiveSelf);
        var title = SceneObject.Find("ObjectivePanel")!.Transform.Find("Band/Title")!.SceneObject.GetComponent<Label>()!;
        // Titles count from one: index 4 reads "LEVEL 5: ".
        Assert.StartsWith($"LEVEL {played + 1}: ", title.Text);
        // The progress manager must report the level being played, not the number that was stored.
        Assert.Equal(played, ProgressManager.ActivityPref);
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains($"stored level {stored}"));
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_stored_avatar_that_is_neither_child_plays_as_the_boy_alone(int avatar)
    {
        using var rt = HeadlessRuntime.Start();
        StoredSettings.SetInt("CurrentCharacter", avatar);
        // A level without an opening cutscene, so the player is on show.
        StoredSettings.SetInt("Activity", 1);
        // Level 1 is unlocked here, so only the avatar is out of range.
        StoredSettings.SetInt("UnlockedLevel", 1);
        var gm = PlayThroughTests.Session.Open(rt).Gm;
        rt.Run(0.5f);

        Assert.Same(gm.playerBoy, gm.player);
        Assert.True(gm.playerBoy!.ActiveInHierarchy);
        Assert.False(gm.playerGirl!.ActiveInHierarchy);
        Assert.Same(gm.playerBoy.Transform, gm.Camera!.Target);
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains($"stored avatar {avatar}"));
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }
}
