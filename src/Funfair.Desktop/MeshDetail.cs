using System.Numerics;
using Funfair.Engine;
using EColor = Funfair.Engine.Color;
using EMesh = Funfair.Engine.Mesh;

namespace Funfair.Desktop;

/// <summary>
/// What the renderer draws of each mesh from a view: nothing when it is outside the view or smaller than a pixel on
/// screen, else the coarsest level of detail whose simplification stays under <see cref="ErrorPixels"/> on screen.
/// Lower levels are made on first need by clustering the mesh's vertices on a grid (faces facing different ways keep
/// apart, so flat shading survives; thin, long parts keep their corners, so they do not vanish), for any mesh:
/// models added later get them without work of their own.
/// </summary>
public sealed class MeshDetail
{
    /// <summary>Objects whose bounding sphere covers less than this radius on screen, in pixels, are not drawn.</summary>
    public const float MinPixels = 2f;
    /// <summary>The largest shift of a vertex a level may cause, in pixels on screen.</summary>
    public const float ErrorPixels = 6f;
    /// <summary>
    /// A mesh whose diagonal covers at most this many pixels on screen may be drawn as its bounding box, when it
    /// fills that box well (a figure's limb, a crate): twelve triangles where clustering keeps two or three boxes.
    /// </summary>
    public const float BoxPixels = 3f * ErrorPixels;
    /// <summary>Meshes with fewer triangles than this are always drawn as they are.</summary>
    public const int MinTriangles = 24;
    // Grid cells as fractions of the mesh's diagonal, finest first.
    static readonly float[] CellFractions = [1f / 96f, 1f / 48f, 1f / 24f, 1f / 12f, 1f / 6f, 1f / 3f, 2f / 3f];

    sealed class Levels
    {
        public int Version = int.MinValue;
        public long LastUsed;
        public Vector3 Centre;
        public float Radius, Diagonal;
        // Built on demand; null = not built yet; a level that saves too little is the previous one again.
        public EMesh?[] Meshes = new EMesh?[CellFractions.Length];
        // The bounding box stand-in, once built (null when the mesh does not fill its box), and how far its corners lie from the mesh.
        public bool BoxBuilt;
        public EMesh? Box;
        public float BoxError;
    }

    /// <summary>The camera of one frame, as culling and detail need it.</summary>
    public readonly struct View
    {
        public readonly Matrix4x4 WorldToCamera;
        /// <summary>Pixels on screen per unit of size at one unit of distance.</summary>
        public readonly float Focal;
        public readonly float Near, Far;
        readonly Vector3 top, bottom, left, right;

        public View(Camera cam, float viewportWidth, float viewportHeight)
        {
            WorldToCamera = cam.WorldToCamera;
            float a = cam.FieldOfView * Maths.Deg2Rad / 2f;
            float b = MathF.Atan(MathF.Tan(a) * viewportWidth / viewportHeight);
            top = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
            bottom = new Vector3(0, -MathF.Cos(a), -MathF.Sin(a));
            right = new Vector3(MathF.Cos(b), 0, -MathF.Sin(b));
            left = new Vector3(-MathF.Cos(b), 0, -MathF.Sin(b));
            Near = cam.Near;
            Far = cam.Far;
            Focal = viewportHeight / 2f / MathF.Tan(a);
        }

        /// <summary>Whether a sphere (camera space) is in the view.</summary>
        public bool Contains(Vector3 c, float r) =>
            c.Z + r >= Near && c.Z - r <= Far
            && Vector3.Dot(top, c) <= r && Vector3.Dot(bottom, c) <= r && Vector3.Dot(left, c) <= r && Vector3.Dot(right, c) <= r;
    }

    readonly Dictionary<EMesh, Levels> levels = new(ReferenceEqualityComparer.Instance);
    long frame;

    /// <summary>Counts frames, so levels of meshes no longer drawn can be let go.</summary>
    public void NextFrame() => frame++;

    /// <summary>The mesh to draw for <paramref name="mesh"/> placed by <paramref name="world"/>, or null when nothing is drawn.</summary>
    public EMesh? Choose(EMesh mesh, in Matrix4x4 world, in View view)
    {
        var l = LevelsOf(mesh);
        var centre = Vector3.Transform(Vector3.Transform(l.Centre, world), view.WorldToCamera);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float r = l.Radius * scale;
        if (!view.Contains(centre, r)) return null;
        float distance = centre.Length() - r;
        if (distance <= view.Near) return mesh;
        float pixelsPerUnit = view.Focal / distance;
        if (r * pixelsPerUnit < MinPixels) return null;
        if (mesh.TriangleCount < MinTriangles) return mesh;
        var chosen = mesh;
        float meshPixels = scale * pixelsPerUnit;
        for (int k = 0; k < CellFractions.Length; k++)
        {
            // The farthest a vertex moves is about half a cell's diagonal.
            float error = l.Diagonal * CellFractions[k] * 0.87f * meshPixels;
            if (error > ErrorPixels) break;
            chosen = l.Meshes[k] ??= Level(mesh, l, k);
        }
        if (l.Diagonal * meshPixels <= BoxPixels)
        {
            if (!l.BoxBuilt) { l.Box = BoundingBox(mesh, out l.BoxError); l.BoxBuilt = true; }
            if (l.Box != null && l.BoxError * meshPixels <= ErrorPixels && l.Box.TriangleCount < chosen.TriangleCount) chosen = l.Box;
        }
        return chosen;
    }

