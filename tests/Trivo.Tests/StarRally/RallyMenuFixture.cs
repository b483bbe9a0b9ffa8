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

/// <summary>
/// The Star Rally put to work in an engine beside the listed features: its part joins every main
/// menu and it is told how every level ends, as it will be once it is listed.
/// </summary>
internal static class RallyMenuFixture
{
    public static readonly FeatureRegistry Rally = new([new StarRallyFeature()]);

    /// <summary>From now on the main menu carries the rally's part and the rally hears each level's end.</summary>
    public static void AddRally()
    {
        App.Scenes.Register((int)SceneNames.MainMenu, nameof(SceneNames.MainMenu), static _ =>
        {
            var node = new Node("MainMenu");
            node.AddBehaviour(new Canvas { SortOrder = 0 });
            node.AddBehaviour(new MainMenuScene([.. GameFeatures.Registry.MakeMenuParts(), .. Rally.MakeMenuParts()]));
        });
        GameManager.LevelFinished += static o => Rally.OnLevelEnded(new LevelEnd(o.Level, o.Won, o.Stars, 0, 0, ActivePlayer.Profile));
    }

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
