/*
 * Tests the shared helpers for time text, screen measures, version numbers, tag stripping, file
 * access and scene loading. Every test runs on a fresh host, whose temporary folders hold the
 * files it reads and writes. Failures reported by the file helpers are collected in a list through
 * the IoFailure event, so a test can check both the returned value and the report. Dispose
 * unsubscribes before it shuts the host down.
 */
namespace Trivo.Tests.App;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Game.App;

public sealed class CommonTests : IDisposable
{
    private readonly AppTestHost _host = new();
    private readonly List<(string Key, string Path, string Error)> _failures = new();

    /// <summary>
    /// IoFailure is static and outlives this object, so Dispose must remove the handler or later
    /// tests would still report into this list.
    /// </summary>
    public CommonTests() => Utils.Common.IoFailure += OnIoFailure;

    public void Dispose()
    {
        Utils.Common.IoFailure -= OnIoFailure;
        _host.Dispose();
    }

    private void OnIoFailure(string key, string path, string error) => _failures.Add((key, path, error));

    /// <summary>
    /// The two largest units are shown and the rest is cut off, not rounded: 12 days, 5 hours and
    /// 59 seconds gives "12d 05h", and 59.9 gives "59s". The pairs 59/60, 3599/3600 and 86399/86400
    /// sit on either side of each change of unit.
    /// </summary>
    [Theory]
    [InlineData(0, "00s")]
    [InlineData(5, "05s")]
    [InlineData(59, "59s")]
    [InlineData(60, "01m 00s")]
    [InlineData(3599, "59m 59s")]
    [InlineData(3600, "01h 00m")]
    [InlineData(86399, "23h 59m")]
    [InlineData(86400, "1d 00h")]
    [InlineData(90000, "1d 01h")]
    [InlineData(12 * 86400 + 5 * 3600 + 59, "12d 05h")]
    [InlineData(59.9, "59s")]
    public void Time_strings(double seconds, string expected) =>
        Assert.Equal(expected, Utils.Common.GetFormattedTimeString(seconds));

    /// <summary>
    /// The screen is scaled until one side matches the reference and the other overflows. At 1080
    /// by 2400 the width matches, so the height becomes 2400 * 642 / 1080 = 1426.667, which is
    /// 286.667 over and 1.25146 times 1140. At 1200 by 1600 the height matches and the width
    /// becomes 855, which is 213 over; the X factor is the inverse ratio, 642 / 855 = 0.75088.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 1f, 1.25146f, 0f, 286.667f)]  // tall phone: only Y overflows the reference
    [InlineData(1200, 1600, 0.75088f, 1f, 213f, 0f)]     // tablet: only X overflows
    [InlineData(642, 1140, 1f, 1f, 0f, 0f)]
    public void Screen_factors_against_the_642_by_1140_reference(int w, int h, float sx, float sy, float dx, float dy)
    {
        App.Screen.Width = w;
        App.Screen.Height = h;
        Assert.Equal(sx, Utils.Common.GetScreenScaleFactorX(), 3);
        Assert.Equal(sy, Utils.Common.GetScreenScaleFactorY(), 3);
        Assert.Equal(dx, Utils.Common.GetScreenSizeDifferenceX(), 1);
        Assert.Equal(dy, Utils.Common.GetScreenSizeDifferenceY(), 1);
    }

    [Fact]
    public void Screen_inches_and_safe_area_anchors_count_from_the_bottom()
    {
        App.Screen.Width = 1000;
        App.Screen.Height = 2000;
        App.Screen.Dpi = 400;
        Assert.Equal(MathF.Sqrt(1000f * 1000 + 2000f * 2000) / 400f, Utils.Common.ScreenInch(), 4);

        // A 100 px notch at the top and a 50 px gesture bar at the bottom, 20 px side insets.
        App.Screen.SafeAreaOverride = new RectF(20, 100, 960, 1850);
        // The override measures Y from the top, the anchors from the bottom. The lower anchor is
        // (2000 - 100 - 1850) / 2000 = 0.025.
        Assert.Equal(new Vector2(0.02f, 0.025f), Utils.Common.SafeAreaMinAnchor());
        // The upper anchor is (2000 - 100) / 2000 = 0.95, and the right one (20 + 960) / 1000 =
        // 0.98.
        Assert.Equal(new Vector2(0.98f, 0.95f), Utils.Common.SafeAreaMaxAnchor());
    }

