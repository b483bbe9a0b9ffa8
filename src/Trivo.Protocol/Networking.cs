namespace Trivo.Protocol;

/// <summary>The numbers that name a message: the service of an envelope and its endpoint there.</summary>
public static class Networking
{
    public enum Services : byte
    {
        Router = 1,
        User = 2,
        Game = 3,
    }

    /// <summary>Router endpoints; travel as the envelope's endpoint byte.</summary>
    public enum RouterEndpoints
    {
        ConnectionRefused = 3,
        HeartBeat = 4,
        HeartBeatAck = 5,
        Join = 6,
        JoinAck = 7,
        ForceUpdate = 8,
        ServerMaintenance = 9,
        UserDisconnect = 10,
        UserMultipleDeviceLogout = 11,
    }

    /// <summary>User-service endpoints; travel as the envelope's endpoint byte.</summary>
    public enum UserServiceEndpoints
    {
        SavePlayerData = 1,
        ServerConfig = 2,
        RankedEventLeaderboardGet = 3,
        RankedEventOnboard = 4,
        RankedEventAddScore = 5,
        RankedEventRewardsClaimed = 6,
        RankedEventRankGet = 7,
        GetStatusInRankedEvents = 8,
        Test = 10,
        SyncServerEvents = 11,
        UserCategory = 12,
        RankedEventResultsGet = 13,
        SkillCategoryGet = 14,
        UserGet = 15,
        GetPlayerData = 16,
        SyncPlayerData = 17,
        ForceCohortChange = 18,
    }
}
