/*
 * Checks how pedestrians follow the lanes of a walking path: looping, respawning, turning ahead of
 * a corner and keeping to the ground. Path builds a path with one lane and one inactive template,
 * and a test then spawns a walker by hand and steps the runtime. Speeds and frame times are chosen
 * so that the distance covered in a frame is easy to work out. Lane points are counted from 1 in
 * the walker's targets, so a new walker standing on point 1 heads for target 2.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.scenery;

public class WalkerTests
{
    /// <summary>A path with one lane of the given points and one pedestrian template carrying a walker.</summary>
    static WalkPath Path(Vector3[] lane, LaneEnd end, bool running = false)
    {
        var holder = new SceneObject("templates");
        // Keeps the template itself from walking; only what is spawned from it takes part.
        holder.SetActive(false);
        var template = new SceneObject("visitor", holder);
        template.AddComponent<MovePath>();
        var path = new SceneObject("path").AddComponent<WalkPath>();
        path.Lanes.Add(lane);
        path.Pedestrians.Add(template);
        // Leaves the spawning to the tests, so that a scene holds exactly the walkers they ask
        // for.
        path.SpawnOnStart = false;
        path.AtLaneEnd = end;
        path.Running = running;
        // Puts walkers on the line of the lane itself, so that positions can be compared with the
        // lane points.
        path.SideOffset = 0f;
        return path;
    }

    /// <summary>
    /// Points one metre apart along z, starting at the origin.
    /// </summary>
    static Vector3[] Line(int points) => Enumerable.Range(0, points).Select(i => new Vector3(0, 0, i)).ToArray();

    /// <summary>
    /// Searches only the path's direct children, where spawned walkers are placed. Destroyed ones
    /// are left out, since they may still be listed in the frame they go.
    /// </summary>
    static List<MovePath> Walkers(WalkPath path)
    {
        var list = new List<MovePath>();
        for (int i = 0; i < path.Transform.ChildCount; i++)
        {
            var m = path.Transform.GetChild(i).SceneObject.GetComponent<MovePath>();
            if (m != null && !m.SceneObject.IsDestroyed) list.Add(m);
        }
        return list;
    }

    [Fact]
    public void A_looping_walker_heads_back_to_point_1_after_the_last_and_passes_point_1_twice()
    {
        using var rt = HeadlessRuntime.Start();
        WalkPath path = null!;
        rt.Build(() => path = Path(Line(10), LaneEnd.Loop));
        var walker = path.SpawnPedestrian(0, true, 2f)!.GetComponent<MovePath>()!;
        Assert.Equal(10, walker.targetPointsTotal);
        Assert.True(walker.loop);
        Assert.Equal(2, walker.targetPoint);

        var seen = new List<(int target, Vector3 position)>();
        bool wrapped = false;
        // Ends once the walker has wrapped round and is heading for point 3. The limit of 200
        // frames, 100 m at this speed, stops the test if that does not happen.
        for (int f = 0; f < 200 && !(wrapped && walker.targetPoint == 3); f++)
        {
            rt.Step(0.25f);
            seen.Add((walker.targetPoint, walker.Transform.Position));
            wrapped |= walker.targetPoint == 0;
        }
        // Drops repeated targets, so that 2, 2, 3, 3 becomes 2, 3 and the order of the targets
        // remains.
        var targets = seen.Select(s => s.target).Where((t, i) => i == 0 || t != seen[i - 1].target).ToList();
        int after10 = targets.IndexOf(10);
        Assert.Equal([10, 0, 1, 2, 3], targets.Skip(after10).Take(5));
        // Point 1 is reached as target 0 and then once more as target 1, standing still one frame there.
        var onPoint1 = seen.Where(s => s.target == 1 && Maths.Approximately(s.position, path.StartPoint(0))).ToList();
        Assert.Single(onPoint1);
    }

    [Fact]
    public void A_walker_at_the_end_of_a_lane_that_does_not_loop_is_replaced_at_the_start_in_the_same_frame()
    {
        using var rt = HeadlessRuntime.Start();
        WalkPath path = null!;
        rt.Build(() => path = Path(Line(4), LaneEnd.Respawn));
        var first = path.SpawnPedestrian(0, true, 1f)!;
        var walker = first.GetComponent<MovePath>()!;
        Assert.False(walker.loop);
        // Three metres at 1 m/s take about six frames. The limit only guards against a walker that
        // is not replaced, which the last assertion then reports.
        for (int f = 0; f < 100 && !first.IsDestroyed; f++)
        {
            rt.Step(0.5f);
            var alive = Walkers(path);
            if (first.IsDestroyed)
            {
                // Exactly one walker must be alive on this very frame: neither a gap nor an
                // overlap is accepted.
                var next = Assert.Single(alive);
                Assert.NotSame(first, next.SceneObject);
                Assert.Equal(path.StartPoint(0), next.Transform.Position);
                Assert.Equal(2, next.targetPoint);
                Assert.True(next.forward);
                Assert.Equal(1f, next.moveSpeed);
            }
            else Assert.Same(walker, Assert.Single(alive));
        }
        Assert.True(first.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 0.2f)]
    [InlineData(true, 0.5f)]
    public void A_walker_turns_towards_the_following_point_only_within_its_look_ahead_distance(bool running, float distance)
    {
        // Tries 5 cm on either side of the limit. Walking with 0.2 m, that is 0.25 m, where it
        // must go straight on, and 0.15 m, where it must turn.
        foreach (var (offset, turns) in new[] { (distance + 0.05f, false), (distance - 0.05f, true) })
        {
            using var rt = HeadlessRuntime.Start();
            WalkPath path = null!;
            rt.Build(() => path = Path([new(0, 0, 0), new(0, 0, 10), new(10, 0, 10)], LaneEnd.Respawn, running));
            var walker = path.SpawnPedestrian(0, true, 1f)!.GetComponent<MovePath>()!;
            Assert.Equal(running ? "run" : "walk", walker.animName);
            walker.Transform.SetPositionAndRotation(new Vector3(0, 0, 10 - offset), Quaternion.Identity);
            // A step of 0.01 s at 1 m/s moves the walker only 1 cm, so it stays on the side of the
            // limit where it was placed.
            rt.Step(0.01f);
            float yaw = walker.Transform.EulerAngles.Y;
            if (turns) Assert.InRange(yaw, 0.3f, 20f);   // towards the east, the point after
            else Assert.True(MathF.Abs(Maths.DeltaAngle(0f, yaw)) < 0.01f, $"turned {yaw}° at {offset} m");
        }
    }

    [Fact]
    public void With_no_ground_below_a_walker_keeps_its_height_and_walks_to_the_point_at_its_own_height()
    {
        using var rt = HeadlessRuntime.Start();
        WalkPath path = null!;
        rt.Build(() => path = Path([new(0, 0, 0), new(0, 3, 4), new(0, 3, 8)], LaneEnd.Respawn));
        var walker = path.SpawnPedestrian(0, true, 4f)!.GetComponent<MovePath>()!;
        // At 4 m/s the walker covers 1 m. The slope is 5 m long, rising 3 and running 4, so that
        // metre gives 0.6 up and 0.8 forward.
        rt.Step(0.25f);
        var p = walker.Transform.Position;
        Assert.Equal(0.6f, p.Y, 3);   // one metre along the slope from (0,0,0) to (0,3,4)
        Assert.Equal(0.8f, p.Z, 3);
        // Another 8 m take it well past the 5 m slope and onto the level stretch, where the height
        // is 3 and the target is point 3.
        rt.Run(2f, 0.25f);
        Assert.Equal(3f, walker.Transform.Position.Y, 3);
        Assert.Equal(3, walker.targetPoint);
    }

    [Fact]
    public void On_ground_a_walker_stands_on_what_its_ray_meets_and_its_target_takes_that_height()
    {
        using var rt = HeadlessRuntime.Start();
        WalkPath path = null!;
        rt.Build(() =>
        {
            var floor = new SceneObject("floor");
            // The box is 1 m high and centred at 0.5, so its top is at y = 1, a metre above the
            // lane points. Along z it reaches from -5 to 15 and covers the lane.
            floor.Transform.Position = new Vector3(0, 0.5f, 5);
            floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 20);
            path = Path([new(0, 0, 0), new(0, 0, 6), new(0, 0, 12)], LaneEnd.Respawn);
        });
        var walker = path.SpawnPedestrian(0, true, 2f)!.GetComponent<MovePath>()!;
        rt.Step(0.25f);
        Assert.Equal(1f, walker.Transform.Position.Y, 3);
        Assert.Equal(1f, walker.finishPos.Y, 3);
        // The full 2 · 0.25 = 0.5 m goes into moving forward; being lifted onto the floor takes
        // nothing from it.
        Assert.Equal(0.5f, walker.Transform.Position.Z, 3);
    }
}
