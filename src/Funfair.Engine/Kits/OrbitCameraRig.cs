using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// A camera rig that follows <see cref="Target"/> smoothly from behind and above, orbits while the pointer is
/// dragged (or the secondary button held) away from the UI, zooms with the scroll wheel, and keeps out of the ground.
/// Put it on the camera's object (or on the parent of the camera).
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
    public float Clearance = 0.25f;
    public bool OrbitEnabled = true;
    /// <summary>When set, the rig starts behind the target (its heading) instead of at <see cref="Yaw"/>.</summary>
    public bool StartBehindTarget = true;

    Vector3 focus, focusVelocity;
    bool placed, dragging;
    Transform? followed;
    Rigidbody? followedBody;
    Func<Collider, bool> notTarget = null!;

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
        if (OrbitEnabled) ReadInput();
        Place(dt);
    }

    void ReadInput()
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
        }
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        Yaw = Maths.Repeat(Yaw, 360f);
        float scroll = GameInput.ScrollWheel;
        if (scroll != 0f && !UISystem.PointerOverUI) Distance -= scroll * ZoomSpeed;
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance);
    }

    void Place(float dt)
    {
        var target = Target!;
        if (target != followed) { followed = target; followedBody = target.SceneObject.GetComponentInParent<Rigidbody>(); placed = false; }
        var aim = target.Position + new Vector3(0, Height, 0);
        if (!placed)
        {
            if (StartBehindTarget) Yaw = target.EulerAngles.Y;
            focus = aim;
            focusVelocity = Vector3.Zero;
            placed = true;
        }
        else focus = Maths.SmoothDamp(focus, aim, ref focusVelocity, FollowTime, dt);

        var rot = Maths.FromEuler(Pitch, Yaw, 0f);
        var back = -Vector3.Transform(Vector3.UnitZ, rot);
        float distance = Distance;
        // Keep out of the ground and walls between the target and the camera.
        if (Physics.Raycast(focus, back, out var hit, distance + Clearance, notTarget))
            distance = MathF.Max(0.2f, hit.Distance - Clearance);
        var position = focus + back * distance;
        Transform.SetPositionAndRotation(position, rot);
    }

    protected override void OnEnable() => placed = false;
}
