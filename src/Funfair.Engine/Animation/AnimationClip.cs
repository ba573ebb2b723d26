using System.Numerics;

namespace Funfair.Engine;

/// <summary>What a clip's curve drives on its transform.</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>Local Euler angles in degrees.</summary>
    EulerX, EulerY, EulerZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The object's own active flag: on at 0.5 and above.</summary>
    Active,
}

/// <summary>What a clip does when its time runs past its length.</summary>
public enum ClipWrap
{
    /// <summary>Use the clip's own setting (only meaningful on players).</summary>
    Default,
    /// <summary>Plays once, stops on the last pose.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Holds the last pose and counts as playing for ever.</summary>
    ClampForever,
}

/// <summary>A curve of a clip: which child (a "/" path, "" for the animated object itself) and what on it.</summary>
public sealed record ClipCurve(string Path, ClipProperty Property, Curve Curve);

/// <summary>Rotation keys of one child, interpolated along the shortest arc.</summary>
public sealed class RotationTrack
{
    float[] times = [];
    Quaternion[] values = [];
    int count;

    public RotationTrack(string path) => Path = path;

    public string Path { get; }
    public int KeyCount => count;
    public float EndTime => count == 0 ? 0f : times[count - 1];

    public void AddKey(float time, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        int i = 0;
        while (i < count && times[i] < time) i++;
        if (i < count && times[i] == time) { values[i] = rotation; return; }
        if (count == times.Length)
        {
            Array.Resize(ref times, Math.Max(4, count * 2));
            Array.Resize(ref values, times.Length);
        }
        Array.Copy(times, i, times, i + 1, count - i);
        Array.Copy(values, i, values, i + 1, count - i);
        times[i] = time;
        values[i] = rotation;
        count++;
    }

    public Quaternion Evaluate(float time)
    {
        if (count == 0) return Quaternion.Identity;
        if (time <= times[0] || count == 1) return values[0];
        if (time >= times[count - 1]) return values[count - 1];
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float h = times[hi] - times[lo];
        return h <= 0f ? values[hi] : Quaternion.Slerp(values[lo], values[hi], (time - times[lo]) / h);
    }
}

