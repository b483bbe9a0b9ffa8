namespace Trivo.Game.Live.StarRally;

using Trivo.Game.App;
using Trivo.Game.App.Features;
using Trivo.Game.Live.StarRally.Menu;
using Trivo.Game.Profile;

public sealed partial class StarRallyFeature
{
    partial void RegisterMenuAndLevel(FeatureRegistry features)
    {
        features.MainMenu(static () => new StarRallyMenu());
        features.LevelEnded(static end => OnLevelEnded(end, UnixTime.NowMilliseconds()));
    }

    /// <summary>
    /// A level that counted for the rally ended: a win adds its stars times the streak's multiplier
    /// unless the rally ended meanwhile, and sends them; a loss starts the streak again.
    /// </summary>
    internal static void OnLevelEnded(LevelEnd end, ulong nowMs)
    {
        if (end.Profile is not { } p || !ActivePlayer.MetaData.CanAddScoreToStarRallyEvent) return;
        if (!end.Won)
        {
            StarRallyLevelRules.OnLoss(p);
            return;
        }
        byte stars = (byte)Math.Clamp(end.Stars, 0, GameRules.MaxStarsPerLevel);
        if (RankedEventsHelper.IsRankedEventOver(p.GetPlayerStatusForRankedEvent(RankedEventType.StarRally), nowMs))
        {
            // The rally ended while the level was played: these stars belong to no rally.
            var meta = ActivePlayer.MetaData;
            meta.CanAddScoreToStarRallyEvent = false;
            ActivePlayer.MetaData = meta;
            return;
        }
        StarRallyLevelRules.OnWin(p, stars, nowMs);
        StarRallyLevelRules.AfterWinSaved(p);
    }
}
