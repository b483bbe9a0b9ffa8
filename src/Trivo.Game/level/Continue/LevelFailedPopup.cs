/*
 * Shows the popup for a lost level, books the loss on the profile and leads on to a retry or the
 * main menu. BuildBody creates the controls that Initialize and the per-frame Step fill, so it has
 * to run before either. Initialize ends the streaks and saves; while the popup is active, Step
 * credits regenerated lives and redraws the heart. Both ways out end in AfterInterstitial, which
 * runs the chosen LevelExit method at once or hands it to the advertisement wait. Without a
 * profile the popup still works, but skips the profile changes and the analytics.
 */
namespace Trivo.Game.Level.Continue;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Net;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>
/// The level is lost: the streaks are gone, and the player tries again (a life and the equipped
/// boosters are taken) or leaves for the main menu. With no lives left, trying again opens the
/// life popup instead and takes nothing.
/// </summary>
public sealed class LevelFailedPopup : BasePopup
{
    private Text _title = null!;
    private Text _livesLabel = null!;
    private Text _infiniteLabel = null!;
    private Image _heart = null!;
    private LevelTagBadge _levelTag = null!;
    private BoosterSelectionUI _boosters = null!;
    private readonly FrameCallback _step;
    private readonly Action<EventData> _onItemPurchased;
    private bool _tryAgainClicked;
    /// <summary>
    /// Number last written on the heart. -1 matches no real count, so the first ShowLives after
    /// Initialize writes the label.
    /// </summary>
    private int _shownLives = -1;

    public LevelFailedPopup()
    {
        Type = PopupType.LevelFailed;
        _step = Step;
        // Kept in a field so that OnDeactivated can remove the same delegate that OnActivated
        // added; a second lambda would not be equal to it. _boosters is still null here and is
        // read only when the event fires.
        _onItemPurchased = _ => _boosters.Initialize();
    }

