namespace Funfair.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Attack, decay, sustain level and release of a note, in seconds (sustain 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope None = new(0f, 0f, 1f, 0f);
    /// <summary>Fast attack, quick fall to nothing: plucks, clicks, coins.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.15f, 0f, 0.05f);
    public static readonly Envelope Pad = new(0.08f, 0.2f, 0.7f, 0.25f);
    public static readonly Envelope Bell = new(0.002f, 0.6f, 0.15f, 0.8f);

    /// <summary>The level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        if (t <= held) return level;
        if (Release <= 0f) return 0f;
        // Release from the level reached at the moment the note let go.
        float atRelease = Level(held, held);
        float r = (t - held) / Release;
        return r >= 1f ? 0f : atRelease * (1f - r);
    }
}

/// <summary>A voice of a tune: how its notes sound.</summary>
public sealed record Instrument(Waveform Wave, Envelope Envelope, float Volume = 0.5f, float Detune = 0f, float Vibrato = 0f)
{
    public static readonly Instrument Lead = new(Waveform.Square, new Envelope(0.01f, 0.1f, 0.6f, 0.08f), 0.25f);
    public static readonly Instrument Bass = new(Waveform.Triangle, new Envelope(0.01f, 0.1f, 0.8f, 0.05f), 0.5f);
    public static readonly Instrument Organ = new(Waveform.Sine, Envelope.Pad, 0.3f, 0.003f, 0.004f);
    public static readonly Instrument Pluck = new(Waveform.Saw, Envelope.Pluck, 0.25f);
}

/// <summary>A note of a sequence: starting beat, length in beats, MIDI pitch (60 = middle C), loudness 0..1.</summary>
public readonly record struct Note(float Beat, float Beats, int Pitch, float Velocity = 1f);

/// <summary>Builds sounds from samples in code: tones, noise, envelopes, note sequences, mixing.</summary>
public static class AudioSynth
{
    public const int DefaultRate = 22050;

    public static int FramesFor(float seconds, int sampleRate = DefaultRate) => Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>One cycle of a waveform at phase 0..1.</summary>
    public static float Wave(Waveform wave, float phase, ref uint noise)
    {
        phase -= MathF.Floor(phase);
        return wave switch
        {
            Waveform.Sine => MathF.Sin(phase * MathF.Tau),
            Waveform.Square => phase < 0.5f ? 1f : -1f,
            Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
            Waveform.Saw => 2f * phase - 1f,
            _ => NextNoise(ref noise),
        };
    }

    static float NextNoise(ref uint state)
    {
        // xorshift: the same sound every run.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    /// <summary>A steady tone of <paramref name="seconds"/>.</summary>
    public static float[] Tone(Waveform wave, float hz, float seconds, float amplitude = 0.5f, int sampleRate = DefaultRate) =>
        Sweep(wave, hz, hz, seconds, amplitude, Envelope.None, sampleRate);

    /// <summary>A tone shaped by an envelope; the note is held for the whole length minus the release.</summary>
    public static float[] Note(Waveform wave, float hz, float seconds, Envelope envelope, float amplitude = 0.5f, int sampleRate = DefaultRate) =>
        Sweep(wave, hz, hz, seconds, amplitude, envelope, sampleRate);

    /// <summary>A tone gliding (exponentially) from one pitch to another: coins, whoops, drops.</summary>
    public static float[] Sweep(Waveform wave, float fromHz, float toHz, float seconds, float amplitude, Envelope envelope, int sampleRate = DefaultRate)
    {
        int n = FramesFor(seconds, sampleRate);
        var s = new float[n];
        float held = MathF.Max(0f, seconds - envelope.Release);
        double phase = 0;
        uint noise = 0x9E3779B9u;
        float ratio = fromHz > 0f && toHz > 0f ? toHz / fromHz : 1f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            float hz = fromHz * MathF.Pow(ratio, n <= 1 ? 0f : (float)i / (n - 1));
            phase += hz / sampleRate;
            s[i] = Wave(wave, (float)phase, ref noise) * amplitude * envelope.Level(t, held);
        }
        return s;
    }

    /// <summary>White noise through an envelope, optionally darkened by a low-pass (Hz, 0 for none).</summary>
    public static float[] Noise(float seconds, float amplitude, Envelope envelope, float lowPassHz = 0f, uint seed = 12345, int sampleRate = DefaultRate)
    {
        int n = FramesFor(seconds, sampleRate);
        var s = new float[n];
        float held = MathF.Max(0f, seconds - envelope.Release);
        uint state = seed == 0 ? 1u : seed;
        for (int i = 0; i < n; i++)
            s[i] = NextNoise(ref state) * amplitude * envelope.Level((float)i / sampleRate, held);
        if (lowPassHz > 0f) LowPass(s, lowPassHz, sampleRate);
        return s;
    }

