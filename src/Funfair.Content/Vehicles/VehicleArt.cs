/*
 * Builds in code the meshes, sounds and animation controllers of the park's car, boat, helicopter,
 * gate and course markers. Most sit in a Lazy behind a property: the first read builds the asset
 * and later reads return that same object, so a change made to it shows wherever it is used. Car
 * bodies are cached by paint instead, under a lock. ParkLens and CoinBurstTemplate cache nothing
 * and add to the scene on each call. Parts that turn have their origin on the turning axis, and
 * the controllers are driven through their parameter names, which callers must match exactly.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>Low-poly models and sounds of the park's vehicles, built once per process.</summary>
public static class VehicleArt
{
    /// <summary>
    /// A Lazy made from a factory locks by default, so threads that ask together get one build. If
    /// the factory throws, the exception is kept and thrown again on later reads.
    /// </summary>
    static readonly Lazy<AudioClip> engineHum = new(() => AudioSynth.ToClip("engine hum", AudioSynth.EngineHum()));
    static readonly Lazy<AudioClip> rotorHum = new(() => AudioSynth.ToClip("rotor hum", AudioSynth.EngineHum(38f, 2f)));
    static readonly Lazy<Mesh> wheel = new(MakeWheel);
    /// <summary>
    /// Holds one mesh for each paint asked for, keyed by the colour's text. Entries are not
    /// removed, and access must hold the lock on the dictionary.
    /// </summary>
    static readonly Dictionary<string, Mesh> bodies = new();

    /// <summary>The lens every park camera looks through: its field of view, near and far planes, and the sky behind.</summary>
    public static Camera ParkLens(SceneObject obj, float fieldOfView = 62f)
    {
        // Adds a camera without looking for an existing one, so call this once per object.
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.Near = 0.2f;
        cam.Far = 600f;
        cam.ClearColor = Color.FromHex("#8FD3FF");
        return cam;
    }

    public static AudioClip EngineHum => engineHum.Value;
    public static AudioClip RotorHum => rotorHum.Value;
    public static Mesh Wheel => wheel.Value;

    /// <summary>A car body without its wheels (they turn on their own), in the given paint.</summary>
    public static Mesh CarBody(Color paint)
    {
        // Paints whose text is equal share a mesh, so the text must tell apart colours that should
        // look different.
        string key = paint.ToString();
        // The build stays inside the lock, so a second thread asking for the same paint waits and
        // then finds the finished mesh.
        lock (bodies)
        {
            if (bodies.TryGetValue(key, out var m)) return m;
            var k = new MeshKit("CarBody");
            var glass = Color.FromHex("#B3E5FC");
            // Boxes take a centre and a full size. The lower body spans 0.31 to 0.93 in height and
            // the cabin starts at 0.92, so they overlap slightly and leave no slit.
            k.Box(new Vector3(0, 0.62f, 0), new Vector3(1.9f, 0.62f, 4.2f), paint);
            k.Box(new Vector3(0, 1.2f, -0.2f), new Vector3(1.7f, 0.56f, 2.2f), paint);
            // The cabin's front face is at z = -0.2 + 1.1 = 0.9 and the pane reaches 0.945, so the
            // glass stands proud of the paint. Move the panes along if the cabin changes size.
            k.Box(new Vector3(0, 1.2f, 0.92f), new Vector3(1.55f, 0.46f, 0.05f), glass);
            k.Box(new Vector3(0, 1.2f, -1.32f), new Vector3(1.55f, 0.46f, 0.05f), glass);
            foreach (float x in new[] { -0.86f, 0.86f }) k.Box(new Vector3(x, 1.2f, -0.2f), new Vector3(0.05f, 0.42f, 1.9f), glass);
            foreach (float x in new[] { -0.65f, 0.65f })
            {
                // The body ends at z = 2.1 and the lamps reach 2.125. The pale pair marks +Z as
                // the front, the red pair the rear.
                k.Box(new Vector3(x, 0.7f, 2.11f), new Vector3(0.35f, 0.16f, 0.03f), Color.FromHex("#FFF9C4"));
                k.Box(new Vector3(x, 0.7f, -2.11f), new Vector3(0.35f, 0.16f, 0.03f), Color.FromHex("#D50000"));
            }
            // Wheel arches, dark so the turning wheels read under them.
            foreach (var (x, z) in new[] { (-0.9f, 1.35f), (0.9f, 1.35f), (-0.9f, -1.35f), (0.9f, -1.35f) })
                k.Box(new Vector3(x, 0.5f, z), new Vector3(0.3f, 0.3f, 0.9f), Color.FromHex("#263238"));
            return bodies[key] = k.BuildOne();
        }
    }

    static Mesh MakeWheel()
    {
        var k = new MeshKit("Wheel");
        // Lays the cylinders, which stand along Y, onto X as the axle. It must be set before they
        // are added.
        k.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        k.Cylinder(new Vector3(0, -0.14f, 0), 0.36f, 0.28f, Color.FromHex("#212121"), 8);
        // The hub is 0.3 long against the tyre's 0.28, so it shows by 0.01 on both sides.
        k.Cylinder(new Vector3(0, -0.15f, 0), 0.18f, 0.3f, Color.FromHex("#B0BEC5"), 6);
        return k.BuildOne();
    }

    /// <summary>A flat arrow pointing along +Z, for course arrows over a vehicle: it reads from above and behind.</summary>
    public static Mesh Arrow => arrow.Value;
    static readonly Lazy<Mesh> arrow = new(() =>
    {
        var k = new MeshKit("CourseArrow");
        var gold = Color.FromHex("#FFD600");
        var orange = Color.FromHex("#FF6D00");
        // The shaft runs from z = -0.75 to 0.05, where the head's base begins.
        k.Box(new Vector3(0, 0, -0.35f), new Vector3(0.32f, 0.16f, 0.8f), gold);
        var tip = new Vector3(0, 0, 0.6f);
        Vector3 l = new(-0.42f, 0, 0.05f), r = new(0.42f, 0, 0.05f);
        var up = new Vector3(0, 0.09f, 0);
        k.Triangle(l + up, tip + up, r + up, orange, Vector3.UnitY);
        // The corners run in the opposite order to the top face, because this one is seen from
        // below.
        k.Triangle(l - up, r - up, tip - up, MeshKit.Shade(orange, 0.8f), -Vector3.UnitY);
        // The last argument is a rough outward direction, not a unit vector; the edge's exact
        // normal lies along (-0.55, 0, 0.42).
        k.Quad(l - up, l + up, tip + up, tip - up, orange, new Vector3(-1, 0, 1));
        k.Quad(r - up, tip - up, tip + up, r + up, orange, new Vector3(1, 0, 1));
        k.Quad(l - up, r - up, r + up, l + up, orange, -Vector3.UnitZ);
        return k.BuildOne();
    });

    /// <summary>The boat's hull, its bow along −Z (the boat's "Up" pushes that way), waterline at the origin.</summary>
    public static Mesh BoatHull => boatHull.Value;
    static readonly Lazy<Mesh> boatHull = new(() =>
    {
        var k = new MeshKit("BoatHull");
        var white = Color.FromHex("#FAFAFA");
        k.Box(new Vector3(0, 0.1f, 0.2f), new Vector3(1.6f, 0.5f, 3.2f), white);
        k.Box(new Vector3(0, 0.38f, 0.2f), new Vector3(1.7f, 0.08f, 3.3f), Color.FromHex("#E53935"));
        k.Box(new Vector3(0, 0.0f, 0.2f), new Vector3(1.62f, 0.12f, 3.22f), Color.FromHex("#1565C0"));
        var old = k.Placement;
        // Row-vector order: the cone is first turned from +Y to −Z, then moved to the hull's front
        // face at z = 0.2 - 1.6 = -1.4. Swapped, the turn would act on the offset too and put the
        // cone about 1.4 below the hull.
        k.Placement = Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.1f, -1.4f);
        k.Cone(new Vector3(0, 0, 0), 0.8f, 1.0f, white, 6);
        // Without this the seat and motor would be turned and moved like the bow.
        k.Placement = old;
        // Seat and outboard motor at the stern.
        k.Box(new Vector3(0, 0.42f, 0.9f), new Vector3(1.3f, 0.14f, 0.5f), Color.FromHex("#8D6E63"));
        k.Box(new Vector3(0, 0.5f, 1.95f), new Vector3(0.36f, 0.5f, 0.4f), Color.FromHex("#37474F"));
        k.Box(new Vector3(0, 0.05f, 2.05f), new Vector3(0.12f, 0.5f, 0.12f), Color.FromHex("#37474F"));
        return k.BuildOne();
    });

    /// <summary>The boat's tilt: "RightTilt" and "LeftTilt" roll the hull into the turn.</summary>
    public static AnimatorController BoatTiltController => boatTilt.Value;
    static readonly Lazy<AnimatorController> boatTilt = new(() =>
    {
        var c = new AnimatorController("BoatTilt");
        c.AddParameter("RightTilt").AddParameter("LeftTilt");
        // Both keys hold the same roll, so the clip is a still pose and the visible motion comes
        // from the blend between states. The path "Hull" must name the child that carries the
        // hull.
        AnimationClip Lean(string name, float roll) =>
            new AnimationClip(name, ClipWrap.Loop) { Length = 1f }.KeyEuler("Hull", 0, new Vector3(0, 0, roll)).KeyEuler("Hull", 1, new Vector3(0, 0, roll));
        var level = c.AddState("Level", Lean("BoatLevel", 0));
        // The bow looks along −Z, so a turn to the right rolls the hull about +Z.
        var right = c.AddState("TiltRight", Lean("BoatTiltRight", 9f));
        var left = c.AddState("TiltLeft", Lean("BoatTiltLeft", -9f));
        var l = c.BaseLayer;
        l.AddTransition(level, right).When("RightTilt").WithDuration(0.25f);
        l.AddTransition(level, left).When("LeftTilt").WithDuration(0.25f);
        // The tilts link directly, so a quick change of direction skips level. Set only one
        // parameter at a time: with both on, each tilt leads to the other and the hull would keep
        // rocking.
        l.AddTransition(right, left).When("LeftTilt").WithDuration(0.3f);
        l.AddTransition(left, right).When("RightTilt").WithDuration(0.3f);
        l.AddTransition(right, level).When("RightTilt", false).When("LeftTilt", false).WithDuration(0.3f);
        l.AddTransition(left, level).When("RightTilt", false).When("LeftTilt", false).WithDuration(0.3f);
        return c;
    });

    /// <summary>A rider seated in the boat: facing ahead ("Front"), leaning into a turn ("Right", "Left").</summary>
    public static AnimatorController RiderController => rider.Value;
    static readonly Lazy<AnimatorController> rider = new(() =>
    {
        var c = new AnimatorController("BoatRider");
        c.AddParameter("Right").AddParameter("Left").AddParameter("Front", true);
        AnimationClip Seated(string name, float lean)
        {
            var clip = new AnimationClip(name, ClipWrap.Loop) { Length = 1f };
            // Equal keys at 0 and 1 hold the pose still through the loop.
            foreach (float t in new[] { 0f, 1f })
            {
                clip.KeyEuler(Figures.LeftLeg, t, new Vector3(-80, 0, -4));
                clip.KeyEuler(Figures.RightLeg, t, new Vector3(-80, 0, 4));
                // Lean shifts both arms the same way: at 14 the left goes from -8 to -22 and the
                // right from 8 to -6, while the body rolls -14 and the head turns 11.2.
                clip.KeyEuler(Figures.LeftArm, t, new Vector3(-55, 0, -8 - lean));
                clip.KeyEuler(Figures.RightArm, t, new Vector3(-55, 0, 8 - lean));
                clip.KeyEuler(Figures.Body, t, new Vector3(0, 0, -lean));
                clip.KeyEuler(Figures.Head, t, new Vector3(0, lean * 0.8f, 0));
            }
            return clip;
        }
        var front = c.AddState("Front", Seated("RiderFront", 0));
        var right = c.AddState("LeanRight", Seated("RiderRight", 14f));
        var left = c.AddState("LeanLeft", Seated("RiderLeft", -14f));
        var l = c.BaseLayer;
        l.AddTransition(front, right).When("Right").WithDuration(0.25f);
        l.AddTransition(front, left).When("Left").WithDuration(0.25f);
        // Unlike the hull, the rider has no direct link between the two leans. Going from right to
        // left needs Right off and Front on first, then Left; while Front stays off the rider
        // keeps leaning right.
        l.AddTransition(right, front).When("Right", false).When("Front").WithDuration(0.3f);
        l.AddTransition(left, front).When("Left", false).When("Front").WithDuration(0.3f);
        return c;
    });

    /// <summary>The helicopter without its rotors, nose along +Z, skids on the ground.</summary>
    public static Mesh HeliBody => heliBody.Value;
    static readonly Lazy<Mesh> heliBody = new(() =>
    {
        var k = new MeshKit("HelicopterBody");
        var red = Color.FromHex("#E53935");
        k.Box(new Vector3(0, 1.2f, 0.6f), new Vector3(2.2f, 1.8f, 3f), red);
        k.Box(new Vector3(0, 1.5f, 2.05f), new Vector3(2.0f, 1.2f, 0.12f), Color.FromHex("#B3E5FC"));
        foreach (float x in new[] { -1.11f, 1.11f }) k.Box(new Vector3(x, 1.55f, 1.1f), new Vector3(0.04f, 0.8f, 1.4f), Color.FromHex("#B3E5FC"));
        // The boom spans z = -3.8 to -0.6 and so runs 0.3 into the cabin, whose back is at -0.9.
        k.Box(new Vector3(0, 1.5f, -2.2f), new Vector3(0.45f, 0.45f, 3.2f), red);
        // ParkHelicopter mounts the tail rotor beside this fin's centre and the main rotor just
        // above the mast's top at 2.5; move those offsets together with these shapes.
        k.Box(new Vector3(0, 2.0f, -3.7f), new Vector3(0.1f, 1f, 0.5f), Color.White);
        k.Cylinder(new Vector3(0, 2.1f, 0.6f), 0.12f, 0.4f, ParkLayout.Metal, 6);
        foreach (float x in new[] { -1f, 1f })
        {
            k.Box(new Vector3(x, 0.08f, 0.5f), new Vector3(0.12f, 0.12f, 3.4f), ParkLayout.Metal);
            // Struts sit at x = ±0.9, inside the cabin's half width of 1.1, and rise from the skid
            // to 0.52, past the cabin floor at 0.3.
            foreach (float z in new[] { -0.2f, 1.2f }) k.Box(new Vector3(x * 0.9f, 0.3f, z), new Vector3(0.08f, 0.44f, 0.08f), ParkLayout.Metal);
        }
        return k.BuildOne();
    });

    public static Mesh MainRotor => mainRotor.Value;
    static readonly Lazy<Mesh> mainRotor = new(() =>
    {
        var k = new MeshKit("MainRotor");
        // The blades cross at the origin, so the rotor spins in place about Y with a radius of
        // 4.5.
        k.Box(Vector3.Zero, new Vector3(9f, 0.06f, 0.35f), ParkLayout.Metal);
        k.Box(Vector3.Zero, new Vector3(0.35f, 0.06f, 9f), ParkLayout.Metal);
        k.Box(new Vector3(0, 0.05f, 0), new Vector3(0.4f, 0.12f, 0.4f), Color.FromHex("#212121"));
        return k.BuildOne();
    });

    public static Mesh TailRotor => tailRotor.Value;
    static readonly Lazy<Mesh> tailRotor = new(() =>
    {
        var k = new MeshKit("TailRotor");
        // Thin along X because this rotor spins about X.
        k.Box(Vector3.Zero, new Vector3(0.05f, 1.5f, 0.18f), ParkLayout.Metal);
        k.Box(Vector3.Zero, new Vector3(0.05f, 0.18f, 1.5f), ParkLayout.Metal);
        return k.BuildOne();
    });

    /// <summary>A ring of the sky course, upright in its local XY plane (fly through along Z).</summary>
    public static Mesh Ring => ring.Value;
    static readonly Lazy<Mesh> ring = new(() =>
    {
        var k = new MeshKit("SkyRing");
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.Tau * i / 12;
            // Centres 30 degrees apart at radius 6 lie about 3.11 from each other, so boxes 3.3
            // long overlap and close the ring. Each is rolled by -a to lie along the circle: at i
            // = 3 the centre is (6, 0) and the box stands upright. The clear opening has a radius
            // of 5.7.
            k.Box(new Vector3(MathF.Sin(a) * 6f, MathF.Cos(a) * 6f, 0), new Vector3(3.3f, 0.6f, 0.6f),
                i % 2 == 0 ? Color.FromHex("#FFD600") : Color.FromHex("#FF6D00"), Quaternion.CreateFromYawPitchRoll(0, 0, -a));
        }
        return k.BuildOne();
    });

    /// <summary>A checkpoint arch over the road: two posts and a chequered banner, 8 m wide.</summary>
    public static Mesh RoadArch => roadArch.Value;
    static readonly Lazy<Mesh> roadArch = new(() =>
    {
        var k = new MeshKit("RoadArch");
        foreach (float x in new[] { -4.2f, 4.2f }) k.Block(x, 0, new Vector3(0.3f, 4.2f, 0.3f), Color.White);
        for (int i = 0; i < 14; i++)
            for (int j = 0; j < 2; j++)
                k.Box(new Vector3(-3.9f + i * 0.6f, 4.0f + j * 0.4f, 0), new Vector3(0.6f, 0.4f, 0.12f), (i + j) % 2 == 0 ? Color.Black : Color.White);
        return k.BuildOne();
    });

    /// <summary>The service gate's two leaves, hinged at the posts (the model is rebuilt per leaf, hinge at the origin).</summary>
    public static Mesh GateLeaf => gateLeaf.Value;
    static readonly Lazy<Mesh> gateLeaf = new(() =>
    {
        var k = new MeshKit("GateLeaf");
        var bar = Color.FromHex("#F9A825");
        // The leaf reaches from the hinge at x = 0 to x = 5. ParkVehicles turns the second leaf by
        // 180 degrees, so the two just meet in a gap 10 wide.
        k.Box(new Vector3(2.5f, 1.0f, 0), new Vector3(5f, 0.14f, 0.14f), bar);
        k.Box(new Vector3(2.5f, 2.0f, 0), new Vector3(5f, 0.14f, 0.14f), bar);
        // The test i % 5 == 0 picks the two end posts, 0 and 5, for metal; the four between are
        // pale pickets.
        for (int i = 0; i <= 5; i++) k.Box(new Vector3(i * 1f, 1.3f, 0), new Vector3(0.1f, 2.2f, 0.1f), i % 5 == 0 ? ParkLayout.Metal : Color.FromHex("#FFFDE7"));
        return k.BuildOne();
    });

    /// <summary>A coin burst to copy where something is passed or picked up, kept under an inactive holder.</summary>
    public static SceneObject CoinBurstTemplate(SceneObject parent)
    {
        var holder = new SceneObject("Templates", parent);
        // Switched off before the burst is added, so the template is not active in the scene. Only
        // the holder is off: a copy should be placed under an active parent.
        holder.SetActive(false);
        var burst = new SceneObject("CoinBurst", holder);
        var p = burst.AddComponent<ParticleEffect>();
        // With no rate and no loop, the coins come from this one burst. MaxParticles holds the
        // same number, so raise both together.
        p.Burst = 24;
        p.Rate = 0f;
        p.Loop = false;
        p.Duration = 1f;
        p.Lifetime = 0.9f;
        p.StartSpeed = 5f;
        p.SpreadAngle = 60f;
        p.StartSize = 0.35f;
        p.EndSize = 0.15f;
        p.StartColor = Color.FromHex("#FFD600");
        // Zero alpha fades the coins out as they age, so they don't vanish abruptly.
        p.EndColor = new Color(1f, 0.6f, 0f, 0f);
        p.Gravity = new Vector3(0, -9f, 0);
        p.MaxParticles = 24;
        return burst;
    }
}
