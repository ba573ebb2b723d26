/*
 * Builds blocky people from a FigureLook and puts them in simple poses. Create makes a root and
 * hands it to Attach, which adds six child objects: PivotOf says where each one sits, and the mesh
 * builders model it around that pivot in fractions of the look's height. Meshes go through a
 * locked cache keyed by look and part, so figures with equal looks share geometry. The pose
 * methods find the parts again by name and only turn them, so they need a figure that Attach has
 * already filled.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>How a figure looks: clothes, skin and hair, and its height in metres.</summary>
public sealed record FigureLook(
    Color Shirt, Color Trousers, Color Skin, Color Hair, Color Shoes,
    float Height = 1.7f, bool Skirt = false, bool LongHair = false, Color? Cap = null, bool Apron = false, Color? Accent = null)
{
    /// <summary>
    /// Static initialisers run in textual order, so the skin tones must stay above the looks that
    /// use them; moved below, Boy and the others would be built before the tones are set.
    /// </summary>
    public static readonly Color SkinLight = Color.FromHex("#F2C9A0");
    public static readonly Color SkinMid = Color.FromHex("#D9A066");
    public static readonly Color SkinDark = Color.FromHex("#8D5A3B");

    public static readonly FigureLook Boy = new(Color.FromHex("#1E88E5"), Color.FromHex("#37474F"), SkinLight, Color.FromHex("#5D4037"),
        Color.FromHex("#F5F5F5"), 1.45f, Cap: Color.FromHex("#E53935"));
    public static readonly FigureLook Girl = new(Color.FromHex("#EC407A"), Color.FromHex("#7E57C2"), SkinMid, Color.FromHex("#3E2723"),
        Color.FromHex("#FFFFFF"), 1.42f, Skirt: true, LongHair: true);
    public static readonly FigureLook Father = new(Color.FromHex("#43A047"), Color.FromHex("#3E4A61"), SkinLight, Color.FromHex("#4E342E"), Color.FromHex("#3E2723"), 1.82f);
    public static readonly FigureLook Mother = new(Color.FromHex("#FFB300"), Color.FromHex("#5C6BC0"), SkinLight, Color.FromHex("#FFCC80"), Color.FromHex("#6D4C41"), 1.7f, Skirt: true, LongHair: true);
    public static readonly FigureLook Keeper = new(Color.FromHex("#6D8B3A"), Color.FromHex("#5D4037"), SkinDark, Color.FromHex("#212121"), Color.FromHex("#3E2723"), 1.78f, Cap: Color.FromHex("#C0CA33"));
    public static readonly FigureLook Attendant = new(Color.FromHex("#D32F2F"), Color.FromHex("#263238"), SkinMid, Color.FromHex("#212121"), Color.FromHex("#212121"), 1.75f, Cap: Color.FromHex("#FFFFFF"), Accent: Color.FromHex("#FFD54F"));
    public static readonly FigureLook Lifeguard = new(Color.FromHex("#FF7043"), Color.FromHex("#FFEB3B"), SkinMid, Color.FromHex("#FFE082"), Color.FromHex("#FFFFFF"), 1.8f, Cap: Color.FromHex("#FFFFFF"));
    public static readonly FigureLook Pilot = new(Color.FromHex("#ECEFF1"), Color.FromHex("#283593"), SkinLight, Color.FromHex("#9E9E9E"), Color.FromHex("#212121"), 1.8f, Cap: Color.FromHex("#1A237E"), Accent: Color.FromHex("#FFD600"));
    public static readonly FigureLook Mechanic = new(Color.FromHex("#455A64"), Color.FromHex("#455A64"), SkinDark, Color.FromHex("#212121"), Color.FromHex("#212121"), 1.76f, Apron: true, Accent: Color.FromHex("#FF9800"));
    public static readonly FigureLook Vendor = new(Color.FromHex("#FFFFFF"), Color.FromHex("#6D4C41"), SkinLight, Color.FromHex("#8D6E63"), Color.FromHex("#3E2723"), 1.68f, Apron: true, Cap: Color.FromHex("#FFFFFF"), Accent: Color.FromHex("#E53935"));
    public static readonly FigureLook Ranger = new(Color.FromHex("#8D6E63"), Color.FromHex("#4E342E"), SkinMid, Color.FromHex("#BDBDBD"), Color.FromHex("#3E2723"), 1.74f, Cap: Color.FromHex("#795548"));
    public static readonly FigureLook Ghost = new(Color.FromHex("#EDE7F6"), Color.FromHex("#D1C4E9"), Color.FromHex("#F3E5F5"), Color.FromHex("#B39DDB"), Color.FromHex("#B39DDB"), 1.9f, Skirt: true);
}

/// <summary>
/// Low-poly people: a body with head, arms and legs as named children ("Body", "Head", "LeftArm", "RightArm",
/// "LeftLeg", "RightLeg") whose pivots sit at the neck, shoulders and hips, so clips can swing them.
/// The figure's origin is between its feet.
/// </summary>
public static class Figures
{
    /// <summary>
    /// These names are child names, cache keys and the paths keyed by the walk and wave clips, so a
    /// part has to stay a direct child of the figure's root to be found.
    /// </summary>
    public const string Body = "Body", Head = "Head", LeftArm = "LeftArm", RightArm = "RightArm", LeftLeg = "LeftLeg", RightLeg = "RightLeg";

    /// <summary>One material for every figure: the colours are in the vertices.</summary>
    public static Material Material { get; } = new(Color.White, "Figures");

    /// <summary>Where each part's pivot sits, as fractions of the height.</summary>
    public static Vector3 PivotOf(string part, float height) => part switch
    {
        Head => new Vector3(0, 0.82f, 0) * height,
        LeftArm => new Vector3(-0.2f, 0.785f, 0) * height,
        RightArm => new Vector3(0.2f, 0.785f, 0) * height,
        LeftLeg => new Vector3(-0.075f, 0.48f, 0) * height,
        RightLeg => new Vector3(0.075f, 0.48f, 0) * height,
        _ => Vector3.Zero,
    };

    /// <summary>Builds a figure under <paramref name="parent"/> (or as a root), standing at the origin facing +Z.</summary>
    public static SceneObject Create(string name, FigureLook look, SceneObject? parent = null)
    {
        var root = new SceneObject(name, parent);
        Attach(root, look);
        return root;
    }

    /// <summary>Adds the figure's parts to an existing object.</summary>
    public static void Attach(SceneObject root, FigureLook look)
    {
        // Nothing checks for existing parts, so a second call on the same root adds a second set.
        float h = look.Height;
        // The body's pivot is the root's own origin, so its mesh is measured up from the ground;
        // the other meshes are measured from their joint.
        Part(root, Body, Vector3.Zero, BodyMesh(look));
        Part(root, Head, PivotOf(Head, h), HeadMesh(look));
        // The last argument is the side along X, with -1 for the left to match the negative X of
        // that pivot.
        Part(root, LeftArm, PivotOf(LeftArm, h), ArmMesh(look, -1));
        Part(root, RightArm, PivotOf(RightArm, h), ArmMesh(look, 1));
        Part(root, LeftLeg, PivotOf(LeftLeg, h), LegMesh(look));
        Part(root, RightLeg, PivotOf(RightLeg, h), LegMesh(look));
    }

    /// <summary>
    /// Placing the child at the joint lets a plain local rotation swing the limb from there. Mesh
    /// and material are shared objects, so editing them through one figure changes others too.
    /// </summary>
    static void Part(SceneObject root, string name, Vector3 pivot, Mesh mesh)
    {
        var part = new SceneObject(name, root);
        part.Transform.LocalPosition = pivot;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = Material;
    }

    // Meshes are cached per look and part: a crowd of the same look shares them.
    static readonly Dictionary<(FigureLook, string), Mesh> Cache = new();

    /// <summary>
    /// Records compare by value, so two separately made looks with the same colours and height hit
    /// the same entry, while a change of height alone gives new meshes. The part string must differ
    /// wherever the geometry does, or one part would be handed another's mesh.
    /// </summary>
    static Mesh Cached(FigureLook look, string part, Func<Mesh> make)
    {
        // The build runs inside the lock, so two threads asking for the same look cannot both make
        // the mesh. If the build throws, nothing is stored and the next call tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue((look, part), out var m)) Cache[(look, part)] = m = make();
            return m;
        }
    }

    static Mesh BodyMesh(FigureLook l) => Cached(l, Body, () =>
    {
        float h = l.Height;
        var k = new MeshKit("FigureBody");
        // Hips and torso.
        k.Box(new Vector3(0, 0.5f * h, 0), new Vector3(0.27f, 0.08f, 0.16f) * h, l.Trousers);
        // The torso spans 0.52 to 0.78 of the height and the hips 0.46 to 0.54, so the boxes
        // overlap and leave no gap at the waist.
        k.Box(new Vector3(0, 0.65f * h, 0), new Vector3(0.3f, 0.26f, 0.17f) * h, l.Shirt);
        k.Box(new Vector3(0, 0.775f * h, 0), new Vector3(0.36f, 0.05f, 0.18f) * h, MeshKit.Shade(l.Shirt, 0.92f));
        // A skirt takes the trouser colour; LegMesh then shows the legs in skin colour.
        if (l.Skirt)
            k.Cylinder(new Vector3(0, 0.36f * h, 0), 0.2f * h, 0.17f * h, l.Trousers, 8, 0.14f * h);
        // The accent has two uses: with an apron it is the apron's colour (white if unset),
        // otherwise a small chest badge. Mechanic gets an orange apron, Attendant a yellow badge,
        // and Boy, with neither, gets nothing.
        if (l.Apron)
            k.Box(new Vector3(0, 0.55f * h, 0.09f * h), new Vector3(0.24f, 0.36f, 0.01f) * h, l.Accent ?? Color.White);
        else if (l.Accent is Color a)
            k.Box(new Vector3(0, 0.7f * h, 0.087f * h), new Vector3(0.06f, 0.06f, 0.01f) * h, a);
        // Neck.
        k.Cylinder(new Vector3(0, 0.79f * h, 0), 0.035f * h, 0.04f * h, l.Skin, 6);
        return k.BuildOne();
    });

    static Mesh HeadMesh(FigureLook l) => Cached(l, Head, () =>
    {
        float h = l.Height;
        var k = new MeshKit("FigureHead");
        // The head's centre lies 0.09 of the height above the neck pivot. With its half height of
        // 0.08 the skull ends at 0.82 + 0.17 = 0.99, and the hair on top brings the figure to
        // about its full height.
        var c = new Vector3(0, 0.09f * h, 0);
        k.Box(c, new Vector3(0.15f, 0.16f, 0.15f) * h, l.Skin);
        // Eyes and mouth on the front (+Z).
        foreach (float x in new[] { -0.035f, 0.035f })
            k.Box(c + new Vector3(x, 0.015f, 0.076f) * h, new Vector3(0.022f, 0.026f, 0.004f) * h, Color.FromHex("#263238"));
        // The face is at 0.075 and the features reach 0.078, so eyes and mouth stand just proud of
        // the skin instead of lying in the same plane.
        k.Box(c + new Vector3(0, -0.04f, 0.076f) * h, new Vector3(0.05f, 0.012f, 0.004f) * h, Color.FromHex("#C62828"));
        // Hair: a cap of hair on top and at the back, longer for long hair.
        k.Box(c + new Vector3(0, 0.085f, -0.01f) * h, new Vector3(0.165f, 0.03f, 0.17f) * h, l.Hair);
        k.Box(c + new Vector3(0, 0.02f, -0.08f) * h, new Vector3(0.165f, l.LongHair ? 0.26f : 0.13f, 0.02f) * h, l.Hair);
        if (l.LongHair)
            foreach (float x in new[] { -0.08f, 0.08f })
                k.Box(c + new Vector3(x, -0.02f, -0.02f) * h, new Vector3(0.015f, 0.2f, 0.11f) * h, l.Hair);
        if (l.Cap is Color cap)
        {
            k.Box(c + new Vector3(0, 0.105f, 0) * h, new Vector3(0.17f, 0.04f, 0.17f) * h, cap);
            k.Box(c + new Vector3(0, 0.09f, 0.11f) * h, new Vector3(0.15f, 0.012f, 0.08f) * h, MeshKit.Shade(cap, 0.85f));
        }
        return k.BuildOne();
    });

    /// <summary>
    /// The two arms are cached apart because the side shifts the boxes slightly outwards, 0.0085 m
    /// for a 1.7 m figure. They hang down from the shoulder at negative Y, the sleeve starting just
    /// above the pivot.
    /// </summary>
    static Mesh ArmMesh(FigureLook l, int side) => Cached(l, side < 0 ? LeftArm : RightArm, () =>
    {
        float h = l.Height;
        var k = new MeshKit("FigureArm");
        float x = side * 0.005f * h;
        k.Box(new Vector3(x, -0.07f * h, 0), new Vector3(0.075f, 0.15f, 0.08f) * h, l.Shirt);
        k.Box(new Vector3(x, -0.22f * h, 0), new Vector3(0.06f, 0.16f, 0.065f) * h, l.Skin);
        k.Box(new Vector3(x, -0.32f * h, 0), new Vector3(0.065f, 0.05f, 0.07f) * h, MeshKit.Shade(l.Skin, 0.95f));
        return k.BuildOne();
    });

    /// <summary>
    /// Both legs use the one mesh stored under LeftLeg, which works because it is symmetric in X; a
    /// left or right detail would need its own key, as the arms have.
    /// </summary>
    static Mesh LegMesh(FigureLook l) => Cached(l, LeftLeg, () =>
    {
        float h = l.Height;
        var k = new MeshKit("FigureLeg");
        var legColour = l.Skirt ? l.Skin : l.Trousers;
        k.Box(new Vector3(0, -0.21f * h, 0), new Vector3(0.1f, 0.42f, 0.11f) * h, legColour);
        // The sole ends at -0.455 - 0.025 = -0.48 of the height, which cancels the hip pivot's
        // 0.48 and puts the feet at the root's origin. Change one and the other must follow.
        k.Box(new Vector3(0, -0.455f * h, 0.025f * h), new Vector3(0.105f, 0.05f, 0.16f) * h, l.Shoes);
        return k.BuildOne();
    });

    // ---- poses ----

    /// <summary>Sits the figure down: thighs level in front of the hips, hands on the knees.</summary>
    public static void PoseSeated(SceneObject figure)
    {
        void Turn(string part, Vector3 euler)
        {
            // A missing part is skipped, so this also works on an object with only some of the
            // limbs.
            var t = figure.Transform.Find(part);
            if (t != null) t.LocalEulerAngles = euler;
        }
        // A negative X angle swings a hanging limb towards +Z, the figure's front. The root does
        // not move, so the caller has to lower it to the seat; HipHeight gives the distance, 0.816
        // m for a 1.7 m figure.
        Turn(LeftLeg, new Vector3(-90, 0, 0));
        Turn(RightLeg, new Vector3(-90, 0, 0));
        Turn(LeftArm, new Vector3(-35, 0, 0));
        Turn(RightArm, new Vector3(-35, 0, 0));
    }

    /// <summary>Height of the hips above the feet, for a figure of <paramref name="height"/>: where it sits.</summary>
    public static float HipHeight(float height) => PivotOf(LeftLeg, height).Y;

    /// <summary>Lays the limbs out limp, as a body thrown to the ground (the rag-doll's resting pose).</summary>
    public static void PoseLimp(SceneObject figure)
    {
        void Turn(string part, Vector3 euler)
        {
            var t = figure.Transform.Find(part);
            if (t != null) t.LocalEulerAngles = euler;
        }
        // Negative Z carries the left arm out to its side and positive Z the right one. Only the
        // parts turn here, so laying the whole figure down is up to whoever moves the root.
        Turn(LeftArm, new Vector3(0, 0, -70));
        Turn(RightArm, new Vector3(0, 0, 80));
        Turn(LeftLeg, new Vector3(0, 0, -18));
        Turn(RightLeg, new Vector3(10, 0, 14));
        Turn(Head, new Vector3(0, 25, 0));
    }
}
