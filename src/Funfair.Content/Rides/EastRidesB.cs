using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The south-east swinging and lifting rides (frisbee, swing boat, condor, flyaway) and the take-off north of
/// the avenue. Each model's parts have their origins at the points they turn about; the root faces the sign.
/// </summary>
public static class EastRidesB
{
    static readonly Color White = Color.FromHex("#F7F7F2");
    static readonly Color Yellow = Color.FromHex("#FFD43B");
    static readonly Color Red = Color.FromHex("#E53935");
    static readonly Color Wood = Color.FromHex("#A86B3C");
    static readonly Color DarkWood = Color.FromHex("#6D4526");
    static readonly Color Deck = Color.FromHex("#8A919C");

    // Half-sizes of the fences, a little inside each plot; the flyaway's keeps its north-east corner clear of
    // the line walked to the motocross.
    static readonly Vector2 FrisbeeFence = new(7.6f, 7.6f);
    static readonly Vector2 SwingBoatFence = new(7.6f, 5.6f);
    static readonly Vector2 CondorFence = new(6.6f, 6.6f);
    static readonly Vector2 FlyawayFence = new(6.0f, 6.0f);
    static readonly Vector2 TakeOffFence = new(6.6f, 6.6f);

    public static void Build(SceneObject rides)
    {
        Frisbee(RideKit.Root("Frisbee", ParkLayout.PlotNamed("Frisbee"), rides));
        SwingBoat(RideKit.Root("SwingBoat", ParkLayout.PlotNamed("SwingBoat"), rides));
        Condor(RideKit.Root("Condor", ParkLayout.PlotNamed("Condor"), rides));
        Flyaway(RideKit.Root("Flyaway", ParkLayout.PlotNamed("Flyaway"), rides));
        TakeOff(RideKit.Root("TakeOff", ParkLayout.PlotNamed("TakeOff"), rides));
    }

    // ---------------------------------------------------------------- frisbee

    /// <summary>Height of the frisbee's arm pivot above the ride's root, and the arm's length to the disc.</summary>
    public const float FrisbeePivot = 8.1f, FrisbeeArm = 6.1f;
    const float FrisbeeDeck = 0.4f, FrisbeeFrameZ = 3.4f, FrisbeeDisc = 2.9f;

