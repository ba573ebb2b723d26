/*
 * Pins down the conventions of Transform and Maths: which way positive angles turn, the order in
 * which Euler angles are applied, and what reparenting and LookAt keep. The scene tests start a
 * HeadlessRuntime before they create objects, then compare world vectors through Near. Rotations
 * are compared by the dot product of their quaternions.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Passes when the two points are less than the tolerance apart, since rotation maths in floats
    /// rarely gives exact values.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90, 1, 0)]     // a positive y turns forward towards right
    [InlineData(-90, -1, 0)]
    [InlineData(180, 0, -1)]
    public void Yaw_turns_forward_towards_right(float y, float fx, float fz)
    {
        using var rt = HeadlessRuntime.Start();
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(0, y, 0);
        Near(new Vector3(fx, 0, fz), o.Transform.Forward);
    }

    [Fact]
    public void Pitch_tips_forward_down_and_roll_tips_up_towards_left()
    {
        using var rt = HeadlessRuntime.Start();
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // 90 degrees about x takes forward from +Z to -Y.
        Near(-Vector3.UnitY, o.Transform.Forward);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(-Vector3.UnitX, o.Transform.Up);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, -120)]
    [InlineData(80, 359, 1)]
    [InlineData(89.9, 45, 45)]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 200, 0)]
    [InlineData(30, -90, 180)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = Maths.FromEuler(new Vector3(x, y, z));
        var back = Maths.ToEuler(q);
        // Angles may come back different from the ones put in, -45 as 315 for instance, so only
        // the range is checked here and the rotation itself below.
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        var q2 = Maths.FromEuler(back);
        // q and -q are the same rotation, so it is the absolute dot product that must be near 1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{(x, y, z)} came back as {back}");
        // Applied in the documented order: z about forward, then x about right, then y about up.
        var composed = Maths.AngleAxis(y, Vector3.UnitY) * Maths.AngleAxis(x, Vector3.UnitX) * Maths.AngleAxis(z, Vector3.UnitZ);
        Assert.True(MathF.Abs(Quaternion.Dot(q, composed)) > 0.99999f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_lookups_find_children()
    {
        using var rt = HeadlessRuntime.Start();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("b", a);
        var c = new SceneObject("c", b);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The scale of 2 makes (0, 0, 1) into (0, 0, 2), the yaw of 90 turns that to (2, 0, 0),
        // and the position of a adds 10 on x.
        Near(new Vector3(12, 0, 0), c.Transform.Position);

        var world = c.Transform.Position;
        var rot = c.Transform.Rotation;
        c.Transform.SetParent(null);
        Near(world, c.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, c.Transform.Rotation)) > 0.9999f);
        // With no parent left, the object must carry the scale of 2 it used to inherit from a, or
        // its world size would change.
        Near(new Vector3(2, 2, 2), c.Transform.LocalScale);

        c.Transform.SetParent(b.Transform);
        Near(world, c.Transform.Position);
        Assert.Same(c.Transform, a.Transform.Find("b/c"));
        Assert.Same(b.Transform, a.Transform.GetChild(0));
        Assert.Null(a.Transform.Find("b/x"));
        Assert.Same(a.Transform, c.Transform.Root);
        Near(world, a.Transform.TransformPoint(a.Transform.InverseTransformPoint(world)));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates_in_hierarchy()
    {
        using var rt = HeadlessRuntime.Start();
        var off = new SceneObject("off");
        off.SetActive(false);
        var p = new SceneObject("p").AddComponent<Probe>();
        p.Transform.SetParent(off.Transform);
        Assert.False(p.SceneObject.ActiveInHierarchy);
        // Moving under the inactive parent sends disable at once, with no frame run, so start and
        // update are absent.
        Assert.Equal(["create", "enable", "disable"], p.Journal);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var rt = HeadlessRuntime.Start();
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        // A target at the object's own position gives no direction, so the rotation from the last
        // call stays.
        o.Transform.LookAt(o.Transform.Position);
        Near(-Vector3.UnitX, o.Transform.Forward);
    }
}
