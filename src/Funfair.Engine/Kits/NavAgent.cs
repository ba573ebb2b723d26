using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// Walks its object to <see cref="Destination"/> over the walkable ground: it plans a way round the static colliders
/// on the grid of the <see cref="NavArea"/> it stands in (or of a small area it scans around itself and the destination),
/// follows it at <see cref="Speed"/>, turning towards its way at <see cref="AngularSpeed"/>, keeps its feet on the
/// ground with a downward ray and slows down to stop <see cref="StoppingDistance"/> short of the destination.
/// It moves its transform itself; a rigid body on it is made kinematic. Sets its animator's "Walk" bool while moving.
/// Other moving things (people, cars) are not avoided.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float Speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 360f;
    /// <summary>Metres per second squared, speeding up and braking.</summary>
    public float Acceleration = 8f;
    public float StoppingDistance;
    /// <summary>Slow down before the destination rather than stopping dead at it.</summary>
    public bool AutoBraking = true;
    /// <summary>The agent's radius and the highest step it climbs (used for the area it scans on its own).</summary>
    public float Radius = 0.35f;
    public float StepHeight = 0.4f;
    /// <summary>The area to plan in; when unset, an area of the scene that holds the agent, else one of its own.</summary>
    public NavArea? Area;
    /// <summary>Margin of ground scanned around the agent and its destination when it plans without an area.</summary>
    public float ScanMargin = 8f;
    /// <summary>A destination that moves less than this keeps the way already planned (its end follows).</summary>
    public float RepathDistance = 0.5f;
    public string WalkParameter = "Walk";

    public Vector3 Destination { get => destination; set => SetDestination(value); }
    /// <summary>Stops the agent where it is (braking) while true; the way is kept.</summary>
    public bool IsStopped { get; set; }
    public bool HasPath => hasPath;
    /// <summary>A new destination waits for the next update to be planned.</summary>
    public bool PathPending => pending;
    /// <summary>The way ends short of the destination, which could not be reached.</summary>
    public bool IsPathPartial { get; private set; }
    public Vector3 Velocity { get; private set; }
    /// <summary>The corner of the way the agent walks to now.</summary>
    public Vector3 SteeringTarget => hasPath ? corners[corner] : Transform.Position;
    /// <summary>The corners of the way, the last being the destination (or the nearest reachable point).</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Distance left along the way; infinite while a way is pending, 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (pending) return float.PositiveInfinity;
            if (!hasPath) return 0f;
            return FlatDistance(Transform.Position, corners[corner]) + after[corner];
        }
    }

    Vector3 destination, plannedGoal;
    bool hasDestination, pending, hasPath;
    readonly List<Vector3> corners = new(32);
    readonly List<float> after = new(32);   // length of the way from each corner to the end
    int corner;
    float speed, lastPlan = float.NegativeInfinity;
    NavGrid? own;
    NavArea? inArea;
    Animator? animator;
    bool walking, warned;
    Func<Collider, bool> notSelf = null!;

    public bool SetDestination(Vector3 target)
    {
        if (!IsFinite(target)) return false;
        if (hasDestination && (target - destination).LengthSquared() < 1e-10f) return true;
        destination = target;
        hasDestination = true;
        if (!hasPath || FlatDistance(target, plannedGoal) > RepathDistance) pending = true;
        else if (!IsPathPartial && corners.Count > 0)
        {
            // A small move: the way's end follows while the straight last leg stays clear.
            var grid = GridFor(Transform.Position, target, false);
            var from = corners.Count > 1 ? corners[^2] : Transform.Position;
            if (grid != null && grid.Clear(from, target))
            {
                corners[^1] = target;
                UpdateLengths();
            }
            else pending = true;
        }
        return true;
    }

    /// <summary>Forgets the destination and the way; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        hasDestination = pending = hasPath = false;
        corners.Clear();
        after.Clear();
    }

    /// <summary>Moves the agent to <paramref name="position"/> at once; a destination is planned again from there.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        Velocity = Vector3.Zero;
        speed = 0f;
        if (hasDestination) pending = true;
    }

    protected override void OnCreate()
    {
        animator = GetComponentInChildren<Animator>();
        notSelf = c => !c.IsTrigger && !c.Transform.IsChildOf(Transform);
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;   // the agent places itself
    }

    protected override void OnUpdate()
    {
        float dt = GameTime.FrameTime;
        if (dt <= 0f) return;
        if (pending) Plan();
        var pos = Transform.Position;
        Vector3 dir = Vector3.Zero;
        float target = 0f;
        if (hasPath)
        {
            // Corners reached (or passed, within a little) hand over to the next.
            while (corner < corners.Count - 1 && FlatDistance(pos, corners[corner]) < 0.05f) corner++;
            float remaining = FlatDistance(pos, corners[corner]) + after[corner];
            float stop = MathF.Max(StoppingDistance, 0.02f);
            if (remaining > stop && !IsStopped)
            {
                dir = Flat(corners[corner] - pos);
                target = Speed;
                if (AutoBraking) target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * (remaining - stop)) + 0.05f);
                // Slow while facing well away from the way, so that it turns rather than sidesteps.
                var face = Flat(Transform.Forward);
                float align = face == Vector3.Zero ? 1f : Vector3.Dot(face, dir);
                target *= Math.Clamp(0.25f + 0.75f * align, 0.25f, 1f);
            }
            else if (remaining <= stop)
            {
                speed = 0f;   // arrived: stand still at once
                if (IsPathPartial && hasDestination && FlatDistance(pos, destination) > stop + RepathDistance && GameTime.Time - lastPlan > 1f)
                    pending = true;   // a way that ended short: try again from here now and then
            }
        }
        speed = Maths.MoveTowards(speed, target, Acceleration * dt);
        if (dir == Vector3.Zero && hasPath && corners.Count > 0 && speed > 0f) dir = Flat(corners[corner] - pos);
        if (dir == Vector3.Zero) speed = MathF.Max(0f, speed - Acceleration * dt);

        float travel = speed * dt;
        var start = pos;
        if (travel > 0f && dir != Vector3.Zero)
        {
            // Along the way, turning at corners without cutting them.
            while (travel > 0f && hasPath)
            {
                var to = corners[corner] - pos;
                float d = FlatDistance(pos, corners[corner]);
                if (d > travel) { pos += Flat(to) * travel; break; }
                pos = new Vector3(corners[corner].X, pos.Y, corners[corner].Z);
                travel -= d;
                if (corner >= corners.Count - 1) break;
                corner++;
            }
        }
        pos = Ground(pos);
        var moved = Flat(pos - start);
        Velocity = moved * speed;
        if (moved == Vector3.Zero) Velocity = Vector3.Zero;

        var rotation = Transform.Rotation;
        var heading = moved != Vector3.Zero ? moved : dir;
        if (heading != Vector3.Zero) rotation = Maths.RotateTowards(rotation, Maths.LookRotation(heading), AngularSpeed * dt);
        Transform.SetPositionAndRotation(pos, rotation);
        UpdateAnimator(speed > 0.05f);
    }

    Vector3 Ground(Vector3 pos)
    {
        float up = StepHeight + 0.3f;
        if (Physics.Raycast(pos + new Vector3(0, up, 0), -Vector3.UnitY, out var hit, up + 2f, notSelf))
            pos.Y = hit.Point.Y;
        else if (hasPath)
            pos.Y = Maths.MoveTowards(pos.Y, corners[corner].Y, 9.81f * GameTime.FrameTime);
        return pos;
    }

    void Plan()
    {
        pending = false;
        lastPlan = GameTime.Time;
        corner = 0;
        plannedGoal = destination;
        var pos = Transform.Position;
        var grid = GridFor(pos, destination, true)!;
        hasPath = grid.FindPath(pos, destination, corners, out bool partial);
        IsPathPartial = partial;
        if (!hasPath)
        {
            corners.Clear();
            after.Clear();
            if (!warned) Log.Warning($"NavAgent '{SceneObject.Path}': no walkable ground near {pos}, so it stays where it is");
            warned = true;
            return;
        }
        // The way was pulled straight from the centre of the agent's cell; from where it really stands it may see further.
        while (corners.Count > 1 && grid.Clear(pos, corners[1])) corners.RemoveAt(0);
        UpdateLengths();
    }

    void UpdateLengths()
    {
        after.Clear();
        for (int i = 0; i < corners.Count; i++) after.Add(0f);
        for (int i = corners.Count - 2; i >= 0; i--) after[i] = after[i + 1] + FlatDistance(corners[i], corners[i + 1]);
    }

    /// <summary>The grid to plan on: the given area, one of the scene's that holds the agent, or its own (scanned when asked).</summary>
    NavGrid? GridFor(Vector3 pos, Vector3 goal, bool scan)
    {
        if (Area != null && !Area.IsDestroyed && Area.Contains(pos)) return Area.Grid;
        if (inArea != null && !inArea.IsDestroyed && inArea.Contains(pos)) return inArea.Grid;
        if (own != null && own.Contains(pos) && own.Contains(goal)) return own;
        if (!scan) return null;
        if (NavArea.Holding(pos) is { } a) { inArea = a; return a.Grid; }
        // An area of its own around both ends, not larger than a park avenue's worth.
        const float most = 96f;
        var min = Vector3.Min(pos, goal) - new Vector3(ScanMargin, 0, ScanMargin);
        var max = Vector3.Max(pos, goal) + new Vector3(ScanMargin, 0, ScanMargin);
        var centre = (min + max) * 0.5f;
        var size = Vector3.Min(max - min, new Vector3(most, 0, most));
        if (MathF.Abs(goal.X - pos.X) > most * 0.5f - ScanMargin || MathF.Abs(goal.Z - pos.Z) > most * 0.5f - ScanMargin)
        {
            // A far destination: centre the area on the agent, walking towards the goal; it plans again at the edge.
            var towards = Flat(goal - pos) * (most * 0.5f - ScanMargin);
            centre = pos + towards * 0.5f;
        }
        size.Y = MathF.Abs(goal.Y - pos.Y) + 2f * StepHeight + 8f;
        centre.Y = (pos.Y + goal.Y) * 0.5f;
        own = NavGrid.Scan(centre, size, 0.5f, Radius, StepHeight, 40f, own);
        return own;
    }

    void UpdateAnimator(bool moving)
    {
        if (moving == walking || animator == null || animator.IsDestroyed || string.IsNullOrEmpty(WalkParameter)) { walking = moving; return; }
        walking = moving;
        animator.SetBool(WalkParameter, moving);
    }

    protected override void OnDisable()
    {
        speed = 0f;
        Velocity = Vector3.Zero;
        if (animator != null && !animator.IsDestroyed && !string.IsNullOrEmpty(WalkParameter)) animator.SetBool(WalkParameter, false);
        walking = false;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
