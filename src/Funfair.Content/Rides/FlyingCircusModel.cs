using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The flying circus: a long arm turning in the visitors' plane at the top of its tower, a second arm at its end
/// turning the other way, and a round gondola for four spinning at the second arm's tip.
/// </summary>
public static class FlyingCircusModel
{
    /// <summary>
    /// The long arm's hub above the stand's foot; the long arm, from the hub to the second arm's pivot; the second
    /// arm, from its pivot to the gondola's; and how far the gondola reaches beyond its pivot along the second arm.
    /// </summary>
    public const float Hub = 9.2f, Arm1 = 3.6f, Arm2 = 2.6f, GondolaReach = 1.7f;

    // The tower stands behind the boarding deck, so the fenced yard is centred some way behind the root.
    const float TowerZ = 2.8f, Arm1Z = -1.2f, Arm2Z = -1.9f;
    /// <summary>The fenced yard's centre in the ride's frame; the park moves the root forward by as much.</summary>
    public static readonly Vector3 Yard = new(0, 0, 3.1f);
    static Vector2 Fence => new(ParkLayout.PlotNamed("FlyingCircus").Size.X * 0.5f - 0.4f, 5.5f);

    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("FlyingCircus");
        var teal = plot.Color;
        var plattform = RideKit.Pivot("plattform", root, Vector3.Zero);
        var staender = RideKit.Pivot("staender", plattform, new Vector3(0, 0, TowerZ));
        var arm1 = RideKit.Part("arm1", staender, new Vector3(0, Hub, Arm1Z), RideKit.Shape("FlyingCircus.Arm1", k => CircusArm(k, Arm1, 1.8f, teal, 0.46f)));
        RideKit.Lights(arm1, RideKit.Shape("FlyingCircus.Arm1Bulbs", k => RideKit.BulbRow(k, new Vector3(0, 1.2f, -0.3f), new Vector3(0, -Arm1 + 0.3f, -0.3f), 8, 0.1f, RideKit.BulbWarm)));
        var arm2 = RideKit.Part("arm2", arm1, new Vector3(0, -Arm1, Arm2Z), RideKit.Shape("FlyingCircus.Arm2", k => CircusArm(k, Arm2, 0.9f, RideKit.Marigold, 0.36f)));
        RideKit.Lights(arm2, RideKit.Shape("FlyingCircus.Arm2Bulbs", k => RideKit.BulbRow(k, new Vector3(0, 0.5f, -0.25f), new Vector3(0, -Arm2 + 0.3f, -0.25f), 5, 0.09f, RideKit.BulbWhite)));
        var gondel = RideKit.Part("gondel", arm2, new Vector3(0, -Arm2, 0), RideKit.Shape("FlyingCircus.Gondola", k => CircusGondola(k, teal)));
        RideKit.Lights(gondel, RideKit.Shape("FlyingCircus.GondolaBulbs", k => RideKit.BulbRing(k, -0.42f, 1.2f, 12, 0.08f, RideKit.BulbWarm)));

