/*
 * Synthesizes the clips for wins, stars, chests, coins and boosters. Each method allocates a
 * SoundBuffer of a fixed length, lets voices from Instruments add themselves at start times in
 * seconds, and returns it unmastered; SoundRecipes keeps the methods as delegates and hands their
 * results to Mastering. No state is shared, so a call depends only on the constants written here.
 * Voices overlap by summing, so their order hardly matters, but Reverb.Apply comes after the last
 * one because it has to find the whole mix in the buffer.
 */
namespace Trivo.Game.Audio.Synth;

using static Instruments;

/// <summary>Winning and collecting: fanfares, stars, chests, coins and boosters.</summary>
public static class RewardSounds
{
    public static SoundBuffer LevelComplete()
    {
        var b = new SoundBuffer(2.2f);
        string[] run = { "C5", "E5", "G5", "C6" };
        // Run notes start at 0, 0.1, 0.2 and 0.3 s, so the chord at 0.4 falls exactly where a
        // fifth note would. Changing the step or the number of notes means moving every 0.4 below.
        for (int i = 0; i < run.Length; i++) Marimba(b, i * 0.1, Notes.Hz(run[i]), 0.45f, 0.8f);
        Kick(b, 0.4, 0.4f);
        foreach (var n in new[] { "C5", "E5", "G5" }) Pluck(b, 0.4, Notes.Hz(n), 0.25f, 1.4f, 0.8f, 0.7f);
        Bell(b, 0.4, Notes.Hz("C6"), 0.3f, 1.6f, 1.2f);
        // Starts 20 ms after the C6 bell, so the two strikes are heard as a small roll and not as
        // one attack.
        Bell(b, 0.42, Notes.Hz("E6"), 0.22f, 1.6f, 1.2f);
        Sparkle(b, 0.5, 0.12f, Notes.Hz("C7"), 8, 0.07f, 70);
        Reverb.Apply(b, 0.25f, 0.5f);
        return b;
    }

    /// <summary>Win jingle: "ta-da-da-DAA" with a chord that rings out.</summary>
    public static SoundBuffer LevelCompleteNew()
    {
        var b = new SoundBuffer(2.6f);
        string[] run = { "G4", "C5", "E5", "G5" };
        for (int i = 0; i < run.Length; i++)
        {
            Marimba(b, i * 0.12, Notes.Hz(run[i]), 0.45f, 0.6f);
            Pluck(b, i * 0.12, Notes.Hz(run[i]), 0.15f, 0.4f, 0.8f, 0.3f);
        }
        // One step after the last run note: four notes at 0.12 s apart start at 0 to 0.36, and 4 *
        // 0.12 = 0.48. The later voices are placed relative to it, so it must follow any change to
        // the run.
        double hit = 0.48;
        Kick(b, hit, 0.45f);
        foreach (var n in new[] { "C4", "G4", "C5", "E5", "G5" }) Pluck(b, hit, Notes.Hz(n), 0.18f, 1.8f, 0.9f, 0.9f);
        Marimba(b, hit, Notes.Hz("C6"), 0.45f, 1.2f);
        Bell(b, hit, Notes.Hz("E6"), 0.2f, 1.8f, 1.3f);
        Bell(b, hit + 0.03, Notes.Hz("G6"), 0.16f, 1.8f, 1.3f);
        Sparkle(b, hit + 0.15, 0.12f, Notes.Hz("C7"), 10, 0.08f, 71);
        Reverb.Apply(b, 0.28f, 0.55f);
        return b;
    }

    /// <summary>The logo lands: a rush up into a shimmering chord.</summary>
    public static SoundBuffer LevelCompleteTrivoLogo()
    {
        var b = new SoundBuffer(1.7f);
        // The attack of 0.38 lets the noise swell until just before the hit at 0.4, which makes
        // the chord sound like its landing.
        NoiseSweep(b, 0, 0.45f, 0.4f, 400f, 4200f, 72, NoiseMode.Band, 1f, attack: 0.38f, curve: 1f);
        double hit = 0.4;
        Kick(b, hit, 0.5f);
        Pop(b, hit, 0.4f, 300f, 0.1f);
        foreach (var n in new[] { "C5", "G5", "D6", "E6" }) Bell(b, hit, Notes.Hz(n), 0.2f, 1.3f, 1f);
        Sparkle(b, hit + 0.05, 0.12f, Notes.Hz("G6"), 8, 0.06f, 73);
        Reverb.Apply(b, 0.3f, 0.6f);
        return b;
    }

    /// <summary>Three fireworks: a whistle up, a soft boom, a crackle.</summary>
    public static SoundBuffer LevelCompleteFireworks()
    {
        var b = new SoundBuffer(2.4f);
        double[] starts = { 0, 0.6, 1.1 };
        // One generator serves all three fireworks, so each crackle pattern continues the sequence
        // and differs from the one before. An extra draw anywhere shifts all the later ones.
        var noise = new Noise(80);
        for (int f = 0; f < starts.Length; f++)
        {
            double t = starts[f];
            Glide(b, t, 900f + 150f * f, 2100f + 200f * f, 0.3f, 0.08f, 1f, 0f, 0.05f);
            // Equals the 0.3 s length given to the whistle, so the boom begins as the whistle
            // ends: bursts fall at 0.3, 0.9 and 1.4 s.
            double burst = t + 0.3;
            NoiseSweep(b, burst, 0.35f, 0.7f, 700f, 120f, (uint)(81 + f), NoiseMode.Low, 0.8f, attack: 0.002f, curve: 2.5f);
            Kick(b, burst, 0.3f);
            // Crackles scatter from 0.05 to 0.6 s after the burst. The last can start at 1.4 + 0.6
            // = 2.0 s, which leaves 0.4 s of the buffer for the echo. The number 200 + f * 20 + c
            // stays distinct per crackle (217 ends the first firework, 220 starts the second) only
            // while there are at most 20 of them.
            for (int c = 0; c < 18; c++)
                NoiseSweep(b, burst + 0.05 + noise.Range(0f, 0.55f), 0.012f, noise.Range(0.15f, 0.35f), 5000f, 4000f, (uint)(200 + f * 20 + c), NoiseMode.High, 1.5f, 0.0005f, 2f);
        }
        Reverb.Apply(b, 0.3f, 0.7f);
        return b;
    }

