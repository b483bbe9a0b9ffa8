/*
 * Drives the level's booster buttons in a running scene and checks their lock, count and add
 * states against the inventory. A click goes through the button to the game, and the inventory is
 * charged only if the game accepts the use. With no stock the click raises a purchase request
 * instead.
 */
namespace Trivo.Tests.Boosters;

using Trivo.Game.App;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Tests.Level;

/// <summary>The booster buttons: locked below their level, the "+" state when empty, and payment only for a use.</summary>
public class BoosterButtonTests
{
    private static LevelScene Scene(int level, uint stock)
    {
        // Forty copies of one level let a test start at level 2 or 20 with the same board, so only
        // the level number affects the buttons.
        var scene = new LevelScene(level: level, list: LevelScene.ListOf(Enumerable.Repeat(LevelScene.Level(300, [(1, 3)]), 40).ToArray()));
        foreach (var t in UI.ButtonBoosters) BoosterInventory.SetCount(t, stock);
        return scene.UntilStarted();
    }

    private static BoosterGameButton Button(BoosterType type) => UI.Instance!.BoosterButtons.First(b => b.type == type);

    /// <summary>
    /// Each letter stands for one button in BoosterButtons order, with L for locked. At level 6,
    /// for example, the first two are open and the last two locked.
    /// </summary>
    [Theory]
    // Searchlight unlocks at 3, undo at 5, blow dryer at 7, freeze at 9.
    [InlineData(2, "LLLL")]
    [InlineData(3, "-LLL")]
    [InlineData(6, "--LL")]
    [InlineData(9, "----")]
    public void Buttons_stay_locked_below_their_unlock_level(int level, string locks)
    {
        using var s = Scene(level, 2);
        var buttons = UI.Instance!.BoosterButtons;
        for (int i = 0; i < buttons.Length; i++)
        {
            bool locked = locks[i] == 'L';
            Assert.Equal(locked, buttons[i].IsLocked);
            Assert.Equal(!locked, buttons[i].Interactable);
            Assert.Equal(!locked, buttons[i].ShowsCount);
        }
        // A locked button never uses its booster, whatever is in stock.
        if (locks[3] == 'L')
        {
            Button(BoosterType.Freeze).OnClickButton();
            Assert.False(s.Game.IsFreezeRunning);
            Assert.Equal(2u, BoosterInventory.GetCount(BoosterType.Freeze));
        }
    }

    [Fact]
    public void An_empty_button_shows_add_and_asks_for_the_shop_instead_of_using_the_booster()
    {
        using var s = Scene(20, 0);
        var freeze = Button(BoosterType.Freeze);
        Assert.True(freeze.ShowsAdd);
        Assert.False(freeze.ShowsCount);
        var asked = new List<BoosterType>();
        Action<BoosterType> onBuy = asked.Add;
        BoosterGameButton.BuyRequested += onBuy;
        // BuyRequested is static, so a handler left behind after a failure would also hear later
        // tests.
        try
        {
            freeze.OnClickButton();
        }
        finally
        {
            BoosterGameButton.BuyRequested -= onBuy;
        }
        Assert.Equal([BoosterType.Freeze], asked);
        Assert.False(s.Game.IsFreezeRunning);

        // A purchase elsewhere re-reads the count.
        BoosterInventory.SetCount(BoosterType.Freeze, 2);
        EventManager.Instance.Dispatch(Events.UIEvents.ItemPurchased);
        Assert.True(freeze.ShowsCount);
        Assert.Equal("2", freeze.CountText);
    }

    [Fact]
    public void Payment_is_one_booster_per_accepted_use_and_nothing_for_a_refusal()
    {
        using var s = Scene(20, 1);
        var undo = Button(BoosterType.Undo);
        int clicks = 0;
        undo.OnClickEvent += _ => clicks++;
        // Nothing has been tapped yet, so there is nothing to undo and the count stays at 1.
        undo.OnClickButton();
        Assert.Equal(1u, undo.Count);
        s.Tap(s.Idle(1));
        s.Settle();
        undo.OnClickButton();
        Assert.Equal(0u, undo.Count);
        Assert.Equal(0u, BoosterInventory.GetCount(BoosterType.Undo));
        Assert.True(undo.ShowsAdd);
        // The refused click raised the event as well, so OnClickEvent does not mean that a booster
        // was spent.
        Assert.Equal(2, clicks);
    }
}
