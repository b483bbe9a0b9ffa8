/*
 * Plays a one-shot effect on an alias rented from the clip's ClipSounds and held until Finish
 * returns it. Finish is reached from Stop, or from Poll once the sound has ended, so a voice needs
 * one of them to give its alias back. Clearing IsPlaying there keeps later calls off an alias that
 * another voice may be using.
 */
using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using Raylib_cs;
using Trivo.Engine.Audio;

/// <summary>A one-shot effect playing on a pooled alias of its clip's sound.</summary>
internal sealed class RaylibSoundVoice : AudioVoice
{
    private readonly ClipSounds _sounds;
    private readonly Sound _alias;

    public RaylibSoundVoice(AudioClip clip, ClipSounds sounds, float volume, float pitch)
        : base(clip, volume, pitch, loop: false)
    {
        _sounds = sounds;
        _alias = sounds.Rent();
        RL.SetSoundVolume(_alias, Math.Clamp(volume, 0f, 1f));
        // The floor of 0.01 means a zero or negative pitch still reaches raylib as a positive
        // rate.
        RL.SetSoundPitch(_alias, MathF.Max(0.01f, pitch));
        RL.PlaySound(_alias);
    }

    public override float Volume
    {
        get => base.Volume;
        set { base.Volume = value; if (IsPlaying) RL.SetSoundVolume(_alias, Math.Clamp(value, 0f, 1f)); }
    }

    public override float Pitch
    {
        get => base.Pitch;
        set { base.Pitch = value; if (IsPlaying) RL.SetSoundPitch(_alias, MathF.Max(0.01f, value)); }
    }

    public override void Pause()
    {
        if (!IsPlaying || IsPaused) return;
        base.Pause();
        RL.PauseSound(_alias);
    }

    public override void Resume()
    {
        if (!IsPlaying || !IsPaused) return;
        base.Resume();
        RL.ResumeSound(_alias);
    }

    public override void Stop()
    {
        if (!IsPlaying) return;
        RL.StopSound(_alias);
        Finish();
    }

    /// <summary>True once the effect has ended (and its alias went back to the pool).</summary>
    public bool Poll()
    {
        if (!IsPlaying) return true;
        // raylib reports a paused sound as not playing, so without the IsPaused test a pause would
        // count as the end.
        if (IsPaused || RL.IsSoundPlaying(_alias)) return false;
        Finish();
        return true;
    }

    private void Finish()
    {
        IsPlaying = false;
        IsPaused = false;
        _sounds.Return(_alias);
    }
}
