namespace Trivo.Game.Live.StarRally.Menu;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.App.Features;
using Trivo.Game.Net;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The Star Rally's part of a visit to the main menu: its icon under the daily challenge, set up
/// when the live-event icons are (and again when the status or an onboarding arrives), the rally's
/// sync started when the player is identified, the edited name sent on, and the level about to
/// start told whether it counts for the rally.
/// </summary>
public sealed class StarRallyMenu : MenuPart
{
    public const int JumpOrder = 4;
    /// <summary>At the top of the column left of the level card, or under the icon already shown there.</summary>
    public static readonly Vector2 IconPosition = new(54f, 318f);
    public static readonly Vector2 IconPositionBelow = new(54f, 318f + 190f + 10f);

    private readonly Action<EventData> _onUserConfigured, _onSetUp, _onNameUpdated;
    private bool _listening;
    private UiElement? _column;

    public StarRallyMenu()
    {
        _onUserConfigured = _ => SyncManager.Make().Sync();
        _onSetUp = _ =>
        {
            SetUpIcon(showPopup: true);
            // The rally's reminders follow its status and the player's joining it.
            NotificationsHelper.Instance?.SetLocalNotifications();
        };
        _onNameUpdated = _ => GameState.Instance.UserManager?.SavePlayerData();
    }

    public RankedEventsUI Icon { get; private set; } = null!;

    public override void Build(IMainMenu menu)
    {
        _column = menu.Area(MenuSlot.LeftColumn);
        Icon = menu.Place(MenuSlot.LeftColumn, new RankedEventsUI());
        // The rally's sync lives for the run; the first menu makes it.
        SyncManager.Make();
        AnalyticsContext.StarRallyCachedRank = static () => RankedEventsHelper.CachedRank;
    }

    public override void Enable()
    {
        if (_listening) return;
        _listening = true;
        var bus = EventManager.Instance;
        bus.Listen(Events.UIEvents.RankedEventsGetDone, _onSetUp);
        bus.Listen(Events.UIEvents.RankedEventsOnboardingDone, _onSetUp);
        bus.Listen(Events.UIEvents.PlayerNameUpdated, _onNameUpdated);
        bus.Listen(Events.GameEvents.UserConfigured, _onUserConfigured);
    }

    public override void Disable()
    {
        if (!_listening) return;
        _listening = false;
        var bus = EventManager.Instance;
        bus?.RemoveListener(Events.UIEvents.RankedEventsGetDone, _onSetUp);
        bus?.RemoveListener(Events.UIEvents.RankedEventsOnboardingDone, _onSetUp);
        bus?.RemoveListener(Events.UIEvents.PlayerNameUpdated, _onNameUpdated);
        bus?.RemoveListener(Events.GameEvents.UserConfigured, _onUserConfigured);
    }

    public override void Enter(MenuStep step, IMainMenu menu, PlayerProfile p)
    {
        switch (step)
        {
            case MenuStep.EventIcons:
                SetUpIcon(showPopup: true);
                // Identified before the menu listened (during the start): the status is asked for now.
                if (Netcode.UserID.Length > 0) SyncManager.Make().Sync();
                break;
            case MenuStep.JumpingIcons:
                if (Icon.Visible) menu.AddJumpingIcon(Icon, Icon, JumpOrder);
                break;
        }
    }

    /// <summary>
    /// The icon shows for an identified player whose profile knows the rally, past the level it opens
    /// at; with <paramref name="showPopup"/> it opens the popup that is due.
    /// </summary>
    public void SetUpIcon(bool showPopup)
    {
        if (Netcode.UserID.Length == 0 || ActivePlayer.Profile is not { } p) return;
        if (!IsOpenTo(p))
        {
            Icon.Deactivate();
            return;
        }
        // The column's other icon (the daily challenge) keeps the top when it shows.
        Icon.AnchoredPosition = _column != null && _column.Children.Any(c => c != Icon && c.Visible) ? IconPositionBelow : IconPosition;
        Icon.Activate();
        Icon.UpdateUI(p.GetPlayerStatusForRankedEvent(RankedEventType.StarRally), showPopup);
    }

    /// <summary>A rally status is known and the player is past the level the rally opens at.</summary>
    public static bool IsOpenTo(PlayerProfile p) =>
        p.FindRankedEventIndex(RankedEventType.StarRally) >= 0 && p.CurrentLevel > GameRules.StarRallyEnablesAtLevel;

    public override void HomeTabShown()
    {
        if (Icon.IsActive && ActivePlayer.Profile is { } p && IsOpenTo(p))
            Icon.UpdateUI(p.GetPlayerStatusForRankedEvent(RankedEventType.StarRally), showPopup: false);
    }

    /// <summary>The level about to start counts for the rally when the player can score in it now; the streak waits aside meanwhile.</summary>
    public override void LeavingForLevel(PlayerProfile profile)
    {
        var meta = ActivePlayer.MetaData;
        meta.CanAddScoreToStarRallyEvent = StarRallyLevelRules.OnLevelStart(profile, NoInternetPopup.IsConnected());
        ActivePlayer.MetaData = meta;
    }

    /// <summary>The bot waits while the rally is about to show something (stars flying in, results, a popup on its way).</summary>
    public override MenuBotChoice BotChoice(PlayerProfile? profile) => Icon.IsBusy ? MenuBotChoice.Wait : MenuBotChoice.None;

    public override void Leave()
    {
        Disable();
        Icon.Release();
    }
}
