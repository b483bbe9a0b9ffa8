/*
 * Tells the player that a purchase failed, with a message from the popup data or a fixed default,
 * and closes on its primary button.
 */
namespace Trivo.Game.Monetisation.Store;

using Trivo.Engine.Rendering;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

public sealed class PurchaseFailedPopupData : PopupData
{
    public string Message = "";
}

/// <summary>The store refused or could not finish a purchase: nothing was granted and nothing charged.</summary>
public sealed class PurchaseFailedPopup : MessagePopup
{
    public const string DefaultMessage = "The purchase did not go through. Nothing was charged.";

    public PurchaseFailedPopup() => Type = PopupType.PuchaseFailed;

    protected override string Title => "Purchase Failed";
    protected override string MessageText => DefaultMessage;
    protected override TextureData Picture => PopupIcons.Bang.Tinted(Palette.Close);
    protected override string PrimaryText => "OK";

    /// <summary>
    /// The pattern needs a message of at least one character, so other data, null data and a null
    /// or empty message all give the default text.
    /// </summary>
    public override void Initialize(PopupData? data) =>
        _message.Content = data is PurchaseFailedPopupData { Message.Length: > 0 } d ? d.Message : DefaultMessage;

    public override void OnClickPrimary()
    {
        if (AcceptClick()) Close();
    }
}
