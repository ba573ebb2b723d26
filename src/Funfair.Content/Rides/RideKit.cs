using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Building blocks of the ride models: the ride's root on its plot, empty pivots, moving parts with a mesh,
/// the merged static base, glowing bulbs, and a fence with an entrance that also blocks walking.
/// A ride's root faces its visitors: its local −Z points at the side the plot's sign stands on.
/// </summary>
public static class RideKit
{
    /// <summary>The painted, lit parts of every ride (vertex colours on white).</summary>
    public static Material Material { get; } = new(Color.White, "Rides");
    /// <summary>Bulbs and glowing panels draw unlit, so they read as lights in any sun.</summary>
    public static Material Bulbs { get; } = new(Color.White, "RideBulbs") { Unlit = true };

    public static readonly Color Steel = Color.FromHex("#C9CED6");
    public static readonly Color DarkSteel = Color.FromHex("#4A505C");
    public static readonly Color BulbWarm = Color.FromHex("#FFE68A");
    public static readonly Color BulbWhite = Color.FromHex("#FFFBEA");
    public static readonly Color FenceRail = Color.FromHex("#F4F4F4");
    public static readonly Color FencePost = Color.FromHex("#E5484D");

    // The rides' paint, shared so that a colour is named once; the models pick theirs by name.
    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color Chalk = Color.FromHex("#F7F7F2");
    public static readonly Color Yellow = Color.FromHex("#FFD54F");
    public static readonly Color Lemon = Color.FromHex("#FFD43B");
    public static readonly Color Marigold = Color.FromHex("#FFD166");
    public static readonly Color Cushion = Color.FromHex("#37474F");
    public static readonly Color Black = Color.FromHex("#1B1B1F");
    public static readonly Color Stone = Color.FromHex("#D9D4CC");
    public static readonly Color Slate = Color.FromHex("#8A919C");
    public static readonly Color Concrete = Color.FromHex("#B0BEC5");
    public static readonly Color DarkConcrete = Color.FromHex("#78909C");
    public static readonly Color Red = Color.FromHex("#E53935");
    public static readonly Color Wood = Color.FromHex("#A86B3C");
    public static readonly Color DarkWood = Color.FromHex("#6D4526");
    public static readonly Color Cream = Color.FromHex("#FFF3D6");
    public static readonly Color Gold = Color.FromHex("#E9B949");
    public static readonly Color Blue = Color.FromHex("#2D7DD2");
    public static readonly Color Green = Color.FromHex("#3BB273");
    public static readonly Color Pink = Color.FromHex("#F06292");
    public static readonly Color Rubber = Color.FromHex("#2B2D33");
    public static readonly Color Planks = Color.FromHex("#B9854F");
    public static readonly Color Glass = Color.FromHex("#9AD3F0");
    public static readonly Color LogBrown = Color.FromHex("#8D5A2B");
    public static readonly Color LogLight = Color.FromHex("#C08A4E");
    public static readonly Color Skin = Color.FromHex("#F1C27D");
    public static readonly Color Timber = Color.FromHex("#A47148");

    // The scene is rebuilt on every restart; the meshes are the same every time, so build each once per process.
    static readonly Dictionary<string, Mesh> Meshes = new();

