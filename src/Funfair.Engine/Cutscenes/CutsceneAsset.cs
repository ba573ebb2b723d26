using System.Numerics;

namespace Funfair.Engine;

/// <summary>
/// A track of a cutscene. <see cref="Evaluate"/> sees the previous and the current time of the player;
/// <paramref name="jumped"/> is true when the time was set rather than played through, so point events are not fired.
/// </summary>
public abstract class CutsceneTrack
{
    public string Name { get; set; } = "";

    /// <summary>The time the track's content ends; the asset's duration covers it by default.</summary>
    public abstract double End { get; }

    internal abstract void Evaluate(double previous, double time, bool jumped, bool fromStart);
}

/// <summary>A short-film asset: tracks over a fixed duration, played by a <see cref="CutscenePlayer"/>.</summary>
public sealed class CutsceneAsset
{
    double? duration;
    internal readonly List<CutsceneTrack> tracks = new();

    public CutsceneAsset(string name, double duration = 0)
    {
        Name = name;
        if (duration > 0) this.duration = duration;
    }

    public string Name { get; set; }

    /// <summary>Seconds; the end of the last track unless set.</summary>
    public double Duration
    {
        get
        {
            if (duration.HasValue) return duration.Value;
            double end = 0;
            foreach (var t in tracks) end = Math.Max(end, t.End);
            return end;
        }
        set => duration = value > 0 ? value : null;
    }

    public IReadOnlyList<CutsceneTrack> Tracks => tracks;

    public T Add<T>(T track) where T : CutsceneTrack
    {
        tracks.Add(track);
        return track;
    }

    public CameraPathTrack AddCameraPath(Transform camera) => Add(new CameraPathTrack(camera));
    public ActivationTrack AddActivation(SceneObject target, double start, double end) => Add(new ActivationTrack(target, start, end));
    public AnimatorTrack AddAnimator(Animator target) => Add(new AnimatorTrack(target));
    public ClipPlayerTrack AddClipPlayer(ClipPlayer target) => Add(new ClipPlayerTrack(target));
    public ClipTrack AddClip(Transform target, AnimationClip clip, double start, float speed = 1f) => Add(new ClipTrack(target, clip, start, speed));
    public EventTrack AddEvents() => Add(new EventTrack());

    public override string ToString() => Name;
}

/// <summary>Moves a camera (any transform) through keyed world poses: smooth positions, rotations or look-at points.</summary>
public sealed class CameraPathTrack : CutsceneTrack
{
    readonly struct PathKey(double time, Vector3 position, Quaternion rotation, Vector3? lookAt)
    {
        public readonly double Time = time;
        public readonly Vector3 Position = position;
        public readonly Quaternion Rotation = rotation;
        public readonly Vector3? LookAt = lookAt;
    }

    readonly List<PathKey> keys = new();

    public CameraPathTrack(Transform camera) => Camera = camera;

    public Transform Camera { get; set; }
    /// <summary>Catmull-Rom through the positions; off for straight lines.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>When set, the camera looks at this object the whole time, whatever the keys say.</summary>
    public Transform? LookAtTarget { get; set; }

    public override double End => keys.Count == 0 ? 0 : keys[^1].Time;
    public int KeyCount => keys.Count;

    public CameraPathTrack Key(double time, Vector3 position, Quaternion rotation) => Insert(new PathKey(time, position, Quaternion.Normalize(rotation), null));

    public CameraPathTrack KeyLookAt(double time, Vector3 position, Vector3 lookAt) =>
        Insert(new PathKey(time, position, Maths.LookRotation(lookAt - position), lookAt));

    CameraPathTrack Insert(PathKey k)
    {
        int i = 0;
        while (i < keys.Count && keys[i].Time <= k.Time) i++;
        keys.Insert(i, k);
        return this;
    }

