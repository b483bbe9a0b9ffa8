/*
 * Plays real levels in a LevelScene and checks what each booster does to the items, the cart and
 * the clock, and when a press uses up stock. Scene builds a started level with a known stock, and
 * Button finds the button whose Count shows what a press cost. Some tests press the button, while
 * others call the GameManager method directly to choose its arguments or skip the animation.
 * Effects run over game time, so a test must step or settle the scene before it looks at the
 * outcome.
 */
namespace Trivo.Tests.Boosters;

using Trivo.Game.App;
using Trivo.Game.App.Autoplay;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Tests.Level;

/// <summary>The boosters as the level applies them, and what the buttons charge for them.</summary>
public class BoosterTests
{
    /// <summary>
    /// Item kinds, compared with MeshId. The tests use A and B as goals and the others as fillers.
    /// </summary>
    private const int A = 1, B = 2, C = 3, D = 4, E = 5, F = 6, G = 7;

    /// <summary>A level past every unlock, with a few of each booster.</summary>
    private static LevelScene Scene((int kind, int count)[] goals, (int kind, int count)[]? fillers = null, uint stock = 3)
    {
        // The list holds 40 copies of the same level, so level 30 exists and has exactly the goals
        // and fillers given.
        var scene = new LevelScene(level: 30, list: LevelScene.ListOf(Enumerable.Repeat(LevelScene.Level(300, goals, fillers), 40).ToArray()));
        // With the default stock of 3, a paid press leaves 2 and a refused press leaves 3.
        foreach (var t in UI.ButtonBoosters) BoosterInventory.SetCount(t, stock);
        return scene.UntilStarted();
    }

    private static BoosterGameButton Button(BoosterType type) => UI.Instance!.BoosterButtons.First(b => b.type == type);

    /// <summary>
    /// Only starts the taps. The items fly while the caller steps or settles the scene.
    /// </summary>
    private static void Tap(LevelScene s, params int[] kinds)
    {
        foreach (int k in kinds) s.Tap(s.Idle(k));
    }

    [Fact]
    public void Undo_costs_nothing_with_an_empty_history_or_while_an_item_flies_and_otherwise_returns_the_newest_item()
    {
        using var s = Scene([(A, 3), (B, 3)]);
        var undo = Button(BoosterType.Undo);
        undo.OnClickButton();
        Assert.Equal(3u, undo.Count);

        Tap(s, A);
        // Six frames are too few for the flight to end, so the level is still busy and undo must
        // be refused. The cart already counts the item while it flies.
        s.Step(6);
        Assert.True(s.Game.IsBoosterBusy);
        undo.OnClickButton();
        Assert.Equal(3u, undo.Count);
        Assert.Equal([A], s.CartKinds());

        s.Settle();
        Tap(s, B);
        s.Settle();
        // Picking a B lowered its goal from 3 to 2; the undo has to give that back as well as the
        // item.
        Assert.Equal(2, s.Game.LevelData.GoalTarget[B]);
        undo.OnClickButton();
        Assert.Equal(2u, undo.Count);
        Assert.Equal(2u, BoosterInventory.GetCount(BoosterType.Undo));
        Assert.Equal([A], s.CartKinds());
        Assert.Equal(3, s.Game.LevelData.GoalTarget[B]);
        s.Settle(3f);
        // The returned item is appended to the idle list, so it is the last one.
        var back = s.Game.IdleFruits.Last();
        Assert.Equal(B, back.MeshId);
        Assert.Equal(FruitState.IDLE, back.State);
        Assert.Same(s.World.Objects, back.Node.Parent);
        Assert.False(s.Game.IsBoosterBusy);
    }

