/*
 * Synthesises the game's tune and short effects in code and hands each out as a shared clip. Every
 * public property reads a Lazy, so the synthesis runs on first access and later reads return the
 * same clip. The tune comes from two tables with one row per bar: the rows become note lists, the
 * lists are rendered into one sample buffer, and drums, filter and final level follow in that
 * order. The ticket chime is mixed from two bells in a buffer of its own.
 */
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// The game's music and effects, synthesised once on first use: a cheerful fairground tune that loops
/// seamlessly (32 s), button clicks, splashes, coins and the ticket chime.
/// </summary>
public static class GameSounds
{
    const float Bpm = 120f;
    /// <summary>
    /// Both Progression and Tune are indexed by bar and hold 16 rows, so raising this alone makes
    /// MakeMusic run off their ends. It also sets the tune's length and the number of drum hits.
    /// </summary>
    const int Bars = 16;

    /// <summary>
    /// Only the factory is stored here. Static fields are initialised in textual order, so calling
    /// MakeMusic directly at this point would find Progression and Tune still null.
    /// </summary>
    static readonly Lazy<AudioClip> music = new(MakeMusic);
    static readonly Lazy<AudioClip> click = new(() => AudioSynth.ToClip("click", AudioSynth.Click()));
    static readonly Lazy<AudioClip> splash = new(() => AudioSynth.ToClip("splash", AudioSynth.Splash()));
    static readonly Lazy<AudioClip> coin = new(() => AudioSynth.ToClip("coin", AudioSynth.Coin()));
    static readonly Lazy<AudioClip> ticket = new(MakeTicketChime);

    public static AudioClip Music => music.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip Splash => splash.Value;
    public static AudioClip Coin => coin.Value;
    public static AudioClip TicketChime => ticket.Value;

    // Chords of the two eight-bar halves: (bass root, triad).
    static readonly (int root, int[] triad)[] Progression =
    [
        (48, [60, 64, 67]), (43, [59, 62, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]),
        (48, [60, 64, 67]), (41, [57, 60, 65]), (43, [59, 62, 67]), (48, [60, 64, 67]),
        (41, [57, 60, 65]), (48, [60, 64, 67]), (50, [57, 62, 65]), (43, [59, 62, 67]),
        (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [59, 62, 67]), (48, [60, 64, 67]),
    ];

    // The tune, bar by bar: (beat in bar, beats, pitch).
    static readonly (float beat, float beats, int pitch)[][] Tune =
    [
        [(0, 1, 76), (1, 0.5f, 79), (1.5f, 0.5f, 81), (2, 1, 79), (3, 1, 76)],
        [(0, 1, 74), (1, 1, 71), (2, 0.5f, 74), (2.5f, 0.5f, 76), (3, 1, 74)],
        [(0, 1, 72), (1, 1, 76), (2, 1.5f, 81), (3.5f, 0.5f, 79)],
        [(0, 1, 77), (1, 0.5f, 76), (1.5f, 0.5f, 74), (2, 2, 72)],
        [(0, 0.5f, 76), (0.5f, 0.5f, 76), (1, 1, 79), (2, 1, 84), (3, 1, 79)],
        [(0, 1, 81), (1, 1, 77), (2, 0.5f, 81), (2.5f, 0.5f, 84), (3, 1, 81)],
        [(0, 1, 79), (1, 1, 74), (2, 1, 77), (3, 1, 71)],
        [(0, 2, 72), (2, 1, 79), (3, 1, 72)],
        [(0, 0.5f, 77), (0.5f, 0.5f, 81), (1, 1, 84), (2, 1, 81), (3, 1, 77)],
        [(0, 0.5f, 76), (0.5f, 0.5f, 79), (1, 1, 84), (2, 1, 79), (3, 1, 76)],
        [(0, 1, 74), (1, 1, 77), (2, 1, 81), (3, 1, 77)],
        [(0, 1.5f, 79), (1.5f, 0.5f, 77), (2, 1, 76), (3, 1, 74)],
        [(0, 1, 72), (1, 0.5f, 76), (1.5f, 0.5f, 79), (2, 1, 81), (3, 1, 84)],
        [(0, 1, 81), (1, 0.5f, 79), (1.5f, 0.5f, 77), (2, 1, 76), (3, 1, 77)],
        [(0, 1, 79), (1, 0.5f, 81), (1.5f, 0.5f, 79), (2, 1, 77), (3, 1, 74)],
        [(0, 3, 72)],
    ];