/// <summary>
/// Keyed motion of an object and its named children: position, rotation, scale and the active flag.
/// A clip is an asset; players bind it to their own object once and then only sample it.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<ClipCurve> curves = new();
    internal readonly List<RotationTrack> rotations = new();
    float? length;

    public AnimationClip(string name, ClipWrap wrap = ClipWrap.Once)
    {
        Name = name;
        Wrap = wrap == ClipWrap.Default ? ClipWrap.Once : wrap;
    }

    public string Name { get; set; }
    public ClipWrap Wrap { get; set; }

    public bool Loop
    {
        get => Wrap == ClipWrap.Loop;
        set => Wrap = value ? ClipWrap.Loop : ClipWrap.Once;
    }

    /// <summary>How curves made by the Key helpers interpolate.</summary>
    public CurveInterpolation KeyInterpolation { get; set; } = CurveInterpolation.Smooth;

    /// <summary>Seconds; the last key's time unless set.</summary>
    public float Length
    {
        get
        {
            if (length.HasValue) return length.Value;
            float end = 0f;
            foreach (var c in curves) end = MathF.Max(end, c.Curve.EndTime);
            foreach (var r in rotations) end = MathF.Max(end, r.EndTime);
            return end;
        }
        set => length = value > 0f ? value : null;
    }

    public IReadOnlyList<ClipCurve> Curves => curves;
    public IReadOnlyList<RotationTrack> RotationTracks => rotations;

    /// <summary>Bumped on every change, so bindings made earlier are made again.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets (or replaces) the curve for a property of the child at <paramref name="path"/>.</summary>
    public AnimationClip SetCurve(string path, ClipProperty property, Curve curve)
    {
        path ??= "";
        for (int i = 0; i < curves.Count; i++)
            if (curves[i].Path == path && curves[i].Property == property) { curves[i] = new ClipCurve(path, property, curve); Version++; return this; }
        curves.Add(new ClipCurve(path, property, curve));
        Version++;
        return this;
    }

    public Curve? GetCurve(string path, ClipProperty property)
    {
        foreach (var c in curves) if (c.Path == path && c.Property == property) return c.Curve;
        return null;
    }

    Curve CurveFor(string path, ClipProperty property, CurveInterpolation interpolation)
    {
        var c = GetCurve(path, property);
        if (c != null) return c;
        c = new Curve(interpolation);
        SetCurve(path, property, c);
        return c;
    }

    void Key3(string path, ClipProperty x, float time, Vector3 v)
    {
        CurveFor(path, x, KeyInterpolation).AddKey(time, v.X);
        CurveFor(path, x + 1, KeyInterpolation).AddKey(time, v.Y);
        CurveFor(path, x + 2, KeyInterpolation).AddKey(time, v.Z);
        Version++;
    }

    /// <summary>Keys the local position of the child at <paramref name="path"/>.</summary>
    public AnimationClip KeyPosition(string path, float time, Vector3 localPosition) { Key3(path, ClipProperty.PositionX, time, localPosition); return this; }

    /// <summary>Keys the local Euler angles (degrees); angles interpolate as numbers, so key across 360 with unwrapped values.</summary>
    public AnimationClip KeyEuler(string path, float time, Vector3 localEulerDegrees) { Key3(path, ClipProperty.EulerX, time, localEulerDegrees); return this; }

    public AnimationClip KeyScale(string path, float time, Vector3 localScale) { Key3(path, ClipProperty.ScaleX, time, localScale); return this; }

    /// <summary>Keys the local rotation as a quaternion (shortest-arc interpolation).</summary>
    public AnimationClip KeyRotation(string path, float time, Quaternion localRotation)
    {
        path ??= "";
        var track = rotations.Find(r => r.Path == path);
        if (track == null) { track = new RotationTrack(path); rotations.Add(track); }
        track.AddKey(time, localRotation);
        Version++;
        return this;
    }

    public AnimationClip KeyActive(string path, float time, bool active)
    {
        CurveFor(path, ClipProperty.Active, CurveInterpolation.Constant).AddKey(time, active ? 1f : 0f);
        Version++;
        return this;
    }

    /// <summary>Keys whole poses at evenly spaced times: handy for paths built in code.</summary>
    public AnimationClip KeyPath(string path, float duration, IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) return this;
        for (int i = 0; i < points.Count; i++)
            KeyPosition(path, points.Count == 1 ? 0f : duration * i / (points.Count - 1), points[i]);
        return this;
    }

    /// <summary>
    /// Keys a ride along points at constant speed over <paramref name="duration"/>: positions, and with
    /// <paramref name="face"/> rotations that look along the direction of travel.
    /// </summary>
    public AnimationClip KeyAlongPath(string path, float duration, IReadOnlyList<Vector3> points, bool face = true)
    {
        if (points.Count == 0) return this;
        float total = 0f;
        for (int i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        float run = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0) run += Vector3.Distance(points[i - 1], points[i]);
            float t = total <= 0f ? 0f : duration * run / total;
            KeyPosition(path, t, points[i]);
            if (!face || points.Count < 2) continue;
            var ahead = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            if (ahead.LengthSquared() > 1e-10f) KeyRotation(path, t, Maths.LookRotation(ahead));
        }
        return this;
    }

    /// <summary>Clip-local time for a running time, by the wrap mode; <paramref name="ended"/> when a once-clip is past its end.</summary>
    internal static float LocalTime(float time, float length, ClipWrap wrap, out bool ended)
    {
        ended = false;
        if (length <= 0f) { ended = wrap == ClipWrap.Once; return 0f; }
        switch (wrap)
        {
            case ClipWrap.Loop: return Maths.Repeat(time, length);
            case ClipWrap.PingPong: return Maths.PingPong(time, length);
            case ClipWrap.ClampForever: return Math.Clamp(time, 0f, length);
            default:
                if (time >= length) { ended = true; return length; }
                return MathF.Max(0f, time);
        }
    }
}

/// <summary>The pose of one transform while clips are blended.</summary>
internal struct Pose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public bool Active;

    public static Pose Read(Transform t) => new()
    {
        Position = t.LocalPosition,
        Rotation = t.LocalRotation,
        Scale = t.LocalScale,
        Active = t.SceneObject.ActiveSelf,
    };

    public static Pose Blend(in Pose a, in Pose b, float w)
    {
        if (w <= 0f) return a;
        if (w >= 1f) return b;
        return new Pose
        {
            Position = Vector3.Lerp(a.Position, b.Position, w),
            Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, w),
            Scale = Vector3.Lerp(a.Scale, b.Scale, w),
            Active = w >= 0.5f ? b.Active : a.Active,
        };
    }
}

[Flags]
internal enum PoseChannels : byte { None = 0, Position = 1, Rotation = 2, Scale = 4, Active = 8 }

