using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using Raylib_cs;
using Trivo.Engine.Audio;

/// <summary>The sound card through raylib: effects on pooled sound aliases, loops as streams.</summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly List<RaylibSoundVoice> _effects = new(32);
    private readonly List<RaylibMusicVoice> _loops = new(4);
    private readonly List<ClipSounds> _loaded = new();

    private RaylibAudioDevice() { }

    /// <summary>Opens the default output; a machine without one (a server, Xvfb) gets the silent device instead.</summary>
    public static IAudioDevice OpenOrSilent()
    {
        AlsaQuiet.Install();
        // Raylib reports a missing device as a warning; here it is an expected case with a fallback.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
        return new SilentAudioDevice();
    }

    public bool Available => true;

    public AudioClip CreateClip(string name, short[] samples, int sampleRate) => new(name, samples, sampleRate);

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (loop)
        {
            var music = RaylibMusicVoice.Start(clip, volume, pitch);
            if (music != null) { _loops.Add(music); return music; }
        }
        else if (Sounds(clip) is { } sounds)
        {
            var voice = new RaylibSoundVoice(clip, sounds, volume, pitch);
            _effects.Add(voice);
            return voice;
        }
        // An empty or unloadable clip still gives the caller a voice that behaves, just silently.
        var silent = new AudioVoice(clip, volume, pitch, loop);
        silent.Stop();
        return silent;
    }

    private ClipSounds? Sounds(AudioClip clip)
    {
        bool fresh = clip.DeviceHandle is not ClipSounds;
        var s = ClipSounds.For(clip);
        if (s != null && fresh) _loaded.Add(s);
        return s;
    }

    public void Update()
    {
        for (int i = _effects.Count - 1; i >= 0; i--)
            if (_effects[i].Poll()) _effects.RemoveAt(i);
        for (int i = _loops.Count - 1; i >= 0; i--)
            if (_loops[i].Poll()) _loops.RemoveAt(i);
    }

    /// <summary>Stops everything and releases the device (before the window closes).</summary>
    public void Close()
    {
        foreach (var v in _effects) v.Stop();
        foreach (var v in _loops) v.Stop();
        _effects.Clear();
        _loops.Clear();
        foreach (var s in _loaded) s.Unload();
        _loaded.Clear();
        RL.CloseAudioDevice();
    }
}
