using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The condor, south-east of the avenue.</summary>
public static class CondorModel
{
    /// <summary>The condor's mast: its object's origin is at its foot, behind the column by the lift's offset.</summary>
    public const float LiftOffset = 1.758529f, MastHeight = 42f, Foot = 0.6f;
    /// <summary>Reach of the arms from the column's axis to the rings, the rings' radius, and the seats' drop below the ring.</summary>
    public const float Reach = 4.2f, Ring = 1.6f, SeatDrop = 2.2f, ArmDrop = 1.0f;

    /// <summary>
    /// A tall column with a collar carriage round it: the carriage's origin lies on the column's axis, so the four
    /// arms sweep round the column, never through it. Each arm carries a turning ring of hanging seats.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var color = ParkLayout.PlotNamed("Condor").Color;
        var plattform = RideKit.Pivot("plattform_typ_02a", root, Vector3.Zero);
        var mast = RideKit.Pivot("mast", plattform, new Vector3(0, Foot, LiftOffset));
        var hubwerk = RideKit.Part("hubwerk", mast, new Vector3(0, 3.45f, -LiftOffset), RideKit.Shape("Condor.hubwerk", k =>
        {
            k.Cylinder(new Vector3(0, -0.4f, 0), 1.3f, 2.0f, color, 12);
            k.Cylinder(new Vector3(0, 1.6f, 0), 1.3f, 0.4f, RideKit.Chalk, 12, 0.95f);
        }));
        RideKit.Lights(hubwerk, RideKit.Shape("Condor.hubwerk.bulbs", k =>
        {
            RideKit.BulbRing(k, 1.4f, 1.33f, 14, 0.1f, RideKit.BulbWarm);
            RideKit.BulbRing(k, 0.2f, 1.33f, 14, 0.1f, RideKit.BulbWarm);
        }));
        var halter = RideKit.Part("arm_halter", hubwerk, Vector3.Zero, RideKit.Shape("Condor.arm_halter", k =>
        {
            // A hub ring under the collar carries the booms, a ring round its top the tie rods.
            k.Cylinder(new Vector3(0, -0.8f, 0), 1.6f, 0.4f, RideKit.Chalk, 12);
            k.Cylinder(new Vector3(0, 1.6f, 0), 1.45f, 0.3f, RideKit.Chalk, 12);
        }));

        var armMesh = RideKit.Shape("Condor.arm", k =>
        {
            // Lower boom from the hub ring out to the ring's bearing, and a tie rod from the collar's top.
            k.Rod(new Vector3(0, -0.6f, 1.2f), new Vector3(0, -ArmDrop + 0.1f, Reach), 0.2f, color, 8);
            k.Rod(new Vector3(0, 1.75f, 1.45f), new Vector3(0, -ArmDrop + 0.25f, Reach - 0.1f), 0.08f, RideKit.Steel, 6);
            k.Cylinder(new Vector3(0, -ArmDrop - 0.05f, Reach), 0.3f, 0.4f, RideKit.DarkSteel, 8);
        });
        var ringMesh = RideKit.Shape("Condor.ring", k =>
        {
            k.Cylinder(new Vector3(0, -0.35f, 0), 0.35f, 0.4f, RideKit.DarkSteel, 8);
            k.Cone(new Vector3(0, -0.35f, 0), Ring + 0.35f, 0.7f, color, 12);
            k.Cylinder(new Vector3(0, -0.45f, 0), Ring + 0.35f, 0.12f, RideKit.Chalk, 12);
            const int seats = 6;
            for (int i = 0; i < seats; i++)
            {
                float a = 360f * i / seats;
                var q = Quaternion.CreateFromYawPitchRoll(a * MathF.PI / 180f, 0, 0);
                Vector3 At(float r, float y) => Vector3.Transform(new Vector3(0, y, r), q);
                foreach (float s in new[] { -0.3f, 0.3f })
                    k.Rod(At(Ring, -0.4f) + Vector3.Transform(new Vector3(s, 0, 0), q),
                        At(Ring, -1.3f) + Vector3.Transform(new Vector3(s, 0, 0), q), 0.04f, RideKit.Steel, 5);
                k.Box(At(Ring, -SeatDrop + 0.2f), new Vector3(0.8f, 0.4f, 0.7f), RideKit.Lemon, q);
                k.Box(At(Ring - 0.3f, -SeatDrop + 0.75f), new Vector3(0.8f, 0.9f, 0.12f), color, q);
                k.Box(At(Ring + 0.25f, -SeatDrop + 0.65f), new Vector3(0.7f, 0.08f, 0.08f), RideKit.Steel, q);
            }
        });
        var ringBulbs = RideKit.Shape("Condor.ring.bulbs", k => RideKit.BulbRing(k, -0.4f, Ring + 0.38f, 12, 0.09f, RideKit.BulbWhite));
        for (int i = 0; i < 4; i++)
        {
            var arm = RideKit.Part($"arm{i + 1}", halter, Vector3.Zero, armMesh, new Vector3(0, 45 + 90 * i, 0));
            var ring = RideKit.Part("ring", arm, new Vector3(0, -ArmDrop, Reach), ringMesh);
            RideKit.Lights(ring, ringBulbs);
        }

        RideKit.FencedStatic(root, "Condor.static", new Vector2(6.6f, 6.6f), 3f, k =>
        {
            k.Cylinder(Vector3.Zero, 5.8f, 0.4f, RideKit.Slate, 14);
            k.Cylinder(new Vector3(0, 0.4f, 0), 2.0f, Foot - 0.4f, RideKit.DarkSteel, 10);
            RideKit.BlockSteps(k, new Vector3(0, 0, -5.6f), 0.4f, 2.4f, -1, RideKit.Slate);
            // The column, tapering a little, with a cap and a beacon on top.
            k.Cylinder(new Vector3(0, Foot, 0), 0.85f, MastHeight, RideKit.Chalk, 10, 0.6f);
            for (int b = 1; b <= 5; b++)
                k.Cylinder(new Vector3(0, Foot + b * 7.5f, 0), 0.88f - b * 0.04f, 0.5f, color, 10);
            k.Cylinder(new Vector3(0, Foot + MastHeight, 0), 1.0f, 0.5f, color, 10);
            k.Ball(new Vector3(0, Foot + MastHeight + 0.9f, 0), 0.4f, RideKit.Red);
            RideKit.PayBox(k, new Vector3(-4.2f, 0, -5.9f), color);
        });
        RideKit.Lights(root, RideKit.Shape("Condor.static.bulbs", k =>
        {
            // Four lines of bulbs up the column and a crown at the top: a landmark from across the park.
            for (int s = 0; s < 4; s++)
            {
                float a = (45 + 90 * s) * MathF.PI / 180f;
                var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                RideKit.BulbRow(k, new Vector3(0, Foot + 5, 0) + d * 0.86f, new Vector3(0, Foot + MastHeight - 1, 0) + d * 0.64f, 16, 0.13f, RideKit.BulbWarm);
            }
            RideKit.BulbRing(k, Foot + MastHeight + 0.25f, 1.03f, 12, 0.14f, RideKit.BulbWhite);
        }), "static_lights");
        RideKit.Solid(root, new Vector3(0, 1.5f, 0), new Vector3(2.2f, 3f, 2.2f));
        root.AddComponent<RideCondor>();
    }
}
