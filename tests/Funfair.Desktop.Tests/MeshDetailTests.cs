using System.Numerics;
using Funfair.Content;
using Funfair.Desktop;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Desktop.Tests;

public class MeshDetailTests
{
    /// <summary>Triangles the renderer would submit for the main camera at 1280×720, and those of every mesh at full detail in view or not.</summary>
    static (long drawn, long full, int nearFull) Count(MeshDetail detail, Vector3 eye, Vector3 target)
    {
        var cam = HostBridge.MainCamera!;
        cam.Transform.SetPositionAndRotation(eye, Maths.LookRotation(target - eye, Vector3.UnitY));
        var view = new MeshDetail.View(cam, 1280, 720);
        long drawn = 0, full = 0;
        int nearFull = 0;
        foreach (var r in HostBridge.Renderers)
        {
            if (r is not MeshRenderer m || m.Filter?.Mesh is not Funfair.Engine.Mesh mesh) continue;
            full += mesh.TriangleCount;
            var world = m.Transform.LocalToWorld;
            var chosen = detail.Choose(mesh, world, view);
            if (chosen == null) continue;
            drawn += chosen.TriangleCount;
            if (ReferenceEquals(chosen, mesh) && Vector3.Distance(world.Translation, eye) < 15f && mesh.TriangleCount >= MeshDetail.MinTriangles) nearFull++;
        }
        return (drawn, full, nearFull);
    }

    [Theory]
    [InlineData(0f, 2.5f, -114f, 0f, 2f, -60f)]        // the entrance, up the avenue
    [InlineData(0f, 110f, -175f, 0f, 0f, -10f)]        // the whole park from above the south wall
    [InlineData(-40f, 14f, -6f, -75f, 8f, 10f)]        // over the west rides
    public void The_park_with_its_visitors_draws_at_most_60k_triangles_from_each_view(float x, float y, float z, float tx, float ty, float tz)
    {
        using var rt = HeadlessRuntime.Start();
        HostBridge.SetScreenSize(1280, 720);
        StoredSettings.SetInt("Activity", 1);
        GameScenes.RegisterAll();
        Scenes.Load("Gameplay");
        rt.Run(1f);
        var detail = new MeshDetail();
        var (drawn, full, nearFull) = Count(detail, new Vector3(x, y, z), new Vector3(tx, ty, tz));
        Assert.True(drawn <= 60_000, $"{drawn} triangles drawn of {full}");
        Assert.True(full > 150_000, $"the park has only {full} triangles");
        // What stands close is drawn as it is.
        if (y < 5f) Assert.True(nearFull > 0, "nothing near the eye was drawn at full detail");
    }

    [Fact]
    public void A_mesh_is_drawn_simpler_further_away_and_not_at_all_out_of_view_or_below_a_pixel()
    {
        using var rt = HeadlessRuntime.Start();
        HostBridge.SetScreenSize(1280, 720);
        Camera cam = null!;
        rt.Build(() => cam = new SceneObject("cam").AddComponent<Camera>());
        var ball = MeshBuilder.Sphere(1f, 32, 24);
        var detail = new MeshDetail();
        var view = new MeshDetail.View(cam, 1280, 720);
        int Tris(float distance) => detail.Choose(ball, Matrix4x4.CreateTranslation(0, 0, distance), view)?.TriangleCount ?? 0;
        Assert.Equal(ball.TriangleCount, Tris(3f));
        int[] counts = [Tris(3f), Tris(30f), Tris(100f), Tris(300f)];
        Assert.True(counts[1] < counts[0] && counts[2] < counts[1] && counts[3] < counts[2], string.Join(", ", counts));
        Assert.True(counts[3] > 0);
        Assert.Equal(0, Tris(-10f));      // behind the camera
        Assert.Equal(0, Tris(5000f));     // far beyond a pixel
        Assert.Null(detail.Choose(ball, Matrix4x4.CreateTranslation(50, 0, 10), view));   // off to the side
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void A_thin_post_keeps_its_length_and_sides_when_its_cells_are_wider_than_it(float cell)
    {
        // A lamp post beside a bench, merged into one mesh: clustering with cells wider than the post used to fold
        // its sides flat, leaving the lamp on top floating in the air.
        var kit = new MeshKit("post");
        // The post lies inside one cell across, so its sides would fold flat.
        kit.Box(new Vector3(0.25f, 2f, 0.25f), new Vector3(0.15f, 4f, 0.15f), Color.Grey);
        kit.Box(new Vector3(3f, 0.25f, 0), new Vector3(1.2f, 0.5f, 0.4f), Color.Orange);
        var mesh = kit.BuildOne();
        var simpler = MeshDetail.Simplify(mesh, cell);
        // The corners the post's triangles still use span its whole height.
        var post = simpler.Indices.Select(i => simpler.Vertices[i]).Where(v => v.X < 1f).ToList();
        Assert.Equal(4f, post.Max(v => v.Y) - post.Min(v => v.Y), 2);
        // Its four long sides (eight triangles) are all still there.
        int sides = 0;
        for (int t = 0; t < simpler.Indices.Length; t += 3)
        {
            var a = simpler.Vertices[simpler.Indices[t]]; var b = simpler.Vertices[simpler.Indices[t + 1]]; var c = simpler.Vertices[simpler.Indices[t + 2]];
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < 1f && MathF.Abs(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - MathF.Min(a.Y, MathF.Min(b.Y, c.Y))) > 3.9f) sides++;
        }
        Assert.Equal(8, sides);
    }

