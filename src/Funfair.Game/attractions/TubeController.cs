using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The inner tube: it follows the lane marker <see cref="_target"/>, and the two held buttons move it between the
/// markers of <see cref="_trans"/> (index 3 is the centre lane). A press steps one lane from the centre side; at
/// every "SlideMove" trigger along the run, and on release, the lane rule moves it on or back toward the centre.
/// </summary>
public sealed class TubeController : Behaviour
{
    public Transform[] _trans = [];
    public float speed = 10f;
    public bool left, right;
    public Transform? _target;
    public int cur_index = 3;
    public Button? LeftButton, RightButton;

    Action? leftDown, rightDown, release;

    protected override void OnStart()
    {
        _target = _trans[3];
        left = false;
        right = false;
    }

    protected override void OnEnable()
    {
        LeftAddEventListner();
        RightAddEventListner();
    }

    protected override void OnDisable()
    {
        // Taken off again, so that a tube switched off and on holds each handler once, not once per activation.
        LeftButton?.OnPress.RemoveListener(leftDown!);
        LeftButton?.OnRelease.RemoveListener(release!);
        RightButton?.OnPress.RemoveListener(rightDown!);
        RightButton?.OnRelease.RemoveListener(release!);
    }

    public void LeftAddEventListner()
    {
        if (LeftButton == null) return;
        Listen(LeftButton, leftDown ??= On_Left_Button_Down);
    }

    public void RightAddEventListner()
    {
        if (RightButton == null) return;
        Listen(RightButton, rightDown ??= On_Right_Button_Down);
    }

    /// <summary>Holds <paramref name="down"/> and the release handler on the button once, however often it is called.</summary>
    void Listen(Button button, Action down)
    {
        release ??= On_Release_Button;
        button.OnPress.RemoveListener(down);
        button.OnRelease.RemoveListener(release);
        button.OnPress.AddListener(down);
        button.OnRelease.AddListener(release);
    }

    public void On_Left_Button_Down()
    {
        left = true;
        if (cur_index >= 3) cur_index--;
        _target = _trans[cur_index];
    }

    public void On_Right_Button_Down()
    {
        right = true;
        if (cur_index <= 3) cur_index++;
        _target = _trans[cur_index];
    }

    public void On_Release_Button()
    {
        left = false;
        right = false;
        Trigger_Func();
    }

    /// <summary>The lane rule: held outward keeps going out (to the last lane), anything else comes one lane back toward 3.</summary>
    public void Trigger_Func()
    {
        int i = cur_index, n = _trans.Length;
        if (i >= 4)
        {
            if (right && !left) { if (i < n - 1) i++; }
            else i--;
        }
        else if (i <= 2)
        {
            if (left && !right) { if (i >= 1) i--; }
            else i++;
        }
        cur_index = i;
        _target = _trans[i];
    }

    /// <summary>Snaps the tube onto the centre lane's marker.</summary>
    public void Reset()
    {
        Transform.SetPositionAndRotation(_trans[3].Position, _trans[3].Rotation);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("SlideMove")) Trigger_Func();
    }

    protected override void OnPhysicsStep()
    {
        if (_target == null) return;
        float dt = GameTime.FixedStep;
        Transform.Position = Maths.MoveTowards(Transform.Position, _target.Position, speed * dt);
        Transform.Rotation = Maths.Slerp(Transform.Rotation, _target.Rotation, speed * dt);
    }
}
