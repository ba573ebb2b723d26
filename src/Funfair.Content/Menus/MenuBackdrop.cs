/*
 * Builds 3D scene pieces for the menus from a few unit meshes, flat colours and transforms set in
 * code. Part is the common step: the wheel and the tent are made of calls to it, each giving a
 * mesh, a colour and a place relative to a parent object. Paint keeps one material per colour for
 * the whole process, and the meshes are shared in the same way. CameraAndSun, Lawn, Strollers,
 * Wheel, Tent and Confetti do not call each other, so a scene may use them in whatever order or
 * mix it needs.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>The 3D backdrop of the menus: a lawn under a clear sky, the big wheel turning and a striped tent.</summary>
public static class MenuBackdrop
{
    /// <summary>
    /// The shared meshes are one unit across and one high (a radius of 0.5 gives a diameter of 1),
    /// so a part's scale reads directly as its size. Lazy puts off building each mesh until
    /// something first asks for it.
    /// </summary>
    static readonly Lazy<Mesh> box = new(() => MeshBuilder.Box(1, 1, 1));
    static readonly Lazy<Mesh> cylinder = new(() => MeshBuilder.Cylinder(0.5f, 1f, 16));
    static readonly Lazy<Mesh> cone = new(() => MeshBuilder.Cone(0.5f, 1f, 16));
    static readonly Lazy<Mesh> sphere = new(() => MeshBuilder.Sphere(0.5f, 12, 8));

    public static Mesh Box => box.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Cone => cone.Value;
    public static Mesh Sphere => sphere.Value;

    /// <summary>
    /// This dictionary is also the lock object in Paint, so it must not be touched outside that
    /// lock.
    /// </summary>
    static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>
    /// Looks the colour up and creates a material only on a miss, so parts of equal colour share
    /// one. Lookup and insert sit under the same lock, otherwise two threads could each add a
    /// material for one colour.
    /// </summary>
    public static Material Paint(Color c)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(c, out var m)) Materials[c] = m = new Material(c, $"menu {c}");
            return m;
        }
    }

    /// <summary>
    /// Position, scale and angles (in degrees) are local to the parent; with no parent the part
    /// stands on its own in the scene. Leaving out the angles keeps the transform's initial
    /// rotation.
    /// </summary>
    public static SceneObject Part(string name, SceneObject? parent, Mesh mesh, Color color, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = Paint(color);
        return o;
    }

    /// <summary>A camera with the sun and the sky; <paramref name="position"/> looks at <paramref name="target"/>.</summary>
    public static Camera CameraAndSun(Vector3 position, Vector3 target, Color sky)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = position;
        camera.Transform.LookAt(target);
        var c = camera.AddComponent<Camera>();
        c.ClearColor = sky;
        c.FieldOfView = 50f;
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Color = new Color(1f, 0.97f, 0.9f);
        // Ambient is static, so this replaces the ambient colour for every light, not just this
        // sun, and the last call wins.
        Light.Ambient = new Color(0.5f, 0.5f, 0.6f);
        return c;
    }

    public static void Lawn()
    {
        var ground = new SceneObject("Lawn");
        ground.AddComponent<MeshFilter>().Mesh = MeshBuilder.Plane(400, 400);
        ground.AddComponent<MeshRenderer>().Material = Paint(Color.FromHex("#6CC24A"));
        // The slab is 0.02 thick and centred at 0.01, so its top lies at 0.02, just clear of the
        // lawn; level surfaces would flicker. Along Z it runs from -20 to 40.
        Part("Path", null, Box, Color.FromHex("#F2D7A0"), new Vector3(0, 0.01f, 10), new Vector3(8, 0.02f, 60));
    }

    /// <summary>
    /// A few visitors strolling both ways along the path, as the park's do: the same figures and walker on a short
    /// walking path of two lanes that loop. There is no ground to snap to here; they keep to the lawn's height.
    /// </summary>
    public static WalkPath Strollers(Vector3 from, Vector3 to, int count)
    {
        var root = new SceneObject("Strollers");
        var holder = new SceneObject("StrollerTemplates", root);
        // The holder is switched off before the figures are made under it, so the templates
        // themselves never show or run in the scene.
        holder.SetActive(false);
        var controller = ParkPedestrians.WalkerController("Stroller");
        FigureLook[] looks =
        [
            new(Color.FromHex("#E53935"), Color.FromHex("#37474F"), FigureLook.SkinLight, Color.FromHex("#3E2723"), Color.White, 1.75f),
            new(Color.FromHex("#FDD835"), Color.FromHex("#1A237E"), FigureLook.SkinDark, Color.FromHex("#212121"), Color.White, 1.66f, Skirt: true, LongHair: true),
            new(Color.FromHex("#00ACC1"), Color.FromHex("#5D4037"), FigureLook.SkinMid, Color.FromHex("#8D6E63"), Color.FromHex("#3E2723"), 1.25f, Cap: Color.FromHex("#FB8C00")),
            new(Color.FromHex("#8E24AA"), Color.FromHex("#455A64"), FigureLook.SkinLight, Color.FromHex("#FFCC80"), Color.FromHex("#3E2723"), 1.7f, Skirt: true),
        ];
        var path = root.AddComponent<WalkPath>();
        foreach (var look in looks)
        {
            var t = Figures.Create("Stroller", look, holder);
            t.AddComponent<Animator>().Controller = controller;
            t.AddComponent<Funfair.Game.MovePath>();
            path.Pedestrians.Add(t);
        }
        path.SetParallelLanes([from, to], 2, 2.4f);
        path.Count = count;
        path.Direction = WalkDirection.BothWays;
        path.AtLaneEnd = LaneEnd.Loop;
        path.Speed = 1.1f;
        return path;
    }

    /// <summary>The big wheel, facing −Z, hub at <paramref name="hub"/>; its rotor turns once every <paramref name="turnSeconds"/>.</summary>
    public static SceneObject Wheel(Vector3 hub, float radius, float turnSeconds)
    {
        var root = new SceneObject("BigWheel");
        root.Transform.Position = hub;
        var white = Color.FromHex("#F8F9FA");
        var steel = Color.FromHex("#5C6B8A");
        // A-frame legs on both sides of the rotor.
        foreach (float z in new[] { -1.1f, 1.1f })
            foreach (float side in new[] { -1f, 1f })
            {
                var angle = side * 18f;
                // The leg leans 18 degrees, so it is lengthened by 1/cos to still span the full
                // hub height. With the hub at 10, h is about 10.51; the centre lies 1.6 out and 5
                // down, which puts the foot about 3.2 out at height 0 and the top almost on the
                // axle.
                float h = hub.Y / MathF.Cos(angle * Maths.Deg2Rad);
                Part("Leg", root, Box, steel, new Vector3(side * hub.Y * 0.16f, -hub.Y * 0.5f, z), new Vector3(0.35f, h, 0.35f), new Vector3(0, 0, angle));
            }
        // Turned 90 degrees about X, the upright cylinder lies along Z. Its length of 2.6 reaches
        // 1.3 each way, past the legs at 1.1.
        Part("Axle", root, Cylinder, steel, Vector3.Zero, new Vector3(0.7f, 2.6f, 0.7f), new Vector3(90, 0, 0));

        // Only what hangs under the rotor turns; the legs and axle belong to the root and stay
        // still.
        var rotor = new SceneObject("Rotor", root);
        Color[] cabins = [MenuArt.Candy, MenuArt.Sun, MenuArt.Mint, MenuArt.Tangerine, Color.FromHex("#9B5DE5"), Color.FromHex("#00BBF9"), Color.FromHex("#F15BB5"), Color.FromHex("#FEE440")];
        const int segments = 24;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            // The straight length between neighbouring rim points, plus 0.05 so the boxes overlap
            // at the joints. A radius of 10 gives about 2.61 + 0.05 = 2.66. The extra 90 degrees
            // below turns each box along the rim instead of outwards.
            float chord = 2 * radius * MathF.Sin(MathF.PI / segments) + 0.05f;
            var p = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius;
            Part("Rim", rotor, Box, white, p, new Vector3(chord, 0.3f, 0.3f), new Vector3(0, 0, a * Maths.Rad2Deg + 90));
        }
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var p = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius * 0.5f;
            // Centred at half the radius and one radius long, a spoke reaches from hub to rim. The
            // box is long in Y, so 90 degrees is taken off: at a = 0 it points along +X.
            Part("Spoke", rotor, Box, white, p, new Vector3(0.12f, radius, 0.12f), new Vector3(0, 0, a * Maths.Rad2Deg - 90));
        }
        for (int i = 0; i < 8; i++)
        {
            // The offset of 22.5 degrees keeps the cabins off the spokes, which stand at multiples
            // of 30. The loop count must match the eight colours in the cabins array.
            float a = i * MathF.Tau / 8 + MathF.PI / 8;
            var p = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius;
            Part("Cabin", rotor, Box, cabins[i], p + new Vector3(0, -0.7f, 0), new Vector3(1.1f, 1.1f, 1.1f));
        }
        Part("Hub", rotor, Cylinder, MenuArt.Sun, Vector3.Zero, new Vector3(1.2f, 0.6f, 1.2f), new Vector3(90, 0, 0));

        var clip = new AnimationClip("wheel turn", ClipWrap.Loop) { KeyInterpolation = CurveInterpolation.Linear };
        // Linear keys at 0, 180 and 360 degrees give a steady speed, and the last pose equals the
        // first, so the loop joins without a jump. With turnSeconds at 40, the halfway key falls
        // at 20 s and the wheel turns 9 degrees a second.
        clip.KeyEuler("", 0f, Vector3.Zero).KeyEuler("", turnSeconds / 2, new Vector3(0, 0, 180)).KeyEuler("", turnSeconds, new Vector3(0, 0, 360));
        rotor.AddComponent<ClipPlayer>().Clip = clip;
        return root;
    }

    /// <summary>A round striped tent.</summary>
    public static SceneObject Tent(Vector3 position, float radius, Color a, Color b)
    {
        var root = new SceneObject("Tent");
        root.Transform.Position = position;
        for (int i = 0; i < 8; i++)
        {
            float ang = i * 45f;
            var dir = new Vector3(MathF.Sin(ang * Maths.Deg2Rad), 0, MathF.Cos(ang * Maths.Deg2Rad));
            // Eight flat walls form an octagon. At 0.92 of the radius each side needs about 0.76
            // of it in width, so 0.78 closes the corners with a slight overlap. The even count
            // lets the two colours alternate all the way round.
            Part("Wall", root, Box, i % 2 == 0 ? a : b, dir * radius * 0.92f + new Vector3(0, 1.2f, 0), new Vector3(radius * 0.78f, 2.4f, 0.2f), new Vector3(0, ang, 0));
        }
        // The cone is as tall as the tent's radius and starts at the wall tops, 2.4 up. Its base
        // reaches 1.15 radii, so the eaves hang over the walls.
        Part("Roof", root, Cone, a, new Vector3(0, 2.4f + radius * 0.5f, 0), new Vector3(radius * 2.3f, radius, radius * 2.3f));
        // The flag flies from a pole standing on the roof's tip, not in the air above it.
        Part("Pole", root, Cylinder, Color.FromHex("#5D5A6E"), new Vector3(0, 2.9f + radius, 0), new Vector3(0.06f, 1.1f, 0.06f));
        // The flag spans 0.03 to 0.73 in X, so it begins right at the surface of the pole, whose
        // radius is 0.03, and its top edge stays 0.03 below the pole's end.
        Part("Flag", root, Box, b, new Vector3(0.38f, 3.22f + radius, 0), new Vector3(0.7f, 0.4f, 0.05f));
        return root;
    }

    /// <summary>Confetti fountains in the four party colours, under one object.</summary>
    public static SceneObject Confetti(string name, Vector3 left, Vector3 right)
    {
        var root = new SceneObject(name);
        Color[] colors = [MenuArt.Candy, MenuArt.Sun, MenuArt.Mint, Color.FromHex("#00BBF9")];
        for (int i = 0; i < colors.Length; i++)
        {
            var o = new SceneObject($"Fountain{i}", root);
            // Even fountains go left and odd ones right, two colours to a side. The opposite 12
            // degree tilts lean the two sides towards each other when left has the smaller X.
            o.Transform.Position = i % 2 == 0 ? left : right;
            o.Transform.LocalEulerAngles = new Vector3(0, 0, i % 2 == 0 ? -12 : 12);
            var p = o.AddComponent<ParticleEffect>();
            p.Rate = 22f;
            p.Lifetime = 2.6f;
            p.StartSpeed = 11f;
            p.SpreadAngle = 16f;
            p.StartSize = 0.55f;
            p.EndSize = 0.3f;
            p.StartColor = colors[i];
            p.EndColor = colors[i].WithAlpha(0f);
            p.Gravity = new Vector3(0, -7f, 0);
            p.Damping = 0.8f;
            // At 22 a second living 2.6 s, about 57 particles are alive at once, so the cap leaves
            // headroom; raising the rate or lifetime can reach it.
            p.MaxParticles = 80;
        }
        return root;
    }
}
