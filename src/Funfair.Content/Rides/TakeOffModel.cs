using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The take-off, north of the avenue.</summary>
public static class TakeOffModel
{
    /// <summary>
    /// The take-off's hinge: its height and its distance in front of the plot's centre (the platform is turned round,
    /// so the turntable rises at the back and shows its seats to the visitors).
    /// </summary>
    public const float HingeY = 1.2f, HingeFront = 3.6f, HubUp = 1.0f, HubBack = 4.4f;
    public const float Disc = 4.4f, PodRadius = 3.2f, PodHeight = 1.9f;

    /// <summary>A turntable hinged at its front edge, four spinning seat pods on its face.</summary>
    public static void Build(SceneObject root)
    {
        var color = ParkLayout.PlotNamed("TakeOff").Color;
        // Turned round: the arm's −Z (the side a positive tilt lifts) points away from the visitors.
        var plattform = RideKit.Pivot("plattform", root, Vector3.Zero, new Vector3(0, 180, 0));
        var boom = new TiltingBoom(new Vector3(0, HingeY, HingeFront), HubUp, HubBack, 1.0f, 0.7f, 0.5f, 0.2f, 0.8f, 0.8f, 0.4f);
        var teller = boom.Build(plattform, "TakeOff", color, k =>
        {
            k.Cylinder(new Vector3(0, -0.4f, 0), Disc, 0.4f, color, 18);
            k.Cylinder(new Vector3(0, -0.02f, 0), Disc - 0.3f, 0.04f, RideKit.Chalk, 18);
            k.Cylinder(new Vector3(0, 0, 0), 1.0f, 0.6f, RideKit.Lemon, 12, 0.6f);
            for (int i = 0; i < 4; i++)
            {
                float a = (45 + 90 * i) * MathF.PI / 180f;
                k.Cylinder(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * PodRadius, 1.25f, 0.06f, MeshKit.Shade(color, 0.75f), 12);
            }
        });
        RideKit.Lights(teller, RideKit.Shape("TakeOff.teller.bulbs", k =>
        {
            RideKit.BulbRing(k, -0.2f, Disc + 0.02f, 28, 0.1f, RideKit.BulbWarm);
            RideKit.BulbRing(k, 0.1f, Disc - 0.4f, 20, 0.08f, RideKit.BulbWhite);
        }));
        var pod = RideKit.Shape("TakeOff.gondel", k =>
        {
            // A round pod: four seats facing out round a post, under a small canopy.
            k.Cylinder(Vector3.Zero, 1.1f, 0.3f, RideKit.Chalk, 12);
            k.Cylinder(new Vector3(0, 0.3f, 0), 0.18f, PodHeight - 0.5f, RideKit.Steel, 6);
            for (int s = 0; s < 4; s++)
            {
                var q = Quaternion.CreateFromYawPitchRoll(s * MathF.PI / 2f, 0, 0);
                Vector3 At(float r, float y) => Vector3.Transform(new Vector3(0, y, r), q);
                k.Box(At(0.6f, 0.5f), new Vector3(0.65f, 0.3f, 0.55f), RideKit.Lemon, q);
                k.Box(At(0.33f, 0.95f), new Vector3(0.65f, 0.9f, 0.12f), color, q);
                k.Box(At(0.9f, 0.85f), new Vector3(0.55f, 0.08f, 0.08f), RideKit.Steel, q);
            }
            k.Cone(new Vector3(0, PodHeight - 0.3f, 0), 1.05f, 0.5f, RideKit.Red, 12);
        });
        for (int i = 0; i < 4; i++)
        {
            float a = (45 + 90 * i) * MathF.PI / 180f;
            RideKit.Part($"gondel{i + 1}", teller, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * PodRadius, pod);
        }

        RideKit.FencedStatic(root, "TakeOff.static", new Vector2(6.6f, 6.6f), 3f, k =>
        {
            k.Cylinder(Vector3.Zero, 5.4f, 0.12f, RideKit.Slate, 16);
            // The hinge's pedestal at the front.
            k.Box(new Vector3(0, (HingeY - 0.2f) * 0.5f, -HingeFront), new Vector3(2.6f, HingeY - 0.2f, 1.0f), RideKit.DarkSteel, Quaternion.Identity, color);
            RideKit.PayBox(k, new Vector3(-4.4f, 0, -5.8f), color);
        });
        RideKit.Solid(root, new Vector3(0, 0.5f, -HingeFront), new Vector3(2.6f, 1.0f, 1.0f));
        root.AddComponent<RideTakeoff>();
    }
}
