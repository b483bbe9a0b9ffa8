namespace Trivo.Tests.MainMenu;

using Trivo.Tests.Window;

/// <summary>
/// The whole loop in real processes: a new player goes straight into the first levels; after a
/// restart the game opens on the main menu and the bot plays thirty levels through it; a second
/// restart carries on where the profile stopped.
/// </summary>
[Trait("Speed", "Slow")]
public class MenuLoopProcessTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "trivo-tests", "loop-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Thirty_levels_through_the_main_menu_then_a_restart_carries_on()
    {
        var first = Play(stopAt: 2);
        Assert.Equal(["level 1", "level 2"], Levels(first));
        Assert.Equal(0, PlayClicks());

        var menu = Play(stopAt: 32);
        Assert.Equal(Enumerable.Range(3, 30).Select(n => $"level {n}").ToArray(), Levels(menu).Distinct().ToArray());
        Assert.All(menu.Where(l => l.StartsWith("level 32", StringComparison.Ordinal)), l => Assert.Contains(": won, ", l));
        // Every one of the thirty levels was started with the main menu's play button.
        Assert.True(PlayClicks() >= 30, $"play pressed {PlayClicks()} times");

        var again = Play(stopAt: 33);
        Assert.Equal(["level 33"], Levels(again));
    }

    private string[] Play(int stopAt)
    {
        using var game = new GameProcess("--headless", "--autoplay", "--seed", "1", "--stop-at-level", stopAt.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _data);
        int code = game.WaitForExit(TimeSpan.FromMinutes(4));
        string output = game.StdOut.Result;
        Assert.True(code == 0, $"exit {code}\n{output}\n{game.StdErr.Result}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToArray();
    }

    private static string[] Levels(string[] lines) => lines.Select(l => l[..l.IndexOf(':')]).ToArray();

    private int PlayClicks()
    {
        string log = Path.Combine(_data, "analytics.log.jsonl");
        return File.Exists(log) ? File.ReadLines(log).Count(l => l.Contains("\"play_click\"", StringComparison.Ordinal)) : 0;
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
