using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// Collects low-poly, vertex-coloured solids into one mesh, so a whole group of static decoration
/// that shares a material draws in one call. Faces are wound clockwise seen from outside (the
/// left-handed frame) with hard edges; <see cref="Build"/> splits the result into meshes small
/// enough for 16-bit indices.
/// </summary>
public sealed class MeshKit
{
    /// <summary>Largest vertex count of one built mesh (the host's index buffers are 16-bit).</summary>
    public const int MaxVertices = 60000;

    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Vector2> uv = new();
    readonly List<Color> c = new();
    readonly List<int> idx = new();
    // Each outermost solid added, as ranges of vertices and indices (its indices point into its own vertices only).
    readonly List<(int v0, int v1, int i0, int i1)> pieces = new();
    int pieceStartVertex, pieceStartIndex;

    public string Name { get; }
    public int VertexCount => v.Count;
    public bool IsEmpty => v.Count == 0;

    /// <summary>Placement applied to everything added while it is set (row-vector matrix).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public MeshKit(string name) { Name = name; }

    // ---- raw faces ----

    int Add(Vector3 p, Vector3 normal, Vector2 t, Color col)
    {
        v.Add(Vector3.Transform(p, Placement));
        n.Add(Vector3.Normalize(Vector3.TransformNormal(normal, Placement)));
        uv.Add(t);
        c.Add(col);
        return v.Count - 1;
    }

    void Tri(int a, int b, int d) { idx.Add(a); idx.Add(b); idx.Add(d); }

    /// <summary>A triangle facing <paramref name="outward"/> (its winding is fixed to suit).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 d, Color col, Vector3? outward = null)
    {
        BeginPiece();
        var normal = Vector3.Cross(b - a, d - a);
        if (normal.LengthSquared() < 1e-12f) return;
        if (outward.HasValue && Vector3.Dot(normal, outward.Value) < 0) { (b, d) = (d, b); normal = -normal; }
        normal = Vector3.Normalize(normal);
        Tri(Add(a, normal, new(0, 0), col), Add(b, normal, new(1, 0), col), Add(d, normal, new(0, 1), col));
        EndPiece();
    }

