namespace Trivo.Game.Audio.Synth;

using static Instruments;

/// <summary>The pile, the cart and the clock: what plays under the player's fingers all level long.</summary>
public static class LevelSounds
{
    /// <summary>Tap on an item: soft and tactile, it plays hundreds of times a level.</summary>
    public static SoundBuffer ItemTap()
    {
        var b = new SoundBuffer(0.12f);
        Pop(b, 0, 0.6f, 480f, 0.055f);
        Partial(b, 0, 1900f, 0.12f, 0.0005f, 0.008f, 0.03f);
        Partial(b, 0, 240f, 0.25f, 0.001f, 0.025f, 0.1f);
        return b;
    }

    /// <summary>Three of a kind merge: a pop and a quick bright chord.</summary>
    public static SoundBuffer ItemMatch()
    {
        var b = new SoundBuffer(0.6f);
        Pop(b, 0, 0.45f, 520f, 0.07f);
        Marimba(b, 0.0, Notes.Hz("C5"), 0.3f, 0.5f);
        Bell(b, 0.02, Notes.Hz("C6"), 0.25f, 0.55f, 0.45f);
        Bell(b, 0.06, Notes.Hz("E6"), 0.22f, 0.5f, 0.45f);
        Bell(b, 0.10, Notes.Hz("G6"), 0.22f, 0.48f, 0.45f);
        return b;
    }

    public static SoundBuffer SingleItemFall()
    {
        var b = new SoundBuffer(0.16f);
        Thud(b, 0, 0.8f, 150f, 15);
        return b;
    }

    /// <summary>The whole pile landing in the box: a clatter of soft thuds thinning out.</summary>
    public static SoundBuffer ItemsFall()
    {
        var b = new SoundBuffer(1.4f);
        var noise = new Noise(9);
        for (int i = 0; i < 22; i++)
        {
            float u = i / 22f;
            double at = 1.1 * u * u + noise.Range(0f, 0.04f);
            Thud(b, at, (1f - 0.6f * u) * noise.Range(0.5f, 0.9f), noise.Range(110f, 230f), (uint)(100 + i));
        }
        NoiseSweep(b, 0, 0.9f, 0.25f, 400f, 150f, 77, NoiseMode.Low, 0.7f, attack: 0.02f, curve: 2f);
        return b;
    }

    /// <summary>Clock under 15 s: tick and tock a half second apart, exactly one second so it loops on the beat.</summary>
    public static SoundBuffer TimerTicking()
    {
        var b = new SoundBuffer(1f);
        Tick(b, 0, 2100f, 1f, 61);
        Tick(b, 0.5, 1500f, 0.8f, 62);
        return b;
    }

    private static void Tick(SoundBuffer b, double at, float freq, float gain, uint seed)
    {
        NoiseSweep(b, at, 0.02f, gain * 0.5f, freq * 1.5f, freq, seed, NoiseMode.Band, 3f, 0.0005f, 3f);
        Partial(b, at, freq, gain * 0.5f, 0.0005f, 0.018f, 0.08f);
        Partial(b, at, freq * 0.25f, gain * 0.35f, 0.001f, 0.03f, 0.1f);
    }

    /// <summary>Time almost up or the cart full: a friendly "uh-oh".</summary>
    public static SoundBuffer LevelFailWarning()
    {
        var b = new SoundBuffer(0.9f);
        Tone(b, 0, Notes.Hz("G5"), 0.16f, 0.45f, attack: 0.015f, release: 0.05f, second: 0.3f, third: 0.1f);
        Tone(b, 0.22, Notes.Hz("D#5"), 0.36f, 0.45f, attack: 0.02f, release: 0.18f, second: 0.3f, third: 0.1f, vibrato: 0.012f);
        Marimba(b, 0.0, Notes.Hz("C4"), 0.3f, 0.3f);
        Marimba(b, 0.22, Notes.Hz("G#3"), 0.3f, 0.4f);
        return b;
    }

    /// <summary>Level lost: a soft descending horn, the last note wobbling.</summary>
    public static SoundBuffer LevelFailed()
    {
        var b = new SoundBuffer(1.8f);
        string[] notes = { "G4", "F#4", "F4" };
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.28, Notes.Hz(notes[i]), 0.22f, 0.4f, attack: 0.02f, release: 0.05f, second: 0.5f, third: 0.3f);
        Tone(b, 0.84, Notes.Hz("E4"), 0.6f, 0.42f, attack: 0.02f, release: 0.3f, second: 0.5f, third: 0.3f, vibrato: 0.02f);
        Marimba(b, 0.84, Notes.Hz("E3"), 0.25f, 0.8f);
        Reverb.Apply(b, 0.2f);
        return b;
    }

    /// <summary>Special item or booster pick-up reaching the cart: a magic "bling".</summary>
    public static SoundBuffer SpecialItem()
    {
        var b = new SoundBuffer(0.8f);
        Glide(b, 0, 800f, 1700f, 0.12f, 0.25f, 0.06f);
        Bell(b, 0.06, Notes.Hz("A6"), 0.35f, 0.7f, 0.6f);
        Bell(b, 0.09, Notes.Hz("E7"), 0.18f, 0.6f, 0.5f);
        Sparkle(b, 0.1, 0.12f, Notes.Hz("C7"), 5, 0.05f, 20);
        return b;
    }
}
