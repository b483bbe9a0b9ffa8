namespace Trivo.Tests.StarRally;

using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.App.Composition;
using Trivo.Game.App.Features;
using Trivo.Game.Level.Session;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Live.StarRally.Menu;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;

/// <summary>The Star Rally's state in a profile, and its icon on a menu.</summary>
internal static class RallyMenuFixture
{
    /// <summary>A rally of <paramref name="lengthSeconds"/> that started at <paramref name="startUtc"/>, the player in it (or not yet).</summary>
    public static void InRally(PlayerProfile p, DateTime startUtc, int lengthSeconds, bool onboarded)
    {
        ulong start = (ulong)new DateTimeOffset(startUtc).ToUnixTimeMilliseconds();
        RankedEventsHelper.StarRallyDurationInSeconds = lengthSeconds;
        p.SetPlayerStatusInRankedEvents([new RankedEvent(RankedEventType.StarRally, onboarded ? start + 1000 : 0, start)]);
        p.StarRallyRewardsClaimed = !onboarded;
        // The popups were seen this run: the icon opens nothing by itself.
        p.CanShowLeaderboardInSession = false;
        p.CanShowOnboardingInSession = false;
    }

    public static RankedEventsUI Icon(MainMenuScene menu) => menu.Part<StarRallyMenu>()!.Icon;
}
