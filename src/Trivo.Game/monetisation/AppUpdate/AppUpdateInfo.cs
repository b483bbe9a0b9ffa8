namespace Trivo.Game.Monetisation.AppUpdate;

public enum UpdateAvailability : byte
{
    Unknown = 0,
    UpdateNotAvailable = 1,
    UpdateAvailable = 2,
    DeveloperTriggeredUpdateInProgress = 3,
}

public enum AppUpdateStatus : byte
{
    Unknown = 0,
    Pending = 1,
    Downloading = 2,
    Downloaded = 3,
    Installing = 4,
    Installed = 5,
    Failed = 6,
}

public enum AppUpdateType : byte
{
    Flexible = 0,
    Immediate = 1,
}

/// <summary>What the update service knows of a newer build.</summary>
public sealed record AppUpdateInfo
{
    public bool Succeeded { get; init; }
    public UpdateAvailability Availability { get; init; }
    public AppUpdateStatus InstallStatus { get; init; }
    /// <summary>The newest published build ("major.minor.patch").</summary>
    public string AvailableVersion { get; init; } = "";
    /// <summary>The oldest build the server still plays with; empty when it names none.</summary>
    public string MinimumVersion { get; init; } = "";
    /// <summary>Where to get the newer build.</summary>
    public string Link { get; init; } = "";
    public bool FlexibleAllowed { get; init; }
    public bool ImmediateAllowed { get; init; }

    public static readonly AppUpdateInfo Failed = new() { Succeeded = false };

    public bool IsUpdateTypeAllowed(AppUpdateType type) => type == AppUpdateType.Immediate ? ImmediateAllowed : FlexibleAllowed;
}
