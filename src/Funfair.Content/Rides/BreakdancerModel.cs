using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The breakdancer on the east side of the avenue.</summary>
public static class BreakdancerModel
{
    /// <summary>Cross centres' distance from the turntable's axis, the crosses' arm length, and their height on it.</summary>
    public const float CrossRadius = 3.9f, Arm = 1.6f, CrossHeight = 3.2f;

    /// <summary>
    /// A turntable with a canopied centre tower and four girders, each carrying a cross whose four gondolas hang from
    /// its arm tips on rods and spin about them, seats facing out from the cross.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("Breakdancer");
        var main = plot.Color;
        const float baseRadius = 6.9f, baseTop = 0.35f, floorRadius = 6.7f;
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);

        RideKit.FencedStatic(root, "BreakdancerStatic", half, 3f, k =>
        {
            k.Cylinder(Vector3.Zero, baseRadius, baseTop, RideKit.DarkSteel, 16);
            k.Cylinder(new Vector3(0, baseTop - 0.08f, 0), baseRadius + 0.05f, 0.08f, RideKit.Yellow, 16);
            RideKit.DeckSteps(k, -baseRadius, -half.Y, baseTop, 2.6f, main, RideKit.Stone);
            RideKit.PayBox(k, new Vector3(-half.X + 1.0f, 0, -half.Y + 1.0f), main);
        });
        RideKit.Solid(root, new Vector3(0, 0.6f, 0), new Vector3(9.6f, 1.2f, 9.6f));

        var plattform = RideKit.Pivot("plattform_typ_01a", root, Vector3.Zero);
        var tellerNull = RideKit.Pivot("teller_null", plattform, new Vector3(0, baseTop, 0));
        var teller = RideKit.Part("teller", tellerNull, Vector3.Zero, RideKit.Shape("BreakdancerTeller", k =>
        {
            RideKit.Turntable(k, floorRadius, 0.18f, main, RideKit.White);
            k.Cylinder(new Vector3(0, 0.18f, 0), 0.95f, 4.1f, RideKit.White, 12);
            k.Cylinder(new Vector3(0, 1.2f, 0), 1.0f, 0.3f, main, 12);
            k.Cylinder(new Vector3(0, 4.2f, 0), 2.4f, 1.3f, main, 12, 0.35f);
            k.Cylinder(new Vector3(0, 4.05f, 0), 2.45f, 0.22f, RideKit.Yellow, 12);
            k.Cylinder(new Vector3(0, 5.45f, 0), 0.08f, 1.0f, RideKit.Steel, 6);
            k.Ball(new Vector3(0, 6.5f, 0), 0.28f, RideKit.Yellow);
            for (int c = 0; c < 4; c++)
            {
                var d = RideKit.Dir(45 + 90 * c);
                k.Beam(d * 0.8f + new Vector3(0, CrossHeight + 0.5f, 0),
                    d * (CrossRadius + 0.35f) + new Vector3(0, CrossHeight + 0.5f, 0), 0.45f, 0.4f, main);
                k.Beam(d * 0.9f + new Vector3(0, 1.5f, 0), d * (CrossRadius * 0.7f) + new Vector3(0, CrossHeight + 0.35f, 0), 0.14f, 0.14f, RideKit.Steel);
            }
        }));
        RideKit.Lights(teller, RideKit.Shape("BreakdancerTellerBulbs", k =>
        {
            RideKit.BulbRing(k, 4.1f, 2.5f, 16, 0.09f, RideKit.BulbWarm);
            RideKit.BulbRing(k, 0.22f, floorRadius - 0.15f, 24, 0.08f, RideKit.BulbWhite);
            for (int c = 0; c < 4; c++)
            {
                var d = RideKit.Dir(45 + 90 * c);
                var side = new Vector3(d.Z, 0, -d.X) * 0.24f;
                RideKit.BulbRow(k, d * 1.2f + side + new Vector3(0, CrossHeight + 0.55f, 0),
                    d * (CrossRadius - 0.2f) + side + new Vector3(0, CrossHeight + 0.55f, 0), 5, 0.07f, RideKit.BulbWarm);
            }
        }));

        var crossMesh = RideKit.Shape("BreakdancerCross", k =>
        {
            k.Cylinder(new Vector3(0, -0.35f, 0), 0.38f, 0.85f, RideKit.DarkSteel, 10);
            k.Cylinder(new Vector3(0, -0.45f, 0), 0.25f, 0.1f, RideKit.Yellow, 10);
            for (int g = 0; g < 4; g++)
            {
                var d = RideKit.Dir(90 * g);
                k.Beam(d * 0.2f, d * (Arm + 0.12f), 0.24f, 0.22f, RideKit.White);
                k.Cylinder(d * Arm + new Vector3(0, -0.08f, 0), 0.16f, 0.22f, main, 8);
            }
        });
        var crossBulbs = RideKit.Shape("BreakdancerCrossBulbs", k =>
        {
            for (int g = 0; g < 4; g++)
                RideKit.BulbRow(k, RideKit.Dir(90 * g) * 0.5f + new Vector3(0, 0.14f, 0), RideKit.Dir(90 * g) * (Arm - 0.25f) + new Vector3(0, 0.14f, 0), 3, 0.07f, RideKit.BulbWhite);
        });
        var gondola = RideKit.Shape("BreakdancerGondola", k => Seat(k, main, CrossHeight - 0.18f));
        string[] crosses = ["kreuz_01", "kreuz_02", "kreuz_03", "kreuz_04"];
        for (int c = 0; c < 4; c++)
        {
            var cross = RideKit.Part(crosses[c], teller, RideKit.Dir(45 + 90 * c) * CrossRadius + new Vector3(0, CrossHeight, 0), crossMesh);
            RideKit.Lights(cross, crossBulbs);
            for (int g = 0; g < 4; g++)
                // The yaw is the swing's start angle: each seat looks out along its arm.
                RideKit.Part($"gondel{g + 1}", cross, RideKit.Dir(90 * g) * Arm, gondola, new Vector3(0, 90 * g, 0));
        }
        root.AddComponent<RideBreakdancer>();
    }

    /// <summary>A two-seat tub hanging on a rod from its pivot, riders looking along +Z, its floor just above the turntable.</summary>
    static void Seat(MeshKit k, Color main, float drop)
    {
        float bottom = -drop + 0.38f;
        k.Cylinder(new Vector3(0, -1.5f, -0.05f), 0.07f, 1.5f, RideKit.Steel, 6);
        k.Ball(Vector3.Zero, 0.17f, RideKit.DarkSteel);
        k.Box(new Vector3(0, bottom + 0.22f, 0.35f), new Vector3(1.3f, 0.45f, 1.0f), main);
        k.Box(new Vector3(0, bottom + 0.47f, 0.25f), new Vector3(1.15f, 0.06f, 0.6f), RideKit.Cushion);
        k.Box(new Vector3(0, bottom + 0.85f, -0.05f), new Vector3(1.3f, 0.8f, 0.2f), main, Quaternion.Identity, RideKit.Yellow);
        k.Box(new Vector3(0, bottom + 0.85f, 0.06f), new Vector3(1.1f, 0.6f, 0.04f), RideKit.Cushion);
        foreach (float x in new[] { -0.62f, 0.62f })
            k.Box(new Vector3(x, bottom + 0.6f, 0.3f), new Vector3(0.08f, 0.3f, 0.8f), RideKit.White);
        k.Box(new Vector3(0, bottom + 0.55f, 0.8f), new Vector3(1.3f, 0.2f, 0.1f), RideKit.White);
        k.Box(new Vector3(0, bottom + 0.85f, 0.62f), new Vector3(1.1f, 0.07f, 0.07f), RideKit.Yellow);
        k.Box(new Vector3(0, -1.45f, -0.05f), new Vector3(0.5f, 0.12f, 0.12f), RideKit.Steel);
    }
}
