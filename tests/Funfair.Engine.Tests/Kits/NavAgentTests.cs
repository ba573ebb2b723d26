/*
 * Checks an agent that walks to a destination over ground it has scanned into a grid, and the grid
 * itself. Most tests build ground and obstacles, step once, call SetDestination or set
 * Destination, then run the simulation and judge where the agent went. Planning happens during
 * later steps, not inside the call, so results are read only after stepping. Two tests move the
 * destination before every frame to check that replanning and rescanning reuse their memory. The
 * last one calls NavGrid directly and follows its capacity from one scan to the next.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using static Funfair.Engine.Tests.Physics.PhysicsFixture;

namespace Funfair.Engine.Tests.Kits;

public class NavAgentTests
{
    static NavAgent Agent(Vector3 position, out Animator animator)
    {
        var o = new SceneObject("Agent");
        o.Transform.Position = position;
        animator = new SceneObject("Model", o).AddComponent<Animator>();
        return o.AddComponent<NavAgent>();
    }

    static BoxCollider Block(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Distance seen from above. Height is ignored, so a goal given at a different y still counts
    /// as reached.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Theory]
    [InlineData(0f, 0f, 6f)]
    [InlineData(1f, -5f, 4f)]
    [InlineData(2.5f, 7f, -3f)]
    public void Reaches_its_destination_and_stops_within_stopping_distance(float stopping, float x, float z)
    {
        using var rt = HeadlessRuntime.Start();
        NavAgent agent = null!;
        Animator animator = null!;
        rt.Build(() =>
        {
            Ground(size: 40f);
            agent = Agent(Vector3.Zero, out animator);
            agent.StoppingDistance = stopping;
        });
        rt.Step();
        var goal = new Vector3(x, 0, z);
        agent.SetDestination(goal);
        // The request is only queued at this point; HasPath and the cleared flag are checked after
        // the agent has had steps to plan in.
        Assert.True(agent.PathPending);
        rt.Run(0.5f);
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.True(animator.GetBool("Walk"));
        Assert.True(agent.Velocity.Length() > 1f, $"velocity {agent.Velocity}");
        // Faces its way.
        var way = Vector3.Normalize(goal - agent.Transform.Position);
        Assert.True(Vector3.Dot(agent.Transform.Forward, way) > 0.9f, $"faces {agent.Transform.Forward}, way {way}");

        rt.Run(6f);
        float left = Flat(agent.Transform.Position, goal);
        // For a stopping distance of 2.5 this accepts 2.35 to 2.55. For 0 the upper bound is 0.02
        // + 0.05 = 0.07, as the agent need not hit the point exactly.
        Assert.InRange(left, stopping - 0.15f, MathF.Max(stopping, 0.02f) + 0.05f);
        Assert.True(agent.RemainingDistance <= MathF.Max(stopping, 0.02f) + 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(animator.GetBool("Walk"));
        Assert.InRange(agent.Transform.Position.Y, -0.01f, 0.01f);
        var rest = agent.Transform.Position;
        rt.Run(1f);
        // Exact equality is intended: an agent that has arrived must not move at all.
        Assert.Equal(rest, agent.Transform.Position);
    }

    [Theory]
    [InlineData(false)]   // an area it scans on its own
    [InlineData(true)]    // a NavArea of the scene
    public void Goes_round_a_wall_in_the_way(bool sceneArea)
    {
        using var rt = HeadlessRuntime.Start();
        NavAgent agent = null!;
        BoxCollider wall = null!;
        rt.Build(() =>
        {
            Ground(size: 40f);
            // The wall covers x from -3.5 to 4.5 and lies across the straight line from start to
            // goal, so the agent has to go round one end.
            wall = Block("Wall", new Vector3(0.5f, 1f, 0), new Vector3(8f, 2f, 0.3f));
            if (sceneArea)
            {
                var area = new SceneObject("Area").AddComponent<NavArea>();
                area.Center = new Vector3(0, 0, 0);
                area.Size = new Vector3(30, 6, 30);
            }
            agent = Agent(new Vector3(0, 0, -5), out _);
        });
        rt.Step();
        var goal = new Vector3(0, 0, 5);
        agent.Destination = goal;
        float closest = float.PositiveInfinity;
        // Ends on arrival, or after 720 steps so that a stuck agent fails the check below and does
        // not hang the test.
        for (int f = 0; f < 60 * 12 && Flat(agent.Transform.Position, goal) > 0.05f; f++)
        {
            rt.Step();
            var p = agent.Transform.Position;
            // Distance from the agent's centre to the wall's box, seen from above.
            float dx = MathF.Max(0f, MathF.Abs(p.X - 0.5f) - 4f), dz = MathF.Max(0f, MathF.Abs(p.Z) - 0.15f);
            // Each axis counts only what lies beyond the box's half extents, 4 and 0.15. At (-4,
            // 0, 0) that gives dx = 4.5 - 4 = 0.5 and dz = 0, so the distance is 0.5.
            closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
        }
        Assert.True(Flat(agent.Transform.Position, goal) <= 0.07f, $"ended at {agent.Transform.Position}");
        Assert.False(agent.IsPathPartial);
        // The agent's body must clear the wall, not just its centre; 0.05 is allowed for cutting
        // it fine at the corners.
        Assert.True(closest >= agent.Radius - 0.05f, $"came within {closest} of the wall");
    }

    [Fact]
    public void Climbs_a_step_and_stays_on_the_ground()
    {
        using var rt = HeadlessRuntime.Start();
        NavAgent agent = null!;
        rt.Build(() =>
        {
            Ground(size: 40f);
            Block("Step", new Vector3(0, 0.15f, 5f), new Vector3(10f, 0.3f, 6f));   // top at 0.3 from z = 2 to z = 8
            agent = Agent(new Vector3(0, 0, -3), out _);
        });
        rt.Step();
        agent.SetDestination(new Vector3(0, 0.3f, 6f));
        bool sawLow = false, sawHigh = false;
        for (int f = 0; f < 60 * 8; f++)
        {
            rt.Step();
            var p = agent.Transform.Position;
            // The step's edge is at z = 2. Within 0.05 of it the agent's own height is taken, so
            // the check passes while it changes level.
            float ground = p.Z > 2.05f ? 0.3f : p.Z < 1.95f ? 0f : p.Y;
            Assert.True(MathF.Abs(p.Y - ground) < 0.02f, $"at {p} off the ground ({ground})");
            sawLow |= p.Z < 1f;
            sawHigh |= p.Z > 3f;
        }
        // Without both, the height check could pass for an agent that never left one level.
        Assert.True(sawLow && sawHigh);
        Assert.True(Flat(agent.Transform.Position, new Vector3(0, 0, 6f)) < 0.07f, $"ended at {agent.Transform.Position}");
        Assert.InRange(agent.Transform.Position.Y, 0.29f, 0.31f);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_way_to_the_nearest_point()
    {
        using var rt = HeadlessRuntime.Start();
        NavAgent agent = null!;
        rt.Build(() =>
        {
            Ground(size: 40f);
            // A closed pen round the goal.
            Block("N", new Vector3(0, 1, 3), new Vector3(6, 2, 0.3f));
            Block("S", new Vector3(0, 1, -3), new Vector3(6, 2, 0.3f));
            Block("E", new Vector3(3, 1, 0), new Vector3(0.3f, 2, 6));
            Block("W", new Vector3(-3, 1, 0), new Vector3(0.3f, 2, 6));
            agent = Agent(new Vector3(0, 0, -8), out _);
        });
        rt.Step();
        // The goal is the middle of the pen, which is walkable in itself but has no opening to the
        // outside.
        agent.SetDestination(Vector3.Zero);
        rt.Run(8f);
        Assert.True(agent.HasPath);
        Assert.True(agent.IsPathPartial);
        var p = agent.Transform.Position;
        // The near wall stands at z = -3, so the agent must stay on its outer side yet come within
        // 4 m of the goal, which means right up to the pen.
        Assert.True(p.Z < -3f, $"got into the pen at {p}");
        Assert.True(Flat(p, Vector3.Zero) < 4f, $"stopped far away at {p}");
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void With_no_ground_it_stays_put_and_says_so_once()
    {
        using var rt = HeadlessRuntime.Start();
        NavAgent agent = null!;
        // There is no ground in this scene, and the agent must stay at exactly y = 5.
        rt.Build(() => agent = Agent(new Vector3(0, 5, 0), out _));
        rt.Step();
        agent.SetDestination(new Vector3(4, 5, 0));
        rt.Run(1f);
        // A second, different goal makes the agent fail again, so the single warning expected
        // below covers two failed requests.
        agent.SetDestination(new Vector3(-4, 5, 0));
        rt.Run(1f);
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(0, 5, 0), agent.Transform.Position);
        Assert.Single(rt.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("no walkable ground"));
    }

    [Fact]
    public void Chasing_a_moving_target_allocates_nothing_per_frame()
    {
        using var rt = HeadlessRuntime.Start();
        NavAgent agent = null!;
        rt.Build(() =>
        {
            Ground(size: 40f);
            Block("Pillar", new Vector3(2, 1, 2), new Vector3(1, 2, 1));
            agent = Agent(Vector3.Zero, out _);
        });
        float angle = 0f;
        // Moves the goal 0.02 radians along a circle of radius 3 and asks for a new path each
        // frame. The circle passes through the pillar, near (2.1, 2.1), so the goal is at times
        // inside an obstacle.
        void Chase()
        {
            angle += 0.02f;
            agent.SetDestination(new Vector3(3f * MathF.Cos(angle), 0, 3f * MathF.Sin(angle)));
        }
        // Lets the buffers reach their working size before allocations are counted.
        for (int i = 0; i < 120; i++) { Chase(); rt.Step(); }
        Assert.Equal(0, rt.AllocatedPerFrame(beforeEachFrame: Chase));
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Chasing_a_target_round_a_wide_loop_scans_again_into_the_same_buffers()
    {
        // A child after a drifting balloon: both keep leaving the area the agent scanned, so it scans a new one now and then.
        using var rt = HeadlessRuntime.Start();
        NavAgent agent = null!;
        rt.Build(() =>
        {
            Ground(size: 120f);
            agent = Agent(new Vector3(20, 0, 0), out _);
            agent.Speed = 3.5f;
        });
        float t = 0f;
        // A figure of eight, 20 m to each side in x and 14 m in z, starting at (20, 0, 0), where
        // the agent stands.
        Vector3 Target() => new(20f * MathF.Cos(t), 0, 28f * MathF.Sin(2f * t) * 0.5f);
        void Drift()
        {
            // Advances 0.02 of a turn per second, so a whole loop takes 50 s. The 1200 steps of
            // the warm-up cover 20 s, or 0.4 of it.
            t += 0.02f * MathF.Tau / 60f;
            agent.SetDestination(Target());
        }
        for (int i = 0; i < 1200; i++) { Drift(); rt.Step(1f / 60f); }
        // Windows of ten seconds hold several scans each.
        Assert.Equal(0, rt.AllocatedPerFrame(frames: 600, windows: 3, beforeEachFrame: Drift));
        // The agent may trail the moving target, but it must still be following and not stranded
        // in an area scanned earlier.
        Assert.True(Flat(agent.Transform.Position, Target()) < 6f, $"agent at {agent.Transform.Position}, target at {Target()}");
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void A_grid_scanned_again_keeps_its_arrays_when_they_are_large_enough_and_grows_when_not()
    {
        using var rt = HeadlessRuntime.Start();
        rt.Build(() => Ground(size: 60f));
        rt.Step();
        // With cells of 0.5, a box of 20 by 20 needs 40 * 40 = 1600 of them.
        var grid = NavGrid.Scan(Vector3.Zero, new Vector3(20, 4, 20), 0.5f, 0.35f, 0.4f, 40f);
        int capacity = grid.Capacity;
        // Passing the grid in makes Scan refill it and return the same instance. The new box needs
        // only 32 * 36 = 1152 cells, so the capacity stays as it was.
        Assert.Same(grid, NavGrid.Scan(new Vector3(5, 0, 5), new Vector3(16, 4, 18), 0.5f, 0.35f, 0.4f, 40f, grid));
        Assert.Equal(capacity, grid.Capacity);
        // The smaller grid plans over its own box only.
        Assert.True(grid.Contains(new Vector3(12, 0, 13)));
        // The new box runs from -3 to 13 in x and from -4 to 14 in z, so this point, covered by
        // the first scan, must be forgotten.
        Assert.False(grid.Contains(new Vector3(-5, 0, -5)));
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(0, 0, 0), new Vector3(10, 0, 10), corners, out bool partial));
        Assert.False(partial);
        // The path ends on the requested point itself, not on the centre of the nearest cell.
        Assert.Equal(new Vector3(10, 0, 10), corners[^1]);

        // 80 * 80 = 6400 cells no longer fit the first capacity, so the same grid has to grow and
        // still plan across the whole new box.
        NavGrid.Scan(Vector3.Zero, new Vector3(40, 4, 40), 0.5f, 0.35f, 0.4f, 40f, grid);
        Assert.True(grid.Capacity >= 80 * 80);
        Assert.True(grid.FindPath(new Vector3(-15, 0, -15), new Vector3(15, 0, 15), corners, out partial));
        Assert.False(partial);
        Assert.Equal(new Vector3(15, 0, 15), corners[^1]);
    }
}
