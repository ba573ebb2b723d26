using System.Numerics;
using Funfair.Engine;

namespace WheelsSystem;

/// <summary>
/// A wheel: its own rigid body on an axle hinge whose motor holds the target ground speed, and for a front
/// wheel a spring-loaded steering hinge that follows the handlebar. The wheel's own transform is the visible
/// wheel: its pivot follows the absorber it hangs from and it spins at the physical wheel's rate.
/// </summary>
public class Wheel : Behaviour
{
    public struct Parameters
    {
        public string name;
        public bool useMotor;
        public bool useBrake;
        public float mass;
        public float deltaThickness;
        public float deltaRadius;
    }

    /// <summary>Degrees in a radian.</summary>
    public const float Degrees = 57.29578f;
    /// <summary>Watts in one horsepower.</summary>
    public const float WattsPerHorsepower = 746f;
    /// <summary>Slower spins than this (radians per second) are not shown on the visible wheel.</summary>
    public const float VisibleSpin = 0.9f;

    public Rigidbody? body;
    public Rigidbody? turnBody;
    public Collider? bodyCollider;
    public HingeJoint? joint;
    public HingeJoint? turnJoint;
    public Rigidbody? connectedBody;
    public Steering? steering;
    public Parameters parameters;
    public float steeringOldRotation;
    public float radius;
    public float maxVelocityMPS = 15f;
    public float oldMaxVelocityMPS;
    public float velocityMPS;
    public float oldVelocityMPS;
    public float horsepower = 30f;
    public float oldHorsepower;
    public float newtonMeterPerSecond;
    public float tractionForce;
    public Vehicle? vehicle;

    // The visible rig.
    public Absorber? lineralDamper;
    public Parameters oldParameters;
    public Steering.Parameters steeringOldParameters;
    public Transform? wheelPivot;
    public Vector3 localPosition;
    public Transform? absorber;
    public Transform? root;

    Absorber? subscribedAbsorber;
    Vehicle? subscribedVehicle;
    Action? onUpdade;

    protected override void OnEnable()
    {
        if (absorber == null)
        {
            Enabled = false;
            return;
        }
        // Motor.
        newtonMeterPerSecond = horsepower * WattsPerHorsepower;
        tractionForce = maxVelocityMPS > 0f ? newtonMeterPerSecond / maxVelocityMPS : 0f;
        if (body != null)
        {
            // The wheel body's shape is one unit across before scaling.
            radius = body.Transform.LossyScale.Y * 0.5f;
            body.MaxAngularVelocity = radius > 0f ? maxVelocityMPS / radius : Vehicle.MaxBodyAngularVelocity;
        }
        SendMotor();
        if (joint != null) joint.UseMotor = parameters.useMotor;
        if (bodyCollider != null)
            foreach (var c in Transform.Root.SceneObject.GetComponentsInChildren<Collider>(true))
                Physics.IgnoreCollision(bodyCollider, c);

        // Visible rig.
        vehicle = GetComponentInParent<Vehicle>();
        root = vehicle?.Transform;
        wheelPivot = Transform.Parent;
        onUpdade ??= OnUpdade;
        var nearest = GetComponentInParent<Absorber>();
        if (nearest != null) { nearest.OnUpdade += onUpdade; subscribedAbsorber = nearest; }
        else if (vehicle != null) { vehicle.OnUpdade += onUpdade; subscribedVehicle = vehicle; }
        if (connectedBody != null && wheelPivot != null && root != null)
        {
            localPosition = VectorOperator.getLocalPosition(absorber, wheelPivot.Position);
            wheelPivot.SetParent(root, true);
        }
    }

    protected override void OnDisable()
    {
        if (onUpdade == null) return;
        if (subscribedAbsorber != null) subscribedAbsorber.OnUpdade -= onUpdade;
        if (subscribedVehicle != null) subscribedVehicle.OnUpdade -= onUpdade;
        subscribedAbsorber = null;
        subscribedVehicle = null;
    }

    protected override void OnPhysicsStep()
    {
        // A speed at or above the top speed is not sent: the motor keeps its last target.
        if (velocityMPS != oldVelocityMPS && velocityMPS < maxVelocityMPS)
        {
            oldVelocityMPS = velocityMPS;
            SendMotor();
        }
        if (steering != null && steering.rotation != steeringOldRotation)
        {
            steeringOldRotation = steering.rotation;
            if (turnJoint != null) turnJoint.Spring = new JointSpring(steering.parameters.torque, steering.parameters.damper, -steering.rotation);
        }
    }

    void SendMotor()
    {
        if (joint == null || radius <= 0f) return;
        joint.Motor = new JointMotor(velocityMPS * Degrees / radius, tractionForce * radius);
    }

    public void SetVelocityInMPS(float v)
    {
        if (parameters.useMotor) velocityMPS = v;
    }

    public void Brake(float v)
    {
        if (parameters.useBrake) velocityMPS = v;
    }

    /// <summary>A wheel without a motor of its own grips with its axle motor only while its brake is held.</summary>
    public void StartBrake()
    {
        if (!parameters.useMotor && joint != null) joint.UseMotor = true;
    }

    public void EndBrake()
    {
        if (!parameters.useMotor && joint != null) joint.UseMotor = false;
    }

    /// <summary>Holds the wheel still.</summary>
    public void StopControl()
    {
        if (joint != null) joint.Motor = new JointMotor(0f, tractionForce * radius);
    }

    /// <summary>Configures the steering hinge from the handlebar's parameters.</summary>
    public void UpdateSteeringParameters()
    {
        if (steering == null || turnJoint == null) return;
        var p = steering.parameters;
        turnJoint.Spring = new JointSpring(p.torque, p.damper, 0f);
        turnJoint.Limits = new JointLimits(-p.limit, p.limit);
        turnJoint.UseSpring = true;
        turnJoint.UseLimits = true;
        if (turnBody != null) turnBody.Mass = p.mass;
        steeringOldParameters = p;
    }

    /// <summary>After the absorber (or the vehicle) has updated: the pivot follows it and the visible wheel spins.</summary>
    public void OnUpdade()
    {
        if (wheelPivot == null || absorber == null) return;
        if (connectedBody != null) wheelPivot.Position = VectorOperator.getWordPosition(absorber, localPosition);
        if (turnBody != null && root != null)
        {
            if (lineralDamper != null && steering != null)
                wheelPivot.LookAt(wheelPivot.Position + steering.Transform.Up, -steering.Transform.Forward);
            else
            {
                var up = root.Up;
                var f = turnBody.Transform.Forward;
                var flat = f - up * Vector3.Dot(f, up);
                if (flat.LengthSquared() > 1e-8f) wheelPivot.LookAt(wheelPivot.Position + Vector3.Normalize(flat), up);
            }
        }
        if (body == null) return;
        float s = Vector3.Dot(body.AngularVelocity, wheelPivot.Right);
        if (MathF.Abs(s) > VisibleSpin) Transform.RotateAround(wheelPivot.Position, wheelPivot.Right, s * Degrees * GameTime.FrameTime);
    }
}
