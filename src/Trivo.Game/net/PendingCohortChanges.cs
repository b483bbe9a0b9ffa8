namespace Trivo.Game.Net;
/// <summary>
/// What the server said about the player's configuration cohort: the feature configuration ids of the
/// last identification and a forced change it asked for. Kept here until the cohort manager, which
/// acts on them, exists; it takes them from here.
/// </summary>
public sealed class PendingCohortChanges
{
    /// <summary>The ids of the last identification, newest first.</summary>
    public ushort[] FeatureConfigIds { get; private set; } = [];
    public string? ForcedCohortName { get; private set; }
    public ushort[] ForcedFeatureIds { get; private set; } = [];
    public int ForcedChangeCount { get; private set; }

    public void CheckFeatureConfigs(ushort[] idsNewestFirst) => FeatureConfigIds = idsNewestFirst;

    public void ScheduleForcedChange(string cohortName, ushort[] featureIdsNewestFirst)
    {
        ForcedCohortName = cohortName;
        ForcedFeatureIds = featureIdsNewestFirst;
        ForcedChangeCount++;
    }
}
