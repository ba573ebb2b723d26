using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Levels;

/// <summary>
/// Level 1 played as a player plays it: watch the intro start and skip it with the on-screen button, close
/// the task card, follow the arrow to the parents, skip their cutscene, buy the big-wheel ticket at the booth,
/// board at the gate and ride a turn of the wheel, until the win panel shows.
/// </summary>
public sealed class LevelOnePlayThroughTests
{
    const float Frame = 1f / 30f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Level_one_plays_to_its_completion(int avatar)
    {
        using var rt = HeadlessRuntime.Start();
        StoredSettings.SetInt("Activity", 0);
        StoredSettings.SetInt("CurrentCharacter", avatar);
        var s = PlayThroughTests.Session.Open(rt);
        var gm = s.Gm;
        var plan = LevelPlans.All[0];
        var timelines = TimelineManager.Instance!;
        Assert.NotNull(timelines);

        // The intro: the family at the gate, the player and the HUD put away, the skip button on screen.
        Assert.True(rt.RunUntil(() => s.InCutscene, 3f, Frame), "the intro did not start");
        Assert.Same(timelines.Custscens[(int)Cutscene.Level1IntroTimeLine], timelines.cutscenePlayer.Asset);
        Assert.False(gm.player!.ActiveSelf);
        Assert.False(gm.leveTaskPanel!.ActiveSelf);
        Assert.All(timelines.Fade, g => Assert.Equal(0f, g.Alpha));
        // Escape can't pause behind the hidden HUD, where the pause panel would never show.
        rt.Input.Press(Key.Escape);
        rt.Step(Frame);
        rt.Input.Release(Key.Escape);
        rt.Step(Frame);
        Assert.False(gm.pasuePanel!.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
        rt.Run(3f, Frame);
        Assert.True(timelines.cutscenePlayer.Time > 2.5);
        s.SkipCutscene();
        Assert.True(gm.player.ActiveSelf);
        Assert.All(timelines.Fade, g => Assert.Equal(1f, g.Alpha));

        s.CloseLevelTask(plan.Task);

        // The arrow over the player turns towards the parents.
        var arrow = (avatar == 0 ? gm.boyArrow : gm.girlArrow)!;
        Assert.True(rt.RunUntil(() => arrow.ActiveInHierarchy, 3f, Frame));
        rt.Run(0.2f, Frame);
        var toParents = Vector3.Normalize(new Vector3(plan.Steps[0].Goal.X, 0, plan.Steps[0].Goal.Y) - arrow.Transform.Position);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, toParents) > 0.95f, "the arrow does not point at the parents");
        Assert.True(Vector3.Dot(arrow.Transform.Find("Model")!.Up, Vector3.UnitY) > 0.95f, "the arrow's model does not lie level");
        Assert.NotNull(arrow.GetComponent<TargetFollow>());

        // The parents: meeting them plays their cutscene, which the player skips.
        s.DoStep(plan.Steps[0]);
        Assert.True(rt.RunUntil(() => s.InCutscene, 2f, Frame), "meeting the parents played no cutscene");
        Assert.Same(timelines.Custscens[(int)Cutscene.Level1ParentMeetTimeLine], timelines.cutscenePlayer.Asset);
        rt.Run(1f, Frame);
        s.SkipCutscene();

        // The booth: the panel shows the big-wheel ticket and the price, already paid.
        Assert.Equal(300, ProgressManager.CashPref);
        s.DoStep(plan.Steps[1]);
        Assert.True(gm.TicketPanel!.ActiveInHierarchy, "the ticket panel did not open");
        Assert.Equal("50$", gm.priceTicketText!.Text);
        Assert.Equal("250$", gm.cashBox!.Text);
        Assert.Equal(250, ProgressManager.CashPref);
        Assert.NotNull(gm.ticketPanel!.Sprite);
        Assert.Equal("BigWheelTicket", gm.ticketPanel.Sprite!.Name);
        rt.Run(1f, Frame);
        Assert.True(gm.TicketPanel.ActiveSelf, "the panel has no way out but the buy button");
        rt.Click(gm.buyTicket!);
        Assert.False(gm.TicketPanel.ActiveSelf);

        // Boarding at the gate: the fade seats the player in the gondola at the foot of the wheel, seen by the ride camera.
        s.DoStep(plan.Steps[2]);
        var ride = SceneObject.FindAll<WheelRide>().Single();
        Assert.True(rt.RunUntil(() => ride.Riding, 2f, Frame), "boarding did not seat the player in a gondola");
        var rider = ride.Riders[avatar];
        Assert.True(rider.ActiveInHierarchy);
        Assert.Same(ride.Gondola!.Transform, rider.Transform.Parent);
        Assert.False(gm.player.ActiveSelf);
        Assert.Same(ride.RideCamera!.GetComponent<Camera>(), Camera.Main);
        float boarded = rider.Transform.Position.Y, top = boarded, time = 0f;
        // A turn of the wheel, up over the park and down again, before the level is won.
        while (ride.Riding && time < 20f)
        {
            rt.Step(Frame);
            time += Frame;
            top = MathF.Max(top, rider.Transform.Position.Y);
            if (ride.Riding) Assert.False(gm.winPanel!.ActiveSelf, $"the level was won {time:0.0} s into the ride");
            Assert.True(Camera.Main!.Transform.Position.Y > 0f);
        }
        Assert.False(ride.Riding, "the ride did not end");
        Assert.True(time > 12f, $"the ride took only {time:0.0} s");
        Assert.True(top > boarded + 18f, $"the gondola rose only to {top} m");
        Assert.True(rt.RunUntil(() => gm.winPanel!.ActiveSelf, 1f, Frame), "the win panel did not show after the ride");
        // The player stands outside the gate again, behind the player camera.
        Assert.True(gm.player.ActiveSelf);
        Assert.False(rider.ActiveInHierarchy);
        Assert.Same(gm.PlayerCamera!.GetComponent<Camera>(), Camera.Main);
        Assert.True(Vector3.Distance(gm.player.Transform.Position, ride.Exit!.Position) < 0.5f);
        Assert.Equal(300, ProgressManager.CashPref);
        Assert.Equal("300$", gm.cashBox.Text);
        Assert.Equal(1, ProgressManager.UnlockedActivityPref);
        rt.Run(3f, Frame);
        Assert.Equal(300, ProgressManager.CashPref);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }
}
