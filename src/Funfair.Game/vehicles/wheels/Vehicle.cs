using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace WheelsSystem;

/// <summary>
/// A wheeled vehicle: one target ground speed for the whole vehicle, pushed to the wheels' axle motors, the
/// braking of either axle, and the side grip, roll and yaw damping that keep the frame steady while driven.
/// </summary>
public abstract class Vehicle : Behaviour
{
    public struct Parameters
    {
        public float maxVelocityMPS;
        public float acceleration;
        public float horsepower;
        public float mass;

        public Parameters(float maxVelocityMPS, float acceleration, float horsepower, float mass)
        {
            this.maxVelocityMPS = maxVelocityMPS;
            this.acceleration = acceleration;
            this.horsepower = horsepower;
            this.mass = mass;
        }

        public readonly bool SameAs(in Parameters o) =>
            maxVelocityMPS == o.maxVelocityMPS && acceleration == o.acceleration && horsepower == o.horsepower && mass == o.mass;
    }

    /// <summary>For the vehicle set-up tooling.</summary>
    public static bool createInEditorWindow;

    /// <summary>Above this many metres per second the side grip and the rider's checks come in.</summary>
    public const float SlowSpeed = 2.5f;
    /// <summary>The largest angular speed any body of the vehicle may reach, radians per second.</summary>
    public const float MaxBodyAngularVelocity = 50f;
    /// <summary>Solver substeps per fixed step while every wheeled vehicle out rolls steadily on all its wheels.</summary>
    public const int Substeps = 2;
    /// <summary>
    /// Substeps while any vehicle out has a wheel off the ground or its frame pitches or rolls fast (a bump, a
    /// kicker, a flight, a crash): two leave the chain frame, arm, knuckle, wheel too soft in a hard hit, and
    /// the error grows over a flight into a tipped landing.
    /// </summary>
    public const int RoughSubsteps = 4;
    /// <summary>Pitch and roll rate of a frame, radians per second, above which the stepping is made finer.</summary>
    public const float RoughTurnRate = 1f;

    public bool initialized;
    public Rigidbody? body;
    public Collider? bodyCollider;
    public Transform? centerOfMass;
    public Parameters parameters = new(15f, 10f, 30f, 150f);
    public Parameters oldParameters;
    /// <summary>Raised after all per-frame updates: the wheel visuals follow.</summary>
    public event Action? OnUpdade;
    public VehicleUserController? vehicleController;
    public Steering.Parameters steeringParameter;
    public List<Wheel.Parameters> wheelsParameters = new();
    public Steering? steering;
    public List<Wheel> wheels = new();
    /// <summary>Target ground speed, positive forward.</summary>
    public float velocityMPS;
    /// <summary>The speed the axle that is not braking runs down from.</summary>
    public float brakeVelocityMPS;

    // The vehicles out now; the physics runs finer while there is any.
    static readonly List<Vehicle> Out = new();
    static int substepsBefore = 1;

    public virtual void SetAbsorbers() { }
    public virtual void UpdateAbsorbers() { }

    protected override void OnEnable()
    {
        foreach (var rb in GetComponentsInChildren<Rigidbody>(true)) rb.MaxAngularVelocity = MaxBodyAngularVelocity;
        velocityMPS = 0f;
        if (body != null && centerOfMass != null) body.CenterOfMass = centerOfMass.LocalPosition;
        vehicleController = GetComponent<VehicleUserController>();
        foreach (var s in GetComponentsInChildren<Steering>(true)) s.Enabled = true;
        foreach (var a in GetComponentsInChildren<Absorber>(true)) a.Enabled = true;
        foreach (var w in GetComponentsInChildren<Wheel>(true)) w.Enabled = true;
        // Vehicles of a scene that is gone no longer count.
        Out.RemoveAll(static v => v.IsDestroyed);
        if (Out.Count == 0) substepsBefore = Physics.SubstepCount;
        if (!Out.Contains(this)) Out.Add(this);
        ChooseSubsteps();
    }

    /// <summary>Finer stepping while any vehicle out is off the ground with a wheel or tumbles; yaw (a turn) does not count.</summary>
    static void ChooseSubsteps()
    {
        bool rough = false;
        for (int i = 0; i < Out.Count && !rough; i++)
        {
            var v = Out[i];
            if (v.body != null)
            {
                var w = v.body.AngularVelocity;
                var up = v.body.Transform.Up;
                if ((w - Vector3.Dot(w, up) * up).LengthSquared() > RoughTurnRate * RoughTurnRate) { rough = true; break; }
            }
            var ws = v.wheels;
            for (int j = 0; j < ws.Count; j++)
                if (ws[j].body is { } b && b.TouchCount == 0) { rough = true; break; }
        }
        int want = Math.Max(substepsBefore, rough ? RoughSubsteps : Substeps);
        if (Physics.SubstepCount != want) Physics.SubstepCount = want;
    }

    protected override void OnDisable()
    {
        foreach (var s in GetComponentsInChildren<Steering>(true)) s.Enabled = false;
        foreach (var a in GetComponentsInChildren<Absorber>(true)) a.Enabled = false;
        foreach (var w in GetComponentsInChildren<Wheel>(true)) w.Enabled = false;
        Out.Remove(this);
        Out.RemoveAll(static v => v.IsDestroyed);
        if (Out.Count == 0) Physics.SubstepCount = substepsBefore;
        else ChooseSubsteps();
    }

    protected override void OnLateUpdate() => OnUpdade?.Invoke();

