/*
 * Runs the splash frame by frame inside a TestEngine and checks what it applies when created, the
 * order of its start-up steps and when it hands over to which scene. Each test creates the engine
 * first and then calls MakeSplash, because the scenes, device, preferences and time all hang on
 * the shared App. From there the host's Step methods drive the frames, while StepsRun, LastStep,
 * SystemsReady and HandedOver show how far the splash has come.
 */
namespace Trivo.Tests.Startup;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.App.Composition;
using Trivo.Game.Profile;
using Trivo.Tests.Support;

public class SplashSceneTests
{
    /// <summary>
    /// The two answers are fixed through delegates, so a test picks the player by its arguments.
    /// With animationDone the intro has ended before the first frame, which leaves the start-up
    /// steps and the experiment group as what can hold the splash back. Device memory and
    /// preferences must be set before this call: several tests read the applied settings right
    /// after it, without stepping a frame.
    /// </summary>
    private static SplashScene MakeSplash(bool experimentGroup, int level, bool animationDone = true)
    {
        // Bare nodes stand in for both targets, so the hand-over shows in the active build index
        // without building a real menu or level.
        App.Scenes.Register((int)SceneNames.MainMenu, "MainMenu", _ => new Node("menu"));
        App.Scenes.Register((int)SceneNames.Game, "Game", _ => new Node("game"));
        var node = new Node("Splash");
        var splash = node.AddBehaviour<SplashScene>();
        splash.HasExperimentGroup = () => experimentGroup;
        splash.CurrentLevel = () => level;
        var intro = node.AddBehaviour<IntroAnimation>();
        splash.Intro = intro;
        if (animationDone) intro.OnAnimationEnd();
        return splash;
    }

    /// <summary>
    /// The services are made one step a frame, in their fixed order, so no splash frame pays for
    /// several; a returning player then hands over as soon as the last one has run.
    /// </summary>
    [Fact]
    public void A_returning_player_hands_over_once_the_start_has_run_one_step_a_frame()
    {
        using var host = new TestEngine();
        var splash = MakeSplash(experimentGroup: true, level: 7);
        Assert.NotNull(UpdateManager.Instance);
        Assert.Equal(0, splash.StepsRun); // creating the splash only applies the settings
        var order = new List<string>();
        // Sixty frames leave ample room for the 17 steps listed below; the cap makes a stuck
        // splash fail the test instead of looping for ever.
        for (int frame = 0; frame < 60 && !splash.HandedOver; frame++)
        {
            int before = splash.StepsRun;
            host.Step();
            Assert.InRange(splash.StepsRun - before, 0, 1);
            // The name is noted only when the count rose, so a frame that ran no step does not
            // list the previous one twice.
            if (splash.StepsRun > before) order.Add(splash.LastStep!);
        }
        Assert.True(splash.HandedOver);
        Assert.Equal((int)SceneNames.MainMenu, App.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(
        [
            "server events", "cohorts", "game state", "connection",
            "level list", "sound", "platform and ads", "popups", "store", "update check",
            "scene start", "current level and week", "analytics", "notifications", "notification schedule", "weekly theme", "outside services",
        ], order);
        Assert.NotNull(UpdateManager.Instance); // survives the scene change
    }

    [Fact]
    public void A_new_player_waits_five_seconds_of_frame_time_then_goes_to_the_game()
    {
        using var host = new TestEngine();
        var splash = MakeSplash(experimentGroup: false, level: 1);
        host.StepUntil("the services", () => splash.LastStep == "scene start");
        Assert.True(GameState.Instance.IsInitialized);
        // Counted from the frame that ran "scene start": 4.9 seconds is still under five, and the
        // 0.2 added below makes 5.1.
        host.StepSeconds(4.9f);
        Assert.False(splash.SystemsReady);
        Assert.Equal("scene start", splash.LastStep); // nothing that reads the experiment group yet
        host.StepSeconds(0.2f);
        host.StepUntil("the dependent systems", () => splash.SystemsReady, maxSeconds: 0.5f);
        // SystemsReady may be seen a frame ahead of the scene change, so one more frame runs
        // before the active scene is read.
        host.Step();
        Assert.Equal((int)SceneNames.Game, App.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_splash_stays_until_its_animation_has_ended_and_hears_the_end_once()
    {
        using var host = new TestEngine();
        var splash = MakeSplash(experimentGroup: true, level: 1, animationDone: false);
        // Thirty frames cover the 17 steps at one a frame, so the unfinished animation is what
        // keeps the splash here; a single frame after its end is then enough.
        host.Step(30);
        Assert.False(splash.HandedOver);
        splash.Intro!.OnAnimationEnd();
        splash.Intro!.OnAnimationEnd();
        host.Step();
        Assert.True(splash.HandedOver);
        Assert.Equal((int)SceneNames.Game, App.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>A damaged weekly theme used to leave the splash on "Loading" for ever: the loading now ends without it.</summary>
    [Fact]
    public void A_damaged_weekly_theme_does_not_hold_the_splash()
    {
        string assets = ShippedDataTests.CopyOfAssets();
        // Every theme is damaged, so it does not matter which week the loader picks.
        foreach (var theme in Directory.GetFiles(Path.Combine(assets, "weekly")))
            ShippedDataTests.Damage(theme, "garbage");
        using var host = new TestEngine(assetsDirectory: assets);
        var splash = MakeSplash(experimentGroup: true, level: 7);
        host.StepUntil("the hand-over", () => splash.HandedOver);
        Assert.Equal((int)SceneNames.MainMenu, App.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// The limit itself counts as enough memory: 2047 gives level 1, 2048 the default. The time
    /// settings are the same on both sides.
    /// </summary>
    [Theory]
    [InlineData(2047, 1)]
    [InlineData(2048, DeviceInfo.DefaultQualityLevel)]
    public void Small_devices_run_at_low_quality(int memoryMB, int expectedLevel)
    {
        using var host = new TestEngine();
        App.Device.SystemMemoryMB = memoryMB;
        MakeSplash(experimentGroup: true, level: 1);
        Assert.Equal(expectedLevel, App.Device.QualityLevel);
        Assert.Equal(1f / 42f, App.Time.FixedDeltaTime);
        Assert.Equal(60, App.Time.TargetFrameRate);
    }

    /// <summary>
    /// Zero and below switch vibration off. Null stands for a key never written, which leaves
    /// vibration on.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-3, true)]
    [InlineData(1, false)]
    [InlineData(null, false)]
    public void The_vibration_preference_switches_vibration_off(int? stored, bool disabled)
    {
        using var host = new TestEngine();
        if (stored is { } v) App.Prefs.SetInt(SplashScene.VibrationKey, v);
        MakeSplash(experimentGroup: true, level: 1);
        Assert.Equal(disabled, Utils.Platform.VibrationDisabled);
    }

    [Fact]
    public void The_running_version_is_recorded()
    {
        using var host = new TestEngine();
        // A value is already stored, so this covers overwriting it and not just a first write.
        App.Prefs.SetString(SplashScene.AppVersionKey, "0.9.0");
        MakeSplash(experimentGroup: true, level: 1);
        Assert.Equal(Utils.Platform.GetBuildVersion(), App.Prefs.GetString(SplashScene.AppVersionKey));
    }
}
