/*
 * Bus identifiers between 100 and 108 for level play, items and user set-up; 102 and 105 are
 * unassigned here.
 */
namespace Trivo.Game.App;
public static partial class Events
{
    public static class GameEvents
    {
        public const int LevelStarted = 100;
        public const int LevelEnded = 101;
        public const int ItemTapped = 103;
        public const int ItemsMerged = 104;
        public const int FTUEWeeklyEvent = 106;
        public const int UserConfigured = 107;
        public const int UserCategoryParamentersFetched = 108;
    }
}