    public Button TryAgainButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public BoosterSelectionUI Boosters => _boosters;
    public bool TryAgainClicked => _tryAgainClicked;
    public string LivesText => _livesLabel.Content;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(860f, "Level failed", out _title);
        CloseButton = body.Add(PopupLook.CloseButton(OnClickClose));
        body.Add(new PanelColumn
        {
            Top = 58f, Bottom = 44f, Spacing = 8f,
            Children =
            {
                (_levelTag = new LevelTagBadge { HoldsPlaceWhenHidden = true }),
                (_heart = PopupLook.Icon(PopupIcons.Heart, 150f)),
                (_infiniteLabel = PopupLook.Line("", Palette.CaptionSize, 40f, PopupLook.Subtle).HoldingPlace()),
                PopupLook.Line("Try again with a boost:", Palette.BodySize, 50f),
                (_boosters = new BoosterSelectionUI { Pivot = Anchors.Top }),
                Spacer.Push(),
                (TryAgainButton = PopupLook.PrimaryButton("Try again", OnClickTryAgain, 400f)),
            },
        });
        _livesLabel = _heart.Add(PopupLook.Label("", Palette.TitleSize * 0.8f).OnColour(4f));
        _livesLabel.AnchoredPosition = new Vector2(0f, -4f);
        return body;
    }

    protected override void OnActivated()
    {
        EventManager.Instance.Listen(Events.UIEvents.ItemPurchased, _onItemPurchased);
        UpdateManager.Make().RegisterUpdate(_step);
        _boosters.Initialize();
    }

    protected override void OnDeactivated()
    {
        EventManager.Instance.RemoveListener(Events.UIEvents.ItemPurchased, _onItemPurchased);
        UpdateManager.Instance?.UnregisterUpdate(_step);
        _boosters.Stop();
    }

    public override void Initialize(PopupData? data)
    {
        _uiBlocked = false;
        _tryAgainClicked = false;
        _shownLives = -1;
        var profile = ActivePlayer.Profile;
        if (profile != null)
        {
            // The streaks end with a lost level.
            profile.CurrentDuckDashLevel = 0;
            profile.BackupDuckDashLevel = 0;
            NotificationsHelper.Instance?.SetLocalNotifications();
            // The win streak is cleared only when this flag is set; on other levels a loss leaves
            // it as it was.
            if (ActivePlayer.MetaData.CanAddScoreToStarRallyEvent) profile.StarRallyWinStreak = 0;
            LevelEvents.LogLevelFailed();
        }
        SoundManager.i?.PlayOneShot(SoundName.LevelFailed);
        _title.Content = "Level " + LevelPlace.CurrentLevel.ToString(CultureInfo.InvariantCulture) + " failed";
        _levelTag.Show(GameManager.Instance?.CurrentLevel?.LevelTag ?? LevelTag.VeryEasy);
        profile?.Save(false);
        // An earlier showing may have left the heart pulsing, so the tween is stopped before the
        // scale is reset; a tween still running could change the scale again.
        _heart.KillTweens();
        _heart.LocalScale = Vector2.One;
        ShowLives();
        WhenShown(() =>
        {
            if (ActivePlayer.HasInfiniteLives) ScreenAnimation.Pulse(_heart);
        });
    }

    private void Step()
    {
        // Saves only when a life was credited, not on each frame.
        if (ActivePlayer.Profile is { } p && p.CheckAndReplenishLife()) p.Save(false);
        ShowLives();
    }

    private void ShowLives()
    {
        var p = ActivePlayer.Profile;
        bool infinite = p?.IsInfiniteLifeMode() ?? false;
        // Without a profile the heart shows the full number of lives, and infinite is false.
        int lives = p?.Lives ?? GameRules.MaxLives;
        if (lives != _shownLives)
        {
            _shownLives = lives;
            _livesLabel.Content = lives.ToString(CultureInfo.InvariantCulture);
        }
        _infiniteLabel.Visible = infinite;
        // Rewritten on each call because the time left keeps falling, unlike the count above.
        // infinite is true only with a profile, so p is not null here.
        if (infinite) _infiniteLabel.Content = "Unlimited lives: " + FormatLeft((long)p!.GetInfiniteLifeDuration());
        _livesLabel.Visible = !infinite;
    }

    /// <summary>"45s" below 61 s, "12m 03s" below an hour and a second, else "2h 05m".</summary>
    public static string FormatLeft(long t)
    {
        // At the edges: 60 gives "60s", 61 gives "1m 01s", 3600 gives "60m 00s" and 3601 gives "1h
        // 00m". The hour form drops the seconds, so 7500 gives "2h 05m".
        var inv = CultureInfo.InvariantCulture;
        if (t < 61) return string.Create(inv, $"{t}s");
        if (t < 3601) return string.Create(inv, $"{t / 60}m {t % 60:D2}s");
        return string.Create(inv, $"{t / 3600}h {t % 3600 / 60:D2}m");
    }

    public void OnClickClose()
    {
        if (!AcceptClick()) return;
        // A negative time left is logged as 0, and so is a missing game manager.
        if (ActivePlayer.Profile != null)
            LevelEvents.LogLevelFailedClosed((int)Math.Max(0, GameManager.Instance?.LevelTimer.TimeLeft ?? 0));
        AfterInterstitial(LevelExit.ToMainMenu);
    }

    public void OnClickTryAgain()
    {
        var profile = ActivePlayer.Profile;
        // Checked before AcceptClick and before anything is taken, so the player can come back
        // from the life popup and press the button again. Zero lives do not stop a player in
        // infinite life mode.
        if (profile != null && profile.Lives == 0 && !profile.IsInfiniteLifeMode())
        {
            PopupManager.Instance?.Open(PopupType.LifeReplenish);
            AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.OUT_OF_LIVES, "level", profile.CurrentLevel.ToString(CultureInfo.InvariantCulture));
            return;
        }
        _tryAgainClicked = true;
        if (!AcceptClick()) return;
        var meta = ActivePlayer.MetaData;
        meta.MagicWandSelected = _boosters.IsSelected(BoosterType.MagicWand);
        meta.HourGlassSelected = _boosters.IsSelected(BoosterType.HourGlass);
        ActivePlayer.MetaData = meta;
        if (profile != null)
        {
            if (!profile.IsInfiniteLifeMode()) profile.ReduceLife();
            foreach (var (type, selected) in (ReadOnlySpan<(BoosterType, bool)>)[(BoosterType.MagicWand, meta.MagicWandSelected), (BoosterType.HourGlass, meta.HourGlassSelected)])
            {
                // The count is unsigned: without the check for more than 0, taking one from 0
                // would wrap round to 4294967295. With 3 held and the booster selected, 2 are
                // stored.
                uint count = profile.GetItemCount((uint)type);
                if (selected && count > 0) profile.UpdateItemCount((uint)type, count - 1);
            }
            // Logged after the life and the boosters are taken, so the event carries what remains:
            // from 5 lives, "livesremaining" is 4, or still 5 in infinite life mode.
            AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.LEVEL_TRY_AGAIN,
            [
                new GameEventParameter("livesremaining", profile.Lives.ToString(CultureInfo.InvariantCulture)),
                TrivoAnalytics.GetUpdatedBoosterCount(),
                new GameEventParameter("magicwand", meta.MagicWandSelected ? "1" : "0"),
                new GameEventParameter("hourglass", meta.HourGlassSelected ? "1" : "0"),
            ]);
            profile.Save(false);
            ServerEventsHelper.QueueLevelStart(true);
        }
        AfterInterstitial(LevelExit.RestartLevel);
    }

    public const string Placement = "level_failed";

    /// <summary>Goes on at once, or after the interstitial when one is due.</summary>
    private static void AfterInterstitial(Action then)
    {
        var p = ActivePlayer.Profile;
        // The callback is handed over, not called here, when an interstitial is due; the scene
        // change then waits for InterstitialWait. With no profile it runs at once.
        if (p != null && AdOffers.InterstitialDueAfterLoss(p)) InterstitialWait.Show(Placement, p.CurrentLevel, p.TryAgainCount, then);
        else then();
    }
}