    [Fact]
    public void A_limb_small_on_screen_is_drawn_as_its_box_in_its_own_colours_but_a_frame_is_never_filled_in()
    {
        using var rt = HeadlessRuntime.Start();
        HostBridge.SetScreenSize(1280, 720);
        Camera cam = null!;
        rt.Build(() => cam = new SceneObject("cam").AddComponent<Camera>());
        var view = new MeshDetail.View(cam, 1280, 720);
        // An arm: sleeve, forearm and hand stacked (36 triangles), shirt red above and skin below.
        var shirt = new Color(0.9f, 0.1f, 0.1f);
        var skin = new Color(0.95f, 0.8f, 0.6f);
        var kit = new MeshKit("arm");
        kit.Box(new Vector3(0, -0.12f, 0), new Vector3(0.13f, 0.25f, 0.14f), shirt);
        kit.Box(new Vector3(0, -0.37f, 0), new Vector3(0.1f, 0.27f, 0.11f), skin);
        kit.Box(new Vector3(0, -0.54f, 0), new Vector3(0.11f, 0.08f, 0.12f), skin);
        var arm = kit.BuildOne();
        var detail = new MeshDetail();
        var near = detail.Choose(arm, Matrix4x4.CreateTranslation(0, 0, 3), view)!;
        var far = detail.Choose(arm, Matrix4x4.CreateTranslation(0, 0, 60), view)!;
        Assert.Same(arm, near);
        Assert.Equal(12, far.TriangleCount);
        Assert.True(Vector3.Distance(arm.Bounds().min, far.Bounds().min) < 1e-5f && Vector3.Distance(arm.Bounds().max, far.Bounds().max) < 1e-5f);
        var top = far.Vertices.Select((v, i) => (v, i)).Where(p => p.v.Y > -0.01f).Select(p => far.Colors[p.i]);
        var bottom = far.Vertices.Select((v, i) => (v, i)).Where(p => p.v.Y < -0.57f).Select(p => far.Colors[p.i]);
        Assert.All(top, c => Assert.True(c.R > 0.7f && c.G < 0.3f, $"top corner {c}"));
        Assert.All(bottom, c => Assert.True(c.G > 0.6f * c.R, $"bottom corner {c}"));

        // A square frame round an empty middle would become a solid block: it keeps its own levels.
        var frame = new MeshKit("frame");
        frame.Box(new Vector3(0, 0.45f, 0), new Vector3(1f, 0.1f, 0.1f), shirt);
        frame.Box(new Vector3(0, -0.45f, 0), new Vector3(1f, 0.1f, 0.1f), shirt);
        frame.Box(new Vector3(0.45f, 0, 0), new Vector3(0.1f, 0.8f, 0.1f), shirt);
        frame.Box(new Vector3(-0.45f, 0, 0), new Vector3(0.1f, 0.8f, 0.1f), shirt);
        Assert.Null(MeshDetail.BoundingBox(frame.BuildOne(), out _));
    }

    [Fact]
    public void Simplifying_keeps_a_box_whole_and_keeps_its_faces_apart()
    {
        var box = MeshBuilder.Box(1, 1, 1);
        var same = MeshDetail.Simplify(box, 0.1f);
        Assert.Equal(box.TriangleCount, same.TriangleCount);
        // Vertices of differently facing sides never merge, so the sides keep their flat normals.
        Assert.All(same.Normals, n => Assert.True(MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z))) > 0.99f));
        var sphere = MeshBuilder.Sphere(1f, 32, 24);
        var simpler = MeshDetail.Simplify(sphere, 0.5f);
        Assert.InRange(simpler.TriangleCount, 1, sphere.TriangleCount / 4);
        Assert.All(simpler.Vertices, v => Assert.InRange(v.Length(), 0.6f, 1.01f));
    }
}
