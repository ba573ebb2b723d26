using System.Collections;
using System.Numerics;
using Funfair.Engine;
using WheelsSystem;

namespace Funfair.Game;

/// <summary>
/// The crash sensor of a wheeled vehicle: any touch from outside its own vehicle while armed throws the rider
/// off as a rag-doll; 3 s later, once the vehicle stands, the rider is put back, and 3 s after that the sensor
/// arms again.
/// </summary>
public class CrashChecker : Behaviour
{
    /// <summary>Below this (up axis · world up) a vehicle counts as overturned: about 78 degrees of tilt.</summary>
    public const float Overturned = 0.2f;
    public const float ResetDelay = 3f;
    public const float RearmDelay = 3f;

    // A wait holds only its length: one of each serves every routine.
    static readonly Wait ResetWait = Wait.Seconds(ResetDelay), RearmWait = Wait.Seconds(RearmDelay);

    public Driver? driver;
    public Vehicle? vehicle;
    public DriverPhysics? driverPhysics;
    /// <summary>Armed: a contact now counts as a crash.</summary>
    public bool isActive;
    public Renderer[] renders = [];
    public Collider? checker;

    protected override void OnCreate()
    {
        checker = GetComponent<Collider>();
        var root = Transform.Root.SceneObject;
        // Only contacts with things outside the vehicle are reported.
        if (checker != null)
            foreach (var c in root.GetComponentsInChildren<Collider>(true)) Physics.IgnoreCollision(checker, c);
        isActive = true;
        renders = root.GetComponentsInChildren<Renderer>(true);
        driver = root.GetComponentInChildren<Driver>(true);
        vehicle = root.GetComponentInChildren<Vehicle>(true);
        driverPhysics = root.GetComponentInChildren<DriverPhysics>(true);
    }

    protected override void OnContactEnter(Contact contact)
    {
        if (!isActive) return;
        isActive = false;
        var controller = driver?.vehicleController;
        if (driver == null || controller == null)
        {
            Enabled = false;
            return;
        }
        controller.StopControl();
        controller.Enabled = false;
        StopRoutines("WaitAndResset");
        StartRoutine("WaitAndResset", WaitAndResset());
        if (checker != null) checker.Enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        driver.ActivatePhysics();
    }

    public IEnumerator WaitAndResset()
    {
        yield return ResetWait;
        if (!isActive) yield return StartRoutine(Resset());
    }

    public IEnumerator WaitAndActivate()
    {
        yield return RearmWait;
        isActive = true;
    }

    /// <summary>The rider recovery: once the vehicle is no longer overturned, the rider is seated and can drive again.</summary>
    public IEnumerator Resset()
    {
        if (isActive) yield break;
        while (vehicle != null && Vector3.Dot(vehicle.Transform.Up, Vector3.UnitY) < Overturned) yield return null;
        StopRoutines("WaitAndActivate");
        StartRoutine("WaitAndActivate", WaitAndActivate());
        var controller = driver?.vehicleController;
        if (controller != null)
        {
            controller.StopControl();
            controller.Enabled = true;
        }
        if (checker != null) checker.Enabled = true;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
        driverPhysics?.SetActive(false);
    }

    /// <summary>Keeps each renderer's shared colour and sets its alpha to 1 (true) or 0 (false); other users of the material change too.</summary>
    public void MakeTransparent(bool value)
    {
        foreach (var r in renders)
        {
            var m = r.SharedMaterial;
            if (m == null) continue;
            var c = m.Color;
            m.Color = new Color(c.R, c.G, c.B, value ? 1f : 0f);
        }
    }
}

/// <summary>
/// The overturn resetter on a wheeled vehicle's root: every 3 s it samples the last upright pose, and a vehicle
/// that has lain overturned for 2 s more is put back there, 2 m higher, with its riders seated again.
/// </summary>
public class VehicleResset : Behaviour
{
    public const float CheckInterval = 3f;
    public const float CheckDelay = 2f;
    /// <summary>Above this (up axis · world up) the pose is upright enough to sample: less than 60 degrees of tilt.</summary>
    public const float Upright = 0.5f;
    public const float Lift = 2f;

    static readonly Wait IntervalWait = Wait.Seconds(CheckInterval), CheckWait = Wait.Seconds(CheckDelay);

    public CrashChecker[] crashCheckers = [];
    public Vector3 checkPosition;
    public Quaternion checkRotation;

    bool sampled;

    protected override void OnCreate()
    {
        crashCheckers = SceneObject.FindAll<CrashChecker>();
        // Until the first sample the vehicle goes back where it started.
        checkPosition = Transform.Position;
        checkRotation = Transform.Rotation;
    }

    protected override void OnEnable() => StartRoutine(StartCheck());

    float Tilt => Vector3.Dot(Transform.Up, Vector3.UnitY);

    public IEnumerator StartCheck()
    {
        while (true)
        {
            yield return IntervalWait;
            float d = Tilt;
            if (d < CrashChecker.Overturned) yield return StartRoutine(Check());
            else if (d > Upright)
            {
                checkPosition = Transform.Position;
                checkRotation = Transform.Rotation;
                sampled = true;
            }
        }
    }

    public IEnumerator Check()
    {
        yield return CheckWait;
        if (Tilt < CrashChecker.Overturned) Resset();
    }

    /// <summary>Whether a pose has been sampled since the vehicle came out.</summary>
    public bool HasSample => sampled;

    public void Resset()
    {
        TriggerColliders(false);
        Transform.SetPositionAndRotation(checkPosition + new Vector3(0f, Lift, 0f), checkRotation);
        foreach (var s in crashCheckers)
            if (s != null && !s.IsDestroyed) StartRoutine(s.Resset());
        TriggerColliders(true);
    }

    public void TriggerColliders(bool isOn)
    {
        foreach (var c in GetComponentsInChildren<Collider>(true)) c.Enabled = isOn;
    }
}
