namespace Trivo.Game.Ui.Sound;

using System.Numerics;
using Trivo.Engine.Audio;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;

/// <summary>
/// A sound emitter on a node: one clip played with <see cref="Play"/> (optionally looping) plus any
/// number of overlapping one-shots. The device voice gets <see cref="Volume"/> × <see cref="Fade"/>,
/// and for a spatial source a linear fall-off by the distance to the main camera.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Distance up to which a spatial source plays at full volume.</summary>
    public const float MinDistance = 1f;

    private readonly List<AudioVoice> _oneShots = new(4);
    private readonly List<float> _oneShotScales = new(4);
    private AudioVoice? _voice;
    private float _volume = 1f;
    private float _fade = 1f;
    private float _pitch = 1f;
    private float _attenuation = 1f;

    public AudioClip? Clip { get; set; }
    /// <summary>Takes effect at the next <see cref="Play"/>: a device voice loops or not for its whole life.</summary>
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    /// <summary>Gain of a running fade (0 to 1), kept apart from <see cref="Volume"/> so a settings change mid-fade still counts.</summary>
    public float Fade
    {
        get => _fade;
        set { _fade = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Max(0.01f, value);
            if (_voice != null) _voice.Pitch = _pitch;
        }
    }

    /// <summary>Fully three-dimensional: the volume falls off linearly from <see cref="MinDistance"/> to <see cref="MaxDistance"/>.</summary>
    public bool Spatial { get; set; }
    public float MaxDistance { get; set; } = 500f;

    /// <summary>What the device voice of <see cref="Play"/> is set to.</summary>
    public float EffectiveVolume => _volume * _fade * _attenuation;

    /// <summary>The clip started by <see cref="Play"/> is sounding (a paused one is not).</summary>
    public bool IsPlaying => _voice is { IsPlaying: true, IsPaused: false };
    public bool IsPaused => _voice is { IsPlaying: true, IsPaused: true };
    /// <summary>Seconds of the current clip at its pitch; 0 without one.</summary>
    public float ClipLength => Clip == null ? 0f : Clip.Length / _pitch;
    internal AudioVoice? Voice => _voice;
    /// <summary>Counts <see cref="Play"/> calls, so a watcher of one play can tell it was replaced.</summary>
    internal int PlayCount { get; private set; }
    /// <summary>The sound manager's running fade and volume tween on this source.</summary>
    internal Tween? FadeTween, VolumeTween;

    public int PlayingOneShotCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _oneShots.Count; i++) if (_oneShots[i].IsPlaying) n++;
            return n;
        }
    }

    public void Play()
    {
        StopVoice();
        PlayCount++;
        if (Clip == null || IsDestroyed) return;
        _attenuation = SpatialGain();
        _voice = App.Audio.Play(Clip, EffectiveVolume, _pitch, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source already plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (IsDestroyed) return;
        PruneOneShots();
        _attenuation = SpatialGain();
        float scale = Math.Max(0f, volumeScale);
        _oneShots.Add(App.Audio.Play(clip, Math.Clamp(_volume * scale * _attenuation, 0f, 1f), _pitch, false));
        _oneShotScales.Add(scale);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopVoice();
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i].Stop();
        _oneShots.Clear();
        _oneShotScales.Clear();
    }

    public void Pause()
    {
        if (_voice is { IsPlaying: true }) _voice.Pause();
        for (int i = 0; i < _oneShots.Count; i++) if (_oneShots[i].IsPlaying) _oneShots[i].Pause();
    }

    public void UnPause()
    {
        if (_voice is { IsPlaying: true }) _voice.Resume();
        for (int i = 0; i < _oneShots.Count; i++) if (_oneShots[i].IsPlaying) _oneShots[i].Resume();
    }

    /// <summary>Follows the listener for a spatial source; the sound manager calls it every frame.</summary>
    internal void RefreshSpatial()
    {
        if (!Spatial) return;
        float gain = SpatialGain();
        if (gain == _attenuation) return;
        _attenuation = gain;
        ApplyVolume();
    }

    private float SpatialGain()
    {
        if (!Spatial || Camera.Main is not { IsDestroyed: false } listener) return 1f;
        float d = Vector3.Distance(Transform.Position, listener.Transform.Position);
        if (d <= MinDistance) return 1f;
        if (MaxDistance <= MinDistance) return 0f;
        return Math.Clamp(1f - (d - MinDistance) / (MaxDistance - MinDistance), 0f, 1f);
    }

    private void ApplyVolume()
    {
        if (_voice is { IsPlaying: true }) _voice.Volume = EffectiveVolume;
        for (int i = 0; i < _oneShots.Count; i++)
            if (_oneShots[i].IsPlaying) _oneShots[i].Volume = Math.Clamp(_volume * _oneShotScales[i] * _attenuation, 0f, 1f);
    }

    private void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
    }

    private void PruneOneShots()
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].IsPlaying) continue;
            _oneShots.RemoveAt(i);
            _oneShotScales.RemoveAt(i);
        }
    }

    protected override void OnDestroy() => Stop();
}
