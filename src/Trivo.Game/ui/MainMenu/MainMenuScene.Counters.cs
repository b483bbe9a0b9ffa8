/*
 * Keeps the lives, coins, level card and daily reward displays in step with the profile.
 * RefreshCounters redraws them and picks which of the two lives timers runs, as both write the
 * same caption. The timer callbacks then run per frame, rewrite text only when its value changes,
 * and the lives timers unregister themselves when their state ends.
 */
namespace Trivo.Game.Ui.MainMenu;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

public sealed partial class MainMenuScene
{
    public const string FullText = "FULL";

    /// <summary>
    /// The last values written as text; -1 means none yet.
    /// </summary>
    private long _shownSeconds = -1;
    private long _shownRewardMinute = -1;

    /// <summary>Lives, coins, their timers and the daily reward button, from the copy taken at the last win while the reward animations still use it.</summary>
    public void RefreshCounters()
    {
        // Only coins and lives come from the copy. The daily reward, level card and shop dot below
        // read the live profile.
        var p = GameState.Instance.LastPlayerProfileSoftCopy ?? Profile;
        var updates = UpdateManager.Make();
        View.Coins.Value.Content = p.GetFormattedCoins();
        var lives = View.Lives;
        if (p.IsInfiniteLifeMode())
        {
            lives.Value.Content = "";
            lives.Icon.Texture = MenuIcons.InfiniteHeart;
            updates.RegisterUpdate(_infiniteLivesTimer);
            updates.UnregisterUpdate(_lifeTimer);
            UpdateInfiniteLivesTimer();
        }
        else
        {
            lives.Icon.Texture = PopupIcons.Heart;
            lives.Value.Content = p.GetFormattedLives();
            if (p.Lives < GameRules.MaxLives)
            {
                updates.RegisterUpdate(_lifeTimer);
                // Takes the live profile, not p, because ShowLifeTimer may change and save what it
                // is given.
                ShowLifeTimer(Profile);
            }
            else
            {
                updates.UnregisterUpdate(_lifeTimer);
                lives.Caption!.Content = FullText;
            }
            updates.UnregisterUpdate(_infiniteLivesTimer);
        }
        View.DailyRewardButton.Visible = Profile.CurrentLevel >= GameRules.DailyRewardStartLevel;
        View.DailyRewardDot.Visible = Profile.IsPendingDailyReward;
        View.LevelCard.Show(Profile.CurrentLevel, LevelManager.GetCurrentLevelDescriptor());
        View.Tabs[ShopTab].Dot.Visible = AdRewardCoins.HasAdsLeft(Profile);
    }

    /// <summary>
    /// Saves only in a frame that adds a life. Once lives are full it unregisters itself;
    /// RefreshCounters registers it again when they drop.
    /// </summary>
    private void UpdateLifeTimer()
    {
        var p = Profile;
        if (p.CheckAndReplenishLife())
        {
            p.Save(false);
            View.Lives.Value.Content = p.GetFormattedLives();
        }
        if (p.Lives < GameRules.MaxLives)
        {
            ShowLifeTimer(p);
            return;
        }
        UpdateManager.Instance?.UnregisterUpdate(_lifeTimer);
        View.Lives.Caption!.Content = FullText;
        View.Lives.Icon.Texture = PopupIcons.Heart;
    }

    private void ShowLifeTimer(PlayerProfile p)
    {
        if (p.EnsureLifeRegeneration()) p.Save(false);
        ShowCountdown(p.SecondsToNextLife());
    }

    // The timers run every frame; the text changes once a second.
    private void ShowCountdown(long seconds)
    {
        // An equal second is not enough to skip: after 90 was shown, RefreshCounters may have
        // written FULL, and a new countdown at 90 must replace it.
        if (seconds == _shownSeconds && View.Lives.Caption!.Content.Length > 0 && View.Lives.Caption.Content != FullText) return;
        _shownSeconds = seconds;
        View.Lives.Caption!.Content = MenuTimeText.Format(seconds);
    }

    private void UpdateInfiniteLivesTimer()
    {
        var p = Profile;
        ulong now = UnixTime.Now();
        if (p.IsInfiniteLifeMode())
        {
            ShowCountdown((long)(p.InfiniteLifeEndTime - now));
            return;
        }
        View.Lives.Value.Content = p.GetFormattedLives();
        View.Lives.Icon.Texture = PopupIcons.Heart;
        // Infinite mode is over: this timer stops, and RefreshCounters decides between the
        // ordinary countdown and FULL.
        UpdateManager.Instance?.UnregisterUpdate(_infiniteLivesTimer);
        RefreshCounters();
    }

    /// <summary>
    /// 23:10:05 and 23:10:59 give the same whole minute, so the text is written once for both. A
    /// hidden button leaves the stored minute alone.
    /// </summary>
    private void UpdateDailyRewardTimer()
    {
        if (!View.DailyRewardButton.Visible) return;
        var now = App.Time.Clock.LocalNow;
        long minute = now.Ticks / TimeSpan.TicksPerMinute;
        if (minute == _shownRewardMinute) return;
        _shownRewardMinute = minute;
        View.DailyRewardTimer.Content = MenuTimeText.UntilMidnight(now);
    }
}
