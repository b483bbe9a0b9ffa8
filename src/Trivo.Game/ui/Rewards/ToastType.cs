namespace Trivo.Game.Ui.Rewards;
/// <summary>The look of a toast.</summary>
public enum ToastType
{
    Success = 0,
    Error = 1,
    Info = 2,
}
