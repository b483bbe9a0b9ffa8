namespace Trivo.Game.Ui.Popups;

using Trivo.Engine.Rendering;
using Trivo.Engine.UI;

/// <summary>The server holds another account's progress: load it or keep this one. It survives scene changes and ignores the back key.</summary>
public sealed class LoginAlertPopup : MessagePopup
{
    private LoginAlertPopupData? _data;

    public LoginAlertPopup() => Type = PopupType.LoginAlert;

    protected override string Title => "Account found";
    protected override string MessageText => "";
    protected override TextureData Picture => PopupIcons.Info.Tinted(Palette.Secondary);
    protected override string PrimaryText => "Load";
    protected override bool HasCloseButton => false;

    protected override void BuildButtons(UiElement column) => AddTwoButtons(column, "Keep", () => _data?.CancelCallBack?.Invoke());

    public override void Initialize(PopupData? data)
    {
        _data = data as LoginAlertPopupData;
        Properties = PopupProperties.DoNotCloseOnSceneChange;
        _message.Content = _data?.ErrorMessage ?? "";
    }

    public override void OnClickPrimary() => _data?.LoadCallBack?.Invoke();

    /// <summary>
    /// Goes at once: both answers rebuild the game through the loading scene, whose load stops every
    /// running animation, so a closing one would be cut short and leave the alert on the screen.
    /// </summary>
    public override bool Hide()
    {
        if (Animating) return false;
        ForceClose();
        return true;
    }
}
