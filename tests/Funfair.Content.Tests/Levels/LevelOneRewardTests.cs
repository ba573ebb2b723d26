/*
 * Plays level one through its three planned steps to the win panel, then boards again three times
 * to show the reward is paid once. Cash stands at 300 before the repeat rounds start, so a second
 * payout in any of them would show in the final checks.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Levels;

public sealed class LevelOneRewardTests
{
    const float Frame = 1f / 30f;

    [Fact]
    public void After_level_one_is_won_boarding_again_pays_nothing_more()
    {
        using var rt = HeadlessRuntime.Start();
        var s = PlayThroughTests.Session.StartLevel(rt, 0);
        var gm = s.Gm;
        var plan = LevelPlans.All[0];

        s.DoStep(plan.Steps[0]);
        Assert.True(rt.RunUntil(() => s.InCutscene, 2f, Frame), "meeting the parents played no cutscene");
        s.SkipCutscene();
        s.DoStep(plan.Steps[1]);
        if (gm.TicketPanel!.ActiveSelf) rt.Click(gm.buyTicket!);
        s.DoStep(plan.Steps[2]);
        Assert.True(rt.RunUntil(() => gm.winPanel!.ActiveSelf, 20f, Frame), "the win panel did not show after boarding and a turn of the wheel");
        Assert.Equal(300, ProgressManager.CashPref);

        // Out of the boarding zone, back in, and E, three times over.
        var gate = new Vector3(plan.Steps[2].Goal.X, 0, plan.Steps[2].Goal.Y);
        for (int round = 0; round < 3; round++)
        {
            // Set again each round because WalkTo clears RunInput to null when it arrives.
            s.Walker.RunInput = true;
            s.Walker.MoveInput = new Vector2(0, -1);
            // WalkTo returns at once while the action button shows, so the walker must first leave
            // the zone or the round would never re-enter it.
            Assert.True(rt.RunUntil(() => !gm.ActionButton!.SceneObject.ActiveInHierarchy, 4f, Frame), "could not leave the boarding zone");
            rt.Run(0.5f, Frame);
            s.WalkTo(gate, plan.Steps[2].Name);
            rt.Input.Press(Key.E);
            rt.Step(Frame);
            rt.Input.Release(Key.E);
            rt.Run(1.5f, Frame);
        }

        Assert.Equal(300, ProgressManager.CashPref);
        Assert.Equal("300$", gm.cashBox!.Text);
        Assert.Equal(1, ProgressManager.UnlockedActivityPref);
    }
}
