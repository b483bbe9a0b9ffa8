/*
 * Converts note names to numbers and numbers to frequencies in equal temperament, where twelve
 * steps double the pitch.
 */
namespace Trivo.Game.Audio.Synth;
/// <summary>Note names and numbers (MIDI numbering: C4 = 60, A4 = 440 Hz).</summary>
public static class Notes
{
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>"C5", "F#4", "Bb3" to a note number.</summary>
    public static int Midi(string name)
    {
        // Semitones above C for the letters A to G, because octaves start at C.
        int[] steps = { 9, 11, 0, 2, 4, 5, 7 };
        int letter = char.ToUpperInvariant(name[0]) - 'A';
        // The unsigned cast also rejects characters below 'A'.
        if ((uint)letter > 6) throw new FormatException("Not a note: " + name);
        int i = 1, n = steps[letter];
        if (i < name.Length && name[i] == '#') { n++; i++; }
        else if (i < name.Length && name[i] == 'b') { n--; i++; }
        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        // "Bb3" gives 11 - 1 + 4 * 12 = 58.
        return n + (octave + 1) * 12;
    }

    public static float Hz(string name) => Hz(Midi(name));
}
