/*
 * Runs sphere casts and overlap checks against small scenes of axis-aligned boxes whose answers
 * can be worked out by hand. A test starts a headless runtime, places colliders inside Build,
 * steps once and then queries the static Physics class. Post makes the solid boxes and returns
 * their colliders, so that hits and filters can be compared by reference. Ground and TriggerBox
 * come from the shared fixture.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using static Funfair.Engine.Tests.Physics.PhysicsFixture;

namespace Funfair.Engine.Tests.Physics;

// The test folders' namespaces hide the engine's classes of the same name.
using Physics = Funfair.Engine.Physics;

public class SphereCastTests
{
    /// <summary>
    /// The size is the full extent, centred on the position: a box at z 10 with depth 1 has its
    /// near face at z 9.5.
    /// </summary>
    static Collider Post(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void A_sphere_stops_where_it_first_touches_and_sees_what_a_ray_slips_past()
    {
        using var rt = HeadlessRuntime.Start();
        Collider wall = null!, pole = null!;
        rt.Build(() =>
        {
            wall = Post("Wall", new Vector3(0, 1, 10), new Vector3(6, 2, 1));
            // A thin pole just beside the line from the origin.
            pole = Post("Pole", new Vector3(0.35f, 1, 5), new Vector3(0.1f, 2, 0.1f));
        });
        rt.Step();
        var from = new Vector3(0, 1, 0);
        // The pole spans x 0.30 to 0.40, so a ray along x 0 misses it and reaches the wall, while
        // a sphere of radius 0.5 overlaps it by 0.2.
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, out var ray, 20f));
        Assert.Same(wall, ray.Collider);

        // The direction has length 3 on purpose: the distance expected below is still in world
        // units, so the length must not scale it.
        Assert.True(Physics.SphereCast(from, 0.5f, Vector3.UnitZ * 3f, out var hit, 20f));
        Assert.Same(pole, hit.Collider);
        // The centre stops where the sphere's edge meets the pole's corner: sqrt(0.5² - 0.3²) short of its near face.
        Assert.Equal(4.95f - 0.4f, hit.Distance, 2);
        Assert.Equal(4.95f, hit.Point.Z, 2);

        // Leaving the pole out, the wall: its face 9.5 m away, less the radius, with the normal towards the caster.
        Assert.True(Physics.SphereCast(from, 0.5f, Vector3.UnitZ, out hit, 20f, c => c != pole));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(9f, hit.Distance, 2);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.99f, $"normal {hit.Normal}");

        // Too short, or pointing away: nothing.
        Assert.False(Physics.SphereCast(from, 0.5f, Vector3.UnitZ, out _, 4f));
        Assert.False(Physics.SphereCast(from, 0.5f, -Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void A_sphere_cast_passes_out_of_what_it_starts_in_and_through_triggers()
    {
        using var rt = HeadlessRuntime.Start();
        Collider far = null!;
        rt.Build(() =>
        {
            // This box encloses the start of the cast, spanning z -1 to 1, and must not count as a
            // hit.
            Post("Around", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
            TriggerBox("Zone", new Vector3(0, 1, 4), new Vector3(3, 3, 1));
            far = Post("Far", new Vector3(0, 1, 8), new Vector3(2, 2, 1));
        });
        rt.Step();
        Assert.True(Physics.SphereCast(new Vector3(0, 1, 0), 0.3f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(far, hit.Collider);
        // The far box's near face is at 7.5, and taking off the radius of 0.3 leaves 7.2.
        Assert.Equal(7.2f, hit.Distance, 2);
    }

    [Theory]
    [InlineData(0f, 1f, 2.4f, 0.5f, true)]    // touching the box's face
    [InlineData(0f, 1f, 2.6f, 0.5f, false)]   // just clear of it
    [InlineData(0f, 1f, 2f, 0.05f, true)]     // a point inside
    [InlineData(0f, -0.6f, 5f, 0.5f, true)]   // in the ground
    [InlineData(0f, 3.6f, 0f, 0.5f, false)]   // over the box
    public void CheckSphere_tells_whether_a_sphere_overlaps_a_collider(float x, float y, float z, float radius, bool expected)
    {
        using var rt = HeadlessRuntime.Start();
        rt.Build(() =>
        {
            Ground(-0.5f);
            // The box spans y -1 to 3 and z -2 to 2. A radius of 0.5 at z 2.4 reaches in to 1.9
            // and overlaps, at z 2.6 it stops at 2.1, and from y 3.6 it reaches down to 3.1. The
            // row at z 5 is 3 m from the box, so its overlap has to come from the ground.
            Post("Box", new Vector3(0, 1, 0), new Vector3(4, 4, 4));
        });
        rt.Step();
        Assert.Equal(expected, Physics.CheckSphere(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void CheckSphere_leaves_out_triggers_and_what_the_filter_refuses()
    {
        using var rt = HeadlessRuntime.Start();
        Collider box = null!;
        rt.Build(() =>
        {
            box = Post("Box", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
            TriggerBox("Zone", new Vector3(5, 1, 0), new Vector3(3, 3, 3));
        });
        rt.Step();
        Assert.True(Physics.CheckSphere(new Vector3(0, 1, 0), 0.2f));
        // The filter returns false for a collider to be ignored, and here that leaves nothing to
        // overlap.
        Assert.False(Physics.CheckSphere(new Vector3(0, 1, 0), 0.2f, c => c != box));
        Assert.False(Physics.CheckSphere(new Vector3(5, 1, 0), 0.2f));
    }

    [Fact]
    public void Sphere_casts_and_checks_allocate_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        Collider wall = null!;
        rt.Build(() => { Ground(); wall = Post("Wall", new Vector3(0, 1, 10), new Vector3(6, 2, 1)); });
        rt.Step();
        // Made once outside the measured code, because creating the delegate there would itself
        // allocate.
        Func<Collider, bool> notWall = c => c != wall;
        var from = new Vector3(0, 1, 0);
        // These first calls take any one-time cost, such as compiling the methods, out of the
        // measurement.
        Physics.SphereCast(from, 0.3f, Vector3.UnitZ, out _, 20f, notWall);
        Physics.SphereCast(from, 0.3f, Vector3.UnitZ, out _, 20f);
        Physics.CheckSphere(from + new Vector3(0, 0, 9.5f), 0.3f);
        Assert.Equal(0, HeadlessRuntime.LeastAllocated(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                Physics.SphereCast(from, 0.3f, Vector3.UnitZ, out _, 20f, notWall);
                Physics.SphereCast(from, 0.3f, Vector3.UnitZ, out _, 20f);
                Physics.CheckSphere(from + new Vector3(0, 0, 9.5f), 0.3f);
            }
        }));
    }
}
