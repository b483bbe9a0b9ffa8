namespace Trivo.Game.Audio.Synth;

using static Instruments;

/// <summary>The six boosters, each with its own character: air, ice, sand, magic, light, rewind.</summary>
public static class BoosterSounds
{
    /// <summary>Blow dryer: a gust that lifts the pile (1.5 s, the booster's whole run).</summary>
    public static SoundBuffer BlowDryer()
    {
        var b = new SoundBuffer(1.6f);
        NoiseSweep(b, 0, 1.5f, 0.9f, 500f, 2400f, 3, NoiseMode.Band, 0.8f, attack: 0.18f, curve: 1.6f);
        NoiseSweep(b, 0.05, 1.3f, 0.35f, 3500f, 1500f, 4, NoiseMode.High, 0.7f, attack: 0.25f, curve: 2f);
        Tone(b, 0, 150f, 1.1f, 0.12f, attack: 0.1f, release: 0.3f, second: 0.6f, third: 0.4f, vibrato: 0.01f);
        return b;
    }

    /// <summary>Time freeze: crystals forming, a cold shimmer falling.</summary>
    public static SoundBuffer FreezeTimer()
    {
        var b = new SoundBuffer(1.8f);
        Glide(b, 0, 2600f, 1200f, 0.9f, 0.12f, 0.45f, 0f, 0.05f);
        Bell(b, 0.0, Notes.Hz("B6"), 0.3f, 1.6f, 1.2f);
        Bell(b, 0.05, Notes.Hz("F#6"), 0.25f, 1.6f, 1.2f);
        Bell(b, 0.1, Notes.Hz("D#7"), 0.2f, 1.5f, 1f);
        var noise = new Noise(51);
        for (int i = 0; i < 14; i++)
            NoiseSweep(b, noise.Range(0f, 0.7f), 0.015f, noise.Range(0.2f, 0.4f), 7000f, 5000f, (uint)(60 + i), NoiseMode.High, 2f, 0.0005f, 2f);
        NoiseSweep(b, 0, 1.2f, 0.15f, 8000f, 3000f, 52, NoiseMode.High, 0.7f, attack: 0.1f, curve: 2f);
        string[] fall = { "E7", "C#7", "B6", "G#6", "F#6", "E6" };
        for (int i = 0; i < fall.Length; i++) Bell(b, 0.25 + i * 0.07, Notes.Hz(fall[i]), 0.1f, 0.6f, 0.4f);
        Reverb.Apply(b, 0.35f, 0.6f);
        return b;
    }

    /// <summary>Hourglass: sand trickling, then a rising chime for the added seconds.</summary>
    public static SoundBuffer Hourglass()
    {
        var b = new SoundBuffer(1.5f);
        NoiseSweep(b, 0, 0.95f, 0.2f, 3200f, 2200f, 5, NoiseMode.Band, 2f, attack: 0.1f, curve: 0.8f);
        var noise = new Noise(6);
        for (int i = 0; i < 40; i++)
            Partial(b, noise.Range(0f, 0.9f), noise.Range(3000f, 6000f), noise.Range(0.03f, 0.08f), 0.0005f, 0.004f, 0.02f);
        Marimba(b, 0.8, Notes.Hz("G5"), 0.4f, 0.5f);
        Marimba(b, 0.88, Notes.Hz("C6"), 0.4f, 0.5f);
        Marimba(b, 0.96, Notes.Hz("E6"), 0.4f, 0.5f);
        Bell(b, 1.02, Notes.Hz("G6"), 0.3f, 0.48f, 0.5f);
        return b;
    }

    /// <summary>One item vanishing under the wand: a sparkly poof (several play in a row).</summary>
    public static SoundBuffer MagicWand1()
    {
        var b = new SoundBuffer(0.45f);
        Pop(b, 0, 0.5f, 330f, 0.08f);
        NoiseSweep(b, 0, 0.22f, 0.3f, 1200f, 5500f, 12, NoiseMode.Band, 1.5f, attack: 0.01f, curve: 2f);
        Bell(b, 0.03, Notes.Hz("C7"), 0.18f, 0.4f, 0.3f);
        Bell(b, 0.07, Notes.Hz("G7"), 0.1f, 0.35f, 0.25f);
        return b;
    }

    /// <summary>The wand's swing: a swish trailing glitter.</summary>
    public static SoundBuffer MagicWand2()
    {
        var b = new SoundBuffer(1.2f);
        NoiseSweep(b, 0, 0.5f, 0.45f, 600f, 6000f, 13, NoiseMode.Band, 1.2f, attack: 0.25f, curve: 1.5f);
        Glide(b, 0, 600f, 1800f, 0.45f, 0.12f, 0.3f, 0f, 0.2f);
        Sparkle(b, 0.2, 0.18f, Notes.Hz("C6"), 10, 0.06f, 14);
        Reverb.Apply(b, 0.25f);
        return b;
    }

    /// <summary>Searchlight: a beam swelling up, then a clear ding as the items rise.</summary>
    public static SoundBuffer Searchlight()
    {
        var b = new SoundBuffer(1.2f);
        Glide(b, 0, 200f, 620f, 0.55f, 0.35f, 0.5f, 0.3f, 0.25f);
        NoiseSweep(b, 0, 0.55f, 0.2f, 300f, 1800f, 21, NoiseMode.Band, 1f, attack: 0.4f);
        Bell(b, 0.5, Notes.Hz("E6"), 0.35f, 0.7f, 0.7f);
        Bell(b, 0.5, Notes.Hz("B6"), 0.22f, 0.7f, 0.7f);
        Reverb.Apply(b, 0.25f);
        return b;
    }

    /// <summary>Undo: a swoosh pulled backwards, landing with a pop.</summary>
    public static SoundBuffer Undo()
    {
        var b = new SoundBuffer(0.45f);
        NoiseSweep(b, 0, 0.28f, 0.35f, 3000f, 800f, 31, NoiseMode.Band, 1.2f, attack: 0.22f, curve: 1f);
        Glide(b, 0, 1000f, 450f, 0.28f, 0.3f, 1f, 0f, 0.2f);
        Pop(b, 0.27, 0.5f, 300f, 0.08f);
        return b;
    }
}
