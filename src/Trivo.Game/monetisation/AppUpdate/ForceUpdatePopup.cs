namespace Trivo.Game.Monetisation.AppUpdate;

using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The game server no longer plays with this build: the version needed, where to get it, and Quit.
/// Nothing closes it, the back key and scene changes included.
/// </summary>
public sealed class ForceUpdatePopup : UpdatePopupBase
{
    public ForceUpdatePopup() => Type = PopupType.ForceUpdate;

    public Button QuitButton { get; private set; } = null!;

    protected override string Title => "Update needed";
    protected override float PanelHeight => 760f;

    protected override string VersionCaption(AppUpdateInfo info)
    {
        string needed = info.MinimumVersion.Length > 0 ? info.MinimumVersion : info.AvailableVersion;
        return needed.Length > 0 ? "Version " + needed + " or newer" : "A newer version";
    }

    protected override string MessageFor(AppUpdateInfo info) => "This version can no longer play online. Install the update to keep playing.";

    protected override void BuildButtons(UiElement column) => QuitButton = column.Add(PopupLook.DangerButton("Quit", OnClickQuit, 380f));

    public override void Initialize(PopupData? data)
    {
        base.Initialize(data);
        Properties = PopupProperties.DoNotCloseOnSceneChange;
    }

    public override bool RefusesClose => true;

    public void OnClickQuit()
    {
        if (_uiBlocked) return;
        _uiBlocked = true;
        App.RequestQuit();
    }
}
