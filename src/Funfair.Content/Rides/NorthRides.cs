using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The rides of the park's north: the free-fall tower in the north-east corner, and by the lake the water flume
/// and the wild mouse, whose boats and cars replay clips keyed along their courses (<see cref="RideTracks"/>).
/// </summary>
public static class NorthRides
{
    public const int FlumeBoats = 6;
    public const int MouseCars = 7;
    /// <summary>Height of the free-fall tower's deck, where the mast stands.</summary>
    public const float FreeFallDeck = 0.6f;
    public const float FreeFallMastHeight = 31f;
    /// <summary>The gondola's travel on the mast, from its foot: the ride's 14.1 · sin + 14.</summary>
    public const float FreeFallLowest = -0.1f, FreeFallHighest = 28.1f;

    static readonly Color Yellow = Color.FromHex("#FFD54F");
    static readonly Color White = Color.FromHex("#F7F7F2");
    static readonly Color Deck = Color.FromHex("#B0BEC5");
    static readonly Color DeckDark = Color.FromHex("#78909C");
    static readonly Color LogBrown = Color.FromHex("#8D5A2B");
    static readonly Color LogLight = Color.FromHex("#C08A4E");
    static readonly Color Skin = Color.FromHex("#F1C27D");
    static readonly Color Timber = Color.FromHex("#A47148");

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static void Build(SceneObject rides)
    {
        BuildFreeFall(RideKit.Root("FreeFall", ParkLayout.PlotNamed("FreeFall"), rides));
        BuildWaterFlume(RideKit.Root("WaterFlume", ParkLayout.PlotNamed("WaterFlume"), rides));
        BuildWildMouse(RideKit.Root("WildMouse", ParkLayout.PlotNamed("WildMouse"), rides));
    }

    // ---- free fall ----

    /// <summary>
    /// The free-fall tower: "plattform" (the deck) carries the "mast", whose origin is its foot on the deck; the
    /// ride moves the "gondel" up and down the mast from just below the deck (−0.1) to the top (28.1).
    /// </summary>
    public static void BuildFreeFall(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("FreeFall");
        var color = plot.Color;
        var half = new Vector2(5f, 5f);

        var deck = RideKit.Shape("FreeFallDeck", k =>
        {
            k.Cylinder(V(0, 0, 0), 4.2f, FreeFallDeck, Deck, 12);
            k.Cylinder(V(0, FreeFallDeck - 0.1f, 0), 4.3f, 0.14f, color, 12);
            // A yellow safety ring where the riders' feet come down.
            k.Cylinder(V(0, FreeFallDeck, 0), 2.6f, 0.01f, Yellow, 12);
            k.Cylinder(V(0, FreeFallDeck + 0.01f, 0), 2.35f, 0.01f, DeckDark, 12);
            // Steps up from the gate.
            k.Box(V(0, 0.15f, -4.45f), V(2.2f, 0.3f, 0.6f), DeckDark);
        });
        var plattform = RideKit.Part("plattform", root, Vector3.Zero, deck);

        var mastMesh = RideKit.Shape("FreeFallMast", k =>
        {
            float h = FreeFallMastHeight;
            k.Box(V(0, h * 0.5f, 0), V(1.5f, h, 1.5f), color);
            // Guide rails on the four faces and white bands every few metres.
            foreach (var (x, z) in new[] { (0.8f, 0f), (-0.8f, 0f), (0f, 0.8f), (0f, -0.8f) })
                k.Box(V(x, h * 0.5f, z), V(x == 0 ? 0.4f : 0.12f, h, z == 0 ? 0.4f : 0.12f), RideKit.DarkSteel);
            for (float y = 3f; y < h - 1f; y += 4f) k.Box(V(0, y, 0), V(1.62f, 0.35f, 1.62f), White);
            // The crown: a cap with a motor house, a spire and a flag.
            k.Box(V(0, h + 0.3f, 0), V(2.8f, 0.6f, 2.8f), Yellow);
            k.Box(V(0, h + 1.0f, 0), V(1.8f, 0.8f, 1.8f), color);
            k.Cone(V(0, h + 1.4f, 0), 1.1f, 1.6f, Yellow, 8);
            k.Cylinder(V(0, h + 3f, 0), 0.05f, 1.4f, RideKit.Steel, 5);
            k.Box(V(0.4f, h + 4.05f, 0), V(0.8f, 0.5f, 0.04f), color);
        });
        var mast = RideKit.Part("mast", plattform, V(0, FreeFallDeck, 0), mastMesh);
        RideKit.Lights(mast, RideKit.Shape("FreeFallMastBulbs", k =>
        {
            float h = FreeFallMastHeight;
            foreach (var (x, z) in new[] { (0.78f, 0.78f), (-0.78f, 0.78f), (0.78f, -0.78f), (-0.78f, -0.78f) })
                RideKit.BulbRow(k, V(x, 1f, z), V(x, h - 0.6f, z), 22, 0.09f, RideKit.BulbWarm);
            RideKit.BulbRing(k, h + 0.65f, 1.45f, 16, 0.1f, RideKit.BulbWhite);
            k.Ball(V(0, h + 3.1f, 0), 0.22f, Color.FromHex("#FF5252"));
        }));

        var gondel = RideKit.Part("gondel", mast, V(0, 14f, 0), FreeFallGondolaMesh());
        RideKit.Lights(gondel, RideKit.Shape("FreeFallGondolaBulbs", k =>
            RideKit.BulbRing(k, 2.25f, 1.42f, 12, 0.09f, RideKit.BulbWarm)));

        RideKit.FencedStatic(root, "FreeFallStatic", half, 2.4f, k =>
        {
            // A warning board by the gate.
            k.Box(V(2.4f, 1.4f, -4.9f), V(1.4f, 0.9f, 0.06f), Yellow);
            k.Cylinder(V(2.4f, 0, -4.9f), 0.05f, 1f, RideKit.Steel, 5);
        });
        RideKit.Solid(root, V(0, FreeFallDeck + FreeFallMastHeight * 0.5f, 0), V(1.6f, FreeFallMastHeight, 1.6f), "mastSolid");
        root.AddComponent<RideFreefall>();
    }

