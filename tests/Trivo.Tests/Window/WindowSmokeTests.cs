/*
 * Runs the game as a separate process and judges it from outside, by its exit code, output,
 * screenshot and log files. Three tests drive a visible window with xdotool; the last lets the
 * game's own bot play in it. Each run gets a fresh data directory under the temp folder, so no
 * saved progress leaks in from another test. PlayFromTheMenu holds the scenario shared by the two
 * menu tests, which differ in how they press. The private helpers at the end find the window, send
 * input and count log lines.
 */
namespace Trivo.Tests.Window;

using System.Diagnostics;
using Trivo.Tests.Support;

/// <summary>
/// Plays the real window the way a person does: the pointer moves into the window, presses and
/// releases with a short pause in between, and the screenshot at the end shows the result.
/// </summary>
[Trait("Speed", "Slow")]
public class WindowSmokeTests
{
    [SkippableFact]
    public void The_window_opens_takes_a_click_and_writes_a_screenshot()
    {
        // These tests need an X display and the xdotool program; without them they count as
        // skipped, not failed.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display and no Xvfb");
        Skip.IfNot(CanRun("xdotool", "version"), "xdotool is not installed");

        var dir = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "shot.png");
        // The frame limit ends the run, so the test has just to wait for the exit and never closes
        // the window itself.
        using var game = new GameProcess("--data-dir", dir, "--seed", "1", "--frames", "420", "--screenshot", shot);

        string window = WaitForWindow(game, TimeSpan.FromSeconds(60));
        Xdo("mousemove", "--window", window, "240", "500");
        // The pauses let the game run frames between move, press and release, so that each arrives
        // in a frame of its own.
        Thread.Sleep(150);
        Xdo("mousedown", "1");
        Thread.Sleep(120);
        Xdo("mouseup", "1");

