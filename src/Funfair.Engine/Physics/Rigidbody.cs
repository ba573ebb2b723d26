using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Funfair.Engine.PhysicsSystem;

namespace Funfair.Engine;

/// <summary>
/// Puts its object (and the colliders of its children) under the physics. Forces act on the step they are
/// added in; the pose is written back to the transform after each step, and moving the transform by code
/// moves the body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float mass = 1f;
    Vector3 velocity, angularVelocity;
    bool kinematic, useGravity = true;
    Vector3 centerOfMass;
    bool centerOfMassSet;
    RigidbodyConstraints constraints;
    float drag, angularDrag = 0.05f;

    // Physics state, owned by PhysicsSystem.
    internal RigidBody? body;
    internal readonly List<Collider> colliders = new();
    internal Vector3 com;            // centre of mass in use, relative to the transform's position and rotation
    internal int bodySlot = -1;
    internal Vector3 previousPosition, currentPosition;
    internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    internal bool hasPoses;
    internal int depth;              // rigid bodies above this one, for writing poses parents first
    internal bool inert;             // carried kinematic body that nothing can touch or pull: kept asleep, posed from its transform
    internal int lastVersion = -1;
    internal bool hasMovePosition, hasMoveRotation, restoreVelocity;
    internal bool untouched, movedByCall;
    internal Vector3 movePosition, savedVelocity, savedAngularVelocity;
    internal Quaternion moveRotation;

    public float MaxAngularVelocity { get; set; } = 7f;

    float friction = 0.2f;
    /// <summary>How strongly its surfaces resist sliding (0: ice); where two bodies touch, the larger value counts.</summary>
    public float Friction
    {
        get => friction;
        set { friction = float.IsFinite(value) ? MathF.Max(0f, value) : 0.2f; if (body != null) body.Friction = friction; }
    }

    /// <summary>
    /// Shows the body between its last two steps on frames that fall between them, so it moves smoothly when the frame
    /// rate and the fixed step differ; the transform then trails the simulation by less than a step.
    /// </summary>
    public bool Interpolate { get; set; }

    bool continuous;
    /// <summary>
    /// Sweeps fast or dropped round bodies so they neither tunnel nor sink at shared mesh edges; predicted touches
    /// may then begin a contact slightly before the surfaces meet.
    /// </summary>
    public bool ContinuousDetection
    {
        get => continuous;
        set { continuous = value; if (body != null) body.EnableCcd = value && !kinematic; }
    }

    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(1e-5f, float.IsFinite(value) ? value : 1f); if (body != null) ApplyMass(this); }
    }

    /// <summary>Linear velocity, world space, metres per second.</summary>
    public Vector3 Velocity
    {
        get => body != null ? V(body.Velocity) : velocity;
        set
        {
            velocity = value;
            if (body == null || !IsFinite(value)) return;
            body.Velocity = J(value);
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity, world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? V(body.AngularVelocity) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body == null || !IsFinite(value)) return;
            body.AngularVelocity = J(value);
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            // A body made kinematic stops: from now on only the transform and MovePosition move it.
            if (value && body != null) { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }
            kinematic = value;
            if (body != null) Rebuild(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) { body.AffectedByGravity = value; body.SetActivationState(true); } }
    }

    /// <summary>How many shapes this body touches now (pairs the collision filter lets through), as of the last step.</summary>
    public int TouchCount => body?.Contacts.Count ?? 0;

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }
    /// <summary>Angular drag per second.</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (body != null) body.AllowedMotion = ToMotion(value); }
    }

    /// <summary>Centre of mass relative to the transform's position and rotation; found from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => body != null ? com : centerOfMass;
        set { centerOfMass = value; centerOfMassSet = true; if (body != null) Rebuild(this); }
    }

    /// <summary>Goes back to the centre of mass found from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        if (body != null) Rebuild(this);
    }

    internal bool CenterOfMassSet => centerOfMassSet;
    internal Vector3 CenterOfMassSetting => centerOfMass;

    /// <summary>The simulated position of the transform's origin (ahead of an interpolated transform by a fraction of a step).</summary>
    public Vector3 Position => body != null ? V(body.Position) - Vector3.Transform(com, Q(body.Orientation)) : Transform.Position;

    /// <summary>The simulated rotation.</summary>
    public Quaternion Rotation => body != null ? Q(body.Orientation) : Transform.Rotation;

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    public bool IsSleeping => body != null && !body.IsActive;
    public void WakeUp() => body?.SetActivationState(true);
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Moves the body to <paramref name="position"/> during the next step (kinematic bodies carry what rests on them).</summary>
    public void MovePosition(Vector3 position)
    {
        movePosition = position;
        hasMovePosition = true;
        movedByCall = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
        movedByCall = true;
    }

    // ---- forces: each acts on the step it is added in ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic || !IsFinite(force)) return;
        float dt = GameTime.FixedStep;
        var dv = mode switch
        {
            ForceMode.Force => force * (dt / mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
        body.Velocity = body.Velocity + J(dv);
        body.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A force at a world point: pushes and turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic || !IsFinite(force)) return;
        AddForce(force, mode);
        var arm = position - V(body.Position);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic || !IsFinite(torque)) return;
        float dt = GameTime.FixedStep;
        var t = J(torque);
        JVector dw;
        switch (mode)
        {
            case ForceMode.Force:
            {
                var angular = t * dt;
                dw = JVector.Transform(angular, body.Data.InverseInertiaWorld);
                break;
            }
            case ForceMode.Impulse:
                dw = JVector.Transform(t, body.Data.InverseInertiaWorld);
                break;
            case ForceMode.Acceleration:
                dw = t * dt;
                break;
            default:
                dw = t;
                break;
        }
        body.AngularVelocity = body.AngularVelocity + dw;
        body.SetActivationState(true);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return velocity;
        return V(body.Velocity) + Vector3.Cross(V(body.AngularVelocity), worldPoint - V(body.Position));
    }

    protected override void OnEnable() => AddBody(this);
    protected override void OnDisable() => RemoveBody(this);

    internal override void AfterClone()
    {
        body = null;
        bodySlot = -1;
        lastVersion = -1;
        hasPoses = false;
        hasMovePosition = hasMoveRotation = restoreVelocity = false;
        untouched = movedByCall = false;
        typeof(Rigidbody).GetField(nameof(colliders), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(this, new List<Collider>());
    }

    internal static MotionAxes ToMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    internal Vector3 PendingVelocity => velocity;
    internal Vector3 PendingAngularVelocity => angularVelocity;
    internal bool RotationFrozen => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
}
