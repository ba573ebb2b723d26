using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// A drivable car: a rigid body held up by four ray-cast wheels with spring and damper suspension and tyre grip.
/// Drives from the "Vertical" and "Horizontal" axes (arrow keys or W A S D, Space for the handbrake) while
/// <see cref="ControlsEnabled"/>, or from code through <see cref="Throttle"/>, <see cref="Steer"/> and
/// <see cref="Brake"/>. A car nobody drives holds itself on its brakes.
/// </summary>
/// <remarks>
/// Tyre forces act at the height of the centre of mass, so cornering and braking never roll or pitch the body:
/// the car cannot tip over on its own. Speeds, accelerations and the suspension are given independently of the
/// mass, so any <see cref="Rigidbody.Mass"/> drives the same.
/// </remarks>
public sealed class CarDriver : Behaviour
{
    /// <summary>Top speed forwards, metres per second.</summary>
    public float MaxSpeed = 12f;
    /// <summary>Top speed in reverse, metres per second.</summary>
    public float ReverseSpeed = 5f;
    /// <summary>Full-throttle acceleration, metres per second squared.</summary>
    public float Acceleration = 6f;
    /// <summary>Deceleration of full braking, metres per second squared.</summary>
    public float BrakeForce = 14f;
    /// <summary>Deceleration while coasting, metres per second squared.</summary>
    public float RollingResistance = 1.2f;
    /// <summary>Front-wheel lock at standstill, degrees.</summary>
    public float SteerAngle = 32f;
    /// <summary>Fraction of the lock left at top speed, so fast turns stay tame.</summary>
    public float HighSpeedSteer = 0.4f;
    /// <summary>How fast the front wheels turn to the wanted angle, full locks per second.</summary>
    public float SteerSpeed = 4f;

    /// <summary>Wheel layout when no wheel visuals give it: distance between axles and between the wheels of an axle.</summary>
    public float WheelBase = 2.4f;
    public float TrackWidth = 1.5f;
    public float WheelRadius = 0.33f;
    /// <summary>Height of the suspension mounts above the car's origin.</summary>
    public float MountHeight = 0.57f;
    /// <summary>Travel of each spring, from fully extended to fully compressed.</summary>
    public float SuspensionLength = 0.3f;
    /// <summary>Bounce frequency of the loaded suspension, hertz.</summary>
    public float SpringFrequency = 2f;
    /// <summary>Fraction of critical damping.</summary>
    public float DampingRatio = 0.6f;
    /// <summary>Tyre friction: the largest tyre force as a multiple of the wheel's load.</summary>
    public float Grip = 1.3f;
    /// <summary>How much of a wheel's sideways slip is taken out each step (0..1).</summary>
    public float LateralStiffness = 0.7f;
    /// <summary>Rear grip left while the handbrake is on, so the tail can swing.</summary>
    public float HandbrakeGrip = 0.35f;

    /// <summary>Wheel visuals, turned and spun with the car; when set, their positions give the wheel layout.</summary>
    public Transform? FrontLeftWheel, FrontRightWheel, RearLeftWheel, RearRightWheel;

    /// <summary>Engine hum whose pitch follows the speed (optional).</summary>
    public AudioSource? EngineSound;
    public float IdlePitch = 0.8f;
    public float TopPitch = 1.9f;

    public bool ControlsEnabled = true;
    /// <summary>Throttle from code (−1 reverse .. 1 forward); null reads "Vertical" while controls are on.</summary>
    public float? Throttle;
    /// <summary>Steering from code (−1 left .. 1 right); null reads "Horizontal" while controls are on.</summary>
    public float? Steer;
    /// <summary>Brake pedal from code (0..1); null: none.</summary>
    public float? Brake;
    /// <summary>Handbrake from code; null reads Space while controls are on.</summary>
    public bool? Handbrake;

    /// <summary>Signed speed along the car's forward axis, metres per second.</summary>
    public float Speed
    {
        get
        {
            if (body == null) return 0f;
            return Vector3.Dot(body.Velocity, Vector3.Transform(Vector3.UnitZ, body.Rotation));
        }
    }

