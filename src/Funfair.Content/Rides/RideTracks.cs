using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>How a car moves on the stretch that leaves a track point.</summary>
public enum TrackDrive
{
    /// <summary>Rolls: speeds up going down, slows on the level and going up.</summary>
    Free,
    /// <summary>Pulled up a lift at the lift's speed.</summary>
    Lift,
    /// <summary>Held to walking pace through the station.</summary>
    Station,
    /// <summary>Slowed on the brakes to the brake run's speed, never sped up.</summary>
    Brake,
}

/// <summary>A corner of a track's plan: where the centre line turns, how wide the bend is, and what drives the car after it.</summary>
public readonly record struct TrackPoint(Vector3 At, float Round = 0f, TrackDrive Drive = TrackDrive.Free);

/// <summary>Speeds (m/s) a track's cars run at.</summary>
public readonly record struct TrackSpeeds(float Lift, float Station, float Min, float Max, float Drag, float Brake = 3f);

/// <summary>
/// A closed ride track as a dense polyline in its ride's local frame, with the time a car reaches each point.
/// The first and last points are the same place: a car that reaches the end is back where it started.
/// The clips a car plays are keyed from these points, and the rails or trough are drawn along them,
/// so what a car follows is exactly what is drawn.
/// </summary>
public sealed class RideTrack
{
    readonly Vector3[] points;
    readonly float[] times;
    readonly Quaternion[] facings;

    public IReadOnlyList<Vector3> Points => points;
    public IReadOnlyList<float> Times => times;
    /// <summary>Seconds for one lap.</summary>
    public float Duration => times[^1];

