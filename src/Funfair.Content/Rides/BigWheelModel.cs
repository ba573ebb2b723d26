using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The big wheel: the wheel faces the visitors and turns about its local Z on an A-frame stand; 24 gondolas hang
/// between its two rims from pivots set at their rim angles.
/// </summary>
public static class BigWheelModel
{
    /// <summary>Height of the wheel's hub above the ride's root, and the radius of the circle the gondolas' pivots sit on.</summary>
    public const float Hub = 13.4f, Radius = 10.5f;
    public const int Gondolas = 24;
    // Half the depth between the two rims the gondolas hang between.
    const float RimHalf = 1.15f;
    // The fence stays clear of the ticket booth east of the plot; its wide gate is where level 1 boards the wheel.
    static readonly Vector2 Fence = new(12.0f, ParkLayout.PlotNamed("BigWheel").Size.Y * 0.5f - 0.4f);
    const float Gate = 4.4f;

    /// <summary>The rim angle of gondola pivot <paramref name="index"/> (0-based), degrees about the wheel's Z.</summary>
    public static float ArmAngle(int index) => index * 360f / Gondolas;

    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("BigWheel");
        var red = plot.Color;
        var plattform = RideKit.Pivot("plattform", root, Vector3.Zero);
        var staender = RideKit.Pivot("staender", plattform, Vector3.Zero);
        var wheel = RideKit.Part("rad_main", staender, new Vector3(0, Hub, 0), RideKit.Shape("BigWheel.Wheel", k => WheelMesh(k, red)));
        RideKit.Lights(wheel, RideKit.Shape("BigWheel.WheelBulbs", WheelBulbs));

        Color[] colours = [red, RideKit.Marigold, RideKit.Blue, RideKit.Green];
        for (int i = 0; i < Gondolas; i++)
        {
            float angle = ArmAngle(i);
            var rim = Vector3.Transform(new Vector3(0, Radius, 0), Maths.FromEuler(0, 0, angle));
            var arm = RideKit.Pivot($"rad_arm_{i + 1:00}", wheel, rim, new Vector3(0, 0, angle));
            var colour = colours[i % colours.Length];
            // Counter-turned by its arm's angle, so at rest it hangs level; the wheel's turn is taken off as it goes.
            RideKit.Part("gondel_color1", arm, Vector3.Zero,
                RideKit.Shape($"BigWheel.Gondola.{i % colours.Length}", k => WheelGondola(k, colour)), new Vector3(0, 0, -angle));
        }

