/*
 * Plays level one headlessly and checks the park scenery that runs by itself: the beacon and
 * operator set off from the top of the free-fall tower, the countdown board, and the fish in the
 * lake. Every test starts its own runtime, loads the level through the play-through session and
 * then advances in fixed steps of a sixtieth of a second, so the result doesn't depend on the
 * speed of the machine. Parts are looked up in the running scene by component type or by object
 * name, and the lookups by name need those names to stay as they are.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Content.Tests.Levels;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Park;

/// <summary>The free-fall tower's beacon, operator and countdown board, and the fish in the lake, as the park holds them.</summary>
public sealed class ParkShowTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Single throws unless exactly one transform carries the name, so a duplicate fails the test
    /// as surely as a missing object does.
    /// </summary>
    static T Named<T>(string name) where T : class =>
        SceneObject.FindAll<Transform>().Single(t => t.SceneObject.Name == name).SceneObject.GetComponent<T>()!;

    [Fact]
    public void The_gondola_reaching_the_top_starts_the_gate_beacon_and_turns_the_operator_to_the_visitors()
    {
        using var rt = HeadlessRuntime.Start();
        PlayThroughTests.Session.StartLevel(rt, 1);
        var light = SceneObject.FindFirst<PointLight21>()!;
        var sensor = SceneObject.FindAll<Transform>().Single(t => t.SceneObject.Name == "FreeFallSensor");
        var rotor = light.toActivate!.Transform;
        var op = light.character!.Transform;
        Assert.Equal("FreeFallOperator", op.SceneObject.Name);

        // At the start the gondola is still on its first climb: the beacon stands still and the operator watches the mast.
        Assert.False(light.triggerIn);
        Assert.False(light.anim!.Enabled);
        Assert.InRange(op.EulerAngles.Y, -1f, 1f);
        // The angle is read before one step and compared after it, which shows that the rotor is
        // idle and not merely at a given angle.
        float still = rotor.LocalEulerAngles.Y;
        rt.Step(Frame);
        Assert.Equal(still, rotor.LocalEulerAngles.Y);
        Assert.True(rt.RunUntil(() => light.triggerIn, 8f, Frame), "the gondola never came into the volume at the top");
        Assert.True(sensor.Position.Y > 28f, $"set off with the gondola at {sensor.Position.Y} m");
        Assert.True(light.anim!.Enabled);
        float before = rotor.LocalEulerAngles.Y;
        rt.Run(0.2f, Frame);
        Assert.NotEqual(before, rotor.LocalEulerAngles.Y);
        // Four seconds leave the operator time to finish turning; the angle is then compared
        // rounded to whole degrees.
        rt.Run(4f, Frame);
        Assert.Equal(185f, op.EulerAngles.Y, 0);
    }

    [Fact]
    public void Each_fall_to_the_bottom_plays_the_countdown_board_frame_by_frame_over_its_screen()
    {
        using var rt = HeadlessRuntime.Start();
        PlayThroughTests.Session.StartLevel(rt, 1);
        var player = SceneObject.FindFirst<AnimationPlayer>()!;
        var screen = player.obj!.Transform.Find("Screen")!;
        string[] frames = ["Idle", "Three", "Two", "One", "Drop"];
        var sprites = frames.Select(f => screen.Find(f)!.SceneObject).ToArray();
        // The frames lie on the screen; each one shown is drawn over it.
        Assert.Equal(0, screen.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder);
        foreach (var s in sprites)
        {
            Assert.NotNull(s.GetComponent<MeshSortingOrder>());
            Assert.Equal(screen.Position, s.Transform.Position);
        }

        // Watch two rides of the gondola: the shown frame, each time it changes.
        var seen = new List<string>();
        // Runs parallel to seen: since[i] is the time at which seen[i] came up. Times are taken
        // before t advances, a constant offset that cancels out in the differences below.
        var since = new List<float>();
        float t = 0;
        for (; t < 17f; t += Frame)
        {
            rt.Step(Frame);
            var on = sprites.Where(s => s.ActiveSelf).Select(s => s.Name).ToArray();
            Assert.True(on.Length == 1, $"frames shown at once: {string.Join(", ", on)}");
            Assert.Equal(1000, sprites.Single(s => s.ActiveSelf).GetComponent<SpriteRenderer>()!.SortingOrder);
            // Only a change is recorded, so Idle, Idle, Three, Three gives two entries. The check
            // for a single active frame above is what makes on[0] the shown one.
            if (seen.Count == 0 || seen[^1] != on[0]) { seen.Add(on[0]); since.Add(t); }
        }
        var order = string.Join(" ", seen);
        Assert.True(order.Contains("Idle Three Two One Drop Idle Three Two One Drop Idle"), order);
        // Each count shows for its step; the next run starts one ride of the gondola later.
        int first = seen.IndexOf("Three");
        for (int i = first; i < first + 3; i++) Assert.Equal(ParkShow.CountStep, since[i + 1] - since[i], 1);
        Assert.Equal(ParkShow.DropShown, since[first + 4] - since[first + 3], 1);
        Assert.InRange(since[first + 5] - since[first], 5.5f, 7f);
    }

    [Fact]
    public void The_lake_fish_swim_under_the_ripples_drawn_before_the_water_surface()
    {
        using var rt = HeadlessRuntime.Start();
        PlayThroughTests.Session.StartLevel(rt, 1);
        var school = SceneObject.FindFirst<Obscured>()!;
        var fish = school.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(6, fish.Length);
        var start = fish.Select(f => f.Transform.Position).ToArray();
        rt.Run(1f, Frame);
        var ripples = Named<MeshRenderer>("LakeSurface").SharedMaterial!;
        Assert.True(ripples.Transparent && ripples.RenderQueue == Material.TransparentQueue);
        var lake = new Vector2(0, 82);
        for (int i = 0; i < fish.Length; i++)
        {
            var own = fish[i].SharedMaterial!;
            Assert.Equal(2002, own.RenderQueue);
            Assert.True(own.Transparent);
            // A count of one means that the fish matches only itself, so no two fish share a
            // material.
            Assert.Equal(1, fish.Count(f => ReferenceEquals(f.SharedMaterial, own)));
            var p = fish[i].Transform.Position;
            Assert.True(Vector3.Distance(start[i], p) > 0.3f, $"{fish[i].SceneObject.Name} did not move");
            // Inside the lake, on its surface.
            var d = (new Vector2(p.X, p.Z) - lake) / new Vector2(24, 16);
            // Dividing by 24 and 16 turns the lake's ellipse into a unit circle. A fish 12 m off
            // in x and 8 m in z lands at (0.5, 0.5), length 0.71, and passes; one 15 m off in z
            // alone gives 0.94 and fails.
            Assert.True(d.Length() < 0.9f, $"{fish[i].SceneObject.Name} at {p} is out of the lake");
            Assert.InRange(p.Y, 0.07f, 0.15f);
        }
    }
}