    /// <summary>Front-wheel angle now, degrees (positive: to the right).</summary>
    public float CurrentSteerAngle { get; private set; }
    /// <summary>Wheels touching the ground at the last step.</summary>
    public int GroundedWheels { get; private set; }
    public bool IsGrounded => GroundedWheels > 0;
    public Rigidbody? Body => body;

    struct Wheel
    {
        public Vector3 Mount;          // suspension top, car space
        public bool Front;
        public float Length;           // current spring length (mount to wheel centre)
        public bool Grounded;
        public float Spin;             // visual roll angle, degrees
        public Transform? Visual;
        public Quaternion VisualRest;  // visual's rotation relative to the car
    }

    readonly Wheel[] wheels = new Wheel[4];
    Rigidbody? body;
    Func<Collider, bool> notSelf = null!;
    float steer, steerTarget, throttle, brake;
    bool handbrake;
    float shownPitch = -1f;

    protected override void OnCreate()
    {
        body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        if (GetComponentInChildren<Collider>() == null)
        {
            // A plain body box above the wheels, clear of kerbs.
            var box = SceneObject.AddComponent<BoxCollider>();
            box.Size = new Vector3(TrackWidth + 0.2f, 0.6f, WheelBase + 1.2f);
            box.Center = new Vector3(0, MountHeight + 0.2f, 0);
        }
        body.Interpolate = true;
        notSelf = c => c.AttachedRigidbody != body && !c.Transform.IsChildOf(Transform);

        Transform?[] visuals = [FrontLeftWheel, FrontRightWheel, RearLeftWheel, RearRightWheel];
        var inverse = Quaternion.Inverse(Transform.Rotation);
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, left = (i & 1) == 0;
            var mount = new Vector3((left ? -0.5f : 0.5f) * TrackWidth, MountHeight, (front ? 0.5f : -0.5f) * WheelBase);
            var v = visuals[i];
            var rest = Quaternion.Identity;
            if (v != null)
            {
                var local = Transform.InverseTransformPoint(v.Position);
                mount.X = local.X;
                mount.Z = local.Z;
                rest = Quaternion.Normalize(inverse * v.Rotation);
            }
            wheels[i] = new Wheel { Mount = mount, Front = front, Length = SuspensionLength, Visual = v, VisualRest = rest };
        }
        if (!body.CenterOfMassSet)
        {
            // Low between the wheels, at axle height: steady when the body meets a wall or lands from a bump.
            var middle = (wheels[0].Mount + wheels[1].Mount + wheels[2].Mount + wheels[3].Mount) / 4f;
            body.CenterOfMass = new Vector3(middle.X, WheelRadius, middle.Z);
        }
    }

    protected override void OnUpdate()
    {
        // Every frame, not only on frames with a physics step: on the others the HUD's focus would take the keys back.
        if (ControlsEnabled) UISystem.GameplayUsesKeys();
        if (EngineSound != null && !EngineSound.IsDestroyed)
        {
            float pitch = Maths.Lerp(IdlePitch, TopPitch, MathF.Abs(Speed) / MathF.Max(0.1f, MaxSpeed));
            // Only when it changes noticeably: the output is told of each change.
            if (MathF.Abs(pitch - shownPitch) > 0.005f) { EngineSound.Pitch = pitch; shownPitch = pitch; }
        }
    }

    void ReadInput()
    {
        bool keys = ControlsEnabled;
        if (keys) UISystem.GameplayUsesKeys();
        throttle = Throttle ?? (keys ? GameInput.GetAxis("Vertical") : 0f);
        float wantSteer = Steer ?? (keys ? GameInput.GetAxis("Horizontal") : 0f);
        brake = Brake ?? 0f;
        handbrake = Handbrake ?? (keys && GameInput.GetKey(Key.Space));
        // Nobody at the wheel: the car stands on its brakes instead of rolling away.
        if (!keys && Throttle == null && Brake == null) brake = 1f;
        throttle = Math.Clamp(float.IsFinite(throttle) ? throttle : 0f, -1f, 1f);
        steerTarget = Math.Clamp(float.IsFinite(wantSteer) ? wantSteer : 0f, -1f, 1f);
        brake = Maths.Clamp01(float.IsFinite(brake) ? brake : 0f);
    }

    protected override void OnPhysicsStep()
    {
        if (body == null || body.IsKinematic || body.IsDestroyed) return;
        ReadInput();   // code may have changed the inputs since the last frame
        float dt = GameTime.FixedStep;
        steer = Maths.MoveTowards(steer, steerTarget, SteerSpeed * dt);

        var pos = body.Position;
        var rot = body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var com = pos + Vector3.Transform(body.CenterOfMass, rot);
        float mass = body.Mass;

        // Tyres answer for the velocity the step will end with, gravity's pull included, so a car held on a
        // slope does not creep down it one step behind.
        var fall = Physics.Gravity * dt;
        float speed = Vector3.Dot(body.Velocity + fall, forward);
        float speedFactor = Maths.Clamp01(MathF.Abs(speed) / MathF.Max(0.1f, MaxSpeed));
        CurrentSteerAngle = steer * SteerAngle * Maths.Lerp(1f, HighSpeedSteer, speedFactor);

        // Suspension first: which wheels touch, and how hard.
        float reach = SuspensionLength + WheelRadius;
        int grounded = 0, groundedRear = 0;
        Span<float> load = stackalloc float[4];
        Span<Vector3> contact = stackalloc Vector3[4];
        Span<Vector3> normal = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref wheels[i];
            var mount = pos + Vector3.Transform(w.Mount, rot);
            if (Physics.Raycast(mount, -up, out var hit, reach, notSelf) && hit.Normal.Y > 0.3f)
            {
                w.Grounded = true;
                w.Length = MathF.Max(0f, hit.Distance - WheelRadius);
                contact[i] = hit.Point;
                normal[i] = hit.Normal;
                grounded++;
                if (!w.Front) groundedRear++;
            }
            else
            {
                w.Grounded = false;
                w.Length = SuspensionLength;
            }
        }
        GroundedWheels = grounded;
        if (grounded == 0) return;

        // Every force is worked out from the state at the start of the step, then all are applied, so the
        // order of the wheels cannot favour a side.
        float share = mass / 4f;
        float omega = 2f * MathF.PI * SpringFrequency;
        float k = share * omega * omega;
        float c = 2f * DampingRatio * share * omega;
        Span<Vector3> springAt = stackalloc Vector3[4];
        Span<Vector3> tyre = stackalloc Vector3[4];
        Span<Vector3> tyreAt = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref wheels[i];
            if (!w.Grounded) { load[i] = 0f; continue; }
            var mount = pos + Vector3.Transform(w.Mount, rot);
            float compression = SuspensionLength - w.Length;
            float closing = -Vector3.Dot(body.GetPointVelocity(mount), up);
            load[i] = MathF.Max(0f, k * compression + c * closing);
            springAt[i] = mount;
        }

        // Along the car: drive, brakes, coasting, holding still.
        float dvDrive = LongitudinalChange(speed, dt, out float dvHandbrake);
        float wheelMass = mass / grounded;
        float rearMass = groundedRear > 0 ? mass / groundedRear : 0f;

        var steerRot = Quaternion.CreateFromAxisAngle(up, CurrentSteerAngle * Maths.Deg2Rad);
        var steeredForward = Vector3.Transform(forward, steerRot);
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref wheels[i];
            tyre[i] = Vector3.Zero;
            if (!w.Grounded) continue;
            var n = normal[i];
            var f = w.Front ? steeredForward : forward;
            f -= n * Vector3.Dot(f, n);
            if (f.LengthSquared() < 1e-6f) continue;
            f = Vector3.Normalize(f);
            var right = Vector3.Cross(n, f);

            // Forces act level with the centre of mass: they turn the car but never roll or pitch it.
            var at = contact[i] + up * Vector3.Dot(com - contact[i], up);
            // Sideways: a share of the slip goes each step (all of it at once would set the car yawing to and
            // fro), and gravity's pull across the slope is met in full.
            float grip = !w.Front && handbrake ? LateralStiffness * HandbrakeGrip : LateralStiffness;
            float slip = Vector3.Dot(body.GetPointVelocity(at), right);
            float lateral = -(slip * grip + Vector3.Dot(fall, right)) * wheelMass / dt;
            float longitudinal = dvDrive * wheelMass / dt;
            if (!w.Front && dvHandbrake != 0f) longitudinal += dvHandbrake * rearMass / dt;

            var force = right * lateral + f * longitudinal;
            float limit = Grip * load[i];
            float magnitude = force.Length();
            if (magnitude > limit && magnitude > 0f) force *= limit / magnitude;
            tyre[i] = force;
            tyreAt[i] = at;
        }
        for (int i = 0; i < 4; i++)
        {
            if (!wheels[i].Grounded) continue;
            if (load[i] > 0f) body.AddForceAtPosition(up * load[i], springAt[i]);
            if (tyre[i] != Vector3.Zero) body.AddForceAtPosition(tyre[i], tyreAt[i]);
        }
    }

    /// <summary>
    /// The change of forward speed wanted this step from throttle, brakes and coasting (shared by the grounded
    /// wheels), and the handbrake's share for the rear wheels.
    /// </summary>
    float LongitudinalChange(float speed, float dt, out float dvHandbrake)
    {
        dvHandbrake = 0f;
        float t = throttle;
        float dv;
        if (brake > 0.01f)
            dv = Toward(speed, 0f, BrakeForce * brake * dt);
        else if (t > 0.01f)
        {
            if (speed < -0.3f) dv = Toward(speed, 0f, BrakeForce * t * dt);                     // forward while reversing: brake first
            else if (speed < MaxSpeed * t) dv = MathF.Min(Acceleration * t * dt, MaxSpeed * t - speed);
            else dv = Coast(speed, dt);
        }
        else if (t < -0.01f)
        {
            float a = -t;
            if (speed > 0.3f) dv = Toward(speed, 0f, BrakeForce * a * dt);
            else if (speed > -ReverseSpeed * a) dv = -MathF.Min(Acceleration * a * dt, speed + ReverseSpeed * a);
            else dv = Coast(speed, dt);
        }
        else dv = Coast(speed, dt);

        // Never faster than the top speeds, downhill included.
        if (speed + dv > MaxSpeed) dv = MathF.Max(MaxSpeed - speed, -BrakeForce * dt);
        if (speed + dv < -ReverseSpeed) dv = MathF.Min(-ReverseSpeed - speed, BrakeForce * dt);

        if (handbrake)
        {
            dvHandbrake = Toward(speed + dv, 0f, BrakeForce * dt);
            if (dv * speed > 0f) dv = 0f;   // no drive against the locked wheels
        }
        return dv;
    }

    float Coast(float speed, float dt) =>
        MathF.Abs(speed) < 0.2f ? -speed : Toward(speed, 0f, RollingResistance * dt);

    static float Toward(float current, float target, float maxDelta) => Maths.MoveTowards(current, target, maxDelta) - current;

    protected override void OnLateUpdate()
    {
        float dt = GameTime.FrameTime;
        float speed = Speed;
        var carRot = Transform.Rotation;
        var steerRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, CurrentSteerAngle * Maths.Deg2Rad);
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref wheels[i];
            var visual = w.Visual;
            if (visual == null || visual.IsDestroyed) continue;
            // Rolling forward turns the top of the wheel forward: a positive turn about the car's right axis.
            w.Spin = Maths.Repeat(w.Spin + speed / MathF.Max(0.05f, WheelRadius) * Maths.Rad2Deg * dt, 360f);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.Spin * Maths.Deg2Rad);
            // The mesh's own pose first, then the roll about the axle, then the steering, then the car.
            var local = w.Front ? steerRot * spin : spin;
            var centre = w.Mount - new Vector3(0, w.Length, 0);
            visual.SetPositionAndRotation(Transform.TransformPoint(centre), Quaternion.Normalize(carRot * local * w.VisualRest));
        }
    }

    protected override void OnDisable()
    {
        GroundedWheels = 0;
    }
}
