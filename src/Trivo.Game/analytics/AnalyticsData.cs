namespace Trivo.Game.Analytics;

using Google.FlatBuffers;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The analytics state that outlives a run, in "analytics.bin": the Star Rally stars counted for
/// analytics and the identifier of the rally leaderboard the player joined. A missing or damaged file
/// gives the defaults (a damaged one is kept aside first).
/// </summary>
public sealed class AnalyticsData : DataFilePattern
{
    public const string FileName = "analytics.bin";

    public AnalyticsData() : base(FileName) { }

    public ushort StarRallyCurrentStars { get; private set; }
    public string StarRallyCurrentEventTime { get; private set; } = "";

    /// <summary>Reads the file, or writes the defaults when there is none or it cannot be used.</summary>
    public void Load() => LoadOrCreate();

    /// <summary>At Star Rally onboarding: the rally's stars so far and its leaderboard; saves.</summary>
    public void SetStarRallyData(ushort stars, string leaderboardId)
    {
        StarRallyCurrentStars = stars;
        StarRallyCurrentEventTime = leaderboardId ?? "";
        Save();
    }

    /// <summary>A counted win's rally stars; saves.</summary>
    public void AddStarRallyStars(int added)
    {
        StarRallyCurrentStars = (ushort)(StarRallyCurrentStars + added);
        Save();
    }

    public override void InitWithDefaults()
    {
        StarRallyCurrentStars = 0;
        StarRallyCurrentEventTime = "";
    }

    public override bool LoadData(ByteBuffer buffer)
    {
        if (!BufferCheck.IsSound(buffer, DataShapes.AnalyticsData)) return false;
        var table = GameData.AnalyticsData.GetRootAsAnalyticsData(buffer);
        StarRallyCurrentStars = table.StarRallyCurrentStars;
        StarRallyCurrentEventTime = table.StarRallyCurrentEventTime ?? "";
        return true;
    }

    public override void Serialize(FlatBufferBuilder builder)
    {
        var eventTime = StarRallyCurrentEventTime.Length > 0 ? builder.CreateString(StarRallyCurrentEventTime) : default;
        builder.Finish(GameData.AnalyticsData.CreateAnalyticsData(builder, StarRallyCurrentStars, eventTime).Value);
    }
}
