using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The frisbee, south-east of the avenue.</summary>
public static class FrisbeeModel
{
    /// <summary>Height of the frisbee's arm pivot above the ride's root, and the arm's length to the disc.</summary>
    public const float PivotHeight = 8.1f, Arm = 6.1f;
    const float DeckHeight = 0.4f, FrameZ = 3.4f, Disc = 2.9f;

    /// <summary>
    /// Two A-frames front and back carry the axle (the arm's local Z, pointing at the visitors); the arm swings
    /// across between them, and the seat disc under its end stays clear of the legs in any pose.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var color = ParkLayout.PlotNamed("Frisbee").Color;
        var unterbau = RideKit.Pivot("unterbau", root, Vector3.Zero);
        var plattform = RideKit.Pivot("plattform", unterbau, new Vector3(0, DeckHeight, 0));
        var staender = RideKit.Pivot("staender", plattform, Vector3.Zero);
        float pivot = PivotHeight - DeckHeight;

        var arm = RideKit.Part("arm", staender, new Vector3(0, pivot, 0), RideKit.Shape("Frisbee.arm", k =>
        {
            // Beam from the counterweight above the axle down to the disc's motor.
            k.Box(new Vector3(0, (1.1f - Arm + 0.3f) * 0.5f, 0), new Vector3(0.7f, 1.1f + Arm - 0.3f, 0.6f), RideKit.Chalk);
            k.Rod(new Vector3(0, 0, -0.7f), new Vector3(0, 0, 0.7f), 0.75f, RideKit.Steel, 12);
            k.Box(new Vector3(0, 1.4f, 0), new Vector3(1.6f, 0.9f, 0.9f), color);
            k.Cylinder(new Vector3(0, -Arm + 0.05f, 0), 0.55f, 0.6f, RideKit.DarkSteel, 10, 0.4f);
        }));
        RideKit.Lights(arm, RideKit.Shape("Frisbee.arm.bulbs", k =>
        {
            foreach (float z in new[] { -0.33f, 0.33f })
                RideKit.BulbRow(k, new Vector3(0, 0.6f, z), new Vector3(0, -Arm + 0.9f, z), 9, 0.09f, RideKit.BulbWarm);
        }));

        var gondel = RideKit.Part("gondel", arm, new Vector3(0, -Arm, 0), RideKit.Shape("Frisbee.gondel", k =>
        {
            // The disc hangs under the arm's end; riders sit on its rim facing out.
            k.Cylinder(new Vector3(0, -0.6f, 0), 0.6f, 0.6f, RideKit.DarkSteel, 10);
            k.Cylinder(new Vector3(0, -0.9f, 0), 1.2f, 0.3f, color, 14, Disc);
            k.Cylinder(new Vector3(0, -0.6f, 0), Disc, 0.12f, MeshKit.Shade(color, 0.8f), 16);
            const int seats = 14;
            for (int i = 0; i < seats; i++)
            {
                float a = 360f * i / seats;
                var q = Quaternion.CreateFromYawPitchRoll(a * MathF.PI / 180f, 0, 0);
                Vector3 At(float r, float y) => Vector3.Transform(new Vector3(0, y, r), q);
                k.Box(At(2.35f, -0.3f), new Vector3(0.7f, 0.2f, 0.6f), RideKit.Lemon, q);
                k.Box(At(2.0f, 0.05f), new Vector3(0.7f, 0.9f, 0.15f), RideKit.Chalk, q);
                k.Box(At(2.62f, 0.0f), new Vector3(0.6f, 0.1f, 0.1f), RideKit.Steel, q);
            }
        }));
        RideKit.Lights(gondel, RideKit.Shape("Frisbee.gondel.bulbs", k =>
            RideKit.BulbRing(k, -0.54f, Disc + 0.02f, 20, 0.1f, RideKit.BulbWhite)));

        var frames = new AFrames(FrameZ, 4.8f, PivotHeight, 0.26f, RideKit.Steel, 1.0f,
            2.4f, new Vector3(6.6f, 0.3f, 0.3f), color, new Vector3(1.4f, 1.4f, 0.5f), color, 0.3f, RideKit.DarkSteel);
        RideKit.FencedStatic(root, "Frisbee.static", new Vector2(7.6f, 7.6f), 3f, k =>
        {
            // Deck round the disc's low point, with steps down to the gate.
            k.Cylinder(Vector3.Zero, 4.3f, DeckHeight, RideKit.Slate, 12);
            k.Cylinder(new Vector3(0, DeckHeight, 0), 3.4f, 0.03f, MeshKit.Shade(color, 0.7f), 12);
            RideKit.BlockSteps(k, new Vector3(0, 0, -4.2f), DeckHeight, 2.4f, -1, RideKit.Slate);
            frames.Build(k);
            RideKit.PayBox(k, new Vector3(-4.6f, 0, -6.2f), color);
        });
        RideKit.Lights(root, RideKit.Shape("Frisbee.static.bulbs", k => frames.Bulbs(k, 0.3f, 0.97f, 0.4f, 0.3f, 10)), "static_lights");
        RideKit.Solid(root, new Vector3(0, 0.4f, 0), new Vector3(6f, 0.8f, 6f));
        frames.Solids(root);
        root.AddComponent<RideFrisbee>();
    }
}
