namespace Funfair.Engine;

/// <summary>Keeps the sources' clocks in real time and talks to the output the host provides.</summary>
public static class AudioSystem
{
    static IAudioOutput output = new HeadlessAudioOutput();
    static readonly SlotList<AudioSource> sounding = new();
    static bool outputFailed;

    /// <summary>The sound device; the host sets it at start-up. The default only keeps time.</summary>
    public static IAudioOutput Output
    {
        get => output;
        set
        {
            value ??= new HeadlessAudioOutput();
            if (value == output) return;
            // Voices on the old output stop; the sources start them again on the new one.
            for (int i = 0; i < sounding.Length; i++) sounding[i]?.Suspend();
            output = value;
            outputFailed = false;
        }
    }

    /// <summary>Sources with a voice sounding.</summary>
    public static int SoundingCount => sounding.Count;

    internal static void Add(AudioSource s) => sounding.Add(s);
    internal static void Remove(AudioSource s) => sounding.Remove(s);

    /// <summary>Runs once a frame with the real frame time, after late update.</summary>
    internal static void Update(float unscaledDt)
    {
        if (output is HeadlessAudioOutput headless && !AudioListener.Pause) headless.Advance(unscaledDt);
        sounding.Begin();
        try
        {
            for (int i = 0; i < sounding.Length; i++)
            {
                var s = sounding[i];
                if (s == null) continue;
                try { if (!s.Tick(unscaledDt)) sounding.Remove(s); }
                catch (Exception e) { s.Report(e, "audio"); }
            }
        }
        finally { sounding.End(); }
        try { output.Update(); }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>Stops everything and restores the listener; a host's output is kept, the headless one starts fresh.</summary>
    internal static void Reset()
    {
        for (int i = 0; i < sounding.Length; i++) sounding[i]?.Suspend();
        sounding.Clear();
        if (output is HeadlessAudioOutput) output = new HeadlessAudioOutput();
        AudioListener.Volume = 1f;
        AudioListener.MusicVolume = 1f;
        AudioListener.EffectsVolume = 1f;
        AudioListener.Pause = false;
        outputFailed = false;
    }

    internal static int StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        try { return output.Play(clip, volume, pitch, loop); }
        catch (Exception e) { Fail(e); return -1; }
    }

    internal static void StopVoice(int voice)
    {
        if (voice < 0) return;
        try { output.Stop(voice); }
        catch (Exception e) { Fail(e); }
    }

    internal static void SetVolume(int voice, float volume)
    {
        try { output.SetVolume(voice, volume); }
        catch (Exception e) { Fail(e); }
    }

    internal static void SetPitch(int voice, float pitch)
    {
        try { output.SetPitch(voice, pitch); }
        catch (Exception e) { Fail(e); }
    }

    // A broken device must not stop the game: say so once and go on silently.
    static void Fail(Exception e)
    {
        if (outputFailed) return;
        outputFailed = true;
        Log.Error($"audio output failed: {e.GetType().Name}: {e.Message}");
    }
}
