using Funfair.Engine;
using Raylib_cs;

namespace Funfair.Desktop;

/// <summary>Opens the sound device and hands the engine an output over it; without a device the game plays silently.</summary>
static class HostAudio
{
    static RaylibAudioOutput? output;

    public static void Start()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            // The engine's headless output keeps every source's clock, so the game behaves the same, silently.
            Log.Warning("no sound device; the game plays silently");
            return;
        }
        output = new RaylibAudioOutput();
        AudioSystem.Output = output;
    }

    public static void Stop()
    {
        if (output == null) return;
        AudioSystem.Output = null!; // back to the headless clock before the device goes
        output.Dispose();
        output = null;
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// Voices over raylib sounds. Each clip is uploaded once; every voice is an alias of it (shared samples,
/// its own volume, pitch and position), so one clip can sound many times at once.
/// </summary>
sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    sealed class Uploaded
    {
        public Sound Sound;
        public int Voices;
        public long LastUsed;
    }

    sealed class Voice
    {
        public Sound Alias;
        public Uploaded Source = null!;
        public bool Loop;
    }

    readonly Dictionary<AudioClip, Uploaded> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> finished = new();
    readonly List<AudioClip> idle = new();
    int nextId = 1;
    long tick;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Frames == 0) return -1;
        if (!clips.TryGetValue(clip, out var up))
        {
            var wave = new Wave { SampleCount = (uint)clip.Frames, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)clip.Channels };
            fixed (float* p = clip.Samples)
            {
                wave.Data = p;
                up = new Uploaded { Sound = Raylib.LoadSoundFromWave(wave) };
            }
            if (up.Sound.FrameCount == 0) return -1;
            clips[clip] = up;
        }
        var alias = Raylib.LoadSoundAlias(up.Sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, MathF.Max(0.01f, pitch));
        Raylib.PlaySound(alias);
        up.Voices++;
        up.LastUsed = tick;
        int id = nextId++;
        voices[id] = new Voice { Alias = alias, Source = up, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Release(v);
    }

    static void Release(Voice v)
    {
        Raylib.UnloadSoundAlias(v.Alias);
        v.Source.Voices--;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Alias, MathF.Max(0.01f, pitch));
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void Update()
    {
        tick++;
        foreach (var (id, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) { Raylib.PlaySound(v.Alias); v.Source.LastUsed = tick; }
            else finished.Add(id);
        }
        foreach (var id in finished)
            if (voices.Remove(id, out var v)) Release(v);
        finished.Clear();

        // Clips nobody played for a minute (such as resumed tails) give their memory back.
        if (tick % 600 != 0) return;
        foreach (var (clip, up) in clips)
            if (up.Voices == 0 && tick - up.LastUsed > 3600) idle.Add(clip);
        foreach (var clip in idle)
        {
            Raylib.UnloadSound(clips[clip].Sound);
            clips.Remove(clip);
        }
        idle.Clear();
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        voices.Clear();
        foreach (var up in clips.Values) Raylib.UnloadSound(up.Sound);
        clips.Clear();
    }
}
