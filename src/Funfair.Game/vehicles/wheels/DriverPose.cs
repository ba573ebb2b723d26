using System.Numerics;
using Funfair.Engine;

namespace WheelsSystem;

/// <summary>The pose clips a rider can be scrubbed through; each name is also the animation state played.</summary>
public enum PoseState
{
    FrontBack = 0,
    LeftTurn = 1,
    RightTurn = 2,
    LeftRight = 3,
}

/// <summary>
/// Pins the rider's hands to the handlebar and feet to the footrests by inverse kinematics, turns the head
/// towards the way the vehicle goes, and scrubs the pose clip by the vehicle's pitch.
/// </summary>
public class DriverPoseControl : Behaviour
{
    static readonly string[] StateNames = ["FrontBack", "LeftTurn", "RightTurn", "LeftRight"];

    public Animator? animator;
    public Vehicle? vehicle;
    public Transform? driverIK;
    public Transform? rightHand, leftHand, rightElbow, leftElbow, rightFoot, leftFoot, leftKnee, rightKnee;
    public PoseState oldState;
    public PoseState state;
    public float min01;
    /// <summary>Must be greater than <see cref="min01"/>.</summary>
    public float max01 = 1f;
    /// <summary>Current normalised pose time.</summary>
    public float animTime;

    /// <summary>How far ahead the rider looks, at most, in metres.</summary>
    public const float LookAhead = 20f;

    protected override void OnCreate()
    {
        vehicle = GetComponentInParent<Vehicle>();
        if (vehicle != null)
        {
            driverIK = vehicle.Transform.Find("DriverIK");
            if (driverIK != null)
            {
                rightHand = Target("RightHandPivot");
                leftHand = Target("LeftHandPivot");
                rightFoot = Target("RightFootPivot");
                leftFoot = Target("LeftFootPivot");
                rightElbow = driverIK.Find("RightElbow");
                leftElbow = driverIK.Find("LeftElbow");
                leftKnee = driverIK.Find("LeftKnee");
                rightKnee = driverIK.Find("RightKnee");
            }
        }
        animator = GetComponent<Animator>();
        if (vehicle == null || animator == null) Enabled = false;
    }

    Transform? Target(string pivot)
    {
        var p = driverIK!.Find(pivot);
        return p != null && p.ChildCount > 0 ? p.GetChild(0) : null;
    }

    protected override void OnStart()
    {
        if (vehicle == null) return;
        // The hands turn with the handlebar; the feet stay with the frame.
        var bar = vehicle.steering?.Transform;
        if (bar != null)
        {
            rightHand?.Parent?.SetParent(bar, true);
            leftHand?.Parent?.SetParent(bar, true);
        }
        rightFoot?.Parent?.SetParent(vehicle.Transform, true);
        leftFoot?.Parent?.SetParent(vehicle.Transform, true);
    }

    protected override void OnAnimatorIK(int layer)
    {
        if (animator == null || vehicle == null) return;
        animator.SetLookAtWeight(0.5f);
        var v = vehicle.body != null ? vehicle.body.Velocity : Vector3.Zero;
        float len = v.Length();
        if (len > LookAhead) v *= LookAhead / len;
        animator.SetLookAtPosition(vehicle.Transform.Position + v);

        if (rightHand != null)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.RightHand, rightHand.Position);
            animator.SetIKRotation(AvatarIKGoal.RightHand, rightHand.Rotation);
            SetIK(rightHand, AvatarIKGoal.RightHand);
        }
        if (leftHand != null) SetIK(leftHand, AvatarIKGoal.LeftHand);
        if (rightFoot != null) SetIK(rightFoot, AvatarIKGoal.RightFoot);
        if (leftFoot != null) SetIK(leftFoot, AvatarIKGoal.LeftFoot);

        Hint(leftElbow, AvatarIKHint.LeftElbow);
        Hint(rightElbow, AvatarIKHint.RightElbow);
        Hint(leftKnee, AvatarIKHint.LeftKnee);
        Hint(rightKnee, AvatarIKHint.RightKnee);
    }

    void Hint(Transform? point, AvatarIKHint hint)
    {
        if (point == null) return;
        animator!.SetIKHintPosition(hint, point.Position);
        animator.SetIKHintPositionWeight(hint, 1f);
    }

    /// <summary>One limb goal takes the target's position and rotation at full weight.</summary>
    public void SetIK(Transform target, AvatarIKGoal goal)
    {
        if (animator == null) return;
        animator.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }

    protected override void OnPhysicsStep()
    {
        if (animator == null || vehicle == null) return;
        float d = Vector3.Dot(vehicle.Transform.Forward, Vector3.UnitY);
        float span = max01 - min01;
        float target = Math.Clamp(span != 0f ? (0.5f - d) / span : 0.5f, min01, max01);
        animTime = Maths.Lerp(animTime, target, GameTime.FixedStep * 15f);
        animator.Play(StateNames[(int)state & 3], 0, animTime);
    }
}

