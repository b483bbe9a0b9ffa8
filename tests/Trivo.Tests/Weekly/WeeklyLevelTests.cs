/*
 * Plays one level with the weekly event online, online with doubled collectables, and offline. The
 * week's theme is loaded before the level starts, then the collectables found among the idle
 * fruits are selected, counted by the level and, on the win, added to the profile's weekly
 * progress.
 */
namespace Trivo.Tests.Weekly;

using Trivo.Game.App;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Result;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;

[Collection("Engine")]
public class WeeklyLevelTests
{
    // online, double collectables → what a collectable adds; offline levels get none
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 2)]
    [InlineData(false, false, 0)]
    public void Collectables_are_scattered_online_counted_on_merge_and_added_for_a_won_level(bool online, bool twice, int increment)
    {
        using var f = new PopupFlowFixture();
        {
            NoInternetPopup.IsConnected = () => online;
            WeeklyProgression.Init();
            WeeklyAssetLoader.Reset();
            WeeklyAssetLoader.Load();
            // The index stays 0 until the theme has loaded, so the level must not start before
            // this wait ends.
            f.StepUntil(() => WeeklyAssetLoader.WeeklyCollectableIndex != 0, 2f, "the week's theme");
            var p = f.Profile;
            p.CurrentLevel = 14;
            p.FTUEWPDone = true;
            p.TakeUpNewWeek();
            if (twice) p.AddCollectableTwiceTime(30);

            var game = f.StartLevel(14);
            var collectables = game.IdleFruits.OfType<CollectableObject>().ToList();
            Assert.Equal(online, GameState.Instance.IsWeeklyProgressionActive);
            Assert.Equal(online, UI.Instance!.CollectableUI[0].Visible);
            // Offline the test ends here, as there is nothing to select or count.
            if (!online)
            {
                Assert.Empty(collectables);
                return;
            }
            Assert.InRange(collectables.Count, 1, 5);
            Assert.All(collectables, c => Assert.Equal(WeeklyAssetLoader.GetName(), c.Name));
            foreach (var c in collectables) game.OnMeshSelected(c);
            // Lets the selections get under way first, since the next wait would end at once on
            // lists that are still empty.
            f.StepSeconds(0.2f);
            f.StepUntil(() => !game.SelectedFruits.Any() && !game.QueuedFruits.Any(), 4f, "the collectables used up");
            // The number scattered varies from 1 to 5, so the total is worked out from it: 3
            // collectables give 3, or 6 when doubled.
            int expected = collectables.Count * increment;
            Assert.Equal(expected, game.CollectableCount);
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), UI.Instance.CollectableUI[0].CountText);

            game.OnWin();
            Assert.Equal(expected, p.WeeklyProgressionProgress);
            // The soft copy must keep the progress from before the win, as the menu's bar counts
            // up from it.
            Assert.Equal(0, GameState.Instance.LastPlayerProfileSoftCopy!.WeeklyProgressionProgress);
        }
    }
}
