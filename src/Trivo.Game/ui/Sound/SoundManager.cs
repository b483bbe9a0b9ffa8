/*
 * Turns a SoundName into a clip and plays it by one of three routes. PlayOneShot mixes on a single
 * shared source; Play takes a pooled source and records it in _soundSources until Stop returns it;
 * custom sources are kept under a name the caller picks, outside the pool. OnSingletonAwake has to
 * run first, since it makes the shared source and reads the two volume factors. Recorded sounds
 * keep their own level apart from the factor, so a settings change can work out their volume
 * again. Routines owned by the manager hand finished sounds back to the pool.
 */
namespace Trivo.Game.Ui.Sound;

using System.Collections;
using Trivo.Engine.Audio;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;

/// <summary>
/// Plays the game's effects and music. Short effects share one one-shot source and mix; music, loops
/// and jingles get a pooled source tracked by name, so they can be stopped, paused, faded and re-volumed.
/// Two factors from the settings scale music and effects.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string MUSIC_SETTING_KEY = "TRV_STTNG_MSC";
    public const string SFX_SETTING_KEY = "TRV_STTNG_SFX";

    /// <summary>Clip resource paths, indexed by <see cref="SoundName"/>.</summary>
    private static readonly string[] soundFilePath =
    {
        "Sounds/SFX/blow-dryer",
        "Sounds/SFX/button-chest",
        "Sounds/SFX/button-close",
        "Sounds/SFX/button-play",
        "Sounds/SFX/chest-open",
        "Sounds/SFX/freeze-timer",
        "Sounds/SFX/hourglass",
        "Sounds/SFX/item-match",
        "Sounds/SFX/item-tap",
        "Sounds/SFX/items-fall",
        "Sounds/SFX/level-complete",
        "Sounds/SFX/level-failed",
        "Sounds/SFX/magic-wand1",
        "Sounds/SFX/magic-wand2",
        "Sounds/SFX/searchlight",
        "Sounds/SFX/single-item-fall",
        "Sounds/SFX/starts-level-complete",
        "Sounds/SFX/timer-ticking",
        "Sounds/SFX/undo",
        "Sounds/BGM/game-bgm",
        "Sounds/SFX/special_item_on_cart",
        "Sounds/SFX/generic-pop-mastered",
        "Sounds/SFX/StarRally/giftbox-opening-mastered",
        "Sounds/SFX/StarRally/Leaderboard-pop-mastered",
        "Sounds/SFX/StarRally/Meter Depleting-mastered",
        "Sounds/SFX/StarRally/meter-progress-mastered",
        "Sounds/SFX/StarRally/star-collection-mastered",
        "Sounds/SFX/StarRally/star-pop-mastered",
        "Sounds/SFX/weekly-slider-progression",
        "Sounds/SFX/special-item-going-in",
        "Sounds/SFX/Level-fail-warning",
        "Sounds/SFX/level-complete-new",
        "Sounds/SFX/level-complete-trivologo",
        "Sounds/SFX/level-complete-fireworks",
        "Sounds/SFX/duckdash-egg-opening",
        "Sounds/SFX/star1",
        "Sounds/SFX/star2",
        "Sounds/SFX/star3",
        "Sounds/SFX/less-coins",
        "Sounds/SFX/more-coins",
        "Sounds/SFX/level-complete-popup",
        "Sounds/SFX/booster-collection",
        "Sounds/SFX/duckdash-egg-opening-items",
        "Sounds/SFX/coin-challenge-walt-open",
        "Sounds/SFX/Endless/disable-lock",
        "Sounds/SFX/Endless/rewards-collected",
        "Sounds/SFX/Endless/pack-locked",
    };

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        /// <summary>
        /// Full volume until OnSingletonAwake reads the stored settings.
        /// </summary>
        public float GlobalMusicVolumeModifier = 1f;
        public float GlobalSFXVolumeModifier = 1f;
    }

    private static PerEngine Held => App.State<PerEngine>();

    public static float GlobalMusicVolumeModifier { get => Held.GlobalMusicVolumeModifier; private set => Held.GlobalMusicVolumeModifier = value; }
    public static float GlobalSFXVolumeModifier { get => Held.GlobalSFXVolumeModifier; private set => Held.GlobalSFXVolumeModifier = value; }

    private AudioSource _oneShotAudioSource = null!;
    private readonly VoicePool<AudioSource> _pool;
    /// <summary>
    /// Holds at most one sound per name. An entry stays while its sound is paused or fading out,
    /// and Stop is what gives the source back to the pool.
    /// </summary>
    private readonly Dictionary<SoundName, SoundSource> _soundSources = new();
    private readonly Dictionary<string, SoundSource> _customSources = new();
    private readonly Dictionary<SoundName, AudioClip> _audioClips = new();
    /// <summary>
    /// Scratch copy of the keys for ReleaseAllAudioSources, kept as a field so the list is reused.
    /// </summary>
    private readonly List<SoundName> _names = new();
    /// <summary>
    /// Not null once the callback is registered, which keeps EnsureSpatialUpdate from registering
    /// it twice.
    /// </summary>
    private FrameCallback? _spatialUpdate;

    public SoundManager()
    {
        // The callbacks make a source on its own child node, tell whether a source has been
        // destroyed, and put the fade back to full, since a faded-out source is left at 0.
        _pool = new VoicePool<AudioSource>(
            n => new Node("Source " + n, Node).AddBehaviour<AudioSource>(),
            static source => source.IsDestroyed,
            static source => source.Fade = 1f);
    }

    /// <summary>The resource path of <paramref name="name"/>, or null for a value outside the table.</summary>
    public static string? GetResourcePath(SoundName name) =>
        (uint)name < (uint)soundFilePath.Length ? soundFilePath[(int)name] : null;

    public static int SoundCount => soundFilePath.Length;

    /// <summary>The source all one-shots play on.</summary>
    public AudioSource OneShotSource => _oneShotAudioSource;
    internal int AvailableSourceCount => _pool.AvailableCount;
    /// <summary>Pooled sources made so far (the one-shot and custom sources not counted).</summary>
    internal int CreatedSourceCount => _pool.Created;
    internal bool IsCached(SoundName name) => _audioClips.ContainsKey(name);

    protected override void OnSingletonAwake()
    {
        _oneShotAudioSource = new Node("OneShot", Node).AddBehaviour<AudioSource>();
        GlobalMusicVolumeModifier = App.Prefs.GetFloat(MUSIC_SETTING_KEY, Utils.Constants.DefaultMusicVolume);
        GlobalSFXVolumeModifier = App.Prefs.GetFloat(SFX_SETTING_KEY, Utils.Constants.DefaultSFXVolume);
    }

    protected override void OnSingletonDestroy()
    {
        // The update manager may already be gone at this point, in which case there is nothing to
        // unregister from.
        if (_spatialUpdate != null) UpdateManager.Instance?.UnregisterUpdate(_spatialUpdate);
        _spatialUpdate = null;
    }

    // ---- clips ----

    public AudioClip? GetAudioClip(SoundName name, bool cache)
    {
        // A cached clip is returned even when cache is false; the flag only decides whether a
        // newly loaded clip is kept.
        if (_audioClips.TryGetValue(name, out var clip)) return clip;
        var path = GetResourcePath(name);
        if (path == null) return null;
        clip = SoundClipLoader.Load(path);
        // A failed load is not remembered, so the next request for this name tries again.
        if (clip == null)
        {
            TrivoLogger.LogSound("No clip at {0}", path);
            return null;
        }
        if (cache) _audioClips[name] = clip;
        return clip;
    }

    public void RemoveFromCache(SoundName name) => _audioClips.Remove(name);
    public void ClearCache() => _audioClips.Clear();

    // ---- one-shots ----

    public void PlayOneShot(SoundName name, float volumeScale = 1f, bool cache = true)
    {
        var clip = GetAudioClip(name, cache);
        // The factor is built into the scale at the start, so a settings change does not reach an
        // effect that is already sounding. The source limits the result to 1: a factor of 0.5 with
        // a scale of 3 plays at 1, not 1.5.
        if (clip != null) _oneShotAudioSource.PlayOneShot(clip, GlobalSFXVolumeModifier * volumeScale);
    }

    /// <summary>Plays the names one after another, each when the previous clip has run its length.</summary>
    public void PlaySounds(IReadOnlyList<SoundName> names, float volumeScale = 1f, bool cache = true)
    {
        if (names.Count == 0) return;
        // The list is copied because the routine runs on after this call, while the caller may
        // change its own list.
        App.Routines.Start(PlayInTurn(names.ToArray(), volumeScale, cache), owner: this);
    }

    /// <summary>
    /// Waits in real time for the length of each clip except the last: clips of 0.5 s and 0.8 s
    /// start at 0 and 0.5 s. A name without a clip is skipped with no wait. The factor is read
    /// again for each clip, so a settings change counts from the next one.
    /// </summary>
    private IEnumerator PlayInTurn(SoundName[] names, float volumeScale, bool cache)
    {
        for (int i = 0; i < names.Length; i++)
        {
            var clip = GetAudioClip(names[i], cache);
            if (clip == null) continue;
            _oneShotAudioSource.PlayOneShot(clip, GlobalSFXVolumeModifier * volumeScale);
            if (i < names.Length - 1) yield return Wait.SecondsRealtime(clip.Length);
        }
    }

    /// <summary>
    /// Reaches only the shared source; effects started with Play or on custom sources go on.
    /// </summary>
    public void StopAllSFX() => _oneShotAudioSource.Stop();

    // ---- tracked sounds ----

    public void Play(SoundName name, bool playAsSFX = true, float volumeScale = 1f, bool isLooping = false, bool cache = true)
    {
        if (_soundSources.TryGetValue(name, out var current))
        {
            // A sound that is already playing is left alone, and the new scale and loop flag are
            // ignored.
            if (current.AudioSource.IsPlaying) return;
            // Paused or run out without being collected yet: start over on a clean source.
            Stop(name);
        }
        // Fetched before a source is taken, so a missing clip does not use one up.
        var clip = GetAudioClip(name, cache);
        if (clip == null) return;

        var type = playAsSFX ? SoundType.SFX : SoundType.Music;
        var source = _pool.Take();
        source.Clip = clip;
        source.Loop = isLooping;
        source.Fade = 1f;
        source.Volume = Factor(type) * volumeScale;
        source.Play();
        _soundSources[name] = new SoundSource(source, volumeScale, type);
        // PlayCount is read after Play has raised it, so the watcher knows this very play. A
        // looping sound gets no watcher and stays tracked until it is stopped.
        if (!isLooping) App.Routines.Start(ReleaseWhenDone(name, source, source.PlayCount), owner: this);
    }

    public bool IsPlaying(SoundName name) =>
        _soundSources.TryGetValue(name, out var s) && s.AudioSource.IsPlaying;

    /// <summary>Whether a source is registered for <paramref name="name"/>, playing or paused.</summary>
    public bool IsTracked(SoundName name) => _soundSources.ContainsKey(name);

    public AudioSource? GetSource(SoundName name) =>
        _soundSources.TryGetValue(name, out var s) ? s.AudioSource : null;

    public void Stop(SoundName name)
    {
        // Does nothing for a name that is not tracked, so calling it twice does not return a
        // source twice.
        if (!_soundSources.Remove(name, out var s)) return;
        var source = s.AudioSource;
        // The tweens must end before the source goes back, or they would go on changing the volume
        // of whatever it plays next.
        SoundFades.Kill(source);
        source.Stop();
        source.Clip = null;
        _pool.Return(source);
    }

    public void StopAndRemove(SoundName name)
    {
        Stop(name);
        RemoveFromCache(name);
    }

    public void Pause(SoundName name)
    {
        if (_soundSources.TryGetValue(name, out var s)) s.AudioSource.Pause();
    }

    public void Resume(SoundName name)
    {
        if (_soundSources.TryGetValue(name, out var s)) s.AudioSource.UnPause();
    }

    // ---- fades ----

    public void FadeInAndPlay(SoundName name, float fadeDuration, float volumeScale = 1f, bool isLooping = true, bool cache = true)
    {
        // Has to be read before Play, after which a newly started sound would count as playing
        // too.
        bool wasPlaying = IsPlaying(name);
        Play(name, false, volumeScale, isLooping, cache);
        // There is no entry when the clip could not be loaded.
        if (!_soundSources.TryGetValue(name, out var s)) return;
        var source = s.AudioSource;
        SoundFades.Kill(source);
        // Already playing (say, half way through a fade-out): turn back up from where it is, no drop-out.
        _soundSources[name] = s with { Volume = volumeScale };
        // Uses the stored type, because a sound that was already running may have been started as
        // an effect and not as music.
        source.Volume = Factor(s.Type) * volumeScale;
        // Only a fresh start begins from silence.
        if (!wasPlaying) source.Fade = 0f;
        SoundFades.In(source, fadeDuration);
    }

    /// <summary>
    /// The sound stays tracked and counts as playing until the fade ends, so FadeInAndPlay can
    /// still turn it back up. Without a duration it stops at once.
    /// </summary>
    public void FadeAndStop(SoundName name, float duration, bool removeCache = false)
    {
        if (!_soundSources.TryGetValue(name, out var s)) return;
        var source = s.AudioSource;
        SoundFades.Kill(source);
        SoundFades.Out(source, duration, () => FinishFadeOut(name, source, removeCache));
    }

    private void FinishFadeOut(SoundName name, AudioSource source, bool removeCache)
    {
        // The name may have been stopped and started again on another source meanwhile.
        if (_soundSources.TryGetValue(name, out var s) && s.AudioSource == source) Stop(name);
        if (removeCache) RemoveFromCache(name);
    }

    /// <summary>Fades a tracked sound to <paramref name="endVolume"/> of its setting; later settings changes keep that level.</summary>
    public void TweenVolume(SoundName name, float duration, float endVolume)
    {
        if (!_soundSources.TryGetValue(name, out var s)) return;
        // The end level is stored before the tween runs. With a factor of 0.5 and an end level of
        // 0.4 the tween heads for 0.2; if the factor becomes 1 on the way, Rescale ends the tween
        // and sets 0.4.
        _soundSources[name] = s with { Volume = endVolume };
        SoundFades.Volume(s.AudioSource, Factor(s.Type) * endVolume, duration);
    }

    // ---- custom sources ----

    public AudioSource CreateCustomAudioSource(string sourceName, SoundName name, bool isLooping = false, bool cache = true,
        Node? parent = null, SoundType type = SoundType.SFX, float volume = 1f, float maxDistance = 500f)
    {
        AudioSource source;
        // An entry can outlive its source, so a destroyed one is replaced by a new source under
        // the same name.
        if (_customSources.TryGetValue(sourceName, out var s) && !s.AudioSource.IsDestroyed)
            source = s.AudioSource;
        else
            source = new Node("Custom " + sourceName, Node).AddBehaviour<AudioSource>();
        _customSources[sourceName] = new SoundSource(source, volume, type);

        // Without a live parent a new source stays under the manager and is not spatial, while a
        // reused one keeps the place it had.
        if (parent is { IsDestroyed: false })
        {
            source.Node.SetParent(parent);
            source.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            source.Spatial = true;
            source.MaxDistance = maxDistance;
            EnsureSpatialUpdate();
        }
        source.Clip = GetAudioClip(name, cache);
        source.Loop = isLooping;
        source.Volume = Factor(type) * volume;
        // The source is set up but not started; the caller does that.
        return source;
    }

    /// <summary>
    /// Forgets the entry without stopping or destroying the source. Settings changes, the spatial
    /// refresh and the clean-up methods no longer reach it.
    /// </summary>
    public void RemoveCustomAudioSource(string sourceName) => _customSources.Remove(sourceName);

    public void PlayOneShotFromCustomSource(AudioSource source, SoundName name, bool cache = true, float volume = 1f)
    {
        var clip = GetAudioClip(name, cache);
        if (clip == null || source.IsDestroyed) return;
        source.PlayOneShot(clip, GlobalSFXVolumeModifier * volume);
    }

    // ---- settings ----

    public void UpdateMusicVolume(float value)
    {
        // Changes the factor for this run only; nothing is written to the preferences here.
        GlobalMusicVolumeModifier = value;
        Rescale(_soundSources, SoundType.Music, value);
        Rescale(_customSources, SoundType.Music, value);
    }

    /// <summary>Sounds started later use the new factor; tracked effects that are playing (the timer's ticking) follow at once.</summary>
    public void UpdateSFXVolume(float value)
    {
        GlobalSFXVolumeModifier = value;
        Rescale(_soundSources, SoundType.SFX, value);
        Rescale(_customSources, SoundType.SFX, value);
    }

    private static void Rescale<TKey>(Dictionary<TKey, SoundSource> sources, SoundType type, float factor) where TKey : notnull
    {
        foreach (var s in sources.Values)
        {
            if (s.Type != type || s.AudioSource.IsDestroyed) continue;
            // A running volume tween would overwrite the new value on its next step. The fade is a
            // separate factor and carries on undisturbed.
            s.AudioSource.VolumeTween?.Kill();
            s.AudioSource.Volume = s.Volume * factor;
        }
    }

    // ---- clean-up ----

    public void ReleaseAllAudioSources()
    {
        _names.Clear();
        _names.AddRange(_soundSources.Keys);
        // Stop removes entries from _soundSources, so the loop runs over the copied names and not
        // over the dictionary itself.
        foreach (var name in _names) Stop(name);
        _soundSources.Clear();
        foreach (var s in _customSources.Values)
        {
            var source = s.AudioSource;
            if (source.IsDestroyed) continue;
            SoundFades.Kill(source);
            source.Stop();
            source.Clip = null;
            // Custom sources did not come from the pool, so they are destroyed and not returned.
            source.Node.Destroy();
        }
        _customSources.Clear();
    }

    /// <summary>
    /// Also destroys the idle pooled sources, which ReleaseAllAudioSources keeps for reuse. The
    /// shared one-shot source is left in place.
    /// </summary>
    public void DestroyAllAudioSources()
    {
        foreach (var s in _soundSources.Values) DestroySource(s.AudioSource);
        foreach (var s in _customSources.Values) DestroySource(s.AudioSource);
        foreach (var source in _pool.Idle) DestroySource(source);
        _soundSources.Clear();
        _customSources.Clear();
        _pool.Clear();
    }

    private static void DestroySource(AudioSource source)
    {
        if (source.IsDestroyed) return;
        SoundFades.Kill(source);
        source.Stop();
        source.Node.Destroy();
    }

    // ---- sources running out ----

    private IEnumerator ReleaseWhenDone(SoundName name, AudioSource source, int play)
    {
        // ClipLength allows for pitch: a 2 s clip at pitch 2 is waited on for 1 s. The loop below
        // covers what is left, such as time spent paused.
        yield return Wait.SecondsRealtime(source.ClipLength);
        // A paused sound has not run its length yet.
        while (source.PlayCount == play && (source.IsPlaying || source.IsPaused)) yield return null;
        // The source may have been stopped and taken again meanwhile, even for the same name. Its
        // PlayCount is then higher, and this older watcher ends without touching the new sound.
        if (source.PlayCount == play && _soundSources.TryGetValue(name, out var s) && s.AudioSource == source) Stop(name);
    }

    private static float Factor(SoundType type) =>
        type == SoundType.Music ? GlobalMusicVolumeModifier : GlobalSFXVolumeModifier;

    private void EnsureSpatialUpdate()
    {
        // With no update manager yet, the field stays null and the next spatial source tries
        // again.
        if (_spatialUpdate != null || UpdateManager.Instance is not { } updates) return;
        // Kept in the field so that the delegate registered here is the one OnSingletonDestroy
        // unregisters.
        _spatialUpdate = RefreshSpatialSources;
        updates.RegisterUpdate(_spatialUpdate);
    }

    /// <summary>
    /// Costs little for sources that stand still, as RefreshSpatial sets the volume only when the
    /// gain has changed.
    /// </summary>
    private void RefreshSpatialSources()
    {
        foreach (var s in _customSources.Values)
            if (!s.AudioSource.IsDestroyed) s.AudioSource.RefreshSpatial();
    }
}