    static AudioClip MakeMusic()
    {
        // Four beats to a bar: 16 * 4 = 64 beats at 60 / 120 = 0.5 s each give 32 s.
        float seconds = Bars * 4 * 60f / Bpm;
        var melody = new List<Note>();
        var bass = new List<Note>();
        var chords = new List<Note>();
        for (int bar = 0; bar < Bars; bar++)
        {
            float at = bar * 4;
            // Table beats count from the start of their bar, so bar index 3 adds 12 and its note
            // at 1.5 lands on beat 13.5. Notes sound for 90% of their length; the gap keeps
            // repeated pitches, such as the two 76s that open bar index 4, apart.
            foreach (var (beat, beats, pitch) in Tune[bar]) melody.Add(new Note(at + beat, beats * 0.9f, pitch));
            var (root, triad) = Progression[bar];
            // Oom-pah: the root, then the chord, the fifth, then the chord again.
            bass.Add(new Note(at, 0.8f, root));
            // Seven semitones above the root is the fifth: root 48 gives 55.
            bass.Add(new Note(at + 2, 0.8f, root + 7));
            foreach (var p in triad)
            {
                chords.Add(new Note(at + 1, 0.4f, p, 0.7f));
                chords.Add(new Note(at + 3, 0.4f, p, 0.7f));
            }
        }
        var calliope = new Instrument(Waveform.Triangle, new Envelope(0.01f, 0.08f, 0.75f, 0.08f), 0.32f, 0.004f, 0.006f);
        var glock = new Instrument(Waveform.Sine, Envelope.Bell, 0.12f);
        var organ = new Instrument(Waveform.Square, new Envelope(0.005f, 0.12f, 0.3f, 0.06f), 0.07f);

        var buffer = AudioSynth.Sequence(melody, calliope, Bpm, seconds);
        // The glockenspiel doubles the tune an octave (12 semitones) higher. The with expression
        // makes changed copies, so the melody list keeps its own pitches.
        AudioSynth.AddSequence(buffer, melody.Select(n => n with { Pitch = n.Pitch + 12, Velocity = 0.6f }).ToList(), glock, Bpm);
        AudioSynth.AddSequence(buffer, bass, Instrument.Bass, Bpm);
        AudioSynth.AddSequence(buffer, chords, organ, Bpm);

        var beatsAll = Enumerable.Range(0, Bars * 4).Select(b => (float)b).ToArray();
        // Beats run from 0 to 63: even ones (first and third of a bar) get the kick, odd ones the
        // snare. The hi-hat below falls on every half beat, 128 hits from 0 to 63.5.
        AudioSynth.AddHits(buffer, AudioSynth.Kick(), beatsAll.Where(b => b % 2 == 0), Bpm, 0.45f);
        AudioSynth.AddHits(buffer, AudioSynth.Snare(), beatsAll.Where(b => b % 2 == 1), Bpm, 0.22f);
        AudioSynth.AddHits(buffer, AudioSynth.HiHat(), Enumerable.Range(0, Bars * 8).Select(h => h * 0.5f), Bpm, 0.12f);
        // Filtering waits until every part is in the buffer, so it shapes the whole mix. Levelling
        // comes last because both the added parts and the filter change the peak.
        AudioSynth.LowPass(buffer, 7000f);
        AudioSynth.Normalize(buffer, 0.8f);
        return AudioSynth.ToClip("fairground tune", buffer);
    }

    static AudioClip MakeTicketChime()
    {
        // Two bells a fifth apart, the second a little later: the booth's "ding-dong".
        var high = AudioSynth.Chime(1046.5f, 1.2f);
        var low = AudioSynth.Chime(784f, 1.4f);
        // The second bell starts at 0.18 s and lasts 1.4 s, ending at 1.58 s, so 1.6 s holds both.
        // A longer or later bell needs a longer buffer.
        var all = new float[AudioSynth.FramesFor(1.6f)];
        AudioSynth.MixInto(all, high, 0, 0.8f);
        AudioSynth.MixInto(all, low, AudioSynth.FramesFor(0.18f), 0.8f);
        AudioSynth.Normalize(all, 0.8f);
        return AudioSynth.ToClip("ticket chime", all);
    }
}
