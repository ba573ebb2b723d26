/*
 * Checks that sailing through one buoy lowers the course's count by one. The test first makes sure
 * a single collider under the boat has the tag "Boat", then waits for the boat's panel and steers
 * with the keys until the nearest buoy is inactive.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Content.Tests.Levels;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Vehicles;

/// <summary>The park's boat as the buoy course sees it.</summary>
public sealed class ParkBoatTests
{
    const float Frame = 1f / 30f;

    [Fact]
    public void The_boat_carries_exactly_one_Boat_collider_so_passing_a_buoy_counts_once()
    {
        using var rt = HeadlessRuntime.Start();
        var s = PlayThroughTests.Session.StartLevel(rt, 2);
        var rig = ParkVehicles.Of(s.Gm).Boat!;
        Assert.Single(rig.Boat.GetComponentsInChildren<Collider>(true), c => c.Tag == "Boat");
        Assert.True(rt.RunUntil(() => rig.Panel.ActiveInHierarchy, 3f, Frame));

        var course = SceneObject.FindAll<CheckPoints>().Single();
        Assert.Equal(4, course.checkPoint_Count);
        // Out to the nearest buoy and through it, by the GO button and the keys.
        var buoy = course.checkpoints.OrderBy(b => Vector3.Distance(b.Transform.Position, rig.Boat.Transform.Position)).First();
        float t = 0;
        while (buoy.ActiveSelf && t < 40f)
        {
            var to = buoy.Transform.Position - rig.Boat.Transform.Position;
            var bow = -rig.Boat.Transform.Forward;
            // Signed angle from bow to buoy, positive to the right: bow (0,0,1) and offset (1,0,0)
            // give atan2(1, 0) = 90 degrees, so D alone is held; at 20 degrees W and D both are.
            float turn = MathF.Atan2(bow.Z * to.X - bow.X * to.Z, bow.X * to.X + bow.Z * to.Z) * Maths.Rad2Deg;
            // The keys go up before each decision, or a turn would stay held after the bow came
            // round.
            foreach (var k in new[] { Key.W, Key.A, Key.D }) rt.Input.Release(k);
            if (MathF.Abs(turn) < 30f) rt.Input.Press(Key.W);
            if (turn > 8f) rt.Input.Press(Key.D);
            else if (turn < -8f) rt.Input.Press(Key.A);
            rt.Step(Frame);
            t += Frame;
        }
        foreach (var k in new[] { Key.W, Key.A, Key.D }) rt.Input.Release(k);
        Assert.False(buoy.ActiveSelf, "the boat never passed the buoy");
        // Gives a second count half a second to show.
        rt.Run(0.5f, Frame);
        Assert.Equal(3, course.checkPoint_Count);
    }
}