    /// <summary>The free-fall gondola: a collar round the mast with twelve seats facing out; its origin is under the footboard.</summary>
    public static Mesh FreeFallGondolaMesh()
    {
        var color = ParkLayout.PlotNamed("FreeFall").Color;
        return RideKit.Shape("FreeFallGondola", k =>
        {
            k.Cylinder(V(0, 0, 0), 2.3f, 0.08f, RideKit.DarkSteel, 12);
            k.Cylinder(V(0, 0.08f, 0), 1.2f, 1.9f, color, 12);
            k.Cylinder(V(0, 1.98f, 0), 1.4f, 0.25f, Yellow, 12);
            for (int i = 0; i < 12; i++)
            {
                float a = MathF.Tau * i / 12, yaw = a * Maths.Rad2Deg;
                var d = V(MathF.Sin(a), 0, MathF.Cos(a));
                k.Box(d * 1.3f + V(0, 1.05f, 0), V(0.55f, 1.5f, 0.14f), RideKit.DarkSteel, yaw);
                k.Box(d * 1.62f + V(0, 0.58f, 0), V(0.55f, 0.12f, 0.55f), Color.FromHex("#263238"), yaw);
                k.Box(d * 1.45f + V(0, 1.0f, 0), V(0.5f, 0.7f, 0.12f), Color.FromHex("#37474F"), yaw);
                // The shoulder bar, down over the seat.
                k.Box(d * 1.72f + V(0, 1.2f, 0), V(0.42f, 0.1f, 0.36f), Yellow, yaw);
                k.Box(d * 1.9f + V(0, 0.9f, 0), V(0.42f, 0.55f, 0.08f), Yellow, yaw);
                k.Box(d * 2.05f + V(0, 0.16f, 0), V(0.5f, 0.06f, 0.3f), RideKit.Steel, yaw);
            }
        });
    }

    // ---- water flume ----

    /// <summary>
    /// The water flume: a trough on trestles round <see cref="RideTracks.Flume"/>, the station under a canopy at the
    /// front, the splash pool at the foot of the drop, and six boats "wasserbahn_boot1".."6" with their clips.
    /// </summary>
    public static void BuildWaterFlume(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("WaterFlume");
        var track = RideTracks.Flume;
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);
        var color = plot.Color;

