using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The park's visitors: lanes both ways along the two avenues (at an avenue's end they head back to its start and walk
/// it again) and round the plaza's fountain, a spawner at the entrance sending people in, a child running after a
/// drifting balloon and a dog after a bouncing ball. None of them has a solid collider, so nobody blocks the player.
/// The lanes loop rather than hand over to new visitors, and the spawner sends in a fixed number, so a park in full
/// swing creates no objects and allocates nothing per frame.
/// </summary>
public static class ParkPedestrians
{
    /// <summary>Visitors the walking paths create at load, over all lanes.</summary>
    public const int PathVisitors = 200;

    static readonly FigureLook[] Looks = MakeLooks();

    static FigureLook[] MakeLooks()
    {
        string[] shirts = ["#E53935", "#1E88E5", "#FDD835", "#43A047", "#8E24AA", "#FB8C00", "#00ACC1", "#F06292", "#6D4C41", "#ECEFF1", "#3949AB", "#C0CA33"];
        string[] trousers = ["#37474F", "#5D4037", "#1A237E", "#455A64", "#827717", "#4E342E"];
        Color[] skins = [FigureLook.SkinLight, FigureLook.SkinMid, FigureLook.SkinDark];
        string[] hair = ["#3E2723", "#212121", "#FFCC80", "#8D6E63", "#BDBDBD", "#5D4037"];
        var rng = new Random(2024);
        var looks = new FigureLook[12];
        for (int i = 0; i < looks.Length; i++)
        {
            bool child = i % 4 == 3;
            bool skirt = i % 3 == 1;
            looks[i] = new FigureLook(Color.FromHex(shirts[i]), Color.FromHex(trousers[rng.Next(trousers.Length)]), skins[rng.Next(skins.Length)],
                Color.FromHex(hair[rng.Next(hair.Length)]), Color.FromHex(i % 2 == 0 ? "#FFFFFF" : "#3E2723"),
                child ? 1.2f + 0.1f * (float)rng.NextDouble() : 1.62f + 0.22f * (float)rng.NextDouble(),
                Skirt: skirt, LongHair: skirt || i == 5, Cap: i % 5 == 2 ? Color.FromHex(shirts[(i + 4) % shirts.Length]) : null);
        }
        return looks;
    }

    /// <summary>"walk" and "run" states of the walking clips, as the path walkers cross-fade to them.</summary>
    public static AnimatorController WalkerController(string name)
    {
        var c = new AnimatorController(name);
        c.AddState("walk", FigureAnimation.WalkClip);
        c.AddState("run", FigureAnimation.RunClip);
        c.AddState("idle", FigureAnimation.IdleClip);
        return c;
    }

    public static void Build(SceneObject parkRoot)
    {
        var root = new SceneObject("Pedestrians", parkRoot);
        var holder = new SceneObject("PedestrianTemplates", root);
        holder.SetActive(false);
        var controller = WalkerController("Pedestrian");
        var templates = new List<SceneObject>();
        for (int i = 0; i < Looks.Length; i++)
        {
            var t = Figures.Create("Visitor" + i, Looks[i], holder);
            t.AddComponent<Animator>().Controller = controller;
            t.AddComponent<MovePath>();
            t.AddComponent<LampPasser>();
            templates.Add(t);
        }

        // Lanes 1.6 m apart keep between the lamp posts and benches at the avenue's sides and off the fountain.
        float a = ParkLayout.PlazaRadius + 4f, end = ParkLayout.RingRoad - ParkLayout.RingRoadWidth - 2f;
        (string name, Vector3[] line, int lanes, int count, bool loop)[] paths =
        [
            ("AvenueSouth", [new(0, 0, -96), new(0, 0, -60), new(0, 0, -a)], 4, 55, true),
            ("AvenueNorth", [new(0, 0, a), new(0, 0, 44), new(0, 0, 60)], 4, 25, true),
            ("AvenueEast", [new(a, 0, 0), new(60, 0, 0), new(end, 0, 0)], 4, 45, true),
            ("AvenueWest", [new(-end, 0, 0), new(-60, 0, 0), new(-a, 0, 0)], 4, 45, true),
            ("PlazaRing", Circle(10f, 20), 2, 30, true),
        ];
        foreach (var (name, line, lanes, count, loop) in paths)
        {
            var path = new SceneObject(name, root).AddComponent<WalkPath>();
            path.Pedestrians.AddRange(templates);
            path.SetParallelLanes(line, lanes, 1.6f);
            path.Count = count;
            path.Direction = WalkDirection.BothWays;
            path.AtLaneEnd = loop ? LaneEnd.Loop : LaneEnd.Respawn;
            path.Speed = 1.25f;
            path.SideOffset = 0.3f;
        }

        Spawner(root, holder);
        Chasers(root);
    }

