/*
 * Handles the home screen's buttons and tabs. WireButtons connects the view's widgets to the
 * handlers and hides the ways into the shop when there is no store popup. Play passes the lives
 * check, then the features' parts, then the booster choice if that is unlocked, and ends in
 * StartGame, which changes and saves the profile before the level loads. Tabs share
 * _activeTabIndex, which OnClickTab keeps in step with the home view and the tab animations.
 */
namespace Trivo.Game.Ui.MainMenu;

using System.Globalization;
using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Items;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Game.Ui.Sound;

public sealed partial class MainMenuScene
{
    /// <summary>
    /// Needs View to exist, so Awake calls it after building the view.
    /// </summary>
    private void WireButtons()
    {
        View.PlayButton.OnClick = () => { SoundManager.i?.PlayOneShot(SoundName.ButtonPlay); OnClickPlayButton(); };
        View.SettingsButton.OnClick = () => { SoundManager.i?.PlayOneShot(SoundName.ButtonPlay); OnClickSettings(); };
        View.Lives.OnClick = OnClickLives;
        View.Coins.OnClick = OnClickCoins;
        View.DailyRewardButton.OnClick = () => { SoundManager.i?.PlayOneShot(SoundName.ButtonPlay); OnClickDailyRewardButton(); };
        View.NoAdsButton.OnClick = () => { SoundManager.i?.PlayOneShot(SoundName.ButtonPlay); OnClickNoAdsButton(); };
        View.FreedomPackButton.OnClick = () => { SoundManager.i?.PlayOneShot(SoundName.ButtonPlay); OnClickFreedomPack(); };
        foreach (var tab in View.Tabs)
        {
            int index = tab.Index;
            tab.OnClick = () => OnClickTab(index);
        }
        // The shop tab and the coins' plus sign come with the store.
        bool hasStore = PopupTemplates.Exists(PopupType.Store);
        // Tabs is indexed by the tab constants, not by place on screen: Home is index 2 although
        // it is drawn in the middle.
        View.Tabs[ShopTab].Visible = hasStore;
        View.CoinsPlus.Visible = hasStore;
        View.Coins.Interactable = hasStore;
    }

    /// <summary>
    /// Also runs when StartGameFromNonMenu is dispatched, so the click sound stays in the button's
    /// own handler.
    /// </summary>
    public void OnClickPlayButton()
    {
        var p = Profile;
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.PLAY_CLICK);
        if (p.Lives == 0 && !p.IsInfiniteLifeMode())
        {
            PopupManager.Make().Open(PopupType.LifeReplenish);
            AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.OUT_OF_LIVES, "level", p.CurrentLevel.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // A feature may show something first (the duck dash explains itself at its first level) and go on from there.
        foreach (var part in _parts)
            if (part.HoldsPlay(this, p)) return;
        // With the magic wand still locked the level starts at once, without the booster popup.
        if (BoosterInventory.IsLocked(BoosterType.MagicWand))
        {
            StartGame();
            return;
        }
        OpenBoosterSelection();
    }

    /// <summary>
    /// The level starts from the popup's play callback, not from this call.
    /// </summary>
    public void OpenBoosterSelection()
    {
        if (PopupManager.Make().Open(PopupType.BoosterSelection) is BoosterSelectionPopup selection)
            selection.OnClickPlayCallback = StartGame;
    }

    /// <summary>Takes a life, lets the features back up the streaks the level may lose, saves and loads the level.</summary>
    public void StartGame()
    {
        // Does not check for lives itself; OnClickPlayButton has turned away a player with 0 lives
        // and no infinite mode.
        var p = Profile;
        if (!p.IsInfiniteLifeMode()) p.ReduceLife();
        // No level counts for the Star Rally unless the rally's part says so as the level is left for.
        var meta = ActivePlayer.MetaData;
        meta.CanAddScoreToStarRallyEvent = false;
        ActivePlayer.MetaData = meta;
        // Runs after the reset above, which would otherwise wipe a flag set by a part, and before
        // the save, so the parts' profile changes are stored with the lost life.
        foreach (var part in _parts) part.LeavingForLevel(p);
        p.Save(false);
        LevelExit.RestartLevel();
    }

    public void OnClickSettings() => PopupManager.Make().Open(PopupType.Settings);

    public void OnClickLives()
    {
        var p = Profile;
        SoundManager.i?.PlayOneShot(SoundName.ButtonPlay);
        // Infinite mode is tested first, so even 0 lives gives the toast then, not the refill
        // popup.
        if (p.IsInfiniteLifeMode()) ToastUI.ShowInfo("Infinite lives is active!");
        else if (p.Lives < GameRules.MaxLives) PopupManager.Make().Open(PopupType.LifeReplenish);
        else ToastUI.ShowInfo("Your lives are full!");
    }

    public void OnClickCoins()
    {
        if (!PopupTemplates.Exists(PopupType.Store)) return;
        SoundManager.i?.PlayOneShot(SoundName.ButtonPlay);
        PopupManager.Make().Open(PopupType.Store);
    }

    public void OnClickDailyRewardButton() => PopupManager.Make().Open(PopupType.DailyRewardScreen);

    public void OnClickTab(int index)
    {
        if (index == _activeTabIndex) return;
        if (index == ShopTab && !View.Tabs[ShopTab].Visible) return;
        SoundManager.i?.PlayOneShot(SoundName.ButtonChest);
        int previous = _activeTabIndex;
        switch (index)
        {
            case HomeTab:
                _activeTabIndex = HomeTab;
                View.HomeView.Visible = true;
                foreach (var part in _parts) part.HomeTabShown();
                RefreshCounters();
                break;
            // This tab never becomes the active one: from Home, previous and active are both 2, so
            // Home just replays Selected.
            case PlaceholderTab:
                ToastUI.ShowInfo("Coming Soon");
                _activeTabIndex = HomeTab;
                View.HomeView.Visible = true;
                break;
            case ShopTab:
                _activeTabIndex = ShopTab;
                // The close handler clears itself before switching tabs, so it runs once, and does
                // nothing if this menu is no longer the current Instance.
                View.HomeView.Visible = false;
                // The shop shows over the menu; closing it goes back home.
                if (PopupManager.Make().Open(PopupType.Store) is ShopView shop)
                    shop.Closed = () => { shop.Closed = null; if (Instance == this) OnClickTab(HomeTab); };
                break;
        }
        // From Home to Shop, tab 2 plays Unselected and tab 0 Selected.
        if (previous != _activeTabIndex) View.Tabs[previous].Play(MenuTab.Unselected);
        View.Tabs[_activeTabIndex].Play(MenuTab.Selected);
    }
}
