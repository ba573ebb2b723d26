using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Steers the rideable elephant from the "Horizontal" and "Vertical" axes relative to the camera's heading, walking
/// at <see cref="moveSpeed"/>, or running at <see cref="runSpeed"/> while the run button is held (towards the
/// camera's heading when the stick is centred). "walk" is on while the stick is off rest and the elephant moved.
/// </summary>
public sealed class ElephantController : Behaviour
{
    public Rigidbody? rb;
    public Animator? anim;
    public float moveSpeed;
    public float runSpeed;
    public float turnSmoothTime = 0.1f;
    public Transform? cam;
    public float turnSmoothVelcoity;
    public Vector3 takePos;
    public Vector3 joyStickPos;
    public UIRect? rectTransform;
    public bool runCont;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        joyStickPos = KnobPosition();
    }

    Vector3 KnobPosition()
    {
        var p = rectTransform!.AnchoredPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    public void Run()
    {
        runCont = true;
        anim!.SetBool("run", true);
    }

    public void NotRun()
    {
        runCont = false;
        anim!.SetBool("run", false);
    }

    protected override void OnPhysicsStep()
    {
        float step = GameTime.FixedStep;
        takePos = Transform.Position;
        float h = GameInput.GetAxis("Horizontal"), v = GameInput.GetAxis("Vertical");
        var d = new Vector3(h, 0f, v);
        d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        if (d.Length() > 0.1f) Move(d, moveSpeed, step);
        if (runCont) Move(d, runSpeed, step);
    }

    void Move(Vector3 d, float speed, float step)
    {
        float target = MathF.Atan2(d.X, d.Z) * Maths.Rad2Deg + cam!.EulerAngles.Y;
        float yaw = Maths.SmoothDampAngle(Transform.EulerAngles.Y, target, ref turnSmoothVelcoity, turnSmoothTime, step);
        var rotation = Maths.FromEuler(0f, yaw, 0f);
        Transform.Rotation = rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        rb!.MovePosition(takePos + forward * speed * step);
    }

    protected override void OnLateUpdate()
    {
        bool moved = !Maths.Approximately(Transform.Position, takePos);
        bool stickHeld = !Maths.Approximately(KnobPosition(), joyStickPos);
        anim!.SetBool("walk", moved && stickHeld);
    }
}

/// <summary>Grass the elephant eats: touched by "Grass", it hides for 1.5 s and grows back.</summary>
public sealed class ElephantEat : Behaviour
{
    public const float RegrowTime = 1.5f;

    public SceneObject? grass;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Grass")) return;
        grass!.SetActive(false);
        CallAfter(nameof(Met), RegrowTime);
    }

    public void Met() => grass!.SetActive(true);
}

/// <summary>
/// The banana: <see cref="BanaTrue"/> shows it in the trunk and freezes the elephant in its eating pose; the next
/// "Grass" touching this trigger ends the meal and gives the elephant back its steering.
/// </summary>
public sealed class BananaEat : Behaviour
{
    public SceneObject? banana;
    public Animator? anim;
    public Rigidbody? rb;
    public ElephantController? eleCont;

    public void BanaTrue()
    {
        banana!.SetActive(true);
        anim!.SetBool("eat", true);
        anim.SetLayerWeight(1, 1f);
        rb!.IsKinematic = true;
        eleCont!.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Grass")) return;
        banana!.SetActive(false);
        anim!.SetBool("eat", false);
        anim.SetLayerWeight(1, 0f);
        rb!.IsKinematic = false;
        eleCont!.Enabled = true;
    }
}
