/*
 * Checks how Mesh.Combine and CombineMeshes merge transformed parts into one mesh. Parts are laid
 * out in the order given, so the tests find a part's data by offset: a box takes 24 vertices and
 * 36 indices, a quad 4 vertices. Positions, normals, tints, winding and the target's version are
 * checked against values worked out from the inputs.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Engine.Tests.Rendering;

public class MeshCombineTests
{
    [Fact]
    public void Parts_are_placed_tinted_and_indexed_into_one_mesh()
    {
        var box = MeshBuilder.Box(1, 1, 1);
        // Row-vector order applies the scale first, then the turn, then the move, so the box
        // becomes 2 wide and is centred at x 10.
        var place = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var combined = Mesh.Combine([
            new CombineInstance(box, Matrix4x4.Identity, Color.Red),
            new CombineInstance(box, place, Color.Blue),
        ]);

        Assert.Equal(box.Vertices.Length * 2, combined.Vertices.Length);
        Assert.Equal(box.TriangleCount * 2, combined.TriangleCount);
        var (min, max) = combined.Bounds();
        // The minimum mixes both parts: x -0.5 comes from the first box, y and z -1 from the
        // doubled one. The maximum x is 10 + 1 = 11.
        Assert.True(Vector3.Distance(new Vector3(-0.5f, -1f, -1f), min) < 1e-4f, min.ToString());
        Assert.True(Vector3.Distance(new Vector3(11f, 1f, 1f), max) < 1e-4f, max.ToString());
        Assert.All(combined.Colors.Take(24), c => Assert.Equal(Color.Red, c));
        Assert.All(combined.Colors.Skip(24), c => Assert.Equal(Color.Blue, c));
        // The second part's indices must be shifted by the 24 vertices before it, giving 24 to 47.
        // Left unshifted they would draw the first box again.
        Assert.All(combined.Indices.Skip(36), i => Assert.InRange(i, 24, 47));
        for (int i = 0; i < box.Vertices.Length; i++)
        {
            Assert.True(Vector3.Distance(Vector3.Transform(box.Vertices[i], place), combined.Vertices[24 + i]) < 1e-4f);
            // Only the rotation is used for the expected normal, since the combined one must come
            // out at unit length despite the scale of 2.
            var n = Vector3.Normalize(Vector3.TransformNormal(box.Normals[i], Matrix4x4.CreateRotationY(MathF.PI / 2)));
            Assert.True(Vector3.Distance(n, combined.Normals[24 + i]) < 1e-4f);
        }
    }

    [Fact]
    public void Existing_vertex_colours_are_multiplied_and_untinted_parts_stay_white()
    {
        var a = MeshBuilder.Quad();
        a.Colors = Enumerable.Repeat(new Color(0.5f, 1, 1), a.Vertices.Length).ToArray();
        var b = MeshBuilder.Quad();
        var m = Mesh.Combine([new CombineInstance(a, Matrix4x4.Identity, new Color(1, 0.5f, 1)), new CombineInstance(b, Matrix4x4.Identity)]);
        // Vertex colour and tint multiply per channel: (0.5, 1, 1) × (1, 0.5, 1) = (0.5, 0.5, 1).
        Assert.Equal(new Color(0.5f, 0.5f, 1), m.Colors[0]);
        // Vertex 4 is the first of the second quad. It has neither colours nor tint, but the first
        // part has, so it is filled with white.
        Assert.Equal(Color.White, m.Colors[4]);
    }

    [Fact]
    public void A_mirroring_transform_keeps_triangles_facing_out()
    {
        var box = MeshBuilder.Box(1, 1, 1);
        // A negative scale on one axis reverses the winding, so the triangles face inwards unless
        // the combine flips their index order. The box is symmetric about the origin, so the
        // centroid still points outwards after mirroring.
        var m = Mesh.Combine([new CombineInstance(box, Matrix4x4.CreateScale(-1, 1, 1))]);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]]; var b = m.Vertices[m.Indices[t + 1]]; var c = m.Vertices[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f);
            Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t]]) > 0f);
        }
    }

    [Fact]
    public void Combining_into_an_existing_mesh_bumps_its_version()
    {
        var target = new Mesh();
        // The version is compared with its earlier value and not with a fixed number, so it may
        // rise by more than one.
        int v = target.Version;
        target.CombineMeshes([new CombineInstance(MeshBuilder.Box(), Matrix4x4.Identity)]);
        Assert.Equal(24, target.Vertices.Length);
        Assert.True(target.Version > v);
        // When no part has colours or a tint, the colour array stays empty instead of being filled
        // with white.
        Assert.Empty(target.Colors);
    }
}