    /// <summary>
    /// Two A-frames front and back carry the axle (the arm's local Z, pointing at the visitors); the arm swings
    /// across between them, and the seat disc under its end stays clear of the legs in any pose.
    /// </summary>
    public static void Frisbee(SceneObject root)
    {
        var color = ParkLayout.PlotNamed("Frisbee").Color;
        var unterbau = RideKit.Pivot("unterbau", root, Vector3.Zero);
        var plattform = RideKit.Pivot("plattform", unterbau, new Vector3(0, FrisbeeDeck, 0));
        var staender = RideKit.Pivot("staender", plattform, Vector3.Zero);
        float pivot = FrisbeePivot - FrisbeeDeck;

        var arm = RideKit.Part("arm", staender, new Vector3(0, pivot, 0), RideKit.Shape("Frisbee.arm", k =>
        {
            // Beam from the counterweight above the axle down to the disc's motor.
            k.Box(new Vector3(0, (1.1f - FrisbeeArm + 0.3f) * 0.5f, 0), new Vector3(0.7f, 1.1f + FrisbeeArm - 0.3f, 0.6f), White);
            k.Rod(new Vector3(0, 0, -0.7f), new Vector3(0, 0, 0.7f), 0.75f, RideKit.Steel, 12);
            k.Box(new Vector3(0, 1.4f, 0), new Vector3(1.6f, 0.9f, 0.9f), color);
            k.Cylinder(new Vector3(0, -FrisbeeArm + 0.05f, 0), 0.55f, 0.6f, RideKit.DarkSteel, 10, 0.4f);
        }));
        RideKit.Lights(arm, RideKit.Shape("Frisbee.arm.bulbs", k =>
        {
            foreach (float z in new[] { -0.33f, 0.33f })
                RideKit.BulbRow(k, new Vector3(0, 0.6f, z), new Vector3(0, -FrisbeeArm + 0.9f, z), 9, 0.09f, RideKit.BulbWarm);
        }));

        var gondel = RideKit.Part("gondel", arm, new Vector3(0, -FrisbeeArm, 0), RideKit.Shape("Frisbee.gondel", k =>
        {
            // The disc hangs under the arm's end; riders sit on its rim facing out.
            k.Cylinder(new Vector3(0, -0.6f, 0), 0.6f, 0.6f, RideKit.DarkSteel, 10);
            k.Cylinder(new Vector3(0, -0.9f, 0), 1.2f, 0.3f, color, 14, FrisbeeDisc);
            k.Cylinder(new Vector3(0, -0.6f, 0), FrisbeeDisc, 0.12f, MeshKit.Shade(color, 0.8f), 16);
            const int seats = 14;
            for (int i = 0; i < seats; i++)
            {
                float a = 360f * i / seats;
                var q = Quaternion.CreateFromYawPitchRoll(a * MathF.PI / 180f, 0, 0);
                Vector3 At(float r, float y) => Vector3.Transform(new Vector3(0, y, r), q);
                k.Box(At(2.35f, -0.3f), new Vector3(0.7f, 0.2f, 0.6f), Yellow, q);
                k.Box(At(2.0f, 0.05f), new Vector3(0.7f, 0.9f, 0.15f), White, q);
                k.Box(At(2.62f, 0.0f), new Vector3(0.6f, 0.1f, 0.1f), RideKit.Steel, q);
            }
        }));
        RideKit.Lights(gondel, RideKit.Shape("Frisbee.gondel.bulbs", k =>
            RideKit.BulbRing(k, -0.54f, FrisbeeDisc + 0.02f, 20, 0.1f, RideKit.BulbWhite)));

        RideKit.FencedStatic(root, "Frisbee.static", FrisbeeFence, 3f, k =>
        {
            // Deck round the disc's low point, with steps down to the gate.
            k.Cylinder(Vector3.Zero, 4.3f, FrisbeeDeck, Deck, 12);
            k.Cylinder(new Vector3(0, FrisbeeDeck, 0), 3.4f, 0.03f, MeshKit.Shade(color, 0.7f), 12);
            Steps(k, new Vector3(0, 0, -4.2f), FrisbeeDeck, 2.4f, -1, Deck);
            foreach (float z in new[] { -FrisbeeFrameZ, FrisbeeFrameZ })
            {
                foreach (float x in new[] { -4.8f, 4.8f })
                {
                    k.Rod(new Vector3(x, 0, z), new Vector3(0, FrisbeePivot, z), 0.26f, RideKit.Steel, 8);
                    k.Block(x, z, new Vector3(1.0f, 0.3f, 1.0f), RideKit.DarkSteel);
                }
                k.Box(new Vector3(0, 2.4f, z), new Vector3(6.6f, 0.3f, 0.3f), color);
                k.Box(new Vector3(0, FrisbeePivot, z), new Vector3(1.4f, 1.4f, 0.5f), color);
            }
            k.Rod(new Vector3(0, FrisbeePivot, -FrisbeeFrameZ - 0.3f), new Vector3(0, FrisbeePivot, FrisbeeFrameZ + 0.3f), 0.3f, RideKit.DarkSteel, 8);
            RideKit.PayBox(k, new Vector3(-4.6f, 0, -6.2f), color);
        });
        RideKit.Lights(root, RideKit.Shape("Frisbee.static.bulbs", k =>
        {
            foreach (float z in new[] { -FrisbeeFrameZ - 0.3f, FrisbeeFrameZ + 0.3f })
                foreach (float x in new[] { -4.8f, 4.8f })
                    RideKit.BulbRow(k, new Vector3(x * 0.97f, 0.4f, z), new Vector3(0, FrisbeePivot - 0.3f, z), 10, 0.1f, RideKit.BulbWarm);
        }), "static_lights");
        RideKit.Solid(root, new Vector3(0, 0.4f, 0), new Vector3(6f, 0.8f, 6f));
        root.AddComponent<RideFrisbee>();
    }

    // ---------------------------------------------------------------- swing boat

    /// <summary>The swing boat's axle height above the root, and the radius of its keel's arc round the axle.</summary>
    public const float BoatAxle = 7.8f, BoatKeel = 7.0f;
    /// <summary>The gunwale's and the prows' tops as radii round the axle, and half the hull's arc in degrees.</summary>
    public const float BoatGunwale = 5.9f, BoatProw = 4.6f, BoatHalfArc = 32f;
    const float BoatFrameZ = 2.2f;

