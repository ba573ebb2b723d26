using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The flyaway, south-east of the avenue.</summary>
public static class FlyawayModel
{
    /// <summary>
    /// The flyaway's arm hinge: its height and its place behind the turntable's centre; the turntable's hub sits
    /// up and forward of the hinge. A positive tilt turns the front (−Z) up about the hinge.
    /// </summary>
    public const float HingeY = 2.9f, HingeZ = 1.8f, HubUp = 1.7f, HubForward = 2.8f;
    /// <summary>Radius of the gondolas' pivots on the turntable and the gondola's drop from its pivot.</summary>
    public const float PivotRadius = 3.8f, Drop = 1.7f;
    const float Disc = 3.7f;

    /// <summary>
    /// A turntable on a tilting boom, eighteen cabins hanging from its rim. Each cabin's pivot points its Z
    /// outwards, so the counter-tilt swings the cabin out from the rim as the turntable rises, never in under it.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var color = ParkLayout.PlotNamed("Flyaway").Color;
        var plattform = RideKit.Pivot("plattform", root, Vector3.Zero);
        // The boom stays inside the cabins' circle.
        var boom = new TiltingBoom(new Vector3(0, HingeY, HingeZ), HubUp, HubForward, 0.6f, 0.4f, 0.6f, 0.18f, 0.9f, 0.7f, 0.5f);
        var teller = boom.Build(plattform, "Flyaway", color, k =>
        {
            k.Cylinder(new Vector3(0, -0.45f, 0), 0.6f, 0.5f, RideKit.Steel, 10);
            k.Cylinder(new Vector3(0, -0.15f, 0), Disc, 0.2f, color, 18);
            k.Cone(new Vector3(0, 0.05f, 0), Disc - 0.2f, 1.0f, RideKit.Chalk, 18);
            k.Cone(new Vector3(0, 0.06f, 0), 1.4f, 1.5f, RideKit.Lemon, 12);
            for (int i = 0; i < 18; i++)
            {
                float a = 20f * i * MathF.PI / 180f;
                var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                k.Box(d * (PivotRadius - 0.15f) + new Vector3(0, -0.12f, 0), new Vector3(0.3f, 0.16f, 0.5f), RideKit.DarkSteel, 20f * i);
            }
        });
        RideKit.Lights(teller, RideKit.Shape("Flyaway.teller.bulbs", k =>
        {
            RideKit.BulbRing(k, -0.05f, Disc + 0.02f, 24, 0.1f, RideKit.BulbWarm);
            RideKit.BulbRing(k, 0.6f, (Disc - 0.2f) * 0.45f, 12, 0.09f, RideKit.BulbWhite);
        }));
        var cabin = RideKit.Shape("Flyaway.gondel", k =>
        {
            // Hangers from the pivot, then an open cabin facing out (+Z) with a bench.
            foreach (float x in new[] { -0.32f, 0.32f })
                k.Rod(new Vector3(x, 0, 0), new Vector3(x, -0.65f, 0), 0.04f, RideKit.Steel, 5);
            float bottom = -Drop;
            k.Box(new Vector3(0, bottom + 0.08f, 0), new Vector3(0.85f, 0.16f, 0.8f), MeshKit.Shade(color, 0.8f));
            k.Box(new Vector3(0, bottom + 0.65f, -0.34f), new Vector3(0.85f, 1.1f, 0.12f), color);
            foreach (float x in new[] { -0.38f, 0.38f })
                k.Box(new Vector3(x, bottom + 0.45f, 0), new Vector3(0.08f, 0.7f, 0.8f), color);
            k.Box(new Vector3(0, bottom + 0.4f, -0.12f), new Vector3(0.7f, 0.14f, 0.4f), RideKit.Lemon);
            k.Box(new Vector3(0, -0.6f, 0), new Vector3(0.85f, 0.12f, 0.8f), RideKit.Chalk);
        });
        for (int i = 0; i < 18; i++)
        {
            float deg = 20f * i, a = deg * MathF.PI / 180f;
            var pivot = RideKit.Pivot($"teller_arm_{i + 1:00}", teller,
                new Vector3(MathF.Sin(a) * PivotRadius, -0.2f, MathF.Cos(a) * PivotRadius), new Vector3(0, deg, 0));
            RideKit.Part("gondel", pivot, Vector3.Zero, cabin);
        }

        // The fence keeps its north-east corner clear of the line walked to the motocross.
        RideKit.FencedStatic(root, "Flyaway.static", new Vector2(6.0f, 6.0f), 3f, k =>
        {
            k.Cylinder(Vector3.Zero, 5.6f, 0.12f, RideKit.Slate, 16);
            // Machine house under the hinge, kept inside the cabins' circle.
            k.Box(new Vector3(0, (HingeY - 0.3f) * 0.5f, HingeZ - 0.4f), new Vector3(1.4f, HingeY - 0.3f, 1.2f), RideKit.DarkSteel, Quaternion.Identity, color);
            foreach (float x in new[] { -0.5f, 0.5f })
                k.Box(new Vector3(x, HingeY - 0.2f, HingeZ), new Vector3(0.16f, 0.6f, 0.6f), RideKit.Steel);
            RideKit.PayBox(k, new Vector3(-3.9f, 0, -5.1f), color);
        });
        RideKit.Solid(root, new Vector3(0, 1.2f, HingeZ - 0.4f), new Vector3(1.4f, 2.4f, 1.2f));
        root.AddComponent<RideFlyaway>();
    }
}