    [Fact]
    public void A_second_freeze_while_one_runs_is_refused_and_free_and_the_display_stands_still_for_ten_seconds()
    {
        using var s = Scene([(A, 3)]);
        var freeze = Button(BoosterType.Freeze);
        var timerUI = UI.Instance!.TimerUI;
        double before = s.Game.LevelTimer.TimeLeft;
        freeze.OnClickButton();
        // The second press comes while the first freeze runs, so the stock drops from 3 to 2 and
        // not to 1.
        freeze.OnClickButton();
        Assert.Equal(2u, freeze.Count);
        Assert.True(timerUI.IsFrozen);
        // The freeze adds its full length to the level timer at once, and the display holds still
        // while that extra time runs off.
        Assert.Equal(before + GameManager.FREEZE_DURATION, s.Game.LevelTimer.TimeLeft, 2);

        int shown = timerUI.ShownSeconds;
        s.StepSeconds(5f);
        Assert.Equal(shown, timerUI.ShownSeconds);
        // Makes 10.2 seconds in all, just past the end of the freeze.
        s.StepSeconds(5.2f);
        Assert.False(timerUI.IsFrozen);
        Assert.False(s.Game.IsFreezeRunning);
        // The player lost none of the frozen seconds.
        Assert.InRange(timerUI.ShownSeconds, (int)before - 1, (int)before);
        freeze.OnClickButton();
        Assert.Equal(1u, freeze.Count);
    }

    /// <summary>
    /// The second and third cases hold the same five kinds and differ only in where A lies: third
    /// in the cart it can still be completed with 2 more, first it cannot. So the order of the cart
    /// matters, not just its size.
    /// </summary>
    [Theory]
    // Cart given as kinds (A and B are goals, the rest fillers): the searchlight's target and count, or -1 for "Not Enough Space".
    [InlineData(new[] { C, D, E, A, A }, A, 1)]
    [InlineData(new[] { C, D, A, E, F }, A, 2)]
    [InlineData(new[] { A, C, D, E, F }, -1, 0)]
    [InlineData(new[] { C, D, E, F, G }, -1, 0)]
    [InlineData(new[] { C, D }, A, 3)]
    public void Searchlight_target_follows_the_room_in_the_cart(int[] cart, int target, int count)
    {
        using var s = Scene([(A, 6), (B, 3)], [(C, 3), (D, 3), (E, 3), (F, 3), (G, 3)]);
        // Fills the cart list directly, without flights. The Contains check keeps a repeated kind,
        // such as A, A, from adding the same item twice.
        foreach (int k in cart) s.Game.CartList.Add(s.Game.IdleFruits.First(f => f.MeshId == k && !s.Game.CartList.Contains(f)));
        bool found = s.Game.ChooseSearchlightTarget(out int kind, out int n);
        Assert.Equal(target >= 0, found);
        var dialog = UI.Instance!.OutOfSpaceDialog;
        if (found)
        {
            Assert.Equal(target, kind);
            Assert.Equal(count, n);
            Assert.False(dialog.IsRunning);
        }
        else
        {
            Assert.True(dialog.IsRunning);
            Assert.Equal(GameManager.NotEnoughSpace, dialog.Message);
        }
        // These items were never really picked and are still in the idle list, so the cart is
        // emptied before the scene is disposed.
        s.Game.CartList.Clear();
    }

    [Fact]
    public void Searchlight_with_a_goal_pair_at_the_end_of_five_taps_the_third_and_the_triple_merges()
    {
        using var s = Scene([(A, 3)], [(C, 3), (D, 3), (E, 3)]);
        Tap(s, C, D, E);
        s.Settle();
        Tap(s, A);
        s.Settle();
        Tap(s, A);
        s.Settle();
        var light = Button(BoosterType.Flashlight);
        light.OnClickButton();
        Assert.Equal(2u, light.Count);
        // Right after the press the other kinds still have their colour; half a second later they
        // are fully grey, so the change is a fade.
        Assert.Contains(s.Game.IdleFruits, f => f.MeshId == C && f.MeshRenderer!.GrayscaleEffect == 0f);
        s.StepSeconds(0.5f);
        Assert.Contains(s.Game.IdleFruits, f => f.MeshId == C && f.MeshRenderer!.GrayscaleEffect == 1f);
        s.Settle(2f);
        // The lit A joined the two in the cart and the triple merged away, leaving the fillers.
        // That also met the only goal, which ends the game.
        Assert.Equal([C, D, E], s.CartKinds());
        Assert.True(s.Game.IsGameOver);
        Assert.All(s.Game.IdleFruits, f => Assert.Equal(0f, f.MeshRenderer!.GrayscaleEffect));
    }

