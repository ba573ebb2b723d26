using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// A camera rig that follows <see cref="Target"/> smoothly from behind and above, orbits while the pointer is
/// dragged (or the secondary button held) away from the UI, and zooms with the scroll wheel. A sphere cast from
/// the target keeps it out of whatever stands between them: it pulls in at once in front of an obstacle and eases
/// back out once the way is clear. While the target walks or turns it swings round behind it again, unless the
/// player has just looked around. Put it on the camera's object (or on the parent of the camera).
/// </summary>
public sealed class OrbitCameraRig : Behaviour
{

    public Transform? Target;
    public float Distance = 6f;
    public float MinDistance = 2f;
    public float MaxDistance = 15f;
    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float Height = 1.5f;
    /// <summary>Heading and tilt in degrees; a positive pitch looks down on the target.</summary>
    public float Yaw;
    public float Pitch = 20f;
    public float MinPitch = -10f;
    public float MaxPitch = 75f;
    /// <summary>Degrees per pixel of drag.</summary>
    public float OrbitSpeed = 0.25f;
    /// <summary>The player's mouse sensitivity: a factor on <see cref="OrbitSpeed"/>.</summary>
    public float Sensitivity = 1f;
    /// <summary>The player's choice: moving the pointer up tilts the camera up instead of down.</summary>
    public bool InvertY;
    /// <summary>Metres per scroll step.</summary>
    public float ZoomSpeed = 1f;
    public float FollowTime = 0.12f;
    /// <summary>Space kept between the camera and whatever is between it and the target.</summary>
    public float Clearance = 0.05f;
    /// <summary>Radius of the sphere kept clear round the camera: wide enough for the near plane's corners.</summary>
    public float CameraRadius = 0.32f;
    /// <summary>Seconds to ease back out to <see cref="Distance"/> once an obstacle is passed.</summary>
    public float EaseOutTime = 0.45f;
    /// <summary>Whether the rig swings behind the target while it walks or turns.</summary>
    public bool FollowBehind = true;
    /// <summary>How fast it swings behind, per second.</summary>
    public float FollowRate = 3f;
    /// <summary>Seconds after the player last looked around before the rig swings behind again.</summary>
    public float LookHoldTime = 2f;
    public bool OrbitEnabled = true;
    /// <summary>When set, the rig starts behind the target (its heading) instead of at <see cref="Yaw"/>.</summary>
    public bool StartBehindTarget = true;

    Vector3 focus, focusVelocity;
    bool placed, dragging;
    Transform? followed;
    Rigidbody? followedBody;
    ThirdPersonWalker? followedWalker;
    Vector3 lastTargetPosition;
    float lastTargetHeading;
    float reach, reachVelocity;
    float lastLook = float.NegativeInfinity;
    Func<Collider, bool> notTarget = null!;

    /// <summary>How far the camera stands from its focus now: <see cref="Distance"/>, or less where something is in the way.</summary>
    public float CurrentDistance => reach;

    /// <summary>Whether the player looked around within the last <see cref="LookHoldTime"/> seconds.</summary>
    public bool LookingAround => GameTime.RealTime - lastLook < LookHoldTime;

    protected override void OnCreate()
    {
        // The target's own colliders never push the camera in.
        notTarget = c => !c.IsTrigger && (followed == null || (!c.Transform.IsChildOf(followed) && (followedBody == null || c.AttachedRigidbody != followedBody)));
    }

    /// <summary>Jumps to the target at once (after a teleport or a scene change).</summary>
    public void Snap()
    {
        placed = false;
        if (Target != null) Place(0f);
    }

    protected override void OnLateUpdate()
    {
        if (Target == null || Target.IsDestroyed) return;
        float dt = GameTime.UnscaledFrameTime;
        if (OrbitEnabled) ReadInput(dt);
        Place(dt);
    }

    void ReadInput(float dt)
    {
        if (GameInput.PointerDown) dragging = !UISystem.PointerOverUI;
        if (!GameInput.PointerHeld) dragging = false;
        bool secondary = GameInput.SecondaryPointerHeld;
        if (dragging || secondary)
        {
            var d = GameInput.PointerDelta;
            float speed = OrbitSpeed * Sensitivity;
            Yaw += d.X * speed;
            Pitch += (InvertY ? -d.Y : d.Y) * speed;
            if (d != Vector2.Zero) lastLook = GameTime.RealTime;
        }
        // The pad's right stick looks around at up to 150° a second.
        float lookX = GameInput.GetAxis("Look X"), lookY = GameInput.GetAxis("Look Y");
        Yaw += lookX * 150f * dt;
        Pitch -= lookY * 90f * dt;
        if (lookX != 0f || lookY != 0f) lastLook = GameTime.RealTime;
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        Yaw = Maths.Repeat(Yaw, 360f);
        float scroll = GameInput.ScrollWheel;
        if (scroll != 0f && !UISystem.PointerOverUI) Distance -= scroll * ZoomSpeed;
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance);
    }

    void Place(float dt)
    {
        var target = Target!;
        if (target != followed)
        {
            followed = target;
            followedBody = target.SceneObject.GetComponentInParent<Rigidbody>();
            followedWalker = target.SceneObject.GetComponent<ThirdPersonWalker>();
            placed = false;
        }
        var aim = target.Position + new Vector3(0, Height, 0);
        if (!placed)
        {
            if (StartBehindTarget) Yaw = target.EulerAngles.Y;
            focus = aim;
            focusVelocity = Vector3.Zero;
        }
        else
        {
            focus = Maths.SmoothDamp(focus, aim, ref focusVelocity, FollowTime, dt);
            if (FollowBehind && dt > 0f && Moving(target, dt) && !LookingAround)
            {
                // Turn with the target as it turns, and close what is left of the gap to behind it.
                float heading = target.EulerAngles.Y;
                Yaw += Maths.DeltaAngle(lastTargetHeading, heading);
                Yaw = Maths.Repeat(Maths.LerpAngle(Yaw, heading, 1f - MathF.Exp(-FollowRate * dt)), 360f);
            }
        }
        lastTargetPosition = target.Position;
        lastTargetHeading = target.EulerAngles.Y;

        var rot = Maths.FromEuler(Pitch, Yaw, 0f);
        var back = -Vector3.Transform(Vector3.UnitZ, rot);
        // The sphere round the camera sweeps out from the focus: it stops short of the first thing in its way.
        float clear = Physics.ClearDistance(focus, CameraRadius, back, Distance, Clearance, notTarget);
        if (!placed || clear <= reach)
        {
            // In at once, so the camera is never seen inside anything.
            reach = clear;
            reachVelocity = 0f;
        }
        else reach = MathF.Min(clear, Maths.SmoothDamp(reach, clear, ref reachVelocity, EaseOutTime, dt));
        placed = true;
        Transform.SetPositionAndRotation(focus + back * reach, rot);
    }

    /// <summary>
    /// Whether the target walks, turns on the spot, or is carried along. A walker steered relative to the camera is
    /// not followed round: its way is the camera's, and swinging behind it would bend every straight walk.
    /// </summary>
    bool Moving(Transform target, float dt)
    {
        if (followedWalker != null && followedWalker.IsActiveAndEnabled)
            return followedWalker.Steering == WalkerSteering.Turn && followedWalker.IsMoving;
        var step = target.Position - lastTargetPosition;
        step.Y = 0;
        return step.LengthSquared() > 0.25f * 0.25f * dt * dt;
    }

    protected override void OnEnable() => placed = false;
}