    /// <summary>A flat four-cornered face through p0..p3 in order around it, facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color col, Vector3 outward)
    {
        BeginPiece();
        var normal = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(normal, outward) < 0) { (p1, p3) = (p3, p1); normal = -normal; }
        if (normal.LengthSquared() < 1e-12f) normal = outward;
        normal = Vector3.Normalize(normal);
        int a = Add(p0, normal, new(0, 0), col), b = Add(p1, normal, new(1, 0), col);
        int d = Add(p2, normal, new(1, 1), col), e = Add(p3, normal, new(0, 1), col);
        Tri(a, b, d);
        Tri(a, d, e);
        EndPiece();
    }

    // ---- solids ----

    /// <summary>A box centred at <paramref name="center"/>, turned <paramref name="yaw"/> degrees about Y.</summary>
    public void Box(Vector3 center, Vector3 size, Color col, float yaw = 0f) =>
        Box(center, size, col, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0));

    public void Box(Vector3 center, Vector3 size, Color col, Quaternion rotation, Color? top = null)
    {
        BeginPiece();
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Vector3 D(Vector3 d) => Vector3.Transform(d, rotation);
        var topCol = top ?? col;
        var shade = Shade(col, 0.88f);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), topCol, D(Vector3.UnitY));
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), Shade(col, 0.6f), D(-Vector3.UnitY));
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), col, D(Vector3.UnitZ));
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), col, D(-Vector3.UnitZ));
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), shade, D(Vector3.UnitX));
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), shade, D(-Vector3.UnitX));
        EndPiece();
    }

    /// <summary>A box from its base centre up (handy for things standing on the ground).</summary>
    public void Block(float x, float z, Vector3 size, Color col, float yaw = 0f, float baseY = 0f) =>
        Box(new Vector3(x, baseY + size.Y * 0.5f, z), size, col, yaw);

    /// <summary>An upright cylinder (or a cone when the radii differ) standing on <paramref name="bottom"/>.</summary>
    public void Cylinder(Vector3 bottom, float radius, float height, Color col, int segments = 10, float topRadius = -1f, bool caps = true)
    {
        BeginPiece();
        if (topRadius < 0) topRadius = radius;
        segments = Math.Max(3, segments);
        var top = bottom + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var mid = Vector3.Normalize(d0 + d1);
            if (topRadius > 1e-4f)
                Quad(bottom + d0 * radius, top + d0 * topRadius, top + d1 * topRadius, bottom + d1 * radius, col, mid);
            else
                Triangle(bottom + d0 * radius, top, bottom + d1 * radius, col, mid + Vector3.UnitY * 0.3f);
            if (caps && topRadius > 1e-4f) Triangle(top, top + d0 * topRadius, top + d1 * topRadius, col, Vector3.UnitY);
            if (caps) Triangle(bottom, bottom + d1 * radius, bottom + d0 * radius, Shade(col, 0.6f), -Vector3.UnitY);
        }
        EndPiece();
    }

    public void Cone(Vector3 bottom, float radius, float height, Color col, int segments = 10) =>
        Cylinder(bottom, radius, height, col, segments, 0f);

    /// <summary>A low-poly ball (an octahedron subdivided once, so 32 faces).</summary>
    public void Ball(Vector3 center, float radius, Color col, Vector3? scale = null)
    {
        BeginPiece();
        var s = scale ?? Vector3.One;
        Vector3[] o = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int[,] faces = { { 2, 4, 0 }, { 2, 0, 5 }, { 2, 5, 1 }, { 2, 1, 4 }, { 3, 0, 4 }, { 3, 5, 0 }, { 3, 1, 5 }, { 3, 4, 1 } };
        for (int f = 0; f < 8; f++)
        {
            Vector3 a = o[faces[f, 0]], b = o[faces[f, 1]], d = o[faces[f, 2]];
            Vector3 ab = Vector3.Normalize(a + b), bd = Vector3.Normalize(b + d), da = Vector3.Normalize(d + a);
            void T(Vector3 p, Vector3 q, Vector3 r)
            {
                var mid = Vector3.Normalize(p + q + r);
                Triangle(center + p * radius * s, center + q * radius * s, center + r * radius * s, col, mid);
            }
            T(a, ab, da); T(ab, b, bd); T(da, bd, d); T(ab, bd, da);
        }
        EndPiece();
    }

    /// <summary>A box of <paramref name="width"/> × <paramref name="height"/> section from <paramref name="a"/> to <paramref name="b"/>; <paramref name="up"/> sets its roll (world up unless the beam stands upright).</summary>
    public void Beam(Vector3 a, Vector3 b, float width, float height, Color col, Vector3? up = null)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var u = up ?? Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(d / len, Vector3.Normalize(u))) > 0.98f) u = Vector3.UnitZ;
        Box((a + b) * 0.5f, new Vector3(width, height, len), col, Maths.LookRotation(d / len, u));
    }

    /// <summary>A beam of square section.</summary>
    public void Beam(Vector3 a, Vector3 b, float thickness, Color col) => Beam(a, b, thickness, thickness, col);

    /// <summary>A round rod from <paramref name="a"/> to <paramref name="b"/> in any direction: an upright cylinder turned onto that axis.</summary>
    public void Rod(Vector3 a, Vector3 b, float radius, Color col, int segments = 10)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var dir = d / len;
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        var turn = dot > 0.9999f ? Quaternion.Identity
            : dot < -0.9999f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), MathF.Acos(dot));
        var before = Placement;
        Placement = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(a) * before;
        Cylinder(Vector3.Zero, radius, len, col, segments);
        Placement = before;
    }

    /// <summary>A flat, upward-facing polygon at height <paramref name="y"/> (fanned from its centroid, so star-shaped outlines work).</summary>
    public void FlatPolygon(IReadOnlyList<Vector2> outline, float y, Color col)
    {
        BeginPiece();
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        var cc = new Vector3(centre.X, y, centre.Y);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            Triangle(cc, new Vector3(a.X, y, a.Y), new Vector3(b.X, y, b.Y), col, Vector3.UnitY);
        }
        EndPiece();
    }

    /// <summary>An upright band along a closed outline (a kerb, a shore, a low wall), facing outwards.</summary>
    public void Band(IReadOnlyList<Vector2> outline, float bottom, float top, float thickness, Color col)
    {
        BeginPiece();
        for (int i = 0; i < outline.Count; i++)
            Wall(outline[i], outline[(i + 1) % outline.Count], bottom, top, thickness, col);
        EndPiece();
    }

    /// <summary>A straight upright slab from <paramref name="a"/> to <paramref name="b"/> on the ground plane.</summary>
    public void Wall(Vector2 a, Vector2 b, float bottom, float top, float thickness, Color col)
    {
        var along = b - a;
        float len = along.Length();
        if (len < 1e-4f) return;
        var mid = (a + b) * 0.5f;
        // Local Z runs along the segment: forward turned by yaw is (sin, 0, cos).
        float yaw = MathF.Atan2(along.X, along.Y) * 180f / MathF.PI;
        Box(new Vector3(mid.X, (bottom + top) * 0.5f, mid.Y), new Vector3(thickness, top - bottom, len + thickness * 0.5f), col, yaw);
    }

    /// <summary>A flat strip on the ground between two points (paths, road markings).</summary>
    public void Strip(Vector2 from, Vector2 to, float width, float y, Color col)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return;
        var side = new Vector2(d.Y, -d.X) / len * (width * 0.5f);
        Quad(new Vector3(from.X - side.X, y, from.Y - side.Y), new Vector3(from.X + side.X, y, from.Y + side.Y),
             new Vector3(to.X + side.X, y, to.Y + side.Y), new Vector3(to.X - side.X, y, to.Y - side.Y), col, Vector3.UnitY);
    }

    // Keeps every solid inside one output mesh: a chunk boundary can fall only between pieces.
    int depth;
    void BeginPiece()
    {
        if (depth++ > 0) return;
        pieceStartVertex = v.Count;
        pieceStartIndex = idx.Count;
    }

    void EndPiece()
    {
        if (--depth > 0) return;
        if (v.Count > pieceStartVertex) pieces.Add((pieceStartVertex, v.Count, pieceStartIndex, idx.Count));
    }

    // ---- output ----

    /// <summary>
    /// The collected geometry as one or more meshes. With a <paramref name="tileSize"/>, solids are grouped by the
    /// ground tile their centre falls in, so the renderer can skip the tiles out of view.
    /// </summary>
    public List<Mesh> Build(float tileSize = 0f)
    {
        var groups = new SortedDictionary<(int, int), List<int>>();
        for (int p = 0; p < pieces.Count; p++)
        {
            var key = (0, 0);
            if (tileSize > 0)
            {
                var (v0, v1, _, _) = pieces[p];
                var c = Vector3.Zero;
                for (int i = v0; i < v1; i++) c += v[i];
                c /= v1 - v0;
                key = ((int)MathF.Floor(c.X / tileSize), (int)MathF.Floor(c.Z / tileSize));
            }
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(p);
        }
        var result = new List<Mesh>();
        foreach (var list in groups.Values)
        {
            int start = 0;
            while (start < list.Count)
            {
                int end = start, count = 0;
                while (end < list.Count && (end == start || count + Span(list[end]) <= MaxVertices)) count += Span(list[end++]);
                result.Add(Assemble(list, start, end, count));
                start = end;
            }
        }
        if (result.Count > 1)
            for (int i = 0; i < result.Count; i++) result[i].Name = $"{Name}#{i}";
        return result;
    }

    int Span(int piece) => pieces[piece].v1 - pieces[piece].v0;

    Mesh Assemble(List<int> list, int start, int end, int vertexCount)
    {
        var verts = new Vector3[vertexCount];
        var norms = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var cols = new Color[vertexCount];
        var ind = new List<int>();
        int at = 0;
        for (int k = start; k < end; k++)
        {
            var (v0, v1, i0, i1) = pieces[list[k]];
            for (int i = v0; i < v1; i++, at++)
            {
                verts[at] = v[i]; norms[at] = n[i]; uvs[at] = uv[i]; cols[at] = c[i];
            }
            int shift = at - v1;
            for (int i = i0; i < i1; i++) ind.Add(idx[i] + shift);
        }
        return new Mesh { Name = Name, Vertices = verts, Normals = norms, UVs = uvs, Colors = cols, Indices = ind.ToArray() };
    }

    /// <summary>The collected geometry as a single mesh (for models small enough, such as a figure's limb).</summary>
    public Mesh BuildOne()
    {
        var list = Build();
        if (list.Count == 0) return new Mesh { Name = Name };
        if (list.Count > 1) throw new InvalidOperationException($"model '{Name}' has {v.Count} vertices, more than one mesh holds");
        return list[0];
    }

    public static Color Shade(Color col, float k) => new(col.R * k, col.G * k, col.B * k, col.A);
}