    static Vector3[] Circle(float radius, int points)
    {
        var list = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float t = MathF.Tau * i / points;
            list[i] = new Vector3(MathF.Sin(t) * radius, 0, MathF.Cos(t) * radius);
        }
        return list;
    }

    /// <summary>
    /// At the entrance: visitors come in through the gate one every 1 to 3 s while the player is away from it, stroll
    /// in and stay about the entrance plaza, up to <see cref="ArrivalGate.Capacity"/> of them.
    /// </summary>
    static void Spawner(SceneObject root, SceneObject holder)
    {
        var spawner = new SceneObject("EntranceSpawner", root);
        spawner.Transform.SetPositionAndRotation(new Vector3(0, 0, -112), Quaternion.Identity);
        var s = spawner.AddComponent<SPAWNER>();
        var gate = spawner.AddComponent<ArrivalGate>();
        gate.Spawner = s;
        var characters = new SceneObject[6];
        for (int i = 0; i < characters.Length; i++)
        {
            var t = Figures.Create("Arrival" + i, Looks[(i * 5 + 1) % Looks.Length], holder);
            t.AddComponent<Animator>().Controller = WalkerController("Arrival");
            t.AddComponent<LampPasser>();
            var stroll = t.AddComponent<StrollIn>();
            stroll.Gate = gate;
            stroll.Distance = 8f + 4f * i;
            characters[i] = t;
        }
        s.characters = characters;
        s.F_anim = WalkerController("ArrivalF");
        s.M_anim = WalkerController("ArrivalM");
        s.deviation = 6f;
    }

    /// <summary>A child after a balloon on the west lawn, a dog after a ball on the lawn north-west of the plaza.</summary>
    static void Chasers(SceneObject root)
    {
        var balloon = new SceneObject("Balloon", root);
        var bk = new MeshKit("Balloon");
        bk.Ball(new Vector3(0, 2.2f, 0), 0.35f, Color.FromHex("#E53935"), new Vector3(1, 1.2f, 1));
        bk.Box(new Vector3(0, 1.4f, 0), new Vector3(0.02f, 1.3f, 0.02f), Color.FromHex("#ECEFF1"));
        balloon.AddComponent<MeshFilter>().Mesh = bk.BuildOne();
        balloon.AddComponent<MeshRenderer>().SharedMaterial = Figures.Material;
        var drift = balloon.AddComponent<Drift>();
        drift.Centre = new Vector3(-30, 0, -40);
        drift.Extent = new Vector2(10, 14);
        drift.Speed = 0.035f;

        var child = Figures.Create("BalloonChild", Looks[3], root);
        child.Transform.Position = new Vector3(-30, 0, -30);
        child.AddComponent<Animator>().Controller = GameplayScene.BoyController;
        Chase(child, balloon, 2.2f, Lawn(root, "BalloonLawn", new Vector3(-30, 0, -40), new Vector3(28, 10, 36)));

        var ball = new SceneObject("Ball", root);
        var ballKit = new MeshKit("Ball");
        ballKit.Ball(new Vector3(0, 0.18f, 0), 0.18f, Color.FromHex("#FDD835"));
        ball.AddComponent<MeshFilter>().Mesh = ballKit.BuildOne();
        ball.AddComponent<MeshRenderer>().SharedMaterial = Figures.Material;
        var roll = ball.AddComponent<Drift>();
        roll.Centre = new Vector3(-30, 0, 40);
        roll.Extent = new Vector2(9, 12);
        roll.Speed = 0.05f;
        roll.Bounce = 0.6f;

        var dog = Dog(root);
        dog.Transform.Position = new Vector3(-26, 0, 36);
        Chase(dog, ball, 3.2f, Lawn(root, "BallLawn", new Vector3(-30, 0, 40), new Vector3(26, 10, 32)));
    }

    /// <summary>The ground a chaser plans its way over, scanned once: an agent without one scans afresh for every new way.</summary>
    static NavArea Lawn(SceneObject root, string name, Vector3 centre, Vector3 size)
    {
        var area = new SceneObject(name, root).AddComponent<NavArea>();
        area.Center = centre;
        area.Size = size;
        return area;
    }

    static void Chase(SceneObject who, SceneObject target, float speed, NavArea area)
    {
        var agent = who.AddComponent<NavAgent>();
        agent.Area = area;
        agent.Speed = speed;
        agent.StoppingDistance = 0.6f;
        who.AddComponent<SampleNavMesh>().Target = target.Transform;
    }

    static SceneObject Dog(SceneObject parent)
    {
        var dog = new SceneObject("Dog", parent);
        var fur = Color.FromHex("#A1662F");
        var k = new MeshKit("DogBody");
        k.Box(new Vector3(0, 0.42f, 0), new Vector3(0.26f, 0.24f, 0.62f), fur);
        k.Box(new Vector3(0, 0.6f, 0.36f), new Vector3(0.2f, 0.2f, 0.22f), fur);
        k.Box(new Vector3(0, 0.56f, 0.5f), new Vector3(0.1f, 0.08f, 0.1f), MeshKit.Shade(fur, 0.7f));
        k.Box(new Vector3(0, 0.5f, -0.38f), new Vector3(0.05f, 0.05f, 0.22f), fur, Maths.FromEuler(-35, 0, 0));
        var body = new SceneObject(Figures.Body, dog);
        body.AddComponent<MeshFilter>().Mesh = k.BuildOne();
        body.AddComponent<MeshRenderer>().SharedMaterial = Figures.Material;
        var lk = new MeshKit("DogLeg");
        lk.Box(new Vector3(0, -0.15f, 0), new Vector3(0.07f, 0.3f, 0.07f), MeshKit.Shade(fur, 0.85f));
        var leg = lk.BuildOne();
        // Front legs swing as the figure's arms, back legs as its legs, so the walking clips move them.
        foreach (var (name, x, z) in new[] { (Figures.LeftArm, -0.09f, 0.24f), (Figures.RightArm, 0.09f, 0.24f), (Figures.LeftLeg, -0.09f, -0.24f), (Figures.RightLeg, 0.09f, -0.24f) })
        {
            var l = new SceneObject(name, dog);
            l.Transform.LocalPosition = new Vector3(x, 0.3f, z);
            l.AddComponent<MeshFilter>().Mesh = leg;
            l.AddComponent<MeshRenderer>().SharedMaterial = Figures.Material;
        }
        dog.AddComponent<Animator>().Controller = GameplayScene.BoyController;
        return dog;
    }
}

