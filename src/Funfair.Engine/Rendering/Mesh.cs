using System.Numerics;

namespace Funfair.Engine;

/// <summary>One part of a <see cref="Mesh.Combine"/>: a mesh placed by a matrix, optionally tinted.</summary>
public struct CombineInstance
{
    public Mesh Mesh;
    /// <summary>From the part's space into the combined mesh's space (row-vector convention, as System.Numerics).</summary>
    public Matrix4x4 Transform;
    /// <summary>Baked into the vertex colours (multiplied with any the mesh has); null keeps them as they are.</summary>
    public Color? Color;

    public CombineInstance(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        Mesh = mesh;
        Transform = transform;
        Color = color;
    }
}

/// <summary>Triangles with normals, texture coordinates and optional vertex colours.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors { get; set; } = [];
    /// <summary>Three indices per triangle, clockwise seen from the front (left-handed frame).</summary>
    public int[] Indices { get; set; } = [];
    /// <summary>Bumped when the geometry changes, so the host uploads it again.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public void Changed() => Version++;

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }

    /// <summary>A copy of the geometry whose arrays are its own.</summary>
    public Mesh Clone() => new()
    {
        Name = Name,
        Vertices = (Vector3[])Vertices.Clone(),
        Normals = (Vector3[])Normals.Clone(),
        UVs = (Vector2[])UVs.Clone(),
        Colors = (Color[])Colors.Clone(),
        Indices = (int[])Indices.Clone(),
    };

    /// <summary>Merges the parts into one new mesh: transforms applied, tints baked into vertex colours, one sub-mesh.</summary>
    public static Mesh Combine(IEnumerable<CombineInstance> parts, string name = "combined")
    {
        var mesh = new Mesh { Name = name };
        mesh.CombineMeshes(parts);
        return mesh;
    }

    /// <summary>Replaces this mesh's geometry with the merged parts (see <see cref="Combine"/>).</summary>
    public void CombineMeshes(IEnumerable<CombineInstance> parts)
    {
        var list = parts.Where(p => p.Mesh != null).ToList();
        int vertexCount = 0, indexCount = 0;
        bool colours = false;
        foreach (var p in list)
        {
            vertexCount += p.Mesh.Vertices.Length;
            indexCount += p.Mesh.Indices.Length;
            colours |= p.Color.HasValue || p.Mesh.Colors.Length > 0;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var cols = colours ? new Color[vertexCount] : [];
        var indices = new int[indexCount];
        int vBase = 0, iBase = 0;
        foreach (var p in list)
        {
            var m = p.Mesh;
            var normalMatrix = Matrix4x4.Invert(p.Transform, out var inv) ? Matrix4x4.Transpose(inv) : p.Transform;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                vertices[vBase + i] = Vector3.Transform(m.Vertices[i], p.Transform);
                if (i < m.Normals.Length)
                {
                    var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                    normals[vBase + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : n;
                }
                if (i < m.UVs.Length) uvs[vBase + i] = m.UVs[i];
                if (colours)
                {
                    var c = i < m.Colors.Length ? m.Colors[i] : Color.White;
                    cols[vBase + i] = p.Color.HasValue ? c * p.Color.Value : c;
                }
            }
            // A mirroring transform turns the winding inside out; swap two corners to keep fronts in front.
            bool mirrored = p.Transform.GetDeterminant() < 0f;
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                indices[iBase + t] = m.Indices[t] + vBase;
                indices[iBase + t + 1] = m.Indices[mirrored ? t + 2 : t + 1] + vBase;
                indices[iBase + t + 2] = m.Indices[mirrored ? t + 1 : t + 2] + vBase;
            }
            vBase += m.Vertices.Length;
            iBase += m.Indices.Length;
        }
        Vertices = vertices;
        Normals = normals;
        UVs = uvs;
        Colors = cols;
        Indices = indices;
        Changed();
    }
}
