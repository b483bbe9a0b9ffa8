/*
 * Synthesizes the sounds of live events and meta screens in code, with no recorded samples. Each
 * public method allocates a buffer of a fixed length in seconds, layers instrument calls into it
 * at hand-set start times, and returns it to the caller, who then owns it. The class has no
 * fields, so the methods don't depend on one another; only the egg uses a private helper. Where
 * reverb is applied it comes last, because it works on what the buffer already holds.
 */
namespace Trivo.Game.Audio.Synth;

using static Instruments;

/// <summary>Live events and meta screens: Star Rally, weekly progression, duck dash, coin challenge, endless sale.</summary>
public static class EventSounds
{
    /// <summary>
    /// Three rustles of paper, a pop as the lid gives, then a rising run and glitter.
    /// </summary>
    public static SoundBuffer StarRallyGiftBoxOpen()
    {
        var b = new SoundBuffer(1.4f);
        // The rustles start at 0, 0.09 and 0.18 s and last 0.08 s, so they stay separate and end
        // at 0.26 s, before the pop at 0.32.
        for (int i = 0; i < 3; i++)
            NoiseSweep(b, i * 0.09, 0.08f, 0.35f, 4500f, 2500f, (uint)(301 + i), NoiseMode.High, 0.8f, attack: 0.01f, curve: 2f);
        Pop(b, 0.32, 0.6f, 350f, 0.1f);
        string[] run = { "G5", "C6", "E6", "G6" };
        for (int i = 0; i < run.Length; i++) Marimba(b, 0.36 + i * 0.07, Notes.Hz(run[i]), 0.4f, 0.6f);
        Sparkle(b, 0.6, 0.13f, Notes.Hz("C7"), 8, 0.06f, 305);
        Reverb.Apply(b, 0.22f);
        return b;
    }

    /// <summary>
    /// A whoosh that lands on a chord: kick, plucks and bell all start at 0.22 s, just after the
    /// sweep's 0.2 s attack, so move them together.
    /// </summary>
    public static SoundBuffer StarRallyLeaderboardOpen()
    {
        var b = new SoundBuffer(0.9f);
        NoiseSweep(b, 0, 0.25f, 0.35f, 500f, 3000f, 311, NoiseMode.Band, 1.2f, attack: 0.2f);
        Kick(b, 0.22, 0.3f);
        foreach (var n in new[] { "C5", "E5", "G5" }) Pluck(b, 0.22, Notes.Hz(n), 0.22f, 0.6f, 0.9f, 0.35f);
        Bell(b, 0.22, Notes.Hz("C6"), 0.25f, 0.6f, 0.6f);
        return b;
    }

    /// <summary>The win-streak meter draining: a sagging glide with falling ticks.</summary>
    public static SoundBuffer StarRallyMeterDepleting()
    {
        var b = new SoundBuffer(1.1f);
        // The wobble scales whatever is already in the buffer, by 0.5 to 1.0 nine times a second.
        // It must therefore run after the glide and before the ticks, which would otherwise waver
        // too.
        int start = b.IndexOf(0);
        Glide(b, 0, 900f, 280f, 0.9f, 0.2f, 0.8f, 0.3f, 0.03f);
        // A slow wobble on the glide, like air leaving.
        for (int i = start; i < b.Length; i++) b.Data[i] *= 0.75f + 0.25f * MathF.Sin(i * 2f * MathF.PI * 9f / b.SampleRate);
        string[] run = { "G5", "E5", "D5", "C5", "G4" };
        for (int i = 0; i < run.Length; i++) Marimba(b, i * 0.16, Notes.Hz(run[i]), 0.3f, 0.3f);
        return b;
    }

    /// <summary>
    /// A climbing run over a rising glide. The last note starts at 5 × 0.08 = 0.40 s and the bell
    /// takes the next step, 0.48, just where the glide ends; adding a note means moving both.
    /// </summary>
    public static SoundBuffer StarRallyMeterProgress()
    {
        var b = new SoundBuffer(1f);
        string[] run = { "C5", "D5", "E5", "G5", "A5", "C6" };
        for (int i = 0; i < run.Length; i++) Marimba(b, i * 0.08, Notes.Hz(run[i]), 0.35f, 0.35f);
        Glide(b, 0, 300f, 900f, 0.48f, 0.1f, 1f, 0.3f, 0.05f);
        Bell(b, 0.48, Notes.Hz("E6"), 0.3f, 0.5f, 0.6f);
        return b;
    }

