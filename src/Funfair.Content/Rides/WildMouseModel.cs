using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The wild mouse by the lake, whose cars replay clips keyed along its course (<see cref="RideTracks.Mouse"/>).</summary>
public static class WildMouseModel
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public const int Cars = 7;

    /// <summary>
    /// The wild mouse: a steel track on its support frame round <see cref="RideTracks.Mouse"/>, the station at the
    /// front, and seven cars "wilde_maus_wagen1".."7" with their lead-ins and the loop.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("WildMouse");
        var track = RideTracks.Mouse;
        var color = plot.Color;

        TrackRideKit.Course(root, plot, "MouseTrack", "track", k => Rails(k, track, color), "MouseFrame", 2.4f, k =>
        {
            Supports(k, track, color);
            // The station: a deck along the front track, steps from the gate and a roof.
            new TrackRideKit.Station(V(0, 0.38f, -4.45f), V(13f, 0.75f, 0.7f), V(0, 0.15f, -4.75f), V(2.4f, 0.3f, 0.3f),
                [-6.2f, 0f, 6.2f], [-4.6f, -2.4f], 0.1f, 3.4f,
                V(0, 3.45f, -3.5f), V(13f, 0.22f, 2.7f), V(0, 3.7f, -4.8f), V(13.2f, 0.4f, 0.15f), RideKit.Yellow).Build(k, color);
        });
        RideKit.Lights(root, RideKit.Shape("MouseBulbs", k =>
        {
            RideKit.BulbRow(k, V(-6.4f, 3.45f, -4.9f), V(6.4f, 3.45f, -4.9f), 18, 0.09f, RideKit.BulbWarm);
            // Bulbs along the lift, so it reads from across the lake.
            var lift = RideTracks.MousePlan;
            RideKit.BulbRow(k, lift[3].At + V(0, 0.15f, 0.55f), lift[4].At + V(0, 0.15f, 0.55f), 16, 0.08f, RideKit.BulbWhite);
        }), "bulbs");

        var car = CarMesh();
        var clips = Clips.Value;
        TrackRideKit.Cars(root, track, "wilde_maus_wagen", Cars, car, clips.loop, n => clips.leadIns[n - 1], CarStart);
        root.AddComponent<RideWildeMaus>();
    }

    /// <summary>The fraction of the lap where car n (1..7) starts: car 1 at the station, the rest evenly after it.</summary>
    public static float CarStart(int car) => (car - 1) / (float)Cars;

    static readonly Lazy<(AnimationClip loop, AnimationClip[] leadIns)> Clips = new(() =>
    {
        var t = RideTracks.Mouse;
        var leadIns = new AnimationClip[Cars];
        for (int n = 1; n <= Cars; n++) leadIns[n - 1] = t.LeadIn("fahren_init" + n, CarStart(n));
        return (t.Loop("fahren_loop"), leadIns);
    });

    static void Rails(MeshKit k, RideTrack track, Color color)
    {
        TrackRideKit.Pieces(track, p =>
        {
            foreach (float s in new[] { -0.42f, 0.42f })
                k.Box(p.Mid + p.Right * s - p.Up * 0.05f, V(0.09f, 0.1f, p.Len + 0.04f), RideKit.Steel, p.Q);
            // A spine under the rails and a tie at every point.
            k.Box(p.Mid - p.Up * 0.2f, V(0.16f, 0.16f, p.Len + 0.04f), color, p.Q);
            k.Box(p.To - p.Up * 0.13f, V(0.95f, 0.06f, 0.1f), RideKit.DarkSteel, p.Q);
        });
    }

    static void Supports(MeshKit k, RideTrack track, Color color)
    {
        var pts = track.Points;
        float run = 0f, next = 0f;
        int count = 0;
        for (int i = 0; i < pts.Count - 1; i++)
        {
            if (i > 0) run += Vector3.Distance(pts[i - 1], pts[i]);
            if (run < next) continue;
            var p = pts[i];
            float top = p.Y - 0.28f;
            if (TrackRideKit.Underneath(pts, i, 1.1f)) { next = run + 0.6f; continue; }
            next = run + (top < 1.2f ? 3.6f : 2.8f);
            if (top < 1.2f)
            {
                // Low track: a short pier.
                k.Box(V(p.X, top * 0.5f, p.Z), V(0.28f, top, 0.28f), RideKit.DarkSteel);
                continue;
            }
            k.Box(V(p.X, top * 0.5f, p.Z), V(0.16f, top, 0.16f), count++ % 3 == 0 ? color : RideKit.DarkSteel);
            k.Box(V(p.X, 0.1f, p.Z), V(0.45f, 0.2f, 0.45f), RideKit.Concrete);
        }
    }

    /// <summary>A wild-mouse car for two: a mouse's face on the front, its origin on the rails, nose towards +Z.</summary>
    public static Mesh CarMesh() => RideKit.Shape("MouseCar", k => MouseCar(k, ParkLayout.PlotNamed("WildMouse").Color));

    static void MouseCar(MeshKit k, Color color)
    {
        k.Box(V(0, 0.12f, 0), V(0.9f, 0.12f, 1.7f), RideKit.DarkSteel);
        k.Box(V(0, 0.42f, -0.05f), V(1.25f, 0.5f, 1.9f), color, Quaternion.Identity, MeshKit.Shade(color, 1.1f));
        k.Box(V(0, 0.78f, -0.75f), V(1.2f, 0.55f, 0.22f), color);
        k.Box(V(0, 0.55f, 0.95f), V(1.0f, 0.45f, 0.3f), MeshKit.Shade(color, 0.9f));
        // The mouse: ears, eyes and a pink nose.
        foreach (float x in new[] { -0.38f, 0.38f })
        {
            k.Cylinder(V(x, 0.8f, 0.95f), 0.24f, 0.06f, Color.FromHex("#BDBDBD"), 8);
            k.Ball(V(x * 0.6f, 0.68f, 1.1f), 0.1f, RideKit.Chalk);
            k.Ball(V(x * 0.6f, 0.68f, 1.18f), 0.05f, Color.FromHex("#212121"));
        }
        k.Ball(V(0, 0.5f, 1.15f), 0.1f, Color.FromHex("#F48FB1"));
        // Lap bar and two riders.
        k.Box(V(0, 0.85f, 0.35f), V(1.0f, 0.08f, 0.08f), RideKit.Yellow);
        foreach (float x in new[] { -0.28f, 0.28f })
        {
            k.Box(V(x, 0.82f, -0.35f), V(0.34f, 0.5f, 0.26f), x < 0 ? Color.FromHex("#1E88E5") : Color.FromHex("#43A047"));
            k.Ball(V(x, 1.22f, -0.35f), 0.16f, RideKit.Skin);
        }
    }
}
