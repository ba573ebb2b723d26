using System.Numerics;

namespace Funfair.Engine;

/// <summary>How a <see cref="ThirdPersonWalker"/> reads its sideways and forward input.</summary>
public enum WalkerSteering
{
    /// <summary>Input is a direction relative to the camera; the body turns to face where it walks.</summary>
    CameraRelative,
    /// <summary>Sideways input turns the body on the spot or as it walks; forward input walks along its heading, or back.</summary>
    Turn,
}

/// <summary>
/// A walking avatar: a capsule on a rigid body with rotation locked, walking from the "Horizontal" and "Vertical"
/// axes (relative to the camera, or turning and walking along its heading: <see cref="Steering"/>), running with
/// Shift, jumping with Space when on the ground. Drives its animator's "Walk", "Run" and "Grounded" bools.
/// </summary>
public sealed class ThirdPersonWalker : Behaviour
{
    public float WalkSpeed = 2f;
    public float RunSpeed = 5.5f;
    public float JumpSpeed = 5f;
    /// <summary>How fast the body turns to face its walking direction, degrees per second.</summary>
    public float TurnSpeed = 540f;
    /// <summary>How fast the walking speed changes on the ground, metres per second squared.</summary>
    public float Acceleration = 30f;
    /// <summary>Fraction of the ground acceleration available in the air.</summary>
    public float AirControl = 0.3f;
    /// <summary>Capsule made when the object has none: height and radius, standing on the object's origin.</summary>
    public float Height = 1.8f;
    public float Radius = 0.3f;
    /// <summary>How far below the feet the ground still counts.</summary>
    public float GroundCheckDistance = 0.15f;

    public WalkerSteering Steering = WalkerSteering.CameraRelative;
    /// <summary>Turn steering: degrees per second at full sideways input.</summary>
    public float TurnRate = 150f;
    /// <summary>Turn steering: walking backwards goes at this fraction of the speed.</summary>
    public float BackwardFactor = 0.6f;

    /// <summary>The camera whose heading the input follows; the main camera when unset, else world axes.</summary>
    public Transform? CameraTransform;
    /// <summary>Set to steer from code (x: right, or turn right; y: forward); null reads the axes.</summary>
    public Vector2? MoveInput;
    /// <summary>Set to run (or walk) from code; null reads Shift.</summary>
    public bool? RunInput;
    public bool ControlsEnabled = true;

    public bool IsGrounded { get; private set; }
    public bool IsMoving { get; private set; }
    public bool IsRunning { get; private set; }
    public Rigidbody? Body => body;

    Rigidbody? body;
    CapsuleCollider? capsule;
    Animator? animator;
    Func<Collider, bool> notSelf = null!;
    bool jumpRequested;
    float nextCameraLookup;
    Transform? tagged;
    Vector3 wishDirection;
    bool wishRun;
    float wishTurn, wishForward;

    /// <summary>Asks for a jump at the next physics step (when grounded).</summary>
    public void Jump() => jumpRequested = true;

    protected override void OnCreate()
    {
        body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        capsule = GetComponent<CapsuleCollider>();
        if (capsule == null)
        {
            capsule = SceneObject.AddComponent<CapsuleCollider>();
            capsule.Height = Height;
            capsule.Radius = Radius;
            capsule.Center = new Vector3(0, Height * 0.5f, 0);
            capsule.Refresh();
        }
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.Interpolate = true;   // the camera follows it every frame
        body.AngularDrag = 0f;
        animator = GetComponentInChildren<Animator>();
        notSelf = c => c.AttachedRigidbody != body && !c.Transform.IsChildOf(Transform);
    }

    protected override void OnUpdate()
    {
        // The walker steers by the arrows and Space even while its controls are off, so the HUD never takes them.
        UISystem.GameplayUsesKeys();
        if (ControlsEnabled && (GameInput.GetKeyDown(Key.Space) || GameInput.GetPadButtonDown(PadButton.South))) jumpRequested = true;
        ReadInput();
        UpdateAnimator();
    }

    void ReadInput()
    {
        Vector2 input = Vector2.Zero;
        bool run = false;
        if (ControlsEnabled)
        {
            input = MoveInput ?? new Vector2(GameInput.GetAxis("Horizontal"), GameInput.GetAxis("Vertical"));
            run = RunInput ?? (GameInput.GetKey(Key.LeftShift) || GameInput.GetKey(Key.RightShift)
                || GameInput.GetPadButton(PadButton.LeftStick) || GameInput.GetPadButton(PadButton.LeftShoulder));
        }
        wishRun = run;
        if (Steering == WalkerSteering.Turn)
        {
            // Turning and walking are separate: W and D together walk on at full speed while turning at the full rate.
            wishTurn = Math.Clamp(input.X, -1f, 1f);
            wishForward = Math.Clamp(input.Y, -1f, 1f);
            return;
        }
        wishTurn = wishForward = 0f;
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);

