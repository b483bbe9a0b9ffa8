/*
 * Runs SoundManager in a TestEngine, where StepSeconds moves voices, fades and the return of
 * finished sources forward. Sounds played by name take a source from a pool, while one-shots share
 * a single source and custom sources hang from a node of the caller's. Tests watch the created and
 * available source counts and the volume of the live voice. That volume is the sound's own level
 * times the music or effects factor, both 0.6 until a preference or an update changes them.
 */
namespace Trivo.Tests.Sound;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Ui.Sound;
using Trivo.Tests.Support;

/// <summary>The sound manager on the silent device: voices keep time, so pooling, fades and settings behave as with sound.</summary>
public sealed class SoundManagerTests
{
    /// <summary>
    /// Works only while the name is tracked and its source has a voice; after a stop or a finished
    /// fade it would throw, so those checks use a voice fetched beforehand.
    /// </summary>
    private static float VoiceVolume(SoundManager sound, SoundName name) => sound.GetSource(name)!.Voice!.Volume;

    [Fact]
    public void Finished_sources_go_back_to_the_pool_and_the_pool_grows_only_when_all_are_busy()
    {
        using var host = new TestEngine();
        var sound = SoundManager.Make();

        sound.Play(SoundName.ItemMatch);
        Assert.True(sound.IsPlaying(SoundName.ItemMatch));
        // The pairs are sources created, then sources waiting in the pool: one made, none idle.
        Assert.Equal((1, 0), (sound.CreatedSourceCount, sound.AvailableSourceCount));

        // Playing a name that is already playing neither restarts it nor takes another source.
        var voice = sound.GetSource(SoundName.ItemMatch)!.Voice;
        sound.Play(SoundName.ItemMatch);
        Assert.Same(voice, sound.GetSource(SoundName.ItemMatch)!.Voice);

        sound.Play(SoundName.Undo);
        sound.Play(SoundName.Searchlight);
        Assert.Equal((3, 0), (sound.CreatedSourceCount, sound.AvailableSourceCount));

        // 1.5 s outlasts all three effects, so their sources return by themselves, without a Stop;
        // the created count stays at 3.
        host.StepSeconds(1.5f);
        Assert.False(sound.IsTracked(SoundName.ItemMatch));
        Assert.False(sound.IsTracked(SoundName.Searchlight));
        Assert.Equal((3, 3), (sound.CreatedSourceCount, sound.AvailableSourceCount));

        sound.Play(SoundName.ChestOpen);
        sound.Play(SoundName.Hourglass);
        // Two of the three idle sources are reused and one is left, so nothing new is created.
        Assert.Equal((3, 1), (sound.CreatedSourceCount, sound.AvailableSourceCount));
    }

    [Fact]
    public void Stop_returns_the_source_once_and_a_stopped_name_can_play_again()
    {
        using var host = new TestEngine();
        var sound = SoundManager.Make();

        sound.Play(SoundName.TimerTicking, playAsSFX: true, isLooping: true, cache: false);
        var voice = sound.GetSource(SoundName.TimerTicking)!.Voice!;
        // The ticking clip lasts one second, so after three only looping can keep it playing.
        host.StepSeconds(3f);
        Assert.True(sound.IsPlaying(SoundName.TimerTicking));

        sound.Stop(SoundName.TimerTicking);
        // The second Stop must do nothing: pooling the same source twice would make the available
        // count 2 and let two sounds share one source.
        sound.Stop(SoundName.TimerTicking);
        Assert.False(voice.IsPlaying);
        Assert.False(sound.IsPlaying(SoundName.TimerTicking));
        Assert.Equal(1, sound.AvailableSourceCount);

        sound.Play(SoundName.TimerTicking, isLooping: true);
        Assert.True(sound.IsPlaying(SoundName.TimerTicking));
        Assert.Equal((1, 0), (sound.CreatedSourceCount, sound.AvailableSourceCount));

        // The first Play passed cache: false; the second left the argument out, which caches the
        // clip. Stop keeps a cached clip, StopAndRemove drops it.
        Assert.True(sound.IsCached(SoundName.TimerTicking));
        sound.StopAndRemove(SoundName.TimerTicking);
        Assert.False(sound.IsCached(SoundName.TimerTicking));
    }

    [Fact]
    public void A_paused_sound_keeps_its_source_until_resumed()
    {
        using var host = new TestEngine();
        var sound = SoundManager.Make();

        sound.Play(SoundName.ChestOpen);
        sound.Pause(SoundName.ChestOpen);
        Assert.False(sound.IsPlaying(SoundName.ChestOpen));

        // Effects last at most 3 s, so a voice that went on counting time while paused would have
        // ended by now and its source gone back to the pool.
        host.StepSeconds(4f);
        Assert.True(sound.IsTracked(SoundName.ChestOpen));
        Assert.True(sound.GetSource(SoundName.ChestOpen)!.IsPaused);
        Assert.Equal(0, sound.AvailableSourceCount);

        sound.Resume(SoundName.ChestOpen);
        Assert.True(sound.IsPlaying(SoundName.ChestOpen));
    }

