using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The water flume by the lake, whose boats replay clips keyed along its course (<see cref="RideTracks.Flume"/>).</summary>
public static class WaterFlumeModel
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public const int Boats = 6;

    /// <summary>
    /// The water flume: a trough on trestles round <see cref="RideTracks.Flume"/>, the station under a canopy at the
    /// front, the splash pool at the foot of the drop, and six boats "wasserbahn_boot1".."6" with their clips.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("WaterFlume");
        var track = RideTracks.Flume;
        var color = plot.Color;

        TrackRideKit.Course(root, plot, "FlumeTrough", "trough", k => Trough(k, track, color), "FlumeBase", 2.6f, k =>
        {
            Trestles(k, track, 1.9f, RideKit.Timber, 3);
            SplashPool(k, color);
            // The station deck south of the trough, steps up from the gate, and the canopy over it.
            new TrackRideKit.Station(V(0, 0.35f, -7.9f), V(9f, 0.7f, 1.1f), V(0, 0.15f, -8.6f), V(2.6f, 0.3f, 0.4f),
                [-4.2f, 4.2f], [-8.2f, -4.9f], 0.12f, 3.3f,
                V(0, 3.4f, -6.55f), V(9.2f, 0.25f, 4f), V(0, 3.7f, -6.55f), V(9.6f, 0.35f, 0.5f), RideKit.Chalk).Build(k, color);
            // A pay box by the gate.
            k.Box(V(-3.2f, 0.8f, -8.3f), V(1.2f, 1.6f, 0.9f), RideKit.Chalk);
            k.Box(V(-3.2f, 1.7f, -8.3f), V(1.4f, 0.2f, 1.1f), color);
        });
        RideKit.Lights(root, RideKit.Shape("FlumeBulbs", k =>
        {
            RideKit.BulbRow(k, V(-4.6f, 3.3f, -8.6f), V(4.6f, 3.3f, -8.6f), 14, 0.09f, RideKit.BulbWarm);
            RideKit.BulbRow(k, V(-5.6f, 7.15f, 6.2f), V(-1.4f, 7.15f, 6.2f), 6, 0.09f, RideKit.BulbWhite);
            RideKit.BulbRow(k, V(2.8f, 7.1f, 6.2f), V(5.0f, 7.1f, 6.2f), 4, 0.09f, RideKit.BulbWhite);
        }), "bulbs");

        var boat = RideKit.Shape("FlumeBoat", k => Boat(k, color));
        var clips = Clips.Value;
        // The last boat starts at the loop's own start, so it has no lead-in.
        TrackRideKit.Cars(root, track, "wasserbahn_boot", Boats, boat, clips.loop, n => n < Boats ? clips.leadIns[n - 1] : null, BoatStart);
        root.AddComponent<RideWasserbahn>();
    }

    /// <summary>The fraction of the lap where boat n starts: boats 1..5 at n/6, boat 6 at the loop's start.</summary>
    public static float BoatStart(int boat) => boat % Boats / (float)Boats;

    static readonly Lazy<(AnimationClip loop, AnimationClip[] leadIns)> Clips = new(() =>
    {
        var t = RideTracks.Flume;
        var leadIns = new AnimationClip[Boats - 1];
        for (int n = 1; n < Boats; n++) leadIns[n - 1] = t.LeadIn("init" + n, n / (float)Boats);
        return (t.Loop("fahren"), leadIns);
    });

    static void Trough(MeshKit k, RideTrack track, Color color)
    {
        TrackRideKit.Pieces(track, p =>
        {
            k.Box(p.Mid - p.Up * 0.45f, V(1.9f, 0.12f, p.Len + 0.06f), color, p.Q);
            foreach (float s in new[] { -0.9f, 0.9f })
                k.Box(p.Mid + p.Right * s - p.Up * 0.08f, V(0.14f, 0.86f, p.Len + 0.08f), RideKit.Chalk, p.Q, color);
            k.Box(p.Mid - p.Up * 0.045f, V(1.66f, 0.05f, p.Len + 0.03f), ParkLayout.Water, p.Q);
            // The lift's chain runs up the middle of the trough.
            if (p.To.Y - p.From.Y > 0.2f * p.Len) k.Box(p.Mid - p.Up * 0.01f, V(0.3f, 0.05f, p.Len + 0.03f), RideKit.DarkSteel, p.Q);
        });
    }

    /// <summary>
    /// Legs under the raised parts of a track, every <paramref name="every"/> points, left out where a lower stretch
    /// of the same track runs underneath.
    /// </summary>
    static void Trestles(MeshKit k, RideTrack track, float width, Color col, int every)
    {
        var pts = track.Points;
        for (int i = 0; i < pts.Count - 1; i += every)
        {
            var p = pts[i];
            float top = p.Y - 0.5f;
            if (top < 0.6f || TrackRideKit.Underneath(pts, i, 1.4f)) continue;
            var next = pts[Math.Min(i + 1, pts.Count - 1)] - pts[Math.Max(i - 1, 0)];
            float yaw = MathF.Atan2(next.X, next.Z) * Maths.Rad2Deg;
            var right = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromYawPitchRoll(yaw * Maths.Deg2Rad, 0, 0));
            foreach (float s in new[] { -0.5f, 0.5f })
            {
                var foot = p + right * (s * width);
                k.Box(V(foot.X, top * 0.5f, foot.Z), V(0.18f, top, 0.18f), col, yaw);
            }
            k.Box(V(p.X, top - 0.06f, p.Z), V(width + 0.3f, 0.14f, 0.2f), col, yaw);
            if (top > 2.5f) k.Box(V(p.X, top * 0.5f, p.Z), V(width, 0.12f, 0.12f), col, yaw);
        }
    }

    static void SplashPool(MeshKit k, Color color)
    {
        // A wide basin round the foot of the drop, with foam where the boats hit the water.
        var c = V(5.6f, 0, -3.4f);
        var size = new Vector2(4.2f, 5.6f);
        float y = RideTracks.FlumeWaterY;
        k.Box(c + V(0, 0.08f, 0), V(size.X, 0.16f, size.Y), RideKit.DarkConcrete);
        k.Box(c + V(0, y - 0.03f, 0), V(size.X - 0.3f, 0.05f, size.Y - 0.3f), ParkLayout.Water);
        k.Band([new(c.X - size.X / 2, c.Z - size.Y / 2), new(c.X - size.X / 2, c.Z + size.Y / 2),
                new(c.X + size.X / 2, c.Z + size.Y / 2), new(c.X + size.X / 2, c.Z - size.Y / 2)], 0f, y + 0.3f, 0.25f, color);
        var rng = new Random(11);
        for (int i = 0; i < 9; i++)
        {
            var p = c + V((float)(rng.NextDouble() - 0.5) * 2.6f, y + 0.05f, 0.4f + (float)(rng.NextDouble() - 0.5) * 1.6f);
            k.Ball(p, 0.2f + (float)rng.NextDouble() * 0.25f, RideKit.Chalk, V(1.4f, 0.5f, 1.2f));
        }
    }

    /// <summary>A log boat for four, its origin at the water line, bow towards +Z.</summary>
    static void Boat(MeshKit k, Color color)
    {
        k.Box(V(0, -0.05f, 0), V(1.25f, 0.5f, 2.4f), RideKit.LogBrown, Quaternion.Identity, RideKit.LogLight);
        k.Box(V(0, -0.05f, 1.35f), V(1.05f, 0.45f, 0.4f), RideKit.LogBrown);
        k.Cone(V(0, -0.05f, 1.55f), 0.4f, 0.3f, RideKit.LogLight, 8);
        foreach (float s in new[] { -0.58f, 0.58f }) k.Box(V(s, 0.25f, 0), V(0.12f, 0.14f, 2.5f), RideKit.LogLight);
        // Two benches and the riders on them.
        foreach (float z in new[] { -0.55f, 0.45f })
        {
            k.Box(V(0, 0.25f, z), V(1.0f, 0.12f, 0.4f), color);
            k.Box(V(0, 0.5f, z - 0.22f), V(1.0f, 0.45f, 0.1f), color);
            foreach (float x in new[] { -0.25f, 0.25f })
            {
                k.Box(V(x, 0.55f, z), V(0.3f, 0.45f, 0.24f), x < 0 ? Color.FromHex("#E53935") : Color.FromHex("#FFB300"));
                k.Ball(V(x, 0.92f, z), 0.15f, RideKit.Skin);
            }
        }
    }
}
