using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// The demo's cars: a road round the test ground with a little traffic on it, and a car to drive with the
/// arrow keys (or W A S D, Space for the handbrake); V makes the camera follow it.
/// </summary>
public static class DemoCars
{
    /// <summary>The road loop, driven clockwise seen from above; round the pedestals, the promenade, the fountain and the fence.</summary>
    public static readonly Vector3[] Road = [new(-15, 0, -9.3f), new(-15, 0, 11), new(15, 0, 11), new(15, 0, -9.3f)];
    public const float RoadWidth = 3.6f;

    public static void Build()
    {
        // The ground's plane only draws: this is what the cars stand on.
        var floor = new SceneObject("Ground Collider");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

        // Invisible bumpers round the pedestals, the fountain and the fence, so the car meets them instead of passing through.
        var bumpers = new SceneObject("Car Bumpers");
        for (int i = 0; i < 5; i++) Bumper(bumpers, new Vector3((i - 2) * 3.2f, 0.3f, 0f), 0.9f);
        Bumper(bumpers, new Vector3(0, 0.2f, 3f), 1.2f);
        var fence = new SceneObject("Fence Bumper", bumpers);
        fence.Transform.Position = new Vector3(0, 0.6f, 6f);
        fence.AddComponent<BoxCollider>().Size = new Vector3(24.3f, 1.2f, 0.3f);

        var tarmac = new List<CombineInstance>();
        var strip = MeshBuilder.Box(1f, 0.02f, 1f);
        for (int i = 0; i < Road.Length; i++)
        {
            var a = Road[i];
            var b = Road[(i + 1) % Road.Length];
            var along = b - a;
            float yaw = MathF.Atan2(along.X, along.Z);
            var m = Matrix4x4.CreateScale(RoadWidth, 1f, along.Length() + RoadWidth)
                * Matrix4x4.CreateFromYawPitchRoll(yaw, 0, 0)
                * Matrix4x4.CreateTranslation((a + b) / 2f + new Vector3(0, 0.01f, 0));
            tarmac.Add(new CombineInstance(strip, m));
        }
        DemoScene.Solid("Road", Mesh.Combine(tarmac, "road"), new Material(new Color(0.42f, 0.42f, 0.45f), "tarmac"));

        var trafficObj = new SceneObject("Traffic");
        var traffic = trafficObj.AddComponent<RoadTraffic>();
        traffic.Points = Road;
        traffic.CarCount = 3;
        traffic.Speed = 5f;
        traffic.Gap = 8f;
        traffic.LookAhead = 9f;

        // Parked on the lawn beside the pedestals, nose towards the road.
        var car = DrivableCar(new Vector3(-10f, 0f, -1.6f), -60f);

        new SceneObject("Car View").AddComponent<DemoCarView>().Car = car.Transform;

        var canvas = UIBuilder.Canvas("Car HUD");
        var panel = UIBuilder.Image(canvas.SceneObject, "Car Help", new Color(0f, 0f, 0f, 0.45f));
        panel.CornerRadius = 10;
        panel.RaycastTarget = false;
        panel.Rect.SetFixed(UIAnchor.BottomLeft, 20, -20, 470, 44);
        var help = UIBuilder.Label(panel.SceneObject, "Car Help Text", "Arrows or W A S D drive the car · V follows it", 20, Color.White, TextAlign.MiddleLeft);
        help.Rect.Stretch(14, 0, 10, 0);
    }