/// <summary>
/// The rag-doll copy of a rider. Switched on, it shows the rag-doll in the rider's pose with the vehicle's
/// momentum; switched off, the animated rider is shown again.
/// </summary>
public class DriverPhysics : Behaviour
{
    public Driver? driver;
    /// <summary>The rag-doll root (usually this very component).</summary>
    public DriverPhysics? driverPhysics;
    public Rigidbody? rootBody;
    public Renderer[] ragdollRender = [];
    public Renderer[] driverRender = [];
    public Transform[] driverTransforms = [];
    public Transform[] ragdollTransforms = [];
    public Funfair.Game.CrashChecker? crashChecker;
    public Collider[] colliders = [];
    public Rigidbody[] bodyes = [];

    public bool IsActive { get; private set; }

    /// <summary>Collects the two hierarchies' renderers and transforms, and this rag-doll's colliders and bodies, in hierarchy order.</summary>
    public void OnAwake()
    {
        var doll = driverPhysics ?? this;
        ragdollRender = doll.GetComponentsInChildren<Renderer>(true);
        driverRender = driver != null ? driver.GetComponentsInChildren<Renderer>(true) : [];
        colliders = GetComponentsInChildren<Collider>(true);
        bodyes = GetComponentsInChildren<Rigidbody>(true);
        driverTransforms = driver != null ? driver.GetComponentsInChildren<Transform>(true) : [];
        ragdollTransforms = doll.GetComponentsInChildren<Transform>(true);
    }

    public void SetActive(bool value)
    {
        IsActive = value;
        foreach (var r in ragdollRender) r.Enabled = value;
        foreach (var r in driverRender) r.Enabled = !value;
        foreach (var c in colliders) c.Enabled = value;
        foreach (var b in bodyes) b.IsKinematic = !value;
        if (driver == null) return;
        var doll = (driverPhysics ?? this).Transform;
        doll.LocalPosition = driver.Transform.LocalPosition;
        doll.LocalRotation = driver.Transform.LocalRotation;
        // The two hierarchies match transform for transform.
        int n = Math.Min(ragdollTransforms.Length, driverTransforms.Length);
        for (int k = 0; k < n; k++)
        {
            ragdollTransforms[k].LocalPosition = driverTransforms[k].LocalPosition;
            ragdollTransforms[k].LocalRotation = driverTransforms[k].LocalRotation;
        }
        if (!value || rootBody == null) return;
        var vehicle = driver.vehicleController?.vehicle;
        var vb = vehicle?.body;
        if (vb == null) return;
        var offset = rootBody.Transform.Position - vb.WorldCenterOfMass;
        var spin = offset.LengthSquared() > 1e-12f ? Vector3.Cross(vb.AngularVelocity, Vector3.Normalize(offset)) : Vector3.Zero;
        rootBody.Velocity = vb.Velocity + spin;
    }
}
