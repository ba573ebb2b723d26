/*
 * Checks what DrawPlan.Build makes of the scene's renderers: batches that share a mesh and
 * material, the one instance array they index, and the runs in which small opaque meshes are
 * merged into world-space vertices. Tests start a HeadlessRuntime first, because HostBridge's
 * renderers and main camera come from the running scene, then aim that camera with Look and build
 * a plan for the view. Park supplies a full scene where volume matters; small hand-built scenes
 * serve where exact order and numbers must be known. Expected results are worked out again from
 * the renderers, MeshDetail.Choose and the world matrices.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Desktop;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Desktop.Tests;

public class DrawPlanTests
{
    /// <summary>
    /// Takes the place of a missing SharedMaterial. The expected keys must use this same object
    /// that Build receives, or renderers without a material would not be found.
    /// </summary>
    static readonly Material Fallback = new(Color.Grey, "default");

    /// <summary>
    /// Moves the scene's own main camera, so a scene with a Camera must already be running, and eye
    /// and target must differ to give a direction. The view's 1280 by 720 repeats the screen size
    /// the tests set.
    /// </summary>
    static MeshDetail.View Look(Vector3 eye, Vector3 target)
    {
        var cam = HostBridge.MainCamera!;
        cam.Transform.SetPositionAndRotation(eye, Maths.LookRotation(target - eye, Vector3.UnitY));
        return new MeshDetail.View(cam, 1280, 720);
    }

    /// <summary>
    /// The order matters: the setting and the scene registrations must be in place before Load
    /// looks up "Gameplay" by name, and Run advances the scene before anyone reads its renderers.
    /// The caller owns the runtime and disposes it.
    /// </summary>
    static HeadlessRuntime Park()
    {
        var rt = HeadlessRuntime.Start();
        HostBridge.SetScreenSize(1280, 720);
        StoredSettings.SetInt("Activity", 1);
        GameScenes.RegisterAll();
        Scenes.Load("Gameplay");
        rt.Run(1f);
        return rt;
    }

    [Theory]
    [InlineData(0f, 2.5f, -114f, 0f, 2f, -60f)]        // the entrance, up the avenue full of visitors
    [InlineData(0f, 110f, -175f, 0f, 0f, -10f)]        // the whole park from above the south wall
    public void Every_renderer_in_view_is_drawn_once_in_the_batch_of_its_mesh_and_material(float x, float y, float z, float tx, float ty, float tz)
    {
        using var rt = Park();
        var detail = new MeshDetail();
        var eye = new Vector3(x, y, z);
        var view = Look(eye, new Vector3(tx, ty, tz));
        var plan = new DrawPlan();
        plan.Build(HostBridge.Renderers, detail, view, eye, Fallback);

        // What each renderer should add: its chosen level, its material and its world matrix.
        var expected = new Dictionary<(Mesh, Material), List<Matrix4x4>>();
        // Each list grows in the order of HostBridge.Renderers, and the final comparison is by
        // sequence, so Build must also keep that order within a batch.
        foreach (var r in HostBridge.Renderers)
        {
            if (r is not MeshRenderer m || m.Filter?.Mesh is not Mesh mesh) continue;
            var world = m.Transform.LocalToWorld;
            // The MeshDetail that served Build answers again, so the simplified levels it made for
            // the plan come back here and match as dictionary keys.
            var chosen = detail.Choose(mesh, world, view);
            // Null means the mesh is not drawn in this view; a level without indices must add no
            // instance either.
            if (chosen == null || chosen.Indices.Length == 0) continue;
            var key = (chosen, m.SharedMaterial ?? Fallback);
            if (!expected.TryGetValue(key, out var list)) expected[key] = list = new();
            list.Add(world);
        }

        Assert.Equal(expected.Count, plan.Batches.Count);
        Assert.Equal(expected.Values.Sum(l => l.Count), plan.InstanceCount);
        // The position where the next batch must start: batches of 3 and 5 instances need First at
        // 0 and 3, leaving next at 8.
        int next = 0;
        foreach (var b in plan.Batches)
        {
            // Batch after batch, with no gap or overlap in the one instance array.
            Assert.Equal(next, b.First);
            next += b.Count;
            // A batch with an unexpected mesh or material throws here. One key split over two
            // batches fails below, since each batch must carry the key's whole list.
            var want = expected[(b.Mesh, b.Material)];
            var got = plan.Instances.Skip(b.First).Take(b.Count).ToList();
            Assert.Equal(want, got);
        }
        // The crowd's parts share their batches: many more instances than draws.
        if (y < 5f) Assert.True(plan.InstanceCount >= 3 * plan.Batches.Count, $"{plan.InstanceCount} instances in {plan.Batches.Count} batches");
    }

    [Fact]
    public void Opaque_batches_of_one_material_are_drawn_together_and_transparent_ones_back_to_front()
    {
        using var rt = HeadlessRuntime.Start();
        HostBridge.SetScreenSize(1280, 720);
        var cube = MeshBuilder.Box(1, 1, 1);
        var ball = MeshBuilder.Sphere(0.5f, 8, 6);
        var red = new Material(Color.Red, "red");
        var blue = new Material(Color.Blue, "blue");
        var glass = new Material(new Color(1, 1, 1, 0.5f), "glass") { RenderQueue = Material.TransparentQueue };
        rt.Build(() =>
        {
            new SceneObject("cam").AddComponent<Camera>();
            // The six calls use six different pairs of mesh and material, so each object becomes a
            // batch of its own and only the order is in question.
            void Thing(Mesh mesh, Material mat, float x, float z)
            {
                var o = new SceneObject(mat.Name);
                o.Transform.Position = new Vector3(x, 0, z);
                o.AddComponent<MeshFilter>().Mesh = mesh;
                o.AddComponent<MeshRenderer>().SharedMaterial = mat;
            }
            // Interleaved on purpose: red cube, blue cube, red ball, blue ball, near glass, far glass.
            Thing(cube, red, -2, 10); Thing(cube, blue, -1, 10); Thing(ball, red, 1, 10); Thing(ball, blue, 2, 10);
            Thing(cube, glass, 0, 6); Thing(ball, glass, 0, 14);
        });
        var eye = Vector3.Zero;
        var plan = new DrawPlan();
        plan.Build(HostBridge.Renderers, new MeshDetail(), Look(eye, new Vector3(0, 0, 10)), eye, Fallback);

        var names = plan.Batches.Select(b => b.Material.Name).ToList();
        Assert.Equal(6, names.Count);
        var opaque = names.Take(4).ToList();
        Assert.Equal(2, opaque.Count(n => n == "red"));
        // With exactly two reds, this holds only if they are neighbours: red, red, blue, blue
        // gives 0 + 1 = 1, while red, blue, red, blue gives 0 + 1 against 2. Either colour may
        // come first.
        Assert.Equal(opaque.IndexOf("red") + 1, opaque.LastIndexOf("red"));
        Assert.Equal(opaque.IndexOf("blue") + 1, opaque.LastIndexOf("blue"));
        // After every opaque batch: the far glass ball, then the near glass cube.
        Assert.Equal(["glass", "glass"], names.Skip(4));
        // The glass things lie straight ahead at distances 14 and 6. Same also requires that both
        // are drawn as the original meshes, not as simpler levels.
        Assert.Same(ball, plan.Batches[4].Mesh);
        Assert.Same(cube, plan.Batches[5].Mesh);
    }

    [Fact]
    public void Planning_the_same_view_again_allocates_nothing()
    {
        using var rt = Park();
        var detail = new MeshDetail();
        var eye = new Vector3(0, 2.5f, -114);
        var view = Look(eye, new Vector3(0, 2, -60));
        // Both the plan and the MeshDetail are reused for all three builds; a new one of either
        // would have to allocate again.
        var plan = new DrawPlan();
        // The first plans build the levels of detail and the batches; after that a frame only fills them.
        plan.Build(HostBridge.Renderers, detail, view, eye, Fallback);
        plan.Build(HostBridge.Renderers, detail, view, eye, Fallback);
        // The counter covers the current thread only, so tests on other threads do not disturb it.
        // Nothing but Build may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        plan.Build(HostBridge.Renderers, detail, view, eye, Fallback);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Guards against an empty success: a plan with nothing in view would allocate nothing too.
        Assert.True(plan.Batches.Count > 100);
    }

    [Fact]
    public void Small_opaque_meshes_are_merged_in_the_world_and_the_crowd_takes_a_few_draws()
    {
        using var rt = Park();
        var detail = new MeshDetail();
        var eye = new Vector3(0, 2.5f, -114);
        var view = Look(eye, new Vector3(0, 2, -60));
        // Must be set before Build; it makes the merged indices swap each triangle's second and
        // third corners, which the index checks below expect.
        var plan = new DrawPlan { SwapWinding = true };
        plan.Build(HostBridge.Renderers, detail, view, eye, Fallback);

        Assert.True(plan.RunCount > 0);
        var crowd = Figures.Material;
        // merged counts instances, while the other two count draws: one for a batch outside any
        // run, and one for a whole run, counted at its first batch.
        int merged = 0, crowdDraws = 0, draws = 0;
        for (int i = 0; i < plan.Batches.Count; i++)
        {
            var b = plan.Batches[i];
            bool small = b.Mesh.Vertices.Length <= DrawPlan.MergeVertices && b.Material.RenderQueue < Material.TransparentQueue && !b.Material.Transparent;
            // Every small opaque batch is in a run, nothing else is.
            Assert.Equal(small, b.Run >= 0);
            if (b.Run < 0) { draws++; if (b.Material == crowd) crowdDraws++; continue; }
            var run = plan.Runs[b.Run];
            // Batch and run must point at each other: a run with FirstBatch 4 and BatchCount 3 may
            // be named only by batches 4 to 6.
            Assert.InRange(i, run.FirstBatch, run.FirstBatch + run.BatchCount - 1);
            Assert.Same(run.Material, b.Material);
            if (i == run.FirstBatch) { draws++; if (b.Material == crowd) crowdDraws++; }
            merged += b.Count;
        }
        Assert.True(merged > 500, $"{merged} instances merged");
        // The crowd at the entrance (some 750 part instances) becomes a handful of draws.
        Assert.True(crowdDraws is >= 1 and <= 12, $"{crowdDraws} draws for the crowd");
        // For example, 300 batches holding 900 instances would have to come out below 400 draws.
        Assert.True(draws * 3 < plan.Batches.Count + plan.InstanceCount, $"{draws} draws for {plan.Batches.Count} batches");

        // Each run holds its batches' vertices placed by their world matrices, in order, and indices within the run.
        for (int r = 0; r < plan.RunCount; r++)
        {
            var run = plan.Runs[r];
            // at and ix walk the plan's shared arrays, but merged indices count from the run's own
            // first vertex, so local starts at 0 for each run.
            int at = run.FirstVertex, ix = run.FirstIndex, local = 0;
            for (int i = run.FirstBatch; i < run.FirstBatch + run.BatchCount; i++)
            {
                var b = plan.Batches[i];
                for (int j = 0; j < b.Count; j++)
                {
                    var world = plan.Instances[b.First + j];
                    // All vertices are present, even those whose triangles are left out, so at
                    // advances by the full vertex count while ix advances only for kept triangles.
                    for (int k = 0; k < b.Mesh.Vertices.Length; k++, at++)
                        Assert.True(Vector3.Distance(Vector3.Transform(b.Mesh.Vertices[k], world), plan.MergedVertices[at].Position) < 1e-4f);
                    // The triangles facing the eye, in order, with the second and third corners swapped, as the
                    // renderer's own meshes; the ones facing away are left out.
                    for (int t = 0; t < b.Mesh.Indices.Length; t += 3)
                    {
                        var p0 = Vector3.Transform(b.Mesh.Vertices[b.Mesh.Indices[t]], world);
                        var n = Vector3.Cross(Vector3.Transform(b.Mesh.Vertices[b.Mesh.Indices[t + 1]], world) - p0,
                            Vector3.Transform(b.Mesh.Vertices[b.Mesh.Indices[t + 2]], world) - p0);
                        // Positive when the eye is on the front side. The cross product is not
                        // normalised, so the value grows with the triangle's area as well as with
                        // distance.
                        float facing = Vector3.Dot(n, eye - p0);
                        if (facing < -1e-4f && !b.Material.DoubleSided) continue;
                        // Near zero, rounding may put the plan on the other side of the decision,
                        // so the triangle counts as kept only if the next merged indices are its
                        // own. The bounds check comes first to keep ix inside the run.
                        if (facing <= 1e-4f && (ix >= run.FirstIndex + run.IndexCount || plan.MergedIndices[ix] != b.Mesh.Indices[t] + local
                            || plan.MergedIndices[ix + 1] != b.Mesh.Indices[t + 2] + local)) continue;  // edge-on: either way
                        // With local 24, source triangle 4, 5, 6 must appear as 28, 30, 29.
                        Assert.Equal(b.Mesh.Indices[t] + local, plan.MergedIndices[ix]);
                        Assert.Equal(b.Mesh.Indices[t + 2] + local, plan.MergedIndices[ix + 1]);
                        Assert.Equal(b.Mesh.Indices[t + 1] + local, plan.MergedIndices[ix + 2]);
                        ix += 3;
                    }
                    local += b.Mesh.Vertices.Length;
                }
            }
            Assert.Equal(run.FirstVertex + run.VertexCount, at);
            // Indices left over here would belong to a triangle that should have been dropped.
            Assert.Equal(run.FirstIndex + run.IndexCount, ix);
            // At 65535 vertices the highest index within a run is 65534, which still fits 16 bits.
            Assert.True(run.VertexCount <= 65535);
        }
    }

    [Fact]
    public void A_merged_mesh_keeps_its_colours_and_its_normals_under_a_turned_and_stretched_parent()
    {
        using var rt = HeadlessRuntime.Start();
        HostBridge.SetScreenSize(1280, 720);
        var cube = MeshBuilder.Box(1, 1, 1);
        // Colour follows height, red above the middle and blue below, so a vertex that took
        // another's colour shows up.
        cube.Colors = cube.Vertices.Select(v => v.Y > 0 ? Color.Red : new Color(0, 0, 1, 1)).ToArray();
        var mat = new Material(Color.White, "painted");
        SceneObject? thing = null;
        rt.Build(() =>
        {
            new SceneObject("cam").AddComponent<Camera>();
            var parent = new SceneObject("parent");
            parent.Transform.Position = new Vector3(1, 0, 10);
            parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            // Uneven scale is what makes the normal check meaningful: under rotation or even scale
            // alone, the plain matrix would give the same directions.
            parent.Transform.LocalScale = new Vector3(3, 1, 0.5f);
            thing = new SceneObject("thing", parent);
            thing.AddComponent<MeshFilter>().Mesh = cube;
            thing.AddComponent<MeshRenderer>().SharedMaterial = mat;
        });
        var eye = Vector3.Zero;
        var plan = new DrawPlan();
        plan.Build(HostBridge.Renderers, new MeshDetail(), Look(eye, new Vector3(0, 0, 10)), eye, Fallback);

        // One small renderer makes one run, so merged vertex k is the cube's vertex k and no index
        // offset applies below.
        Assert.Equal(1, plan.RunCount);
        var world = thing!.Transform.LocalToWorld;
        Assert.True(Matrix4x4.Invert(world, out var inverse));
        for (int k = 0; k < cube.Vertices.Length; k++)
        {
            var v = plan.MergedVertices[k];
            Assert.True(Vector3.Distance(Vector3.Transform(cube.Vertices[k], world), v.Position) < 1e-4f);
            // A normal stays square to its face: the inverse transpose, not the matrix itself.
            var want = Vector3.Normalize(Vector3.TransformNormal(cube.Normals[k], Matrix4x4.Transpose(inverse)));
            // A dot product above 0.9999 allows less than one degree of error. Both sides are
            // normalised, so only direction is tested.
            Assert.True(Vector3.Dot(want, Vector3.Normalize(v.Normal)) > 0.9999f, $"vertex {k}");
            // Colours are packed with red in the lowest byte and alpha in the highest, so opaque
            // red is 0xFF0000FF and opaque blue 0xFFFF0000.
            Assert.Equal(cube.Vertices[k].Y > 0 ? 0xFF0000FFu : 0xFFFF0000u, v.Colour);
        }
        // Two of the turned cube's sides face the eye: their four triangles are kept, in order and not swapped
        // unless asked for; the four sides facing away are left out.
        Assert.Equal(12, plan.Runs[0].IndexCount);
        var kept = plan.MergedIndices.Take(12).ToArray();
        for (int t = 0; t < 12; t += 3)
        {
            var p0 = plan.MergedVertices[kept[t]].Position;
            var n = Vector3.Cross(plan.MergedVertices[kept[t + 1]].Position - p0, plan.MergedVertices[kept[t + 2]].Position - p0);
            Assert.True(Vector3.Dot(n, eye - p0) > 0f);
            // Single throws unless exactly one source triangle starts with these two corners; the
            // third is then compared separately, which proves the winding was kept.
            int source = Enumerable.Range(0, cube.Indices.Length / 3).Single(s => cube.Indices[s * 3] == kept[t] && cube.Indices[s * 3 + 1] == kept[t + 1]);
            Assert.Equal(cube.Indices[source * 3 + 2], kept[t + 2]);
        }
    }
}