    /// <summary>
    /// Each part gets three decimal digits: 2 * 1,000,000 + 10 * 1,000 + 3 = 2,010,003. A missing
    /// third part counts as zero.
    /// </summary>
    [Theory]
    [InlineData("2.10.3", 2_010_003UL)]
    [InlineData("1.0.0", 1_000_000UL)]
    [InlineData("3.2", 3_002_000UL)]
    public void Build_version_number(string version, ulong expected)
    {
        Utils.Platform.AppVersion = version;
        Assert.Equal(expected, Utils.Common.GetBuildVersion());
        Assert.Equal(version, Utils.Platform.GetBuildVersion());
    }

    /// <summary>
    /// A tag needs a "&lt;" with a "&gt;" after it, so a lone "&gt;" before "&lt;" and an unclosed
    /// "&lt;y" both stay in the text.
    /// </summary>
    [Theory]
    [InlineData("<b>Big</b> <color=#FFC928>win</color>!", "Big win!")]
    [InlineData("5 > 2 < 3", "5 > 2 < 3")]
    [InlineData("a<x>b<y", "ab<y")]
    [InlineData("no tags", "no tags")]
    public void StripHTML_removes_the_shortest_tags(string input, string expected) =>
        Assert.Equal(expected, Utils.Common.StripHTML(input));

