using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>What the rides on a track (the water flume and the wild mouse) build alike.</summary>
public static class TrackRideKit
{
    /// <summary>
    /// The parts of a track ride that never move: the track's own mesh in the child <paramref name="trackName"/>, and
    /// the base (supports, station) with the fence round the plot and its gate of <paramref name="gate"/> metres.
    /// </summary>
    public static void Course(SceneObject root, Plot plot, string trackKey, string trackName, Action<MeshKit> trackMesh,
        string baseKey, float gate, Action<MeshKit> baseParts)
    {
        var half = plot.Size * 0.5f - new Vector2(0.4f, 0.4f);
        RideKit.Static(root, RideKit.Shape(trackKey, trackMesh), trackName);
        RideKit.FencedStatic(root, baseKey, half, gate, baseParts);
    }

    /// <summary>
    /// The cars <paramref name="prefix"/>1..<paramref name="count"/>, each playing its lead-in (where it has one) and
    /// then the loop, posed at its start on the track.
    /// </summary>
    public static void Cars(SceneObject root, RideTrack track, string prefix, int count, Mesh mesh,
        AnimationClip loop, Func<int, AnimationClip?> leadIn, Func<int, float> start)
    {
        for (int n = 1; n <= count; n++)
        {
            var obj = RideKit.Part(prefix + n, root, Vector3.Zero, mesh);
            var player = obj.AddComponent<ClipPlayer>();
            // The lead-in first: a car switched on again starts where its lead-in starts.
            if (leadIn(n) is { } first) player.AddClip(first);
            player.AddClip(loop);
            Pose(obj, track.At(start(n) * track.Duration));
        }
    }

    /// <summary>Sets a car's local pose to a point of its track.</summary>
    static void Pose(SceneObject obj, (Vector3 position, Quaternion rotation) at) =>
        obj.Transform.SetLocalPositionAndRotation(at.position, at.rotation);

    /// <summary>
    /// A track ride's station: a deck along the track, steps up to it from the gate, posts carrying a roof over it,
    /// and a trim along the roof's front.
    /// </summary>
    public readonly record struct Station(
        Vector3 Deck, Vector3 DeckSize, Vector3 Steps, Vector3 StepsSize,
        float[] PostsX, float[] PostsZ, float PostRadius, float PostHeight,
        Vector3 Roof, Vector3 RoofSize, Vector3 Trim, Vector3 TrimSize, Color TrimColor)
    {
        /// <summary>The station into the ride's static mesh, its roof in the ride's <paramref name="color"/>.</summary>
        public void Build(MeshKit k, Color color)
        {
            k.Box(Deck, DeckSize, RideKit.Concrete);
            k.Box(Steps, StepsSize, RideKit.DarkConcrete);
            foreach (float x in PostsX)
                foreach (float z in PostsZ)
                    k.Cylinder(new Vector3(x, 0, z), PostRadius, PostHeight, RideKit.Chalk, 6);
            k.Box(Roof, RoofSize, color, Quaternion.Identity, MeshKit.Shade(color, 1.1f));
            k.Box(Trim, TrimSize, TrimColor);
        }
    }

    /// <summary>One straight piece of a track, from point <see cref="From"/> to point <see cref="To"/>: its middle, heading, length and frame.</summary>
    public readonly record struct Piece(Vector3 From, Vector3 To, Vector3 Mid, Quaternion Q, float Len, Vector3 Right, Vector3 Up);

    /// <summary>Calls <paramref name="piece"/> for each straight piece of the track, in order.</summary>
    public static void Pieces(RideTrack track, Action<Piece> piece)
    {
        var pts = track.Points;
        for (int i = 1; i < pts.Count; i++)
        {
            var (mid, q, len) = Segment(pts[i - 1], pts[i]);
            piece(new Piece(pts[i - 1], pts[i], mid, q, len, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q)));
        }
    }

    /// <summary>The middle, the heading and the length of the straight piece from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static (Vector3 mid, Quaternion q, float len) Segment(Vector3 a, Vector3 b)
    {
        var d = b - a;
        return ((a + b) * 0.5f, Maths.LookRotation(d), d.Length());
    }

    /// <summary>
    /// Whether another stretch of the track passes below point <paramref name="i"/>, within <paramref name="radius"/>
    /// in plan (the points either side of it on its own stretch do not count).
    /// </summary>
    public static bool Underneath(IReadOnlyList<Vector3> pts, int i, float radius)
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
}
