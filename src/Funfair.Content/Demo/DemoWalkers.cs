/*
 * Sets up two kinds of walker that share one figure builder and one animator controller. Visitors
 * are inactive templates handed to a WalkPath, which is set to ten walkers on two lanes; the guide
 * is a live figure with a NavAgent, steered by DemoPatrol. The walk and idle clips address limbs
 * by name, so the names in WalkController must match the joints that Person creates. Colliders are
 * added here for the paving, lawn and hedge because DemoScene.Solid only draws.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// People for the demo ground: a promenade in front of the pedestals where visitors walk two lanes both ways, and a
/// guide who walks to and fro round a low hedge, finding the way with a navigation agent.
/// </summary>
public static class DemoWalkers
{
    static readonly Color[] Shirts =
    [
        new(0.85f, 0.25f, 0.25f), new(0.2f, 0.5f, 0.85f), new(0.95f, 0.8f, 0.25f), new(0.3f, 0.7f, 0.4f), new(0.7f, 0.4f, 0.8f),
    ];

    public static void Build()
    {
        var paving = new Material(new Color(0.78f, 0.74f, 0.66f), "paving");
        var kerb = Solid("Promenade", MeshBuilder.Box(26f, 0.12f, 3.2f), paving);
        // Half the 0.12 thickness, so the slab lies on the ground with its top at 0.12, the height
        // used for the lane points below.
        kerb.Transform.Position = new Vector3(0, 0.06f, -5f);
        kerb.AddComponent<BoxCollider>().Size = new Vector3(26f, 0.12f, 3.2f);

        // Ground the guide plans over (the demo lawn is drawn, not solid).
        var lawn = new SceneObject("Walkable Lawn");
        // Half the box's height below zero, which puts its top face level with the drawn ground.
        lawn.Transform.Position = new Vector3(0, -0.5f, 0);
        lawn.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 24f);

        var holder = new SceneObject("Pedestrian Templates");
        // Switched off before the templates are made under it, so the originals never appear as
        // visitors themselves.
        holder.SetActive(false);
        var controller = WalkController();
        var path = new SceneObject("Promenade Path").AddComponent<WalkPath>();
        for (int i = 0; i < Shirts.Length; i++)
            path.Pedestrians.Add(Person("Visitor " + i, Shirts[i], controller, holder));
        path.SetParallelLanes([new Vector3(-12f, 0.12f, -5f), new Vector3(-4f, 0.12f, -5.2f), new Vector3(4f, 0.12f, -4.8f), new Vector3(12f, 0.12f, -5f)], 2, 1.4f);
        path.Count = 10;
        path.Direction = WalkDirection.BothWays;
        path.AtLaneEnd = LaneEnd.TurnBack;

        var hedgeMat = new Material(new Color(0.2f, 0.45f, 0.22f), "hedge");
        var hedge = Solid("Hedge", MeshBuilder.Box(3.5f, 0.9f, 0.5f), hedgeMat);
        // The hedge covers x from 6.75 to 10.25 and lies across the straight line between the two
        // patrol points, so the guide has to find a way round.
        hedge.Transform.Position = new Vector3(8.5f, 0.45f, 1f);
        hedge.AddComponent<BoxCollider>().Size = new Vector3(3.5f, 0.9f, 0.5f);

        var guide = Person("Guide", new Color(0.95f, 0.5f, 0.1f), controller, null);
        guide.Transform.Position = new Vector3(8.5f, 0f, -1.5f);
        var agent = guide.AddComponent<NavAgent>();
        agent.Speed = 1.8f;
        agent.StoppingDistance = 0.1f;
        var patrol = guide.AddComponent<DemoPatrol>();
        // The same spot the guide starts from; DemoPatrol heads for B first.
        patrol.A = new Vector3(8.5f, 0f, -1.5f);
        patrol.B = new Vector3(8.5f, 0f, 3.5f);
    }

    static SceneObject Solid(string name, Mesh mesh, Material material, SceneObject? parent = null) => DemoScene.Solid(name, mesh, material, parent);

    /// <summary>Idle and "walk" states; "Walk" switches between them, and path walkers cross-fade to "walk" themselves.</summary>
    static AnimatorController WalkController()
    {
        var walk = new AnimationClip("walk", ClipWrap.Loop);
        float[] t = [0f, 0.25f, 0.5f, 0.75f, 1f];
        float[] swing = [0f, 28f, 0f, -28f, 0f];
        // Each leg swings against the other and with the opposite arm, arms at 0.8 of the angle:
        // at 0.25 seconds LegL is at 28 and ArmL at -22.4. The first and last keys match, so the
        // loop joins smoothly.
        for (int k = 0; k < t.Length; k++)
        {
            walk.KeyEuler("LegL", t[k], new Vector3(swing[k], 0, 0));
            walk.KeyEuler("LegR", t[k], new Vector3(-swing[k], 0, 0));
            walk.KeyEuler("ArmL", t[k], new Vector3(-swing[k] * 0.8f, 0, 0));
            walk.KeyEuler("ArmR", t[k], new Vector3(swing[k] * 0.8f, 0, 0));
        }
        var idle = new AnimationClip("idle", ClipWrap.Loop);
        foreach (var limb in new[] { "LegL", "LegR", "ArmL", "ArmR" })
        {
            // Idle keys every limb at zero so that leaving "walk" in mid-stride brings the limbs
            // back to rest.
            idle.KeyEuler(limb, 0f, Vector3.Zero);
            idle.KeyEuler(limb, 1f, Vector3.Zero);
        }
        var c = new AnimatorController("Demo Person");
        c.AddParameter("Walk");
        c.AddState("idle", idle);
        c.AddState("walk", walk);
        c.BaseLayer.AddTransition("idle", "walk").When("Walk").WithDuration(0.15f);
        c.BaseLayer.AddTransition("walk", "idle").When("Walk", false).WithDuration(0.2f);
        return c;
    }

    /// <summary>A low-poly figure standing on its origin: legs and arms hang from pivots so that the walk clip swings them.</summary>
    static SceneObject Person(string name, Color shirt, AnimatorController controller, SceneObject? parent)
    {
        var root = new SceneObject(name, parent);
        var shirtMat = new Material(shirt, name + " shirt");
        var trousers = new Material(new Color(0.22f, 0.24f, 0.32f), "trousers");
        var skin = new Material(new Color(0.93f, 0.76f, 0.62f), "skin");
        var body = Solid("Body", MeshBuilder.Capsule(0.2f, 0.75f, 10, 3), shirtMat, root);
        body.Transform.LocalPosition = new Vector3(0, 1.15f, 0);
        var head = Solid("Head", MeshBuilder.Sphere(0.14f, 10, 8), skin, root);
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        // A hip at 0.8 with a 0.75 leg puts the foot at 0.05, so the root can be placed directly
        // at ground height.
        Limb(root, "LegL", new Vector3(-0.1f, 0.8f, 0), 0.75f, 0.14f, trousers);
        Limb(root, "LegR", new Vector3(0.1f, 0.8f, 0), 0.75f, 0.14f, trousers);
        Limb(root, "ArmL", new Vector3(-0.27f, 1.45f, 0), 0.6f, 0.1f, shirtMat);
        Limb(root, "ArmR", new Vector3(0.27f, 1.45f, 0), 0.6f, 0.1f, shirtMat);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    static void Limb(SceneObject root, string name, Vector3 pivot, float length, float thickness, Material material)
    {
        // The empty joint carries the name the clips animate. The box hangs half its length below,
        // so its top end stays at the pivot when the joint turns.
        var joint = new SceneObject(name, root);
        joint.Transform.LocalPosition = pivot;
        var part = Solid(name + " Mesh", MeshBuilder.Box(thickness, length, thickness), material, joint);
        part.Transform.LocalPosition = new Vector3(0, -length * 0.5f, 0);
    }
}

/// <summary>Sends its navigation agent to and fro between two points, pausing a moment at each.</summary>
public sealed class DemoPatrol : Behaviour
{
    public Vector3 A, B;
    public float Pause = 1f;
    NavAgent? agent;
    /// <summary>
    /// Starts true to match the first destination set in OnStart.
    /// </summary>
    bool toB = true;
    float wait;

    protected override void OnStart()
    {
        agent = GetComponent<NavAgent>();
        agent?.SetDestination(B);
    }

    protected override void OnUpdate()
    {
        // Until the path is ready the remaining distance can't be relied on. The extra 0.05 counts
        // the guide as arrived at 0.15 rather than exactly at its stopping distance, where it
        // might halt slightly short.
        if (agent == null || agent.PathPending || agent.RemainingDistance > agent.StoppingDistance + 0.05f) return;
        wait += GameTime.FrameTime;
        if (wait < Pause) return;
        // Cleared so that the next stop gets its full pause.
        wait = 0f;
        toB = !toB;
        agent.SetDestination(toB ? B : A);
    }
}
