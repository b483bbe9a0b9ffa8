namespace Trivo.Game.Ui.Popups;
/// <summary>Base of the argument records handed to a popup when it opens; each popup defines its own.</summary>
public abstract class PopupData
{
}
