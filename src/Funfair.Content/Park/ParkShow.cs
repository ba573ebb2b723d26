using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Small shows of the park that something sets off. At the free-fall tower the gondola itself does: the first time it
/// reaches the top, the warning beacon on the gate post starts turning and the ride's operator, who watched it go up,
/// turns round to the visitors; each time it comes down to the bottom, the display board by the gate counts down
/// "3", "2", "1", "DROP!" as it climbs again (a flip-book of frames over the board's own screen, drawn on top of it).
/// In the lake, fish glide under the water's ripples.
/// </summary>
public static class ParkShow
{
    /// <summary>Seconds each frame of the countdown shows, and how long "DROP!" stays.</summary>
    public const float CountStep = 0.9f, DropShown = 1.7f;

    static readonly Material BoardMaterial = new(Color.White, "ShowBoard");
    static readonly Material BeamMaterial = new(new Color(1f, 0.72f, 0.1f, 0.45f), "BeaconBeam") { Unlit = true, Transparent = true, DoubleSided = true };
    static readonly Material FishMaterial = new(new Color(0.04f, 0.12f, 0.2f, 0.65f), "LakeFish") { Transparent = true };

    public static void Build(SceneObject root)
    {
        var show = new SceneObject("Show", root);
        var tower = ParkLayout.PlotNamed("FreeFall").Position;
        GateBeacon(show, tower);
        Countdown(show, tower);
        LakeFish(show);
    }

    // The gondola's sensor (a box 0.6 m high, 1 m above the gondola on a pad 0.16 m high) rises and falls between these.
    const float SensorTop = 0.16f + FreeFallModel.DeckHeight + FreeFallModel.Highest + 1f;
    const float SensorBottom = 0.16f + FreeFallModel.DeckHeight + FreeFallModel.Lowest + 1f;

    static SceneObject Drawn(string name, SceneObject parent, Vector3 at, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>A trigger box round the mast at the height the gondola's sensor passes.</summary>
    static SceneObject MastVolume(string name, SceneObject parent, Vector3 tower, float height, float thickness)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = new Vector3(tower.X, height, tower.Z);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(4.5f, thickness, 4.5f);
        box.IsTrigger = true;
        return o;
    }

    /// <summary>The gate's warning beacon and the operator beside it, set off by the gondola's first climb to the top.</summary>
    static void GateBeacon(SceneObject show, Vector3 tower)
    {
        const float h = 3.4f;
        var post = tower + new Vector3(4.0f, 0, -7.4f);
        var pk = new MeshKit("BeaconPost");
        pk.Cylinder(Vector3.Zero, 0.07f, h, RideKit.Steel, 6);
        pk.Cylinder(new Vector3(0, h, 0), 0.16f, 0.1f, RideKit.DarkSteel, 8);
        pk.Cylinder(new Vector3(0, h + 0.1f, 0), 0.13f, 0.26f, Color.FromHex("#FFB300"), 8, 0.1f);
        var beacon = Drawn("GateBeacon", show, post, pk.BuildOne(), BoardMaterial);

        // What turns: two fans of light swept round by the lamp inside the dome.
        var rotor = new SceneObject("Rotor", beacon);
        rotor.Transform.LocalPosition = new Vector3(0, h + 0.23f, 0);
        var bk = new MeshKit("BeaconBeams");
        foreach (float side in new[] { 1f, -1f })
        {
            var a = new Vector3(0, 0, 0.12f * side);
            bk.Triangle(a, new Vector3(-0.45f, 0.12f, 1.9f * side), new Vector3(0.45f, -0.12f, 1.9f * side), Color.White, Vector3.UnitY);
        }
        rotor.AddComponent<MeshFilter>().Mesh = bk.BuildOne();
        rotor.AddComponent<MeshRenderer>().SharedMaterial = BeamMaterial;
        var spin = new AnimationClip("BeaconSpin", ClipWrap.Loop) { KeyInterpolation = CurveInterpolation.Linear };
        spin.KeyEuler("", 0f, Vector3.Zero).KeyEuler("", 0.8f, new Vector3(0, 360, 0));
        var turning = new AnimatorController("GateBeacon");
        turning.AddState("Spin", spin);
        rotor.AddComponent<Animator>().Controller = turning;

        // The operator stands by the gate watching the gondola (facing the mast) until it first reaches the top.
        var op = Figures.Create("FreeFallOperator", FigureLook.Attendant, show);
        op.Transform.SetPositionAndRotation(tower + new Vector3(-1.9f, 0, -8.2f), Maths.FromEuler(0, 0, 0));
        var idle = new AnimatorController("Operator");
        idle.AddState("idle", FigureAnimation.IdleClip);
        op.AddComponent<Animator>().Controller = idle;

        var top = MastVolume("FreeFallTopVolume", show, tower, SensorTop - 0.55f, 1f);
        var light = top.AddComponent<PointLight21>();
        light.toActivate = rotor;
        light.character = op;
    }