        RideKit.Static(root, RideKit.Shape("FlumeTrough", k => Trough(k, track, color)), "trough");
        RideKit.FencedStatic(root, "FlumeBase", half, 2.6f, k =>
        {
            Trestles(k, track, 1.9f, Timber, 3);
            SplashPool(k, color);
            // The station deck south of the trough, steps up from the gate, and the canopy over it.
            k.Box(V(0, 0.35f, -7.9f), V(9f, 0.7f, 1.1f), Deck);
            k.Box(V(0, 0.15f, -8.6f), V(2.6f, 0.3f, 0.4f), DeckDark);
            foreach (float x in new[] { -4.2f, 4.2f })
                foreach (float z in new[] { -8.2f, -4.9f })
                    k.Cylinder(V(x, 0, z), 0.12f, 3.3f, White, 6);
            k.Box(V(0, 3.4f, -6.55f), V(9.2f, 0.25f, 4f), color, Quaternion.Identity, MeshKit.Shade(color, 1.1f));
            k.Box(V(0, 3.7f, -6.55f), V(9.6f, 0.35f, 0.5f), White);
            // A pay box by the gate.
            k.Box(V(-3.2f, 0.8f, -8.3f), V(1.2f, 1.6f, 0.9f), White);
            k.Box(V(-3.2f, 1.7f, -8.3f), V(1.4f, 0.2f, 1.1f), color);
        });
        RideKit.Lights(root, RideKit.Shape("FlumeBulbs", k =>
        {
            RideKit.BulbRow(k, V(-4.6f, 3.3f, -8.6f), V(4.6f, 3.3f, -8.6f), 14, 0.09f, RideKit.BulbWarm);
            RideKit.BulbRow(k, V(-5.6f, 7.15f, 6.2f), V(-1.4f, 7.15f, 6.2f), 6, 0.09f, RideKit.BulbWhite);
            RideKit.BulbRow(k, V(2.8f, 7.1f, 6.2f), V(5.0f, 7.1f, 6.2f), 4, 0.09f, RideKit.BulbWhite);
        }), "bulbs");

