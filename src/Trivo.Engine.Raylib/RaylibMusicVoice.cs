/*
 * Encodes a clip's samples as WAV bytes in unmanaged memory and lets raylib stream them in a loop.
 * Start returns null for a clip that cannot be played; otherwise the constructor sets the stream
 * playing. Poll then has to be called regularly to refill the stream, until Stop releases both the
 * stream and its memory. IsPlaying guards later calls, since the raylib handle is dead once
 * stopped.
 */
using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using System.Runtime.InteropServices;
using Raylib_cs;
using Trivo.Engine.Audio;

/// <summary>
/// A looping clip (music, ambience) streamed by raylib, which loops it without the gap that restarting
/// a sound from the frame loop would leave.
/// </summary>
internal sealed unsafe class RaylibMusicVoice : AudioVoice
{
    private Music _music;
    private IntPtr _wav;

    private RaylibMusicVoice(AudioClip clip, float volume, float pitch, Music music, IntPtr wav)
        : base(clip, volume, pitch, loop: true)
    {
        _music = music;
        _wav = wav;
        _music.Looping = true;
        RL.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
        RL.SetMusicPitch(_music, MathF.Max(0.01f, pitch));
        RL.PlayMusicStream(_music);
    }

    public static RaylibMusicVoice? Start(AudioClip clip, float volume, float pitch)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return null;
        var bytes = WavFile.Encode(clip.Samples, clip.SampleRate);
        // The decoder reads from this memory for as long as the stream lives.
        var wav = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, wav, bytes.Length);
        Music music;
        // raylib chooses the decoder from this extension and reads it as a C string, hence the
        // closing zero byte.
        fixed (byte* ext = ".wav\0"u8) music = RL.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)wav, bytes.Length);
        if (!RL.IsMusicValid(music))
        {
            // No voice will exist to own the buffer, so it is released here.
            Marshal.FreeHGlobal(wav);
            return null;
        }
        return new RaylibMusicVoice(clip, volume, pitch, music, wav);
    }

    public override float Volume
    {
        get => base.Volume;
        // The base class receives the value as given, while raylib gets it held to 0..1: for 1.5
        // it is passed 1.
        set { base.Volume = value; if (IsPlaying) RL.SetMusicVolume(_music, Math.Clamp(value, 0f, 1f)); }
    }

    public override float Pitch
    {
        get => base.Pitch;
        set { base.Pitch = value; if (IsPlaying) RL.SetMusicPitch(_music, MathF.Max(0.01f, value)); }
    }

    public override void Pause()
    {
        if (!IsPlaying || IsPaused) return;
        base.Pause();
        RL.PauseMusicStream(_music);
    }

    public override void Resume()
    {
        if (!IsPlaying || !IsPaused) return;
        base.Resume();
        RL.ResumeMusicStream(_music);
    }

    public override void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = false;
        RL.StopMusicStream(_music);
        // The stream goes before its buffer, because the decoder may read that memory until it is
        // unloaded.
        RL.UnloadMusicStream(_music);
        Marshal.FreeHGlobal(_wav);
        _wav = IntPtr.Zero;
    }

    /// <summary>Feeds the stream; true once the voice has been stopped.</summary>
    public bool Poll()
    {
        if (!IsPlaying) return true;
        if (!IsPaused) RL.UpdateMusicStream(_music);
        return false;
    }
}