    /// <summary>The camera's pose at a time of the cutscene.</summary>
    public (Vector3 position, Quaternion rotation) PoseAt(double time)
    {
        if (keys.Count == 0) return (Camera.Position, Camera.Rotation);
        if (time <= keys[0].Time || keys.Count == 1) return Finish(keys[0].Position, keys[0].Rotation);
        if (time >= keys[^1].Time) return Finish(keys[^1].Position, keys[^1].Rotation);
        int i = 0;
        while (i < keys.Count - 2 && keys[i + 1].Time <= time) i++;
        var k0 = keys[i];
        var k1 = keys[i + 1];
        double span = k1.Time - k0.Time;
        float s = span <= 0 ? 1f : (float)((time - k0.Time) / span);
        Vector3 pos;
        if (Smooth && keys.Count > 2)
        {
            var p0 = i > 0 ? keys[i - 1].Position : k0.Position * 2 - k1.Position;
            var p3 = i + 2 < keys.Count ? keys[i + 2].Position : k1.Position * 2 - k0.Position;
            pos = CatmullRom(p0, k0.Position, k1.Position, p3, s);
        }
        else pos = Vector3.Lerp(k0.Position, k1.Position, s);
        Quaternion rot;
        if (k0.LookAt.HasValue && k1.LookAt.HasValue)
            rot = Maths.LookRotation(Vector3.Lerp(k0.LookAt.Value, k1.LookAt.Value, s) - pos);
        else rot = Quaternion.Slerp(k0.Rotation, k1.Rotation, s);
        return Finish(pos, rot);
    }

    (Vector3, Quaternion) Finish(Vector3 pos, Quaternion rot) =>
        LookAtTarget is { IsDestroyed: false } t ? (pos, Maths.LookRotation(t.Position - pos)) : (pos, rot);

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    internal override void Evaluate(double previous, double time, bool jumped, bool fromStart)
    {
        if (Camera == null || Camera.IsDestroyed || keys.Count == 0) return;
        var (p, r) = PoseAt(time);
        Camera.SetPositionAndRotation(p, r);
    }
}

/// <summary>Keeps an object active from <see cref="Start"/> until <see cref="EndTime"/> and inactive outside; the end state stays after the cutscene.</summary>
public sealed class ActivationTrack : CutsceneTrack
{
    public ActivationTrack(SceneObject target, double start, double end)
    {
        Target = target;
        Start = start;
        EndTime = end;
    }

    public SceneObject Target { get; set; }
    public double Start { get; set; }
    public double EndTime { get; set; }
    public override double End => EndTime;

    public bool ActiveAt(double time) => time >= Start && time < EndTime;

    internal override void Evaluate(double previous, double time, bool jumped, bool fromStart)
    {
        if (Target == null || Target.IsDestroyed) return;
        bool want = ActiveAt(time);
        if (Target.ActiveSelf != want) Target.SetActive(want);
    }
}

/// <summary>
/// A track of point keys in time order where the latest key at or before now applies, once; after a jump the
/// key that applies then is applied at the right point of its content.
/// </summary>
public abstract class LatestKeyTrack<TKey> : CutsceneTrack
{
    readonly List<(double Time, TKey Key)> keys = new();
    int applied = -1;

    public override double End => keys.Count == 0 ? 0 : keys[^1].Time;

    /// <summary>Adds a key after every key at or before its time, so equal times keep the order they were added in.</summary>
    private protected void AddKey(double time, TKey key)
    {
        int i = 0;
        while (i < keys.Count && keys[i].Time <= time) i++;
        keys.Insert(i, (time, key));
    }

    private protected abstract bool HasTarget { get; }

    /// <summary>Applies <paramref name="key"/>, which began <paramref name="since"/> seconds ago.</summary>
    private protected abstract void Apply(TKey key, double since, bool jumped);

    internal override void Evaluate(double previous, double time, bool jumped, bool fromStart)
    {
        if (fromStart) applied = -1;
        if (!HasTarget) return;
        int k = -1;
        for (int i = 0; i < keys.Count && keys[i].Time <= time; i++) k = i;
        if (k < 0 || k == applied) return;
        applied = k;
        Apply(keys[k].Key, time - keys[k].Time, jumped);
    }
}