    RideTrack(Vector3[] points, float[] times)
    {
        this.points = points;
        this.times = times;
        int n = points.Length;
        facings = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            // The ends are one place: both look along the join.
            var prev = i == 0 ? points[n - 2] : points[i - 1];
            var next = i == n - 1 ? points[1] : points[i + 1];
            facings[i] = Maths.LookRotation(next - prev);
        }
    }

    /// <summary>The way a car faces at point <paramref name="i"/>: along the track, tipped with its slope.</summary>
    public Quaternion Facing(int i) => facings[i];

    /// <summary>
    /// Rounds the corners of the closed plan <paramref name="plan"/> (each with a bend reaching <see cref="TrackPoint.Round"/>
    /// metres back and on), samples it every <paramref name="spacing"/> metres or less, and times a lap of
    /// <paramref name="duration"/> seconds from a simple rolling model.
    /// </summary>
    public static RideTrack Build(IReadOnlyList<TrackPoint> plan, float spacing, TrackSpeeds speeds, float duration)
    {
        if (plan[0].Round > 0) throw new ArgumentException("a track starts on a straight: its first point has no bend");
        int n = plan.Count;
        var pts = new List<Vector3>();
        var drives = new List<TrackDrive>();
        Vector3 At(int i) => plan[((i % n) + n) % n].At;
        for (int i = 0; i <= n; i++)
        {
            var p = plan[i % n];
            var c = p.At;
            var prev = At(i - 1);
            var next = At(i + 1);
            float r = MathF.Min(p.Round, MathF.Min(Vector3.Distance(prev, c), Vector3.Distance(c, next)) * 0.5f);
            var a = r > 0 ? c + Vector3.Normalize(prev - c) * r : c;
            var b = r > 0 ? c + Vector3.Normalize(next - c) * r : c;
            if (i > 0)
            {
                // The straight from the last bend's exit up to this bend's entry.
                var from = pts[^1];
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, a) / spacing));
                for (int s = 1; s <= steps; s++) { pts.Add(Vector3.Lerp(from, a, s / (float)steps)); drives.Add(plan[(i - 1) % n].Drive); }
            }
            if (i == n) break; // back at the start point, which has no bend of its own
            if (i == 0) { pts.Add(b); drives.Add(p.Drive); continue; }
            if (r > 0)
            {
                // A quadratic bend through the corner: smooth in plan and in height.
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(c - a), Vector3.Normalize(b - c)), -1f, 1f));
                int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Max(turn / (12f * Maths.Deg2Rad), 2 * r / spacing)));
                for (int s = 1; s <= steps; s++)
                {
                    float t = s / (float)steps;
                    pts.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b);
                    drives.Add(p.Drive);
                }
            }
        }
        pts[^1] = pts[0];

        // Time each stretch: lifts and the station at their speed, the rest rolls under gravity with a little drag.
        var raw = new float[pts.Count];
        float v = speeds.Station;
        for (int i = 1; i < pts.Count; i++)
        {
            float len = Vector3.Distance(pts[i - 1], pts[i]);
            switch (drives[i])
            {
                case TrackDrive.Lift: v = speeds.Lift; break;
                case TrackDrive.Station: v = speeds.Station; break;
                case TrackDrive.Brake: v = MathF.Max(speeds.Brake, v - 2.5f * len); break;
                default:
                    float v2 = v * v + 2f * 9.81f * (pts[i - 1].Y - pts[i].Y) - speeds.Drag * len * v * v;
                    v = Math.Clamp(MathF.Sqrt(MathF.Max(v2, 0f)), speeds.Min, speeds.Max);
                    break;
            }
            raw[i] = raw[i - 1] + len / v;
        }
        float scale = duration / raw[^1];
        for (int i = 1; i < raw.Length; i++) raw[i] *= scale;
        raw[^1] = duration;
        return new RideTrack(pts.ToArray(), raw);
    }

    /// <summary>Where a car is and how it faces <paramref name="time"/> seconds into a lap.</summary>
    public (Vector3 position, Quaternion rotation) At(float time)
    {
        time = Math.Clamp(time, 0f, Duration);
        int hi = Array.BinarySearch(times, time);
        if (hi >= 0) return (points[hi], facings[hi]);
        hi = ~hi;
        int lo = hi - 1;
        float t = (time - times[lo]) / (times[hi] - times[lo]);
        return (Vector3.Lerp(points[lo], points[hi], t), Quaternion.Slerp(facings[lo], facings[hi], t));
    }

    /// <summary>How far <paramref name="p"/> is from the track's centre line.</summary>
    public float DistanceTo(Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            float t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>One lap from the start point back to it, keyed on the car itself (path "").</summary>
    public AnimationClip Loop(string name) => Clip(name, 0f, 1f);

    /// <summary>
    /// A car's lead-in: the rest of the lap from <paramref name="fraction"/> of its time to its end, so it ends
    /// exactly where <see cref="Loop"/> begins.
    /// </summary>
    public AnimationClip LeadIn(string name, float fraction) => Clip(name, fraction * Duration, 1f);

    /// <summary>The stretch of a lap between <paramref name="from"/> seconds and <paramref name="to"/> of its time, played in <paramref name="seconds"/> (or at ride speed).</summary>
    public AnimationClip Clip(string name, float from, float toFraction, float? seconds = null, Matrix4x4? placement = null)
    {
        float to = toFraction * Duration;
        float k = seconds is float s && to > from ? s / (to - from) : 1f;
        var m = placement ?? Matrix4x4.Identity;
        var turn = Quaternion.CreateFromRotationMatrix(m);
        var clip = new AnimationClip(name, ClipWrap.Once) { KeyInterpolation = CurveInterpolation.Linear };
        void Key(float t, Vector3 p, Quaternion q)
        {
            clip.KeyPosition("", (t - from) * k, Vector3.Transform(p, m));
            clip.KeyRotation("", (t - from) * k, Quaternion.Normalize(turn * q));
        }
        var (p0, q0) = At(from);
        Key(from, p0, q0);
        for (int i = 0; i < points.Length; i++)
            if (times[i] > from + 1e-4f && times[i] < to - 1e-4f) Key(times[i], points[i], facings[i]);
        var (p1, q1) = At(to);
        Key(to, p1, q1);
        return clip;
    }
}

