/*
 * Builds a top spin ride under a given root: first what stays still, then two nested moving parts.
 * Deck, towers, fence, tower bulbs and solids are placed in the root's frame. The arms then hang
 * from a pivot at axle height and the bench from a pivot at their lower ends, each with its own
 * bulbs, so turning the arms carries the bench round and the bench's own turn adds to that. Bench
 * draws the seats about its origin, which must stay on the axle they rock about.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The top spin, south-east of the avenue.</summary>
public static class TopSpinModel
{
    /// <summary>
    /// With these values the bench's axle circles between 5.8 - 3.4 = 2.4 and 9.2 above the root.
    /// The footrest's far corner reaches about 1.47 from that axle, so at the lowest point it
    /// clears the 0.3 deck by roughly 0.6; a longer arm or lower axle eats into that.
    /// </summary>
    public const float AxleHeight = 5.8f, Arm = 3.4f, ArmX = 2.95f;

    /// <summary>
    /// Two towers carrying a turning pair of arms on a horizontal axle ("rotationsarm_achse", turning about its X);
    /// between the arms' lower ends hangs a long bench of six seats, facing the visitors, that rocks about its own axle.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("TopSpin");
        var main = plot.Color;
        var trim = Color.FromHex("#E53935");
        // Half extents, drawn in 0.4 on each side so the fence stands inside the plot's edge.
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);
        const float deckTop = 0.3f;

        RideKit.FencedStatic(root, "TopSpinStatic", half, 3f, k =>
        {
            k.Box(new Vector3(0, deckTop * 0.5f, 0), new Vector3(10.4f, deckTop, 10.4f), RideKit.Stone);
            k.Box(new Vector3(0, deckTop - 0.03f, -5.2f), new Vector3(10.4f, 0.06f, 0.1f), main);
            foreach (float sx in new[] { -1f, 1f })
            {
                float x = sx * 3.75f;
                foreach (float z in new[] { -2.6f, 2.6f })
                    k.Beam(new Vector3(x, deckTop, z), new Vector3(x, AxleHeight - 0.3f, z * 0.08f), 0.42f, 0.42f, RideKit.Steel, Vector3.UnitX);
                // At height 2.0 the sloping legs have closed in from z = 2.6 to about 1.82, so
                // ends at 1.95 stay buried in them.
                k.Beam(new Vector3(x, 2.0f, -1.95f), new Vector3(x, 2.0f, 1.95f), 0.3f, 0.3f, RideKit.Steel);
                k.Box(new Vector3(x, AxleHeight, 0), new Vector3(0.8f, 1.1f, 1.2f), main, Quaternion.Identity, RideKit.White);
                k.Box(new Vector3(x, deckTop + 0.2f, 0), new Vector3(0.9f, 0.4f, 5.8f), RideKit.DarkSteel);
            }
            RideKit.DeckSteps(k, -5.2f, -half.Y, deckTop, 3.0f, main, RideKit.Stone);
            RideKit.PayBox(k, new Vector3(-half.X + 0.9f, 0, -half.Y + 0.9f), main);
        });
        RideKit.Lights(root, RideKit.Shape("TopSpinStaticBulbs", k =>
        {
            foreach (float sx in new[] { -1f, 1f })
            {
                RideKit.BulbRow(k, new Vector3(sx * 3.75f, deckTop + 0.5f, -2.85f), new Vector3(sx * 3.75f, AxleHeight - 0.6f, -0.45f), 7, 0.08f, RideKit.BulbWarm);
                RideKit.BulbRow(k, new Vector3(sx * 3.75f, AxleHeight + 0.6f, -0.4f), new Vector3(sx * 3.75f, AxleHeight + 0.6f, 0.4f), 3, 0.09f, RideKit.BulbWhite);
            }
        }), "tower_lights");
        // Each solid spans x 3.25 to 4.25 on its side, just outside the arms' pins at 3.15, and
        // leaves the deck between the towers open.
        foreach (float sx in new[] { -1f, 1f })
            RideKit.Solid(root, new Vector3(sx * 3.75f, 1.5f, 0), new Vector3(1.0f, 3.0f, 5.8f), sx < 0 ? "solid_west" : "solid_east");

        var axle = RideKit.Part("rotationsarm_achse", root, new Vector3(0, AxleHeight, 0), RideKit.Shape("TopSpinArms", k =>
        {
            foreach (float sx in new[] { -1f, 1f })
            {
                float x = sx * ArmX;
                // The stub ends at 3.4, just inside the tower housing, whose inner face is at 3.75
                // - 0.4 = 3.35.
                k.Rod(new Vector3(x, 0, 0), new Vector3(sx * 3.4f, 0, 0), 0.3f, RideKit.DarkSteel, 10);
                k.Beam(new Vector3(x, 0.4f, 0), new Vector3(x, -Arm, 0), 0.3f, 0.5f, main, Vector3.UnitZ);
                k.Beam(new Vector3(x, 0.3f, 0), new Vector3(x, 1.6f, 0), 0.3f, 0.4f, RideKit.Steel, Vector3.UnitZ);
                k.Box(new Vector3(x, 1.85f, 0), new Vector3(0.4f, 0.6f, 0.9f), RideKit.DarkSteel);
                k.Rod(new Vector3(x, -Arm, 0), new Vector3(x + sx * 0.2f, -Arm, 0), 0.24f, RideKit.Yellow, 8);
            }
        }));
        RideKit.Lights(axle, RideKit.Shape("TopSpinArmBulbs", k =>
        {
            foreach (float sx in new[] { -1f, 1f })
                foreach (float z in new[] { -0.27f, 0.27f })
                    RideKit.BulbRow(k, new Vector3(sx * ArmX, -0.2f, z), new Vector3(sx * ArmX, -Arm + 0.4f, z), 6, 0.08f, RideKit.BulbWarm);
        }));
        // Parented to the axle, not the root: the offset of -Arm puts the bench's origin on the
        // arms' pins in every position.
        var bench = RideKit.Part("gondel", axle, new Vector3(0, -Arm, 0), RideKit.Shape("TopSpinBench", k => Bench(k, main, trim)));
        RideKit.Lights(bench, RideKit.Shape("TopSpinBenchBulbs", k =>
            RideKit.BulbRow(k, new Vector3(-2.4f, 0.86f, -0.1f), new Vector3(2.4f, 0.86f, -0.1f), 9, 0.08f, RideKit.BulbWhite)));
        root.AddComponent<RideTopspin>();
    }

    /// <summary>A row of six seats hung on the bench's own axle (along X) behind their backs; riders face −Z.</summary>
    static void Bench(MeshKit k, Color main, Color trim)
    {
        k.Rod(new Vector3(-3.02f, 0, 0), new Vector3(3.02f, 0, 0), 0.12f, RideKit.Steel, 8);
        k.Box(new Vector3(0, 0.0f, 0.05f), new Vector3(5.4f, 0.35f, 0.3f), RideKit.DarkSteel);
        k.Box(new Vector3(0, 0.05f, -0.12f), new Vector3(5.3f, 1.4f, 0.14f), main, Quaternion.Identity, RideKit.White);
        k.Box(new Vector3(0, 0.8f, -0.1f), new Vector3(5.4f, 0.12f, 0.3f), trim);
        k.Box(new Vector3(0, -0.62f, -0.45f), new Vector3(5.3f, 0.14f, 0.65f), main);
        k.Box(new Vector3(0, -1.0f, -0.85f), new Vector3(5.3f, 0.1f, 0.35f), RideKit.Steel);
        for (int s = 0; s < 6; s++)
        {
            // Centres run from -2.2 to -2.2 + 5 * 0.88 = 2.2, symmetric about the middle. Cushions
            // 0.7 wide leave gaps of 0.18 and end at 2.55, within the 2.65 half width of the
            // backboard; another seat count needs a new start and step.
            float x = -2.2f + s * 0.88f;
            k.Box(new Vector3(x, 0.05f, -0.21f), new Vector3(0.7f, 1.1f, 0.04f), RideKit.Cushion);
            k.Box(new Vector3(x, -0.53f, -0.45f), new Vector3(0.7f, 0.04f, 0.5f), RideKit.Cushion);
            k.Box(new Vector3(x, 0.15f, -0.45f), new Vector3(0.12f, 0.6f, 0.12f), RideKit.Yellow);
            k.Box(new Vector3(x, -0.2f, -0.62f), new Vector3(0.5f, 0.1f, 0.1f), RideKit.Yellow);
        }
        foreach (float x in new[] { -2.7f, 2.7f })
            k.Box(new Vector3(x, -0.1f, -0.45f), new Vector3(0.08f, 1.75f, 1.05f), trim, Quaternion.Identity, RideKit.White);
    }
}