    [Fact]
    public void Fade_in_reaches_the_music_level_and_fade_out_stops_and_pools()
    {
        using var host = new TestEngine();
        var sound = SoundManager.Make();
        // With the music factor at 1 the voice volume equals the sound's own level, so 0.8 can be
        // checked directly.
        sound.UpdateMusicVolume(1f);

        sound.FadeInAndPlay(SoundName.GameBGM, 1f, volumeScale: 0.8f, isLooping: true, cache: true);
        Assert.Equal(0f, VoiceVolume(sound, SoundName.GameBGM));
        host.StepSeconds(0.5f);
        // Halfway through the fade the level is near half of 0.8, that is 0.4; the range allows
        // 0.1 either way for frame steps.
        Assert.InRange(VoiceVolume(sound, SoundName.GameBGM), 0.3f, 0.5f);
        // 1.1 s in total, just past the one-second fade.
        host.StepSeconds(0.6f);
        Assert.Equal(0.8f, VoiceVolume(sound, SoundName.GameBGM), 3);

        // A settings change in the middle of a fade-out still counts; the fade ends in a stop.
        sound.FadeAndStop(SoundName.GameBGM, 1f, removeCache: true);
        host.StepSeconds(0.5f);
        // The fade alone would still be audible here, so the 0 comes from the new factor, applied
        // at once without a step.
        sound.UpdateMusicVolume(0f);
        Assert.Equal(0f, VoiceVolume(sound, SoundName.GameBGM));
        // Fetched before the fade ends, because the name is no longer tracked afterwards and its
        // source is back in the pool.
        var voice = sound.GetSource(SoundName.GameBGM)!.Voice!;
        host.StepSeconds(0.6f);
        Assert.False(sound.IsTracked(SoundName.GameBGM));
        Assert.False(voice.IsPlaying);
        Assert.False(sound.IsCached(SoundName.GameBGM));
        Assert.Equal(1, sound.AvailableSourceCount);
    }

    [Fact]
    public void A_fade_out_turned_back_by_a_fade_in_keeps_playing()
    {
        using var host = new TestEngine();
        var sound = SoundManager.Make();

        sound.Play(SoundName.GameBGM, playAsSFX: false, isLooping: true);
        sound.FadeAndStop(SoundName.GameBGM, 1f);
        host.StepSeconds(0.5f);
        sound.FadeInAndPlay(SoundName.GameBGM, 0.5f);
        // The fade-out would have stopped the music 1 s after it began; 2 s have now passed, so
        // the fade-in must have cancelled that stop as well as raised the level.
        host.StepSeconds(1.5f);
        Assert.True(sound.IsPlaying(SoundName.GameBGM));
        // No factor was set in this test: a level of 1 times the default 0.6.
        Assert.Equal(0.6f, VoiceVolume(sound, SoundName.GameBGM), 3);
    }

    [Fact]
    public void Tween_volume_sets_a_level_that_later_settings_changes_keep()
    {
        using var host = new TestEngine();
        var sound = SoundManager.Make();
        sound.UpdateMusicVolume(1f);

        sound.Play(SoundName.GameBGM, playAsSFX: false, isLooping: true);
        // The duration comes before the target: over 0.5 s the level goes to 0.25.
        sound.TweenVolume(SoundName.GameBGM, 0.5f, 0.25f);
        host.StepSeconds(0.6f);
        Assert.Equal(0.25f, VoiceVolume(sound, SoundName.GameBGM), 3);

        // Passing through 0 shows that the level is kept apart from the factor: rescaling the
        // voice's current volume would leave it at 0 for good.
        sound.UpdateMusicVolume(0f);
        sound.UpdateMusicVolume(1f);
        Assert.Equal(0.25f, VoiceVolume(sound, SoundName.GameBGM), 3);
    }

    [Fact]
    public void Settings_factors_start_from_the_preferences_and_rescale_their_own_kind()
    {
        using var host = new TestEngine();
        var sound = SoundManager.Make();
        // A fresh install: both at the default until the settings popup stores its values.
        Assert.Equal((0.6f, 0.6f), (SoundManager.GlobalMusicVolumeModifier, SoundManager.GlobalSFXVolumeModifier));
        SoundManager.Destroy();
        // The destroyed manager goes during a step; without it the next Make could not be relied
        // on to build a new manager that reads the stored preferences.
        host.Step();

        App.Prefs.SetFloat(SoundManager.MUSIC_SETTING_KEY, 0f);
        App.Prefs.SetFloat(SoundManager.SFX_SETTING_KEY, 1f);
        sound = SoundManager.Make();
        Assert.Equal((0f, 1f), (SoundManager.GlobalMusicVolumeModifier, SoundManager.GlobalSFXVolumeModifier));

        sound.Play(SoundName.GameBGM, playAsSFX: false, volumeScale: 1f, isLooping: true, cache: false);
        sound.Play(SoundName.TimerTicking, playAsSFX: true, volumeScale: 0.5f, isLooping: true);
        // Level times factor: 1 × 0 for the music and 0.5 × 1 for the effect. The playAsSFX
        // argument picks the factor, and each update below must leave the other kind alone.
        Assert.Equal(0f, VoiceVolume(sound, SoundName.GameBGM));
        Assert.Equal(0.5f, VoiceVolume(sound, SoundName.TimerTicking));

        sound.UpdateMusicVolume(1f);
        Assert.Equal(1f, VoiceVolume(sound, SoundName.GameBGM));
        Assert.Equal(0.5f, VoiceVolume(sound, SoundName.TimerTicking));

        sound.UpdateSFXVolume(0f);
        Assert.Equal(0f, VoiceVolume(sound, SoundName.TimerTicking));
        Assert.Equal(1f, VoiceVolume(sound, SoundName.GameBGM));

        // Effects started after the change use the new factor.
        sound.PlayOneShot(SoundName.ItemTap);
        sound.Play(SoundName.Undo);
        Assert.Equal(0f, VoiceVolume(sound, SoundName.Undo));
    }

