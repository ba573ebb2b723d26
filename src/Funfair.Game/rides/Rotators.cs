using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Turns its object about the world vertical by curve(time) · speed degrees every frame, leaving it upright.
/// The step is per frame, not per second, so the turning rate follows the frame rate.
/// </summary>
public class Rotator : Behaviour
{
    public Curve curve = null!;
    public float speed;
    public float time;

    protected override void OnCreate()
    {
        if (curve != null) return;
        Log.Error($"Rotator on '{SceneObject.Path}': no curve is set; the rotator is switched off");
        Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (curve == null) return;
        time += GameTime.FrameTime;
        float a = curve.Evaluate(time);
        Transform.Rotation = Maths.FromEuler(0f, Transform.EulerAngles.Y + a * speed, 0f);
    }
}

/// <summary>
/// Lets the player spin its object by dragging the pointer sideways: one degree per pixel, dragging right
/// turns it clockwise seen from above.
/// </summary>
public class RotateController01 : Behaviour
{
    public Vector2 startPos;

    protected override void OnUpdate()
    {
        float turn = 0f;
        if (GameInput.PointerDown) startPos = GameInput.PointerPosition;
        else if (GameInput.PointerHeld)
        {
            var at = GameInput.PointerPosition;
            turn = at.X - startPos.X;
            startPos = at;
        }
        else if (GameInput.PointerUp) startPos = Vector2.Zero;

        // A positive turn about world up is a positive yaw: clockwise from above in this left-handed frame.
        if (turn != 0f) Transform.Rotate(Vector3.UnitY, turn, worldSpace: true);
    }
}
