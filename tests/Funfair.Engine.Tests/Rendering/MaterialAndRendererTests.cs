/*
 * Covers the material's named texture slots and render queue, the sharing of materials between
 * renderers, and the set of renderers offered to the host. The material tests work on plain
 * objects, while those with scene objects start a headless runtime first. RenderWorld.Renderers is
 * shared state that changes as objects are activated, copied and destroyed, so the order of steps
 * in the last test matters.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Rendering;

public class MaterialAndRendererTests
{
    [Fact]
    public void Texture_slots_by_name_hold_textures_offsets_and_scales()
    {
        var m = new Material(Color.Red);
        var a = Texture.Solid(Color.White, "a");
        var b = Texture.Solid(Color.Black, "b");
        m.MainTexture = a;
        m.SetTexture("_Illum", b);
        m.SetTextureOffset("_MainTex", new Vector2(0, 0.25f));
        Assert.Same(a, m.GetTexture("_MainTex"));
        // The named properties and the string slots are two views of the same data: what is set as
        // _Illum is read back through IllumTexture.
        Assert.Same(b, m.IllumTexture);
        Assert.Equal(new Vector2(0, 0.25f), m.MainTextureOffset);
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_Illum"));
        // An unknown slot is not an error: it reads as no texture with a scale of one.
        Assert.Null(m.GetTexture("_Missing"));
        Assert.Equal(Vector2.One, m.GetTextureScale("_Missing"));
        Assert.Equal(2000, m.RenderQueue);
        m.Transparent = true;
        Assert.Equal(3000, m.RenderQueue);
        // An explicit queue overrides the 3000 that came from Transparent, which is still true
        // here.
        m.RenderQueue = 2002;
        Assert.Equal(2002, m.RenderQueue);
    }

    [Fact]
    public void Material_copies_own_their_slots()
    {
        var m = new Material(Color.Green) { RenderQueue = 2450 };
        m.SetTextureOffset("_MainTex", new Vector2(1, 2));
        var copy = new Material(m);
        // Changing the copy's slot would also change the source if the two shared their slot
        // storage.
        copy.SetTextureOffset("_MainTex", new Vector2(3, 4));
        copy.Color = Color.Blue;
        Assert.Equal(new Vector2(1, 2), m.MainTextureOffset);
        Assert.Equal(Color.Green, m.Color);
        Assert.Equal(2450, copy.RenderQueue);
    }

    [Fact]
    public void Reading_a_renderers_material_copies_the_shared_one_once()
    {
        using var rt = HeadlessRuntime.Start();
        var shared = new Material(Color.White);
        var r1 = new SceneObject("a").AddComponent<MeshRenderer>();
        var r2 = new SceneObject("b").AddComponent<MeshRenderer>();
        r1.SharedMaterial = shared;
        r2.SharedMaterial = shared;

        // The first read makes the copy and puts it in place of the shared material on this
        // renderer, so later reads return that same copy and r2 keeps the shared one.
        var own = r1.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, r1.Material);
        Assert.Same(own, r1.SharedMaterial);
        own.Color = Color.Red;
        Assert.Equal(Color.White, r2.SharedMaterial!.Color);

        var assigned = new Material(Color.Blue);
        r2.Material = assigned;
        // An assigned material already counts as the renderer's own, so reading it back makes no
        // copy.
        Assert.Same(assigned, r2.Material);
    }

    [Fact]
    public void Enabled_renderers_on_active_objects_are_what_the_host_sees()
    {
        using var rt = HeadlessRuntime.Start();
        var o = new SceneObject("thing");
        var r = o.AddComponent<MeshRenderer>();
        var template = new SceneObject("template");
        template.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box();
        template.AddComponent<MeshRenderer>();
        // The first object has no mesh filter, yet its renderer is counted: being enabled and
        // active is enough.
        Assert.Equal(2, RenderWorld.Renderers.Count);
        o.SetActive(false);
        Assert.Equal(1, RenderWorld.Renderers.Count);
        var copy = SceneObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        Assert.Equal(2, RenderWorld.Renderers.Count);
        Assert.NotNull(copy.GetComponent<MeshRenderer>()!.Filter?.Mesh);
        SceneObject.Destroy(template);
        // Disabled before its object is switched on again, so that activation alone must not bring
        // the renderer back.
        r.Enabled = false;
        o.SetActive(true);
        Assert.Single(RenderWorld.Renderers.Items, x => x.SceneObject == copy);
    }
}
