using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A lift with doors: once armed (<see cref="UpCloseControl"/>), the player stepping out of its doorway volume into
/// the cab closes the doors, and a second later the cab rises with the player under the lift camera. The scene's
/// bindings open the doors, bring the cab down and give the player and the camera back.
/// </summary>
public sealed class LiftController : Behaviour
{
    public SceneObject? lift;
    public SceneObject? liftUp;
    public bool CloseUpcontrol;
    public Transform? actualParent;
    public Transform? newParent;
    public SceneObject? liftCamera;

    public void LiftDoorOpen() => PlayClip(lift, "Door_Open");

    public void UpCloseControl() => CloseUpcontrol = true;

    public void LiftUp()
    {
        PlayerParentCamera();
        PlayClip(liftUp, "Lift_Up");
    }

    public void LiftDown() => lift!.GetComponent<Animator>()!.Play("Lift_Down");

    public void PlayerParentCamera()
    {
        var gm = GameManager.instance!;
        gm.player!.Transform.SetParent(null);
        gm.player.Transform.SetParent(newParent);
        gm.PlayerCamera!.SetActive(false);
        liftCamera!.SetActive(true);
    }

    public void PlayerParentCameraReAssign()
    {
        var gm = GameManager.instance!;
        gm.player!.Transform.SetParent(null);
        gm.player.Transform.SetParent(actualParent);
        liftCamera!.SetActive(false);
        gm.PlayerCamera!.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!CloseUpcontrol || !other.CompareTag("Player")) return;
        PlayClip(lift, "Door_Close");
        CallAfter(nameof(LiftUp), 1f);
    }

    static void PlayClip(SceneObject? obj, string clip) => obj!.GetComponent<ClipPlayer>()!.Play(clip);
}

/// <summary>A platform shuttling between two stops at 5 m/s; a call in mid-travel turns it round at once.</summary>
public sealed class ElevatorSystem : Behaviour
{
    public const float Speed = 5f;

    public Transform? up_position, down_position;
    public bool Go_Up, Go_Down;

    public void Move_Up()
    {
        Go_Up = true;
        Go_Down = false;
    }

    public void Move_Down()
    {
        Go_Down = true;
        Go_Up = false;
    }

    protected override void OnPhysicsStep()
    {
        float step = Speed * GameTime.FixedStep;
        if (Go_Up)
        {
            Transform.Position = Maths.MoveTowards(Transform.Position, up_position!.Position, step);
            if (Maths.Approximately(Transform.Position, up_position.Position)) Go_Up = false;
        }
        if (Go_Down)
        {
            Transform.Position = Maths.MoveTowards(Transform.Position, down_position!.Position, step);
            if (Maths.Approximately(Transform.Position, down_position.Position)) Go_Down = false;
        }
    }
}
