using System.Numerics;

namespace Funfair.Engine;

/// <summary>Which way the pedestrians of a <see cref="WalkPath"/> walk their lanes.</summary>
public enum WalkDirection
{
    /// <summary>From the first point of each lane to its last.</summary>
    Forward,
    /// <summary>From the last point to the first.</summary>
    Backward,
    /// <summary>Even lanes forward, odd lanes backward; a path of one lane mixes both.</summary>
    BothWays,
}

/// <summary>What a pedestrian of the path's own walker does at the end of its lane.</summary>
public enum LaneEnd
{
    /// <summary>Heads for the lane's start and walks it again the same way.</summary>
    Loop,
    /// <summary>Turns round and walks the lane back.</summary>
    TurnBack,
    /// <summary>Leaves: it is removed and a new pedestrian starts at the lane's start.</summary>
    Respawn,
}

/// <summary>The component on each pedestrian that a <see cref="WalkPath"/> starts right after creating it.</summary>
public interface IPathWalker
{
    /// <summary>
    /// Starts walking lane <paramref name="lane"/> of <paramref name="path"/>, the pedestrian standing on the segment from
    /// point <paramref name="index"/> to point <paramref name="index"/> + 1 (or at that point), in the given direction.
    /// <paramref name="loop"/> is true when the path's lanes loop (<see cref="LaneEnd.Loop"/>).
    /// </summary>
    void BeginWalk(WalkPath path, int lane, int index, string animation, bool loop, bool forward, float speed);
}

/// <summary>
/// Lanes of points that people walk. At start it creates <see cref="Count"/> pedestrians from random
/// <see cref="Pedestrians"/> templates, spread along the lanes, gives each a walker (<see cref="WalkerType"/> unless the
/// template carries an <see cref="IPathWalker"/> already) and starts it.
/// <para>
/// Lanes are given in world space. Walkers see each lane with its end points repeated: point 0 and point
/// <see cref="PointCount"/> − 1 are copies of the lane's first and last point, so the walk runs from point 1
/// (<see cref="StartPoint"/>) to point <see cref="LastIndex"/> = <see cref="PointCount"/> − 2.
/// </para>
/// </summary>
public sealed class WalkPath : Behaviour
{
    public List<Vector3[]> Lanes = new();
    /// <summary>Pedestrian templates (kept under an inactive holder).</summary>
    public List<SceneObject> Pedestrians = new();
    /// <summary>How many pedestrians the path creates at start, over all lanes.</summary>
    public int Count = 8;
    public WalkDirection Direction = WalkDirection.BothWays;
    public LaneEnd AtLaneEnd = LaneEnd.TurnBack;
    /// <summary>Running pedestrians play "run" instead of "walk".</summary>
    public bool Running;
    /// <summary>Walking speed, metres per second; each pedestrian varies it by up to <see cref="SpeedVariation"/> of itself.</summary>
    public float Speed = 1.3f;
    public float SpeedVariation = 0.15f;
    /// <summary>Largest sideways step off the lane line, so that a lane does not look like a queue.</summary>
    public float SideOffset = 0.35f;
    /// <summary>The walker component added to pedestrians whose template has none; it must implement <see cref="IPathWalker"/>.</summary>
    public Type WalkerType = typeof(WalkPathWalker);
    public bool SpawnOnStart = true;

    public string AnimationName => Running ? "run" : "walk";
    public int LaneCount => Lanes.Count;
    /// <summary>Points of the lane as walkers see it (its own points plus the repeated ends).</summary>
    public int PointCount(int lane) => Lanes[lane].Length + 2;
    public int LastIndex(int lane) => Lanes[lane].Length;
    public Vector3 StartPoint(int lane) => GetPoint(lane, 1);

    public Vector3 GetPoint(int lane, int index)
    {
        var points = Lanes[lane];
        return points[Math.Clamp(index - 1, 0, points.Length - 1)];
    }

    /// <summary>The horizontal unit vector to the right of the lane's forward direction at a point.</summary>
    public Vector3 GetSide(int lane, int index)
    {
        var points = Lanes[lane];
        int k = Math.Clamp(index - 1, 0, points.Length - 1);
        var t = points[Math.Min(k + 1, points.Length - 1)] - points[Math.Max(k - 1, 0)];
        t.Y = 0;
        if (t.LengthSquared() < 1e-8f) return Vector3.UnitX;
        t = Vector3.Normalize(t);
        return new Vector3(t.Z, 0, -t.X);
    }

    /// <summary>The way lane <paramref name="lane"/> is walked by the <paramref name="nth"/> pedestrian placed on it.</summary>
    public bool IsForward(int lane, int nth = 0) => Direction switch
    {
        WalkDirection.Forward => true,
        WalkDirection.Backward => false,
        _ => (lane + (Lanes.Count == 1 ? nth : 0)) % 2 == 0,
    };