    /// <summary>
    /// The display board by the gate: a dark screen with "FREE FALL" on it, and a countdown that the gondola starts
    /// each time it comes down to the bottom. The frames lie on the screen itself; their sorting order keeps them
    /// drawn over it from every side, where the distance to the eye cannot tell two sprites in one plane apart.
    /// </summary>
    static void Countdown(SceneObject show, Vector3 tower)
    {
        // East of the plot's sign: the ticket booth and its action point are to the west.
        var at = tower + new Vector3(6.2f, 0, -9.2f);
        var k = new MeshKit("CountdownBoard");
        k.Box(new Vector3(-1.35f, 1.5f, 0.06f), new Vector3(0.12f, 3f, 0.12f), RideKit.DarkSteel);
        k.Box(new Vector3(1.35f, 1.5f, 0.06f), new Vector3(0.12f, 3f, 0.12f), RideKit.DarkSteel);
        k.Box(new Vector3(0, 2.4f, 0.08f), new Vector3(2.7f, 1.5f, 0.1f), Color.FromHex("#263238"));
        k.Box(new Vector3(0, 3.2f, 0.08f), new Vector3(2.8f, 0.1f, 0.2f), Color.FromHex("#D32F2F"));
        var board = Drawn("CountdownBoard", show, at, k.BuildOne(), BoardMaterial);

        var player = board.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        var screen = Frame(board, "Screen", ScreenTexture());
        screen.Transform.LocalScale = new Vector3(3.9f, 3.9f, 1f);
        screen.Transform.LocalPosition = new Vector3(0, 2.4f, -0.005f);
        var amber = Color.FromHex("#FFB300");
        string[] names = ["Idle", "Three", "Two", "One", "Drop"];
        Texture[] pictures =
        [
            Lamps("FREE", "FALL", amber), Lamps("3", null, Color.FromHex("#FF5722"), 4), Lamps("2", null, Color.FromHex("#FF9800"), 4),
            Lamps("1", null, Color.FromHex("#FFC107"), 4), Lamps("DROP!", null, Color.FromHex("#76FF03")),
        ];
        for (int i = 0; i < names.Length; i++)
        {
            var f = Frame(screen, names[i], pictures[i]);
            f.AddComponent<MeshSortingOrder>();
            f.SetActive(i == 0);
        }

        var clip = new AnimationClip("Countdown");
        float drop = 3 * CountStep, end = drop + DropShown;
        clip.KeyActive("Screen/Idle", 0, false).KeyActive("Screen/Idle", end, true);
        clip.KeyActive("Screen/Three", 0, true).KeyActive("Screen/Three", CountStep, false);
        clip.KeyActive("Screen/Two", 0, false).KeyActive("Screen/Two", CountStep, true).KeyActive("Screen/Two", 2 * CountStep, false);
        clip.KeyActive("Screen/One", 0, false).KeyActive("Screen/One", 2 * CountStep, true).KeyActive("Screen/One", drop, false);
        clip.KeyActive("Screen/Drop", 0, false).KeyActive("Screen/Drop", drop, true).KeyActive("Screen/Drop", end, false);
        player.AddClip(clip);

        // Low on the mast: the gondola's sensor comes into it just before the bottom of each fall.
        var bottom = MastVolume("FreeFallBottomVolume", show, tower, SensorBottom + 0.5f, 0.6f);
        bottom.AddComponent<AnimationPlayer>().obj = board;
    }

