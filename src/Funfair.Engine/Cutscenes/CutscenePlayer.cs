namespace Funfair.Engine;

/// <summary>
/// Plays a <see cref="CutsceneAsset"/> in scaled game time, in the animation pass of the frame.
/// Setting <see cref="Time"/> jumps: tracks show the new time at the next update, point events in between are skipped.
/// </summary>
public sealed class CutscenePlayer : Behaviour, IAnimationSlot
{
    double time, previous;
    bool playing, paused, jumped, fromStart;
    int slot = -1;

    /// <summary>The asset <see cref="Play()"/> plays.</summary>
    public CutsceneAsset? Asset { get; set; }

    /// <summary>Plays <see cref="Asset"/> when the player is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Runs when a cutscene reaches its end or is stopped.</summary>
    public EventList Stopped { get; private set; } = new();

    /// <summary>Runs when a cutscene starts.</summary>
    public EventList Played { get; private set; } = new();

    public double Duration => Asset?.Duration ?? 0;

    public double Time
    {
        get => time;
        set
        {
            time = Math.Max(0, double.IsFinite(value) ? value : 0);
            jumped = true;
        }
    }

    public bool IsPlaying => playing;
    public bool IsPaused => paused;

    int IAnimationSlot.Slot { get => slot; set => slot = value; }

    public void Play(CutsceneAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Asset = asset;
        Play();
    }

    /// <summary>Plays <see cref="Asset"/> from its start; its first frame shows at the next animation pass.</summary>
    public void Play()
    {
        if (Asset == null)
        {
            Log.Warning($"CutscenePlayer on '{SceneObject.Path}' has no cutscene to play");
            return;
        }
        time = previous = 0;
        playing = true;
        paused = false;
        jumped = false;
        fromStart = true;
        Played.Invoke();
    }

    /// <summary>Ends playback where it is; objects keep the state the tracks gave them.</summary>
    public void Stop()
    {
        if (!playing) return;
        playing = false;
        paused = false;
        Stopped.Invoke();
    }

    public void Pause() { if (playing) paused = true; }
    public void Resume() => paused = false;

    /// <summary>Shows the asset at the current time without advancing.</summary>
    public void Evaluate()
    {
        if (Asset == null) return;
        foreach (var t in Asset.tracks) t.Evaluate(time, time, true, false);
    }

    internal void Advance(float dt)
    {
        if (!playing || paused || Asset == null) return;
        var asset = Asset;
        double duration = asset.Duration;
        bool start = fromStart;
        // After a jump the cutscene plays on from the new time: events before it are skipped, later ones still run.
        if (jumped) previous = time;
        fromStart = jumped = false;
        // The first pass after Play shows the start; after that the clock runs.
        if (!start) time += dt;
        bool ended = time >= duration;
        if (ended) time = duration;
        var tracks = asset.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            try { tracks[i].Evaluate(previous, time, false, start); }
            catch (Exception e) { Report(e, $"cutscene '{asset.Name}' track {i}"); }
            // A track may have stopped or replaced the cutscene.
            if (!playing || Asset != asset) return;
        }
        previous = time;
        if (ended)
        {
            playing = false;
            Stopped.Invoke();
        }
    }

    protected override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (PlayOnAwake && !playing && Asset != null) Play();
    }

    protected override void OnDisable() => AnimationSystem.Remove(this);

    internal override void AfterClone()
    {
        slot = -1;
        playing = paused = jumped = fromStart = false;
        time = previous = 0;
    }
}