/// <summary>
/// The transforms a player animates, found once by path under its object, with what is animated on each
/// and the pose each had when it was bound (the base that partial layers blend from).
/// </summary>
internal sealed class PoseRig
{
    readonly Transform root;
    readonly Dictionary<string, int> slotsByPath = new(StringComparer.Ordinal);
    readonly List<Transform?> slots = new();
    readonly List<PoseChannels> channels = new();
    readonly HashSet<string> missingReported = new(StringComparer.Ordinal);
    Pose[] rest = [];

    public PoseRig(Transform root) => this.root = root;

    public int Count => slots.Count;
    public Transform? this[int slot] => slots[slot];
    public PoseChannels Channels(int slot) => channels[slot];

    public int Slot(string path, string owner)
    {
        if (slotsByPath.TryGetValue(path, out int s)) return s;
        var t = path.Length == 0 ? root : root.Find(path);
        if (t == null)
        {
            if (missingReported.Add(path)) Log.Warning($"{owner}: '{root.SceneObject.Path}' has no child '{path}' to animate");
            slotsByPath[path] = -1;
            return -1;
        }
        s = slots.Count;
        slots.Add(t);
        channels.Add(PoseChannels.None);
        slotsByPath[path] = s;
        return s;
    }

    public void AddChannels(int slot, PoseChannels c) => channels[slot] |= c;

    /// <summary>Remembers the current pose of slots bound since the last call as their rest pose.</summary>
    public void CaptureRest()
    {
        int from = rest.Length;
        if (from == slots.Count) return;
        Array.Resize(ref rest, slots.Count);
        for (int i = from; i < slots.Count; i++)
            if (slots[i] is { IsDestroyed: false } t) rest[i] = Pose.Read(t);
    }

    public Pose[] NewBuffer() => new Pose[slots.Count];

    /// <summary>The rest pose for animated channels, the live transform for the others.</summary>
    public void ReadBase(Pose[] into)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var t = slots[i];
            if (t == null || t.IsDestroyed) continue;
            var live = Pose.Read(t);
            var c = channels[i];
            ref readonly var r = ref rest[i];
            into[i] = new Pose
            {
                Position = (c & PoseChannels.Position) != 0 ? r.Position : live.Position,
                Rotation = (c & PoseChannels.Rotation) != 0 ? r.Rotation : live.Rotation,
                Scale = (c & PoseChannels.Scale) != 0 ? r.Scale : live.Scale,
                Active = (c & PoseChannels.Active) != 0 ? r.Active : live.Active,
            };
        }
    }

    /// <summary>The live pose of every slot.</summary>
    public void ReadLive(Pose[] into)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i] is { IsDestroyed: false } t) into[i] = Pose.Read(t);
    }

    /// <summary>Writes the animated channels back; unchanged values are not written so transforms stay clean.</summary>
    public void Write(Pose[] poses)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var t = slots[i];
            if (t == null || t.IsDestroyed) continue;
            var c = channels[i];
            ref readonly var p = ref poses[i];
            if ((c & PoseChannels.Position) != 0 && t.LocalPosition != p.Position) t.LocalPosition = p.Position;
            if ((c & PoseChannels.Rotation) != 0)
            {
                // The transform stores rotations normalised: compare like with like so a still pose writes nothing.
                var q = Quaternion.Normalize(p.Rotation);
                if (t.LocalRotation != q) t.LocalRotation = q;
            }
            if ((c & PoseChannels.Scale) != 0 && t.LocalScale != p.Scale) t.LocalScale = p.Scale;
            if ((c & PoseChannels.Active) != 0 && t.SceneObject.ActiveSelf != p.Active) t.SceneObject.SetActive(p.Active);
        }
    }
}

/// <summary>A clip resolved against a rig: for each animated transform, the curves that drive it.</summary>
internal sealed class ClipBinding
{
    sealed class Group
    {
        public int Slot;
        public Curve? PX, PY, PZ, EX, EY, EZ, SX, SY, SZ, Active;
        public RotationTrack? Rotation;
    }

    readonly Group[] groups;
    public readonly AnimationClip Clip;
    public readonly int ClipVersion;