/// <summary>
/// Sends the entrance spawner's visitors in: on while the player is away from the gate (nobody pops up before the
/// player's eyes) and until <see cref="Capacity"/> have come.
/// </summary>
public sealed class ArrivalGate : Behaviour
{
    public SPAWNER? Spawner;
    public int Capacity = 14;
    /// <summary>The player must be at least this far from the gate for visitors to come.</summary>
    public float Away = 35f;
    public int Arrived;

    protected override void OnUpdate()
    {
        var player = GameManager.instance?.player;
        bool away = player == null || Vector3.Distance(player.Transform.Position, Transform.Position) > Away;
        if (Spawner != null) Spawner.Enabled = away && Arrived < Capacity;
    }
}

/// <summary>Walks a spawned visitor straight ahead along its heading for <see cref="Distance"/> metres, then it stands about.</summary>
public sealed class StrollIn : Behaviour
{
    public ArrivalGate? Gate;
    public float Speed = 1.3f;
    public float Distance = 20f;
    float walked;
    Animator? animator;

    protected override void OnCreate()
    {
        // Templates sit under an inactive holder and never get here: only the visitors that came in count.
        if (Gate != null) Gate.Arrived++;
    }

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        if (animator?.Controller?.BaseLayer.FindState("walk") != null)
        {
            animator.CrossFade("walk", 0.1f, 0, GameRandom.Value);
            animator.Speed = Speed * 1.2f;
        }
    }

    protected override void OnUpdate()
    {
        if (walked >= Distance) return;
        float step = Speed * GameTime.FrameTime;
        Transform.Position += Transform.Forward * step;
        walked += step;
        if (walked >= Distance && animator?.Controller?.BaseLayer.FindState("idle") != null)
        {
            animator.CrossFade("idle", 0.2f, 0);
            animator.Speed = 1f;
        }
    }
}

/// <summary>Moves its object round a slow figure-of-eight over the ground, optionally hopping (a drifting balloon, a bouncing ball).</summary>
public sealed class Drift : Behaviour
{
    public Vector3 Centre;
    public Vector2 Extent = new(5, 5);
    /// <summary>Turns of the figure per second.</summary>
    public float Speed = 0.1f;
    /// <summary>Height of each hop, metres; 0 glides.</summary>
    public float Bounce;
    float t;

    protected override void OnUpdate()
    {
        t += GameTime.FrameTime * Speed;
        float a = t * MathF.Tau;
        float hop = Bounce > 0f ? Bounce * MathF.Abs(MathF.Sin(a * 6f)) : 0.15f * MathF.Sin(a * 3f);
        Transform.Position = Centre + new Vector3(MathF.Sin(a) * Extent.X, hop, MathF.Sin(a * 2f) * 0.5f * Extent.Y);
    }
}