    /// <summary>Replaces the lanes with <paramref name="laneCount"/> lanes side by side, <paramref name="spacing"/> apart, centred on a line.</summary>
    public void SetParallelLanes(IReadOnlyList<Vector3> centre, int laneCount, float spacing)
    {
        Lanes.Clear();
        if (centre.Count == 0 || laneCount <= 0) return;
        for (int w = 0; w < laneCount; w++)
        {
            float offset = (w - (laneCount - 1) * 0.5f) * spacing;
            var lane = new Vector3[centre.Count];
            for (int i = 0; i < centre.Count; i++)
            {
                var t = centre[Math.Min(i + 1, centre.Count - 1)] - centre[Math.Max(i - 1, 0)];
                t.Y = 0;
                var side = t.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(new Vector3(t.Z, 0, -t.X));
                lane[i] = centre[i] + side * offset;
            }
            Lanes.Add(lane);
        }
    }

    protected override void OnStart()
    {
        if (SpawnOnStart) SpawnAll();
    }

    /// <summary>Creates <see cref="Count"/> pedestrians spread evenly (with a little jitter) along the lanes.</summary>
    public void SpawnAll()
    {
        int lanes = Lanes.Count;
        if (lanes == 0 || Count <= 0 || !HasTemplates()) return;
        for (int w = 0; w < lanes; w++)
        {
            int n = Count / lanes + (w < Count % lanes ? 1 : 0);
            var points = Lanes[w];
            if (n == 0 || points.Length == 0) continue;
            float length = 0f;
            for (int i = 1; i < points.Length; i++) length += Vector3.Distance(points[i - 1], points[i]);
            for (int j = 0; j < n; j++)
            {
                float at = (j + 0.5f + GameRandom.Range(-0.3f, 0.3f)) / n * length;
                // Find the segment [k, k+1] of the lane's own points that holds distance 'at'.
                int k = 0;
                float t = 0f;
                for (; k < points.Length - 1; k++)
                {
                    float seg = Vector3.Distance(points[k], points[k + 1]);
                    if (at <= seg || k == points.Length - 2) { t = seg > 0f ? Math.Clamp(at / seg, 0f, 1f) : 0f; break; }
                    at -= seg;
                }
                var position = points.Length == 1 ? points[0] : Vector3.Lerp(points[k], points[k + 1], t);
                bool forward = IsForward(w, j);
                Spawn(w, k + 1, position, forward, VariedSpeed());
            }
        }
    }

    /// <summary>Creates one pedestrian from a random template at the start of lane <paramref name="lane"/> for that direction.</summary>
    public SceneObject? SpawnPedestrian(int lane, bool forward, float speed)
    {
        if (lane < 0 || lane >= Lanes.Count || Lanes[lane].Length == 0 || !HasTemplates()) return null;
        int index = forward ? 1 : LastIndex(lane);
        return Spawn(lane, index, GetPoint(lane, index), forward, speed);
    }

    SceneObject? Spawn(int lane, int index, Vector3 position, bool forward, float speed)
    {
        var template = Pedestrians[GameRandom.Range(0, Pedestrians.Count)];
        if (template == null || template.IsDestroyed) return null;
        var ahead = GetPoint(lane, forward ? index + 1 : index) - position;
        ahead.Y = 0;
        if (ahead.LengthSquared() < 1e-6f) ahead = (forward ? 1f : -1f) * new Vector3(-GetSide(lane, index).Z, 0, GetSide(lane, index).X);
        var copy = SceneObject.Instantiate(template, position, Maths.LookRotation(ahead), SceneObject);
        var walker = copy.GetComponent<IPathWalker>() ?? AddWalker(copy);
        walker?.BeginWalk(this, lane, index, AnimationName, AtLaneEnd == LaneEnd.Loop, forward, speed);
        return copy;
    }

    IPathWalker? AddWalker(SceneObject pedestrian)
    {
        var type = WalkerType;
        if (type == null || !typeof(Component).IsAssignableFrom(type) || !typeof(IPathWalker).IsAssignableFrom(type) || type.IsAbstract
            || type.GetConstructor(Type.EmptyTypes) == null)
        {
            Log.Error($"WalkPath '{SceneObject.Name}': walker type {type?.Name ?? "(none)"} is not a component with a walker; using {nameof(WalkPathWalker)}");
            WalkerType = type = typeof(WalkPathWalker);
        }
        return (IPathWalker)pedestrian.AddComponent((Component)Activator.CreateInstance(type)!);
    }

    bool HasTemplates()
    {
        for (int i = 0; i < Pedestrians.Count; i++)
            if (Pedestrians[i] != null && !Pedestrians[i].IsDestroyed) return true;
        return false;
    }

    float VariedSpeed() => Speed * (1f + GameRandom.Range(-SpeedVariation, SpeedVariation));
}

