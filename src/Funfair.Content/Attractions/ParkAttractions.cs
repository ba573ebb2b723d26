using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The park's attractions, present in every level: the water slide with its lift and pool, the tube ride down the
/// river, the elephant in its enclosure with grass and the banana stall, the haunted house's two-sided door, the
/// shop doors, the elevator to the viewing deck, the flowing water, and the free-fall tower's goal, stop and seat.
/// Levels wire their steps to what this holds.
/// </summary>
public sealed partial class ParkAttractions
{
    public static readonly Material Material = new(Color.White, "Attractions");

    /// <summary>The rider's feet sit this far below a seat's top (an avatar's hip height, seated).</summary>
    public const float SeatDrop = 0.69f;

    public SceneObject Root = null!;

    /// <summary>The attractions of the gameplay scene built last.</summary>
    public static ParkAttractions? Current { get; private set; }

    public static ParkAttractions Build(GameManager gm, GameplayHud hud, SceneObject park)
    {
        var a = new ParkAttractions { Root = new SceneObject("Attractions") };
        a.BuildWaterSlide(hud);
        a.BuildTubeRide(hud);
        a.BuildElephantPen(hud, gm);
        a.BuildDoors();
        a.BuildElevator();
        a.BuildFlowingWater();
        a.BuildFreeFall(park);
        Current = a;
        return a;
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    static SceneObject Drawn(string name, SceneObject parent, Mesh mesh, Vector3 position, float yaw = 0f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetPositionAndRotation(position, Maths.FromEuler(0, yaw, 0));
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = Material;
        return o;
    }

    static readonly Dictionary<string, Mesh> Meshes = new();

    /// <summary>A mesh built once per process (the scene is rebuilt on every restart).</summary>
    static Mesh Shape(string key, Action<MeshKit> build)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue(key, out var m)) return m;
            var k = new MeshKit(key);
            build(k);
            return Meshes[key] = k.BuildOne();
        }
    }

    static BoxCollider Solid(SceneObject parent, string name, Vector3 localCenter, Vector3 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localCenter;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    static BoxCollider Trigger(SceneObject o, Vector3 size, Vector3 center = default)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
        return box;
    }

    static Rigidbody Kinematic(SceneObject o)
    {
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    /// <summary>A splash of white spray that plays while its object is on.</summary>
    static SceneObject Splash(string name, SceneObject parent, Vector3 position, float radius)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        var fx = o.AddComponent<ParticleEffect>();
        fx.Rate = 40f;
        fx.Lifetime = 0.9f;
        fx.StartSpeed = 3.2f;
        fx.SpreadAngle = 35f;
        fx.StartRadius = radius;
        fx.StartSize = 0.28f;
        fx.EndSize = 0.08f;
        fx.StartColor = Color.FromHex("#E1F5FE");
        fx.EndColor = new Color(0.85f, 0.95f, 1f, 0f);
        fx.Gravity = new Vector3(0, -9f, 0);
        fx.MaxParticles = 64;
        o.SetActive(false);
        return o;
    }

    /// <summary>The run button's animator, which a water zone switches on: the button pulses while the player wades.</summary>
    static SceneObject PulsingRunButton(GameplayHud hud)
    {
        var button = hud.RunButton.SceneObject;
        if (button.GetComponent<Animator>() is null)
        {
            var clip = new AnimationClip("Pulse", ClipWrap.Loop);
            clip.KeyScale("", 0, Vector3.One).KeyScale("", 0.35f, new Vector3(1.12f, 1.12f, 1)).KeyScale("", 0.7f, Vector3.One);
            var c = new AnimatorController("RunButtonPulse");
            c.AddState("Pulse", clip);
            var animator = button.AddComponent<Animator>();
            animator.Controller = c;
            animator.Enabled = false;
        }
        return button;
    }
}