        RideKit.FencedStatic(root, "BigWheel.Static", Fence, Gate, k =>
        {
            WheelStand(k, red);
        });
        RideKit.Solid(root, new Vector3(0, 0.6f, 0), new Vector3(4.6f, 1.2f, 3.6f), "deck");
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                RideKit.Solid(root, new Vector3(sx * 6f, 0.8f, sz * 3.3f), new Vector3(1.3f, 1.6f, 1.3f), "foot");
        // The A-frame's legs, so the camera stops at them rather than passing through.
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                RideKit.Strut(root, new Vector3(sx * 6f, 0, sz * 3.3f), new Vector3(0, Hub + 0.2f, sz * 1.95f), 0.5f, "leg");
        root.AddComponent<RideRiesenrad>();
        BigWheelRide.Install(root);
    }

    static void WheelMesh(MeshKit k, Color red)
    {
        // Hub and its caps.
        k.Rod(new Vector3(0, 0, -1.6f), new Vector3(0, 0, 1.6f), 0.75f, RideKit.Steel, 12);
        foreach (float s in new[] { -1f, 1f })
            k.Rod(new Vector3(0, 0, s * 1.6f), new Vector3(0, 0, s * 1.72f), 1.05f, s < 0 ? RideKit.Marigold : red, 12);
        float inner = Radius - 1.3f;
        foreach (float s in new[] { -1f, 1f })
        {
            float z = s * RimHalf;
            for (int i = 0; i < Gondolas; i++)
            {
                Vector3 At(float radius, float step) =>
                    Vector3.Transform(new Vector3(0, radius, z), Maths.FromEuler(0, 0, (i + step) * 360f / Gondolas));
                k.Beam(At(Radius, 0), At(Radius, 1), 0.24f, red);
                k.Beam(At(inner, 0), At(inner, 1), 0.16f, RideKit.White);
                // Lattice between the two rings.
                k.Beam(At(Radius, 0), At(inner, 1), 0.1f, RideKit.White);
                // Spokes from the hub's end to the inner ring.
                var hubEnd = Vector3.Transform(new Vector3(0, 0.7f, s * 1.55f), Maths.FromEuler(0, 0, (i + 0.5f) * 360f / Gondolas));
                k.Beam(hubEnd, At(inner, 0.5f), 0.08f, RideKit.Steel);
            }
        }
        // The axles the gondolas hang from, across both rims.
        for (int i = 0; i < Gondolas; i++)
        {
            var q = Maths.FromEuler(0, 0, ArmAngle(i));
            k.Beam(Vector3.Transform(new Vector3(0, Radius, -RimHalf - 0.1f), q), Vector3.Transform(new Vector3(0, Radius, RimHalf + 0.1f), q), 0.12f, RideKit.DarkSteel);
        }
    }

    static void WheelBulbs(MeshKit k)
    {
        float front = -RimHalf - 0.15f;
        for (int i = 0; i < Gondolas * 2; i++)
        {
            var q = Maths.FromEuler(0, 0, (i + 0.5f) * 180f / Gondolas);
            k.Ball(Vector3.Transform(new Vector3(0, Radius + 0.05f, front), q), 0.11f, i % 2 == 0 ? RideKit.BulbWarm : RideKit.BulbWhite);
        }
        for (int i = 0; i < Gondolas; i++)
        {
            var q = Maths.FromEuler(0, 0, (i + 0.5f) * 360f / Gondolas);
            if (i % 2 == 0) k.Ball(Vector3.Transform(new Vector3(0, Radius, RimHalf + 0.15f), q), 0.11f, RideKit.BulbWarm);
            if (i % 4 != 0) continue;
            // Every fourth spoke carries a string of bulbs from the hub to the inner ring.
            for (int b = 1; b <= 4; b++)
                k.Ball(Vector3.Transform(new Vector3(0, 0.7f + (Radius - 2f) * b / 4f, -1.55f + (1.55f - RimHalf) * b / 4f - 0.1f), q), 0.09f,
                    b % 2 == 0 ? RideKit.BulbWhite : Color.FromHex("#FF8A80"));
        }
        RideKit.BulbRow(k, new Vector3(-0.6f, 0, -1.8f), new Vector3(0.6f, 0, -1.8f), 3, 0.12f, RideKit.BulbWhite);
        RideKit.BulbRow(k, new Vector3(0, -0.6f, -1.8f), new Vector3(0, 0.6f, -1.8f), 3, 0.12f, RideKit.BulbWhite);
    }

    /// <summary>A gondola hanging from its pivot (the origin): hanger, roof, open window band and a painted body.</summary>
    static void WheelGondola(MeshKit k, Color colour)
    {
        k.Rod(new Vector3(0, 0, -0.55f), new Vector3(0, 0, 0.55f), 0.14f, RideKit.Steel, 6);
        k.Beam(new Vector3(0, 0, 0), new Vector3(0, -0.5f, 0), 0.1f, RideKit.DarkSteel);
        k.Box(new Vector3(0, -0.62f, 0), new Vector3(1.8f, 0.14f, 1.55f), colour, Quaternion.Identity, RideKit.White);
        foreach (float x in new[] { -0.8f, 0.8f })
            foreach (float z in new[] { -0.68f, 0.68f })
                k.Beam(new Vector3(x, -0.68f, z), new Vector3(x, -1.4f, z), 0.07f, RideKit.White);
        k.Box(new Vector3(0, -1.85f, 0), new Vector3(1.7f, 0.92f, 1.45f), colour);
        k.Box(new Vector3(0, -1.42f, 0), new Vector3(1.74f, 0.08f, 1.49f), RideKit.White);
        // Benches along both sides, seen through the window band.
        foreach (float x in new[] { -0.55f, 0.55f })
            k.Box(new Vector3(x, -1.3f, 0), new Vector3(0.4f, 0.15f, 1.2f), RideKit.Cream);
    }

    static void WheelStand(MeshKit k, Color red)
    {
        float top = Hub + 0.2f;
        foreach (float s in new[] { -1f, 1f })
        {
            var apex = new Vector3(0, top, s * 1.95f);
            var footL = new Vector3(-6f, 0, s * 3.3f);
            var footR = new Vector3(6f, 0, s * 3.3f);
            k.Beam(apex, footL, 0.5f, RideKit.White);
            k.Beam(apex, footR, 0.5f, RideKit.White);
            foreach (float y in new[] { 4.2f, 8.6f })
            {
                float t = y / top;
                k.Beam(Vector3.Lerp(footL, apex, t), Vector3.Lerp(footR, apex, t), 0.26f, red);
            }
            k.Box(apex, new Vector3(1.1f, 1.1f, 0.8f), RideKit.DarkSteel);
            foreach (var foot in new[] { footL, footR })
                k.Box(foot + new Vector3(0, 0.15f, 0), new Vector3(1.2f, 0.3f, 1.2f), Color.FromHex("#B0B4BA"));
        }
        // Sills joining the feet front to back, below anything the gondolas reach.
        foreach (float x in new[] { -6f, 6f })
            k.Beam(new Vector3(x, 0.25f, -3.3f), new Vector3(x, 0.25f, 3.3f), 0.3f, red);
        k.Rod(new Vector3(0, Hub, -2.25f), new Vector3(0, Hub, 2.25f), 0.36f, RideKit.DarkSteel, 10);

        // Boarding deck under the lowest gondola, with steps up from the gate.
        k.Box(new Vector3(0, 0.2f, 0), new Vector3(4.6f, 0.4f, 3.6f), RideKit.Planks, Quaternion.Identity, MeshKit.Shade(RideKit.Planks, 1.1f));
        k.Box(new Vector3(0, 0.13f, -2.15f), new Vector3(2.4f, 0.26f, 0.7f), RideKit.Planks);
        foreach (float x in new[] { -2.25f, 2.25f })
        {
            k.Beam(new Vector3(x, 0.4f, -1.7f), new Vector3(x, 1.4f, -1.7f), 0.08f, RideKit.Marigold);
            k.Beam(new Vector3(x, 0.4f, 1.7f), new Vector3(x, 1.4f, 1.7f), 0.08f, RideKit.Marigold);
            k.Beam(new Vector3(x, 1.4f, -1.75f), new Vector3(x, 1.4f, 1.75f), 0.08f, RideKit.Marigold);
        }
        // Operator's cabin beside the deck.
        k.Block(3.9f, -2.6f, new Vector3(1.6f, 2.3f, 1.5f), RideKit.Cream);
        k.Box(new Vector3(3.9f, 1.55f, -3.36f), new Vector3(1.2f, 0.7f, 0.04f), RideKit.Glass);
        k.Box(new Vector3(3.9f, 2.4f, -2.6f), new Vector3(1.9f, 0.16f, 1.8f), red);
        // A path from the gate to the steps.
        k.Box(new Vector3(0, 0.02f, -5.1f), new Vector3(2.6f, 0.04f, 4.6f), Color.FromHex("#E8E1D0"));
    }
}
