using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using static Funfair.Engine.PhysicsSystem;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Funfair.Engine;

/// <summary>A hinge motor: turns towards <see cref="TargetVelocity"/> (degrees per second) with at most <see cref="Force"/>.</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    public JointMotor(float targetVelocity, float force) { TargetVelocity = targetVelocity; Force = force; }
}

/// <summary>A hinge spring pulling towards <see cref="TargetPosition"/> (degrees).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
    public JointSpring(float spring, float damper, float targetPosition) { Spring = spring; Damper = damper; TargetPosition = targetPosition; }
}

/// <summary>Hinge limits in degrees, relative to the pose when the joint was made.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    public JointLimits(float min, float max) { Min = min; Max = max; }
}

/// <summary>
/// Hinges the rigid body of this object to <see cref="ConnectedBody"/> (the world when null) about <see cref="Axis"/>
/// through <see cref="Anchor"/> (both in this object's space). Angles are relative to the pose when the joint was made;
/// positive turns the body about the axis the way a positive angle turns a vector about it.
/// </summary>
public sealed class HingeJoint : Behaviour
{
    Rigidbody? connectedBody;
    Vector3 anchor, axis = Vector3.UnitX;
    bool useMotor, useSpring, useLimits;
    JointMotor motor;
    JointSpring spring;
    JointLimits limits;

    JHinge? joint;
    TwistServo? servo;
    Rigidbody? own, other;
    Vector3 localAxis;

    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; Detach(); } }
    public Vector3 Anchor { get => anchor; set { anchor = value; Detach(); } }
    public Vector3 Axis { get => axis; set { axis = value; Detach(); } }

    public bool UseMotor { get => useMotor; set { useMotor = value; Apply(); } }
    public JointMotor Motor { get => motor; set { motor = value; Apply(); } }
    public bool UseSpring { get => useSpring; set { useSpring = value; Apply(); } }
    public JointSpring Spring { get => spring; set { spring = value; Apply(); } }
    public bool UseLimits { get => useLimits; set { useLimits = value; Apply(); } }
    public JointLimits Limits { get => limits; set { limits = value; Apply(); } }

    /// <summary>Current angle in degrees (0 while the joint is not built).</summary>
    public float Angle => joint == null ? 0f : -joint.HingeAngle.Angle.Degree;

    /// <summary>Current turning speed about the axis, in degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (joint == null || own?.body == null) return 0f;
            var b1 = own.body;
            var w = V(b1.AngularVelocity);
            if (other?.body != null) w -= V(other.body.AngularVelocity);
            var worldAxis = Vector3.Transform(localAxis, Q(b1.Orientation));
            return Vector3.Dot(w, worldAxis) * (180f / MathF.PI);
        }
    }

    public bool IsBuilt => joint != null;

    protected override void OnEnable()
    {
        if (!joints.Contains(this)) joints.Add(this);
    }

    protected override void OnDisable()
    {
        Detach();
        joints.Remove(this);
    }

    internal bool Uses(Rigidbody rb) => own == rb || other == rb;
    internal Rigidbody? Own => own;
    internal Rigidbody? Other => other;

    /// <summary>Builds the joint once both bodies are in the world.</summary>
    internal void EnsureAttached()
    {
        if (joint != null) return;
        var rb = GetComponent<Rigidbody>();
        if (rb?.body == null) return;
        if (connectedBody != null && (connectedBody.IsDestroyed || connectedBody.body == null)) return;
        var b1 = rb.body;
        var b2 = connectedBody?.body ?? World.NullBody;
        if (ReferenceEquals(b1, b2)) return;
        var worldAnchor = Transform.TransformPoint(anchor);
        var a = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        var worldAxis = Vector3.Normalize(Transform.TransformDirection(a));
        try
        {
            joint = new JHinge(World, b1, b2, J(worldAnchor), J(worldAxis), AngularLimit.Full, JointDrive.Motor);
            servo = World.CreateConstraint<TwistServo>(b1, b2);
            servo.Initialize(J(worldAxis));
        }
        catch (Exception e)
        {
            Log.Error($"HingeJoint on '{SceneObject.Path}' could not be made: {e.Message}");
            joint = null;
            servo = null;
            return;
        }
        own = rb;
        other = connectedBody;
        localAxis = Vector3.Transform(worldAxis, Quaternion.Inverse(Q(b1.Orientation)));
        ulong i1 = b1.RigidBodyId, i2 = b2.RigidBodyId;
        jointPairs.Add((Math.Min(i1, i2), Math.Max(i1, i2)));
        bodySetupStamp++;
        Apply();
    }

    internal void Detach()
    {
        if (joint == null) return;
        var b1 = joint.Body1;
        var b2 = joint.Body2;
        try
        {
            joint.Remove();
            if (servo != null && servo.IsValid) World.Remove(servo);
        }
        catch (Exception e) { Log.Warning($"HingeJoint on '{(IsDestroyed ? "(destroyed)" : SceneObject.Path)}': {e.Message}"); }
        bool stillJoined = false;
        foreach (var j in joints)
            if (j != this && j.joint != null && (j.joint.Body1 == b1 && j.joint.Body2 == b2 || j.joint.Body1 == b2 && j.joint.Body2 == b1)) stillJoined = true;
        if (!stillJoined) jointPairs.Remove((Math.Min(b1.RigidBodyId, b2.RigidBodyId), Math.Max(b1.RigidBodyId, b2.RigidBodyId)));
        joint = null;
        servo = null;
        own = other = null;
        bodySetupStamp++;
    }

    /// <summary>Drops the joint without touching the world (the world is being replaced).</summary>
    internal void Forget()
    {
        joint = null;
        servo = null;
        own = other = null;
    }

    void Apply()
    {
        if (joint == null) return;
        float deg = MathF.PI / 180f;
        joint.HingeAngle.Limit = useLimits
            ? AngularLimit.FromDegree(-MathF.Max(limits.Min, limits.Max), -MathF.Min(limits.Min, limits.Max))
            : AngularLimit.Full;
        var m = joint.Motor!;
        m.IsEnabled = useMotor;
        m.TargetVelocity = -motor.TargetVelocity * deg;
        m.MaximumTorque = MathF.Max(0f, float.IsFinite(motor.Force) ? motor.Force : 0f);
        if (servo != null)
        {
            // Spring k and damper c through the servo's softness and bias, for the fixed step h.
            float h = GameTime.FixedStep;
            float k = MathF.Max(0f, spring.Spring), c = MathF.Max(0f, spring.Damper);
            float denom = c + h * k;
            bool on = useSpring && denom > 1e-9f;
            servo.IsEnabled = on;
            if (on)
            {
                servo.MaximumTorque = float.PositiveInfinity;
                servo.Softness = 1f / denom;
                servo.Bias = h * k / denom;
                float target = Math.Clamp(-spring.TargetPosition, -180f, 180f);
                servo.TargetAngle = JAngle.FromDegree(target);
            }
        }
        if (joint.Body1.MotionType != Jitter2.Dynamics.MotionType.Static) joint.Body1.SetActivationState(true);
        if (joint.Body2.MotionType != Jitter2.Dynamics.MotionType.Static) joint.Body2.SetActivationState(true);
    }

    internal override void AfterClone()
    {
        joint = null;
        servo = null;
        own = other = null;
    }
}