        var cam = Camera();
        Vector3 forward = Vector3.UnitZ, right = Vector3.UnitX;
        if (cam != null)
        {
            var f = cam.Forward;
            f.Y = 0;
            if (f.LengthSquared() < 1e-6f) { f = cam.Up; f.Y = 0; }
            if (f.LengthSquared() > 1e-6f)
            {
                forward = Vector3.Normalize(f);
                right = new Vector3(forward.Z, 0, -forward.X);   // forward turned 90° towards the right, seen from above
            }
        }
        wishDirection = forward * input.Y + right * input.X;
    }

    Transform? Camera()
    {
        if (CameraTransform != null && !CameraTransform.IsDestroyed) return CameraTransform;
        var main = Engine.Camera.Main;
        if (main != null) return main.Transform;
        // No camera component (yet): an object tagged as the main camera, looked for at most once a second.
        if (GameTime.RealTime < nextCameraLookup) return tagged;
        nextCameraLookup = GameTime.RealTime + 1f;
        tagged = SceneObject.FindWithTag(Engine.Camera.MainCameraTag)?.Transform;
        return tagged;
    }

    protected override void OnPhysicsStep()
    {
        if (body == null || body.IsKinematic) return;
        float dt = GameTime.FixedStep;
        var pos = body.Position;
        float r = capsule?.Radius ?? Radius;

        // Ground: a ray from inside the lower cap down past the feet.
        IsGrounded = Physics.Raycast(pos + new Vector3(0, r, 0), -Vector3.UnitY, out var ground, r + GroundCheckDistance, notSelf)
            && ground.Normal.Y > 0.5f;

        if (Steering == WalkerSteering.Turn) TurnAndWalk(dt);
        var v = body.Velocity;
        float speed = wishRun ? RunSpeed : WalkSpeed;
        if (Steering == WalkerSteering.Turn && wishForward < 0f) speed *= BackwardFactor;
        var target = wishDirection * speed;
        var horizontal = new Vector3(v.X, 0, v.Z);
        float accel = Acceleration * (IsGrounded ? 1f : AirControl) * dt;
        horizontal = Maths.MoveTowards(horizontal, target, accel);
        v.X = horizontal.X;
        v.Z = horizontal.Z;
        if (jumpRequested && IsGrounded && ControlsEnabled)
        {
            v.Y = JumpSpeed;
            IsGrounded = false;
        }
        jumpRequested = false;
        body.Velocity = v;

        IsMoving = wishDirection.LengthSquared() > 0.01f || MathF.Abs(wishTurn) > 0.1f;
        IsRunning = wishDirection.LengthSquared() > 0.01f && wishRun;
        if (IsMoving && Steering == WalkerSteering.CameraRelative)
        {
            var face = Maths.LookRotation(new Vector3(wishDirection.X, 0, wishDirection.Z), Vector3.UnitY);
            var now = body.Rotation;
            if (Maths.Angle(now, face) > 0.5f) body.MoveRotation(Maths.RotateTowards(now, face, TurnSpeed * dt));
        }
    }

    /// <summary>Turn steering: turns the body by the sideways input and walks along its new heading.</summary>
    void TurnAndWalk(float dt)
    {
        var now = body!.Rotation;
        var heading = Vector3.Transform(Vector3.UnitZ, now);
        heading.Y = 0;
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        if (MathF.Abs(wishTurn) > 0.01f)
        {
            float yaw = MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI) + wishTurn * TurnRate * dt;
            var turned = Maths.FromEuler(0f, yaw, 0f);
            body.MoveRotation(turned);
            heading = Vector3.Transform(Vector3.UnitZ, turned);
        }
        wishDirection = heading * wishForward;
    }

    void UpdateAnimator()
    {
        if (animator == null || animator.IsDestroyed) return;
        animator.SetBool("Walk", IsMoving && !IsRunning);
        animator.SetBool("Run", IsRunning);
        animator.SetBool("Grounded", IsGrounded);
    }

    protected override void OnDisable()
    {
        IsMoving = IsRunning = false;
        UpdateAnimator();
    }
}
