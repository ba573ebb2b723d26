using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// A car of the park that the player can drive: the car kit on a rigid body, four turning wheels, the engine
/// hum, the follow-or-orbit driver camera and the two car doors (in beside the player, out beside the car).
/// </summary>
public static class ParkCar
{
    public static SceneObject Build(string name, Place place, Color paint, Button doorButton, SceneObject? parent = null)
    {
        var car = new SceneObject(name, parent) { Tag = "Car" };
        car.Transform.SetPositionAndRotation(place.Position + new Vector3(0, 0.05f, 0), place.Rotation);
        car.AddComponent<MeshFilter>().Mesh = VehicleArt.CarBody(paint);
        car.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;
        // The one collider: the body above the wheels, clear of kerbs.
        var box = car.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.95f, 0);
        box.Size = new Vector3(1.9f, 1.05f, 4.2f);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1200f;

        Transform Wheel(string n, float x, float z)
        {
            var w = new SceneObject(n, car);
            w.Transform.LocalPosition = new Vector3(x, 0.36f, z);
            w.AddComponent<MeshFilter>().Mesh = VehicleArt.Wheel;
            w.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;
            return w.Transform;
        }
        var driver = car.AddComponent<CarDriver>();
        driver.FrontLeftWheel = Wheel("WheelFL", -0.9f, 1.35f);
        driver.FrontRightWheel = Wheel("WheelFR", 0.9f, 1.35f);
        driver.RearLeftWheel = Wheel("WheelRL", -0.9f, -1.35f);
        driver.RearRightWheel = Wheel("WheelRR", 0.9f, -1.35f);
        driver.WheelRadius = 0.36f;
        driver.MaxSpeed = 16f;
        driver.ControlsEnabled = false;
        var hum = car.AddComponent<AudioSource>();
        hum.Clip = VehicleArt.EngineHum;
        hum.Loop = true;
        hum.PlayOnAwake = false;
        hum.Volume = 0.35f;
        driver.EngineSound = hum;

        // The driver's view: the vehicle camera, on only while someone drives.
        var camObj = ParkBoat.VehicleCamera(name + "Camera", car.Transform, 7.5f, 3.2f, distance: 9f, maxDistance: 18f);

        var seat = car.AddComponent<CarSeat>();
        seat.Driver = driver;
        seat.DriverCamera = camObj;
        seat.EngineSound = hum;
        seat.DoorIn = Door(name + "DoorIn", doorButton, follow: null, radius: 3.2f);
        seat.DoorOut = Door(name + "DoorOut", doorButton, follow: car.Transform, radius: 4.5f);
        seat.DoorIn.OnAfter.Bind(seat.GetIn, "CarSeat.GetIn");
        seat.DoorOut.OnAfter.Bind(seat.GetOut, "CarSeat.GetOut");
        return car;
    }

    /// <summary>A door volume that follows the player (no <paramref name="follow"/>) or the car, switched off until offered.</summary>
    static CarEnterExit Door(string name, Button button, Transform? follow, float radius)
    {
        var o = new SceneObject(name);
        var zone = o.AddComponent<SphereCollider>();
        zone.Radius = radius;
        zone.Center = new Vector3(0, 1f, 0);
        zone.IsTrigger = true;
        var stay = o.AddComponent<StayWith>();
        stay.FollowPlayer = follow == null;
        stay.Target = follow;
        var door = o.AddComponent<CarEnterExit>();
        door.carDoor = button;
        o.SetActive(false);
        return door;
    }
}

/// <summary>
/// Getting into and out of a park car, bound to its doors: the player hides and the driver's camera and the car's
/// controls take over, or the player steps out beside the car. A level offers the car it uses with <see cref="Offer"/>.
/// </summary>
public sealed class CarSeat : Behaviour
{
    public CarDriver? Driver;
    public SceneObject? DriverCamera;
    public AudioSource? EngineSound;
    public CarEnterExit? DoorIn;
    public CarEnterExit? DoorOut;
    /// <summary>Where the player steps out, from the car's centre towards its left.</summary>
    public float ExitSide = 2.4f;

    public bool Driving { get; private set; }

    bool padThrottle;

    protected override void OnUpdate()
    {
        // The pad: the left stick steers (and drives) through the axes; the triggers are throttle and brake.
        if (!Driving || Driver == null) return;
        float rt = GameInput.PadRightTrigger, lt = GameInput.PadLeftTrigger;
        if (rt > 0.05f || lt > 0.05f)
        {
            Driver.Throttle = rt - lt;
            padThrottle = true;
        }
        else if (padThrottle)
        {
            Driver.Throttle = null;
            padThrottle = false;
        }
    }

    /// <summary>Lets the player get into this car: its door button shows whenever the player stands by it.</summary>
    public void Offer()
    {
        if (!Driving) DoorIn!.SceneObject.SetActive(true);
    }

    /// <summary>No more getting in or out of this car.</summary>
    public void Withdraw()
    {
        DoorIn!.SceneObject.SetActive(false);
        DoorOut!.SceneObject.SetActive(false);
    }

    public void GetIn()
    {
        var gm = GameManager.instance!;
        if (Driving) return;
        Driving = true;
        gm.player!.SetActive(false);
        gm.PlayerCamera!.SetActive(false);
        DriverCamera!.SetActive(true);
        DriverCamera.GetComponent<VehicleCameraKeys>()?.Snap();
        Driver!.ControlsEnabled = true;
        EngineSound?.Play();
        DoorIn!.SceneObject.SetActive(false);
        DoorOut!.SceneObject.SetActive(true);
    }

    public void GetOut()
    {
        var gm = GameManager.instance!;
        if (!Driving) return;
        Driving = false;
        Driver!.ControlsEnabled = false;
        Driver.Throttle = null;
        padThrottle = false;
        EngineSound?.Stop();
        var side = -Transform.Right;
        side.Y = 0;
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var at = Transform.Position + side * ExitSide;
        at.Y = MathF.Max(0f, Transform.Position.Y);
        var player = gm.player!;
        var f = Transform.Forward;
        player.Transform.SetPositionAndRotation(at, Maths.FromEuler(0, MathF.Atan2(f.X, f.Z) * Maths.Rad2Deg, 0));
        player.SetActive(true);
        DriverCamera!.SetActive(false);
        gm.PlayerCamera!.SetActive(true);
        gm.Camera?.Snap();
        DoorOut!.SceneObject.SetActive(false);
        DoorIn!.SceneObject.SetActive(true);
    }
}
