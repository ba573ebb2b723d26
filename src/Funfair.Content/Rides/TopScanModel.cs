using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The top scan, south-east of the avenue.</summary>
public static class TopScanModel
{
    /// <summary>Height of the main axle, the arm's reach to the star's centre, and the seats' distance from the star's centre.</summary>
    public const float AxleHeight = 7.8f, Arm = 4.2f, SeatRadius = 2.1f;
    /// <summary>How far in front of the arm (towards the visitors) the star turns.</summary>
    public const float StarOffset = 1.2f;

    /// <summary>
    /// A tower with a long arm turning in the upright plane that faces the visitors (its pivot "arm2_null" tilts the
    /// arm's Y onto the axle) and a six-seat star at the arm's end that turns about a parallel axis, its seats rocking.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("TopScan");
        var main = plot.Color;
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);
        const float deckTop = 0.3f;
        const float towerZ = 1.5f;

        RideKit.FencedStatic(root, "TopScanStatic", half, 3f, k =>
        {
            k.Box(new Vector3(0, deckTop * 0.5f, -0.5f), new Vector3(13.4f, deckTop, 6.5f), RideKit.Stone);
            k.Box(new Vector3(0, deckTop - 0.03f, -3.75f), new Vector3(13.4f, 0.06f, 0.1f), main);
            // The tower: a tapered column with four raking legs behind the arm's plane.
            k.Box(new Vector3(0, AxleHeight * 0.5f, towerZ), new Vector3(1.1f, AxleHeight + 0.4f, 1.1f), RideKit.White);
            k.Box(new Vector3(0, AxleHeight - 0.2f, towerZ), new Vector3(1.4f, 0.3f, 1.4f), main);
            k.Box(new Vector3(0, 3.0f, towerZ), new Vector3(1.3f, 0.25f, 1.3f), main);
            foreach (var (x, z) in new[] { (-2.6f, -0.1f), (2.6f, -0.1f), (-2.6f, 3.4f), (2.6f, 3.4f) })
                k.Beam(new Vector3(x, 0, towerZ + z - 1.0f), new Vector3(x * 0.15f, 4.5f, towerZ + (z - 1.5f) * 0.15f), 0.3f, 0.3f, main);
            k.Rod(new Vector3(0, AxleHeight, towerZ), new Vector3(0, AxleHeight, 0.25f), 0.35f, RideKit.DarkSteel, 10);
            RideKit.DeckSteps(k, -3.75f, -half.Y, deckTop, 3.0f, main, RideKit.Stone);
            RideKit.PayBox(k, new Vector3(-half.X + 1.0f, 0, -half.Y + 1.0f), main);
        });
        RideKit.Lights(root, RideKit.Shape("TopScanStaticBulbs", k =>
        {
            foreach (float x in new[] { -0.58f, 0.58f })
                RideKit.BulbRow(k, new Vector3(x, 1.0f, towerZ - 0.58f), new Vector3(x, AxleHeight - 0.6f, towerZ - 0.58f), 9, 0.08f, RideKit.BulbWarm);
        }), "tower_lights");
        RideKit.Solid(root, new Vector3(0, 1.5f, towerZ + 0.7f), new Vector3(5.6f, 3.0f, 3.6f));
        // The column above the base, so the camera stops at it.
        RideKit.Solid(root, new Vector3(0, AxleHeight * 0.5f, towerZ), new Vector3(1.1f, AxleHeight + 0.4f, 1.1f), "column");

        var tower = RideKit.Pivot("arm1", root, Vector3.Zero);
        // Pitched +90°: the arm's Y (what it turns about) becomes the axle pointing away from the visitors,
        // and its +Z hangs straight down at rest.
        var armNull = RideKit.Pivot("arm2_null", tower, new Vector3(0, AxleHeight, 0), new Vector3(90, 0, 0));
        var arm = RideKit.Part("arm2", armNull, Vector3.Zero, RideKit.Shape("TopScanArm", k =>
        {
            k.Cylinder(new Vector3(0, -0.3f, 0), 0.6f, 0.6f, main, 12);
            k.Beam(Vector3.Zero, new Vector3(0, 0, Arm + 0.2f), 0.55f, 0.45f, main, Vector3.UnitX);
            k.Beam(new Vector3(0, 0, -0.2f), new Vector3(0, 0, -2.0f), 0.5f, 0.4f, RideKit.Steel, Vector3.UnitX);
            k.Box(new Vector3(0, 0, -2.4f), new Vector3(1.4f, 0.9f, 1.0f), RideKit.DarkSteel);
            k.Cylinder(new Vector3(0, -StarOffset, Arm), 0.26f, StarOffset, RideKit.Steel, 8);
            k.Cylinder(new Vector3(0, -0.25f, Arm), 0.45f, 0.5f, RideKit.Yellow, 10);
        }));
        RideKit.Lights(arm, RideKit.Shape("TopScanArmBulbs", k =>
        {
            foreach (float x in new[] { -0.3f, 0.3f })
                RideKit.BulbRow(k, new Vector3(x, -0.24f, 0.8f), new Vector3(x, -0.24f, Arm - 0.5f), 7, 0.08f, RideKit.BulbWarm);
        }));
        var starNull = RideKit.Pivot("drehkreuz_null", arm, new Vector3(0, -StarOffset, Arm));
        var star = RideKit.Part("drehkreuz", starNull, Vector3.Zero, RideKit.Shape("TopScanStar", k =>
        {
            k.Cylinder(new Vector3(0, -0.2f, 0), 0.55f, 0.4f, RideKit.White, 12);
            k.Cylinder(new Vector3(0, -0.25f, 0), 0.3f, 0.5f, main, 8);
            for (int s = 0; s < 6; s++)
                k.Beam(RideKit.Dir(60 * s) * 0.4f, RideKit.Dir(60 * s) * 1.0f, 0.28f, 0.28f, RideKit.White);
        }));
        RideKit.Lights(star, RideKit.Shape("TopScanStarBulbs", k => RideKit.BulbRing(k, -0.22f, 0.6f, 12, 0.07f, RideKit.BulbWhite)));
        var seat = RideKit.Shape("TopScanSeat", k => Seat(k, main));
        // Fanned at rest as the ride sets them; it writes each seat's whole rotation every frame.
        for (int s = 0; s < 6; s++)
            RideKit.Part($"gondel{s + 1}", star, Vector3.Zero, seat, new Vector3(0, 60 * s, 0));
        root.AddComponent<RideTopscan>();
    }

    /// <summary>
    /// One seat on the star, out along +Z from the star's centre: the star's axis is the seat's Y, the riders face −Y,
    /// and their heads point back towards the centre (−Z), so the rocking roll turns them about their own spoke.
    /// </summary>
    static void Seat(MeshKit k, Color main)
    {
        float r = SeatRadius;
        k.Beam(new Vector3(0, 0.1f, 0.6f), new Vector3(0, 0.26f, r - 0.8f), 0.16f, 0.16f, RideKit.Steel);
        k.Box(new Vector3(0, 0.26f, r - 0.4f), new Vector3(0.9f, 0.12f, 0.9f), main, Quaternion.Identity, RideKit.Yellow);
        k.Box(new Vector3(0, 0.19f, r - 0.4f), new Vector3(0.7f, 0.03f, 0.7f), RideKit.Cushion);
        k.Box(new Vector3(0, -0.05f, r + 0.06f), new Vector3(0.9f, 0.55f, 0.12f), main);
        k.Box(new Vector3(0, -0.37f, r + 0.27f), new Vector3(0.9f, 0.08f, 0.34f), main);
        k.Box(new Vector3(0, -0.42f, r + 0.42f), new Vector3(0.9f, 0.12f, 0.2f), RideKit.White);
        foreach (float x in new[] { -0.42f, 0.42f })
            k.Box(new Vector3(x, -0.05f, r - 0.1f), new Vector3(0.06f, 0.5f, 0.55f), RideKit.White);
        k.Box(new Vector3(0, -0.2f, r - 0.5f), new Vector3(0.6f, 0.1f, 0.1f), RideKit.Yellow);
        foreach (float x in new[] { -0.25f, 0.25f })
            k.Box(new Vector3(x, 0.0f, r - 0.55f), new Vector3(0.08f, 0.4f, 0.08f), RideKit.Yellow);
    }
}
