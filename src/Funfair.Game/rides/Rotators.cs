using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Turns its object about the world vertical by curve(time) · speed degrees a frame at 60 frames a second,
/// leaving it upright. The step is scaled by the frame time, so it turns at the same rate at any frame rate,
/// and stands still while the game is paused.
/// </summary>
public class Rotator : Behaviour
{
    /// <summary>The frame rate at which <see cref="speed"/> is degrees per frame.</summary>
    public const float FramesPerSecond = 60f;

    public Curve curve = null!;
    /// <summary>Degrees per frame at 60 frames a second, times the curve.</summary>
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
        float dt = GameTime.FrameTime;
        if (curve == null || dt <= 0f) return;
        time += dt;
        float a = curve.Evaluate(time);
        Transform.Rotation = Maths.FromEuler(0f, Transform.EulerAngles.Y + a * speed * dt * FramesPerSecond, 0f);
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
