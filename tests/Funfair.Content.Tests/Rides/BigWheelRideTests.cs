/*
 * Takes one ride on the big wheel in level two and checks that pausing the game holds the wheel,
 * and that the ride's end is reported once without opening the win panel.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

using Funfair.Content.Tests.Levels;

namespace Funfair.Content.Tests.Rides;

public sealed class BigWheelRideTests
{
    const float Frame = 1f / 30f;

    [Fact]
    public void The_ride_waits_while_paused_and_outside_level_one_it_wins_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        var s = PlayThroughTests.Session.StartLevel(rt, 2, unlock: true);
        var gm = s.Gm;
        var ride = SceneObject.FindAll<WheelRide>().Single();
        int ends = 0;
        // Bound before boarding, so that an end reported at any point of the ride is counted.
        ride.OnRideEnd.Bind(() => ends++, "test.End");

        ride.Board();
        Assert.True(ride.Riding);
        // The gondola at the deck, the rider seated in it above its floor and below its roof.
        var gondola = ride.Gondola!.Transform;
        Assert.True(gondola.Position.Y < 4f, $"boarded a gondola at {gondola.Position}");
        var rider = ride.Riders[0].Transform;
        Assert.InRange(rider.Position.Y - gondola.Position.Y, -2.35f, -1.5f);
        rt.Run(3f, Frame);
        float turned = ride.Turned;
        // This is 20 to 30 degrees a second, so the four paused seconds below would add at least
        // 80 degrees if the wheel kept turning.
        Assert.InRange(turned, 60f, 90f);

        gm.Pasue();
        rt.Run(4f, Frame);
        Assert.Equal(turned, ride.Turned, 3);
        Assert.True(ride.Riding);
        gm.Resume();

        // Resuming must come first, since the ride makes no progress while paused.
        Assert.True(rt.RunUntil(() => !ride.Riding, 14f, Frame), "the ride did not end");
        Assert.Equal(1, ends);
        Assert.True(gm.player!.ActiveSelf);
        Assert.False(gm.winPanel!.ActiveSelf);
        Assert.Equal(300, ProgressManager.CashPref);
        Assert.Empty(rt.Errors.Select(e => e.Text));
    }
}
