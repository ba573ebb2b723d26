/*
 * Checks how a WalkPath spawns pedestrians from templates, spreads them over parallel lanes, and
 * moves, turns, loops or replaces them at a lane's end. Path builds the scene and must be called
 * inside the runtime's Build callback; settings changed there take effect when the first step
 * spawns the walkers. Walkers then collects the live ones for the tests to examine. One test swaps
 * the walker type for Recording, which only notes the arguments it is started with, so the path's
 * side of the contract can be checked without any movement.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using static Funfair.Engine.Tests.Physics.PhysicsFixture;

namespace Funfair.Engine.Tests.Kits;

public class WalkPathTests
{
    /// <summary>A path of straight lanes along +Z from z = 0 to z = length, points every 5 m, lanes 2 m apart, lifted a metre off the ground.</summary>
    static WalkPath Path(int lanes, int count, float length = 20f, int templates = 2)
    {
        // The ground lies at y = 0 while the path points are at y = 1, so a walker's height tells
        // whether it stands on the ground or hangs on the line.
        Ground(size: 80f);
        var holder = new SceneObject("Templates");
        // Templates sit under an inactive parent, so they stay inactive themselves while their
        // copies under the path can walk.
        holder.SetActive(false);
        var path = new SceneObject("Path").AddComponent<WalkPath>();
        for (int t = 0; t < templates; t++) path.Pedestrians.Add(new SceneObject("Person " + t, holder));
        var centre = new List<Vector3>();
        // The 0.01 keeps the last point despite float rounding. Length 20 gives five points, 0 to
        // 20. A length that is no multiple of 5 ends at the last multiple below it: 8 gives points
        // 0 and 5.
        for (float z = 0; z <= length + 0.01f; z += 5f) centre.Add(new Vector3(0, 1f, z));
        path.SetParallelLanes(centre, lanes, 2f);
        path.Count = count;
        return path;
    }

    /// <summary>
    /// Skips walkers whose object is already destroyed, so a pedestrian that has just left is not
    /// counted beside its replacement. The list is a snapshot; call again after stepping if walkers
    /// may have changed.
    /// </summary>
    static List<WalkPathWalker> Walkers(WalkPath path) =>
        path.SceneObject.GetComponentsInChildren<WalkPathWalker>().Where(w => !w.SceneObject.IsDestroyed).ToList();

    [Theory]
    [InlineData(1, 5)]
    [InlineData(3, 7)]
    [InlineData(4, 12)]
    public void Spawns_the_requested_pedestrians_spread_along_the_lanes(int lanes, int count)
    {
        using var rt = HeadlessRuntime.Start();
        WalkPath path = null!;
        rt.Build(() => path = Path(lanes, count));
        rt.Step();
        var walkers = Walkers(path);
        Assert.Equal(count, walkers.Count);
        Assert.All(path.Pedestrians, t => Assert.False(t.ActiveInHierarchy));
        Assert.All(walkers, w => Assert.StartsWith("Person ", w.SceneObject.Name));
        for (int lane = 0; lane < lanes; lane++)
        {
            // Lanes are centred on x = 0 at 2 m spacing: three lie at -2, 0 and 2, four at -3, -1,
            // 1 and 3.
            float x = (lane - (lanes - 1) * 0.5f) * 2f;
            // Sorting by Z makes position j in the list match stretch j of the lane, which the
            // range check below depends on.
            var on = walkers.Where(w => w.Lane == lane).OrderBy(w => w.Transform.Position.Z).ToList();
            // The remainder goes one each to the first lanes: 7 pedestrians on 3 lanes make 3, 2
            // and 2.
            int expected = count / lanes + (lane < count % lanes ? 1 : 0);
            Assert.Equal(expected, on.Count);
            // Evenly spread: each in its own stretch of the lane, never bunched.
            float slot = 20f / expected;
            for (int j = 0; j < on.Count; j++)
            {
                var p = on[j].Transform.Position;
                // Each walker may stand anywhere in the middle 60% of its stretch. With five on a
                // lane the stretch is 4 m, so the second walker must be between 4.8 and 7.2.
                Assert.InRange(p.Z, slot * (j + 0.2f) - 0.01f, slot * (j + 0.8f) + 0.01f);
                // Just after spawning, walkers are still on the lane's line; the sideways offset
                // is only allowed for after the second of walking below.
                Assert.InRange(p.X, x - 0.01f, x + 0.01f);
            }
        }
        // Stood on the ground, a little to the side of the line, and not all on the same side by the same amount.
        rt.Run(1f);
        foreach (var w in Walkers(path))
        {
            float x = (w.Lane - (lanes - 1) * 0.5f) * 2f;
            Assert.InRange(w.Transform.Position.Y, -0.01f, 0.01f);
            Assert.InRange(w.Transform.Position.X - x, -path.SideOffset - 0.01f, path.SideOffset + 0.01f);
        }
        Assert.True(walkers.Select(w => w.Offset).Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(WalkDirection.Forward, LaneEnd.TurnBack)]
    [InlineData(WalkDirection.Backward, LaneEnd.TurnBack)]
    [InlineData(WalkDirection.Forward, LaneEnd.Loop)]
    [InlineData(WalkDirection.Backward, LaneEnd.Loop)]
    public void Walkers_follow_their_lane_and_turn_back_or_loop_at_the_end(WalkDirection direction, LaneEnd end)
    {
        using var rt = HeadlessRuntime.Start();
        WalkPath path = null!;
        rt.Build(() =>
        {
            path = Path(1, 1, length: 10f);
            path.Direction = direction;
            path.AtLaneEnd = end;
            path.Speed = 2f;
            // Without variation the walker goes at exactly 2 m/s, so the distances expected
            // further down can be worked out from time alone.
            path.SpeedVariation = 0f;
        });
        rt.Step();
        var walker = Assert.Single(Walkers(path));
        bool forward = direction == WalkDirection.Forward;
        Assert.Equal(forward, walker.Forward);
        // The ends swap for a backward walker, and sign turns differences in Z into progress along
        // its direction, so the same checks serve both cases.
        float farEnd = forward ? 10f : 0f, nearEnd = forward ? 0f : 10f;
        float sign = forward ? 1f : -1f;

        // Walks its way to the far end, never backwards, facing where it goes.
        float last = walker.Transform.Position.Z;
        // The cap of 480 steps makes a stuck walker fail the range check after the loop instead of
        // hanging the test.
        for (int f = 0; f < 60 * 8 && MathF.Abs(walker.Transform.Position.Z - farEnd) > 0.01f; f++)
        {
            rt.Step();
            float z = walker.Transform.Position.Z;
            Assert.True((z - last) * sign >= -1e-4f, $"stepped back at {z}");
            last = z;
        }
        Assert.InRange(walker.Transform.Position.Z, farEnd - 0.01f, farEnd + 0.01f);
        rt.Run(0.3f);
        // After 0.3 s the walker must face back the way it came, in both modes. A dot product of
        // 0.7 is about 45 degrees, which leaves room for a turn still under way.
        Assert.True(Vector3.Dot(walker.Transform.Forward, -sign * Vector3.UnitZ) > 0.7f, $"faces {walker.Transform.Forward}");

        // Then back towards the near end: turned round, or heading back to walk it again the same way.
        float before = walker.Transform.Position.Z;
        rt.Run(2f);
        // Two seconds at 2 m/s is 4 m; more than 3 is asked, to allow for time lost in turning.
        Assert.True((before - walker.Transform.Position.Z) * sign > 3f, $"at {walker.Transform.Position.Z}");
        // Forward tells the direction the lane is walked, not where the walker faces: a looping
        // walker keeps it while returning to the start, and one that turns back flips it.
        Assert.Equal(end == LaneEnd.Loop ? forward : !forward, walker.Forward);
        if (end == LaneEnd.Loop)
        {
            rt.RunUntil(() => MathF.Abs(walker.Transform.Position.Z - nearEnd) < 0.01f, 8f);
            rt.Run(1f);
            Assert.True((walker.Transform.Position.Z - nearEnd) * sign > 1f, $"walks the lane again: {walker.Transform.Position.Z}");
        }
        // Neither mode may replace the walker or add another.
        Assert.Single(Walkers(path));
    }

    [Theory]
    [InlineData(WalkDirection.Forward)]
    [InlineData(WalkDirection.Backward)]
    public void A_leaving_pedestrian_is_replaced_at_the_lane_start(WalkDirection direction)
    {
        using var rt = HeadlessRuntime.Start();
        WalkPath path = null!;
        rt.Build(() =>
        {
            path = Path(1, 1, length: 5f);
            path.Direction = direction;
            path.AtLaneEnd = LaneEnd.Respawn;
            path.Speed = 2f;
        });
        rt.Step();
        var first = Assert.Single(Walkers(path));
        // The lane is a single 5 m segment, about 2.5 s at 2 m/s, so the limit of 6 leaves slack
        // for speed variation.
        Assert.True(rt.RunUntil(() => first.SceneObject.IsDestroyed, 6f));
        var next = Assert.Single(Walkers(path));
        Assert.NotSame(first, next);
        float start = direction == WalkDirection.Forward ? 0f : 5f;
        // The check runs as soon as the first walker is destroyed, so the replacement must already
        // exist and have hardly left its start: z = 0 going forward, z = 5 going backward.
        Assert.InRange(MathF.Abs(next.Transform.Position.Z - start), 0f, 0.2f);
        Assert.Equal(direction == WalkDirection.Forward, next.Forward);
    }

    /// <summary>
    /// Stands in for the usual walker and records each start instead of moving. Since it never
    /// moves, a pedestrian's position still shows where the path spawned it.
    /// </summary>
    sealed class Recording : Behaviour, IPathWalker
    {
        public readonly List<(int lane, int index, string anim, bool loop, bool forward, float speed)> Calls = new();
        public WalkPath? Path;
        public void BeginWalk(WalkPath path, int lane, int index, string animation, bool loop, bool forward, float speed)
        {
            Path = path;
            Calls.Add((lane, index, animation, loop, forward, speed));
        }
    }

    [Theory]
    [InlineData(false, true, LaneEnd.Loop)]
    [InlineData(true, false, LaneEnd.TurnBack)]
    public void Starts_the_walker_type_it_is_given_with_the_lane_index_convention(bool running, bool forward, LaneEnd end)
    {
        using var rt = HeadlessRuntime.Start();
        WalkPath path = null!;
        rt.Build(() =>
        {
            path = Path(2, 2);
            path.WalkerType = typeof(Recording);
            path.Running = running;
            path.AtLaneEnd = end;
            path.Direction = forward ? WalkDirection.Forward : WalkDirection.Backward;
            path.SpeedVariation = 0f;
        });
        rt.Step();
        var walkers = path.SceneObject.GetComponentsInChildren<Recording>();
        Assert.Equal(2, walkers.Length);
        Assert.Empty(path.SceneObject.GetComponentsInChildren<WalkPathWalker>());
        foreach (var w in walkers)
        {
            // Single also proves that BeginWalk is called once per walker, not repeated on later
            // frames.
            var call = Assert.Single(w.Calls);
            Assert.Same(path, w.Path);
            Assert.Equal(running ? "run" : "walk", call.anim);
            Assert.Equal(end == LaneEnd.Loop, call.loop);
            Assert.Equal(forward, call.forward);
            Assert.Equal(path.Speed, call.speed);
            // Standing on the segment from point index to index + 1.
            var p = w.Transform.Position;
            // The index names the lower end of the segment in both directions, so a backward
            // walker is also found between index and index + 1.
            var a = path.GetPoint(call.lane, call.index);
            var b = path.GetPoint(call.lane, call.index + 1);
            Assert.InRange(p.Z, a.Z - 0.01f, b.Z + 0.01f);
        }
        // Walkers see each lane with its ends repeated: point 1 starts it, point count − 2 ends it.
        Assert.Equal(7, path.PointCount(0));
        // Five lane points become seven: 0 and 1 are both the first point, 5 and 6 both the last.
        // This gives the first and last real points a neighbour on either side.
        Assert.Equal(path.Lanes[0][0], path.StartPoint(0));
        Assert.Equal(path.Lanes[0][0], path.GetPoint(0, 0));
        Assert.Equal(path.Lanes[0][4], path.GetPoint(0, path.PointCount(0) - 2));
        Assert.Equal(path.Lanes[0][4], path.GetPoint(0, path.PointCount(0) - 1));

        var spawned = path.SpawnPedestrian(1, forward, 3f);
        Assert.NotNull(spawned);
        var call2 = Assert.Single(spawned!.GetComponent<Recording>()!.Calls);
        // A pedestrian spawned by hand starts at the lane's end for its direction, index 1 forward
        // or LastIndex backward, and the speed of 3 is passed on unchanged.
        Assert.Equal((1, forward ? 1 : path.LastIndex(1), forward, 3f), (call2.lane, call2.index, call2.forward, call2.speed));
        Assert.Equal(path.GetPoint(1, call2.index), spawned.Transform.Position);
    }

    [Fact]
    public void Walking_allocates_nothing_per_frame()
    {
        using var rt = HeadlessRuntime.Start();
        rt.Build(() =>
        {
            var path = Path(3, 12, length: 8f);
            // Turning back keeps the same twelve walkers, so no replacement is spawned while
            // allocation is measured. The two seconds run first keep the initial spawning out of
            // the count.
            path.AtLaneEnd = LaneEnd.TurnBack;
            path.Speed = 3f;
        });
        rt.Run(2f);
        Assert.Equal(0, rt.AllocatedPerFrame());
    }
}
