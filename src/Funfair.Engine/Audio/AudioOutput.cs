namespace Funfair.Engine;

/// <summary>Where sources send their sound: the host's device, or the headless clock.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice and returns its number (negative when it could not start).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame after the sources were updated.</summary>
    void Update();
}

/// <summary>An output without a device: voices only keep time, so they end when their clip would.</summary>
public sealed class HeadlessAudioOutput : IAudioOutput
{
    public sealed class Voice
    {
        public required AudioClip Clip { get; init; }
        public float Volume { get; internal set; }
        public float Pitch { get; internal set; }
        public bool Loop { get; init; }
        public float Elapsed { get; internal set; }
        public bool Playing { get; internal set; } = true;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> ended = new();
    int nextId = 1;

    /// <summary>Voices started since this output was made, for tests.</summary>
    public int PlayCount { get; private set; }
    public Voice? LastPlayed { get; private set; }
    public int PlayingCount => voices.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = nextId++;
        var v = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        voices[id] = v;
        PlayCount++;
        LastPlayed = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v)) v.Playing = false;
    }

    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);
    public Voice? Get(int voice) => voices.TryGetValue(voice, out var v) ? v : null;

    /// <summary>Moves every voice on by real seconds.</summary>
    public void Advance(float seconds)
    {
        foreach (var (id, v) in voices)
        {
            v.Elapsed += seconds * MathF.Max(0f, v.Pitch);
            if (!v.Loop && v.Elapsed >= v.Clip.Length) ended.Add(id);
        }
        foreach (var id in ended) Stop(id);
        ended.Clear();
    }

    public void Update() { }
}

/// <summary>What a source plays, for the listener's volume of each kind.</summary>
public enum AudioGroup { Effects, Music }

/// <summary>The master volume and pause of everything heard, and the volume of each group.</summary>
public static class AudioListener
{
    static float volume = 1f, music = 1f, effects = 1f;

    /// <summary>0..1, applied on top of every source's volume.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = Level(value);
    }

    /// <summary>0..1, applied on top of the volume of sources in <see cref="AudioGroup.Music"/>.</summary>
    public static float MusicVolume
    {
        get => music;
        set => music = Level(value);
    }

    /// <summary>0..1, applied on top of the volume of sources in <see cref="AudioGroup.Effects"/>.</summary>
    public static float EffectsVolume
    {
        get => effects;
        set => effects = Level(value);
    }

    public static float GroupVolume(AudioGroup group) => group == AudioGroup.Music ? music : effects;

    static float Level(float value) => float.IsFinite(value) ? Maths.Clamp01(value) : 0f;

    /// <summary>While true every source is silent and stands still; it resumes where it was.</summary>
    public static bool Pause { get; set; }
}