    /// <summary>A point <paramref name="radius"/> below the axle, swung <paramref name="degrees"/> the way the boat swings.</summary>
    static Vector3 Swung(float degrees, float radius, float z)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * radius, -MathF.Cos(a) * radius, z);
    }

    /// <summary>A pirate ship on a rod frame from a high axle, swinging across between two A-frames.</summary>
    public static void SwingBoat(SceneObject root)
    {
        var color = ParkLayout.PlotNamed("SwingBoat").Color;
        var plattform = RideKit.Pivot("plattform", root, Vector3.Zero);
        var staender = RideKit.Pivot("staender", plattform, Vector3.Zero);
        var arm = RideKit.Part("gondel_arm", staender, new Vector3(0, BoatAxle, 0), RideKit.Shape("SwingBoat.gondel_arm", k =>
        {
            // The hull is bent round the axle: its bottom lies on one circle, so no part of it reaches lower
            // or further out than the keel at any swing angle.
            k.Rod(new Vector3(0, 0, -1.5f), new Vector3(0, 0, 1.5f), 0.45f, RideKit.DarkSteel, 10);
            foreach (float z in new[] { -1.25f, 1.25f })
                foreach (float deg in new[] { -26f, -9f, 9f, 26f })
                    k.Rod(new Vector3(0, 0, z), Swung(deg, BoatGunwale + 0.1f, z), 0.1f, RideKit.Steel, 6);
            const int slices = 8;
            for (int i = 0; i < slices; i++)
            {
                float deg = BoatHalfArc * (2f * (i + 0.5f) / slices - 1f);
                var roll = Quaternion.CreateFromYawPitchRoll(0, 0, deg * MathF.PI / 180f);
                float step = 2f * BoatHalfArc / slices * MathF.PI / 180f;
                float depth = BoatKeel - BoatGunwale;
                k.Box(Swung(deg, BoatKeel - depth * 0.5f, 0), new Vector3(step * BoatKeel + 0.06f, depth, 2.4f), Wood, roll, DarkWood);
                k.Box(Swung(deg, BoatGunwale + 0.05f, -1.2f), new Vector3(step * BoatGunwale + 0.04f, 0.22f, 0.12f), Yellow, roll);
                k.Box(Swung(deg, BoatGunwale + 0.05f, 1.2f), new Vector3(step * BoatGunwale + 0.04f, 0.22f, 0.12f), Yellow, roll);
                // Shields along both sides.
                foreach (float z in new[] { -1.22f, 1.22f })
                    k.Box(Swung(deg, BoatKeel - depth * 0.5f, z), new Vector3(0.5f, 0.5f, 0.06f), i % 2 == 0 ? Yellow : White, roll);
            }
            // Tall bow and stern at the ends of the arc, and benches across the middle.
            foreach (float s in new[] { -1f, 1f })
            {
                float deg = s * (BoatHalfArc + 2.5f);
                var roll = Quaternion.CreateFromYawPitchRoll(0, 0, deg * MathF.PI / 180f);
                k.Box(Swung(deg, (BoatKeel + BoatProw) * 0.5f, 0), new Vector3(0.6f, BoatKeel - BoatProw, 2.2f), Wood, roll, DarkWood);
                k.Box(Swung(deg, BoatProw + 0.3f, 0), new Vector3(0.7f, 0.6f, 1.6f), color, roll);
            }
            for (int i = 0; i < 5; i++)
            {
                float deg = -22f + i * 11f;
                k.Box(Swung(deg, BoatGunwale + 0.2f, 0), new Vector3(0.45f, 0.4f, 2.2f), color,
                    Quaternion.CreateFromYawPitchRoll(0, 0, deg * MathF.PI / 180f));
            }
            k.Cylinder(new Vector3(0, -BoatGunwale, 0), 0.08f, 2.0f, DarkWood, 6);
            k.Box(new Vector3(0.5f, -BoatGunwale + 1.7f, 0), new Vector3(0.9f, 0.6f, 0.04f), Color.FromHex("#222222"));
        }));
        RideKit.Lights(arm, RideKit.Shape("SwingBoat.bulbs", k =>
        {
            foreach (float z in new[] { -1.3f, 1.3f })
            {
                for (int i = 0; i < 11; i++) k.Ball(Swung(-BoatHalfArc + i * BoatHalfArc / 5f, BoatGunwale + 0.3f, z * 1.02f), 0.1f, RideKit.BulbWarm);
                RideKit.BulbRow(k, new Vector3(0, -0.5f, z), new Vector3(0, -BoatGunwale - 0.6f, z), 7, 0.08f, RideKit.BulbWhite);
            }
        }));

        RideKit.FencedStatic(root, "SwingBoat.static", SwingBoatFence, 3f, k =>
        {
            // Boarding deck under the boat, with steps to the gate.
            k.Box(new Vector3(0, 0.25f, -0.2f), new Vector3(5.0f, 0.5f, 3.6f), Deck);
            Steps(k, new Vector3(0, 0, -2.0f), 0.5f, 2.2f, -1, Deck);
            foreach (float z in new[] { -BoatFrameZ, BoatFrameZ })
            {
                foreach (float x in new[] { -5.6f, 5.6f })
                {
                    k.Rod(new Vector3(x, 0, z), new Vector3(0, BoatAxle, z), 0.24f, color, 8);
                    k.Block(x, z, new Vector3(0.9f, 0.3f, 0.9f), RideKit.DarkSteel);
                }
                k.Box(new Vector3(0, 3.2f, z), new Vector3(7.2f, 0.25f, 0.25f), White);
                k.Box(new Vector3(0, BoatAxle, z), new Vector3(1.2f, 1.2f, 0.5f), RideKit.DarkSteel);
            }
            k.Rod(new Vector3(0, BoatAxle, -BoatFrameZ - 0.3f), new Vector3(0, BoatAxle, BoatFrameZ + 0.3f), 0.25f, RideKit.Steel, 8);
            RideKit.PayBox(k, new Vector3(-5.2f, 0, -4.3f), color);
        });
        RideKit.Lights(root, RideKit.Shape("SwingBoat.static.bulbs", k =>
        {
            foreach (float z in new[] { -BoatFrameZ - 0.28f, BoatFrameZ + 0.28f })
                foreach (float x in new[] { -5.6f, 5.6f })
                    RideKit.BulbRow(k, new Vector3(x * 0.95f, 0.5f, z), new Vector3(0, BoatAxle - 0.4f, z), 9, 0.1f, RideKit.BulbWarm);
        }), "static_lights");
        RideKit.Solid(root, new Vector3(0, 0.3f, -0.2f), new Vector3(5f, 0.6f, 3.6f));
        root.AddComponent<RideSchiffschaukel>();
    }

    // ---------------------------------------------------------------- condor

    /// <summary>The condor's mast: its object's origin is at its foot, behind the column by the lift's offset.</summary>
    public const float CondorLiftOffset = 1.758529f, CondorMastHeight = 42f, CondorFoot = 0.6f;
    /// <summary>Reach of the arms from the column's axis to the rings, the rings' radius, and the seats' drop below the ring.</summary>
    public const float CondorReach = 4.2f, CondorRing = 1.6f, CondorSeatDrop = 2.2f, CondorArmDrop = 1.0f;

    /// <summary>
    /// A tall column with a collar carriage round it: the carriage's origin lies on the column's axis, so the four
    /// arms sweep round the column, never through it. Each arm carries a turning ring of hanging seats.
    /// </summary>
    public static void Condor(SceneObject root)
    {
        var color = ParkLayout.PlotNamed("Condor").Color;
        var plattform = RideKit.Pivot("plattform_typ_02a", root, Vector3.Zero);
        var mast = RideKit.Pivot("mast", plattform, new Vector3(0, CondorFoot, CondorLiftOffset));
        var hubwerk = RideKit.Part("hubwerk", mast, new Vector3(0, 3.45f, -CondorLiftOffset), RideKit.Shape("Condor.hubwerk", k =>
        {
            k.Cylinder(new Vector3(0, -0.4f, 0), 1.3f, 2.0f, color, 12);
            k.Cylinder(new Vector3(0, 1.6f, 0), 1.3f, 0.4f, White, 12, 0.95f);
        }));
        RideKit.Lights(hubwerk, RideKit.Shape("Condor.hubwerk.bulbs", k =>
        {
            RideKit.BulbRing(k, 1.4f, 1.33f, 14, 0.1f, RideKit.BulbWarm);
            RideKit.BulbRing(k, 0.2f, 1.33f, 14, 0.1f, RideKit.BulbWarm);
        }));
        var halter = RideKit.Part("arm_halter", hubwerk, Vector3.Zero, RideKit.Shape("Condor.arm_halter", k =>
        {
            // A hub ring under the collar carries the booms, a ring round its top the tie rods.
            k.Cylinder(new Vector3(0, -0.8f, 0), 1.6f, 0.4f, White, 12);
            k.Cylinder(new Vector3(0, 1.6f, 0), 1.45f, 0.3f, White, 12);
        }));

        var armMesh = RideKit.Shape("Condor.arm", k =>
        {
            // Lower boom from the hub ring out to the ring's bearing, and a tie rod from the collar's top.
            k.Rod(new Vector3(0, -0.6f, 1.2f), new Vector3(0, -CondorArmDrop + 0.1f, CondorReach), 0.2f, color, 8);
            k.Rod(new Vector3(0, 1.75f, 1.45f), new Vector3(0, -CondorArmDrop + 0.25f, CondorReach - 0.1f), 0.08f, RideKit.Steel, 6);
            k.Cylinder(new Vector3(0, -CondorArmDrop - 0.05f, CondorReach), 0.3f, 0.4f, RideKit.DarkSteel, 8);
        });
        var ringMesh = RideKit.Shape("Condor.ring", k =>
        {
            k.Cylinder(new Vector3(0, -0.35f, 0), 0.35f, 0.4f, RideKit.DarkSteel, 8);
            k.Cone(new Vector3(0, -0.35f, 0), CondorRing + 0.35f, 0.7f, color, 12);
            k.Cylinder(new Vector3(0, -0.45f, 0), CondorRing + 0.35f, 0.12f, White, 12);
            const int seats = 6;
            for (int i = 0; i < seats; i++)
            {
                float a = 360f * i / seats;
                var q = Quaternion.CreateFromYawPitchRoll(a * MathF.PI / 180f, 0, 0);
                Vector3 At(float r, float y) => Vector3.Transform(new Vector3(0, y, r), q);
                foreach (float s in new[] { -0.3f, 0.3f })
                    k.Rod(At(CondorRing, -0.4f) + Vector3.Transform(new Vector3(s, 0, 0), q),
                        At(CondorRing, -1.3f) + Vector3.Transform(new Vector3(s, 0, 0), q), 0.04f, RideKit.Steel, 5);
                k.Box(At(CondorRing, -CondorSeatDrop + 0.2f), new Vector3(0.8f, 0.4f, 0.7f), Yellow, q);
                k.Box(At(CondorRing - 0.3f, -CondorSeatDrop + 0.75f), new Vector3(0.8f, 0.9f, 0.12f), color, q);
                k.Box(At(CondorRing + 0.25f, -CondorSeatDrop + 0.65f), new Vector3(0.7f, 0.08f, 0.08f), RideKit.Steel, q);
            }
        });
        var ringBulbs = RideKit.Shape("Condor.ring.bulbs", k => RideKit.BulbRing(k, -0.4f, CondorRing + 0.38f, 12, 0.09f, RideKit.BulbWhite));
        for (int i = 0; i < 4; i++)
        {
            var arm = RideKit.Part($"arm{i + 1}", halter, Vector3.Zero, armMesh, new Vector3(0, 45 + 90 * i, 0));
            var ring = RideKit.Part("ring", arm, new Vector3(0, -CondorArmDrop, CondorReach), ringMesh);
            RideKit.Lights(ring, ringBulbs);
        }

        RideKit.FencedStatic(root, "Condor.static", CondorFence, 3f, k =>
        {
            k.Cylinder(Vector3.Zero, 5.8f, 0.4f, Deck, 14);
            k.Cylinder(new Vector3(0, 0.4f, 0), 2.0f, CondorFoot - 0.4f, RideKit.DarkSteel, 10);
            Steps(k, new Vector3(0, 0, -5.6f), 0.4f, 2.4f, -1, Deck);
            // The column, tapering a little, with a cap and a beacon on top.
            k.Cylinder(new Vector3(0, CondorFoot, 0), 0.85f, CondorMastHeight, White, 10, 0.6f);
            for (int b = 1; b <= 5; b++)
                k.Cylinder(new Vector3(0, CondorFoot + b * 7.5f, 0), 0.88f - b * 0.04f, 0.5f, color, 10);
            k.Cylinder(new Vector3(0, CondorFoot + CondorMastHeight, 0), 1.0f, 0.5f, color, 10);
            k.Ball(new Vector3(0, CondorFoot + CondorMastHeight + 0.9f, 0), 0.4f, Red);
            RideKit.PayBox(k, new Vector3(-4.2f, 0, -5.9f), color);
        });
        RideKit.Lights(root, RideKit.Shape("Condor.static.bulbs", k =>
        {
            // Four lines of bulbs up the column and a crown at the top: a landmark from across the park.
            for (int s = 0; s < 4; s++)
            {
                float a = (45 + 90 * s) * MathF.PI / 180f;
                var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                RideKit.BulbRow(k, new Vector3(0, CondorFoot + 5, 0) + d * 0.86f, new Vector3(0, CondorFoot + CondorMastHeight - 1, 0) + d * 0.64f, 16, 0.13f, RideKit.BulbWarm);
            }
            RideKit.BulbRing(k, CondorFoot + CondorMastHeight + 0.25f, 1.03f, 12, 0.14f, RideKit.BulbWhite);
        }), "static_lights");
        RideKit.Solid(root, new Vector3(0, 1.5f, 0), new Vector3(2.2f, 3f, 2.2f));
        root.AddComponent<RideCondor>();
    }

    // ---------------------------------------------------------------- flyaway

    /// <summary>
    /// The flyaway's arm hinge: its height and its place behind the turntable's centre; the turntable's hub sits
    /// up and forward of the hinge. A positive tilt turns the front (−Z) up about the hinge.
    /// </summary>
    public const float FlyHingeY = 2.9f, FlyHingeZ = 1.8f, FlyHubUp = 1.7f, FlyHubForward = 2.8f;
    /// <summary>Radius of the gondolas' pivots on the turntable and the gondola's drop from its pivot.</summary>
    public const float FlyPivotRadius = 3.8f, FlyDrop = 1.7f;
    const float FlyDisc = 3.7f;

    /// <summary>
    /// A turntable on a tilting boom, eighteen cabins hanging from its rim. Each cabin's pivot points its Z
    /// outwards, so the counter-tilt swings the cabin out from the rim as the turntable rises, never in under it.
    /// </summary>
    public static void Flyaway(SceneObject root)
    {
        var color = ParkLayout.PlotNamed("Flyaway").Color;
        var plattform = RideKit.Pivot("plattform", root, Vector3.Zero);
        var arm = RideKit.Part("arm", plattform, new Vector3(0, FlyHingeY, FlyHingeZ), RideKit.Shape("Flyaway.arm", k =>
        {
            // Hinge barrel, then a boom up to the hub, all inside the cabins' circle.
            k.Rod(new Vector3(-0.6f, 0, 0), new Vector3(0.6f, 0, 0), 0.3f, RideKit.DarkSteel, 8);
            foreach (float x in new[] { -0.4f, 0.4f })
                k.Rod(new Vector3(x, 0, 0), new Vector3(x * 0.6f, FlyHubUp - 0.6f, -FlyHubForward), 0.18f, color, 8);
            k.Cylinder(new Vector3(0, FlyHubUp - 0.9f, -FlyHubForward), 0.7f, 0.5f, RideKit.DarkSteel, 10);
        }));
        var teller = RideKit.Part("teller", arm, new Vector3(0, FlyHubUp, -FlyHubForward), RideKit.Shape("Flyaway.teller", k =>
        {
            k.Cylinder(new Vector3(0, -0.45f, 0), 0.6f, 0.5f, RideKit.Steel, 10);
            k.Cylinder(new Vector3(0, -0.15f, 0), FlyDisc, 0.2f, color, 18);
            k.Cone(new Vector3(0, 0.05f, 0), FlyDisc - 0.2f, 1.0f, White, 18);
            k.Cone(new Vector3(0, 0.06f, 0), 1.4f, 1.5f, Yellow, 12);
            for (int i = 0; i < 18; i++)
            {
                float a = 20f * i * MathF.PI / 180f;
                var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                k.Box(d * (FlyPivotRadius - 0.15f) + new Vector3(0, -0.12f, 0), new Vector3(0.3f, 0.16f, 0.5f), RideKit.DarkSteel, 20f * i);
            }
        }));
        RideKit.Lights(teller, RideKit.Shape("Flyaway.teller.bulbs", k =>
        {
            RideKit.BulbRing(k, -0.05f, FlyDisc + 0.02f, 24, 0.1f, RideKit.BulbWarm);
            RideKit.BulbRing(k, 0.6f, (FlyDisc - 0.2f) * 0.45f, 12, 0.09f, RideKit.BulbWhite);
        }));
        var cabin = RideKit.Shape("Flyaway.gondel", k =>
        {
            // Hangers from the pivot, then an open cabin facing out (+Z) with a bench.
            foreach (float x in new[] { -0.32f, 0.32f })
                k.Rod(new Vector3(x, 0, 0), new Vector3(x, -0.65f, 0), 0.04f, RideKit.Steel, 5);
            float bottom = -FlyDrop;
            k.Box(new Vector3(0, bottom + 0.08f, 0), new Vector3(0.85f, 0.16f, 0.8f), MeshKit.Shade(color, 0.8f));
            k.Box(new Vector3(0, bottom + 0.65f, -0.34f), new Vector3(0.85f, 1.1f, 0.12f), color);
            foreach (float x in new[] { -0.38f, 0.38f })
                k.Box(new Vector3(x, bottom + 0.45f, 0), new Vector3(0.08f, 0.7f, 0.8f), color);
            k.Box(new Vector3(0, bottom + 0.4f, -0.12f), new Vector3(0.7f, 0.14f, 0.4f), Yellow);
            k.Box(new Vector3(0, -0.6f, 0), new Vector3(0.85f, 0.12f, 0.8f), White);
        });
        for (int i = 0; i < 18; i++)
        {
            float deg = 20f * i, a = deg * MathF.PI / 180f;
            var pivot = RideKit.Pivot($"teller_arm_{i + 1:00}", teller,
                new Vector3(MathF.Sin(a) * FlyPivotRadius, -0.2f, MathF.Cos(a) * FlyPivotRadius), new Vector3(0, deg, 0));
            RideKit.Part("gondel", pivot, Vector3.Zero, cabin);
        }

        RideKit.FencedStatic(root, "Flyaway.static", FlyawayFence, 3f, k =>
        {
            k.Cylinder(Vector3.Zero, 5.6f, 0.12f, Deck, 16);
            // Machine house under the hinge, kept inside the cabins' circle.
            k.Box(new Vector3(0, (FlyHingeY - 0.3f) * 0.5f, FlyHingeZ - 0.4f), new Vector3(1.4f, FlyHingeY - 0.3f, 1.2f), RideKit.DarkSteel, Quaternion.Identity, color);
            foreach (float x in new[] { -0.5f, 0.5f })
                k.Box(new Vector3(x, FlyHingeY - 0.2f, FlyHingeZ), new Vector3(0.16f, 0.6f, 0.6f), RideKit.Steel);
            RideKit.PayBox(k, new Vector3(-3.9f, 0, -5.1f), color);
        });
        RideKit.Solid(root, new Vector3(0, 1.2f, FlyHingeZ - 0.4f), new Vector3(1.4f, 2.4f, 1.2f));
        root.AddComponent<RideFlyaway>();
    }

    // ---------------------------------------------------------------- take-off

    /// <summary>
    /// The take-off's hinge: its height and its distance in front of the plot's centre (the platform is turned round,
    /// so the turntable rises at the back and shows its seats to the visitors).
    /// </summary>
    public const float TakeHingeY = 1.2f, TakeHingeFront = 3.6f, TakeHubUp = 1.0f, TakeHubBack = 4.4f;
    public const float TakeDisc = 4.4f, TakePodRadius = 3.2f, TakePodHeight = 1.9f;

    /// <summary>A turntable hinged at its front edge, four spinning seat pods on its face.</summary>
    public static void TakeOff(SceneObject root)
    {
        var color = ParkLayout.PlotNamed("TakeOff").Color;
        // Turned round: the arm's −Z (the side a positive tilt lifts) points away from the visitors.
        var plattform = RideKit.Pivot("plattform", root, Vector3.Zero, new Vector3(0, 180, 0));
        var arm = RideKit.Part("arm", plattform, new Vector3(0, TakeHingeY, TakeHingeFront), RideKit.Shape("TakeOff.arm", k =>
        {
            k.Rod(new Vector3(-1.0f, 0, 0), new Vector3(1.0f, 0, 0), 0.3f, RideKit.DarkSteel, 8);
            foreach (float x in new[] { -0.7f, 0.7f })
                k.Rod(new Vector3(x, 0, 0), new Vector3(x * 0.5f, TakeHubUp - 0.6f, -TakeHubBack), 0.2f, color, 8);
            k.Cylinder(new Vector3(0, TakeHubUp - 0.8f, -TakeHubBack), 0.8f, 0.4f, RideKit.DarkSteel, 10);
        }));
        var teller = RideKit.Part("teller", arm, new Vector3(0, TakeHubUp, -TakeHubBack), RideKit.Shape("TakeOff.teller", k =>
        {
            k.Cylinder(new Vector3(0, -0.4f, 0), TakeDisc, 0.4f, color, 18);
            k.Cylinder(new Vector3(0, -0.02f, 0), TakeDisc - 0.3f, 0.04f, White, 18);
            k.Cylinder(new Vector3(0, 0, 0), 1.0f, 0.6f, Yellow, 12, 0.6f);
            for (int i = 0; i < 4; i++)
            {
                float a = (45 + 90 * i) * MathF.PI / 180f;
                k.Cylinder(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * TakePodRadius, 1.25f, 0.06f, MeshKit.Shade(color, 0.75f), 12);
            }
        }));
        RideKit.Lights(teller, RideKit.Shape("TakeOff.teller.bulbs", k =>
        {
            RideKit.BulbRing(k, -0.2f, TakeDisc + 0.02f, 28, 0.1f, RideKit.BulbWarm);
            RideKit.BulbRing(k, 0.1f, TakeDisc - 0.4f, 20, 0.08f, RideKit.BulbWhite);
        }));
        var pod = RideKit.Shape("TakeOff.gondel", k =>
        {
            // A round pod: four seats facing out round a post, under a small canopy.
            k.Cylinder(Vector3.Zero, 1.1f, 0.3f, White, 12);
            k.Cylinder(new Vector3(0, 0.3f, 0), 0.18f, TakePodHeight - 0.5f, RideKit.Steel, 6);
            for (int s = 0; s < 4; s++)
            {
                var q = Quaternion.CreateFromYawPitchRoll(s * MathF.PI / 2f, 0, 0);
                Vector3 At(float r, float y) => Vector3.Transform(new Vector3(0, y, r), q);
                k.Box(At(0.6f, 0.5f), new Vector3(0.65f, 0.3f, 0.55f), Yellow, q);
                k.Box(At(0.33f, 0.95f), new Vector3(0.65f, 0.9f, 0.12f), color, q);
                k.Box(At(0.9f, 0.85f), new Vector3(0.55f, 0.08f, 0.08f), RideKit.Steel, q);
            }
            k.Cone(new Vector3(0, TakePodHeight - 0.3f, 0), 1.05f, 0.5f, Red, 12);
        });
        for (int i = 0; i < 4; i++)
        {
            float a = (45 + 90 * i) * MathF.PI / 180f;
            RideKit.Part($"gondel{i + 1}", teller, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * TakePodRadius, pod);
        }

        RideKit.FencedStatic(root, "TakeOff.static", TakeOffFence, 3f, k =>
        {
            k.Cylinder(Vector3.Zero, 5.4f, 0.12f, Deck, 16);
            // The hinge's pedestal at the front.
            k.Box(new Vector3(0, (TakeHingeY - 0.2f) * 0.5f, -TakeHingeFront), new Vector3(2.6f, TakeHingeY - 0.2f, 1.0f), RideKit.DarkSteel, Quaternion.Identity, color);
            RideKit.PayBox(k, new Vector3(-4.4f, 0, -5.8f), color);
        });
        RideKit.Solid(root, new Vector3(0, 0.5f, -TakeHingeFront), new Vector3(2.6f, 1.0f, 1.0f));
        root.AddComponent<RideTakeoff>();
    }

    // ---------------------------------------------------------------- shared bits

    /// <summary>Steps from the ground up to a deck of <paramref name="height"/>, climbing towards the deck from <paramref name="foot"/>.</summary>
    static void Steps(MeshKit k, Vector3 foot, float height, float width, int facing, Color col)
    {
        const int count = 3;
        for (int i = 0; i < count; i++)
        {
            float h = height * (i + 1) / count;
            k.Block(foot.X, foot.Z + facing * (count - 1 - i) * 0.35f, new Vector3(width, h, 0.36f), col);
        }
    }
}