/// <summary>
/// Walks one pedestrian along its lane of a <see cref="WalkPath"/>, point to point, a little to the side of the line:
/// it keeps to the ground with a downward ray, turns towards the next point a little ahead of each one, and at the lane's
/// end loops, turns back or hands over to a new pedestrian as the path says. Plays the path's animation state.
/// </summary>
public sealed class WalkPathWalker : Behaviour, IPathWalker
{
    /// <summary>Degrees per second.</summary>
    public float TurnSpeed = 360f;
    /// <summary>How far before a point the pedestrian already turns towards the one after.</summary>
    public float LookAhead = 0.4f;

    public WalkPath? Path { get; private set; }
    public int Lane { get; private set; }
    /// <summary>Index (as <see cref="WalkPath.GetPoint"/> counts) of the point being walked to.</summary>
    public int TargetIndex { get; private set; }
    public bool Forward { get; private set; }
    public bool Loop { get; private set; }
    public float Speed { get; set; }
    public string Animation { get; private set; } = "walk";
    /// <summary>This pedestrian's distance to the right of the lane line.</summary>
    public float Offset { get; set; }
    public Vector3 Target => Path == null ? Transform.Position : PointWithOffset(TargetIndex);

    Animator? animator;
    Func<Collider, bool> notSelf = null!;

    public void BeginWalk(WalkPath path, int lane, int index, string animation, bool loop, bool forward, float speed)
    {
        Path = path;
        Lane = lane;
        Animation = animation;
        Loop = loop;
        Forward = forward;
        Speed = speed;
        Offset = GameRandom.Range(-path.SideOffset, path.SideOffset);
        int last = path.LastIndex(lane);
        // Standing on segment [index, index + 1]: forward walks to its far end, backward to its near end.
        int i = forward ? index + 1 : index;
        TargetIndex = Math.Clamp(i, 1, Math.Max(1, last));
    }

    protected override void OnCreate()
    {
        animator = GetComponentInChildren<Animator>();
        notSelf = c => !c.IsTrigger && !c.Transform.IsChildOf(Transform);
    }

    protected override void OnStart()
    {
        if (animator == null) return;
        var c = animator.Controller;
        if (c != null && c.BaseLayer.FindState(Animation) != null)
            animator.CrossFade(Animation, 0.1f, 0, GameRandom.Value);   // a random phase, so that nobody steps in unison
        bool run = Animation == "run";
        animator.SetBool("Walk", !run);
        animator.SetBool("Run", run);
        animator.Speed = run ? Speed / 3f : Speed * 1.2f;
    }

    Vector3 PointWithOffset(int index) => Path!.GetPoint(Lane, index) + Path.GetSide(Lane, index) * Offset;

    protected override void OnUpdate()
    {
        var path = Path;
        float dt = GameTime.FrameTime;
        if (path == null || dt <= 0f || Lane >= path.LaneCount) return;
        var pos = Transform.Position;
        var target = PointWithOffset(TargetIndex);

        // Keep to the ground; with nothing below, walk on towards the point's own height.
        bool grounded = Physics.Raycast(pos + new Vector3(0, 2f, 0), -Vector3.UnitY, out var ground, 50f, notSelf);
        if (grounded) { pos.Y = ground.Point.Y; target.Y = pos.Y; }

        var to = target - pos;
        float distance = to.Length();
        float step = Speed * dt;
        if (distance <= step)
        {
            pos = target;
            Arrive();
            if (IsDestroyed || SceneObject.IsDestroyed) return;
        }
        else pos += to / distance * step;

        // Face the way, turning towards the following point just before each one.
        var look = distance < LookAhead ? PointWithOffset(Next(TargetIndex)) - pos : to;
        look.Y = 0;
        var rotation = Transform.Rotation;
        if (look.LengthSquared() > 1e-6f) rotation = Maths.RotateTowards(rotation, Maths.LookRotation(look), TurnSpeed * dt);
        Transform.SetPositionAndRotation(pos, rotation);
    }

    int Next(int index)
    {
        int last = Path!.LastIndex(Lane);
        if (Forward) return index < last ? index + 1 : Loop ? 1 : Math.Max(1, last - 1);
        return index > 1 ? index - 1 : Loop ? last : Math.Min(last, 2);
    }

    void Arrive()
    {
        var path = Path!;
        int last = path.LastIndex(Lane);
        if (last <= 1) return;   // a lane of one point: stand there
        bool atEnd = Forward ? TargetIndex >= last : TargetIndex <= 1;
        if (!atEnd) { TargetIndex += Forward ? 1 : -1; return; }
        switch (Loop ? LaneEnd.Loop : path.AtLaneEnd)
        {
            case LaneEnd.Loop:
                TargetIndex = Forward ? 1 : last;
                break;
            case LaneEnd.TurnBack:
                Forward = !Forward;
                TargetIndex = Math.Clamp(Forward ? TargetIndex + 1 : TargetIndex - 1, 1, Math.Max(1, last));
                break;
            default:
                path.SpawnPedestrian(Lane, Forward, Speed);
                SceneObject.Destroy(SceneObject);
                break;
        }
    }
}
