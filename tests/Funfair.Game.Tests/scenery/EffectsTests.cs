/*
 * Checks the scenery components in small scenes built in a headless runtime: the mesh combiner,
 * the sprite chase light, the texture flip book, the light that starts an animator and turns a
 * character, and the render queue change. Shape, WorldVertices, Row and Sprite build the scenes
 * and read them back. A test builds its scene inside rt.Build, advances time in chosen steps and
 * compares what can be seen, such as vertices, colours, textures or angles, with values worked out
 * by hand. Two components are also held to allocating nothing per frame.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.scenery;

public class EffectsTests
{
    static SceneObject Shape(string name, Mesh mesh, SceneObject? parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>();
        return o;
    }

    /// <summary>
    /// The result is a fresh array of world positions, so it stays valid as a record after the
    /// object's mesh is replaced. The object must have a filter with a mesh.
    /// </summary>
    static Vector3[] WorldVertices(SceneObject o) =>
        o.GetComponent<MeshFilter>()!.Mesh!.Vertices.Select(v => Vector3.Transform(v, o.Transform.LocalToWorld)).ToArray();

    [Fact]
    public void The_combiner_merges_its_own_mesh_with_a_child_and_grandchild_and_destroying_the_child_takes_the_grandchild()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject root = null!, child = null!, grandchild = null!, plain = null!, keptBelowPlain = null!, hidden = null!;
        rt.Build(() =>
        {
            root = Shape("stall", MeshBuilder.Box(1, 1, 1), null);
            root.AddComponent<MeshCollider>();
            child = Shape("awning", MeshBuilder.Box(2, 0.2f, 1), root);
            child.Transform.LocalPosition = new Vector3(0, 2, 0);
            grandchild = Shape("flag", MeshBuilder.Box(0.1f, 0.5f, 0.1f), child);
            grandchild.Transform.LocalPosition = new Vector3(0, 1, 0);
            // An object without a mesh between the root and a mesh: the merge has to reach through
            // it to the sign, yet leave it standing.
            plain = new SceneObject("empty", root);
            keptBelowPlain = Shape("sign", MeshBuilder.Box(1, 1, 0.1f), plain);
            hidden = Shape("spare", MeshBuilder.Box(1, 1, 1), root);
            // Switched off before the combiner is added, so the spare is neither merged nor
            // destroyed.
            hidden.SetActive(false);
            root.AddComponent<MeshCombiner>();
        });
        rt.Step();
        var mesh = root.GetComponent<MeshFilter>()!.Mesh!;
        // A box has four vertices for each of its six faces, 24 in all, and four boxes are merged.
        Assert.Equal(4 * 24, mesh.Vertices.Length);   // stall, awning, flag and sign; not the inactive spare
        // The collider must receive the merged mesh too, or it would keep the shape of the stall
        // alone.
        Assert.Same(mesh, root.GetComponent<MeshCollider>()!.Mesh);
        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.True(keptBelowPlain.IsDestroyed);
        Assert.False(plain.IsDestroyed);   // it had no mesh of its own
        Assert.False(hidden.IsDestroyed);
        Assert.False(root.IsDestroyed);
        Assert.True(root.ActiveSelf);
        // The flag sits 3 m up in the merged mesh, as it stood.
        Assert.Contains(mesh.Vertices, v => MathF.Abs(v.Y - 3.25f) < 1e-4f);
    }

    [Fact]
    public void A_combined_object_under_a_rotated_scaled_moving_parent_keeps_its_pose_and_looks_the_same()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject parent = null!, root = null!;
        Vector3[] before = [];
        Vector3 worldPosition = default, localScale = default;
        Quaternion worldRotation = default;
        rt.Build(() =>
        {
            parent = new SceneObject("cart");
            // Rotation and scale on the parent, the root and the part make a mistake in the order
            // of the matrices visible; with plain offsets some of them would cancel out.
            parent.Transform.SetPositionAndRotation(new Vector3(10, 1, -4), Maths.FromEuler(0, 30, 10));
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            parent.AddComponent<Mover>();
            root = Shape("load", MeshBuilder.Box(1, 1, 1), parent);
            root.AddComponent<MeshCollider>();
            root.Transform.LocalPosition = new Vector3(1, 0.5f, 2);
            root.Transform.LocalEulerAngles = new Vector3(15, 40, -20);
            root.Transform.LocalScale = new Vector3(1.5f, 0.5f, 3f);
            var part = Shape("crate", MeshBuilder.Box(0.5f, 0.5f, 0.5f), root);
            part.Transform.LocalPosition = new Vector3(0.3f, 1, -0.2f);
            part.Transform.LocalEulerAngles = new Vector3(0, 70, 0);
            // Recorded before the combiner is added. The root's vertices come first and the
            // crate's after them, and the loop below compares by index, so the merged mesh has to
            // keep that order.
            before = WorldVertices(root).Concat(WorldVertices(part)).ToArray();
            worldPosition = root.Transform.Position;
            worldRotation = root.Transform.Rotation;
            localScale = root.Transform.LocalScale;
            root.AddComponent<MeshCombiner>();
        });
        // The comparison comes before any step, because a step would let the Mover carry the
        // object away from the recorded positions.
        Assert.Same(parent.Transform, root.Transform.Parent);
        Assert.True(Vector3.Distance(worldPosition, root.Transform.Position) < 1e-4f);
        Assert.True(Maths.Angle(worldRotation, root.Transform.Rotation) < 0.01f);
        Assert.True(Vector3.Distance(localScale, root.Transform.LocalScale) < 1e-5f);
        var after = WorldVertices(root);
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < before.Length; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 1e-3f, $"vertex {i}: {before[i]} vs {after[i]}");

        // It still rides along with its parent.
        var offset = Vector3.Transform(root.Transform.Position, parent.Transform.WorldToLocal);
        // In one second the Mover takes the parent from x = 10 to about 11. The root's position in
        // the parent's space must not change meanwhile.
        rt.Run(1f);
        Assert.True(Vector3.Distance(offset, Vector3.Transform(root.Transform.Position, parent.Transform.WorldToLocal)) < 1e-4f);
        Assert.True(parent.Transform.Position.X > 10.5f);
    }

    /// <summary>
    /// Moves its object through the world at 1 m/s along x and 0.5 m/s along z, scaled by the frame
    /// time so that the step length does not matter.
    /// </summary>
    sealed class Mover : Behaviour
    {
        protected override void OnUpdate() => Transform.Position += new Vector3(1, 0, 0.5f) * GameTime.FrameTime;
    }

    /// <summary>
    /// Builds a row in which an element holds a plain frame object and two sprites. Only the first
    /// sprite has the element's colour; the second starts white, so a test can tell that the
    /// component passed the colour on.
    /// </summary>
    static SceneObject Row(Color[] colours)
    {
        var row = new SceneObject("arrows");
        var white = new Sprite(Texture.Solid(Color.White));
        for (int e = 0; e < colours.Length; e++)
        {
            var element = new SceneObject("arrow " + e, row);
            new SceneObject("frame", element);   // not a sprite: skipped
            for (int k = 0; k < 2; k++)
            {
                var s = new SceneObject(k == 0 ? "first" : "second", element).AddComponent<SpriteRenderer>();
                s.Sprite = white;
                s.Color = k == 0 ? colours[e] : Color.White;
            }
        }
        return row;
    }

    /// <summary>
    /// Picks a sprite by its place among the element's sprite renderers. The frame object has none
    /// and does not count, so 0 is "first" and 1 is "second".
    /// </summary>
    static SpriteRenderer Sprite(SceneObject row, int element, int which) =>
        row.Transform.GetChild(element).SceneObject.GetComponentsInChildren<SpriteRenderer>()[which];

    [Fact]
    public void The_chase_light_runs_along_the_row_and_round_again_keeping_each_element_its_colour()
    {
        using var rt = HeadlessRuntime.Start();
        var colours = new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1) };
        SceneObject row = null!;
        rt.Build(() => row = Row(colours).AddComponent<Trails>().SceneObject);
        var lit = new List<string>();
        // The checks come before the step, so the first round already expects the right colours
        // and one lit sprite as soon as the scene is built.
        for (int f = 0; f < 200; f++)
        {
            var bright = new List<string>();
            for (int e = 0; e < 3; e++)
                for (int k = 0; k < 2; k++)
                {
                    var s = Sprite(row, e, k);
                    Assert.Equal((colours[e].R, colours[e].G, colours[e].B), (s.Color.R, s.Color.G, s.Color.B));
                    // A sprite is either lit at full alpha or dimmed to 0.6; nothing in between is
                    // accepted, so the light jumps and does not fade.
                    Assert.True(s.Color.A is 1f or 0.6f, $"alpha {s.Color.A}");
                    if (s.Color.A == 1f) bright.Add($"{e}{(k == 0 ? 'a' : 'b')}");
                }
            string now = Assert.Single(bright);
            // Adds a sprite only when the light has moved, which reduces 200 frames to the order
            // of the positions visited.
            if (lit.Count == 0 || lit[^1] != now) lit.Add(now);
            rt.Step(0.05f);
        }
        // Three elements of two sprites make six positions; after "2b" the light returns to "0a".
        Assert.Equal(["0a", "0b", "1a", "1b", "2a", "2b", "0a", "0b", "1a", "1b"], lit.Take(10));
    }

    [Fact]
    public void The_chase_light_allocates_nothing_as_it_runs()
    {
        using var rt = HeadlessRuntime.Start();
        rt.Build(() => Row([new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)]).AddComponent<Trails>());
        // Lets the light run for a while first, so that the cost of starting up is not counted.
        rt.Run(2f);
        // Ten-second windows: twenty steps of the light each.
        Assert.Equal(0, rt.AllocatedPerFrame(frames: 600, windows: 3));
    }

    /// <summary>
    /// A negative speed has to give the same order and pace as a positive one, since both cases
    /// share the expected values.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)]
    public void The_flip_book_changes_texture_every_half_second_and_repeats_every_two(float speed)
    {
        using var rt = HeadlessRuntime.Start();
        var textures = Enumerable.Range(0, 4).Select(i => Texture.Solid(Color.White, "frame" + i)).ToArray();
        var material = new Material("bulbs");
        rt.Build(() =>
        {
            var a = new SceneObject("lights").AddComponent<LightAnimator>();
            a.speed = speed;
            a.material = material;
            a.textures = textures;
        });
        // Frames of 1/8 s add exactly, so each change falls on its frame.
        for (int f = 1; f <= 40; f++)
        {
            rt.Step(0.125f);
            // Four frames of 1/8 s make half a second. Frame 3 still shows texture 0, frame 4
            // shows 1, and frame 16, at two seconds, is back at 0.
            int expected = f / 4 % 4;
            Assert.Same(textures[expected], material.MainTexture);
            // Both slots must change together, or the glow would show another picture than the
            // surface.
            Assert.Same(textures[expected], material.GetTexture(Material.IllumSlot));
        }
    }

    [Fact]
    public void Point_light_starts_the_animator_and_turns_the_character_87_percent_of_the_way_to_185_within_a_second()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject character = null!, visitor = null!;
        Animator anim = null!;
        PointLight21 light = null!;
        rt.Build(() =>
        {
            character = new SceneObject("vendor");
            character.Transform.EulerAngles = new Vector3(0, 90, 0);
            var lamp = new SceneObject("lamp");
            anim = lamp.AddComponent<Animator>();
            var zone = new SceneObject("zone");
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            light = zone.AddComponent<PointLight21>();
            light.toActivate = lamp;
            light.character = character;
            visitor = new SceneObject("visitor");
            // Starts 10 m outside the zone, so that the trigger stays quiet until the test moves
            // the visitor in.
            visitor.Transform.Position = new Vector3(0, 0, 10);
            visitor.AddComponent<SphereCollider>();
            visitor.AddComponent<Rigidbody>().IsKinematic = true;
        });
        rt.Step();
        // The test does not switch the animator off itself; the light has to hold it until
        // somebody enters.
        Assert.False(anim.Enabled);
        Assert.Equal(90f, light.rotY, 2);
        rt.Run(0.5f);
        Assert.Equal(90f, character.Transform.EulerAngles.Y, 2);   // nobody came yet

        visitor.Transform.Position = Vector3.Zero;
        Assert.True(rt.RunUntil(() => light.triggerIn, 1f));
        Assert.True(anim.Enabled);
        float start = character.Transform.EulerAngles.Y;
        // The whole turn is 185 - 90 = 95 degrees. Some of it may already be done on the frame
        // that notices the visitor, so that share is taken out before measuring.
        float startShare = (start - 90f) / 95f;
        rt.Run(1f);
        float share = (character.Transform.EulerAngles.Y - 90f) / 95f - startShare;
        // Measured against the turn still left at the start. From 90 degrees, 87 percent of 95
        // brings the character to about 172.7 after one second.
        Assert.InRange(share / (1f - startShare), 0.85f, 0.89f);
        rt.Run(5f);
        Assert.Equal(185f, character.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Obscured_puts_every_renderer_of_its_tree_but_the_stopped_ones_after_the_opaque_queue()
    {
        using var rt = HeadlessRuntime.Start();
        var stopped = new Material("stopped");
        MeshRenderer a = null!, b = null!, c = null!;
        rt.Build(() =>
        {
            var root = Shape("ghost", MeshBuilder.Box(1, 1, 1), null);
            a = root.GetComponent<MeshRenderer>()!;
            a.SharedMaterial = new Material("body");
            b = Shape("sheet", MeshBuilder.Box(1, 1, 1), root).GetComponent<MeshRenderer>()!;
            // This renderer holds the very material named as stopped, so its queue can be checked
            // on the material itself.
            b.Material = stopped;
            var hidden = Shape("eyes", MeshBuilder.Box(1, 1, 1), root);
            c = hidden.GetComponent<MeshRenderer>()!;
            c.SharedMaterial = new Material("eyes");
            hidden.SetActive(false);
            root.AddComponent<Obscured>().stoppedMaterial = stopped;
        });
        rt.Step();
        // The queue is read through the renderer, because the renderer may by now hold a material
        // of its own instead of the one assigned above.
        Assert.Equal(2002, a.SharedMaterial!.RenderQueue);
        // The eyes are inactive, so the search through the tree has to include inactive objects.
        Assert.Equal(2002, c.SharedMaterial!.RenderQueue);
        Assert.Equal(Material.GeometryQueue, stopped.RenderQueue);
        // It looks the tree up every frame; once each renderer has its own material that costs no garbage.
        Assert.Equal(0, rt.AllocatedPerFrame());
        // A renderer added below later is found on the next frame.
        MeshRenderer d = null!;
        rt.Build(() => d = Shape("hat", MeshBuilder.Box(1, 1, 1), a.SceneObject).GetComponent<MeshRenderer>()!);
        // Assigned after the build and before the step, so the queue seen below can only come from
        // the component's work on the next frame.
        d.SharedMaterial = new Material("hat");
        rt.Step();
        Assert.Equal(2002, d.SharedMaterial!.RenderQueue);
    }
}