    /// <summary>The mesh <paramref name="build"/> makes, built the first time its <paramref name="key"/> is asked for.</summary>
    public static Mesh Shape(string key, Action<MeshKit> build)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue(key, out var mesh)) return mesh;
            var k = new MeshKit(key);
            build(k);
            mesh = k.BuildOne();
            Meshes[key] = mesh;
            return mesh;
        }
    }

    /// <summary>A ride's root, standing on the centre of its plot and facing the plot's visitors.</summary>
    public static SceneObject Root(string name, Plot plot, SceneObject parent)
    {
        var root = new SceneObject(name, parent);
        root.Transform.SetPositionAndRotation(plot.Position + new Vector3(0, 0.16f, 0), Maths.FromEuler(0, plot.FacingYaw, 0));
        return root;
    }

    /// <summary>An empty pivot: what a ride turns, with the parts below it.</summary>
    public static SceneObject Pivot(string name, SceneObject parent, Vector3 localPosition, Vector3 localEuler = default)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.SetLocalPositionAndRotation(localPosition, Maths.FromEuler(localEuler));
        return obj;
    }

    /// <summary>A pivot that draws <paramref name="mesh"/> about its own origin.</summary>
    public static SceneObject Part(string name, SceneObject parent, Vector3 localPosition, Mesh mesh, Vector3 localEuler = default)
    {
        var obj = Pivot(name, parent, localPosition, localEuler);
        Draw(obj, mesh);
        return obj;
    }

    /// <summary>Gives an object a mesh in the ride material, or in <paramref name="material"/>.</summary>
    public static void Draw(SceneObject obj, Mesh mesh, Material? material = null)
    {
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material ?? Material;
    }

    /// <summary>Glowing bulbs that move with <paramref name="part"/>: a child drawn unlit.</summary>
    public static SceneObject Lights(SceneObject part, Mesh bulbs, string name = "lights")
    {
        var obj = new SceneObject(name, part);
        Draw(obj, bulbs, Bulbs);
        return obj;
    }

    /// <summary>The parts of a ride that never move (platform, steps, pay box, fence), merged into one child.</summary>
    public static SceneObject Static(SceneObject root, Mesh mesh, string name = "static")
    {
        var obj = new SceneObject(name, root);
        Draw(obj, mesh);
        return obj;
    }

    /// <summary>A row of <paramref name="count"/> bulbs from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void BulbRow(MeshKit k, Vector3 a, Vector3 b, int count, float radius, Color color)
    {
        for (int i = 0; i < count; i++)
            k.Ball(Vector3.Lerp(a, b, count == 1 ? 0.5f : i / (float)(count - 1)), radius, color);
    }

    /// <summary>A ring of <paramref name="count"/> bulbs round the vertical axis at height <paramref name="y"/>.</summary>
    public static void BulbRing(MeshKit k, float y, float ringRadius, int count, float radius, Color color)
    {
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            k.Ball(new Vector3(MathF.Sin(a) * ringRadius, y, MathF.Cos(a) * ringRadius), radius, color);
        }
    }

    /// <summary>
    /// The parts of a ride that never move, merged into one child mesh, with a low railing round the rectangle of
    /// half-size <paramref name="half"/> centred on <paramref name="fenceAt"/> (ride-local) and an entrance gap of
    /// <paramref name="gate"/> metres in the middle of its front (−Z) side. The mesh, rails included, is built once per
    /// process; the colliders that stop walkers, in a child "fence", belong to this scene's root and are made every time.
    /// </summary>
    public static SceneObject FencedStatic(SceneObject root, string key, Vector2 half, float gate, Action<MeshKit> parts, Vector3 fenceAt = default)
    {
        var obj = Static(root, Shape(key, k =>
        {
            parts(k);
            var before = k.Placement;
            k.Placement = Matrix4x4.CreateTranslation(fenceAt) * before;
            Fence(k, null, half, gate);
            k.Placement = before;
        }));
        Fence(null, Pivot("fence", root, fenceAt), half, gate);
        return obj;
    }

    /// <summary>The fence's rails into <paramref name="k"/> and its colliders under <paramref name="blockers"/>, either or both.</summary>
    static void Fence(MeshKit? k, SceneObject? blockers, Vector2 half, float gate)
    {
        Vector2 a = new(-half.X, -half.Y), b = new(-half.X, half.Y), c = new(half.X, half.Y), d = new(half.X, -half.Y);
        Rail(k, blockers, a, b);
        Rail(k, blockers, b, c);
        Rail(k, blockers, c, d);
        float g = MathF.Min(gate * 0.5f, half.X - 0.5f);
        Rail(k, blockers, d, new Vector2(g, -half.Y));
        Rail(k, blockers, new Vector2(-g, -half.Y), a);
        if (k == null) return;
        // Gate posts with a little arch, so the way in reads from the path.
        foreach (float x in new[] { -g, g }) k.Cylinder(new Vector3(x, 0, -half.Y), 0.12f, 2.6f, FencePost, 6);
        k.Box(new Vector3(0, 2.6f, -half.Y), new Vector3(2 * g + 0.3f, 0.3f, 0.2f), FencePost);
    }

    static void Rail(MeshKit? k, SceneObject? blockers, Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        if (len < 0.05f) return;
        if (blockers != null)
        {
            var mid = (a + b) * 0.5f;
            var box = new SceneObject("rail", blockers);
            box.Transform.LocalPosition = new Vector3(mid.X, 0.6f, mid.Y);
            bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Y - a.Y);
            box.AddComponent<BoxCollider>().Size = alongX ? new Vector3(len, 1.2f, 0.2f) : new Vector3(0.2f, 1.2f, len);
        }
        if (k == null) return;
        k.Wall(a, b, 0.45f, 0.55f, 0.08f, FenceRail);
        k.Wall(a, b, 0.95f, 1.05f, 0.08f, FenceRail);
        int posts = Math.Max(1, (int)MathF.Ceiling(len / 2f));
        for (int i = 0; i <= posts; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)posts);
            k.Cylinder(new Vector3(p.X, 0, p.Y), 0.06f, 1.15f, FencePost, 5);
        }
    }

    /// <summary>A solid that stops walkers (a ride's central base), in the ride's local frame.</summary>
    public static void Solid(SceneObject root, Vector3 center, Vector3 size, string name = "solid")
    {
        var obj = new SceneObject(name, root);
        obj.Transform.LocalPosition = center;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A solid beam from <paramref name="a"/> to <paramref name="b"/> (a ride's leg or strut), in the ride's local frame.</summary>
    public static void Strut(SceneObject root, Vector3 a, Vector3 b, float thickness, string name = "strut")
    {
        var obj = new SceneObject(name, root);
        var along = b - a;
        obj.Transform.LocalPosition = (a + b) * 0.5f;
        // Turn the box's Y onto the beam.
        var axis = Vector3.Normalize(along);
        var turn = Vector3.Cross(Vector3.UnitY, axis);
        float angle = MathF.Acos(Math.Clamp(axis.Y, -1f, 1f));
        obj.Transform.LocalRotation = turn.LengthSquared() > 1e-8f ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(turn), angle) : Quaternion.Identity;
        obj.AddComponent<BoxCollider>().Size = new Vector3(thickness, along.Length(), thickness);
    }

    /// <summary>A small pay box with a striped roof, standing on <paramref name="at"/> (its base centre), its window towards the visitors (−Z).</summary>
    public static void PayBox(MeshKit k, Vector3 at, Color color)
    {
        k.Block(at.X, at.Z, new Vector3(1.4f, 2.2f, 1.2f), Color.White, baseY: at.Y);
        k.Box(at + new Vector3(0, 1.35f, -0.61f), new Vector3(1.0f, 0.6f, 0.04f), Color.FromHex("#9ED8F0"));
        k.Box(at + new Vector3(0, 0.95f, -0.7f), new Vector3(1.1f, 0.08f, 0.25f), Steel);
        k.Box(at + new Vector3(0, 2.3f, 0), new Vector3(1.7f, 0.2f, 1.5f), color);
        k.Box(at + new Vector3(0, 2.45f, 0), new Vector3(1.2f, 0.12f, 1.1f), BulbWarm);
    }

    // ---- shared shapes ----

    /// <summary>Level direction for a yaw in degrees (0 = +Z, 90 = +X).</summary>
    public static Vector3 Dir(float degrees)
    {
        float a = degrees * Maths.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>A turning floor disc with painted spokes, so its motion reads from afar.</summary>
    public static void Turntable(MeshKit k, float radius, float thickness, Color main, Color stripe)
    {
        k.Cylinder(Vector3.Zero, radius, thickness, main, 16);
        for (int i = 0; i < 8; i++)
        {
            var d = Dir(22.5f + 45 * i);
            k.Box(d * radius * 0.55f + new Vector3(0, thickness + 0.005f, 0), new Vector3(0.35f, 0.02f, radius * 0.8f), stripe, 22.5f + 45 * i);
        }
    }

    /// <summary>Steps from the fence's gate (at <paramref name="gateZ"/>) up to a deck whose front edge is at <paramref name="deckZ"/>.</summary>
    public static void DeckSteps(MeshKit k, float deckZ, float gateZ, float deckTop, float width, Color trim, Color deck)
    {
        float from = gateZ + 0.3f, to = deckZ + 0.2f;
        if (to <= from) to = from + 0.6f;
        float depth = to - from;
        k.Box(new Vector3(0, deckTop * 0.25f, from + depth * 0.5f), new Vector3(width, deckTop * 0.5f, depth), deck);
        k.Box(new Vector3(0, deckTop * 0.5f + deckTop * 0.25f, from + depth * 0.75f), new Vector3(width, deckTop * 0.5f, depth * 0.5f), deck);
        foreach (float x in new[] { -width * 0.5f, width * 0.5f })
            k.Box(new Vector3(x, deckTop + 0.45f, from + depth * 0.5f), new Vector3(0.08f, 0.08f, depth), trim);
    }

    /// <summary>Steps from the ground up to a deck of <paramref name="height"/>, climbing towards the deck from <paramref name="foot"/>.</summary>
    public static void BlockSteps(MeshKit k, Vector3 foot, float height, float width, int facing, Color col)
    {
        const int count = 3;
        for (int i = 0; i < count; i++)
        {
            float h = height * (i + 1) / count;
            k.Block(foot.X, foot.Z + facing * (count - 1 - i) * 0.35f, new Vector3(width, h, 0.36f), col);
        }
    }

    /// <summary>A pennant on a pole top at <paramref name="at"/>: the flag turns about world up, ramping up over the first seconds.</summary>
    public static SceneObject Pennant(SceneObject root, string name, Vector3 at, Color colour, string key)
    {
        var flag = Part(name, root, at, Shape($"Pennant.{key}", k =>
        {
            k.Ball(new Vector3(0, 0.1f, 0), 0.1f, Gold);
            k.Cylinder(new Vector3(0, -0.7f, 0), 0.04f, 0.75f, DarkSteel, 6);
            var a = new Vector3(0.04f, -0.05f, 0);
            var b = new Vector3(0.04f, -0.65f, 0);
            var tip = new Vector3(1.1f, -0.35f, 0);
            k.Triangle(a, b, tip, colour, -Vector3.UnitZ);
            k.Triangle(a, b, tip, colour, Vector3.UnitZ);
        }));
        var turn = flag.AddComponent<Rotator>();
        turn.curve = PennantSpin();
        turn.speed = PennantDegreesPerFrame;
        return flag;
    }

    /// <summary>Degrees a pennant turns each frame once up to speed (about 70° a second at 60 frames a second).</summary>
    public const float PennantDegreesPerFrame = 1.2f;

    /// <summary>The pennants' spin: from still up to full speed over the first three seconds, then held there.</summary>
    public static Curve PennantSpin()
    {
        var c = Curve.EaseInOut(0f, 0f, 3f, 1f);
        c.PostWrap = CurveWrap.Clamp;
        return c;
    }
}
