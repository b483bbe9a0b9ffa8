/*
 * Plays levels one to five with the autoplay bot in a seeded engine and checks the exit code and
 * the bot's report lines. Managers and scenes are registered and the bot installed before the game
 * scene loads.
 */
namespace Trivo.Tests.Level;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.App.Autoplay;
using Trivo.Game.App.Composition;
using Trivo.Game.Level.Content;
using Trivo.Tests.Support;

/// <summary>What `--headless --autoplay --seed 1 --stop-at-level 5` does, run in-process.</summary>
public class AutoplayAcceptanceTests
{
    [Fact]
    public void The_bot_wins_levels_one_to_five_and_exits_with_zero()
    {
        using var host = new TestEngine(seed: 1);
        EventManager.Init();
        LevelManager.Init();
        GameScenes.Register();
        var output = new StringWriter();
        int? exitCode = null;
        AutoplayBot.Install(5, output, code =>
        {
            exitCode = code;
            App.RequestQuit();
        });
        App.Scenes.LoadScene((int)SceneNames.Game);

        // The limit is 72000 frames, 20 minutes at 60 a second. If the bot never finishes,
        // exitCode stays null and the first assertion fails.
        var report = HeadlessHost.Run(maxFrames: 60 * 60 * 20);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Console.WriteLine(output.ToString());
        Console.WriteLine(report);
        Assert.Equal(0, exitCode);
        Assert.Equal(["level 1", "level 2", "level 3", "level 4", "level 5"], lines.Select(l => l[..l.IndexOf(':')]).ToArray());
        Assert.All(lines, l => Assert.Contains(": won, ", l));
    }
}
