using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The booster on the east side of the avenue.</summary>
public static class BoosterModel
{
    public const float CrossRadius = 3.5f, Arm = 1.4f, CrossHeight = 2.0f;

    /// <summary>
    /// The breakdancer's tumbling cousin: each cross carries four arms, and at each arm's end a pod rolls about the
    /// arm's own axis (the axle pivot "gondel_achse" looks out along the arm), its riders facing outwards.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("Booster");
        var main = plot.Color;
        const float floorRadius = 6.1f;
        var tellerNull = CrossRideKit.Build(root, plot, new("BoosterStatic", "plattform_typ_01b", 6.25f, RideKit.White, 0.9f, 8.6f));
        var teller = RideKit.Part("teller", tellerNull, Vector3.Zero, RideKit.Shape("BoosterTeller", k =>
        {
            RideKit.Turntable(k, floorRadius, 0.18f, main, RideKit.Yellow);
            k.Cylinder(new Vector3(0, 0.18f, 0), 0.75f, 3.4f, RideKit.White, 12);
            k.Cylinder(new Vector3(0, 3.5f, 0), 1.9f, 1.1f, main, 12, 0.25f);
            k.Cylinder(new Vector3(0, 3.35f, 0), 1.95f, 0.2f, RideKit.White, 12);
            k.Ball(new Vector3(0, 4.75f, 0), 0.25f, RideKit.White);
            for (int c = 0; c < 4; c++)
            {
                var d = RideKit.Dir(45 + 90 * c);
                var y = new Vector3(0, CrossHeight + 0.5f, 0);
                k.Beam(d * 0.6f + y, d * (CrossRadius + 0.35f) + y, 0.42f, 0.38f, main);
                k.Beam(d * 0.7f + new Vector3(0, 1.0f, 0), d * (CrossRadius * 0.65f) + y - new Vector3(0, 0.15f, 0), 0.12f, 0.12f, RideKit.Steel);
            }
        }));
        RideKit.Lights(teller, RideKit.Shape("BoosterTellerBulbs", k =>
            CrossRideKit.TellerBulbs(k, 3.4f, 2.0f, 14, floorRadius, CrossHeight + 0.55f, 1.0f, CrossRadius - 0.2f, 0.23f)));

        // The arms are undriven children of their cross, so they are drawn with it; their pivots only orient the axles.
        var crossMesh = RideKit.Shape("BoosterCross", k =>
        {
            k.Cylinder(new Vector3(0, -0.35f, 0), 0.4f, 0.85f, RideKit.DarkSteel, 10);
            for (int a = 0; a < 4; a++)
            {
                var d = RideKit.Dir(90 * a);
                k.Beam(d * 0.2f, d * (Arm - 0.05f), 0.26f, 0.26f, RideKit.White);
                k.Rod(d * (Arm - 0.2f), d * (Arm + 0.02f), 0.17f, main, 8);
            }
        });
        var crossBulbs = RideKit.Shape("BoosterCrossBulbs", k =>
        {
            for (int a = 0; a < 4; a++)
                RideKit.BulbRow(k, RideKit.Dir(90 * a) * 0.5f + new Vector3(0, 0.16f, 0), RideKit.Dir(90 * a) * (Arm - 0.3f) + new Vector3(0, 0.16f, 0), 2, 0.07f, RideKit.BulbWhite);
        });
        var pod = RideKit.Shape("BoosterPod", k => Pod(k, main));
        string[] crosses = ["kreuz1", "kreuz2", "kreuz3", "kreuz4"];
        foreach (var cross in CrossRideKit.Crosses(teller, crosses, CrossRadius, CrossHeight, crossMesh, crossBulbs))
        {
            for (int a = 0; a < 4; a++)
            {
                // The arm's yaw points its forward axis out along the arm; the axle and the pod keep identity under it.
                var arm = RideKit.Pivot($"arm{a + 1}", cross, Vector3.Zero, new Vector3(0, 90 * a, 0));
                var axle = RideKit.Pivot("gondel_achse", arm, new Vector3(0, 0, Arm));
                RideKit.Part("gondel", axle, Vector3.Zero, pod);
            }
        }
        root.AddComponent<RideBooster>();
    }

    /// <summary>A two-seat pod just beyond the axle's end, riders facing out along +Z with the axle through their shoulders.</summary>
    static void Pod(MeshKit k, Color main)
    {
        k.Rod(new Vector3(0, 0, -0.02f), new Vector3(0, 0, 0.2f), 0.14f, RideKit.Steel, 8);
        k.Box(new Vector3(0, -0.08f, 0.24f), new Vector3(1.15f, 1.35f, 0.16f), main, Quaternion.Identity, RideKit.Yellow);
        k.Box(new Vector3(0, -0.1f, 0.34f), new Vector3(0.95f, 1.0f, 0.04f), RideKit.Cushion);
        k.Box(new Vector3(0, -0.7f, 0.65f), new Vector3(1.15f, 0.1f, 0.9f), main);
        k.Box(new Vector3(0, -0.46f, 0.55f), new Vector3(0.95f, 0.1f, 0.45f), RideKit.Cushion);
        foreach (float x in new[] { -0.56f, 0.56f })
            k.Box(new Vector3(x, -0.3f, 0.65f), new Vector3(0.06f, 0.8f, 0.85f), RideKit.White);
        k.Box(new Vector3(0, -0.5f, 1.07f), new Vector3(1.15f, 0.45f, 0.08f), RideKit.White);
        foreach (float x in new[] { -0.24f, 0.24f })
            k.Box(new Vector3(x, 0.1f, 0.5f), new Vector3(0.1f, 0.55f, 0.1f), RideKit.Yellow);
    }
}