    static SceneObject Frame(SceneObject parent, string name, Texture picture)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<SpriteRenderer>().Sprite = new Sprite(picture);
        return o;
    }

    const int ScreenW = 64, ScreenH = 32;

    static Texture ScreenTexture()
    {
        var t = new Texture(ScreenW, ScreenH, "CountdownScreen") { Point = true, Repeat = false };
        var dark = Color.FromHex("#101318");
        var unlit = Color.FromHex("#2A2F38");
        for (int y = 0; y < ScreenH; y++)
            for (int x = 0; x < ScreenW; x++)
                t[x, y] = x % 2 == 0 && y % 2 == 0 ? unlit : dark;
        t.Apply();
        return t;
    }

    /// <summary>A frame of lit lamps on a clear ground: one line or two, in cells of <paramref name="cell"/> pixels.</summary>
    static Texture Lamps(string line, string? second, Color colour, int cell = 2)
    {
        var t = new Texture(ScreenW, ScreenH, "Countdown " + line) { Point = true, Repeat = false };
        Array.Fill(t.Pixels, new Color(0, 0, 0, 0));
        if (second == null) BlockFont.Paint(t, line, ScreenW / 2, ScreenH / 2, cell, colour);
        else
        {
            BlockFont.Paint(t, line, ScreenW / 2, ScreenH / 4 + 1, cell, colour);
            BlockFont.Paint(t, second, ScreenW / 2, ScreenH * 3 / 4, cell, colour);
        }
        return t;
    }

    /// <summary>
    /// Dark shapes of fish gliding round the lake, just under its surface: drawn right after the opaque ground (before
    /// the water's ripples, which are blended over them), whatever the distances say.
    /// </summary>
    static void LakeFish(SceneObject show)
    {
        var school = new SceneObject("LakeFish", show);
        var k = new MeshKit("Fish") { Placement = Matrix4x4.CreateScale(1.8f) };
        var up = Vector3.UnitY;
        k.Triangle(new Vector3(0, 0, 0.5f), new Vector3(0.17f, 0, 0), new Vector3(-0.17f, 0, 0), Color.White, up);
        k.Triangle(new Vector3(0.17f, 0, 0), new Vector3(0, 0, -0.32f), new Vector3(-0.17f, 0, 0), Color.White, up);
        k.Triangle(new Vector3(0, 0, -0.26f), new Vector3(0.16f, 0, -0.55f), new Vector3(-0.16f, 0, -0.55f), Color.White, up);
        var fish = k.BuildOne();
        (Vector2 centre, float radius, float speed)[] rounds =
        [
            (new(-8, 74), 3f, 0.35f), (new(6, 76), 3.5f, -0.3f), (new(-2, 86), 4f, 0.25f),
            (new(10, 88), 3f, -0.4f), (new(-12, 84), 3.5f, 0.3f), (new(3, 92), 2.5f, -0.35f),
        ];
        for (int i = 0; i < rounds.Length; i++)
        {
            var o = Drawn("Fish" + i, school, Vector3.Zero, fish, FishMaterial);
            var swim = o.AddComponent<Swim>();
            (swim.Centre, swim.Radius, swim.Speed) = (new Vector3(rounds[i].centre.X, 0.1f, rounds[i].centre.Y), rounds[i].radius, rounds[i].speed);
            swim.Angle = i * 1.7f;
        }
        school.AddComponent<Obscured>();
    }
}

/// <summary>Glides its object round a circle on the level of <see cref="Centre"/>, facing the way it goes.</summary>
public sealed class Swim : Behaviour
{
    public Vector3 Centre;
    public float Radius = 3f;
    /// <summary>Radians per second; negative goes the other way round.</summary>
    public float Speed = 0.3f;
    public float Angle;

    protected override void OnEnable() => Place();

    protected override void OnUpdate()
    {
        Angle += Speed * GameTime.FrameTime;
        Place();
    }

    void Place()
    {
        var outward = new Vector3(MathF.Sin(Angle), 0, MathF.Cos(Angle));
        var ahead = new Vector3(MathF.Cos(Angle), 0, -MathF.Sin(Angle)) * (Speed < 0 ? -1f : 1f);
        Transform.SetPositionAndRotation(Centre + outward * Radius, Maths.LookRotation(ahead));
    }
}