    protected override void OnPhysicsStep()
    {
        // Once a step, by the first vehicle out; contacts are those of the step before.
        if (Out.Count > 0 && Out[0] == this) ChooseSubsteps();
        if (body == null || vehicleController == null || !vehicleController.IsActiveAndEnabled) return;
        var t = body.Transform;
        var v = body.Velocity;
        float mass = body.Mass;
        if (v.Length() > SlowSpeed)
        {
            // Side grip: a push against the sideways slide, as strong as the slide is fast.
            float lateral = Vector3.Dot(v, t.Right);
            float s = lateral > 0f ? -1f : 1f;
            body.AddRelativeForce(new Vector3(s * mass * MathF.Abs(lateral), 0f, 0f));
        }
        var w = body.AngularVelocity;
        float roll = Math.Clamp(Vector3.Dot(w, t.Forward), -50f, 50f);
        float yaw = Math.Clamp(Vector3.Dot(w, t.Up), -50f, 50f);
        body.AddRelativeTorque(new Vector3(0f, 0f, -roll * mass));
        body.AddRelativeTorque(new Vector3(0f, -yaw * mass * (1f - MathF.Abs(vehicleController.turn)), 0f));
    }

    // ---- drive ----

    public void Accelerate(float unitSpeed)
    {
        float u = Math.Clamp(unitSpeed, -1f, 1f);
        // Throttle against the motion counts ten times: reversing the bike stops it quickly.
        float a = u * velocityMPS < 0f ? 10f * u : u;
        velocityMPS += GameTime.FixedStep * parameters.acceleration * a;
        velocityMPS = Math.Clamp(velocityMPS, -parameters.maxVelocityMPS, parameters.maxVelocityMPS);
        GiveWheels();
    }

    public void ForceAccelerate(float force)
    {
        velocityMPS += parameters.acceleration * force * GameTime.FixedStep;
        velocityMPS = Math.Clamp(velocityMPS, -parameters.maxVelocityMPS, parameters.maxVelocityMPS);
        GiveWheels();
    }

    public void SlowDown()
    {
        velocityMPS = Maths.Lerp(velocityMPS, 0f, GameTime.FixedStep * 0.5f);
        GiveWheels();
    }

    void GiveWheels()
    {
        for (int i = 0; i < wheels.Count; i++) wheels[i].SetVelocityInMPS(velocityMPS);
    }

    public void StartBrake(bool isFront)
    {
        brakeVelocityMPS = velocityMPS;
        for (int i = 0; i < wheels.Count; i++)
            if (IsFront(wheels[i]) == isFront) wheels[i].StartBrake();
    }

    public void EndBrake(bool isFront)
    {
        for (int i = 0; i < wheels.Count; i++)
            if (IsFront(wheels[i]) == isFront) wheels[i].EndBrake();
    }

    public void FrontBrake(float value01) => Brake(value01, true);

    public void BackBrake(float value01) => Brake(value01, false);

    void Brake(float b, bool front)
    {
        float dt = GameTime.FixedStep;
        velocityMPS = Maths.Lerp(velocityMPS, Maths.Clamp01(1f - b) * velocityMPS, dt * 5f);
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (IsFront(wheel) == front) wheel.Brake(velocityMPS);
            else
            {
                brakeVelocityMPS = Maths.Lerp(brakeVelocityMPS, 0f, dt * 0.5f);
                wheel.SetVelocityInMPS(brakeVelocityMPS);
            }
        }
    }

    static bool IsFront(Wheel w) => w.steering != null;

    public void RotateSteering(float unitSpeed) => steering?.Rotate(unitSpeed);

    public void NormalizeSteering() => steering?.Normalize();

    /// <summary>Zero drive, every wheel held still.</summary>
    public void ForceStopControl()
    {
        velocityMPS = 0f;
        foreach (var w in GetComponentsInChildren<Wheel>(true)) w.StopControl();
    }

    /// <summary>As <see cref="ForceStopControl"/>, and the player's controller lets go.</summary>
    public void StopControl()
    {
        ForceStopControl();
        var c = GetComponent<VehicleUserController>();
        if (c != null) c.Enabled = false;
    }

    // ---- set-up ----

    /// <summary>Copies the edited wheel parameter sets onto the wheels and shares the power among the driven ones.</summary>
    public void SetWheels()
    {
        if (wheels == null) return;
        int motors = 0;
        for (int i = 0; i < wheels.Count && i < wheelsParameters.Count; i++)
        {
            var p = wheelsParameters[i];
            string objectName = wheels[i].SceneObject.Name;
            if (p.name != objectName) { p.name = objectName; wheelsParameters[i] = p; }
            wheels[i].parameters = p;
            if (p.useMotor) motors++;
        }
        if (!parameters.SameAs(oldParameters))
        {
            oldParameters = parameters;
            // A vehicle needs at least one driven wheel; without one the power goes nowhere.
            float share = motors > 0 ? parameters.horsepower / motors : 0f;
            foreach (var w in wheels)
            {
                w.horsepower = share;
                w.maxVelocityMPS = parameters.maxVelocityMPS;
            }
        }
    }

    /// <summary>Copies the edited steering parameters onto the handlebar when they changed.</summary>
    public void SetSteering()
    {
        if (steering == null) return;
        if (!steering.parameters.SameAs(steeringParameter)) steering.parameters = steeringParameter;
        if (steeringParameter.name != steering.SceneObject.Name) steeringParameter.name = steering.SceneObject.Name;
    }
}