        RideKit.FencedStatic(root, "FlyingCircus.Static", Fence, 3f, k => CircusStatic(k, teal), fenceAt: Yard);
        RideKit.Solid(root, new Vector3(0, 1.0f, TowerZ + 0.6f), new Vector3(6.8f, 2.0f, 2.6f), "tower");
        RideKit.Solid(root, new Vector3(0, 0.45f, 0), new Vector3(4.2f, 0.9f, 3.2f), "deck");
        // The tower's legs and strut, so the camera stops at them rather than passing through.
        foreach (float x in new[] { -3.2f, 3.2f })
            RideKit.Strut(root, new Vector3(x, 0, TowerZ), new Vector3(0, Hub, TowerZ), 0.5f, "leg");
        RideKit.Strut(root, new Vector3(0, 0, TowerZ + 3.2f), new Vector3(0, Hub - 0.2f, TowerZ + 0.2f), 0.42f, "strut");
        RideKit.Pennant(root, "flag", new Vector3(0, Hub + 3.1f, TowerZ + 0.3f), teal, "FlyingCircus");
        root.AddComponent<RideFlyingCircus>();
    }

    /// <summary>An arm from its hub (the origin) down to <paramref name="length"/>, with a counterweight above the hub.</summary>
    static void CircusArm(MeshKit k, float length, float counter, Color colour, float thick)
    {
        k.Beam(new Vector3(0, counter, 0), new Vector3(0, -length - thick * 0.5f, 0), thick, colour);
        k.Box(new Vector3(0, counter, 0), new Vector3(thick * 2.2f, thick * 2.4f, thick * 1.4f), RideKit.DarkSteel);
        k.Rod(new Vector3(0, 0, -thick * 0.7f), new Vector3(0, 0, thick * 0.7f), thick * 1.2f, RideKit.Steel, 10);
        k.Beam(new Vector3(-thick * 0.5f, -0.2f, -thick * 0.52f), new Vector3(-thick * 0.5f, -length + 0.2f, -thick * 0.52f), 0.06f, RideKit.White);
        k.Beam(new Vector3(thick * 0.5f, -0.2f, -thick * 0.52f), new Vector3(thick * 0.5f, -length + 0.2f, -thick * 0.52f), 0.06f, RideKit.White);
        if (length > 3f)
            // The axle out to the second arm, in front of this one.
            k.Rod(new Vector3(0, -length, 0), new Vector3(0, -length, Arm2Z + 0.2f), 0.2f, RideKit.Steel, 8);
        else
            k.Rod(new Vector3(0, -length + 0.1f, 0), new Vector3(0, -length - 0.1f, 0), 0.3f, RideKit.Steel, 8);
    }

    /// <summary>A round car for four, hanging from the second arm's tip (the origin) and spinning about its own axis.</summary>
    static void CircusGondola(MeshKit k, Color teal)
    {
        k.Cylinder(new Vector3(0, -0.3f, 0), 0.28f, 0.3f, RideKit.DarkSteel, 8);
        k.Cylinder(new Vector3(0, -0.52f, 0), 1.15f, 0.22f, teal, 12);
        k.Cylinder(new Vector3(0, -0.4f, 0), 0.8f, 0.12f, RideKit.White, 12);
        k.Cylinder(new Vector3(0, -1.6f, 0), 0.16f, 1.1f, RideKit.Steel, 8);
        k.Cylinder(new Vector3(0, -1.7f, 0), 1.2f, 0.14f, RideKit.Marigold, 12);
        for (int i = 0; i < 4; i++)
        {
            float seat = (i * 90 + 45) * Maths.Deg2Rad, post = i * 90 * Maths.Deg2Rad;
            var q = Maths.FromEuler(0, i * 90 + 45, 0);
            var dir = new Vector3(MathF.Sin(seat), 0, MathF.Cos(seat));
            k.Box(dir * 0.72f + new Vector3(0, -1.38f, 0), new Vector3(0.62f, 0.12f, 0.5f), RideKit.Cream, q);
            k.Box(dir * 0.42f + new Vector3(0, -1.05f, 0), new Vector3(0.62f, 0.6f, 0.1f), teal, q);
            k.Box(dir * 1.05f + new Vector3(0, -1.12f, 0), new Vector3(0.55f, 0.06f, 0.06f), RideKit.Marigold, q);
            var p = new Vector3(MathF.Sin(post), 0, MathF.Cos(post)) * 1.1f;
            k.Beam(p + new Vector3(0, -1.58f, 0), p + new Vector3(0, -0.55f, 0), 0.07f, RideKit.White);
        }
    }

    static void CircusStatic(MeshKit k, Color teal)
    {
        float z = TowerZ, top = Hub;
        // Tower: two legs spread along the arms' plane and a strut behind, under a motor housing.
        foreach (float x in new[] { -3.2f, 3.2f })
        {
            k.Beam(new Vector3(0, top, z), new Vector3(x, 0, z), 0.5f, RideKit.White);
            k.Box(new Vector3(x, 0.15f, z), new Vector3(1.1f, 0.3f, 1.1f), Color.FromHex("#B0B4BA"));
        }
        k.Beam(new Vector3(0, top - 0.2f, z + 0.2f), new Vector3(0, 0, z + 3.2f), 0.42f, RideKit.White);
        k.Box(new Vector3(0, 0.15f, z + 3.2f), new Vector3(1.0f, 0.3f, 1.0f), Color.FromHex("#B0B4BA"));
        foreach (float y in new[] { 3f, 6f })
        {
            float w = 3.2f * (1 - y / top);
            k.Beam(new Vector3(-w, y, z), new Vector3(w, y, z), 0.24f, teal);
        }
        k.Box(new Vector3(0, top, z + 0.2f), new Vector3(1.3f, 1.3f, 1.4f), teal, Quaternion.Identity, RideKit.Marigold);
        k.Rod(new Vector3(0, top, z - 0.5f), new Vector3(0, top, z + Arm1Z), 0.3f, RideKit.Steel, 10);
        k.Cylinder(new Vector3(0, top + 0.65f, z + 0.3f), 0.05f, 2.4f, RideKit.DarkSteel, 6);
        // Boarding deck where the gondola comes to rest at the bottom, with steps.
        k.Box(new Vector3(0, 0.45f, 0), new Vector3(4.2f, 0.9f, 3.2f), RideKit.Planks, Quaternion.Identity, MeshKit.Shade(RideKit.Planks, 1.1f));
        k.Box(new Vector3(0, 0.3f, -1.9f), new Vector3(1.6f, 0.6f, 0.6f), RideKit.Planks);
        k.Box(new Vector3(0, 0.15f, -2.4f), new Vector3(1.6f, 0.3f, 0.5f), RideKit.Planks);
        foreach (float x in new[] { -2.05f, 2.05f })
            k.Beam(new Vector3(x, 1.5f, -1.55f), new Vector3(x, 1.5f, 1.55f), 0.08f, RideKit.Marigold);
        RideKit.PayBox(k, new Vector3(-3.6f, 0, -1.6f), teal);
    }
}
