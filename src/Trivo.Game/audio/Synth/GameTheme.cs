/*
 * Renders the looping music in one pass over the bars. Build walks the chord and melody tables in
 * step, and each part adds its notes into one shared buffer at absolute times in seconds, so the
 * order of the parts matters only for the noise seed that Drums advances. The section number, 0 to
 * 2, picks the instruments and patterns. Folding and the two effects come last, once every note is
 * in the buffer.
 */
namespace Trivo.Game.Audio.Synth;
/// <summary>
/// The background tune: 120 bpm in C major, 20 bars (40 s) that loop. Verse on marimba over
/// strummed plucks (C G Am F), a chorus on ocarina (Am F C G), a four-bar breather on bells and a
/// pad that turns back to the top with a snap fill. Everything is rendered on a circle, so the
/// last sample runs into the first.
/// </summary>
public static class GameTheme
{
    public const float Bpm = 120f;
    public const int Bars = 20;
    /// <summary>
    /// Seconds per beat: 60 / 120 = 0.5, which makes a bar 2 s. Note lengths in seconds all follow
    /// from this, while strum spacing and most release times stay fixed.
    /// </summary>
    public const float Beat = 60f / Bpm;
    public const float Bar = Beat * 4f;
    public const float LoopSeconds = Bar * Bars;

    /// <summary>
    /// One chord per bar, read by bar index, so the table needs at least Bars entries. A name that
    /// ChordNotes doesn't list makes Build throw.
    /// </summary>
    private static readonly string[] Chords =
    {
        "C", "G", "Am", "F", "C", "G", "F", "G",
        "Am", "F", "C", "G", "Am", "F", "Dm", "G",
        "F", "Em", "Dm", "G",
    };

    // One bar per entry: note:length in beats, "-" rests.
    private static readonly string[] Melody =
    {
        "E5:.5 G5:.5 A5:1 G5:.5 E5:.5 C5:1",
        "D5:.5 E5:.5 G5:1.5 -:.5 D5:1",
        "C5:.5 E5:.5 A5:1 G5:.5 A5:.5 C6:1",
        "A5:1.5 G5:.5 A5:1 -:1",
        "E5:.5 G5:.5 A5:1 G5:.5 E5:.5 G5:1",
        "D6:1 C6:.5 A5:.5 G5:1.5 -:.5",
        "A5:.5 G5:.5 E5:1 D5:.5 E5:.5 C5:1",
        "D5:1.5 E5:.5 D5:1 -:1",
        "A5:1 C6:.5 A5:.5 G5:1 E5:1",
        "A5:1.5 G5:.5 F5:1 -:1",
        "G5:.5 A5:.5 G5:.5 E5:.5 G5:1 C6:1",
        "D6:1.5 B5:.5 G5:1 -:1",
        "A5:.5 C6:.5 E6:1 D6:.5 C6:.5 A5:1",
        "C6:1 A5:.5 F5:.5 A5:1 C6:1",
        "D6:1 C6:.5 A5:.5 F5:1 A5:1",
        "G5:1.5 A5:.5 B5:1 D6:1",
        "C6:2 A5:2",
        "B5:2 G5:2",
        "A5:2 F5:1 A5:1",
        "G5:2 D5:1 -:1",
    };

    public static SoundBuffer Build()
    {
        // Two seconds of room past the loop for tails, folded back onto the start.
        var b = new SoundBuffer(LoopSeconds + 2f);
        // Passed by ref so that each shaker or clap takes the next number: bar 0 uses 1000 to 1007
        // for shakers and 1008 and 1009 for claps. An added hit shifts the noise of all later
        // ones.
        uint seed = 1000;
        for (int bar = 0; bar < Bars; bar++)
        {
            // Computed from the bar index, so a melody line that doesn't add up to four beats
            // can't push later bars off the grid.
            double t = bar * Bar;
            var chord = ChordNotes(Chords[bar]);
            int section = bar < 8 ? 0 : bar < 16 ? 1 : 2;
            Drums(b, t, bar, section, ref seed);
            BassLine(b, t, chord, section);
            if (section < 2) Strums(b, t, chord, section);
            else PadChord(b, t, chord);
            MelodyBar(b, t, Melody[bar], section);
        }
        // Folding must precede the effects: with loop set, the reverb warms up on the buffer's
        // last seconds, which have to be the loop's real end.
        var loop = b.Fold(LoopSeconds);
        Echo.Apply(loop, Beat * 0.75f, 0.25f, 0.12f, loop: true);
        Reverb.Apply(loop, 0.18f, 0.45f, 0.5f, loop: true);
        return loop;
    }

