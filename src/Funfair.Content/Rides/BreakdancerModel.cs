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
        const float floorRadius = 6.7f;
        var tellerNull = CrossRideKit.Build(root, plot, new("BreakdancerStatic", "plattform_typ_01a", 6.9f, RideKit.Yellow, 1.0f, 9.6f));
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
            CrossRideKit.TellerBulbs(k, 4.1f, 2.5f, 16, floorRadius, CrossHeight + 0.55f, 1.2f, CrossRadius - 0.2f, 0.24f)));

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
        foreach (var cross in CrossRideKit.Crosses(teller, crosses, CrossRadius, CrossHeight, crossMesh, crossBulbs))
            for (int g = 0; g < 4; g++)
                // The yaw is the swing's start angle: each seat looks out along its arm.
                RideKit.Part($"gondel{g + 1}", cross, RideKit.Dir(90 * g) * Arm, gondola, new Vector3(0, 90 * g, 0));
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
