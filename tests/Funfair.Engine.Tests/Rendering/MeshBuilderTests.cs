/*
 * Checks generated meshes by geometric properties instead of stored vertex lists. Make turns a
 * name from Shapes into a mesh, and two theories run over those names: one tests winding and
 * normals, the other that the surface has no holes. Box and plane also get exact checks of size,
 * triangle count and UV range.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// A name added here needs its own arm in Make, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "capsule", "cone" };

    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "sphere" => MeshBuilder.Sphere(0.5f, 12, 8),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 10),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f, 10, 3),
        "cone" => MeshBuilder.Cone(0.5f, 1f, 9),
        _ => throw new ArgumentException(shape),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Every_triangle_is_wound_clockwise_from_outside_and_agrees_with_its_normals(string shape)
    {
        var m = Make(shape);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.UVs.Length);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]]; var b = m.Vertices[m.Indices[t + 1]]; var c = m.Vertices[m.Indices[t + 2]];
            // Clockwise seen from the front in the left-handed frame: (b - a) × (c - a) points out of the front.
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so a near-zero value means
            // that corners coincide or lie on one line.
            Assert.True(face.Length() > 1e-7f, $"{shape}: degenerate triangle {t / 3}");
            var centroid = (a + b + c) / 3f;
            // The centroid can stand in for the outward direction because these shapes are convex
            // and have the origin inside them. A shape that is hollowed or set off from the origin
            // would need another test.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape}: triangle {t / 3} faces inwards");
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t + k]]) > 0f, $"{shape}: normal disagrees with winding at triangle {t / 3}");
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Surfaces_are_closed(string shape)
    {
        var m = Make(shape);
        // Weld vertices by position, then every edge must be shared by exactly two triangles going opposite ways.
        var ids = new Dictionary<(int, int, int), int>();
        // Gives equal positions the same number, counting up from 0. Positions are rounded to a
        // grid of 0.0001, so vertices that are split for their normals or UVs, or differ by
        // rounding error, become one.
        int Id(Vector3 v)
        {
            var key = ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
            if (!ids.TryGetValue(key, out var id)) ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                // Edges are stored with their direction, and the modulo closes the triangle from
                // its third corner back to the first.
                var e = (Id(m.Vertices[m.Indices[t + k]]), Id(m.Vertices[m.Indices[t + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var ((a, b), n) in edges)
        {
            // A directed edge seen twice means two neighbours wound in opposite senses, or a
            // doubled triangle. Together with the reversed edge below, a count of 1 gives exactly
            // two triangles per edge.
            Assert.Equal(1, n);
            Assert.True(edges.ContainsKey((b, a)), $"{shape}: open edge {a}-{b}");
        }
    }

    [Fact]
    public void Box_and_plane_span_their_sizes_and_uvs_cover_the_unit_square()
    {
        var box = MeshBuilder.Box(new Vector3(1, 2, 3));
        // Sizes are full extents about the origin, so a height of 2 runs from -1 to 1.
        Assert.Equal((new Vector3(-0.5f, -1, -1.5f), new Vector3(0.5f, 1, 1.5f)), box.Bounds());
        Assert.Equal(12, box.TriangleCount);

        var plane = MeshBuilder.Plane(4, 6, 2);
        Assert.Equal((new Vector3(-2, 0, -3), new Vector3(2, 0, 3)), plane.Bounds());
        // Two divisions per side make 2 × 2 cells of two triangles, 8 in all.
        Assert.Equal(8, plane.TriangleCount);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        for (int t = 0; t < plane.Indices.Length; t += 3)
        {
            var a = plane.Vertices[plane.Indices[t]]; var b = plane.Vertices[plane.Indices[t + 1]]; var c = plane.Vertices[plane.Indices[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
        // Vector2.Min and Max work per component, so these are the corners of the UV range and
        // need not be actual vertices.
        Assert.Equal(Vector2.Zero, plane.UVs.Aggregate(Vector2.Min));
        Assert.Equal(Vector2.One, plane.UVs.Aggregate(Vector2.Max));
    }
}
