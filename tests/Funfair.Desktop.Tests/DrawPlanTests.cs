using System.Numerics;
using Funfair.Content;
using Funfair.Desktop;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Desktop.Tests;

public class DrawPlanTests
{
    static readonly Material Fallback = new(Color.Grey, "default");

    static MeshDetail.View Look(Vector3 eye, Vector3 target)
    {
        var cam = HostBridge.MainCamera!;
        cam.Transform.SetPositionAndRotation(eye, Maths.LookRotation(target - eye, Vector3.UnitY));
        return new MeshDetail.View(cam, 1280, 720);
    }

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
        foreach (var r in HostBridge.Renderers)
        {
            if (r is not MeshRenderer m || m.Filter?.Mesh is not Mesh mesh) continue;
            var world = m.Transform.LocalToWorld;
            var chosen = detail.Choose(mesh, world, view);
            if (chosen == null || chosen.Indices.Length == 0) continue;
            var key = (chosen, m.SharedMaterial ?? Fallback);
            if (!expected.TryGetValue(key, out var list)) expected[key] = list = new();
            list.Add(world);
        }

        Assert.Equal(expected.Count, plan.Batches.Count);
        Assert.Equal(expected.Values.Sum(l => l.Count), plan.InstanceCount);
        int next = 0;
        foreach (var b in plan.Batches)
        {
            // Batch after batch, with no gap or overlap in the one instance array.
            Assert.Equal(next, b.First);
            next += b.Count;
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
        Assert.Equal(opaque.IndexOf("red") + 1, opaque.LastIndexOf("red"));
        Assert.Equal(opaque.IndexOf("blue") + 1, opaque.LastIndexOf("blue"));
        // After every opaque batch: the far glass ball, then the near glass cube.
        Assert.Equal(["glass", "glass"], names.Skip(4));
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
        var plan = new DrawPlan();
        // The first plans build the levels of detail and the batches; after that a frame only fills them.
        plan.Build(HostBridge.Renderers, detail, view, eye, Fallback);
        plan.Build(HostBridge.Renderers, detail, view, eye, Fallback);
        long before = GC.GetAllocatedBytesForCurrentThread();
        plan.Build(HostBridge.Renderers, detail, view, eye, Fallback);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(plan.Batches.Count > 100);
    }
}
