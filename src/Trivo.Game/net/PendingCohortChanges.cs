namespace Trivo.Game.Net;
/// <summary>
/// What the server said about the player's configuration cohort: the feature configuration ids of the
/// last identification and a forced change it asked for, both in the order of the configuration
/// kinds (the level list first). The cohort manager listens and acts on them.
/// </summary>
public sealed class PendingCohortChanges
{
    /// <summary>The ids of the last identification, newest first.</summary>
    public ushort[] FeatureConfigIds { get; private set; } = [];
    public string? ForcedCohortName { get; private set; }
    public ushort[] ForcedFeatureIds { get; private set; } = [];
    public int ForcedChangeCount { get; private set; }

    /// <summary>The ids of each identification answer.</summary>
    public event Action<ushort[]>? FeatureConfigsReceived;

    /// <summary>A cohort change the server pushed: the new name and ids.</summary>
    public event Action<string, ushort[]>? ForcedChangeReceived;

    public void CheckFeatureConfigs(ushort[] idsNewestFirst)
    {
        FeatureConfigIds = idsNewestFirst;
        FeatureConfigsReceived?.Invoke(idsNewestFirst);
    }

    public void ScheduleForcedChange(string cohortName, ushort[] featureIdsNewestFirst)
    {
        ForcedCohortName = cohortName;
        ForcedFeatureIds = featureIdsNewestFirst;
        ForcedChangeCount++;
        ForcedChangeReceived?.Invoke(cohortName, featureIdsNewestFirst);
    }
}