    [Fact]
    public void Write_then_read_round_trips_into_a_new_folder_and_replaces_the_file()
    {
        string path = Path.Combine(_host.DataDir, "nested", "profile.bin");
        Assert.True(Utils.Common.WriteToFile([1, 2, 3, 4], path));
        // Shorter than the first write, so leftover bytes of the old content would show up in the
        // read.
        Assert.True(Utils.Common.WriteToFile([9, 8], path));
        Assert.Equal([9, 8], Utils.Common.ReadFromFile(path));
        Assert.True(Utils.Common.FileExists(path));
        // The folder holds just the target, so replacing it left no extra file behind.
        Assert.Equal(["profile.bin"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.Empty(_failures);
    }

    [Fact]
    public void Failed_reads_and_writes_return_nothing_and_report_the_path()
    {
        string missing = Path.Combine(_host.DataDir, "missing.bin");
        Assert.Null(Utils.Common.ReadFromFile(missing));

        // A file where a folder should be makes the write fail.
        string blocker = Path.Combine(_host.DataDir, "blocker");
        Assert.True(Utils.Common.WriteToFile([1], blocker));
        string blocked = Path.Combine(blocker, "child.bin");
        Assert.False(Utils.Common.WriteToFile([1], blocked));

        // One report per failed call, in call order; the successful write of the blocker adds
        // none.
        Assert.Equal(2, _failures.Count);
        Assert.Equal(("read_path", missing), (_failures[0].Key, _failures[0].Path));
        Assert.Equal(("write_path", blocked), (_failures[1].Key, _failures[1].Path));
        Assert.All(_failures, f => Assert.False(string.IsNullOrEmpty(f.Error)));
    }

    [Fact]
    public void DeletePersistentFile_deletes_once()
    {
        Assert.True(Utils.Common.WriteToFile([1], App.Paths.Data("Accounts")));
        Assert.True(Utils.Common.DeletePersistentFile("Accounts"));
        Assert.False(Utils.Common.DeletePersistentFile("Accounts"));
        Assert.False(File.Exists(App.Paths.Data("Accounts")));
    }

    [Fact]
    public async Task Asset_and_data_reads_stay_inside_their_folders()
    {
        File.WriteAllBytes(Path.Combine(_host.AssetsDir, "ItemsDB.bin"), [7, 7]);
        Directory.CreateDirectory(_host.DataDir);
        File.WriteAllBytes(Path.Combine(_host.DataDir, "cohortDb.bin"), [5]);
        // A file just outside the assets folder, which a crafted name could otherwise reach.
        string outside = Path.Combine(Path.GetDirectoryName(_host.AssetsDir)!, "secret.bin");
        File.WriteAllBytes(outside, [1]);

        Assert.True(Utils.Common.LoadFileFromStreamingAssetsPath("ItemsDB.bin", out var items));
        Assert.Equal([7, 7], items);
        Assert.False(Utils.Common.LoadFileFromStreamingAssetsPath("missing.bin", out var none));
        Assert.Null(none);
        // The names climb out directly, climb out through a subfolder, give an absolute path, or
        // are empty. The assets and data folders share a parent, so "../secret.bin" points at the
        // same file from either one.
        foreach (var name in new[] { "../secret.bin", "sub/../../secret.bin", outside, "" })
        {
            Assert.False(Utils.Common.LoadFileFromStreamingAssetsPath(name, out var escaped));
            Assert.Null(escaped);
            var request = Utils.Common.LoadFileFromPersistentDataPathAsync(name);
            // A refused name gives a request that is already finished and carries an error, so the
            // caller gets no exception here.
            Assert.True(request.IsDone);
            Assert.Null(request.Data);
            Assert.NotNull(request.Error);
        }
        Assert.False(Utils.Common.DeletePersistentFile("../secret.bin"));
        Assert.True(File.Exists(outside));

        var read = Utils.Common.LoadFileFromPersistentDataPathAsync("cohortDb.bin");
        Assert.Equal([5], await read.Task);
        Assert.True(read.IsDone);
        Assert.Equal([5], read.Data);
        var asset = Utils.Common.LoadFileFromStreamingAssetsPathAsync("ItemsDB.bin");
        // A missing asset surfaces as an exception when the task is awaited, and the request
        // started before it still delivers its bytes.
        await Assert.ThrowsAnyAsync<Exception>(async () => await Utils.Common.LoadFileFromStreamingAssetsPathAsync("nope.bin").Task);
        Assert.Equal([7, 7], await asset.Task);
    }

    [Fact]
    public void Scene_loads_kill_every_tween_but_the_toast_and_report_the_open_scene()
    {
        App.Scenes.Register((int)SceneNames.MainMenu, "MainMenu", _ => { });
        App.Scenes.Register((int)SceneNames.Game, "Game", _ => { });

        float toast = 0, other = 0;
        // The id is what spares this tween. Both last 5 s, so after one frame an inactive tween
        // was killed, not finished.
        var toastTween = Tween.To(() => toast, v => toast = v, 1f, 5f).SetId(Utils.Constants.ToastUiTweenId);
        var otherTween = Tween.To(() => other, v => other = v, 1f, 5f);

        Utils.Common.LoadScene(SceneNames.MainMenu);
        _host.Frames(1);
        Assert.True(Utils.Common.IsSceneOpen((int)SceneNames.MainMenu));
        Assert.True(toastTween.IsActive); // the toast keeps playing across the scene change
        Assert.False(otherTween.IsActive);

        var op = Utils.Common.LoadSceneAsync((int)SceneNames.Game);
        // The limit of ten frames turns a load that never completes into a failed assertion
        // instead of a hang.
        for (int k = 0; k < 10 && !op.IsDone; k++) _host.Frames(1);
        Assert.True(op.IsDone);
        Assert.True(Utils.Common.IsSceneOpen(SceneNames.Game));
        Assert.False(Utils.Common.IsSceneOpen(SceneNames.MainMenu));
    }
}
