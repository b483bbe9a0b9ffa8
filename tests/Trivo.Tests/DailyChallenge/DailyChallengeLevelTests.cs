namespace Trivo.Tests.DailyChallenge;

using Trivo.Engine.Time;
using Trivo.Game.Level.Items;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;

[Collection("Engine")]
public class DailyChallengeLevelTests
{
    /// <summary>
    /// The challenge's items are scattered in a level while it runs, and a win adds those taken to the
    /// challenge: the level's end reaches the feature after the copy for the menu's count-up was taken.
    /// </summary>
    [Fact]
    public void A_won_level_adds_the_challenge_items_taken_after_the_menu_copy()
    {
        using var f = new PopupFlowFixture(clock: new FakeClock(new DateTime(2025, 1, 23, 12, 0, 0, DateTimeKind.Utc)));
        NoInternetPopup.IsConnected = static () => true;
        var p = f.Profile;
        p.CurrentLevel = 32;
        p.PreviousLoginTime = UnixTime.Now();
        Assert.True(DailyChallengeManager.Make() is { IsActiveForLevels: true });
        ushort before = p.DailyChallengeItemCollected;

        var game = f.StartLevel(32);
        var items = game.IdleFruits.OfType<DailyChallengeObject>().Take(2).ToList();
        Assert.NotEmpty(items);
        foreach (var item in items) game.OnMeshSelected(item);
        f.StepSeconds(0.2f);
        f.StepUntil(() => !game.SelectedFruits.Any() && !game.QueuedFruits.Any(), 4f, "the items used up");
        Assert.Equal(items.Count, game.DailyChallengeObjectCollected);

        game.OnWin();
        Assert.Equal(before + items.Count, p.DailyChallengeItemCollected);
        Assert.Equal(before, GameState.Instance.LastPlayerProfileSoftCopy!.DailyChallengeItemCollected);
    }
}
