/*
 * Builds the short interface clips: each method fills a new SoundBuffer with a few Instruments
 * voices and returns it for SoundRecipes to have mastered. Meaning is carried by pitch direction,
 * rising for confirming sounds and falling for closing or refusal.
 */
namespace Trivo.Game.Audio.Synth;

using static Instruments;

/// <summary>Buttons, toggles and popups: short, light and clearly up (yes) or down (no).</summary>
public static class UiSounds
{
    public static SoundBuffer ButtonPlay()
    {
        var b = new SoundBuffer(0.5f);
        Pop(b, 0, 0.35f, 520f);
        Marimba(b, 0.0, Notes.Hz("C6"), 0.5f, 0.45f);
        // A fifth above the first note, which gives the press its rising, positive answer.
        Marimba(b, 0.07, Notes.Hz("G6"), 0.45f, 0.4f);
        Bell(b, 0.12, Notes.Hz("C7"), 0.12f, 0.35f, 0.3f);
        return b;
    }

    public static SoundBuffer ButtonChest()
    {
        var b = new SoundBuffer(0.35f);
        Pop(b, 0, 0.3f, 600f);
        Marimba(b, 0.0, Notes.Hz("E6"), 0.45f, 0.3f);
        Marimba(b, 0.055, Notes.Hz("A6"), 0.4f, 0.28f);
        return b;
    }

    public static SoundBuffer ButtonClose()
    {
        var b = new SoundBuffer(0.3f);
        Marimba(b, 0.0, Notes.Hz("A5"), 0.45f, 0.28f);
        Marimba(b, 0.06, Notes.Hz("E5"), 0.4f, 0.24f);
        // Slides from 700 down to 420 Hz beneath the falling A5 to E5, so both layers say "down".
        Glide(b, 0, 700f, 420f, 0.1f, 0.12f, 0.04f);
        return b;
    }

    public static SoundBuffer GenericPop()
    {
        var b = new SoundBuffer(0.3f);
        Pop(b, 0, 0.7f, 380f, 0.08f);
        Pop(b, 0.035, 0.35f, 760f, 0.06f);
        Bell(b, 0.05, Notes.Hz("G6"), 0.08f, 0.25f, 0.2f);
        return b;
    }

    public static SoundBuffer LevelCompletePopup()
    {
        var b = new SoundBuffer(0.75f);
        NoiseSweep(b, 0, 0.26f, 0.35f, 500f, 3200f, 41, NoiseMode.Band, 1.2f, attack: 0.2f);
        // Timed just after the noise's 0.2 attack, so the whoosh seems to end in the pop.
        Pop(b, 0.22, 0.6f, 420f, 0.09f);
        Bell(b, 0.24, Notes.Hz("C6"), 0.2f, 0.5f, 0.5f);
        Bell(b, 0.24, Notes.Hz("E6"), 0.15f, 0.5f, 0.5f);
        return b;
    }

    public static SoundBuffer EndlessSaleLockedPack()
    {
        var b = new SoundBuffer(0.35f);
        Glide(b, 0, 240f, 200f, 0.12f, 0.5f, 0.05f, 0.4f);
        // Starts with the second marimba note and below the first glide's 200 Hz end, keeping the
        // refusal falling.
        Glide(b, 0.11, 190f, 150f, 0.18f, 0.5f, 0.07f, 0.4f);
        Marimba(b, 0.0, Notes.Hz("E4"), 0.3f, 0.2f);
        Marimba(b, 0.11, Notes.Hz("C4"), 0.3f, 0.22f);
        return b;
    }
}
