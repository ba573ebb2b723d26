/*
 * Assembles the demo scene in code, from light and camera to fountain and balloons, then calls the
 * builders for the walkers, the HUD and the cars. Solid is the shared way to make a drawn object,
 * and the textures are painted texel by texel here. Once built, the scene runs through small
 * behaviours that advance by GameTime.FrameTime, so their pace doesn't depend on the frame rate.
 * DemoController holds the very material the shapes draw with, so one colour change reaches them
 * all; its fields must be filled in before its methods are called.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// A small lit test ground: turning shapes on pedestals, a fountain of particles, a fence merged into one mesh,
/// and controls that change the shapes' colour and drop in new cubes. Shows that every drawing path works.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build()
    {
        var sunObj = new SceneObject("Sun");
        sunObj.Transform.EulerAngles = new Vector3(50, -30, 0);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 1.0f;
        Light.Ambient = new Color(0.38f, 0.42f, 0.5f);

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 7, -15);
        // LookAt works from the current position, so the position has to be set first.
        camObj.Transform.LookAt(new Vector3(0, 1, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.ClearColor = new Color(0.55f, 0.75f, 0.95f);

        var ground = Solid("Ground", MeshBuilder.Plane(60, 60, 4), new Material("grass") { MainTexture = Checker() });
        ground.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale = new Vector2(12, 12);

        // One instance serves all five shapes and is later given to the controller; separate
        // materials would break recolouring.
        var shapes = new Material(new Color(0.95f, 0.45f, 0.2f), "shapes");
        var stone = new Material(new Color(0.75f, 0.72f, 0.68f), "stone");
        var pedestal = MeshBuilder.Cylinder(0.9f, 0.6f, 16);
        (string name, Mesh mesh)[] items =
        [
            ("Box", MeshBuilder.Box(1.4f, 1.4f, 1.4f)),
            ("Sphere", MeshBuilder.Sphere(0.8f, 16, 10)),
            ("Cylinder", MeshBuilder.Cylinder(0.6f, 1.6f, 16)),
            ("Cone", MeshBuilder.Cone(0.8f, 1.6f, 16)),
            ("Capsule", MeshBuilder.Capsule(0.5f, 1.8f, 16, 4)),
        ];
        var spinners = new List<MeshRenderer>();
        for (int i = 0; i < items.Length; i++)
        {
            // Centres the row on x = 0: five items give -6.4, -3.2, 0, 3.2 and 6.4. DemoCars
            // places its bumpers with the same 3.2 spacing and a fixed count of five, so change
            // both together.
            float x = (i - (items.Length - 1) / 2f) * 3.2f;
            var p = Solid("Pedestal " + items[i].name, pedestal, stone);
            p.Transform.Position = new Vector3(x, 0.3f, 0);
            var s = Solid(items[i].name, items[i].mesh, shapes);
            s.Transform.Position = new Vector3(x, 1.7f, 0);
            s.Transform.EulerAngles = new Vector3(15, 0, 10);
            var spin = s.AddComponent<Spinner>();
            // Each shape turns faster than the one before: 40, 55, 70, 85, then 100 degrees a
            // second.
            spin.DegreesPerSecond = new Vector3(0, 40 + 15 * i, 0);
            spinners.Add(s.GetComponent<MeshRenderer>()!);
        }

        var fenceParts = new List<CombineInstance>();
        var post = MeshBuilder.Box(0.25f, 1.2f, 0.25f);
        var rail = MeshBuilder.Box(2f, 0.12f, 0.1f);
        // Thirteen posts stand 2 apart from x = -12 to 12. Rails are centred midway to the next
        // post, so the last post starts none.
        for (int k = -6; k <= 6; k++)
        {
            // Odd negative k gives -1, not 1, so the test is against 0; the colours then alternate
            // correctly on both sides of the centre.
            var tint = k % 2 == 0 ? new Color(1f, 1f, 1f) : new Color(0.85f, 0.2f, 0.2f);
            fenceParts.Add(new CombineInstance(post, Matrix4x4.CreateTranslation(k * 2f, 0.6f, 6f), tint));
            if (k < 6)
            {
                fenceParts.Add(new CombineInstance(rail, Matrix4x4.CreateTranslation(k * 2f + 1f, 0.9f, 6f), tint));
                fenceParts.Add(new CombineInstance(rail, Matrix4x4.CreateTranslation(k * 2f + 1f, 0.45f, 6f), tint));
            }
        }
        Solid("Fence", Mesh.Combine(fenceParts, "fence"), new Material(Color.White, "painted wood"));

        var fountain = new SceneObject("Fountain");
        fountain.Transform.Position = new Vector3(0, 0.2f, 3f);
        Solid("Basin", MeshBuilder.Cylinder(1.2f, 0.4f, 20), stone, fountain);
        var fx = fountain.AddComponent<ParticleEffect>();
        // At 7.5 up against 9.81 gravity a drop is back at its starting height after about 1.53
        // seconds, just before its 1.6 second life ends. About 144 are alive at once (90 × 1.6).
        fx.Rate = 90; fx.Lifetime = 1.6f; fx.StartSpeed = 7.5f; fx.SpreadAngle = 10f;
        fx.Gravity = new Vector3(0, -9.81f, 0);
        fx.StartSize = 0.35f; fx.EndSize = 0.15f;
        fx.StartColor = new Color(0.6f, 0.85f, 1f, 0.9f); fx.EndColor = new Color(0.9f, 0.95f, 1f, 0f);

        var spawnArea = new SceneObject("Drops");
        var controller = new SceneObject("Demo Controller").AddComponent<DemoController>();
        // Shapes, CubeMaterial and SpawnParent are declared non-null but start as null, so they
        // must be set here before any colour change or drop.
        controller.Shapes = shapes;
        controller.CubeMaterial = new Material(new Color(0.3f, 0.55f, 0.95f), "cubes");
        controller.SpawnParent = spawnArea;
        var voice = controller.SceneObject.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        controller.Voice = voice;
        controller.ClickSound = AudioClip.FromSamples("click", AudioSynth.Note(Waveform.Sine, 880f, 0.12f, Envelope.Pluck, 0.4f));
        controller.DropSound = AudioClip.FromSamples("drop", AudioSynth.Sweep(Waveform.Triangle, 520f, 160f, 0.25f, 0.5f, Envelope.Pluck));

        var balloonTexture = Balloon();
        for (int i = 0; i < 3; i++)
        {
            var balloon = new SceneObject("Balloon " + i);
            // Set before the Bobber starts, because it takes this position as the centre of its
            // movement.
            balloon.Transform.Position = new Vector3(-4.5f + i * 4.5f, 3.6f + 0.4f * (i % 2), 8f);
            balloon.Transform.LocalScale = new Vector3(2.2f);
            var sr = balloon.AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite(balloonTexture);
            sr.Billboard = true;
            sr.Color = i switch { 0 => new Color(1f, 0.35f, 0.35f), 1 => new Color(1f, 0.85f, 0.3f), _ => new Color(0.45f, 0.7f, 1f) };
            balloon.AddComponent<Bobber>().Phase = i * 1.7f;
        }

        var water = Solid("Water", MeshBuilder.Plane(2.1f, 2.1f), new Material("water") { MainTexture = Ripples() }, fountain);
        // The basin is 0.4 tall and centred on the fountain, so its top is at 0.2; 0.01 more keeps
        // the two surfaces from flickering through each other.
        water.Transform.LocalPosition = new Vector3(0, 0.21f, 0);
        water.AddComponent<TextureScroller>().Speed = new Vector2(0.05f, 0.2f);
        DemoWalkers.Build();
        DemoHud.Build(controller);
        DemoCars.Build();
    }

    /// <summary>An object drawing <paramref name="mesh"/> with a shared material.</summary>
    public static SceneObject Solid(string name, Mesh mesh, Material material, SceneObject? parent = null)
    {
        // No collider is added, so the result is only drawn; callers that need something solid add
        // one, as DemoWalkers does for its hedge.
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    // A white disc with a highlight and a short string; tinted per balloon by the sprite colour.
    static Texture Balloon()
    {
        const int w = 64, h = 96;
        var t = new Texture(w, h, "balloon");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Texel centres are mapped so that the disc is the unit circle: 64 texels wide and
                // 68 high, centred on row 34. The rows below it are left for the string.
                float dx = (x + 0.5f - w / 2f) / (w / 2f), dy = (y + 0.5f - 34f) / 34f;
                float d = dx * dx + dy * dy;
                Color c = Color.Clear;
                if (d < 1f)
                {
                    // Brightness falls from 1 at the centre to 0.75 at the rim. The highlight
                    // added next is centred up and to the left and fades out at a distance of
                    // about 0.29, where 12 times the squared distance reaches 1.
                    float shade = 0.75f + 0.25f * (1f - d);
                    float hl = MathF.Max(0f, 1f - ((dx + 0.35f) * (dx + 0.35f) + (dy + 0.4f) * (dy + 0.4f)) * 12f);
                    c = new Color(MathF.Min(1f, shade + hl), MathF.Min(1f, shade + hl), MathF.Min(1f, shade + hl), 1f);
                }
                else if (MathF.Abs(x + 0.5f - w / 2f) < 1f && y > 66) c = new Color(0.3f, 0.3f, 0.3f, 1f);
                t[x, y] = c;
            }
        t.Apply();
        return t;
    }

    static Texture Ripples()
    {
        const int n = 32;
        var t = new Texture(n, n, "ripples");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Both waves complete whole cycles across the texture (two down it, one
                // diagonally), so opposite edges meet and scrolling shows no seam. v stays within
                // 0.1 to 0.9, which keeps every channel below 1.
                float v = 0.5f + 0.25f * MathF.Sin(y / (float)n * MathF.Tau * 2f) + 0.15f * MathF.Sin((x + y) / (float)n * MathF.Tau);
                t[x, y] = new Color(0.25f + 0.2f * v, 0.55f + 0.25f * v, 0.85f + 0.15f * v);
            }
        t.Apply();
        return t;
    }

    static Texture Checker()
    {
        var t = new Texture(8, 8, "checker") { Point = true };
        // Integer division groups texels into 4 by 4 blocks: (3, 0) sums to 0 and is light, (4, 0)
        // sums to 1 and is dark, (4, 4) sums to 2 and is light again.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t[x, y] = ((x / 4 + y / 4) & 1) == 0 ? new Color(0.42f, 0.68f, 0.32f) : new Color(0.36f, 0.6f, 0.28f);
        t.Apply();
        return t;
    }
}

/// <summary>Turns its object steadily, in game time.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 DegreesPerSecond = new(0, 45, 0);

    /// <summary>
    /// The turn is about the world's vertical, so a shape set at a tilt sweeps its tilt round
    /// instead of spinning on its own axis.
    /// </summary>
    protected override void OnUpdate() => Transform.Rotate(DegreesPerSecond * GameTime.FrameTime, worldSpace: true);
}

/// <summary>What the demo's controls do: recolour the shapes and drop cubes into the scene.</summary>
public sealed class DemoController : Behaviour
{
    /// <summary>
    /// The first entry equals the colour DemoScene gives the shapes, so index 0 is right before any
    /// change.
    /// </summary>
    static readonly Color[] Palette =
    [
        new(0.95f, 0.45f, 0.2f), new(0.3f, 0.8f, 0.4f), new(0.9f, 0.25f, 0.6f), new(0.95f, 0.85f, 0.2f), new(0.4f, 0.5f, 0.95f),
    ];

    public Material Shapes = null!;
    public Material CubeMaterial = null!;
    public SceneObject SpawnParent = null!;
    public Label? Status;
    public AudioSource? Voice;
    public AudioClip? ClickSound, DropSound;
    /// <summary>
    /// Must stay a valid Palette index, since CurrentColour reads with it unchecked.
    /// </summary>
    public int ColourIndex;
    public int Spawned;
    readonly Mesh cube = MeshBuilder.Box(0.8f, 0.8f, 0.8f);

    public Color CurrentColour => Palette[ColourIndex];

    public void NextColour()
    {
        // The remainder wraps the last colour to the first: 4 becomes 5 % 5 = 0.
        ColourIndex = (ColourIndex + 1) % Palette.Length;
        Shapes.Color = Palette[ColourIndex];
        Voice?.PlayOneShot(ClickSound);
        ShowStatus();
    }

    void ShowStatus()
    {
        if (Status != null) Status.Text = $"Colour {ColourIndex + 1} of {Palette.Length} · {Spawned} cube{(Spawned == 1 ? "" : "s")} dropped";
    }

    protected override void OnStart() => ShowStatus();

    public void SpawnCube()
    {
        // The count rises before use, so the first cube is "Cube 1" and the angle and radius below
        // start from 1.
        var o = DemoScene.Solid("Cube " + (++Spawned), cube, CubeMaterial, SpawnParent);
        float a = Spawned * 2.39996f; // golden angle: the cubes spread evenly round the fountain
        // The square root slows the outward growth so that density stays even: cube 1 lands at
        // radius 2.55, cube 25 at 3.95. Depth is then squashed to 0.6 of that.
        float r = 2.2f + 0.35f * MathF.Sqrt(Spawned);
        o.Transform.Position = new Vector3(MathF.Cos(a) * r, 4f, 4f + MathF.Sin(a) * r * 0.6f);
        o.AddComponent<Dropper>();
        Voice?.PlayOneShot(DropSound);
        ShowStatus();
    }

    protected override void OnUpdate()
    {
        if (GameInput.GetKeyDown(Key.C)) NextColour();
        if (GameInput.GetKeyDown(Key.Space)) SpawnCube();
    }
}

/// <summary>Falls to the ground and settles, turning a little as it lands.</summary>
public sealed class Dropper : Behaviour
{
    public float Speed;

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        // 0.4 is half the cube's 0.8 edge, so it rests on ground at y = 0; a different cube size
        // needs a different value here and in the clamp below.
        if (p.Y <= 0.4f) return;
        Speed += 9.81f * GameTime.FrameTime;
        // The clamp stops a long frame from carrying the cube below its resting height, and
        // landing exactly there ends all later updates.
        p.Y = MathF.Max(0.4f, p.Y - Speed * GameTime.FrameTime);
        Transform.Position = p;
        Transform.Rotate(0, 90f * GameTime.FrameTime, 0, worldSpace: true);
    }
}

/// <summary>Floats its object gently up and down.</summary>
public sealed class Bobber : Behaviour
{
    public float Phase;
    public float Height = 0.25f;
    Vector3 home;
    float t;

    protected override void OnStart() => home = Transform.Position;

    protected override void OnUpdate()
    {
        t += GameTime.FrameTime;
        // Computed from home each time rather than added to the last position, so no drift builds
        // up. One bob takes about 4.8 seconds (2π / 1.3).
        Transform.Position = home + new Vector3(0, MathF.Sin(t * 1.3f + Phase) * Height, 0);
    }
}

/// <summary>Scrolls the main texture of its own material, so water seems to flow.</summary>
public sealed class TextureScroller : Behaviour
{
    public Vector2 Speed = new(0, 0.2f);
    Material? material;

    /// <summary>
    /// Without a MeshRenderer this stays null and OnUpdate does nothing.
    /// </summary>
    protected override void OnStart() => material = GetComponent<MeshRenderer>()?.Material;

    protected override void OnUpdate()
    {
        if (material == null) return;
        var o = material.GetTextureOffset(Material.MainTextureSlot) + Speed * GameTime.FrameTime;
        // Dropping whole repeats leaves the picture unchanged on a repeating texture and keeps the
        // offset small enough to stay precise: 1.02 becomes 0.02.
        material.SetTextureOffset(Material.MainTextureSlot, new Vector2(o.X % 1f, o.Y % 1f));
    }
}
