using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// Low-poly primitive meshes, centred on the origin, with outward normals, texture coordinates (v up)
/// and front faces wound clockwise seen from outside, as the left-handed frame wants.
/// </summary>
public static class MeshBuilder
{
    sealed class Writer(string name)
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p); N.Add(n); T.Add(uv);
            return V.Count - 1;
        }

        public void Tri(int a, int b, int c) { I.Add(a); I.Add(b); I.Add(c); }

        public Mesh Build() => new()
        {
            Name = name,
            Vertices = V.ToArray(),
            Normals = N.ToArray(),
            UVs = T.ToArray(),
            Indices = I.ToArray(),
        };
    }

    /// <summary>A box of the given size: 24 vertices (hard edges), 12 triangles.</summary>
    public static Mesh Box(Vector3 size)
    {
        var w = new Writer("box");
        var h = size * 0.5f;
        Face(w, Vector3.UnitX, Vector3.UnitY, h);
        Face(w, -Vector3.UnitX, Vector3.UnitY, h);
        Face(w, Vector3.UnitY, Vector3.UnitZ, h);
        Face(w, -Vector3.UnitY, -Vector3.UnitZ, h);
        Face(w, Vector3.UnitZ, Vector3.UnitY, h);
        Face(w, -Vector3.UnitZ, Vector3.UnitY, h);
        return w.Build();
    }

    public static Mesh Box(float x = 1f, float y = 1f, float z = 1f) => Box(new Vector3(x, y, z));

    // One side of a box, seen from outside with 'up' pointing up; right = up × view direction (left-handed).
    static void Face(Writer w, Vector3 n, Vector3 up, Vector3 half)
    {
        var right = Vector3.Cross(up, -n);
        float hn = MathF.Abs(Vector3.Dot(n, half)), hu = MathF.Abs(Vector3.Dot(right, half)), hv = MathF.Abs(Vector3.Dot(up, half));
        var c = n * hn;
        int tl = w.Add(c - right * hu + up * hv, n, new Vector2(0, 1));
        int tr = w.Add(c + right * hu + up * hv, n, new Vector2(1, 1));
        int br = w.Add(c + right * hu - up * hv, n, new Vector2(1, 0));
        int bl = w.Add(c - right * hu - up * hv, n, new Vector2(0, 0));
        w.Tri(tl, tr, br);
        w.Tri(tl, br, bl);
    }

    /// <summary>A flat rectangle in the XZ plane facing up (+Y), split into <paramref name="cells"/>² quads.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cells = 1)
    {
        cells = Math.Max(1, cells);
        var w = new Writer("plane");
        for (int iz = 0; iz <= cells; iz++)
            for (int ix = 0; ix <= cells; ix++)
            {
                float u = ix / (float)cells, v = iz / (float)cells;
                w.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        int row = cells + 1;
        for (int iz = 0; iz < cells; iz++)
            for (int ix = 0; ix < cells; ix++)
            {
                int bl = iz * row + ix, br = bl + 1, tl = bl + row, tr = tl + 1;
                w.Tri(tl, tr, br);
                w.Tri(tl, br, bl);
            }
        return w.Build();
    }

    /// <summary>An upright rectangle in the XY plane facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var w = new Writer("quad");
        var n = -Vector3.UnitZ;
        int tl = w.Add(new Vector3(-width / 2, height / 2, 0), n, new Vector2(0, 1));
        int tr = w.Add(new Vector3(width / 2, height / 2, 0), n, new Vector2(1, 1));
        int br = w.Add(new Vector3(width / 2, -height / 2, 0), n, new Vector2(1, 0));
        int bl = w.Add(new Vector3(-width / 2, -height / 2, 0), n, new Vector2(0, 0));
        w.Tri(tl, tr, br);
        w.Tri(tl, br, bl);
        return w.Build();
    }

    /// <summary>A UV sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var w = new Writer("sphere");
        var rows = new (float theta, float y)[rings + 1];
        for (int i = 0; i <= rings; i++) rows[i] = (MathF.PI * i / rings, 0f);
        Lathe(w, rows, radius, segments);
        return w.Build();
    }

    /// <summary>A capsule along Y: <paramref name="height"/> is the whole length, caps included.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 4)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height / 2f - radius);
        var w = new Writer("capsule");
        var rows = new (float theta, float y)[2 * capRings + 2];
        for (int i = 0; i <= capRings; i++)
        {
            rows[i] = (MathF.PI / 2 * i / capRings, half);
            rows[capRings + 1 + i] = (MathF.PI / 2 + MathF.PI / 2 * i / capRings, -half);
        }
        Lathe(w, rows, radius, segments);
        return w.Build();
    }

    // Rows of a surface of revolution from the top pole to the bottom pole: each at polar angle theta, shifted by y.
    static void Lathe(Writer w, (float theta, float y)[] rows, float radius, int segments)
    {
        float top = rows[0].y + radius, bottom = rows[^1].y - radius;
        int cols = segments + 1;
        foreach (var (theta, y) in rows)
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                var p = n * radius + new Vector3(0, y, 0);
                float v = top > bottom ? (p.Y - bottom) / (top - bottom) : 0.5f;
                w.Add(p, n, new Vector2(1f - j / (float)segments, v));
            }
        for (int i = 0; i < rows.Length - 1; i++)
            for (int j = 0; j < segments; j++)
            {
                // Going round (j up) moves left seen from outside, going down a row moves down.
                int tr = i * cols + j, tl = tr + 1, br = tr + cols, bl = br + 1;
                if (i > 0) w.Tri(tl, tr, br);          // the top row is the pole
                if (i < rows.Length - 2) w.Tri(tl, br, bl); // so is the bottom one
            }
    }

    /// <summary>A cylinder along Y with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var w = new Writer("cylinder");
        float h = height / 2f;
        int cols = segments + 1;
        for (int row = 0; row < 2; row++)
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                w.Add(n * radius + new Vector3(0, row == 0 ? h : -h, 0), n, new Vector2(1f - j / (float)segments, row == 0 ? 1 : 0));
            }
        for (int j = 0; j < segments; j++)
        {
            int tr = j, tl = j + 1, br = j + cols, bl = br + 1;
            w.Tri(tl, tr, br);
            w.Tri(tl, br, bl);
        }
        Cap(w, radius, h, segments, up: true);
        Cap(w, radius, -h, segments, up: false);
        return w.Build();
    }

    static void Cap(Writer w, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = w.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = w.V.Count;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            w.Add(new Vector3(s * radius, y, c * radius), n, new Vector2(0.5f + s * 0.5f, 0.5f + (up ? c : -c) * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            if (up) w.Tri(centre, first + j, first + j + 1);
            else w.Tri(centre, first + j + 1, first + j);
        }
    }

    /// <summary>A cone along Y: base of <paramref name="radius"/> at -height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var w = new Writer("cone");
        float h = height / 2f;
        float slant = MathF.Sqrt(radius * radius + height * height);
        Vector3 SideNormal(float phi) =>
            slant < 1e-9f ? Vector3.UnitY : new Vector3(MathF.Sin(phi) * height / slant, radius / slant, MathF.Cos(phi) * height / slant);
        for (int j = 0; j < segments; j++)
        {
            float p0 = 2f * MathF.PI * j / segments, p1 = 2f * MathF.PI * (j + 1) / segments, mid = (p0 + p1) / 2f;
            // The apex is copied per side so each side gets its own normal.
            int apex = w.Add(new Vector3(0, h, 0), SideNormal(mid), new Vector2(1f - (j + 0.5f) / segments, 1));
            int a = w.Add(new Vector3(MathF.Sin(p0) * radius, -h, MathF.Cos(p0) * radius), SideNormal(p0), new Vector2(1f - j / (float)segments, 0));
            int b = w.Add(new Vector3(MathF.Sin(p1) * radius, -h, MathF.Cos(p1) * radius), SideNormal(p1), new Vector2(1f - (j + 1f) / segments, 0));
            w.Tri(apex, a, b);
        }
        Cap(w, radius, -h, segments, up: false);
        return w.Build();
    }
}