    /// <summary>A small teal car on ray-cast wheels, tagged "Car", with an engine hum.</summary>
    public static CarDriver DrivableCar(Vector3 position, float yaw)
    {
        var o = new SceneObject("Demo Car") { Tag = "Car" };
        o.Transform.SetPositionAndRotation(position, Maths.FromEuler(0, yaw, 0));
        var paint = new Material(new Color(0.1f, 0.68f, 0.66f), "demo car paint");
        var glass = new Material(new Color(0.6f, 0.78f, 0.92f), "demo car glass");
        var tyre = new Material(new Color(0.1f, 0.1f, 0.1f), "demo car tyre");
        var lamp = new Material(new Color(1f, 0.95f, 0.6f), "demo car lamp");
        Part(o, "Body", MeshBuilder.Box(1.7f, 0.55f, 3.8f), paint, new Vector3(0, 0.72f, 0));
        Part(o, "Cabin", MeshBuilder.Box(1.5f, 0.5f, 1.9f), glass, new Vector3(0, 1.22f, -0.3f));
        Part(o, "Lamp L", MeshBuilder.Box(0.35f, 0.15f, 0.05f), lamp, new Vector3(-0.55f, 0.8f, 1.9f));
        Part(o, "Lamp R", MeshBuilder.Box(0.35f, 0.15f, 0.05f), lamp, new Vector3(0.55f, 0.8f, 1.9f));
        var wheelMesh = MeshBuilder.Cylinder(0.33f, 0.26f, 14);
        var wheels = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var w = Part(o, "Wheel " + (i + 1), wheelMesh, tyre, new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.33f, i < 2 ? 1.25f : -1.25f));
            w.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            wheels[i] = w.Transform;
        }
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.8f, 3.8f);
        box.Center = new Vector3(0, 0.85f, 0);
        o.AddComponent<Rigidbody>().Mass = 900f;

        var driver = o.AddComponent<CarDriver>();
        driver.FrontLeftWheel = wheels[0];
        driver.FrontRightWheel = wheels[1];
        driver.RearLeftWheel = wheels[2];
        driver.RearRightWheel = wheels[3];
        driver.MaxSpeed = 10f;

        // A low buzz of whole cycles, so the loop joins without a click; its pitch follows the speed.
        var samples = AudioSynth.Tone(Waveform.Saw, 60f, 1f, 0.3f);
        AudioSynth.LowPass(samples, 400f);
        var hum = o.AddComponent<AudioSource>();
        hum.Clip = AudioClip.FromSamples("engine hum", samples);
        hum.Loop = true;
        hum.Volume = 0.25f;
        driver.EngineSound = hum;
        return driver;
    }

    static void Bumper(SceneObject parent, Vector3 at, float radius)
    {
        var o = new SceneObject("Bumper", parent);
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = 2f * radius + 0.2f;
    }

    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = DemoScene.Solid(name, mesh, material, parent);
        o.Transform.LocalPosition = at;
        return o;
    }
}

/// <summary>V switches the demo camera between its own view and following the car from behind.</summary>
public sealed class DemoCarView : Behaviour
{
    public Transform? Car;
    /// <summary>The camera to move; the main camera when unset.</summary>
    public SceneObject? CameraObject;
    public Key Toggle = Key.V;

    OrbitCameraRig? rig;
    Vector3 homePosition;
    Quaternion homeRotation;

    public bool Following => rig != null && rig.Enabled;

    protected override void OnStart() => CameraObject ??= Camera.Main?.SceneObject;

    protected override void OnUpdate()
    {
        if (GameInput.GetKeyDown(Toggle)) SetFollowing(!Following);
    }

    public void SetFollowing(bool follow)
    {
        if (CameraObject == null || Car == null || follow == Following) return;
        if (follow)
        {
            homePosition = CameraObject.Transform.Position;
            homeRotation = CameraObject.Transform.Rotation;
            if (rig == null)
            {
                rig = CameraObject.AddComponent<OrbitCameraRig>();
                rig.Distance = 7f;
                rig.Height = 1.2f;
                rig.Pitch = 18f;
            }
            rig.Target = Car;
            rig.Enabled = true;
            rig.Snap();
        }
        else
        {
            rig!.Enabled = false;
            CameraObject.Transform.SetPositionAndRotation(homePosition, homeRotation);
        }
    }
}
