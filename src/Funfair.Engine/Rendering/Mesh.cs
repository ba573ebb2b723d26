using System.Numerics;

namespace Funfair.Engine;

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
}
