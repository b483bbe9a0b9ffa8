/*
 * Checks vibration, the device id and the platform code of the static Utils.Platform against the
 * engine that AppTestHost sets up. xUnit builds a new instance of the class for each test case and
 * disposes it afterwards, so no two cases share a host. Vibration tests call UseVibrator first,
 * which puts a recording service in place, and then compare what that service was asked to create
 * and play.
 */
namespace Trivo.Tests.App;

using Trivo.Engine.Core;
using Trivo.Game.App;

public sealed class PlatformTests : IDisposable
{
    private readonly AppTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Installs the recorder before calling Init, and returns it so that a test can read Created
    /// and Played. The default API level of 30 takes the path with effect objects.
    /// </summary>
    private static RecordingVibrationService UseVibrator(bool hasVibrator = true, int apiLevel = 30)
    {
        var service = new RecordingVibrationService(hasVibrator, apiLevel);
        Utils.Platform.VibrationService = service;
        Utils.Platform.Init();
        return service;
    }

    /// <summary>
    /// Amplitudes above 255 become 255, those of zero or below become -1, and a duration of 0 is
    /// raised to 1: (40, 300) plays as (40, 255) and (0, 100) as (1, 100).
    /// </summary>
    [Theory]
    [InlineData(40, 300, 40, 255)]
    [InlineData(40, 256, 40, 255)]
    [InlineData(40, 255, 40, 255)]
    [InlineData(40, 1, 40, 1)]
    [InlineData(40, 0, 40, -1)]    // device default
    [InlineData(40, -1, 40, -1)]
    [InlineData(40, -7, 40, -1)]
    [InlineData(0, 100, 1, 100)]
    public void Vibrate_clamps_amplitude_and_duration(long ms, int amplitude, long expectedMs, int expectedAmplitude)
    {
        var service = UseVibrator();
        Utils.Platform.Vibrate(ms, amplitude);
        Assert.Equal(new VibrationEffect(expectedMs, expectedAmplitude), Assert.Single(service.Played));
    }

    [Fact]
    public void One_shot_effects_are_made_once_per_duration_and_amplitude()
    {
        var service = UseVibrator();
        Utils.Platform.Vibrate(30, 80);
        Utils.Platform.Vibrate(30, 80);
        Utils.Platform.Vibrate(30, 81);
        Utils.Platform.Vibrate(31, 80);
        // The distinct pairs (30, 80), (30, 81) and (31, 80) give three effects; the repeated (30,
        // 80) plays the first object again.
        Assert.Equal(3, service.Created.Count);
        Assert.Equal(4, service.Played.Count);
        Assert.Same(service.Played[0], service.Played[1]);
    }

    [Fact]
    public void Old_devices_vibrate_with_the_duration_or_pattern_alone()
    {
        var service = UseVibrator(apiLevel: 25);
        long[] pattern = [0, 50, 100, 50];
        Utils.Platform.Vibrate(0, 300);
        Utils.Platform.Vibrate(pattern, 1);
        Assert.Empty(service.Created);
        // At level 25 the duration is still raised from 0 to 1 but the amplitude is dropped, so
        // the list holds a bare long and a tuple.
        Assert.Equal([1L, (pattern, 1)], service.Played);

        var modern = UseVibrator(apiLevel: 26);
        Utils.Platform.Vibrate(pattern, -1);
        Assert.Equal(new VibrationEffect(0, -1, pattern, -1), Assert.Single(modern.Played));
    }

    [Theory]
    [InlineData(true, true)]    // vibration switched off in the settings
    [InlineData(false, false)]  // no vibrator
    public void Nothing_vibrates_when_disabled_or_without_hardware(bool vibrationDisabled, bool hasVibrator)
    {
        var service = UseVibrator(hasVibrator);
        Utils.Platform.VibrationDisabled = vibrationDisabled;
        Utils.Platform.Vibrate(20, 100);
        Utils.Platform.Vibrate([10, 10], -1);
        Assert.Empty(service.Played);
        // The hardware flag follows the service and not the setting: it stays true in the first
        // case although nothing plays.
        Assert.Equal(hasVibrator, Utils.Platform.HasVibrationHardware);
    }

    [Fact]
    public void The_desktop_has_no_vibrator_and_no_android_version()
    {
        Utils.Platform.Init();
        Assert.False(Utils.Platform.HasVibrationHardware);
        Assert.Equal(0, Utils.Platform.GetAndroidVersion());
    }

    [Fact]
    public void Device_id_is_made_once_and_kept_across_restarts()
    {
        string id = Utils.Platform.GetDeviceID();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, Utils.Platform.GetDeviceID());
        Assert.Equal(id, Utils.Platform.DeviceID);

        // Same data folder, a new process.
        App.Use(new EngineInstance());
        App.Init(new EngineOptions { DataDirectory = _host.DataDir, AssetsDirectory = _host.AssetsDir, Seed = 1, Clock = _host.Clock });
        // The new engine shares only the data folder with the old one, so an equal id must have
        // been read back from storage.
        Assert.Equal(id, Utils.Platform.GetDeviceID());
        Assert.Equal(id, App.Prefs.GetString(Utils.Platform.DeviceIdKey));
    }

    [Fact]
    public void Linux_reports_the_ios_code_the_server_has_always_seen()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(Platforms.iOS, Utils.Platform.GetPlatform());
    }
}
