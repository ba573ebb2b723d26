using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The swing boat, south-east of the avenue.</summary>
public static class SwingBoatModel
{
    /// <summary>The swing boat's axle height above the root, and the radius of its keel's arc round the axle.</summary>
    public const float Axle = 7.8f, Keel = 7.0f;
    /// <summary>The gunwale's and the prows' tops as radii round the axle, and half the hull's arc in degrees.</summary>
    public const float Gunwale = 5.9f, Prow = 4.6f, HalfArc = 32f;
    const float FrameZ = 2.2f;

    /// <summary>A point <paramref name="radius"/> below the axle, swung <paramref name="degrees"/> the way the boat swings.</summary>
    static Vector3 Swung(float degrees, float radius, float z)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * radius, -MathF.Cos(a) * radius, z);
    }

    /// <summary>A pirate ship on a rod frame from a high axle, swinging across between two A-frames.</summary>
    public static void Build(SceneObject root)
    {
        var color = ParkLayout.PlotNamed("SwingBoat").Color;
        var plattform = RideKit.Pivot("plattform", root, Vector3.Zero);
        var staender = RideKit.Pivot("staender", plattform, Vector3.Zero);
        var arm = RideKit.Part("gondel_arm", staender, new Vector3(0, Axle, 0), RideKit.Shape("SwingBoat.gondel_arm", k =>
        {
            // The hull is bent round the axle: its bottom lies on one circle, so no part of it reaches lower
            // or further out than the keel at any swing angle.
            k.Rod(new Vector3(0, 0, -1.5f), new Vector3(0, 0, 1.5f), 0.45f, RideKit.DarkSteel, 10);
            foreach (float z in new[] { -1.25f, 1.25f })
                foreach (float deg in new[] { -26f, -9f, 9f, 26f })
                    k.Rod(new Vector3(0, 0, z), Swung(deg, Gunwale + 0.1f, z), 0.1f, RideKit.Steel, 6);
            const int slices = 8;
            for (int i = 0; i < slices; i++)
            {
                float deg = HalfArc * (2f * (i + 0.5f) / slices - 1f);
                var roll = Quaternion.CreateFromYawPitchRoll(0, 0, deg * MathF.PI / 180f);
                float step = 2f * HalfArc / slices * MathF.PI / 180f;
                float depth = Keel - Gunwale;
                k.Box(Swung(deg, Keel - depth * 0.5f, 0), new Vector3(step * Keel + 0.06f, depth, 2.4f), RideKit.Wood, roll, RideKit.DarkWood);
                k.Box(Swung(deg, Gunwale + 0.05f, -1.2f), new Vector3(step * Gunwale + 0.04f, 0.22f, 0.12f), RideKit.Lemon, roll);
                k.Box(Swung(deg, Gunwale + 0.05f, 1.2f), new Vector3(step * Gunwale + 0.04f, 0.22f, 0.12f), RideKit.Lemon, roll);
                // Shields along both sides.
                foreach (float z in new[] { -1.22f, 1.22f })
                    k.Box(Swung(deg, Keel - depth * 0.5f, z), new Vector3(0.5f, 0.5f, 0.06f), i % 2 == 0 ? RideKit.Lemon : RideKit.Chalk, roll);
            }
            // Tall bow and stern at the ends of the arc, and benches across the middle.
            foreach (float s in new[] { -1f, 1f })
            {
                float deg = s * (HalfArc + 2.5f);
                var roll = Quaternion.CreateFromYawPitchRoll(0, 0, deg * MathF.PI / 180f);
                k.Box(Swung(deg, (Keel + Prow) * 0.5f, 0), new Vector3(0.6f, Keel - Prow, 2.2f), RideKit.Wood, roll, RideKit.DarkWood);
                k.Box(Swung(deg, Prow + 0.3f, 0), new Vector3(0.7f, 0.6f, 1.6f), color, roll);
            }
            for (int i = 0; i < 5; i++)
            {
                float deg = -22f + i * 11f;
                k.Box(Swung(deg, Gunwale + 0.2f, 0), new Vector3(0.45f, 0.4f, 2.2f), color,
                    Quaternion.CreateFromYawPitchRoll(0, 0, deg * MathF.PI / 180f));
            }
            k.Cylinder(new Vector3(0, -Gunwale, 0), 0.08f, 2.0f, RideKit.DarkWood, 6);
            k.Box(new Vector3(0.5f, -Gunwale + 1.7f, 0), new Vector3(0.9f, 0.6f, 0.04f), Color.FromHex("#222222"));
        }));
        RideKit.Lights(arm, RideKit.Shape("SwingBoat.bulbs", k =>
        {
            foreach (float z in new[] { -1.3f, 1.3f })
            {
                for (int i = 0; i < 11; i++) k.Ball(Swung(-HalfArc + i * HalfArc / 5f, Gunwale + 0.3f, z * 1.02f), 0.1f, RideKit.BulbWarm);
                RideKit.BulbRow(k, new Vector3(0, -0.5f, z), new Vector3(0, -Gunwale - 0.6f, z), 7, 0.08f, RideKit.BulbWhite);
            }
        }));

        var frames = new AFrames(FrameZ, 5.6f, Axle, 0.24f, color, 0.9f,
            3.2f, new Vector3(7.2f, 0.25f, 0.25f), RideKit.Chalk, new Vector3(1.2f, 1.2f, 0.5f), RideKit.DarkSteel, 0.25f, RideKit.Steel);
        RideKit.FencedStatic(root, "SwingBoat.static", new Vector2(7.6f, 5.6f), 3f, k =>
        {
            // Boarding deck under the boat, with steps to the gate.
            k.Box(new Vector3(0, 0.25f, -0.2f), new Vector3(5.0f, 0.5f, 3.6f), RideKit.Slate);
            RideKit.BlockSteps(k, new Vector3(0, 0, -2.0f), 0.5f, 2.2f, -1, RideKit.Slate);
            frames.Build(k);
            RideKit.PayBox(k, new Vector3(-5.2f, 0, -4.3f), color);
        });
        RideKit.Lights(root, RideKit.Shape("SwingBoat.static.bulbs", k => frames.Bulbs(k, 0.28f, 0.95f, 0.5f, 0.4f, 9)), "static_lights");
        RideKit.Solid(root, new Vector3(0, 0.3f, -0.2f), new Vector3(5f, 0.6f, 3.6f));
        frames.Solids(root);
        root.AddComponent<RideSchiffschaukel>();
    }
}