/// <summary>Plays animator states at set times (with an optional cross-fade).</summary>
public sealed class AnimatorTrack : LatestKeyTrack<AnimatorTrack.StateKey>
{
    public readonly record struct StateKey(string State, int Layer, float Fade);

    public AnimatorTrack(Animator target) => Target = target;

    public Animator Target { get; set; }

    /// <summary>At <paramref name="time"/>, play <paramref name="state"/>; a fade in seconds cross-fades to it.</summary>
    public AnimatorTrack Play(double time, string state, int layer = -1, float fadeSeconds = 0f)
    {
        AddKey(time, new StateKey(state, layer, fadeSeconds));
        return this;
    }

    private protected override bool HasTarget => Target != null && !Target.IsDestroyed;

    private protected override void Apply(StateKey key, double since, bool jumped)
    {
        if (key.Fade > 0f && !jumped) Target.CrossFadeInFixedTime(key.State, key.Fade, key.Layer, 0f);
        else Target.PlayAtSeconds(key.State, key.Layer, (float)since);
    }
}

/// <summary>Plays clips of a <see cref="ClipPlayer"/> by name at set times.</summary>
public sealed class ClipPlayerTrack : LatestKeyTrack<string>
{
    public ClipPlayerTrack(ClipPlayer target) => Target = target;

    public ClipPlayer Target { get; set; }

    public ClipPlayerTrack Play(double time, string clip)
    {
        AddKey(time, clip);
        return this;
    }

    private protected override bool HasTarget => Target != null && !Target.IsDestroyed;

    private protected override void Apply(string clip, double since, bool jumped)
    {
        if (Target.Play(clip)) Target.Time = (float)since * Target.Speed;
    }
}

/// <summary>Samples a clip directly on a target from <see cref="Start"/>, so scrubbing and skipping land on the right pose; holds the last pose after.</summary>
public sealed class ClipTrack : CutsceneTrack
{
    PoseRig? rig;
    ClipBinding? binding;
    Pose[] buffer = [];

    public ClipTrack(Transform target, AnimationClip clip, double start, float speed = 1f)
    {
        Target = target;
        Clip = clip;
        Start = start;
        Speed = speed;
    }

    public Transform Target { get; }
    public AnimationClip Clip { get; }
    public double Start { get; set; }
    public float Speed { get; set; }

    public override double End => Clip.Loop || Speed <= 0f ? Start : Start + Clip.Length / Speed;

    internal override void Evaluate(double previous, double time, bool jumped, bool fromStart)
    {
        if (Target == null || Target.IsDestroyed || time < Start) return;
        if (binding == null || binding.Stale)
        {
            rig = new PoseRig(Target);
            binding = new ClipBinding(Clip, rig, $"cutscene clip '{Clip.Name}'");
            buffer = rig.NewBuffer();
        }
        float local = AnimationClip.LocalTime((float)(time - Start) * Speed, Clip.Length, Clip.Wrap, out _);
        binding.Apply(local, rig!, buffer);
    }
}

/// <summary>Runs event lists when the cutscene plays through their times.</summary>
public sealed class EventTrack : CutsceneTrack
{
    readonly List<(double time, EventList events)> keys = new();

    public override double End => keys.Count == 0 ? 0 : keys[^1].time;

    /// <summary>Adds an event at <paramref name="time"/> and returns its list for wiring.</summary>
    public EventList At(double time)
    {
        var list = new EventList();
        At(time, list);
        return list;
    }

    public EventTrack At(double time, EventList events)
    {
        int i = 0;
        while (i < keys.Count && keys[i].time <= time) i++;
        keys.Insert(i, (time, events));
        return this;
    }

    internal override void Evaluate(double previous, double time, bool jumped, bool fromStart)
    {
        if (jumped) return;
        for (int i = 0; i < keys.Count; i++)
        {
            double t = keys[i].time;
            if ((fromStart ? t >= previous : t > previous) && t <= time) keys[i].events.Invoke();
        }
    }
}