    [Fact]
    public void Searchlight_raises_a_flat_kind_face_up_to_the_camera()
    {
        const int Chocolate = 23;
        using var s = Scene([(Chocolate, 3)], [(C, 3)]);
        Assert.True(s.Game.LighthouseBooster());
        // Stops while the lit items are held up, before they are collected.
        s.StepSeconds(0.45f);
        var lifted = s.Game.IdleFruits.Where(f => f.MeshId == Chocolate && f.MeshRenderer!.GrayscaleEffect == 0f).ToList();
        Assert.Equal(3, lifted.Count);
        foreach (var item in lifted)
        {
            // Turns the item's own up axis into world space and takes its height: 1 means face up,
            // and 0.95 allows a tilt of about 18 degrees.
            float up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, item.Transform.Rotation).Y;
            Assert.True(up > 0.95f, $"the bar's face points {up:F2} towards the camera");
        }
    }

    [Fact]
    public void Searchlight_without_room_shows_not_enough_space_and_costs_nothing()
    {
        using var s = Scene([(A, 3)], [(C, 3), (D, 3), (E, 3), (F, 3), (G, 3)]);
        // Five different fillers leave no room for the three A the goal still needs.
        Tap(s, C, D, E, F, G);
        s.Settle();
        var light = Button(BoosterType.Flashlight);
        light.OnClickButton();
        Assert.Equal(3u, light.Count);
        Assert.Equal(GameManager.NotEnoughSpace, UI.Instance!.OutOfSpaceDialog.Message);
        Assert.False(s.Game.IsBoosterBusy);
    }

    /// <summary>
    /// With a delete count of 6, two kinds of 3 lose nothing, because the wand does not combine
    /// kinds to reach its count. With 4 and 5 items and a count of 3, one triple goes and the odd
    /// items stay.
    /// </summary>
    [Theory]
    // Filler kinds with their counts; the wand's delete count; how many items go.
    [InlineData(3, 3, 6, 0)]
    [InlineData(6, 3, 6, 6)]
    [InlineData(4, 5, 3, 3)]
    [InlineData(3, 6, 6, 6)]
    public void Wand_removes_only_whole_triples_of_one_filler_kind(int countC, int countD, int deleteCount, int removed)
    {
        using var s = Scene([(A, 3)], [(C, countC), (D, countD)]);
        int before = s.Game.IdleFruits.Count;
        Assert.True(s.Game.MagicWandBooster(deleteCount, playAnimation: false));
        s.Step();
        Assert.Equal(before - removed, s.Game.IdleFruits.Count);
        Assert.Equal(3, s.Game.IdleFruits.Count(f => f.MeshId == A));
        if (removed == 0) return;
        var left = s.Game.LevelData.FruitCount;
        Assert.Equal(countC + countD - removed, left[C] + left[D]);
        // Whole triples leave each kind's remainder by 3 unchanged: 4 and 5 may become 1 and 5, or
        // 4 and 2, but never 3 and 3.
        Assert.True(left[C] % 3 == countC % 3 && left[D] % 3 == countD % 3);
    }

    [Fact]
    public void Wand_with_its_moment_takes_the_items_one_by_one_over_two_seconds()
    {
        using var s = Scene([(A, 3)], [(C, 6)]);
        s.Game.MagicWandBooster(GameRules.MagicWandOnBoardDeleteCount, playAnimation: true);
        Assert.True(UI.Instance!.MagicWandUI.IsPlaying);
        Assert.True(s.Game.IsBoosterBusy);
        s.StepSeconds(1f);
        int midway = s.Game.IdleFruits.Count(f => f.MeshId == C);
        // Neither 0 nor 6 is allowed, which proves the items go gradually and not all at the start
        // or end.
        Assert.InRange(midway, 1, 5);
        s.StepSeconds(1.6f);
        Assert.Equal(0, s.Game.IdleFruits.Count(f => f.MeshId == C));
        Assert.False(s.Game.IsBoosterBusy);
        Assert.False(UI.Instance.MagicWandUI.IsPlaying);
    }

    [Fact]
    public void Hourglass_moment_puts_its_seconds_on_the_clock_once_when_it_ends()
    {
        using var s = Scene([(A, 3)]);
        var hourglass = UI.Instance!.TimerUI.HourGlass;
        int granted = 0;
        // Adds up the grants, so finishing twice would show as 60 instead of 30.
        hourglass.Finished += t => granted += t;
        double before = s.Game.LevelTimer.TimeLeft;
        int total = s.Game.CurrentLevelTotalTime;
        s.Game.HourglassBooster(GameRules.HourglassOnBoardTimeIncrease, playAnimation: true);
        Assert.Equal("+30", hourglass.TimeLabel.Content);
        // The level's total time grows at once, while the running clock gets its seconds only when
        // the animation ends.
        Assert.Equal(total + 30, s.Game.CurrentLevelTotalTime);
        s.StepSeconds(0.5f);
        Assert.True(s.Game.LevelTimer.TimeLeft < before);
        s.StepSeconds(2f);
        Assert.Equal(30, granted);
        Assert.False(hourglass.Visible);
        // 2.5 seconds were stepped in all, so the clock should read the old time plus 30 minus
        // 2.5, give or take a tenth.
        Assert.InRange(s.Game.LevelTimer.TimeLeft, before + 30 - 2.6, before + 30 - 2.4);
    }

    [Fact]
    public void Blow_dryer_throws_the_pile_up_and_settles_it_back_on_the_items_layer()
    {
        using var s = Scene([(A, 3)], [(C, 6), (D, 6)]);
        var dryer = Button(BoosterType.Hairdrier);
        dryer.OnClickButton();
        // Refused because the dryer is already running, so only one is paid for.
        dryer.OnClickButton();
        Assert.Equal(2u, dryer.Count);
        s.StepSeconds(0.3f);
        // While thrown up, the items are on a separate layer; by half a second they are back on
        // their own, though the booster stays busy for longer.
        Assert.All(s.Game.IdleFruits, f => Assert.Equal(Utils.Constants.NoItemsLayer, f.Node.Layer));
        s.StepSeconds(0.2f);
        Assert.All(s.Game.IdleFruits, f => Assert.Equal(Utils.Constants.ItemsLayer, f.Node.Layer));
        s.StepSeconds(1.2f);
        Assert.False(s.Game.IsBoosterBusy);
        dryer.OnClickButton();
        Assert.Equal(1u, dryer.Count);
    }

    [Fact]
    public void The_bot_presses_the_freeze_button_when_time_runs_short()
    {
        using var s = Scene([(A, 3)], [(C, 6)]);
        AutoplayBot.Install(null, TextWriter.Null, static _ => { });
        // Adds the difference to 20 seconds, which is negative when more is left: with 300 on the
        // clock it adds -280.
        s.Game.LevelTimer.AddTime((float)(20 - s.Game.LevelTimer.TimeLeft));
        s.StepUntil(() => s.Game.IsFreezeRunning, 2f, "the bot's freeze");
        // The stock went from 3 to 2, so the bot paid for its freeze as a player does.
        Assert.Equal(2u, Button(BoosterType.Freeze).Count);
    }
}
