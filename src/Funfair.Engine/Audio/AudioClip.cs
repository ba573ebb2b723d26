namespace Funfair.Engine;

/// <summary>A sound held in memory: interleaved samples in -1..1.</summary>
public sealed class AudioClip
{
    AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Interleaved by channel; the host copies them to the device once.</summary>
    public float[] Samples { get; }
    /// <summary>Sample frames (one sample per channel).</summary>
    public int Frames => Samples.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = AudioSynth.DefaultRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (samples.Length % channels != 0) throw new ArgumentException("the sample count must be a multiple of the channel count");
        return new AudioClip(name, samples, sampleRate, channels);
    }

    /// <summary>The part of this clip from <paramref name="seconds"/> on, for resuming a voice part-way.</summary>
    internal AudioClip Tail(float seconds)
    {
        int frame = Math.Clamp((int)(seconds * SampleRate), 0, Frames);
        var rest = new float[(Frames - frame) * Channels];
        Array.Copy(Samples, frame * Channels, rest, 0, rest.Length);
        return new AudioClip(Name, rest, SampleRate, Channels);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
