/*
 * Asks the player to confirm or decline one purchase and reports the choice through a single
 * callback. Initialize copies the name, price and callback from the popup data into labels that
 * BuildBody has made, so the body must exist first. The buttons end in Answer and other ways out
 * in OnDeactivated; the two share _answer, and whichever clears it first is the one that reports.
 */
namespace Trivo.Game.Monetisation.Store;

using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

public sealed class PurchaseConfirmPopupData : PopupData
{
    public string ProductId = "";
    public string ProductName = "";
    public string PriceText = "";
    /// <summary>Runs once: true for Buy, false for Cancel, the close button or the popup going away.</summary>
    public Action<bool>? Answer;
}

/// <summary>The desktop store's purchase dialog: what is bought, its price, and that nothing is charged.</summary>
public sealed class PurchaseConfirmPopup : BasePopup
{
    /// <summary>Leaves the store dialog without paying.</summary>
    public override UiElement? MoveOnButton => CancelButton;

    public const string NothingChargedText = "This is the desktop test store: nothing is charged.";

    private Text _name = null!;
    private Text _price = null!;
    private Text _note = null!;
    private Action<bool>? _answer;

    public PurchaseConfirmPopup()
    {
        Type = PopupType.Purchase;
    }

    public Button BuyButton { get; private set; } = null!;
    public Button CancelButton { get; private set; } = null!;
    public string ProductName => _name.Content;
    public string Price => _price.Content;
    public string Note => _note.Content;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(640f, "Confirm Purchase", out _);
        body.Add(PopupLook.CloseButton(OnClickCancel));
        Image well;
        body.Add(new PanelColumn
        {
            Top = 80f, Bottom = 40f, Spacing = 10f,
            Children =
            {
                PopupLook.Icon(PopupIcons.Coin, 130f),
                (_name = PopupLook.Line("", Palette.TitleSize * 0.8f, 60f)),
                (_price = PopupLook.Line("", Palette.TitleSize, 64f, Palette.Primary)),
                (well = PopupLook.WellBox(new Vector2(480f, 84f))),
                Spacer.Push(),
                new ButtonRow
                {
                    Children =
                    {
                        (CancelButton = PopupLook.SecondaryButton("Cancel", OnClickCancel, 230f)),
                        (BuyButton = PopupLook.PrimaryButton("Buy", OnClickBuy, 230f)),
                    },
                },
            },
        });
        var note = _note = well.Add(PopupLook.Label(NothingChargedText, Palette.CaptionSize, PopupLook.Subtle));
        note.BestFit = true;
        note.MinFontSize = 16f;
        note.SizeDelta = new Vector2(-30f, -10f);
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        var d = data as PurchaseConfirmPopupData;
        _answer = d?.Answer;
        _name.Content = d?.ProductName ?? "";
        // An empty price, such as ProductCatalogue.PriceText gives for an unknown id, is shown as
        // "Price unavailable"; so is the price when the data is missing or of another type.
        _price.Content = string.IsNullOrEmpty(d?.PriceText) ? "Price unavailable" : d!.PriceText;
    }

    public void OnClickBuy() => Answer(true);

    public void OnClickCancel() => Answer(false);

    private void Answer(bool confirmed)
    {
        var answer = _answer;
        // AcceptClick is asked only while an answer is still owed. A refused click leaves _answer
        // in place, so a later click or the popup going away can still report.
        if (answer == null || !AcceptClick()) return;
        // Cleared before Close, because OnDeactivated reports false for any answer it still finds:
        // a Buy could otherwise be reported as a cancel as well.
        _answer = null;
        Close();
        answer(confirmed);
    }

    // Closed any other way (the back key, a scene change): the purchase is cancelled.
    protected override void OnDeactivated()
    {
        var answer = _answer;
        // Cleared before the call, so an answer that leads back into this popup finds nothing left
        // to run. After an accepted click it is already null and nothing more is reported.
        _answer = null;
        answer?.Invoke(false);
    }
}