/// <summary>The two track rides' courses, shared by their models, their clips and the cutscene that rides one.</summary>
public static class RideTracks
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>How high a ride's root stands above the ground: on its plot's pad (see <see cref="RideKit.Root"/>).</summary>
    public const float PadTop = 0.16f;

    /// <summary>Where a ride's root stands on <paramref name="plot"/>, as a matrix from ride-local to world.</summary>
    public static Matrix4x4 RootMatrix(Plot plot) =>
        Matrix4x4.CreateFromQuaternion(Maths.FromEuler(0, plot.FacingYaw, 0)) * Matrix4x4.CreateTranslation(plot.Position + new Vector3(0, PadTop, 0));

    /// <summary>Seconds for one lap of the water flume.</summary>
    public const float FlumeLap = 38f;
    /// <summary>Seconds for one lap of the wild mouse.</summary>
    public const float MouseLap = 40f;

    /// <summary>Water surface in the flume's station and splash pool (ride-local).</summary>
    public const float FlumeWaterY = 0.6f;

    /// <summary>
    /// The flume's course in its ride's frame (−Z faces the visitors): the station along the front, the lift up
    /// the west side, the flat run across the top at the back, the big drop down the east side into the splash pool,
    /// and round to the station again.
    /// </summary>
    public static readonly TrackPoint[] FlumePlan =
    [
        new(V(0, FlumeWaterY, -6.4f), 0, TrackDrive.Station),
        new(V(-5.6f, FlumeWaterY, -6.4f), 2.0f, TrackDrive.Station),
        new(V(-5.6f, FlumeWaterY, -3.4f), 0.8f, TrackDrive.Lift),
        new(V(-5.6f, 6.4f, 3.2f), 0.8f),
        new(V(-5.6f, 6.4f, 6.2f), 2.0f),
        new(V(-1.0f, 6.3f, 6.2f), 1.2f),
        new(V(0.6f, 6.3f, 4.4f), 1.2f),
        new(V(2.4f, 6.25f, 6.2f), 1.2f),
        new(V(5.6f, 6.2f, 6.2f), 2.0f),
        new(V(5.6f, 6.1f, 3.4f), 1.0f),
        new(V(5.6f, FlumeWaterY, -2.2f), 1.4f),
        new(V(5.6f, FlumeWaterY, -6.4f), 2.0f, TrackDrive.Station),
    ];

    /// <summary>
    /// The wild mouse in its ride's frame: the station along the front, round the east end onto the lift up the
    /// back, over the crest into the hairpins at the top of the west end, the dips east along the middle, and the
    /// low run back west to the station.
    /// </summary>
    public static readonly TrackPoint[] MousePlan = BuildMousePlan();

    static TrackPoint[] BuildMousePlan()
    {
        const float back = 3.4f, front = -3.4f, mid = 1.0f, low = -1.2f, y0 = 1.0f;
        var p = new List<TrackPoint>
        {
            new(V(0, y0, front), 0, TrackDrive.Station),
            new(V(11.4f, y0, front), 1.3f, TrackDrive.Station),
            new(V(11.4f, y0, back), 1.3f, TrackDrive.Lift),
            new(V(9.0f, y0 + 0.2f, back), 0.8f, TrackDrive.Lift),
            new(V(-7.6f, 10f, back), 0.8f),
            new(V(-9.6f, 10.2f, back), 0.8f),
            new(V(-11.6f, 10.2f, back), 1.1f),
        };
        // The hairpins: down the depth and back, each leg a little lower.
        float y = 10.1f;
        float[] xs = [-11.6f, -9.4f, -7.2f, -5.0f];
        for (int i = 0; i < xs.Length; i++)
        {
            float far = i % 2 == 0 ? front : mid;
            p.Add(new(V(xs[i], y, far), 1.1f));
            y -= 0.12f;
            if (i + 1 < xs.Length) { p.Add(new(V(xs[i + 1], y, far), 1.1f)); y -= 0.12f; }
        }
        // The dips: east along the middle, down and up and down.
        p.Add(new(V(-2.6f, y, mid), 1.2f));
        p.Add(new(V(0.4f, 5.4f, mid), 1.6f));
        p.Add(new(V(3.0f, 6.2f, mid), 1.6f));
        p.Add(new(V(6.0f, 3.2f, mid), 1.6f));
        p.Add(new(V(7.8f, 3.6f, mid), 1.0f));
        p.Add(new(V(9.2f, 3.4f, mid), 1.1f));
        // Round and back west, low, to the station.
        p.Add(new(V(9.2f, 2.8f, low), 1.1f));
        p.Add(new(V(2.0f, 2.0f, low), 1.6f, TrackDrive.Brake));
        p.Add(new(V(-8.4f, 1.2f, low), 1.1f, TrackDrive.Brake));
        p.Add(new(V(-8.4f, y0, front), 1.1f, TrackDrive.Station));
        return p.ToArray();
    }

    static readonly Lazy<RideTrack> FlumeTrack = new(() =>
        RideTrack.Build(FlumePlan, 0.6f, new TrackSpeeds(Lift: 1.0f, Station: 0.9f, Min: 1.3f, Max: 9f, Drag: 0.45f), FlumeLap));

    static readonly Lazy<RideTrack> MouseTrack = new(() =>
        RideTrack.Build(MousePlan, 0.6f, new TrackSpeeds(Lift: 1.6f, Station: 1.2f, Min: 2.2f, Max: 9f, Drag: 0.05f, Brake: 2.5f), MouseLap));

    public static RideTrack Flume => FlumeTrack.Value;
    public static RideTrack Mouse => MouseTrack.Value;
}
