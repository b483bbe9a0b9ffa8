namespace Trivo.Game.Ui.Popups;
/// <summary>The account conflict: the message, and what loading or cancelling does.</summary>
public sealed class LoginAlertPopupData : PopupData
{
    public string ErrorMessage = "";
    public Action? LoadCallBack;
    public Action? CancelCallBack;
}