        int code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit code {code}: {game.StdErr.Result}");
        Assert.True(File.Exists(shot), "no screenshot written");
        var png = PngImage.Load(shot);
        Assert.Equal((482, 855), (png.Width, png.Height));
        // An exit code of 0 and a file of the right size would also fit a window that drew
        // nothing, hence the count of colours.
        Assert.True(png.DistinctColours() > 50, "the screenshot is nearly blank");
    }

    [SkippableFact]
    public void A_returning_player_opens_on_the_main_menu_and_a_click_on_play_starts_the_level() =>
        PlayFromTheMenu(() =>
        {
            Xdo("mousedown", "1");
            Thread.Sleep(120);
            Xdo("mouseup", "1");
        });

    [SkippableFact]
    public void A_press_and_release_within_one_frame_is_a_tap()
    {
        // One xdotool call sends both at once: the window system delivers them together, between two frames.
        PlayFromTheMenu(() => Xdo("mousedown", "1", "mouseup", "1"));
    }

    /// <summary>
    /// Plays a first run without a window to save progress in the data directory, then opens the
    /// window on that same directory and calls the given press until the log shows the play button
    /// was hit. The press must act at the pointer's current place, since the pointer is moved just
    /// before it.
    /// </summary>
    private static void PlayFromTheMenu(Action press)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display and no Xvfb");
        Skip.IfNot(CanRun("xdotool", "version"), "xdotool is not installed");

        var dir = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"));
        using (var first = new GameProcess("--headless", "--autoplay", "--seed", "1", "--stop-at-level", "3", "--data-dir", dir))
            Assert.Equal(0, first.WaitForExit(TimeSpan.FromMinutes(2)));
        string log = Path.Combine(dir, "analytics.log.jsonl");
        // The first run may have written to the same log, so later counts are compared with these
        // and not with zero.
        int startsBefore = Count(log, "\"level_start\"");
        int playsBefore = Count(log, "\"play_click\"");

        var shot = Path.Combine(dir, "menu.png");
        using var game = new GameProcess("--data-dir", dir, "--seed", "1", "--frames", "2400", "--screenshot", shot);
        string window = WaitForWindow(game, TimeSpan.FromSeconds(60));
        // The play button sits at the bottom centre above the tab bar; presses before the menu is
        // ready (splash, entry animations) fall on nothing.
        var sw = Stopwatch.StartNew();
        // The pause after each press gives the click time to reach the log before it is read
        // again; without it a second press could follow one that had already worked.
        while (Count(log, "\"play_click\"") == playsBefore && sw.Elapsed < TimeSpan.FromSeconds(40))
        {
            Xdo("mousemove", "--window", window, "241", "690");
            Thread.Sleep(150);
            press();
            Thread.Sleep(700);
        }
        // Exactly one more click is expected, so a single press that counted twice fails here too.
        Assert.True(Count(log, "\"play_click\"") == playsBefore + 1, "play was not pressed on the main menu");
        while (Count(log, "\"level_start\"") == startsBefore && sw.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(250);
        // The stopwatch has run since the first attempt, so the level has 60 seconds from then,
        // not from the click.
        Assert.Equal(startsBefore + 1, Count(log, "\"level_start\""));
    }

    [SkippableFact]
    public void The_bot_plays_in_the_window_through_the_same_pointer_as_headless()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display and no Xvfb");

        var dir = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"));
        string log = Path.Combine(dir, "logs", "compiled.tsv");
        using var game = new GameProcess("--data-dir", dir, "--offline", "--autoplay", "--seed", "7", "--stop-at-level", "1", "--frames", "4000",
            "--compile-log", log);
        int code = game.WaitForExit(TimeSpan.FromMinutes(4));
        Assert.True(code == 0, $"exit code {code}: {game.StdErr.Result}");
        Assert.Contains("level 1: won", game.StdOut.Result);

        // The compile log names what each frame compiled; the first frame compiles on the main thread.
        var lines = File.ReadAllLines(log).Select(l => l.Split('\t')).ToList();
        // Each row has three tab-separated fields: a frame number of −1 or more, a thread such as
        // "main", and a name containing "::".
        Assert.All(lines, l => Assert.True(l.Length == 3 && int.Parse(l[0]) >= -1 && l[2].Contains("::"), string.Join(" | ", l)));
        Assert.Contains(lines, l => l[0] == "0" && l[1] == "main");
    }

    /// <summary>
    /// Counts the lines containing the text, not its occurrences; a log that doesn't exist yet
    /// counts as 0. The file is opened with FileShare.ReadWrite because the game may still have it
    /// open for writing.
    /// </summary>
    private static int Count(string path, string text)
    {
        if (!File.Exists(path)) return 0;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        int n = 0;
        while (reader.ReadLine() is { } line) if (line.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Asks xdotool every 250 ms for a visible window of the game's process and returns the first
    /// id listed. An early exit of the game is reported at once with its error output, sparing the
    /// wait for the timeout.
    /// </summary>
    private static string WaitForWindow(GameProcess game, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (game.HasExited) throw new InvalidOperationException("the game exited before its window appeared: " + game.StdErr.Result);
            var (ok, output) = Run("xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString());
            if (ok && output.Trim().Length > 0) return output.Trim().Split('\n')[0];
            Thread.Sleep(250);
        }
        throw new TimeoutException("the game window did not appear");
    }

    private static void Xdo(params string[] args)
    {
        var (ok, output) = Run("xdotool", args);
        Assert.True(ok, "xdotool " + string.Join(' ', args) + ": " + output);
    }

    /// <summary>
    /// Process.Start throws Win32Exception when the program can't be found, which here just means
    /// "no".
    /// </summary>
    private static bool CanRun(string file, string arg)
    {
        try { return Run(file, arg).Ok; }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static (bool Ok, string Output) Run(string file, params string[] args)
    {
        // Redirecting output requires UseShellExecute to be false. Arguments go in through
        // ArgumentList one by one, so paths with spaces need no quoting.
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode == 0, output);
    }
}
