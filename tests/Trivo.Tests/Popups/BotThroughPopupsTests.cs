namespace Trivo.Tests.Popups;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.App.Autoplay;
using Trivo.Game.Level.Bot;
using Trivo.Game.Level.Session;
using Trivo.Game.Ui.Popups;

/// <summary>The bot plays the first twenty levels with a real profile, through every popup and main-menu visit between them.</summary>
[Trait("Speed", "Slow")]
public class BotThroughPopupsTests
{
    [Fact]
    public void The_bot_plays_levels_one_to_twenty_through_the_result_and_failure_popups()
    {
        using var f = new PopupFlowFixture(seed: 1);
        // The cut clocks must run out, so the bot keeps its boosters in its pocket here.
        bool boosters = BotBoosters.Enabled;
        BotBoosters.Enabled = false;
        // No coins to continue with, and three levels whose clock is cut short on their first
        // attempt: each of those times out, is given up, fails and is tried again.
        f.Profile.Coins = 0;
        int[] cut = [4, 11, 14]; // no booster introduction on these: a taught freeze would add time
        var cutDone = new HashSet<int>();
        EventManager.Instance.Listen(Events.GameEvents.LevelStarted, _ =>
        {
            int level = Trivo.Game.Level.Session.LevelPlace.CurrentLevel;
            if (cut.Contains(level) && cutDone.Add(level)) GameManager.Instance!.LevelTimer.StartTimer(2.0);
        });
        var output = new StringWriter();
        int? exitCode = null;
        var opened = new List<PopupType>();
        EventManager.Instance.Listen(Events.UIEvents.PopupOpened, d => opened.Add(((EventDataPopup)d).Popup.Type));
        AutoplayBot.Install(20, output, code =>
        {
            exitCode = code;
            App.RequestQuit();
        });
        App.Scenes.LoadScene((int)SceneNames.Game);

        try
        {
            HeadlessHost.Run(maxFrames: 60 * 60 * 90);
        }
        finally
        {
            BotBoosters.Enabled = boosters;
        }

        Console.WriteLine(output.ToString());
        Console.WriteLine(string.Join(", ", opened.GroupBy(t => t).Select(g => $"{g.Key} x{g.Count()}")));
        Assert.Equal(0, exitCode);
        Assert.Equal(21, f.Profile.CurrentLevel);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(20, lines.Count(l => l.Contains(": won, ")));
        Assert.Equal(19, opened.Count(t => t == PopupType.LevelComplete));
        Assert.Equal(3, lines.Count(l => l.Contains(": failed, time over")));
        Assert.Equal(3, opened.Count(t => t == PopupType.TimeOver));
        Assert.Equal(3, opened.Count(t => t == PopupType.LevelFailed));
        // Every start from the menu takes a life and a win gives it back; each failure costs one, and
        // a chest may hold a life when lives are short.
        Assert.InRange(f.Profile.Lives, GameRules.MaxLives - 3, GameRules.MaxLives);
        // On the menu the bot claimed the level chests of levels 10 and 20 and the star chests of 20
        // and 40 stars; the third star chest filled with the last win, after the last menu visit.
        Assert.Equal(1u, f.Profile.GetLevelsInCurrentChestCycle());
        Assert.Equal(60u, f.Profile.Stars);
        Assert.True(f.Profile.IsRemainingStarChest());
        Assert.Equal(11, opened.Count(t => t == PopupType.BoosterSelection));
        // The first daily reward waited on the menu after level 4 and was collected.
        Assert.Equal(1, opened.Count(t => t == PopupType.DailyRewardScreen));
        Assert.False(f.Profile.IsPendingDailyReward);
    }
}
