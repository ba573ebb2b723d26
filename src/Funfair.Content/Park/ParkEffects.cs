using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The park's small effects: the avenue lamps light up as the player or a visitor passes (as the plaza's own do), the
/// rides' bulbs blink together, and a sign over the entrance avenue runs a chase light of arrows up the way in. The sign's
/// board is built from parts that the mesh combiner merges into one mesh when the scene loads.
/// </summary>
public static class ParkEffects
{
    /// <summary>The two frames the rides' bulbs blink between: full and dimmed.</summary>
    public static readonly Texture[] BulbFrames = [Texture.Solid(Color.White, "BulbsOn"), Texture.Solid(new Color(0.45f, 0.42f, 0.35f), "BulbsDim")];

    public static void Build(SceneObject parkRoot)
    {
        var root = new SceneObject("Effects", parkRoot);
        AvenueLamps(root);
        root.AddComponent<PasserbyLamps>();

        var blink = new SceneObject("RideLights", root).AddComponent<LightAnimator>();
        blink.material = RideKit.Bulbs;
        blink.textures = BulbFrames;
        blink.speed = 2.5f;

        ArrowSign(root, new Vector3(0, 0, -90));
        ParkShow.Build(root);
    }

    static void AvenueLamps(SceneObject root)
    {
        var lamps = new SceneObject("AvenueLamps", root);
        var k = new MeshKit("LampGlow");
        k.Ball(Vector3.Zero, 0.42f, Color.White);
        var glowMesh = k.BuildOne();
        int n = 0;
        foreach (var p in ParkLayout.LampPosts())
        {
            if (p.Length() <= ParkLayout.PlazaRadius + 2) continue;   // the plaza's lamps have theirs
            Lamp($"Lamp{n++}", lamps, p, glowMesh);
        }
    }

    /// <summary>
    /// A lamp post's light: a trigger round the post whose first entry (the player, a car) switches its glow on, and a
    /// second glow that the visitors light while they walk past (<see cref="PasserbyLamps"/>).
    /// </summary>
    public static SceneObject Lamp(string name, SceneObject parent, Vector2 post, Mesh glowMesh)
    {
        var lamp = new SceneObject(name, parent);
        lamp.Transform.Position = new Vector3(post.X, 2f, post.Y);
        var zone = lamp.AddComponent<SphereCollider>();
        zone.Radius = 5f;
        zone.IsTrigger = true;
        var glow = new SceneObject("Glow", lamp);
        glow.Transform.LocalPosition = new Vector3(0, 2.25f, 0);
        glow.AddComponent<MeshFilter>().Mesh = glowMesh;
        glow.AddComponent<MeshRenderer>().SharedMaterial = GameplayScene.LampGlowMaterial;
        lamp.AddComponent<LightActivator>().toActivate = glow;
        // The same light for the visitors walking past, who have no collider to enter the zone with.
        var passGlow = new SceneObject("PassGlow", lamp);
        passGlow.Transform.LocalPosition = glow.Transform.LocalPosition;
        passGlow.AddComponent<MeshFilter>().Mesh = glowMesh;
        passGlow.AddComponent<MeshRenderer>().SharedMaterial = GameplayScene.LampGlowMaterial;
        var light = lamp.AddComponent<LampPost>();
        light.Glow = glow;
        light.PassGlow = passGlow;
        return lamp;
    }

    static Texture Chevron()
    {
        const int size = 32;
        var t = new Texture(size, size, "Chevron");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // An upward chevron: a band a quarter of the size thick.
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size;
                float d = v - (0.25f + MathF.Abs(u) * 0.5f);
                t[x, y] = d >= 0f && d < 0.3f ? Color.White : new Color(1, 1, 1, 0);
            }
        t.Apply();
        return t;
    }

    /// <summary>A board on two posts across the avenue with four double arrows pointing on into the park.</summary>
    static void ArrowSign(SceneObject root, Vector3 at)
    {
        var sign = new SceneObject("ArrowSign", root);
        sign.Transform.Position = at;
        var wood = new Material(Color.White, "ArrowSignBoard");
        void Part(string name, Vector3 centre, Vector3 size, Color colour, SceneObject parent)
        {
            var kit = new MeshKit(name);
            kit.Box(centre, size, colour);
            var part = new SceneObject(name, parent);
            part.AddComponent<MeshFilter>().Mesh = kit.BuildOne();
            part.AddComponent<MeshRenderer>().SharedMaterial = wood;
        }
        // The board: the combiner's own mesh is the panel; posts and cap are children it merges in.
        var board = new SceneObject("Board", sign);
        var panel = new MeshKit("ArrowBoard");
        panel.Box(new Vector3(0, 5.2f, 0), new Vector3(7f, 1.5f, 0.2f), Color.FromHex("#263238"));
        board.AddComponent<MeshFilter>().Mesh = panel.BuildOne();
        board.AddComponent<MeshRenderer>().SharedMaterial = wood;
        board.AddComponent<MeshCollider>();
        Part("PostL", new Vector3(-3.8f, 2.9f, 0), new Vector3(0.25f, 5.8f, 0.25f), ParkLayout.Wood, board);
        Part("PostR", new Vector3(3.8f, 2.9f, 0), new Vector3(0.25f, 5.8f, 0.25f), ParkLayout.Wood, board);
        Part("Cap", new Vector3(0, 6.05f, 0), new Vector3(7.4f, 0.2f, 0.4f), Color.FromHex("#FFB300"), board);
        board.AddComponent<MeshCombiner>();

        var row = new SceneObject("Arrows", sign);
        row.Transform.LocalPosition = new Vector3(0, 5.2f, -0.12f);
        var chevron = new Sprite(Chevron());
        Color[] colours = [Color.FromHex("#FFD54F"), Color.FromHex("#FF8A65"), Color.FromHex("#F06292"), Color.FromHex("#4FC3F7")];
        for (int e = 0; e < colours.Length; e++)
        {
            var element = new SceneObject("Arrow" + e, row);
            element.Transform.LocalPosition = new Vector3((e - 1.5f) * 1.6f, 0, 0);
            for (int s = 0; s < 2; s++)
            {
                var sprite = new SceneObject(s == 0 ? "Tail" : "Head", element);
                sprite.Transform.LocalPosition = new Vector3(0, -0.3f + 0.45f * s, 0);
                sprite.Transform.LocalScale = new Vector3(3f, 2f, 1f);
                var r = sprite.AddComponent<SpriteRenderer>();
                r.Sprite = chevron;
                r.Color = colours[e];
            }
        }
        row.AddComponent<Trails>();
    }
}