    /// <summary>Several tones at once (a chord), each at <paramref name="amplitude"/> divided among them.</summary>
    public static float[] Chord(Waveform wave, IReadOnlyList<float> hz, float seconds, Envelope envelope, float amplitude = 0.5f, int sampleRate = DefaultRate)
    {
        var mix = new float[FramesFor(seconds, sampleRate)];
        foreach (var f in hz) MixInto(mix, Note(wave, f, seconds, envelope, amplitude / Math.Max(1, hz.Count), sampleRate), 0);
        return mix;
    }

    /// <summary>One-pole low-pass in place.</summary>
    public static void LowPass(float[] samples, float cutoffHz, int sampleRate = DefaultRate)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / sampleRate);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++) samples[i] = y += a * (samples[i] - y);
    }

    /// <summary>One-pole high-pass in place.</summary>
    public static void HighPass(float[] samples, float cutoffHz, int sampleRate = DefaultRate)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / sampleRate);
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            low += a * (samples[i] - low);
            samples[i] -= low;
        }
    }

    /// <summary>Multiplies samples in place by an envelope over their length.</summary>
    public static void ApplyEnvelope(float[] samples, Envelope envelope, int sampleRate = DefaultRate)
    {
        float seconds = (float)samples.Length / sampleRate;
        float held = MathF.Max(0f, seconds - envelope.Release);
        for (int i = 0; i < samples.Length; i++) samples[i] *= envelope.Level((float)i / sampleRate, held);
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at a frame offset; with wrap, what runs past the end comes round to the start (seamless loops).</summary>
    public static void MixInto(float[] target, float[] source, int offset, float gain = 1f, bool wrap = false)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if (j >= target.Length)
            {
                if (!wrap || target.Length == 0) break;
                j %= target.Length;
            }
            if (j < 0) continue;
            target[j] += source[i] * gain;
        }
    }

    /// <summary>A new buffer as long as the longest input holding their sum.</summary>
    public static float[] Mix(params float[][] sources)
    {
        int n = 0;
        foreach (var s in sources) n = Math.Max(n, s.Length);
        var mix = new float[n];
        foreach (var s in sources) MixInto(mix, s, 0);
        return mix;
    }

    /// <summary>Joins buffers one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var all = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { Array.Copy(p, 0, all, at, p.Length); at += p.Length; }
        return all;
    }

    /// <summary>A silent buffer.</summary>
    public static float[] Silence(float seconds, int sampleRate = DefaultRate) => new float[FramesFor(seconds, sampleRate)];

    /// <summary>Scales in place so the loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>Renders notes at a tempo into a buffer of exactly <paramref name="seconds"/>; with loop, tails wrap to the start so it repeats without a seam.</summary>
    public static float[] Sequence(IReadOnlyList<Note> notes, Instrument instrument, float bpm, float seconds, bool loop = true, int sampleRate = DefaultRate)
    {
        var buffer = new float[FramesFor(seconds, sampleRate)];
        AddSequence(buffer, notes, instrument, bpm, loop, sampleRate);
        return buffer;
    }

    /// <summary>Adds notes into an existing buffer (another voice of the same tune).</summary>
    public static void AddSequence(float[] buffer, IReadOnlyList<Note> notes, Instrument instrument, float bpm, bool loop = true, int sampleRate = DefaultRate)
    {
        float beat = 60f / bpm;
        uint noise = 0xA5A5A5A5u;
        foreach (var note in notes)
        {
            float held = note.Beats * beat;
            float length = held + instrument.Envelope.Release;
            int start = FramesFor(note.Beat * beat, sampleRate);
            int frames = FramesFor(length, sampleRate);
            float hz = MidiToHz(note.Pitch);
            double phaseA = 0, phaseB = 0;
            float amp = instrument.Volume * Maths.Clamp01(note.Velocity);
            for (int i = 0; i < frames; i++)
            {
                float t = (float)i / sampleRate;
                float vib = instrument.Vibrato > 0f ? 1f + instrument.Vibrato * MathF.Sin(t * MathF.Tau * 5.5f) : 1f;
                phaseA += hz * vib / sampleRate;
                float v = Wave(instrument.Wave, (float)phaseA, ref noise);
                if (instrument.Detune != 0f)
                {
                    phaseB += hz * vib * (1f + instrument.Detune) / sampleRate;
                    v = 0.5f * (v + Wave(instrument.Wave, (float)phaseB, ref noise));
                }
                int j = start + i;
                if (j >= buffer.Length)
                {
                    if (!loop || buffer.Length == 0) break;
                    j %= buffer.Length;
                }
                buffer[j] += v * amp * instrument.Envelope.Level(t, held);
            }
        }
    }

    /// <summary>Notes of a pattern repeated every <paramref name="everyBeats"/> for <paramref name="times"/> times.</summary>
    public static List<Note> Repeat(IReadOnlyList<Note> pattern, float everyBeats, int times)
    {
        var all = new List<Note>(pattern.Count * times);
        for (int r = 0; r < times; r++)
            foreach (var n in pattern) all.Add(n with { Beat = n.Beat + r * everyBeats });
        return all;
    }

    // ---- ready-made effects ----

    /// <summary>A short bright tick for buttons.</summary>
    public static float[] Click(int sampleRate = DefaultRate) =>
        Mix(Sweep(Waveform.Sine, 2200f, 1200f, 0.03f, 0.5f, new Envelope(0.001f, 0.025f, 0f, 0.004f), sampleRate),
            Noise(0.015f, 0.25f, new Envelope(0.0005f, 0.012f, 0f, 0.002f), 6000f, 77, sampleRate));

    /// <summary>Two quick rising notes.</summary>
    public static float[] Coin(int sampleRate = DefaultRate)
    {
        var a = Note(Waveform.Square, MidiToHz(83), 0.08f, new Envelope(0.002f, 0.05f, 0.5f, 0.02f), 0.3f, sampleRate);
        var b = Note(Waveform.Square, MidiToHz(88), 0.3f, new Envelope(0.002f, 0.1f, 0.4f, 0.15f), 0.3f, sampleRate);
        var mix = new float[a.Length + b.Length];
        MixInto(mix, a, 0);
        MixInto(mix, b, a.Length);
        return mix;
    }

    /// <summary>A burst of darkening noise with a low thump.</summary>
    public static float[] Splash(int sampleRate = DefaultRate)
    {
        var hiss = Noise(0.9f, 0.7f, new Envelope(0.01f, 0.5f, 0.2f, 0.35f), 2500f, 4242, sampleRate);
        var thump = Sweep(Waveform.Sine, 160f, 50f, 0.3f, 0.5f, new Envelope(0.002f, 0.25f, 0f, 0.04f), sampleRate);
        var mix = Mix(hiss, thump);
        Normalize(mix, 0.8f);
        return mix;
    }

    /// <summary>A soft bell: a sine with a few inharmonic partials and a long tail.</summary>
    public static float[] Chime(float hz = 880f, float seconds = 1.6f, int sampleRate = DefaultRate)
    {
        var mix = Mix(
            Note(Waveform.Sine, hz, seconds, Envelope.Bell, 0.5f, sampleRate),
            Note(Waveform.Sine, hz * 2.76f, seconds * 0.6f, Envelope.Bell, 0.18f, sampleRate),
            Note(Waveform.Sine, hz * 5.4f, seconds * 0.3f, Envelope.Bell, 0.08f, sampleRate));
        Normalize(mix, 0.8f);
        return mix;
    }

    /// <summary>A steady engine drone that loops without a click (whole cycles over its length).</summary>
    public static float[] EngineHum(float hz = 55f, float seconds = 2f, int sampleRate = DefaultRate)
    {
        int n = FramesFor(seconds, sampleRate);
        // Round the frequencies so every partial fits a whole number of cycles in the loop.
        float Fit(float f) => MathF.Max(1f, MathF.Round(f * seconds)) / seconds;
        float f1 = Fit(hz), f2 = Fit(hz * 2f), f3 = Fit(hz * 3.01f), wob = Fit(6f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            float saw = 2f * ((f1 * t) - MathF.Floor(f1 * t)) - 1f;
            float v = 0.45f * saw + 0.3f * MathF.Sin(MathF.Tau * f2 * t) + 0.15f * MathF.Sin(MathF.Tau * f3 * t);
            s[i] = v * (0.85f + 0.15f * MathF.Sin(MathF.Tau * wob * t));
        }
        LowPass(s, 900f, sampleRate);
        Normalize(s, 0.6f);
        return s;
    }

    /// <summary>A kick drum hit.</summary>
    public static float[] Kick(int sampleRate = DefaultRate) =>
        Sweep(Waveform.Sine, 150f, 45f, 0.25f, 0.9f, new Envelope(0.001f, 0.2f, 0f, 0.04f), sampleRate);

    /// <summary>A snare: noise and a short tone.</summary>
    public static float[] Snare(int sampleRate = DefaultRate) =>
        Mix(Noise(0.18f, 0.5f, new Envelope(0.001f, 0.14f, 0f, 0.03f), 5000f, 99, sampleRate),
            Note(Waveform.Triangle, 190f, 0.1f, new Envelope(0.001f, 0.08f, 0f, 0.02f), 0.3f, sampleRate));

    /// <summary>A closed hi-hat tick.</summary>
    public static float[] HiHat(int sampleRate = DefaultRate)
    {
        var s = Noise(0.05f, 0.3f, new Envelope(0.0005f, 0.04f, 0f, 0.008f), 0f, 555, sampleRate);
        HighPass(s, 6000f, sampleRate);
        return s;
    }

    /// <summary>Places a hit at beats of a buffer (drum patterns).</summary>
    public static void AddHits(float[] buffer, float[] hit, IEnumerable<float> beats, float bpm, float gain = 1f, bool loop = true, int sampleRate = DefaultRate)
    {
        float beat = 60f / bpm;
        foreach (var b in beats) MixInto(buffer, hit, FramesFor(b * beat, sampleRate), gain, loop);
    }

    public static AudioClip ToClip(string name, float[] samples, int sampleRate = DefaultRate) => AudioClip.FromSamples(name, samples, sampleRate, 1);
}