    Levels LevelsOf(EMesh mesh)
    {
        if (!levels.TryGetValue(mesh, out var l)) levels[mesh] = l = new Levels();
        l.LastUsed = frame;
        if (l.Version != mesh.Version)
        {
            var (min, max) = mesh.Bounds();
            l.Centre = (min + max) / 2f;
            l.Diagonal = (max - min).Length();
            l.Radius = l.Diagonal / 2f;
            Array.Clear(l.Meshes);
            l.BoxBuilt = false;
            l.Box = null;
            l.Version = mesh.Version;
        }
        return l;
    }

    static EMesh Level(EMesh mesh, Levels l, int k)
    {
        var previous = k == 0 ? mesh : l.Meshes[k - 1] ?? Level(mesh, l, k - 1);
        l.Meshes[k] = previous;
        var simpler = Simplify(mesh, l.Diagonal * CellFractions[k]);
        // Keep a level only where it saves a fair share of what the previous one draws.
        return simpler.TriangleCount <= previous.TriangleCount * 0.8f ? simpler : previous;
    }

    /// <summary>
    /// The mesh with its vertices merged per grid cell of size <paramref name="cell"/> and per facing (the six axis
    /// directions), and the triangles that collapse dropped.
    /// </summary>
    public static EMesh Simplify(EMesh mesh, float cell)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var uv = mesh.UVs;
        var cluster = new Dictionary<(int, int, int, int), int>();
        var map = new int[v.Length];
        var sumP = new List<Vector3>();
        var sumN = new List<Vector3>();
        var sumC = new List<Vector4>();
        var firstUv = new List<Vector2>();
        var count = new List<int>();
        float inv = 1f / MathF.Max(cell, 1e-6f);
        var keys = new (int, int, int, int)[v.Length];
        for (int i = 0; i < v.Length; i++)
            keys[i] = ((int)MathF.Floor(v[i].X * inv), (int)MathF.Floor(v[i].Y * inv), (int)MathF.Floor(v[i].Z * inv), Facing(i < n.Length ? n[i] : Vector3.UnitY));
        // A triangle that would fall together although it spans more than two cells is part of something thin and
        // long (a lamp post, a rail): merging would make the whole part vanish, not move it by half a cell. Its
        // corners are kept as they are.
        var src = mesh.Indices;
        float longCell = 2f * cell;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            int i0 = src[t], i1 = src[t + 1], i2 = src[t + 2];
            if (keys[i0] != keys[i1] && keys[i1] != keys[i2] && keys[i0] != keys[i2]) continue;
            var p0 = v[i0]; var p1 = v[i1]; var p2 = v[i2];
            float longest = MathF.Max(Vector3.Distance(p0, p1), MathF.Max(Vector3.Distance(p1, p2), Vector3.Distance(p2, p0)));
            if (longest <= longCell) continue;
            keys[i0] = (i0, 0, 0, -1);
            keys[i1] = (i1, 0, 0, -1);
            keys[i2] = (i2, 0, 0, -1);
        }
        for (int i = 0; i < v.Length; i++)
        {
            var normal = i < n.Length ? n[i] : Vector3.UnitY;
            var key = keys[i];
            if (!cluster.TryGetValue(key, out int id))
            {
                cluster[key] = id = sumP.Count;
                sumP.Add(Vector3.Zero); sumN.Add(Vector3.Zero); sumC.Add(Vector4.Zero);
                firstUv.Add(i < uv.Length ? uv[i] : Vector2.Zero);
                count.Add(0);
            }
            map[i] = id;
            sumP[id] += v[i];
            sumN[id] += normal;
            var col = i < c.Length ? c[i] : EColor.White;
            sumC[id] += new Vector4(col.R, col.G, col.B, col.A);
            count[id]++;
        }
        var indices = new List<int>(mesh.Indices.Length / 2);
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            int a = map[src[t]], b = map[src[t + 1]], d = map[src[t + 2]];
            if (a == b || b == d || a == d) continue;
            indices.Add(a); indices.Add(b); indices.Add(d);
        }
        int m = sumP.Count;
        var outV = new Vector3[m];
        var outN = new Vector3[m];
        var outUv = new Vector2[m];
        var outC = c.Length > 0 ? new EColor[m] : [];
        for (int i = 0; i < m; i++)
        {
            outV[i] = sumP[i] / count[i];
            outN[i] = sumN[i].LengthSquared() > 1e-12f ? Vector3.Normalize(sumN[i]) : Vector3.UnitY;
            outUv[i] = firstUv[i];
            if (outC.Length > 0) { var s = sumC[i] / count[i]; outC[i] = new EColor(s.X, s.Y, s.Z, s.W); }
        }
        return new EMesh { Name = mesh.Name, Vertices = outV, Normals = outN, UVs = outUv, Colors = outC, Indices = indices.ToArray() };
    }

    static readonly Vector3[] Axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>
    /// The mesh's axis-aligned bounding box as a mesh of twelve triangles, each corner of each side coloured (and
    /// mapped) as the nearest vertex facing that way; null when the mesh covers less than 70 % of some side of its
    /// box (a frame, an L, a cone would be filled in). <paramref name="error"/> is the farthest a box corner lies
    /// from the mesh's vertices.
    /// </summary>
    public static EMesh? BoundingBox(EMesh mesh, out float error)
    {
        error = float.PositiveInfinity;
        var v = mesh.Vertices;
        if (v.Length == 0) return null;
        var (min, max) = mesh.Bounds();
        var size = max - min;
        // Projected area of the triangles facing each way, against the box side it would replace.
        Span<float> covered = stackalloc float[6];
        var src = mesh.Indices;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            var n = Vector3.Cross(v[src[t + 1]] - v[src[t]], v[src[t + 2]] - v[src[t]]) * 0.5f;
            for (int f = 0; f < 6; f++) covered[f] += MathF.Max(0f, Vector3.Dot(n, Axes[f]));
        }
        float[] side = [size.Y * size.Z, size.Y * size.Z, size.X * size.Z, size.X * size.Z, size.X * size.Y, size.X * size.Y];
        for (int f = 0; f < 6; f++)
            if (covered[f] < 0.7f * side[f]) return null;
        var normals = mesh.Normals;
        var colours = mesh.Colors;
        var uvs = mesh.UVs;
        int Nearest(Vector3 p, int facing)
        {
            int best = -1, any = 0;
            float bestD = float.PositiveInfinity, anyD = float.PositiveInfinity;
            for (int i = 0; i < v.Length; i++)
            {
                float d = Vector3.DistanceSquared(v[i], p);
                if (d < anyD) { anyD = d; any = i; }
                if (d < bestD && Facing(i < normals.Length ? normals[i] : Vector3.UnitY) == facing) { bestD = d; best = i; }
            }
            return best >= 0 ? best : any;
        }
        float worst = 0f;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) != 0 ? max.X : min.X, (c & 2) != 0 ? max.Y : min.Y, (c & 4) != 0 ? max.Z : min.Z);
            worst = MathF.Max(worst, Vector3.Distance(corner, v[Nearest(corner, -1)]));
        }
        error = worst;
        var outV = new Vector3[24];
        var outN = new Vector3[24];
        var outUv = new Vector2[24];
        var outC = colours.Length > 0 ? new EColor[24] : [];
        var indices = new int[36];
        for (int f = 0; f < 6; f++)
        {
            var n = Axes[f];
            // The side's four corners in order round it, then turned so that they run clockwise seen from outside.
            var u = MathF.Abs(n.X) > 0 ? Vector3.UnitY : Vector3.UnitX;
            var w = Vector3.Cross(n, u);
            var centre = (min + max) / 2f + n * (Vector3.Dot(size, Vector3.Abs(n)) / 2f);
            var hu = u * (Vector3.Dot(size, Vector3.Abs(u)) / 2f);
            var hw = w * (Vector3.Dot(size, Vector3.Abs(w)) / 2f);
            Vector3[] p = [centre - hu - hw, centre - hu + hw, centre + hu + hw, centre + hu - hw];
            if (Vector3.Dot(Vector3.Cross(p[1] - p[0], p[2] - p[0]), n) < 0) (p[1], p[3]) = (p[3], p[1]);
            for (int k = 0; k < 4; k++)
            {
                int o = f * 4 + k, near = Nearest(p[k], f);
                outV[o] = p[k];
                outN[o] = n;
                outUv[o] = near < uvs.Length ? uvs[near] : Vector2.Zero;
                if (outC.Length > 0) outC[o] = near < colours.Length ? colours[near] : EColor.White;
            }
            int b = f * 4;
            indices[f * 6] = b; indices[f * 6 + 1] = b + 1; indices[f * 6 + 2] = b + 2;
            indices[f * 6 + 3] = b; indices[f * 6 + 4] = b + 2; indices[f * 6 + 5] = b + 3;
        }
        return new EMesh { Name = mesh.Name, Vertices = outV, Normals = outN, UVs = outUv, Colors = outC, Indices = indices };
    }

    static int Facing(Vector3 n)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        if (ax >= ay && ax >= az) return n.X >= 0 ? 0 : 1;
        if (ay >= az) return n.Y >= 0 ? 2 : 3;
        return n.Z >= 0 ? 4 : 5;
    }

    /// <summary>Forgets the levels of meshes not looked at for <paramref name="idleFrames"/> frames (scenes gone).</summary>
    public void Forget(long idleFrames)
    {
        List<EMesh>? dead = null;
        foreach (var (k, l) in levels) if (frame - l.LastUsed > idleFrames) (dead ??= new()).Add(k);
        if (dead != null) foreach (var k in dead) levels.Remove(k);
    }
}
