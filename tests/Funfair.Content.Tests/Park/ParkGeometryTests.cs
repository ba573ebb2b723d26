/*
 * Checks the park's generated geometry and layout as plain data, without starting an engine
 * runtime. The mesh theories run over three groups, ground, water and built, taken from one shared
 * ParkGeometry through Meshes. The layout tests compare plots, goals and trees with the walls,
 * avenues, lake and walking lines. The remaining tests feed small kits of their own to MeshKit and
 * BlockFont, so their vertex counts can be worked out by hand.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;

namespace Funfair.Content.Tests.Park;

public sealed class ParkGeometryTests
{
    /// <summary>
    /// Created on first use and then shared, so the tests must not alter it.
    /// </summary>
    static readonly Lazy<ParkGeometry> Park = new(ParkGeometry.Create);

    public static IEnumerable<object[]> Groups() => [["ground"], ["water"], ["built"]];

    /// <summary>
    /// A name without an arm of its own falls through to the built group, so a group added to
    /// Groups needs an arm here or it would test the wrong meshes.
    /// </summary>
    static List<Mesh> Meshes(string group) => group switch
    {
        "ground" => Park.Value.Ground.Build(80f),
        "water" => Park.Value.Water.Build(),
        _ => Park.Value.Built.Build(GameplayScene.BuiltTileSize),
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Merged_meshes_are_few_valid_and_fit_sixteen_bit_indices(string group)
    {
        var meshes = Meshes(group);
        // The decoration is tiled: at most one mesh per tile of the 320 m square the park and its car park cover.
        int tiles = (int)MathF.Ceiling(320f / GameplayScene.BuiltTileSize);
        // A tile size of 40, for example, gives 8 tiles a side and at most 64 meshes.
        Assert.InRange(meshes.Count, 1, group == "built" ? tiles * tiles : 40);
        foreach (var m in meshes)
        {
            // A solid is not split between meshes, so one may run past MaxVertices by part of a
            // solid; the 2000 allows for that. The next check is the hard limit.
            Assert.InRange(m.Vertices.Length, 3, MeshKit.MaxVertices + 2000);
            Assert.True(m.Vertices.Length <= ushort.MaxValue, $"{m.Name} has {m.Vertices.Length} vertices");
            Assert.Equal(m.Vertices.Length, m.Normals.Length);
            Assert.Equal(m.Vertices.Length, m.Colors.Length);
            Assert.Equal(0, m.Indices.Length % 3);
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        }
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_triangle_is_wound_clockwise_around_its_normal(string group)
    {
        // Front faces are clockwise seen from outside: cross(b - a, c - a) points along the stored normal.
        foreach (var m in Meshes(group))
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                // Example: a = (0,0,0), b = (0,0,1), c = (1,0,0) gives the cross product (0,1,0),
                // so the stored normal must point upwards.
                var a = m.Vertices[m.Indices[t]];
                var b = m.Vertices[m.Indices[t + 1]];
                var c = m.Vertices[m.Indices[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                // A triangle with almost no area has no dependable direction, so it is passed
                // over.
                if (n.LengthSquared() < 1e-10f) continue;
                Assert.True(Vector3.Dot(n, m.Normals[m.Indices[t]]) > 0, $"{m.Name} triangle {t / 3} faces away from its normal");
            }
    }

    [Fact]
    public void Plots_and_goals_lie_inside_the_walls_and_off_the_lake()
    {
        float inner = ParkLayout.Half - 2;
        foreach (var p in ParkLayout.Plots)
        {
            Assert.InRange(p.Center.X - p.Size.X / 2, -inner, inner);
            Assert.InRange(p.Center.X + p.Size.X / 2, -inner, inner);
            Assert.InRange(p.Center.Y - p.Size.Y / 2, -inner, inner);
            Assert.InRange(p.Center.Y + p.Size.Y / 2, -inner, inner);
            // Pads and their signs keep off the avenues (the pier is where the north-south one ends).
            float kerb = ParkLayout.AvenueWidth / 2 + 0.6f;
            // Both axes must clear the kerb. A plot centred on an avenue gives a negative distance
            // and fails.
            if (p.Name != "Pier")
                Assert.True(MathF.Abs(p.Center.X) - p.Size.X / 2 > kerb && MathF.Abs(p.Center.Y) - p.Size.Y / 2 - 0.6f > kerb, $"{p.Name} lies on an avenue");
        }
        // The lake's ellipse is written out here, so moving the lake means changing these numbers
        // as well.
        foreach (var level in LevelPlans.All)
            foreach (var step in level.Steps)
                Assert.False(ParkLayout.InsideEllipse(step.Goal, new Vector2(0, 82), 25, 17), $"level {level.Index} goal {step.Name} is in the lake");
    }

    [Fact]
    public void Trees_keep_clear_of_the_levels_walking_lines()
    {
        var trees = ParkLayout.Trees();
        // Without this, an empty list would pass the distance check below.
        Assert.True(trees.Count > 40, "the park has too few trees");
        foreach (var (a, b) in LevelPlans.WalkingLines())
            Assert.All(trees, t => Assert.True(ParkLayout.DistanceToSegment(t, a, b) >= 4f, $"a tree at {t} stands on the line {a} -> {b}"));
    }

    [Fact]
    public void Splitting_keeps_every_solid_whole()
    {
        var kit = new MeshKit("many");
        // 4000 boxes of 24 vertices make 96,000, more than sixteen-bit indices can reach, so the
        // kit has to split them.
        for (int i = 0; i < 4000; i++) kit.Box(new Vector3(i, 0, 0), Vector3.One, Color.White);
        var meshes = kit.Build();
        Assert.True(meshes.Count >= 2);
        Assert.Equal(4000 * 24, meshes.Sum(m => m.Vertices.Length));
        // A box is 24 vertices: no mesh ends in the middle of one.
        Assert.All(meshes, m => Assert.Equal(0, m.Vertices.Length % 24));
        Assert.All(meshes, m => Assert.True(m.Vertices.Length <= MeshKit.MaxVertices + 24));
    }

    [Fact]
    public void Tiles_group_solids_by_where_they_stand()
    {
        var kit = new MeshKit("tiles");
        // With tiles of 10, x = 5 and x = 6 fall in the same tile, while x = -5 must land in the
        // one below zero. Rounding towards zero would put all three together.
        kit.Box(new Vector3(5, 0, 5), Vector3.One, Color.White);
        kit.Box(new Vector3(-5, 0, 5), Vector3.One, Color.White);
        kit.Box(new Vector3(6, 0, 7), Vector3.One, Color.White);
        var meshes = kit.Build(10f);
        Assert.Equal(2, meshes.Count);
        // Sorted, so the order in which tiles come out does not matter.
        Assert.Equal(new[] { 24, 48 }, meshes.Select(m => m.Vertices.Length).Order().ToArray());
        foreach (var m in meshes)
        {
            var (min, max) = m.Bounds();
            // The two boxes sharing a tile span about 2 in X; taking in the one at -5 would make
            // it more than 10.
            Assert.True(max.X - min.X < 3f, "a tile holds a solid from another tile");
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        }
    }

    [Theory]
    [InlineData("BigWheel")]
    [InlineData("HauntedHouse")]
    [InlineData("Motocross")]
    public void Signs_spell_their_plots_name(string plot)
    {
        var p = ParkLayout.PlotNamed(plot);
        var kit = new MeshKit("sign");
        BlockFont.Write(kit, p.Sign, Vector3.Zero, Vector3.UnitZ, 0.1f, Color.White);
        int lit = p.Sign.Count(c => c != ' ');
        // Asks for at least seven four-cornered faces per letter, spaces not counted: eight
        // letters need 8 * 4 * 7 = 224 vertices.
        Assert.True(kit.VertexCount >= lit * 4 * 7, $"'{p.Sign}' drew too few cells");
        var (min, max) = kit.BuildOne().Bounds();
        // The sign faces along Z, so its width lies in X: cells times the cell size of 0.1.
        Assert.Equal(BlockFont.WidthInCells(p.Sign) * 0.1f, max.X - min.X, 1);
    }
}
