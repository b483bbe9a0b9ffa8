/*
 * Supplies the wording and the Later and Update buttons of the update offer the player may put
 * off; the base class builds the panel, fills it from the popup data and reports the close. Both
 * buttons end in Close, Update opening the link first.
 */
namespace Trivo.Game.Monetisation.AppUpdate;

using Trivo.Engine.UI;
using Trivo.Game.Ui.Popups;

/// <summary>A newer build is out: where to get it, now or later. Offered at most once every five days.</summary>
public sealed class AppUpdatePopup : UpdatePopupBase
{
    public AppUpdatePopup() => Type = PopupType.AppUpdate;

    public Button UpdateButton { get; private set; } = null!;
    public Button LaterButton { get; private set; } = null!;

    protected override string Title => "Update available";
    protected override float PanelHeight => 760f;

    /// <summary>
    /// Data without a version, such as AppUpdateInfo.Failed, gets the wording without a number.
    /// </summary>
    protected override string VersionCaption(AppUpdateInfo info) =>
        info.AvailableVersion.Length > 0 ? "Version " + info.AvailableVersion : "A new version";

    protected override string MessageFor(AppUpdateInfo info) => "A new version of Trivo is ready, with fresh fixes and improvements.";

    protected override void BuildButtons(UiElement column) => column.Add(new ButtonRow
    {
        Children =
        {
            (LaterButton = PopupLook.SecondaryButton("Later", OnClickLater, 240f)),
            (UpdateButton = PopupLook.PrimaryButton("Update", OnClickUpdate, 240f)),
        },
    });

    public void OnClickUpdate()
    {
        if (_uiBlocked) return;
        // Set before anything else happens, so a second tap on any of the popup's buttons does
        // nothing while it closes.
        _uiBlocked = true;
        // The link is read before Close, because OnHideDone drops the data it comes from.
        ExternalLinks.Open(Link);
        Close();
    }

    public void OnClickLater()
    {
        if (_uiBlocked) return;
        _uiBlocked = true;
        Close();
    }
}
