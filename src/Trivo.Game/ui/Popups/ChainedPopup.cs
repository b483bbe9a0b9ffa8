namespace Trivo.Game.Ui.Popups;
/// <summary>A popup request waiting for a free screen.</summary>
public readonly record struct ChainedPopup(PopupType Type, PopupData? Data, PopupPriority Priority);
