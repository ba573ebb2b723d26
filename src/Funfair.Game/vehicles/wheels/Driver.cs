using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace WheelsSystem;

/// <summary>
/// The rider of a wheeled vehicle: leans a few degrees against the way the vehicle tilts, and turns into a
/// rag-doll when the vehicle crashes.
/// </summary>
public class Driver : Behaviour
{
    public DriverPhysics? driverPhysics;
    public VehicleUserController? vehicleController;
    public Steering? steering;
    public Vehicle? vehicle;
    public Transform? driverIK;
    public Transform? driver;
    public Animator? animator;
    /// <summary>The largest lean in degrees.</summary>
    public float deltaAngleOfRoll = 5f;
    /// <summary>Sign of the lean.</summary>
    public float angleOfRollDirection = 1f;
    /// <summary>Current lean in degrees.</summary>
    public float angleOfRoll;

    /// <summary>Below this (up axis · world up) the vehicle lies on its side or roof: about 78 degrees of tilt.</summary>
    public const float OnItsSide = 0.2f;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        vehicle = Transform.Root.SceneObject.GetComponent<Vehicle>();
        steering = vehicle?.GetComponentInChildren<Steering>(true);
        if (vehicle == null || steering == null)
        {
            Enabled = false;
            return;
        }
        var bodyCollider = GetComponentInParent<Vehicle>()!.bodyCollider;
        // The crash sensor must sit on the rider or below it.
        var checker = GetComponentInChildren<CrashChecker>(true)!.GetComponent<Collider>()!;
        vehicleController = GetComponentInParent<VehicleUserController>();
        if (driverPhysics != null)
        {
            // The rag-doll never collides with its own vehicle.
            foreach (var c in driverPhysics.GetComponentsInChildren<Collider>(true))
            {
                if (bodyCollider != null) Physics.IgnoreCollision(c, bodyCollider);
                Physics.IgnoreCollision(c, checker);
            }
            driverPhysics.OnAwake();
            driverPhysics.SetActive(false);
        }
        driverIK = vehicle.Transform.Find("DriverIK");
        driver = vehicle.Transform.Find("Driver");
    }

    /// <summary>The rider becomes a rag-doll.</summary>
    public void ActivatePhysics() => driverPhysics?.SetActive(true);

    protected override void OnPhysicsStep()
    {
        if (vehicleController == null || !vehicleController.IsActiveAndEnabled) return;
        Lean();
    }

    protected void Lean()
    {
        if (vehicle?.body == null) return;
        var t = vehicle.Transform;
        if (Vector3.Dot(t.Up, Vector3.UnitY) < OnItsSide) return;
        var v = vehicle.body.Velocity;
        float speed = v.Length();
        if (speed > Vehicle.SlowSpeed && Vector3.Dot(v / speed, t.Forward) < 0.2f) return;
        float target = Math.Clamp(angleOfRollDirection * -90f * Vector3.Dot(t.Right, Vector3.UnitY), -deltaAngleOfRoll, deltaAngleOfRoll);
        angleOfRoll = Maths.Lerp(angleOfRoll, target, GameTime.FixedStep * 3f);
        Transform.LocalRotation = Maths.FromEuler(0f, 0f, angleOfRoll);
    }
}

/// <summary>The quad's rider: adds the wheelie, stoppie and anti-flip torques to the frame and brakes a quad rolling back.</summary>
public class QuadDriver : Driver
{
    public float forceAccelerateFactor = 10f;
    public float frontBrakeFactor = 8f;
    /// <summary>The last command the controller reported; it stays while the controller reports nothing.</summary>
    public VehiclesInputType inputType;
    public float stoppieFactor;
    public float wheelieFactor;
    public float driftFactor;

    Action<VehiclesInputType>? onInput;

    public QuadDriver()
    {
        deltaAngleOfRoll = 5f;
        angleOfRollDirection = 1f;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (vehicleController == null) return;
        onInput = t => inputType = t;
        vehicleController.OnInput += onInput;
    }

    protected override void OnDestroy()
    {
        if (vehicleController != null && onInput != null) vehicleController.OnInput -= onInput;
    }

    protected override void OnPhysicsStep()
    {
        if (vehicleController == null || !vehicleController.IsActiveAndEnabled) return;
        Lean();
        Torques();
    }

    void Torques()
    {
        var body = vehicle?.body;
        if (body == null) return;
        var t = body.Transform;
        var v = body.Velocity;
        float speed = v.Length();
        float mass = body.Mass;
        float upUp = Vector3.Dot(t.Up, Vector3.UnitY);
        float fwdUp = Vector3.Dot(t.Forward, Vector3.UnitY);
        if (speed > Vehicle.SlowSpeed && Vector3.Dot(v / speed, t.Forward) < 0.2f)
        {
            vehicle!.BackBrake(1f);
            return;
        }
        if (speed < Vehicle.SlowSpeed) return;
        if (inputType == VehiclesInputType.FrontBrake) body.AddRelativeTorque(new Vector3(mass * frontBrakeFactor * upUp, 0f, 0f));
        else if (inputType == VehiclesInputType.ForceAccelerate) body.AddRelativeTorque(new Vector3(-mass * forceAccelerateFactor * upUp, 0f, 0f));
        if (fwdUp > 0.7f) body.AddRelativeTorque(new Vector3(3f * mass * forceAccelerateFactor * upUp, 0f, 0f));
        else if (fwdUp < -0.7f) body.AddRelativeTorque(new Vector3(-3f * mass * forceAccelerateFactor * upUp, 0f, 0f));
    }
}
