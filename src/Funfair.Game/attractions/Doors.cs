using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>A door with its own button: the player in its volume gets the button, and each press toggles "Door".</summary>
public sealed class DoorOpenClose : Behaviour
{
    public Button? doorButton;
    public bool doorCheck;

    Animator? animator;
    Action? toggle;

    protected override void OnCreate() => animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);

    protected override void OnStart() => doorCheck = false;

    public void ActionButtonFunction()
    {
        doorButton!.OnClick.RemoveAllListeners();
        doorButton.OnClick.AddListener(toggle ??= DoorOpenCloseFun);
    }

    public void DoorOpenCloseFun()
    {
        animator!.SetBool("Door", !doorCheck);
        doorCheck = !doorCheck;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        doorButton!.SceneObject.SetActive(true);
        ActionButtonFunction();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) doorButton!.SceneObject.SetActive(false);
    }
}

/// <summary>Which side of a two-sided door a <see cref="NewDoorController"/> stands on; the name is the animator parameter.</summary>
public enum Door
{
    DoorInside = 0,
    DoorOutside = 1,
}

/// <summary>
/// One side of a two-sided door. The player (or an "in" collider) in its volume gets the shared door button, which
/// toggles the door from this side; something tagged "ScarryEnemy" toggles it without the button. Opening from one
/// side closes the other side's swing on the shared animator.
/// </summary>
public sealed class NewDoorController : Behaviour
{
    public Button? ActionBtn;
    public Animator? DoorAnimator;
    public Door door;
    public bool status;
    public NewDoorController? newDoorController;

    Action? open;

    protected override void OnStart() => ActionBtn = GameManager.instance!.DoorBtn;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") || other.CompareTag("in"))
        {
            ActionBtn!.SceneObject.SetActive(true);
            ActionBtn.OnClick.RemoveAllListeners();
            ActionBtn.OnClick.AddListener(open ??= OpenDoor);
        }
        if (other.CompareTag("ScarryEnemy")) OpenDoor();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") && !other.CompareTag("in")) return;
        ActionBtn!.SceneObject.SetActive(false);
        ActionBtn.OnClick.RemoveAllListeners();
    }

    public void OpenDoor()
    {
        DoorAnimator!.SetBool(door.ToString(), !status);
        status = !status;
        DoorAnimator.SetBool(newDoorController!.door.ToString(), false);
    }
}

/// <summary>A door that a tap (a click) on it opens and closes; it eases about its local z axis to 40° or back to 0°.</summary>
public sealed class DoorTrigger : Behaviour
{
    public const float OpenAngle = 40f;

    public bool isOpened;
    public float angle;

    protected override void OnUpdate()
    {
        if (GameInput.PointerDown && Camera.Main is { } cam)
        {
            var ray = cam.ScreenPointToRay(GameInput.PointerPosition);
            if (Physics.Raycast(ray.Origin, ray.Direction, out var hit) && hit.Collider.SceneObject == SceneObject)
            {
                isOpened = !isOpened;
                angle = isOpened ? OpenAngle : 0f;
            }
        }
        var target = Maths.FromEuler(0f, 0f, angle);
        Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, target, Maths.Clamp01(5f * GameTime.FrameTime));
    }
}