    public ClipBinding(AnimationClip clip, PoseRig rig, string owner)
    {
        Clip = clip;
        ClipVersion = clip.Version;
        var bySlot = new Dictionary<int, Group>();
        Group? For(string path)
        {
            int slot = rig.Slot(path, owner);
            if (slot < 0) return null;
            if (!bySlot.TryGetValue(slot, out var g)) bySlot[slot] = g = new Group { Slot = slot };
            return g;
        }
        foreach (var c in clip.curves)
        {
            var g = For(c.Path);
            if (g == null) continue;
            switch (c.Property)
            {
                case ClipProperty.PositionX: g.PX = c.Curve; break;
                case ClipProperty.PositionY: g.PY = c.Curve; break;
                case ClipProperty.PositionZ: g.PZ = c.Curve; break;
                case ClipProperty.EulerX: g.EX = c.Curve; break;
                case ClipProperty.EulerY: g.EY = c.Curve; break;
                case ClipProperty.EulerZ: g.EZ = c.Curve; break;
                case ClipProperty.ScaleX: g.SX = c.Curve; break;
                case ClipProperty.ScaleY: g.SY = c.Curve; break;
                case ClipProperty.ScaleZ: g.SZ = c.Curve; break;
                case ClipProperty.Active: g.Active = c.Curve; break;
            }
        }
        foreach (var r in clip.rotations)
        {
            var g = For(r.Path);
            if (g != null) g.Rotation = r;
        }
        groups = bySlot.Values.ToArray();
        foreach (var g in groups)
        {
            var ch = PoseChannels.None;
            if (g.PX != null || g.PY != null || g.PZ != null) ch |= PoseChannels.Position;
            if (g.EX != null || g.EY != null || g.EZ != null || g.Rotation != null) ch |= PoseChannels.Rotation;
            if (g.SX != null || g.SY != null || g.SZ != null) ch |= PoseChannels.Scale;
            if (g.Active != null) ch |= PoseChannels.Active;
            rig.AddChannels(g.Slot, ch);
        }
    }

    public bool Stale => Clip.Version != ClipVersion;

    /// <summary>Overwrites the keyed channels of <paramref name="poses"/> with the clip at clip-local <paramref name="time"/>.</summary>
    public void Sample(float time, Pose[] poses)
    {
        foreach (var g in groups)
        {
            ref var p = ref poses[g.Slot];
            if (g.PX != null) p.Position.X = g.PX.Evaluate(time);
            if (g.PY != null) p.Position.Y = g.PY.Evaluate(time);
            if (g.PZ != null) p.Position.Z = g.PZ.Evaluate(time);
            if (g.Rotation != null) p.Rotation = g.Rotation.Evaluate(time);
            else if (g.EX != null || g.EY != null || g.EZ != null)
            {
                // Partly keyed angles keep the rest from the pose below.
                Vector3 e = g.EX != null && g.EY != null && g.EZ != null ? default : Maths.ToEuler(p.Rotation);
                if (g.EX != null) e.X = g.EX.Evaluate(time);
                if (g.EY != null) e.Y = g.EY.Evaluate(time);
                if (g.EZ != null) e.Z = g.EZ.Evaluate(time);
                p.Rotation = Maths.FromEuler(e);
            }
            if (g.SX != null) p.Scale.X = g.SX.Evaluate(time);
            if (g.SY != null) p.Scale.Y = g.SY.Evaluate(time);
            if (g.SZ != null) p.Scale.Z = g.SZ.Evaluate(time);
            if (g.Active != null) p.Active = g.Active.Evaluate(time) >= 0.5f;
        }
    }

    /// <summary>Reads the live transforms this clip touches, samples, and writes them back.</summary>
    public void Apply(float time, PoseRig rig, Pose[] buffer)
    {
        foreach (var g in groups)
            if (rig[g.Slot] is { IsDestroyed: false } t) buffer[g.Slot] = Pose.Read(t);
        Sample(time, buffer);
        foreach (var g in groups)
        {
            var t = rig[g.Slot];
            if (t == null || t.IsDestroyed) continue;
            ref readonly var p = ref buffer[g.Slot];
            if ((g.PX ?? g.PY ?? g.PZ) != null && t.LocalPosition != p.Position) t.LocalPosition = p.Position;
            if (g.Rotation != null || (g.EX ?? g.EY ?? g.EZ) != null)
            {
                var q = Quaternion.Normalize(p.Rotation);
                if (t.LocalRotation != q) t.LocalRotation = q;
            }
            if ((g.SX ?? g.SY ?? g.SZ) != null && t.LocalScale != p.Scale) t.LocalScale = p.Scale;
            if (g.Active != null && t.SceneObject.ActiveSelf != p.Active) t.SceneObject.SetActive(p.Active);
        }
    }
}