        var boat = RideKit.Shape("FlumeBoat", k => Boat(k, color));
        var loop = FlumeClips.Value;
        for (int n = 1; n <= FlumeBoats; n++)
        {
            var obj = RideKit.Part("wasserbahn_boot" + n, root, Vector3.Zero, boat);
            var player = obj.AddComponent<ClipPlayer>();
            // The lead-in first: a boat switched on again starts where its lead-in starts.
            if (n < FlumeBoats) player.AddClip(loop.leadIns[n - 1]);
            player.AddClip(loop.loop);
            Pose(obj, track.At(FlumeStart(n) * track.Duration));
        }
        root.AddComponent<RideWasserbahn>();
    }

    /// <summary>The fraction of the lap where boat n starts: boats 1..5 at n/6, boat 6 at the loop's start.</summary>
    public static float FlumeStart(int boat) => boat % FlumeBoats / (float)FlumeBoats;

    static readonly Lazy<(AnimationClip loop, AnimationClip[] leadIns)> FlumeClips = new(() =>
    {
        var t = RideTracks.Flume;
        var leadIns = new AnimationClip[FlumeBoats - 1];
        for (int n = 1; n < FlumeBoats; n++) leadIns[n - 1] = t.LeadIn("init" + n, n / (float)FlumeBoats);
        return (t.Loop("fahren"), leadIns);
    });

    static void Pose(SceneObject obj, (Vector3 position, Quaternion rotation) at) =>
        obj.Transform.SetLocalPositionAndRotation(at.position, at.rotation);

    static void Trough(MeshKit k, RideTrack track, Color color)
    {
        var pts = track.Points;
        for (int i = 1; i < pts.Count; i++)
        {
            var (mid, q, len) = Segment(pts[i - 1], pts[i]);
            var right = Vector3.Transform(Vector3.UnitX, q);
            var up = Vector3.Transform(Vector3.UnitY, q);
            k.Box(mid - up * 0.45f, V(1.9f, 0.12f, len + 0.06f), color, q);
            foreach (float s in new[] { -0.9f, 0.9f })
                k.Box(mid + right * s - up * 0.08f, V(0.14f, 0.86f, len + 0.08f), White, q, color);
            k.Box(mid - up * 0.045f, V(1.66f, 0.05f, len + 0.03f), ParkLayout.Water, q);
            // The lift's chain runs up the middle of the trough.
            if (pts[i].Y - pts[i - 1].Y > 0.2f * len) k.Box(mid - up * 0.01f, V(0.3f, 0.05f, len + 0.03f), RideKit.DarkSteel, q);
        }
    }

    static (Vector3 mid, Quaternion q, float len) Segment(Vector3 a, Vector3 b)
    {
        var d = b - a;
        return ((a + b) * 0.5f, Maths.LookRotation(d), d.Length());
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
            if (top < 0.6f || Underneath(pts, i, 1.4f)) continue;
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

    /// <summary>
    /// Whether another stretch of the track passes below point <paramref name="i"/>, within <paramref name="radius"/>
    /// in plan (the points either side of it on its own stretch do not count).
    /// </summary>
    static bool Underneath(IReadOnlyList<Vector3> pts, int i, float radius)
    {
        var p = pts[i];
        int n = pts.Count - 1;
        for (int j = 0; j < n; j++)
        {
            int apart = Math.Abs(i - j);
            if (Math.Min(apart, n - apart) < 12) continue;
            var q = pts[j];
            if (q.Y > p.Y - 1.2f) continue;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < radius * radius) return true;
        }
        return false;
    }

    static void SplashPool(MeshKit k, Color color)
    {
        // A wide basin round the foot of the drop, with foam where the boats hit the water.
        var c = V(5.6f, 0, -3.4f);
        var size = new Vector2(4.2f, 5.6f);
        float y = RideTracks.FlumeWaterY;
        k.Box(c + V(0, 0.08f, 0), V(size.X, 0.16f, size.Y), DeckDark);
        k.Box(c + V(0, y - 0.03f, 0), V(size.X - 0.3f, 0.05f, size.Y - 0.3f), ParkLayout.Water);
        k.Band([new(c.X - size.X / 2, c.Z - size.Y / 2), new(c.X - size.X / 2, c.Z + size.Y / 2),
                new(c.X + size.X / 2, c.Z + size.Y / 2), new(c.X + size.X / 2, c.Z - size.Y / 2)], 0f, y + 0.3f, 0.25f, color);
        var rng = new Random(11);
        for (int i = 0; i < 9; i++)
        {
            var p = c + V((float)(rng.NextDouble() - 0.5) * 2.6f, y + 0.05f, 0.4f + (float)(rng.NextDouble() - 0.5) * 1.6f);
            k.Ball(p, 0.2f + (float)rng.NextDouble() * 0.25f, White, V(1.4f, 0.5f, 1.2f));
        }
    }

    /// <summary>A log boat for four, its origin at the water line, bow towards +Z.</summary>
    static void Boat(MeshKit k, Color color)
    {
        k.Box(V(0, -0.05f, 0), V(1.25f, 0.5f, 2.4f), LogBrown, Quaternion.Identity, LogLight);
        k.Box(V(0, -0.05f, 1.35f), V(1.05f, 0.45f, 0.4f), LogBrown);
        k.Cone(V(0, -0.05f, 1.55f), 0.4f, 0.3f, LogLight, 8);
        foreach (float s in new[] { -0.58f, 0.58f }) k.Box(V(s, 0.25f, 0), V(0.12f, 0.14f, 2.5f), LogLight);
        // Two benches and the riders on them.
        foreach (float z in new[] { -0.55f, 0.45f })
        {
            k.Box(V(0, 0.25f, z), V(1.0f, 0.12f, 0.4f), color);
            k.Box(V(0, 0.5f, z - 0.22f), V(1.0f, 0.45f, 0.1f), color);
            foreach (float x in new[] { -0.25f, 0.25f })
            {
                k.Box(V(x, 0.55f, z), V(0.3f, 0.45f, 0.24f), x < 0 ? Color.FromHex("#E53935") : Color.FromHex("#FFB300"));
                k.Ball(V(x, 0.92f, z), 0.15f, Skin);
            }
        }
    }

    // ---- wild mouse ----

    /// <summary>
    /// The wild mouse: a steel track on its support frame round <see cref="RideTracks.Mouse"/>, the station at the
    /// front, and seven cars "wilde_maus_wagen1".."7" with their lead-ins and the loop.
    /// </summary>
    public static void BuildWildMouse(SceneObject root)
    {
        var plot = ParkLayout.PlotNamed("WildMouse");
        var track = RideTracks.Mouse;
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);
        var color = plot.Color;

        RideKit.Static(root, RideKit.Shape("MouseTrack", k => Rails(k, track, color)), "track");
        RideKit.FencedStatic(root, "MouseFrame", half, 2.4f, k =>
        {
            Supports(k, track, color);
            // The station: a deck along the front track, steps from the gate and a roof.
            k.Box(V(0, 0.38f, -4.45f), V(13f, 0.75f, 0.7f), Deck);
            k.Box(V(0, 0.15f, -4.75f), V(2.4f, 0.3f, 0.3f), DeckDark);
            foreach (float x in new[] { -6.2f, 0f, 6.2f })
                foreach (float z in new[] { -4.6f, -2.4f })
                    k.Cylinder(V(x, 0, z), 0.1f, 3.4f, White, 6);
            k.Box(V(0, 3.45f, -3.5f), V(13f, 0.22f, 2.7f), color, Quaternion.Identity, MeshKit.Shade(color, 1.1f));
            k.Box(V(0, 3.7f, -4.8f), V(13.2f, 0.4f, 0.15f), Yellow);
        });
        RideKit.Lights(root, RideKit.Shape("MouseBulbs", k =>
        {
            RideKit.BulbRow(k, V(-6.4f, 3.45f, -4.9f), V(6.4f, 3.45f, -4.9f), 18, 0.09f, RideKit.BulbWarm);
            // Bulbs along the lift, so it reads from across the lake.
            var lift = RideTracks.MousePlan;
            RideKit.BulbRow(k, lift[3].At + V(0, 0.15f, 0.55f), lift[4].At + V(0, 0.15f, 0.55f), 16, 0.08f, RideKit.BulbWhite);
        }), "bulbs");

        var car = MouseCarMesh();
        var clips = MouseClips.Value;
        for (int n = 1; n <= MouseCars; n++)
        {
            var obj = RideKit.Part("wilde_maus_wagen" + n, root, Vector3.Zero, car);
            var player = obj.AddComponent<ClipPlayer>();
            player.AddClip(clips.leadIns[n - 1]);
            player.AddClip(clips.loop);
            Pose(obj, track.At(MouseStart(n) * track.Duration));
        }
        root.AddComponent<RideWildeMaus>();
    }

    /// <summary>The fraction of the lap where car n (1..7) starts: car 1 at the station, the rest evenly after it.</summary>
    public static float MouseStart(int car) => (car - 1) / (float)MouseCars;

    static readonly Lazy<(AnimationClip loop, AnimationClip[] leadIns)> MouseClips = new(() =>
    {
        var t = RideTracks.Mouse;
        var leadIns = new AnimationClip[MouseCars];
        for (int n = 1; n <= MouseCars; n++) leadIns[n - 1] = t.LeadIn("fahren_init" + n, MouseStart(n));
        return (t.Loop("fahren_loop"), leadIns);
    });

    static void Rails(MeshKit k, RideTrack track, Color color)
    {
        var pts = track.Points;
        for (int i = 1; i < pts.Count; i++)
        {
            var (mid, q, len) = Segment(pts[i - 1], pts[i]);
            var right = Vector3.Transform(Vector3.UnitX, q);
            var up = Vector3.Transform(Vector3.UnitY, q);
            foreach (float s in new[] { -0.42f, 0.42f })
                k.Box(mid + right * s - up * 0.05f, V(0.09f, 0.1f, len + 0.04f), RideKit.Steel, q);
            // A spine under the rails and a tie at every point.
            k.Box(mid - up * 0.2f, V(0.16f, 0.16f, len + 0.04f), color, q);
            k.Box(pts[i] - up * 0.13f, V(0.95f, 0.06f, 0.1f), RideKit.DarkSteel, q);
        }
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
            if (Underneath(pts, i, 1.1f)) { next = run + 0.6f; continue; }
            next = run + (top < 1.2f ? 3.6f : 2.8f);
            if (top < 1.2f)
            {
                // Low track: a short pier.
                k.Box(V(p.X, top * 0.5f, p.Z), V(0.28f, top, 0.28f), RideKit.DarkSteel);
                continue;
            }
            k.Box(V(p.X, top * 0.5f, p.Z), V(0.16f, top, 0.16f), count++ % 3 == 0 ? color : RideKit.DarkSteel);
            k.Box(V(p.X, 0.1f, p.Z), V(0.45f, 0.2f, 0.45f), Deck);
        }
    }

    /// <summary>A wild-mouse car for two: a mouse's face on the front, its origin on the rails, nose towards +Z.</summary>
    public static Mesh MouseCarMesh() => RideKit.Shape("MouseCar", k => MouseCar(k, ParkLayout.PlotNamed("WildMouse").Color));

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
            k.Ball(V(x * 0.6f, 0.68f, 1.1f), 0.1f, White);
            k.Ball(V(x * 0.6f, 0.68f, 1.18f), 0.05f, Color.FromHex("#212121"));
        }
        k.Ball(V(0, 0.5f, 1.15f), 0.1f, Color.FromHex("#F48FB1"));
        // Lap bar and two riders.
        k.Box(V(0, 0.85f, 0.35f), V(1.0f, 0.08f, 0.08f), Yellow);
        foreach (float x in new[] { -0.28f, 0.28f })
        {
            k.Box(V(x, 0.82f, -0.35f), V(0.34f, 0.5f, 0.26f), x < 0 ? Color.FromHex("#1E88E5") : Color.FromHex("#43A047"));
            k.Ball(V(x, 1.22f, -0.35f), 0.16f, Skin);
        }
    }
}
