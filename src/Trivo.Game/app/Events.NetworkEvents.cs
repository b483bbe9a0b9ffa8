/*
 * Bus identifiers 0 to 13 for connection changes, server responses and downloaded configuration.
 * The numbering starts at 0, so an int left at its default is already a real identifier,
 * UDPConnectionAcked, and cannot stand for "no event".
 */
namespace Trivo.Game.App;
public static partial class Events
{
    public static class NetworkEvents
    {
        // Reserved: nothing raises the two UDP identifiers.
        public const int UDPConnectionAcked = 0;
        public const int UDPConnectionBroken = 1;
        public const int ConnectionAcked = 2;
        public const int Disconnected = 3;
        public const int RankedEventResultsResponse = 4;
        public const int RankedEventLeaderboardResponse = 5;
        public const int RankedEventAddStarsResponse = 6;
        public const int RankedEventsStatusResponse = 7;
        public const int RankedEventOnboardResponse = 8;
        public const int ServerConfigDownloaded = 9;
        public const int ServerEventsSyncResponse = 10;
        public const int AdCategoryResponseFetched = 11;
        public const int RankedEventRankResponse = 12;
        public const int RemoteConfigUpdated = 13;
    }
}
