using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The spinning rides on the east side of the avenue: breakdancer, booster and octopus to the north,
/// top scan and top spin to the south. Each model keeps its moving parts' origins at their true pivots,
/// with identity rest rotations wherever the ride behaviour writes the whole rotation.
/// </summary>
public static class EastRidesA
{
    static readonly Color White = Color.FromHex("#FFFFFF");
    static readonly Color Yellow = Color.FromHex("#FFD54F");
    static readonly Color Cushion = Color.FromHex("#37474F");
    static readonly Color Black = Color.FromHex("#1B1B1F");
    static readonly Color Deck = Color.FromHex("#D9D4CC");

    public static void Build(SceneObject rides)
    {
        Breakdancer(RideKit.Root("Breakdancer", ParkLayout.PlotNamed("Breakdancer"), rides));
        Booster(RideKit.Root("Booster", ParkLayout.PlotNamed("Booster"), rides));
        Octopus(RideKit.Root("Octopus", ParkLayout.PlotNamed("Octopus"), rides));
        TopScan(RideKit.Root("TopScan", ParkLayout.PlotNamed("TopScan"), rides));
        TopSpin(RideKit.Root("TopSpin", ParkLayout.PlotNamed("TopSpin"), rides));
    }

    // ---- breakdancer ----

    /// <summary>Cross centres' distance from the turntable's axis, the crosses' arm length, and their height on it.</summary>
    public const float BreakdancerCrossRadius = 3.9f, BreakdancerArm = 1.6f, BreakdancerCrossHeight = 3.2f;

    /// <summary>
    /// A turntable with a canopied centre tower and four girders, each carrying a cross whose four gondolas hang from
    /// its arm tips on rods and spin about them, seats facing out from the cross.
    /// </summary>
    public static void Breakdancer(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("Breakdancer");
        var main = plot.Color;
        const float baseRadius = 6.9f, baseTop = 0.35f, floorRadius = 6.7f;
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);

        RideKit.FencedStatic(root, "BreakdancerStatic", half, 3f, k =>
        {
            k.Cylinder(Vector3.Zero, baseRadius, baseTop, RideKit.DarkSteel, 16);
            k.Cylinder(new Vector3(0, baseTop - 0.08f, 0), baseRadius + 0.05f, 0.08f, Yellow, 16);
            Steps(k, -baseRadius, -half.Y, baseTop, 2.6f, main);
            RideKit.PayBox(k, new Vector3(-half.X + 1.0f, 0, -half.Y + 1.0f), main);
        });
        RideKit.Solid(root, new Vector3(0, 0.6f, 0), new Vector3(9.6f, 1.2f, 9.6f));

        var plattform = RideKit.Pivot("plattform_typ_01a", root, Vector3.Zero);
        var tellerNull = RideKit.Pivot("teller_null", plattform, new Vector3(0, baseTop, 0));
        var teller = RideKit.Part("teller", tellerNull, Vector3.Zero, RideKit.Shape("BreakdancerTeller", k =>
        {
            Turntable(k, floorRadius, 0.18f, main, White);
            k.Cylinder(new Vector3(0, 0.18f, 0), 0.95f, 4.1f, White, 12);
            k.Cylinder(new Vector3(0, 1.2f, 0), 1.0f, 0.3f, main, 12);
            k.Cylinder(new Vector3(0, 4.2f, 0), 2.4f, 1.3f, main, 12, 0.35f);
            k.Cylinder(new Vector3(0, 4.05f, 0), 2.45f, 0.22f, Yellow, 12);
            k.Cylinder(new Vector3(0, 5.45f, 0), 0.08f, 1.0f, RideKit.Steel, 6);
            k.Ball(new Vector3(0, 6.5f, 0), 0.28f, Yellow);
            for (int c = 0; c < 4; c++)
            {
                var d = Dir(45 + 90 * c);
                k.Beam(d * 0.8f + new Vector3(0, BreakdancerCrossHeight + 0.5f, 0),
                    d * (BreakdancerCrossRadius + 0.35f) + new Vector3(0, BreakdancerCrossHeight + 0.5f, 0), 0.45f, 0.4f, main);
                k.Beam(d * 0.9f + new Vector3(0, 1.5f, 0), d * (BreakdancerCrossRadius * 0.7f) + new Vector3(0, BreakdancerCrossHeight + 0.35f, 0), 0.14f, 0.14f, RideKit.Steel);
            }
        }));
        RideKit.Lights(teller, RideKit.Shape("BreakdancerTellerBulbs", k =>
        {
            RideKit.BulbRing(k, 4.1f, 2.5f, 16, 0.09f, RideKit.BulbWarm);
            RideKit.BulbRing(k, 0.22f, floorRadius - 0.15f, 24, 0.08f, RideKit.BulbWhite);
            for (int c = 0; c < 4; c++)
            {
                var d = Dir(45 + 90 * c);
                var side = new Vector3(d.Z, 0, -d.X) * 0.24f;
                RideKit.BulbRow(k, d * 1.2f + side + new Vector3(0, BreakdancerCrossHeight + 0.55f, 0),
                    d * (BreakdancerCrossRadius - 0.2f) + side + new Vector3(0, BreakdancerCrossHeight + 0.55f, 0), 5, 0.07f, RideKit.BulbWarm);
            }
        }));

