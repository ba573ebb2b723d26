/*
 * Moves a pedestrian point by point along one lane of a WalkPath. MyStart, called directly or
 * through IPathWalker.BeginWalk, picks the first target and must run before OnStart, which faces
 * the walker towards finishPos and starts its animation. Each OnUpdate then snaps to the ground,
 * turns and steps towards finishPos; only a frame that begins at that point calls Arrive, which
 * picks the next one. The pair targetPoint and finishPos carries the progress between frames and
 * has to change together.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Walks one pedestrian along lane <see cref="w"/> of the walking path on <see cref="walkPath"/>: it keeps to the ground,
/// turns towards the next point a little before each one, and at the lane's end either heads back to the lane's start
/// (<see cref="loop"/>) or hands over to a new pedestrian at the start and goes.
/// </summary>
public sealed class MovePath : Behaviour, IPathWalker
{
    public Vector3 startPos;
    public Vector3 finishPos;
    public int w;
    public int targetPoint;
    public int targetPointsTotal;
    public string animName = "walk";
    public float moveSpeed;
    public bool loop;
    public bool forward;
    public SceneObject? walkPath;

    WalkPath? path;
    SceneObject? pathOwner;
    Animator? animator;

    /// <summary>The path package's call right after it created this pedestrian; <see cref="walkPath"/> is set before.</summary>
    public void MyStart(int _w, int _i, string anim, bool _loop, bool _forward, float _moveSpeed)
    {
        forward = _forward;
        moveSpeed = _moveSpeed;
        w = _w;
        loop = _loop;
        animName = anim;
        var p = Path();
        // The highest index walked to is the point count of lane 0 less 2, whichever lane is used:
        // 10 points give 8.
        targetPointsTotal = p == null ? 0 : p.PointCount(0) - 2;
        int i = _i;
        if (loop)
        {
            // With a total of 8, a forward looping walker given index 3 heads for 4, and one given
            // 8 wraps to 1; a backward one keeps 3, but given 0 starts at 8.
            if (i <= 0 || i >= targetPointsTotal) i = forward ? 1 : targetPointsTotal;
            else if (forward) i += 1;
        }
        else if (forward) i += 1;
        targetPoint = i;
        if (p != null) finishPos = p.GetPoint(w, i);
    }

    void IPathWalker.BeginWalk(WalkPath path, int lane, int index, string animation, bool loop, bool forward, float speed)
    {
        // Must precede MyStart, which finds the path through this field; without it the total
        // would be 0 and finishPos stay unset.
        walkPath = path.SceneObject;
        MyStart(lane, index, animation, loop, forward, speed);
    }

    WalkPath? Path()
    {
        // Looks the component up again only when walkPath has changed, so calling this every frame
        // stays cheap.
        if (walkPath != pathOwner)
        {
            pathOwner = walkPath;
            path = walkPath?.GetComponent<WalkPath>();
        }
        return path;
    }

    protected override void OnStart()
    {
        var pos = Transform.Position;
        var ahead = new Vector3(finishPos.X, pos.Y, finishPos.Z) - pos;
        // The heading is flattened to stay upright, and skipped when the target is straight above
        // or below, where no direction exists.
        if (ahead.LengthSquared() > 1e-10f) Transform.Rotation = Maths.LookRotation(ahead);
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        if (animator == null) return;
        animator.CrossFade(animName, 0.1f, 0, GameRandom.Value);
        if (animName == "walk") animator.Speed = moveSpeed * 1.2f;
        else if (animName == "run") animator.Speed = moveSpeed / 3f;
    }

    protected override void OnUpdate()
    {
        var p = Path();
        if (p == null) return;
        float dt = GameTime.FrameTime;
        var t = Transform;
        var pos = t.Position;

        // Ground snap; with nothing below, it keeps its height and walks on towards the point's own.
        if (Physics.Raycast(pos + Vector3.UnitY * 2f, -t.Up, out var hit))
        {
            // Levelling the target with the ground leaves only horizontal distance to cover, so a
            // point modelled above or below the surface can still be reached.
            finishPos.Y = hit.Point.Y;
            pos.Y = hit.Point.Y;
        }

        var look = new Vector3(finishPos.X, pos.Y, finishPos.Z);
        float near = animName == "walk" ? 0.2f : animName == "run" ? 0.5f : -1f;
        // Without loop, the end points are left out because no point follows them.
        if (near > 0f && Vector3.Distance(pos, finishPos) < near && (loop || (targetPoint > 0 && targetPoint < targetPointsTotal)))
        {
            int next = forward
                ? (targetPoint >= targetPointsTotal ? 0 : targetPoint + 1)
                : (targetPoint <= 0 ? targetPointsTotal : targetPoint - 1);
            var after = p.GetPoint(w, next);
            look = new Vector3(after.X, pos.Y, after.Z);
        }

        var rotation = t.Rotation;
        if (!Maths.Approximately(look, pos))
        {
            float k = animName == "walk" ? 4f : animName == "run" ? 1.3f : float.NaN;
            // The turn is a fraction of the remaining angle: walking at speed 1 with a 0.02 s
            // frame gives 0.08. Any other animation name resets the rotation to identity.
            if (float.IsNaN(k)) rotation = Quaternion.Identity;
            else rotation = Quaternion.Lerp(rotation, Maths.LookRotation(look - pos), Maths.Clamp01(moveSpeed * dt * k));
        }

        if (!Maths.Approximately(pos, finishPos))
        {
            t.SetPositionAndRotation(Maths.MoveTowards(pos, finishPos, moveSpeed * dt), rotation);
            return;
        }
        t.SetPositionAndRotation(pos, rotation);
        Arrive(p);
    }

    void Arrive(WalkPath p)
    {
        if (forward && targetPoint == targetPointsTotal)
        {
            if (loop) { finishPos = p.StartPoint(w); targetPoint = 0; return; }
            // The replacement takes over lane, direction and speed.
            p.SpawnPedestrian(w, true, moveSpeed);
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (!forward && targetPoint == 0)
        {
            if (loop) { finishPos = p.GetPoint(w, targetPointsTotal); targetPoint = targetPointsTotal; return; }
            p.SpawnPedestrian(w, false, moveSpeed);
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (!forward && targetPoint < 0) return;
        targetPoint += forward ? 1 : -1;
        finishPos = p.GetPoint(w, targetPoint);
    }
}
