using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>What the rides on a track (the water flume and the wild mouse) build alike.</summary>
public static class TrackRideKit
{
    /// <summary>Sets a car's local pose to a point of its track.</summary>
    public static void Pose(SceneObject obj, (Vector3 position, Quaternion rotation) at) =>
        obj.Transform.SetLocalPositionAndRotation(at.position, at.rotation);

    /// <summary>The middle, the heading and the length of the straight piece from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static (Vector3 mid, Quaternion q, float len) Segment(Vector3 a, Vector3 b)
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
