namespace Funfair.Engine;

/// <summary>
/// Plays clips on its object by name, one at a time: the simple clip player rides and props use.
/// A clip that plays once stops on its last pose.
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimationSlot
{
    Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    Dictionary<string, ClipBinding> bindings = new(StringComparer.Ordinal);
    PoseRig? rig;
    Pose[] buffer = [];
    AnimationClip? defaultClip;
    string? current;
    float time;
    bool playing, fresh;
    int slot = -1;

    /// <summary>The default clip, played by <see cref="Play()"/>; setting it also adds it under its name.</summary>
    public AnimationClip? Clip
    {
        get => defaultClip;
        set
        {
            defaultClip = value;
            if (value != null && !clips.ContainsKey(value.Name)) clips[value.Name] = value;
        }
    }

    /// <summary>Plays the default clip whenever the object becomes active.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Overrides every clip's own wrap mode unless <see cref="ClipWrap.Default"/>.</summary>
    public ClipWrap WrapMode { get; set; } = ClipWrap.Default;

    public float Speed { get; set; } = 1f;

    public int ClipCount => clips.Count;

    /// <summary>The name of the clip playing or last played.</summary>
    public string? CurrentClip => current;

    /// <summary>Seconds into the current clip.</summary>
    public float Time
    {
        get => time;
        set { time = MathF.Max(0f, value); fresh = true; }
    }

    public float NormalizedTime
    {
        get
        {
            var c = CurrentClipAsset;
            return c == null || c.Length <= 0f ? 0f : time / c.Length;
        }
    }

    AnimationClip? CurrentClipAsset => current != null && clips.TryGetValue(current, out var c) ? c : null;

    int IAnimationSlot.Slot { get => slot; set => slot = value; }

    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[name] = clip;
        bindings.Remove(name);
        defaultClip ??= clip;
    }

    public void AddClip(AnimationClip clip) => AddClip(clip, clip.Name);

    public void RemoveClip(string name)
    {
        if (!clips.Remove(name, out var clip)) return;
        bindings.Remove(name);
        if (current == name) { current = null; playing = false; }
        if (defaultClip == clip) defaultClip = null;
    }

    public AnimationClip? GetClip(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public bool HasClip(string name) => clips.ContainsKey(name);

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play()
    {
        if (defaultClip == null)
        {
            Log.Warning($"ClipPlayer on '{SceneObject.Path}' has no default clip to play");
            return false;
        }
        foreach (var pair in clips)
            if (pair.Value == defaultClip) return Play(pair.Key);
        return false;
    }

    /// <summary>Stops any other clip and plays <paramref name="name"/> from its start.</summary>
    public bool Play(string name)
    {
        if (!clips.ContainsKey(name))
        {
            Log.Warning($"ClipPlayer on '{SceneObject.Path}' has no clip '{name}'");
            return false;
        }
        current = name;
        time = 0f;
        playing = true;
        fresh = true;
        return true;
    }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying() => playing;

    public bool IsPlaying(string name) => playing && current == name;

    /// <summary>Stops playback and rewinds; the object keeps the pose it has.</summary>
    public void Stop()
    {
        playing = false;
        time = 0f;
    }

    public void Stop(string name)
    {
        if (current == name) Stop();
    }

    /// <summary>Applies the current clip's pose at the current time without advancing.</summary>
    public void Sample()
    {
        var clip = CurrentClipAsset;
        if (clip == null) return;
        var wrap = WrapMode == ClipWrap.Default ? clip.Wrap : WrapMode;
        float local = AnimationClip.LocalTime(time, clip.Length, wrap, out _);
        Binding(current!, clip).Apply(local, rig!, buffer);
    }

    ClipBinding Binding(string name, AnimationClip clip)
    {
        if (bindings.TryGetValue(name, out var b) && b.Clip == clip && !b.Stale) return b;
        rig ??= new PoseRig(Transform);
        b = new ClipBinding(clip, rig, $"ClipPlayer '{name}'");
        bindings[name] = b;
        if (buffer.Length < rig.Count) buffer = rig.NewBuffer();
        return b;
    }

    internal void Advance(float dt)
    {
        if (!playing) return;
        var clip = CurrentClipAsset;
        if (clip == null) { playing = false; return; }
        // The first frame after Play shows the clip's start.
        if (fresh) fresh = false;
        else time += dt * Speed;
        var wrap = WrapMode == ClipWrap.Default ? clip.Wrap : WrapMode;
        float local = AnimationClip.LocalTime(time, clip.Length, wrap, out bool ended);
        Binding(current!, clip).Apply(local, rig!, buffer);
        if (ended) playing = false;
    }

    protected override void OnEnable()
    {
        AnimationSystem.Add(this);
        // Bind every clip now, so the first play of one in the middle of a game allocates nothing.
        foreach (var pair in clips) Binding(pair.Key, pair.Value);
        if (PlayAutomatically && defaultClip != null) Play();
    }

    protected override void OnDisable() => AnimationSystem.Remove(this);

    internal override void AfterClone()
    {
        // Clips are shared assets; bindings point at the template's transforms and are made again.
        clips = new Dictionary<string, AnimationClip>(clips, StringComparer.Ordinal);
        bindings = new Dictionary<string, ClipBinding>(StringComparer.Ordinal);
        rig = null;
        buffer = [];
        slot = -1;
    }
}