    [Fact]
    public void One_shots_mix_on_one_source_end_after_their_length_and_stop_together()
    {
        using var host = new TestEngine();
        var sound = SoundManager.Make();
        sound.UpdateSFXVolume(1f);
        // The shared one-shot source exists before anything has played, on a child node of the
        // manager's own.
        var oneShot = sound.OneShotSource;
        Assert.Equal("OneShot", oneShot.Node.Name);
        Assert.Same(sound.Node, oneShot.Node.Parent);

        sound.PlayOneShot(SoundName.ItemTap);
        sound.PlayOneShot(SoundName.ChestOpen, 0.5f);
        Assert.Equal(2, oneShot.PlayingOneShotCount);
        // 0.3 s is longer than the tap, at most 0.2 s, but shorter than the chest sound, so one of
        // the two is left.
        host.StepSeconds(0.3f);
        Assert.Equal(1, oneShot.PlayingOneShotCount);

        sound.StopAllSFX();
        Assert.Equal(0, oneShot.PlayingOneShotCount);

        // In turn: the second starts once the first has run its length.
        sound.PlaySounds(new[] { SoundName.Star1, SoundName.Star2 });
        // Had both started together the count would be 2 here. It is 1 at 0.3 s and at 0.9 s, and
        // by 1.9 s both have run out.
        host.StepSeconds(0.3f);
        Assert.Equal(1, oneShot.PlayingOneShotCount);
        host.StepSeconds(0.6f);
        Assert.Equal(1, oneShot.PlayingOneShotCount);
        host.StepSeconds(1f);
        Assert.Equal(0, oneShot.PlayingOneShotCount);
    }

    [Fact]
    public void The_music_loops_past_its_length()
    {
        using var host = new TestEngine();
        var sound = SoundManager.Make();

        sound.Play(SoundName.GameBGM, playAsSFX: false, volumeScale: 1f, isLooping: true, cache: false);
        var source = sound.GetSource(SoundName.GameBGM)!;
        Assert.True(source.Voice!.Loop);
        Assert.False(sound.IsCached(SoundName.GameBGM));
        // Five seconds past the clip's end, where a sound that does not loop would have finished
        // and returned its source.
        host.StepSeconds(source.Clip!.Length + 5f);
        Assert.True(sound.IsPlaying(SoundName.GameBGM));
    }

    [Fact]
    public void Custom_sources_follow_their_parent_and_the_music_setting_and_are_released()
    {
        using var host = new TestEngine();
        UpdateManager.Make();
        var sound = SoundManager.Make();
        sound.UpdateMusicVolume(1f);
        var holder = new Node("Holder");

        var source = sound.CreateCustomAudioSource("ambience", SoundName.GameBGM, isLooping: true, parent: holder,
            type: SoundType.Music, volume: 0.5f, maxDistance: 20f);
        // Asking again under the same name returns the existing source instead of adding a second
        // one to the holder.
        Assert.Same(source, sound.CreateCustomAudioSource("ambience", SoundName.GameBGM, isLooping: true, parent: holder,
            type: SoundType.Music, volume: 0.5f, maxDistance: 20f));
        Assert.Same(holder, source.Node.Parent);
        Assert.True(source.Spatial);
        source.Play();
        var voice = source.Voice!;
        Assert.Equal(0.5f, voice.Volume, 3);

        // The source was created as SoundType.Music, so the music factor also reaches its voice
        // while it plays: 0.5 × 1 before, 0.5 × 0 now.
        sound.UpdateMusicVolume(0f);
        Assert.Equal(0f, voice.Volume);

        sound.PlayOneShotFromCustomSource(source, SoundName.ItemTap);
        // The one-shot is counted on the custom source it was played from, beside that source's
        // own looping clip.
        Assert.Equal(1, source.PlayingOneShotCount);

        // Releasing destroys the sources, which takes effect in the step, and must also silence a
        // voice still playing.
        sound.ReleaseAllAudioSources();
        host.Step();
        Assert.True(source.IsDestroyed);
        Assert.False(voice.IsPlaying);
    }
}
