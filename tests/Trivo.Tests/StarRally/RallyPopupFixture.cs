namespace Trivo.Tests.StarRally;

using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App.Composition;
using Trivo.Game.App.Features;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Live.StarRally.Popups;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The rally's popups made known as the game will list them, with a registry of their own for the
/// bot's answers, and small builders of rallies and boards.
/// </summary>
internal static class RallyPopupFixture
{
    public const string Us = "our-player";

    /// <summary>The rally's registrations; the game's own list (the claim's gift box) is built too.</summary>
    public static FeatureRegistry Register()
    {
        _ = GameFeatures.Registry;
        return new FeatureRegistry([new StarRallyFeature()]);
    }

    /// <summary>The element the bot would press: the rally's own answer, else the game's features', else the popup's move-on button.</summary>
    public static UiElement? BotPress(FeatureRegistry rally, BasePopup popup)
    {
        if (rally.TryAnswerBot(popup, out var press)) return press;
        if (GameFeatures.Registry.TryAnswerBot(popup, out press)) return press;
        return popup.MoveOnButton;
    }

    /// <summary>A three-day rally that started <paramref name="hoursIn"/> hours ago; onboarded or not.</summary>
    public static void RunningRally(PlayerProfile p, bool onboarded, double hoursIn = 29)
    {
        ulong now = (ulong)(App.Time.Clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        ulong start = now - (ulong)(hoursIn * 3_600_000);
        RankedEventsHelper.StarRallyDurationInSeconds = 3 * 86_400;
        p.SetPlayerStatusInRankedEvents([new RankedEvent(RankedEventType.StarRally, onboarded ? start + 1000 : 0, start)]);
        if (onboarded) p.StarRallyRewardsClaimed = false;
    }

    /// <summary>A board of <paramref name="size"/> players, ours at <paramref name="ourRank"/> (none when 0).</summary>
    public static RankedEventLeaderboard Board(int size, int ourRank)
    {
        Netcode.UserID = Us;
        var players = Enumerable.Range(1, size).Select(rank => new RankedEventLeaderboardPlayer
        {
            EventType = RankedEventType.StarRally,
            Id = rank == ourRank ? Us : "rival" + rank,
            Name = rank == ourRank ? "AnnaSmith" : "Rival" + rank,
            Rank = (byte)rank,
            Score = (ushort)(1000 - rank * 10),
        });
        return new RankedEventLeaderboard(players, Us);
    }
}
