namespace Trivo.Game.Monetisation.AppUpdate;

using Trivo.Game.Ui.Popups;

/// <summary>What the update screens show, and who waits for them to close.</summary>
public sealed class AppUpdatePopupData : PopupData
{
    public AppUpdateInfo Info { get; init; } = AppUpdateInfo.Failed;
    public Action? OnClosed { get; init; }
}