    /// <summary>
    /// A quick glide up one octave, 1200 to 2400 Hz, running into two bells and a little glitter.
    /// </summary>
    public static SoundBuffer StarRallyStarCollection()
    {
        var b = new SoundBuffer(0.7f);
        Glide(b, 0, 1200f, 2400f, 0.1f, 0.15f, 0.06f);
        Bell(b, 0.04, Notes.Hz("A6"), 0.35f, 0.65f, 0.6f);
        Bell(b, 0.08, Notes.Hz("E7"), 0.2f, 0.6f, 0.5f);
        Sparkle(b, 0.1, 0.1f, Notes.Hz("A6"), 6, 0.04f, 321);
        return b;
    }

    public static SoundBuffer StarRallyStarPop()
    {
        var b = new SoundBuffer(0.3f);
        Pop(b, 0, 0.7f, 480f, 0.07f);
        Bell(b, 0.02, Notes.Hz("E6"), 0.18f, 0.28f, 0.3f);
        return b;
    }

    /// <summary>The weekly slider filling over one second: a rising ladder of ticks.</summary>
    public static SoundBuffer WeeklySliderProgression()
    {
        var b = new SoundBuffer(1.2f);
        string[] run = { "C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "A6" };
        // Ten ticks start at 0 to 0.9 s, each slightly louder than the last, from 0.30 up to 0.39.
        for (int i = 0; i < run.Length; i++) Marimba(b, i * 0.1, Notes.Hz(run[i]), 0.3f + 0.01f * i, 0.25f);
        Bell(b, 0.95, Notes.Hz("C7"), 0.2f, 0.25f, 0.4f);
        return b;
    }

    /// <summary>Collectables flying into the weekly panel: a whoosh and a chime run.</summary>
    public static SoundBuffer SpecialItemGoingIn()
    {
        var b = new SoundBuffer(1.1f);
        // The long attack, 0.38 of 0.45 s, makes the whoosh swell until just before the first
        // chime at 0.4.
        NoiseSweep(b, 0, 0.45f, 0.4f, 300f, 2600f, 331, NoiseMode.Band, 1.2f, attack: 0.38f);
        string[] run = { "C6", "E6", "G6", "C7" };
        for (int i = 0; i < run.Length; i++) Bell(b, 0.4 + i * 0.05, Notes.Hz(run[i]), 0.2f, 0.6f, 0.5f);
        Reverb.Apply(b, 0.2f);
        return b;
    }

    /// <summary>Duck dash egg: a few cracks, a pop, a little quack.</summary>
    public static SoundBuffer DuckdashEggOpening()
    {
        var b = new SoundBuffer(1.4f);
        // The gaps shrink, 0.22, 0.18, then 0.1 s, so the cracking speeds up towards the pop.
        double[] cracks = { 0, 0.22, 0.4, 0.5 };
        for (int i = 0; i < cracks.Length; i++)
        {
            NoiseSweep(b, cracks[i], 0.025f, 0.6f, 3500f, 2000f, (uint)(341 + i), NoiseMode.Band, 1.5f, 0.0005f, 2f);
            Partial(b, cracks[i], 2600f - 200f * i, 0.2f, 0.0005f, 0.01f, 0.05f);
        }
        Pop(b, 0.65, 0.6f, 300f, 0.1f);
        // A quack fills 0.16 s, so the first ends at 0.94 and the second, slightly quieter, starts
        // clear of it at 0.98.
        Quack(b, 0.78, 0.35f);
        Quack(b, 0.98, 0.3f);
        Sparkle(b, 0.7, 0.08f, Notes.Hz("G6"), 4, 0.05f, 349);
        return b;
    }

    /// <summary>
    /// Built in a buffer of its own so that the filter shapes only the quack and not the cracks and
    /// pop already in the target.
    /// </summary>
    private static void Quack(SoundBuffer b, double at, float gain)
    {
        // A nasal square gliding down, shaped through a band around 1 kHz.
        var q = new SoundBuffer(0.16f);
        Glide(q, 0, 620f, 430f, 0.15f, 1f, 0.08f, 1f, 0.01f);
        // One filter serves the whole loop, since its state has to carry over from sample to
        // sample.
        var svf = new Svf();
        for (int i = 0; i < q.Length; i++)
        {
            svf.Process(q.Data[i], 1100f, 2f, q.SampleRate);
            // Keeps 30% of the unfiltered square beside the band, so some of its buzz remains.
            q.Data[i] = svf.Band + 0.3f * q.Data[i];
        }
        b.Mix(q, at, gain);
    }

    /// <summary>Items bursting out of the egg: pops stepping up, then glitter.</summary>
    public static SoundBuffer DuckdashEggOpeningItems()
    {
        var b = new SoundBuffer(1.1f);
        for (int i = 0; i < 5; i++)
        {
            Pop(b, i * 0.1, 0.5f, 320f + 70f * i, 0.08f);
            // The table holds semitones above C6, one entry per pass of the loop: 7 gives 2^(7/12)
            // ≈ 1.498 times the pitch, which is G6. More passes need more entries.
            Marimba(b, i * 0.1, Notes.Hz("C6") * MathF.Pow(2f, new[] { 0, 2, 4, 7, 9 }[i] / 12f), 0.2f, 0.3f);
        }
        Sparkle(b, 0.45, 0.12f, Notes.Hz("C7"), 8, 0.05f, 351);
        return b;
    }

    /// <summary>Coin challenge vault: a heavy latch, a creak, and coins glinting inside.</summary>
    public static SoundBuffer CoinChallengeWaltOpen()
    {
        var b = new SoundBuffer(1.6f);
        Clink(b, 0, 0.5f, 620f);
        Kick(b, 0, 0.4f);
        Clink(b, 0.12, 0.4f, 880f);
        NoiseSweep(b, 0.2, 0.42f, 0.35f, 300f, 520f, 361, NoiseMode.Band, 10f, attack: 0.1f, curve: 0.8f);
        var noise = new Noise(362);
        // The random delay stays under 0.03 s, half the 0.06 s spacing, so the coins keep their
        // order. Start, gain and pitch are drawn in turn from one sequence, so an extra draw
        // changes the coins after it.
        for (int i = 0; i < 8; i++) Clink(b, 0.7 + i * 0.06 + noise.Range(0f, 0.03f), noise.Range(0.2f, 0.35f), noise.Range(2400f, 3400f));
        foreach (var n in new[] { "C6", "E6", "G6" }) Bell(b, 0.75, Notes.Hz(n), 0.15f, 0.8f, 0.8f);
        Reverb.Apply(b, 0.25f, 0.6f);
        return b;
    }

    /// <summary>Endless sale pack unlocking: a click-clack and a bright step up.</summary>
    public static SoundBuffer EndlessSaleDisableLock()
    {
        var b = new SoundBuffer(0.75f);
        // Click and clack are each a clink doubled by a 15 ms noise burst at the same start, 0 and
        // 0.08 s; shift a pair together.
        Clink(b, 0, 0.4f, 2900f);
        NoiseSweep(b, 0, 0.015f, 0.4f, 4000f, 3000f, 371, NoiseMode.Band, 2f, 0.0005f, 2f);
        Clink(b, 0.08, 0.35f, 2000f);
        NoiseSweep(b, 0.08, 0.015f, 0.35f, 3000f, 2200f, 372, NoiseMode.Band, 2f, 0.0005f, 2f);
        Marimba(b, 0.2, Notes.Hz("E6"), 0.4f, 0.45f);
        Marimba(b, 0.27, Notes.Hz("A6"), 0.4f, 0.45f);
        Bell(b, 0.3, Notes.Hz("E7"), 0.12f, 0.4f, 0.4f);
        return b;
    }

    /// <summary>
    /// A rising run that opens into a chord: five notes 0.07 s apart put the chord on the next
    /// beat, 5 × 0.07 = 0.35 s.
    /// </summary>
    public static SoundBuffer EndlessSaleReward()
    {
        var b = new SoundBuffer(1.2f);
        string[] run = { "C5", "E5", "G5", "C6", "E6" };
        for (int i = 0; i < run.Length; i++) Marimba(b, i * 0.07, Notes.Hz(run[i]), 0.4f, 0.6f);
        foreach (var n in new[] { "C6", "E6", "G6" }) Bell(b, 0.35, Notes.Hz(n), 0.18f, 0.8f, 0.8f);
        Sparkle(b, 0.4, 0.12f, Notes.Hz("C7"), 8, 0.05f, 381);
        Reverb.Apply(b, 0.22f);
        return b;
    }
}