        var crossMesh = RideKit.Shape("BreakdancerCross", k =>
        {
            k.Cylinder(new Vector3(0, -0.35f, 0), 0.38f, 0.85f, RideKit.DarkSteel, 10);
            k.Cylinder(new Vector3(0, -0.45f, 0), 0.25f, 0.1f, Yellow, 10);
            for (int g = 0; g < 4; g++)
            {
                var d = Dir(90 * g);
                k.Beam(d * 0.2f, d * (BreakdancerArm + 0.12f), 0.24f, 0.22f, White);
                k.Cylinder(d * BreakdancerArm + new Vector3(0, -0.08f, 0), 0.16f, 0.22f, main, 8);
            }
        });
        var crossBulbs = RideKit.Shape("BreakdancerCrossBulbs", k =>
        {
            for (int g = 0; g < 4; g++)
                RideKit.BulbRow(k, Dir(90 * g) * 0.5f + new Vector3(0, 0.14f, 0), Dir(90 * g) * (BreakdancerArm - 0.25f) + new Vector3(0, 0.14f, 0), 3, 0.07f, RideKit.BulbWhite);
        });
        var gondola = RideKit.Shape("BreakdancerGondola", k => BreakdancerSeat(k, main, BreakdancerCrossHeight - 0.18f));
        string[] crosses = ["kreuz_01", "kreuz_02", "kreuz_03", "kreuz_04"];
        for (int c = 0; c < 4; c++)
        {
            var cross = RideKit.Part(crosses[c], teller, Dir(45 + 90 * c) * BreakdancerCrossRadius + new Vector3(0, BreakdancerCrossHeight, 0), crossMesh);
            RideKit.Lights(cross, crossBulbs);
            for (int g = 0; g < 4; g++)
                // The yaw is the swing's start angle: each seat looks out along its arm.
                RideKit.Part($"gondel{g + 1}", cross, Dir(90 * g) * BreakdancerArm, gondola, new Vector3(0, 90 * g, 0));
        }
        root.AddComponent<RideBreakdancer>();
    }

    /// <summary>A two-seat tub hanging on a rod from its pivot, riders looking along +Z, its floor just above the turntable.</summary>
    static void BreakdancerSeat(MeshKit k, Color main, float drop)
    {
        float bottom = -drop + 0.38f;
        k.Cylinder(new Vector3(0, -1.5f, -0.05f), 0.07f, 1.5f, RideKit.Steel, 6);
        k.Ball(Vector3.Zero, 0.17f, RideKit.DarkSteel);
        k.Box(new Vector3(0, bottom + 0.22f, 0.35f), new Vector3(1.3f, 0.45f, 1.0f), main);
        k.Box(new Vector3(0, bottom + 0.47f, 0.25f), new Vector3(1.15f, 0.06f, 0.6f), Cushion);
        k.Box(new Vector3(0, bottom + 0.85f, -0.05f), new Vector3(1.3f, 0.8f, 0.2f), main, Quaternion.Identity, Yellow);
        k.Box(new Vector3(0, bottom + 0.85f, 0.06f), new Vector3(1.1f, 0.6f, 0.04f), Cushion);
        foreach (float x in new[] { -0.62f, 0.62f })
            k.Box(new Vector3(x, bottom + 0.6f, 0.3f), new Vector3(0.08f, 0.3f, 0.8f), White);
        k.Box(new Vector3(0, bottom + 0.55f, 0.8f), new Vector3(1.3f, 0.2f, 0.1f), White);
        k.Box(new Vector3(0, bottom + 0.85f, 0.62f), new Vector3(1.1f, 0.07f, 0.07f), Yellow);
        k.Box(new Vector3(0, -1.45f, -0.05f), new Vector3(0.5f, 0.12f, 0.12f), RideKit.Steel);
    }

    // ---- booster ----

    public const float BoosterCrossRadius = 3.5f, BoosterArm = 1.4f, BoosterCrossHeight = 2.0f;

    /// <summary>
    /// The breakdancer's tumbling cousin: each cross carries four arms, and at each arm's end a pod rolls about the
    /// arm's own axis (the axle pivot "gondel_achse" looks out along the arm), its riders facing outwards.
    /// </summary>
    public static void Booster(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("Booster");
        var main = plot.Color;
        const float baseRadius = 6.25f, baseTop = 0.35f, floorRadius = 6.1f;
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);

        RideKit.FencedStatic(root, "BoosterStatic", half, 3f, k =>
        {
            k.Cylinder(Vector3.Zero, baseRadius, baseTop, RideKit.DarkSteel, 16);
            k.Cylinder(new Vector3(0, baseTop - 0.08f, 0), baseRadius + 0.05f, 0.08f, White, 16);
            Steps(k, -baseRadius, -half.Y, baseTop, 2.6f, main);
            RideKit.PayBox(k, new Vector3(-half.X + 0.9f, 0, -half.Y + 0.9f), main);
        });
        RideKit.Solid(root, new Vector3(0, 0.6f, 0), new Vector3(8.6f, 1.2f, 8.6f));

        var plattform = RideKit.Pivot("plattform_typ_01b", root, Vector3.Zero);
        var tellerNull = RideKit.Pivot("teller_null", plattform, new Vector3(0, baseTop, 0));
        var teller = RideKit.Part("teller", tellerNull, Vector3.Zero, RideKit.Shape("BoosterTeller", k =>
        {
            Turntable(k, floorRadius, 0.18f, main, Yellow);
            k.Cylinder(new Vector3(0, 0.18f, 0), 0.75f, 3.4f, White, 12);
            k.Cylinder(new Vector3(0, 3.5f, 0), 1.9f, 1.1f, main, 12, 0.25f);
            k.Cylinder(new Vector3(0, 3.35f, 0), 1.95f, 0.2f, White, 12);
            k.Ball(new Vector3(0, 4.75f, 0), 0.25f, White);
            for (int c = 0; c < 4; c++)
            {
                var d = Dir(45 + 90 * c);
                var y = new Vector3(0, BoosterCrossHeight + 0.5f, 0);
                k.Beam(d * 0.6f + y, d * (BoosterCrossRadius + 0.35f) + y, 0.42f, 0.38f, main);
                k.Beam(d * 0.7f + new Vector3(0, 1.0f, 0), d * (BoosterCrossRadius * 0.65f) + y - new Vector3(0, 0.15f, 0), 0.12f, 0.12f, RideKit.Steel);
            }
        }));
        RideKit.Lights(teller, RideKit.Shape("BoosterTellerBulbs", k =>
        {
            RideKit.BulbRing(k, 3.4f, 2.0f, 14, 0.09f, RideKit.BulbWarm);
            RideKit.BulbRing(k, 0.22f, floorRadius - 0.15f, 24, 0.08f, RideKit.BulbWhite);
            for (int c = 0; c < 4; c++)
            {
                var d = Dir(45 + 90 * c);
                var side = new Vector3(d.Z, 0, -d.X) * 0.23f;
                var y = new Vector3(0, BoosterCrossHeight + 0.55f, 0);
                RideKit.BulbRow(k, d * 1.0f + side + y, d * (BoosterCrossRadius - 0.2f) + side + y, 5, 0.07f, RideKit.BulbWarm);
            }
        }));

        // The arms are undriven children of their cross, so they are drawn with it; their pivots only orient the axles.
        var crossMesh = RideKit.Shape("BoosterCross", k =>
        {
            k.Cylinder(new Vector3(0, -0.35f, 0), 0.4f, 0.85f, RideKit.DarkSteel, 10);
            for (int a = 0; a < 4; a++)
            {
                var d = Dir(90 * a);
                k.Beam(d * 0.2f, d * (BoosterArm - 0.05f), 0.26f, 0.26f, White);
                k.Rod(d * (BoosterArm - 0.2f), d * (BoosterArm + 0.02f), 0.17f, main, 8);
            }
        });
        var crossBulbs = RideKit.Shape("BoosterCrossBulbs", k =>
        {
            for (int a = 0; a < 4; a++)
                RideKit.BulbRow(k, Dir(90 * a) * 0.5f + new Vector3(0, 0.16f, 0), Dir(90 * a) * (BoosterArm - 0.3f) + new Vector3(0, 0.16f, 0), 2, 0.07f, RideKit.BulbWhite);
        });
        var pod = RideKit.Shape("BoosterPod", k => BoosterPod(k, main));
        string[] crosses = ["kreuz1", "kreuz2", "kreuz3", "kreuz4"];
        for (int c = 0; c < 4; c++)
        {
            var cross = RideKit.Part(crosses[c], teller, Dir(45 + 90 * c) * BoosterCrossRadius + new Vector3(0, BoosterCrossHeight, 0), crossMesh);
            RideKit.Lights(cross, crossBulbs);
            for (int a = 0; a < 4; a++)
            {
                // The arm's yaw points its forward axis out along the arm; the axle and the pod keep identity under it.
                var arm = RideKit.Pivot($"arm{a + 1}", cross, Vector3.Zero, new Vector3(0, 90 * a, 0));
                var axle = RideKit.Pivot("gondel_achse", arm, new Vector3(0, 0, BoosterArm));
                RideKit.Part("gondel", axle, Vector3.Zero, pod);
            }
        }
        root.AddComponent<RideBooster>();
    }

    /// <summary>A two-seat pod just beyond the axle's end, riders facing out along +Z with the axle through their shoulders.</summary>
    static void BoosterPod(MeshKit k, Color main)
    {
        k.Rod(new Vector3(0, 0, -0.02f), new Vector3(0, 0, 0.2f), 0.14f, RideKit.Steel, 8);
        k.Box(new Vector3(0, -0.08f, 0.24f), new Vector3(1.15f, 1.35f, 0.16f), main, Quaternion.Identity, Yellow);
        k.Box(new Vector3(0, -0.1f, 0.34f), new Vector3(0.95f, 1.0f, 0.04f), Cushion);
        k.Box(new Vector3(0, -0.7f, 0.65f), new Vector3(1.15f, 0.1f, 0.9f), main);
        k.Box(new Vector3(0, -0.46f, 0.55f), new Vector3(0.95f, 0.1f, 0.45f), Cushion);
        foreach (float x in new[] { -0.56f, 0.56f })
            k.Box(new Vector3(x, -0.3f, 0.65f), new Vector3(0.06f, 0.8f, 0.85f), White);
        k.Box(new Vector3(0, -0.5f, 1.07f), new Vector3(1.15f, 0.45f, 0.08f), White);
        foreach (float x in new[] { -0.24f, 0.24f })
            k.Box(new Vector3(x, 0.1f, 0.5f), new Vector3(0.1f, 0.55f, 0.1f), Yellow);
    }

    // ---- octopus ----

    /// <summary>Height of the hub's pivot, and the arm's tip (where its cross hangs) in the arm's frame.</summary>
    public const float OctopusHubHeight = 3.9f;
    public static readonly Vector3 OctopusCrossAt = new(4.3f, -1.5f, 0);
    public const float OctopusCrossArm = 1.5f;

    /// <summary>
    /// A column with a turning octopus head on top; four tentacle arms hinge at the head and reach out along their
    /// local +X (so a positive roll lifts the tip), each ending in a turning cross of four tubs.
    /// </summary>
    public static void Octopus(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("Octopus");
        var main = plot.Color;
        var light = MeshKit.Shade(main, 1.35f);
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);
        const float deckTop = 0.3f, deckRadius = 7.0f;

        RideKit.FencedStatic(root, "OctopusStatic", half, 3f, k =>
        {
            k.Cylinder(Vector3.Zero, deckRadius, deckTop, Deck, 16);
            k.Cylinder(new Vector3(0, deckTop - 0.06f, 0), deckRadius + 0.05f, 0.06f, main, 16);
            k.Cylinder(new Vector3(0, deckTop, 0), 1.5f, 0.8f, main, 12, 0.7f);
            k.Cylinder(new Vector3(0, deckTop, 0), 0.6f, OctopusHubHeight - 0.3f - deckTop, White, 12);
            k.Cylinder(new Vector3(0, 2.0f, 0), 0.7f, 0.2f, Yellow, 12);
            Steps(k, -deckRadius, -half.Y, deckTop, 2.6f, main);
            RideKit.PayBox(k, new Vector3(-half.X + 1.0f, 0, -half.Y + 1.0f), main);
        });
        RideKit.Solid(root, new Vector3(0, 1.5f, 0), new Vector3(2.6f, 3.0f, 2.6f));

        var hub = RideKit.Part("dreharm", root, new Vector3(0, OctopusHubHeight, 0), RideKit.Shape("OctopusHead", k =>
        {
            k.Cylinder(new Vector3(0, -0.3f, 0), 1.0f, 0.7f, RideKit.DarkSteel, 12);
            k.Cylinder(new Vector3(0, 0.4f, 0), 1.15f, 0.2f, Yellow, 12);
            k.Ball(new Vector3(0, 1.6f, 0), 1.35f, main, new Vector3(1f, 1.15f, 1f));
            foreach (float x in new[] { -0.5f, 0.5f })
            {
                k.Ball(new Vector3(x, 1.6f, -1.15f), 0.34f, White);
                k.Ball(new Vector3(x, 1.6f, -1.42f), 0.16f, Black);
            }
            k.Ball(new Vector3(0, 1.0f, -1.2f), 0.2f, light, new Vector3(1.6f, 0.6f, 1f));
            k.Cylinder(new Vector3(0, 3.0f, 0), 0.06f, 0.9f, RideKit.Steel, 6);
            k.Ball(new Vector3(0, 3.95f, 0), 0.2f, Yellow);
        }));
        RideKit.Lights(hub, RideKit.Shape("OctopusHeadBulbs", k =>
        {
            RideKit.BulbRing(k, 0.62f, 1.2f, 14, 0.08f, RideKit.BulbWarm);
            RideKit.BulbRing(k, 2.4f, 1.05f, 10, 0.08f, RideKit.BulbWhite);
        }));

        var armMesh = RideKit.Shape("OctopusArm", k =>
        {
            var tip = OctopusCrossAt + new Vector3(0, 0.4f, 0);
            k.Beam(new Vector3(0.4f, 0, 0), tip, 0.4f, 0.45f, main);
            for (int i = 1; i <= 5; i++)
                k.Ball(Vector3.Lerp(new Vector3(0.9f, -0.25f, 0), tip + new Vector3(0, -0.25f, 0), i / 6f), 0.12f, light);
            k.Cylinder(OctopusCrossAt, 0.18f, 0.5f, RideKit.Steel, 8);
            k.Ball(tip, 0.3f, main);
        });
        var armBulbs = RideKit.Shape("OctopusArmBulbs", k =>
            RideKit.BulbRow(k, new Vector3(0.9f, 0.25f, 0), OctopusCrossAt + new Vector3(-0.3f, 0.65f, 0), 7, 0.08f, RideKit.BulbWarm));
        var crossMesh = RideKit.Shape("OctopusCross", k =>
        {
            k.Cylinder(new Vector3(0, -0.3f, 0), 0.32f, 0.4f, RideKit.DarkSteel, 10);
            for (int s = 0; s < 4; s++)
            {
                var d = Dir(45 + 90 * s);
                k.Beam(new Vector3(0, -0.15f, 0), d * OctopusCrossArm + new Vector3(0, -0.15f, 0), 0.2f, 0.2f, White);
                OctopusTub(k, d * OctopusCrossArm, 45 + 90 * s, main);
            }
        });
        for (int i = 0; i < 4; i++)
        {
            // Fanned out at rest as the ride sets them; the ride writes the arm's whole rotation each frame.
            var arm = RideKit.Part($"arm{i + 1}", hub, Vector3.Zero, armMesh, new Vector3(0, 90 * i, 0));
            RideKit.Lights(arm, armBulbs);
            RideKit.Part("kreuzcenter", arm, OctopusCrossAt, crossMesh);
        }
        root.AddComponent<RideOctopus>();
    }

    /// <summary>A round tub hanging under a cross arm's end, its back to the cross and its riders facing out.</summary>
    static void OctopusTub(MeshKit k, Vector3 at, float yaw, Color main)
    {
        var d = Dir(yaw);
        k.Cylinder(at + new Vector3(0, -0.8f, 0), 0.06f, 0.7f, RideKit.Steel, 6);
        k.Cylinder(at + new Vector3(0, -1.4f, 0), 0.62f, 0.55f, Yellow, 10);
        k.Cylinder(at + new Vector3(0, -0.9f, 0), 0.64f, 0.08f, main, 10);
        k.Box(at - d * 0.45f + new Vector3(0, -0.55f, 0), new Vector3(1.0f, 0.6f, 0.12f), main, yaw);
        k.Box(at + new Vector3(0, -0.8f, 0), new Vector3(0.9f, 0.06f, 0.06f), White, yaw);
    }

    // ---- top scan ----

    /// <summary>Height of the main axle, the arm's reach to the star's centre, and the seats' distance from the star's centre.</summary>
    public const float TopScanAxleHeight = 7.8f, TopScanArm = 4.2f, TopScanSeatRadius = 2.1f;
    /// <summary>How far in front of the arm (towards the visitors) the star turns.</summary>
    public const float TopScanStarOffset = 1.2f;

    /// <summary>
    /// A tower with a long arm turning in the upright plane that faces the visitors (its pivot "arm2_null" tilts the
    /// arm's Y onto the axle) and a six-seat star at the arm's end that turns about a parallel axis, its seats rocking.
    /// </summary>
    public static void TopScan(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("TopScan");
        var main = plot.Color;
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);
        const float deckTop = 0.3f;
        const float towerZ = 1.5f;

        RideKit.FencedStatic(root, "TopScanStatic", half, 3f, k =>
        {
            k.Box(new Vector3(0, deckTop * 0.5f, -0.5f), new Vector3(13.4f, deckTop, 6.5f), Deck);
            k.Box(new Vector3(0, deckTop - 0.03f, -3.75f), new Vector3(13.4f, 0.06f, 0.1f), main);
            // The tower: a tapered column with four raking legs behind the arm's plane.
            k.Box(new Vector3(0, TopScanAxleHeight * 0.5f, towerZ), new Vector3(1.1f, TopScanAxleHeight + 0.4f, 1.1f), White);
            k.Box(new Vector3(0, TopScanAxleHeight - 0.2f, towerZ), new Vector3(1.4f, 0.3f, 1.4f), main);
            k.Box(new Vector3(0, 3.0f, towerZ), new Vector3(1.3f, 0.25f, 1.3f), main);
            foreach (var (x, z) in new[] { (-2.6f, -0.1f), (2.6f, -0.1f), (-2.6f, 3.4f), (2.6f, 3.4f) })
                k.Beam(new Vector3(x, 0, towerZ + z - 1.0f), new Vector3(x * 0.15f, 4.5f, towerZ + (z - 1.5f) * 0.15f), 0.3f, 0.3f, main);
            k.Rod(new Vector3(0, TopScanAxleHeight, towerZ), new Vector3(0, TopScanAxleHeight, 0.25f), 0.35f, RideKit.DarkSteel, 10);
            Steps(k, -3.75f, -half.Y, deckTop, 3.0f, main);
            RideKit.PayBox(k, new Vector3(-half.X + 1.0f, 0, -half.Y + 1.0f), main);
        });
        RideKit.Lights(root, RideKit.Shape("TopScanStaticBulbs", k =>
        {
            foreach (float x in new[] { -0.58f, 0.58f })
                RideKit.BulbRow(k, new Vector3(x, 1.0f, towerZ - 0.58f), new Vector3(x, TopScanAxleHeight - 0.6f, towerZ - 0.58f), 9, 0.08f, RideKit.BulbWarm);
        }), "tower_lights");
        RideKit.Solid(root, new Vector3(0, 1.5f, towerZ + 0.7f), new Vector3(5.6f, 3.0f, 3.6f));

        var tower = RideKit.Pivot("arm1", root, Vector3.Zero);
        // Pitched +90°: the arm's Y (what it turns about) becomes the axle pointing away from the visitors,
        // and its +Z hangs straight down at rest.
        var armNull = RideKit.Pivot("arm2_null", tower, new Vector3(0, TopScanAxleHeight, 0), new Vector3(90, 0, 0));
        var arm = RideKit.Part("arm2", armNull, Vector3.Zero, RideKit.Shape("TopScanArm", k =>
        {
            k.Cylinder(new Vector3(0, -0.3f, 0), 0.6f, 0.6f, main, 12);
            k.Beam(Vector3.Zero, new Vector3(0, 0, TopScanArm + 0.2f), 0.55f, 0.45f, main, Vector3.UnitX);
            k.Beam(new Vector3(0, 0, -0.2f), new Vector3(0, 0, -2.0f), 0.5f, 0.4f, RideKit.Steel, Vector3.UnitX);
            k.Box(new Vector3(0, 0, -2.4f), new Vector3(1.4f, 0.9f, 1.0f), RideKit.DarkSteel);
            k.Cylinder(new Vector3(0, -TopScanStarOffset, TopScanArm), 0.26f, TopScanStarOffset, RideKit.Steel, 8);
            k.Cylinder(new Vector3(0, -0.25f, TopScanArm), 0.45f, 0.5f, Yellow, 10);
        }));
        RideKit.Lights(arm, RideKit.Shape("TopScanArmBulbs", k =>
        {
            foreach (float x in new[] { -0.3f, 0.3f })
                RideKit.BulbRow(k, new Vector3(x, -0.24f, 0.8f), new Vector3(x, -0.24f, TopScanArm - 0.5f), 7, 0.08f, RideKit.BulbWarm);
        }));
        var starNull = RideKit.Pivot("drehkreuz_null", arm, new Vector3(0, -TopScanStarOffset, TopScanArm));
        var star = RideKit.Part("drehkreuz", starNull, Vector3.Zero, RideKit.Shape("TopScanStar", k =>
        {
            k.Cylinder(new Vector3(0, -0.2f, 0), 0.55f, 0.4f, White, 12);
            k.Cylinder(new Vector3(0, -0.25f, 0), 0.3f, 0.5f, main, 8);
            for (int s = 0; s < 6; s++)
                k.Beam(Dir(60 * s) * 0.4f, Dir(60 * s) * 1.0f, 0.28f, 0.28f, White);
        }));
        RideKit.Lights(star, RideKit.Shape("TopScanStarBulbs", k => RideKit.BulbRing(k, -0.22f, 0.6f, 12, 0.07f, RideKit.BulbWhite)));
        var seat = RideKit.Shape("TopScanSeat", k => TopScanSeat(k, main));
        // Fanned at rest as the ride sets them; it writes each seat's whole rotation every frame.
        for (int s = 0; s < 6; s++)
            RideKit.Part($"gondel{s + 1}", star, Vector3.Zero, seat, new Vector3(0, 60 * s, 0));
        root.AddComponent<RideTopscan>();
    }

    /// <summary>
    /// One seat on the star, out along +Z from the star's centre: the star's axis is the seat's Y, the riders face −Y,
    /// and their heads point back towards the centre (−Z), so the rocking roll turns them about their own spoke.
    /// </summary>
    static void TopScanSeat(MeshKit k, Color main)
    {
        float r = TopScanSeatRadius;
        k.Beam(new Vector3(0, 0.1f, 0.6f), new Vector3(0, 0.26f, r - 0.8f), 0.16f, 0.16f, RideKit.Steel);
        k.Box(new Vector3(0, 0.26f, r - 0.4f), new Vector3(0.9f, 0.12f, 0.9f), main, Quaternion.Identity, Yellow);
        k.Box(new Vector3(0, 0.19f, r - 0.4f), new Vector3(0.7f, 0.03f, 0.7f), Cushion);
        k.Box(new Vector3(0, -0.05f, r + 0.06f), new Vector3(0.9f, 0.55f, 0.12f), main);
        k.Box(new Vector3(0, -0.37f, r + 0.27f), new Vector3(0.9f, 0.08f, 0.34f), main);
        k.Box(new Vector3(0, -0.42f, r + 0.42f), new Vector3(0.9f, 0.12f, 0.2f), White);
        foreach (float x in new[] { -0.42f, 0.42f })
            k.Box(new Vector3(x, -0.05f, r - 0.1f), new Vector3(0.06f, 0.5f, 0.55f), White);
        k.Box(new Vector3(0, -0.2f, r - 0.5f), new Vector3(0.6f, 0.1f, 0.1f), Yellow);
        foreach (float x in new[] { -0.25f, 0.25f })
            k.Box(new Vector3(x, 0.0f, r - 0.55f), new Vector3(0.08f, 0.4f, 0.08f), Yellow);
    }

    // ---- top spin ----

    public const float TopSpinAxleHeight = 5.8f, TopSpinArm = 3.4f, TopSpinArmX = 2.95f;

    /// <summary>
    /// Two towers carrying a turning pair of arms on a horizontal axle ("rotationsarm_achse", turning about its X);
    /// between the arms' lower ends hangs a long bench of six seats, facing the visitors, that rocks about its own axle.
    /// </summary>
    public static void TopSpin(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("TopSpin");
        var main = plot.Color;
        var trim = Color.FromHex("#E53935");
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);
        const float deckTop = 0.3f;

        RideKit.FencedStatic(root, "TopSpinStatic", half, 3f, k =>
        {
            k.Box(new Vector3(0, deckTop * 0.5f, 0), new Vector3(10.4f, deckTop, 10.4f), Deck);
            k.Box(new Vector3(0, deckTop - 0.03f, -5.2f), new Vector3(10.4f, 0.06f, 0.1f), main);
            foreach (float sx in new[] { -1f, 1f })
            {
                float x = sx * 3.75f;
                foreach (float z in new[] { -2.6f, 2.6f })
                    k.Beam(new Vector3(x, deckTop, z), new Vector3(x, TopSpinAxleHeight - 0.3f, z * 0.08f), 0.42f, 0.42f, RideKit.Steel, Vector3.UnitX);
                k.Beam(new Vector3(x, 2.0f, -1.95f), new Vector3(x, 2.0f, 1.95f), 0.3f, 0.3f, RideKit.Steel);
                k.Box(new Vector3(x, TopSpinAxleHeight, 0), new Vector3(0.8f, 1.1f, 1.2f), main, Quaternion.Identity, White);
                k.Box(new Vector3(x, deckTop + 0.2f, 0), new Vector3(0.9f, 0.4f, 5.8f), RideKit.DarkSteel);
            }
            Steps(k, -5.2f, -half.Y, deckTop, 3.0f, main);
            RideKit.PayBox(k, new Vector3(-half.X + 0.9f, 0, -half.Y + 0.9f), main);
        });
        RideKit.Lights(root, RideKit.Shape("TopSpinStaticBulbs", k =>
        {
            foreach (float sx in new[] { -1f, 1f })
            {
                RideKit.BulbRow(k, new Vector3(sx * 3.75f, deckTop + 0.5f, -2.85f), new Vector3(sx * 3.75f, TopSpinAxleHeight - 0.6f, -0.45f), 7, 0.08f, RideKit.BulbWarm);
                RideKit.BulbRow(k, new Vector3(sx * 3.75f, TopSpinAxleHeight + 0.6f, -0.4f), new Vector3(sx * 3.75f, TopSpinAxleHeight + 0.6f, 0.4f), 3, 0.09f, RideKit.BulbWhite);
            }
        }), "tower_lights");
        foreach (float sx in new[] { -1f, 1f })
            RideKit.Solid(root, new Vector3(sx * 3.75f, 1.5f, 0), new Vector3(1.0f, 3.0f, 5.8f), sx < 0 ? "solid_west" : "solid_east");

        var axle = RideKit.Part("rotationsarm_achse", root, new Vector3(0, TopSpinAxleHeight, 0), RideKit.Shape("TopSpinArms", k =>
        {
            foreach (float sx in new[] { -1f, 1f })
            {
                float x = sx * TopSpinArmX;
                k.Rod(new Vector3(x, 0, 0), new Vector3(sx * 3.4f, 0, 0), 0.3f, RideKit.DarkSteel, 10);
                k.Beam(new Vector3(x, 0.4f, 0), new Vector3(x, -TopSpinArm, 0), 0.3f, 0.5f, main, Vector3.UnitZ);
                k.Beam(new Vector3(x, 0.3f, 0), new Vector3(x, 1.6f, 0), 0.3f, 0.4f, RideKit.Steel, Vector3.UnitZ);
                k.Box(new Vector3(x, 1.85f, 0), new Vector3(0.4f, 0.6f, 0.9f), RideKit.DarkSteel);
                k.Rod(new Vector3(x, -TopSpinArm, 0), new Vector3(x + sx * 0.2f, -TopSpinArm, 0), 0.24f, Yellow, 8);
            }
        }));
        RideKit.Lights(axle, RideKit.Shape("TopSpinArmBulbs", k =>
        {
            foreach (float sx in new[] { -1f, 1f })
                foreach (float z in new[] { -0.27f, 0.27f })
                    RideKit.BulbRow(k, new Vector3(sx * TopSpinArmX, -0.2f, z), new Vector3(sx * TopSpinArmX, -TopSpinArm + 0.4f, z), 6, 0.08f, RideKit.BulbWarm);
        }));
        var bench = RideKit.Part("gondel", axle, new Vector3(0, -TopSpinArm, 0), RideKit.Shape("TopSpinBench", k => TopSpinBench(k, main, trim)));
        RideKit.Lights(bench, RideKit.Shape("TopSpinBenchBulbs", k =>
            RideKit.BulbRow(k, new Vector3(-2.4f, 0.86f, -0.1f), new Vector3(2.4f, 0.86f, -0.1f), 9, 0.08f, RideKit.BulbWhite)));
        root.AddComponent<RideTopspin>();
    }

    /// <summary>A row of six seats hung on the bench's own axle (along X) behind their backs; riders face −Z.</summary>
    static void TopSpinBench(MeshKit k, Color main, Color trim)
    {
        k.Rod(new Vector3(-3.02f, 0, 0), new Vector3(3.02f, 0, 0), 0.12f, RideKit.Steel, 8);
        k.Box(new Vector3(0, 0.0f, 0.05f), new Vector3(5.4f, 0.35f, 0.3f), RideKit.DarkSteel);
        k.Box(new Vector3(0, 0.05f, -0.12f), new Vector3(5.3f, 1.4f, 0.14f), main, Quaternion.Identity, White);
        k.Box(new Vector3(0, 0.8f, -0.1f), new Vector3(5.4f, 0.12f, 0.3f), trim);
        k.Box(new Vector3(0, -0.62f, -0.45f), new Vector3(5.3f, 0.14f, 0.65f), main);
        k.Box(new Vector3(0, -1.0f, -0.85f), new Vector3(5.3f, 0.1f, 0.35f), RideKit.Steel);
        for (int s = 0; s < 6; s++)
        {
            float x = -2.2f + s * 0.88f;
            k.Box(new Vector3(x, 0.05f, -0.21f), new Vector3(0.7f, 1.1f, 0.04f), Cushion);
            k.Box(new Vector3(x, -0.53f, -0.45f), new Vector3(0.7f, 0.04f, 0.5f), Cushion);
            k.Box(new Vector3(x, 0.15f, -0.45f), new Vector3(0.12f, 0.6f, 0.12f), Yellow);
            k.Box(new Vector3(x, -0.2f, -0.62f), new Vector3(0.5f, 0.1f, 0.1f), Yellow);
        }
        foreach (float x in new[] { -2.7f, 2.7f })
            k.Box(new Vector3(x, -0.1f, -0.45f), new Vector3(0.08f, 1.75f, 1.05f), trim, Quaternion.Identity, White);
    }

    // ---- shared bits ----

    /// <summary>Level direction for a yaw in degrees (0 = +Z, 90 = +X).</summary>
    static Vector3 Dir(float degrees)
    {
        float a = degrees * Maths.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>A turning floor disc with painted spokes, so its motion reads from afar.</summary>
    static void Turntable(MeshKit k, float radius, float thickness, Color main, Color stripe)
    {
        k.Cylinder(Vector3.Zero, radius, thickness, main, 16);
        for (int i = 0; i < 8; i++)
        {
            var d = Dir(22.5f + 45 * i);
            k.Box(d * radius * 0.55f + new Vector3(0, thickness + 0.005f, 0), new Vector3(0.35f, 0.02f, radius * 0.8f), stripe, 22.5f + 45 * i);
        }
    }

    /// <summary>Steps from the fence's gate (at <paramref name="gateZ"/>) up to a deck whose front edge is at <paramref name="deckZ"/>.</summary>
    static void Steps(MeshKit k, float deckZ, float gateZ, float deckTop, float width, Color trim)
    {
        float from = gateZ + 0.3f, to = deckZ + 0.2f;
        if (to <= from) to = from + 0.6f;
        float depth = to - from;
        k.Box(new Vector3(0, deckTop * 0.25f, from + depth * 0.5f), new Vector3(width, deckTop * 0.5f, depth), Deck);
        k.Box(new Vector3(0, deckTop * 0.5f + deckTop * 0.25f, from + depth * 0.75f), new Vector3(width, deckTop * 0.5f, depth * 0.5f), Deck);
        foreach (float x in new[] { -width * 0.5f, width * 0.5f })
            k.Box(new Vector3(x, deckTop + 0.45f, from + depth * 0.5f), new Vector3(0.08f, 0.08f, depth), trim);
    }
}
