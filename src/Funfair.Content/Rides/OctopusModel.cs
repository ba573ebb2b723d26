using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The octopus on the east side of the avenue.</summary>
public static class OctopusModel
{
    /// <summary>Height of the hub's pivot, and the arm's tip (where its cross hangs) in the arm's frame.</summary>
    public const float HubHeight = 3.9f;
    public static readonly Vector3 CrossAt = new(4.3f, -1.5f, 0);
    public const float CrossArm = 1.5f;

    /// <summary>
    /// A column with a turning octopus head on top; four tentacle arms hinge at the head and reach out along their
    /// local +X (so a positive roll lifts the tip), each ending in a turning cross of four tubs.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("Octopus");
        var main = plot.Color;
        var light = MeshKit.Shade(main, 1.35f);
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);
        const float deckTop = 0.3f, deckRadius = 7.0f;

        RideKit.FencedStatic(root, "OctopusStatic", half, 3f, k =>
        {
            k.Cylinder(Vector3.Zero, deckRadius, deckTop, RideKit.Stone, 16);
            k.Cylinder(new Vector3(0, deckTop - 0.06f, 0), deckRadius + 0.05f, 0.06f, main, 16);
            k.Cylinder(new Vector3(0, deckTop, 0), 1.5f, 0.8f, main, 12, 0.7f);
            k.Cylinder(new Vector3(0, deckTop, 0), 0.6f, HubHeight - 0.3f - deckTop, RideKit.White, 12);
            k.Cylinder(new Vector3(0, 2.0f, 0), 0.7f, 0.2f, RideKit.Yellow, 12);
            RideKit.DeckSteps(k, -deckRadius, -half.Y, deckTop, 2.6f, main, RideKit.Stone);
            RideKit.PayBox(k, new Vector3(-half.X + 1.0f, 0, -half.Y + 1.0f), main);
        });
        RideKit.Solid(root, new Vector3(0, 1.5f, 0), new Vector3(2.6f, 3.0f, 2.6f));

        var hub = RideKit.Part("dreharm", root, new Vector3(0, HubHeight, 0), RideKit.Shape("OctopusHead", k =>
        {
            k.Cylinder(new Vector3(0, -0.3f, 0), 1.0f, 0.7f, RideKit.DarkSteel, 12);
            k.Cylinder(new Vector3(0, 0.4f, 0), 1.15f, 0.2f, RideKit.Yellow, 12);
            k.Ball(new Vector3(0, 1.6f, 0), 1.35f, main, new Vector3(1f, 1.15f, 1f));
            foreach (float x in new[] { -0.5f, 0.5f })
            {
                k.Ball(new Vector3(x, 1.6f, -1.15f), 0.34f, RideKit.White);
                k.Ball(new Vector3(x, 1.6f, -1.42f), 0.16f, RideKit.Black);
            }
            k.Ball(new Vector3(0, 1.0f, -1.2f), 0.2f, light, new Vector3(1.6f, 0.6f, 1f));
            k.Cylinder(new Vector3(0, 3.0f, 0), 0.06f, 0.9f, RideKit.Steel, 6);
            k.Ball(new Vector3(0, 3.95f, 0), 0.2f, RideKit.Yellow);
        }));
        RideKit.Lights(hub, RideKit.Shape("OctopusHeadBulbs", k =>
        {
            RideKit.BulbRing(k, 0.62f, 1.2f, 14, 0.08f, RideKit.BulbWarm);
            RideKit.BulbRing(k, 2.4f, 1.05f, 10, 0.08f, RideKit.BulbWhite);
        }));

        var armMesh = RideKit.Shape("OctopusArm", k =>
        {
            var tip = CrossAt + new Vector3(0, 0.4f, 0);
            k.Beam(new Vector3(0.4f, 0, 0), tip, 0.4f, 0.45f, main);
            for (int i = 1; i <= 5; i++)
                k.Ball(Vector3.Lerp(new Vector3(0.9f, -0.25f, 0), tip + new Vector3(0, -0.25f, 0), i / 6f), 0.12f, light);
            k.Cylinder(CrossAt, 0.18f, 0.5f, RideKit.Steel, 8);
            k.Ball(tip, 0.3f, main);
        });
        var armBulbs = RideKit.Shape("OctopusArmBulbs", k =>
            RideKit.BulbRow(k, new Vector3(0.9f, 0.25f, 0), CrossAt + new Vector3(-0.3f, 0.65f, 0), 7, 0.08f, RideKit.BulbWarm));
        var crossMesh = RideKit.Shape("OctopusCross", k =>
        {
            k.Cylinder(new Vector3(0, -0.3f, 0), 0.32f, 0.4f, RideKit.DarkSteel, 10);
            for (int s = 0; s < 4; s++)
            {
                var d = RideKit.Dir(45 + 90 * s);
                k.Beam(new Vector3(0, -0.15f, 0), d * CrossArm + new Vector3(0, -0.15f, 0), 0.2f, 0.2f, RideKit.White);
                Tub(k, d * CrossArm, 45 + 90 * s, main);
            }
        });
        for (int i = 0; i < 4; i++)
        {
            // Fanned out at rest as the ride sets them; the ride writes the arm's whole rotation each frame.
            var arm = RideKit.Part($"arm{i + 1}", hub, Vector3.Zero, armMesh, new Vector3(0, 90 * i, 0));
            RideKit.Lights(arm, armBulbs);
            RideKit.Part("kreuzcenter", arm, CrossAt, crossMesh);
        }
        root.AddComponent<RideOctopus>();
    }

    /// <summary>A round tub hanging under a cross arm's end, its back to the cross and its riders facing out.</summary>
    static void Tub(MeshKit k, Vector3 at, float yaw, Color main)
    {
        var d = RideKit.Dir(yaw);
        k.Cylinder(at + new Vector3(0, -0.8f, 0), 0.06f, 0.7f, RideKit.Steel, 6);
        k.Cylinder(at + new Vector3(0, -1.4f, 0), 0.62f, 0.55f, RideKit.Yellow, 10);
        k.Cylinder(at + new Vector3(0, -0.9f, 0), 0.64f, 0.08f, main, 10);
        k.Box(at - d * 0.45f + new Vector3(0, -0.55f, 0), new Vector3(1.0f, 0.6f, 0.12f), main, yaw);
        k.Box(at + new Vector3(0, -0.8f, 0), new Vector3(0.9f, 0.06f, 0.06f), RideKit.White, yaw);
    }
}
