/*
 * Checks audio sources, the listener's volumes and pause, and the synthesizer that makes the test
 * clips. Playback tests start a HeadlessRuntime, whose audio output records voices instead of
 * needing a device, then compare the source's own state with the voices that output holds. The
 * output and the listener settings are static, so they are read only after a runtime has started.
 * Clip clocks advance with the stepped frames, which makes the end of a sound predictable. The
 * last class measures that steady playback allocates no memory.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Audio;

public class AudioTests
{
    static AudioClip Beep(float seconds) =>
        AudioSynth.ToClip("beep", AudioSynth.Tone(Waveform.Sine, 440f, seconds));

    /// <summary>
    /// Both settings are made inside the Build callback, before the source begins its life. With
    /// playOnAwake the source is already playing when this returns; otherwise the test has to call
    /// Play.
    /// </summary>
    static AudioSource Source(HeadlessRuntime rt, AudioClip? clip, bool playOnAwake = false)
    {
        AudioSource s = null!;
        rt.Build(() =>
        {
            s = new SceneObject("speaker").AddComponent<AudioSource>();
            s.PlayOnAwake = playOnAwake;
            s.Clip = clip;
        });
        return s;
    }

    /// <summary>
    /// Looks up the current output at each use and fails the test if it is of another type, so a
    /// voice count can't be read from the wrong output.
    /// </summary>
    static HeadlessAudioOutput Headless => Assert.IsType<HeadlessAudioOutput>(AudioSystem.Output);

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 2f)]  // twice as fast
    [InlineData(1.2f, 0.5f)]
    public void Playing_ends_after_the_clip_length_over_pitch(float length, float pitch)
    {
        using var rt = HeadlessRuntime.Start();
        var s = Source(rt, Beep(length));
        s.Pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        // Pitch scales the playing speed: 0.5 s at pitch 2 lasts 0.25 s, and 1.2 s at pitch 0.5
        // lasts 2.4 s. The checks sit 0.05 s before and after that moment.
        float real = length / pitch;
        rt.Run(real - 0.05f, 0.01f);
        Assert.True(s.IsPlaying);
        Assert.Equal(1, Headless.PlayingCount);
        rt.Run(0.1f, 0.01f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Headless.PlayingCount);
        Assert.Equal(0, AudioSystem.SoundingCount);
    }

    [Fact]
    public void Looping_keeps_playing_and_time_wraps_until_stopped()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Source(rt, Beep(0.5f), playOnAwake: true);
        // Looping is switched on after playback has begun, so the setting has to reach a sound
        // that is already running.
        s.Loop = true;
        Assert.True(s.IsPlaying); // played on awake
        rt.Run(1.2f, 0.01f);
        Assert.True(s.IsPlaying);
        // 1.2 s is two laps of 0.5 s and 0.2 s more; the range allows a few frames either way.
        Assert.InRange(s.Time, 0.15f, 0.25f);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Headless.PlayingCount);
    }

    [Fact]
    public void Play_one_shot_sounds_over_the_main_clip_at_its_scale_and_ends_on_its_own()
    {
        using var rt = HeadlessRuntime.Start();
        var music = Beep(2f);
        var coin = AudioSynth.ToClip("coin", AudioSynth.Coin());
        var s = Source(rt, music);
        s.Volume = 0.8f;
        s.Play();
        s.PlayOneShot(coin, 0.5f);
        Assert.Same(coin, Headless.LastPlayed!.Clip);
        // A one-shot's volume is the source volume times its scale, 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, Headless.LastPlayed.Volume, 4);
        Assert.False(Headless.LastPlayed.Loop);
        Assert.Equal(2, Headless.PlayingCount);
        rt.Run(coin.Length + 0.05f, 0.01f);
        // The music lasts 2 s, so the voice that remains is the main clip.
        Assert.Equal(1, Headless.PlayingCount);
        Assert.True(s.IsPlaying);

        // A one-shot alone counts as playing until it ends.
        s.Stop();
        s.PlayOneShot(coin);
        Assert.True(s.IsPlaying);
        rt.Run(coin.Length + 0.05f, 0.01f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_every_sound()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Source(rt, Beep(1f));
        s.Play();
        s.PlayOneShot(Beep(1f));
        rt.Step();
        // No frame is stepped before the checks, so the main voice and the one-shot must both be
        // cut within this call.
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Headless.PlayingCount);
        s.Play(); // refused on an inactive object, with a warning
        Assert.False(s.IsPlaying);
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("inactive"));
    }

    [Fact]
    public void Seeking_and_listener_pause_keep_the_clip_clock_right()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Source(rt, Beep(1f));
        s.Play();
        rt.Run(0.2f, 0.01f);
        s.Time = 0.8f;
        // Time still counts from the start of the whole clip, although the output now plays a
        // shorter clip holding just the last 0.2 s. Code that reads the voice's clip after a seek
        // must not take it for the source's clip.
        Assert.Equal(0.8f, s.Time);
        Assert.Equal(0.2f, Headless.LastPlayed!.Clip.Length, 2); // the rest of the clip
        AudioListener.Pause = true;
        rt.Run(1f, 0.01f);
        // Under a listener pause the source still counts as playing and its clock stands still,
        // while the output has no sounding voice.
        Assert.True(s.IsPlaying);
        Assert.Equal(0.8f, s.Time, 3);
        Assert.Equal(0, Headless.PlayingCount);
        AudioListener.Pause = false;
        // 0.2 s was left at the pause, so the source still plays after 0.15 s and has ended after
        // 0.25 s.
        rt.Run(0.15f, 0.01f);
        Assert.True(s.IsPlaying);
        rt.Run(0.1f, 0.01f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Mute_and_the_master_volume_reach_the_output()
    {
        using var rt = HeadlessRuntime.Start();
        var s = Source(rt, Beep(1f));
        s.Volume = 0.5f;
        AudioListener.Volume = 0.5f;
        s.Play();
        // The voice is kept because the same one has to change later. Its volume is source times
        // master, 0.5 * 0.5 = 0.25.
        var voice = Headless.LastPlayed!;
        Assert.Equal(0.25f, voice.Volume, 4);
        s.Mute = true;
        // The mute is carried to the running voice by the next frame.
        rt.Step();
        Assert.Equal(0f, voice.Volume);
    }

    [Fact]
    public void Group_volumes_reach_only_their_own_sources_and_a_playing_voice_at_once()
    {
        using var rt = HeadlessRuntime.Start();
        var music = Source(rt, Beep(5f));
        music.Group = AudioGroup.Music;
        var effect = Source(rt, Beep(5f));
        music.Play();
        // Each voice is taken right after its Play call, since LastPlayed moves on with the next
        // sound.
        var musicVoice = Headless.LastPlayed!;
        effect.Play();
        var effectVoice = Headless.LastPlayed!;

        AudioListener.MusicVolume = 0.25f;
        rt.Step();
        Assert.Equal(0.25f, musicVoice.Volume, 4);
        // The second source keeps the default group, which the music volume does not touch and the
        // effects volume does.
        Assert.Equal(1f, effectVoice.Volume, 4);

        AudioListener.EffectsVolume = 0.5f;
        AudioListener.Volume = 0.5f;
        effect.PlayOneShot(Beep(1f), 0.5f);
        var shot = Headless.LastPlayed!;
        // Volumes multiply: music 0.25 * 0.5 master = 0.125, effect 0.5 group * 0.5 master = 0.25,
        // and the one-shot has its own scale of 0.5 on top, 0.125.
        rt.Step();
        Assert.Equal(0.125f, musicVoice.Volume, 4);
        Assert.Equal(0.25f, effectVoice.Volume, 4);
        Assert.Equal(0.125f, shot.Volume, 4);

        AudioListener.MusicVolume = float.NaN; // refused as silence, never passed on
        Assert.Equal(0f, AudioListener.MusicVolume);
    }

    [Fact]
    public void A_fresh_runtime_hears_every_group_at_full_volume()
    {
        // Group volumes are static and would outlive this runtime, so a start has to put them back
        // to 1 or one test's settings would leak into the next.
        using (HeadlessRuntime.Start()) { AudioListener.MusicVolume = 0.1f; AudioListener.EffectsVolume = 0.2f; }
        using var rt = HeadlessRuntime.Start();
        Assert.Equal(1f, AudioListener.MusicVolume);
        Assert.Equal(1f, AudioListener.EffectsVolume);
    }

    [Theory]
    [InlineData(0.25f, 22050)]
    [InlineData(1f, 44100)]
    [InlineData(30f, 22050)]
    public void Synth_buffers_have_the_requested_length(float seconds, int rate)
    {
        int frames = AudioSynth.FramesFor(seconds, rate);
        // Halves round to the even number: 0.25 s at 22050 is 5512.5 and gives 5512 frames. The
        // generators must agree with this count, one sample per frame.
        Assert.Equal((int)MathF.Round(seconds * rate), frames);
        Assert.Equal(frames, AudioSynth.Tone(Waveform.Square, 330f, seconds, 0.5f, rate).Length);
        Assert.Equal(frames, AudioSynth.Noise(seconds, 0.5f, Envelope.Pluck, 2000f, 1, rate).Length);
        Assert.Equal(frames, AudioSynth.EngineHum(60f, seconds, rate).Length);

        // A looping tune: notes run past the end and wrap to the start, the length stays exact.
        var melody = AudioSynth.Repeat([new Note(0, 1, 60), new Note(1, 1, 64), new Note(2, 1, 67), new Note(3, 2, 72)], 4, (int)MathF.Ceiling(seconds * 2) + 1);
        var tune = AudioSynth.Sequence(melody, Instrument.Lead, 120f, seconds, loop: true, sampleRate: rate);
        AudioSynth.AddSequence(tune, [new Note(0, 4, 36)], Instrument.Bass, 120f, true, rate);
        // Normalizing comes last because the bass is mixed into the same buffer in place and
        // changes its peak.
        AudioSynth.Normalize(tune, 0.9f);
        var clip = AudioClip.FromSamples("music", tune, rate);
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(0.9f, tune.Max(MathF.Abs), 4);
    }

    /// <summary>
    /// The phase counts in cycles from 0 to 1. The sine peaks at a quarter, the square is low in
    /// its second half, the triangle peaks in the middle, and the saw climbs from -1 to 1, giving 2
    /// * 0.75 - 1 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.25f, 1f)]
    [InlineData(Waveform.Square, 0.75f, -1f)]
    [InlineData(Waveform.Triangle, 0.5f, 1f)]
    [InlineData(Waveform.Saw, 0.75f, 0.5f)]
    public void Waveforms_have_their_shape(Waveform wave, float phase, float expected)
    {
        uint noise = 1;
        Assert.Equal(expected, AudioSynth.Wave(wave, phase, ref noise), 4);
    }

    [Fact]
    public void Envelopes_rise_hold_and_fall_to_silence()
    {
        // Rise 0.1 s, fall 0.1 s to level 0.5, then release over 0.2 s once the 1 s hold ends. At
        // 1.1 s half of the release is over, leaving 0.25, and from 1.2 s the level is 0.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 4);
        Assert.Equal(1f, env.Level(0.1f, 1f), 4);
        Assert.Equal(0.5f, env.Level(0.6f, 1f), 4);
        Assert.Equal(0.25f, env.Level(1.1f, 1f), 4);
        Assert.Equal(0f, env.Level(1.3f, 1f));
        var note = AudioSynth.Note(Waveform.Sine, 440f, 0.5f, env);
        Assert.True(MathF.Abs(note[^1]) < 1e-3f, "a note ends silent");
    }
}

public class AudioAllocationTests
{
    [Fact]
    public void Steady_frames_of_looping_sources_allocate_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        var hum = AudioSynth.ToClip("hum", AudioSynth.EngineHum(55f, 1f));
        var sources = new AudioSource[40];
        rt.Build(() =>
        {
            for (int i = 0; i < sources.Length; i++)
            {
                sources[i] = new SceneObject("engine" + i).AddComponent<AudioSource>();
                sources[i].Clip = hum;
                sources[i].Loop = true;
            }
        });
        rt.Run(1.5f); // past the first wrap
        // The least of three windows of 40 frames, each changing every source's pitch once: a one-off of the
        // runtime on a busy machine (code compiled again late) lands in one window, while anything the audio
        // path allocates every frame or every few frames shows in all of them.
        long least = long.MaxValue;
        for (int w = 0, i = 0; w < 3; w++)
        {
            // The counter covers this thread alone, so work on other threads does not disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < sources.Length; f++, i++)
            {
                sources[i % sources.Length].Pitch = 0.8f + (i % 5) * 0.1f;
                rt.Step();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Without this check the test would also pass with silent sources, which have nothing to
        // allocate.
        Assert.All(sources, s => Assert.True(s.IsPlaying));
    }
}
