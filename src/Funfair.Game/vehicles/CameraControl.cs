/*
 * Places the camera after the frame's updates, in one of two modes that OnStart picks by platform:
 * follow on mobile, orbit elsewhere. Follow eases stored offsets towards the target's current
 * pose, so its fields carry the smoothing from frame to frame. Orbit builds the pose directly from
 * the accumulated angles x and y and the distance. Without a target the camera stays where it is.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// The vehicle camera. Follow mode trails behind the target with damping; orbit mode turns around it with the
/// pointer and zooms with the scroll wheel, and holding Space freezes it.
/// </summary>
public class CameraControl : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float minDistance = 1.5f;
    public float maxDistance = 15f;
    public float maxSpeed = 0.3f;
    public float yMin = 0f;
    public float yMax = 80f;
    public float x;
    public float y;
    public bool control = true;
    public float touchStartDistance;
    public Vector2 touchStartPosition;
    public Vector2 touchSpeed;
    public bool isFollow;
    public float zDistance = 5f;
    public float yDistance = 2f;
    public Vector3 zDisplacement;
    public Vector3 yDisplacement;
    public Vector3 targetPosition;
    public float rotationDamping = 2f;
    public float yDamping = 1f;
    public Quaternion lookRotation = Quaternion.Identity;

    protected override void OnStart()
    {
        isFollow = InputOutput.isMobilePlatform;
        InputOutput.usedCamera = GetComponent<Camera>();
    }

    protected override void OnLateUpdate()
    {
        if (target == null) return;
        float t = GameTime.FrameTime;
        if (isFollow) Follow(target, t);
        else Orbit(target, t);
    }

    void Follow(Transform target, float t)
    {
        var forward = target.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        // A target pointing straight up or down has no behind: the offset then eases towards none.
        var behind = flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) * zDistance : Vector3.Zero;
        // Each damping step closes a fraction of the remaining gap: a rate of 2 at 0.02 s closes
        // 4%. The clamp stops a long frame from overshooting.
        zDisplacement = Vector3.Lerp(zDisplacement, behind, Maths.Clamp01(rotationDamping * t));

        var targetNow = target.Position;
        targetPosition = Vector3.Lerp(targetPosition, targetNow, Maths.Clamp01(5f * t));

        // Height is smoothed twice, first within targetPosition and again through yDisplacement,
        // so the camera follows climbs more slowly than level movement.
        var desired = targetPosition - zDisplacement + Vector3.UnitY * yDistance;
        var ground = new Vector3(desired.X, 0f, desired.Z);
        var rise = desired - ground;
        yDisplacement = Vector3.Lerp(yDisplacement, rise, Maths.Clamp01(yDamping * t));

        var toTarget = targetNow - Transform.Position;
        // Normalizing a zero vector would give NaN, so a camera sitting on its target keeps the
        // last lookRotation. The direction is taken from the position before this frame's move.
        if (toTarget.LengthSquared() > 1e-12f) lookRotation = Maths.LookRotation(Vector3.Normalize(toTarget));

        Transform.Position = ground + yDisplacement;
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, lookRotation, Maths.Clamp01(rotationDamping * t));
    }

    void Orbit(Transform target, float t)
    {
        control = !GameInput.GetKey(Key.Space);
        if (!control) return;

        if (InputOutput.inUsedCameraScreen)
        {
            // The player's mouse settings: 1 and not inverted leave the orbit as it always was.
            var d = InputOutput.mouseScreenSpeed * t * GameSettings.MouseSensitivity;
            if (GameSettings.InvertMouse) d.Y = -d.Y;
            x += d.X * maxSpeed;
            // The pitch limits, 0 to 80 degrees by default, keep the camera from passing over the
            // top of the target.
            y = Math.Clamp(y - d.Y * maxSpeed, yMin, yMax);
            var rotation = Maths.FromEuler(y, x, 0f);
            Transform.Rotation = rotation;
            // Backs off along the rotated view axis, which keeps the target centred: with both
            // angles 0 and distance 10, the camera sits at the target plus (0, 0, -10).
            Transform.Position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position;
        }

        // A scroll of 0.1 over a 0.02 s frame changes the distance by -0.6, from 10 to 9.4. The
        // position above is already set, so the zoom shows the next time that block runs.
        distance += GameInput.GetAxis("Mouse ScrollWheel") * -300f * t;
        if (distance < minDistance) distance = minDistance;
        else if (distance > maxDistance) distance = maxDistance;
    }
}