    /// <summary>Stars appearing one by one on the result.</summary>
    public static SoundBuffer StarsLevelComplete()
    {
        var b = new SoundBuffer(1.5f);
        string[] notes = { "E6", "G6", "C7" };
        for (int i = 0; i < notes.Length; i++)
        {
            double t = i * 0.3;
            Pop(b, t, 0.3f, 450f + 100f * i, 0.07f);
            Bell(b, t, Notes.Hz(notes[i]), 0.3f, 0.9f, 0.7f);
            // Doubling the frequency puts the sparkle an octave above its bell, so the C7 star
            // glitters from C8.
            Sparkle(b, t + 0.04, 0.08f, Notes.Hz(notes[i]) * 2f, 3, 0.04f, (uint)(90 + i));
        }
        Reverb.Apply(b, 0.25f);
        return b;
    }

    /// <summary>
    /// The three stars share one builder and climb a C major chord. The index also raises the pop
    /// (420, 500, 580 Hz) and widens the sparkle argument (2, 4, 6), so a new star needs both a
    /// note and the next index.
    /// </summary>
    public static SoundBuffer Star1() => Star("C6", 0);
    public static SoundBuffer Star2() => Star("E6", 1);
    public static SoundBuffer Star3() => Star("G6", 2);

    /// <summary>A star stamped on the result: each one a step higher and brighter.</summary>
    private static SoundBuffer Star(string note, int index)
    {
        var b = new SoundBuffer(0.7f);
        Marimba(b, 0, Notes.Hz("C4") * MathF.Pow(2f, index * 4 / 12f), 0.35f, 0.3f);
        Pop(b, 0, 0.35f, 420f + 80f * index, 0.07f);
        Bell(b, 0.01, Notes.Hz(note), 0.4f, 0.65f, 0.6f + 0.1f * index);
        Sparkle(b, 0.05, 0.1f + 0.03f * index, Notes.Hz(note) * 2f, 2 + index * 2, 0.04f, (uint)(95 + index));
        return b;
    }

    /// <summary>Chest: a creaking lid, a thump, then a fanfare of sparkle.</summary>
    public static SoundBuffer ChestOpen()
    {
        var b = new SoundBuffer(2f);
        NoiseSweep(b, 0, 0.32f, 0.5f, 380f, 720f, 101, NoiseMode.Band, 9f, attack: 0.08f, curve: 0.8f);
        // The thump waits for the 0.32 s creak to finish. The run then starts at 0.42, 0.49, 0.56
        // and 0.63, and the bell chord at 0.72 follows its last note.
        Thud(b, 0.33, 0.7f, 110f, 102);
        Kick(b, 0.33, 0.35f);
        string[] run = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < run.Length; i++) Marimba(b, 0.42 + i * 0.07, Notes.Hz(run[i]), 0.4f, 0.6f);
        foreach (var n in new[] { "C6", "E6", "G6" }) Bell(b, 0.72, Notes.Hz(n), 0.2f, 1.2f, 1f);
        Sparkle(b, 0.75, 0.14f, Notes.Hz("C7"), 12, 0.06f, 103);
        Reverb.Apply(b, 0.25f, 0.55f);
        return b;
    }

    public static SoundBuffer LessCoins() => Coins(6, 0.5f, 1f, 110);
    public static SoundBuffer MoreCoins() => Coins(18, 1.2f, 1.7f, 120);

    /// <summary>
    /// Splits the spread into equal slots and drops one clink into each, so the coins sound
    /// irregular but never bunch up. The length in seconds must exceed the spread, or the closing
    /// bell has no room to ring.
    /// </summary>
    private static SoundBuffer Coins(int count, float spread, float seconds, uint seed)
    {
        var b = new SoundBuffer(seconds);
        var noise = new Noise(seed);
        for (int i = 0; i < count; i++)
        {
            // The cast keeps this from being an integer division, which would give 0 for every
            // coin and pile them all up at the start.
            float u = (float)i / count;
            // The random part is at most one slot wide, so coins keep their order and stay inside
            // the spread. With 6 coins over 0.5 s a slot is about 0.083 s, and coin 3 lands
            // between 0.25 and 0.333 s.
            double at = spread * u + noise.Range(0f, spread / count);
            Clink(b, at, noise.Range(0.35f, 0.55f), noise.Range(2300f, 3300f));
        }
        Bell(b, spread + 0.02, Notes.Hz("E7"), 0.15f, 0.45f, 0.4f);
        return b;
    }

    /// <summary>Boosters collected: a quick power-up run.</summary>
    public static SoundBuffer BoosterCollection()
    {
        var b = new SoundBuffer(0.9f);
        string[] run = { "C5", "E5", "G5", "C6", "E6" };
        for (int i = 0; i < run.Length; i++) Marimba(b, i * 0.06, Notes.Hz(run[i]), 0.4f, 0.5f);
        Glide(b, 0, 400f, 1200f, 0.32f, 0.1f, 1f, 0.5f, 0.05f);
        // Lands one step after the fifth note (5 * 0.06 = 0.3), as the rising glide is about to
        // end.
        Bell(b, 0.3, Notes.Hz("G6"), 0.3f, 0.6f, 0.6f);
        return b;
    }
}
