using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Keeps a vehicle camera out of walls: after its <see cref="CameraControl"/> has placed it (so it must come after
/// that component on the camera's object), a sphere the camera's size sweeps from just above the vehicle to that
/// place, and the camera stops short of the first wall, building or ride in the way. It comes in at once, so it is
/// never seen inside anything, and eases back out once the way is clear. Backed up to a wall it rises to look
/// down over the vehicle rather than sit on its roof. The vehicle's own colliders and loose bodies (people, a
/// thrown rider) do not count.
/// </summary>
public sealed class VehicleCameraClearance : Behaviour
{
    public CameraControl? Control;
    /// <summary>Height above the camera's target that the sweep starts from: over the car's roof, clear of the vehicle.</summary>
    public float FocusHeight = 1.2f;
    public float Radius = 0.32f;
    /// <summary>Gap kept between the camera's sphere and what it meets.</summary>
    public float Clearance = 0.05f;
    /// <summary>Time to ease back out to the camera's own place once nothing is in the way.</summary>
    public float EaseOutTime = 0.45f;

    /// <summary>How far the camera leans back from straight over the vehicle when it looks down from above.</summary>
    public float RaisedLean = 0.45f;

    Func<Collider, bool> counts = null!;
    Transform? followed, vehicle;
    Vector3 wanted, placedAt;
    bool placed, pulled, raised;
    float reach, reachVelocity;

    /// <summary>Whether the camera stands nearer the vehicle than its control put it, this frame.</summary>
    public bool PulledIn => pulled;

    protected override void OnCreate()
    {
        counts = c => !c.IsTrigger
            && (c.AttachedRigidbody == null || c.AttachedRigidbody.IsKinematic)
            && (vehicle == null || !c.Transform.IsChildOf(vehicle));
    }

    protected override void OnEnable() => placed = false;

    protected override void OnLateUpdate()
    {
        var target = Control?.target;
        if (target == null || target.IsDestroyed) return;
        if (target != followed)
        {
            followed = target;
            vehicle = target.SceneObject.GetComponentInParent<Rigidbody>()?.Transform ?? target;
            placed = false;
        }
        // On frames the control leaves the camera alone (orbit mode with the pointer off the view) the place it
        // asked for last still stands, not the nearer one this component chose.
        var now = Transform.Position;
        if (!placed || now != placedAt) wanted = now;

        var focus = target.Position + Vector3.UnitY * FocusHeight;
        var to = wanted - focus;
        float distance = to.Length();
        if (!(distance > 1e-4f)) { placedAt = now; placed = true; return; }
        var dir = to / distance;
        float clear = Physics.ClearDistance(focus, Radius, dir, distance, Clearance, counts);

        // Backed up to a wall, the camera would come down onto the roof and see nothing but it: it looks down
        // over the vehicle from above instead, when that way is clearer (and stays there until the wall is well away).
        float raiseBelow = raised ? 0.8f * distance : 0.5f * distance;
        raised = false;
        if (clear < raiseBelow)
        {
            var flat = new Vector3(dir.X, 0f, dir.Z);
            var over = Vector3.Normalize((flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * RaisedLean + Vector3.UnitY);
            float overClear = Physics.ClearDistance(focus, Radius, over, distance, Clearance, counts);
            if (overClear > clear + 0.5f)
            {
                raised = true;
                dir = over;
                clear = overClear;
            }
        }

        if (!placed || !pulled || clear <= reach)
        {
            reach = clear;
            reachVelocity = 0f;
        }
        else reach = MathF.Min(clear, Maths.SmoothDamp(reach, clear, ref reachVelocity, EaseOutTime, GameTime.FrameTime));
        placed = true;
        pulled = raised || reach < distance - 0.01f;
        var at = pulled ? focus + dir * reach : wanted;
        Transform.Position = at;
        // From over the vehicle it looks down at it (the follow mode turns that way by itself; the orbit does not).
        if (raised) Transform.Rotation = Maths.LookRotation(Vector3.Normalize(focus - at));
        placedAt = at;
    }
}