    private static void Drums(SoundBuffer b, double t, int bar, int section, ref uint seed)
    {
        for (int eighth = 0; eighth < 8; eighth++)
        {
            double at = t + eighth * Beat / 2;
            // Odd eighths are the offbeats and sound louder, 0.2 against 0.12.
            float accent = eighth % 2 == 1 ? 1f : 0.6f;
            Instruments.Shaker(b, at, 0.2f * accent, seed++);
        }
        if (section < 2)
        {
            Instruments.Kick(b, t, 0.5f);
            Instruments.Kick(b, t + 2 * Beat, 0.45f);
            if (section == 1) Instruments.Kick(b, t + 3.5 * Beat, 0.25f);
            Instruments.Clap(b, t + Beat, 0.5f, seed++);
            Instruments.Clap(b, t + 3 * Beat, 0.5f, seed++);
            return;
        }
        Instruments.Clap(b, t + 3 * Beat, 0.3f, seed++);
        // Only the last bar gets the fill: six snaps a third of a beat apart from beat 2 to 3.67,
        // gain rising from 0.2 to 0.55.
        if (bar == Bars - 1)
        {
            // Fill: snaps building into the top of the loop.
            for (int k = 0; k < 6; k++)
                Instruments.Clap(b, t + 2 * Beat + k * Beat / 3, 0.2f + 0.07f * k, seed++);
            Instruments.Kick(b, t + 2 * Beat, 0.3f);
        }
    }

    private static void BassLine(SoundBuffer b, double t, int[] chord, int section)
    {
        float root = Notes.Hz(chord[0]);
        // Seven semitones up is a fifth: C at 48 gives G at 55.
        float fifth = Notes.Hz(chord[0] + 7);
        if (section == 2)
        {
            Bass(b, t, root, Beat * 3.6f, 0.17f);
            return;
        }
        Bass(b, t, root, Beat * 1.3f, 0.22f);
        Bass(b, t + 1.5 * Beat, root, Beat * 0.4f, 0.18f);
        Bass(b, t + 2 * Beat, fifth, Beat * 0.9f, 0.2f);
        Bass(b, t + 3 * Beat, root * 2f, Beat * 0.4f, 0.15f);
        Bass(b, t + 3.5 * Beat, fifth, Beat * 0.4f, 0.17f);
    }

    private static void Bass(SoundBuffer b, double t, float freq, float length, float gain) =>
        Instruments.Tone(b, t, freq, length, gain, attack: 0.006f, release: 0.04f, second: 0.35f, third: 0.08f);

    private static void Strums(SoundBuffer b, double t, int[] chord, int section)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            // Strums fall on the offbeats, at 0.5, 1.5, 2.5 and 3.5 beats.
            double at = t + (beat + 0.5) * Beat;
            float gain = section == 0 ? 0.12f : 0.14f;
            // Starts at 1 because entry 0 is the bass root; the three chord notes enter 12 ms
            // apart, lowest first.
            for (int s = 1; s < chord.Length; s++)
                Instruments.Pluck(b, at + (s - 1) * 0.012, Notes.Hz(chord[s]), gain, 0.42f, 0.7f, 0.25f, harmonics: 5);
        }
    }

    private static void PadChord(SoundBuffer b, double t, int[] chord)
    {
        for (int s = 1; s < chord.Length; s++)
        {
            float f = Notes.Hz(chord[s]);
            // Held 1.8 s plus a 0.5 s release, so each chord overlaps the next bar by 0.3 s.
            Instruments.Tone(b, t, f, Bar - 0.2f, 0.05f, attack: 0.4f, release: 0.5f, second: 0.1f, third: 0f, vibrato: 0.002f);
            // A copy 0.4% sharp beats slowly against the first, about once a second at middle C.
            Instruments.Tone(b, t, f * 1.004f, Bar - 0.2f, 0.035f, attack: 0.5f, release: 0.5f, second: 0f, third: 0f);
        }
    }

    private static void MelodyBar(SoundBuffer b, double t, string bar, int section)
    {
        double at = t;
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            string note = token[..colon];
            // Invariant culture keeps ".5" readable where the system's decimal separator is a
            // comma.
            float beats = float.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            if (note != "-")
            {
                float f = Notes.Hz(note);
                float length = beats * Beat;
                switch (section)
                {
                    case 0:
                        Instruments.Marimba(b, at, f, 0.3f, length + 0.6f);
                        break;
                    case 1:
                        // The added 7 keeps the seed above zero, since zero turns the breath noise
                        // off in Tone.
                        Instruments.Tone(b, at, f, length * 0.85f, 0.24f, attack: 0.025f, release: 0.08f,
                            second: 0.12f, third: 0.03f, vibrato: 0.006f, breathSeed: (uint)(at * 1000) + 7);
                        Instruments.Marimba(b, at, f * 2f, 0.05f, 0.5f);
                        break;
                    default:
                        Instruments.Bell(b, at, f, 0.22f, length + 1f, 0.8f);
                        break;
                }
            }
            // Rests advance the time too.
            at += beats * Beat;
        }
    }

    /// <summary>Root in the bass register, then the chord's three notes around middle C.</summary>
    private static int[] ChordNotes(string name) => name switch
    {
        "C" => new[] { 48, 60, 64, 67 },
        "G" => new[] { 43, 59, 62, 67 },
        "Am" => new[] { 45, 57, 60, 64 },
        "F" => new[] { 41, 57, 60, 65 },
        "Dm" => new[] { 50, 57, 62, 65 },
        "Em" => new[] { 40, 59, 64, 67 },
        _ => throw new ArgumentException("Unknown chord " + name),
    };
}
