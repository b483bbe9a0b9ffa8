namespace Trivo.Game.Monetisation.Store;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The shop's card of the current special offer: one product display per offer, the one of the
/// current period shown with its timer; bought, the offer ends until the next period.
/// </summary>
public sealed class SpecialOfferCard : UiElement
{
    public const float Height = 270f;

    private readonly IAPProductComponent[] _specialOfferCards = new IAPProductComponent[GameRules.SpecialOfferCount];
    private readonly Text[] _timeText = new Text[GameRules.SpecialOfferCount];
    private readonly UiElement? _essentialBundle = null;
    private bool _ended;

    public SpecialOfferCard(float width)
    {
        Name = "SpecialOfferCard";
        SizeDelta = new Vector2(width, Height);
        for (int i = 0; i < _specialOfferCards.Length; i++)
        {
            string id = IAPManager.SpecialOfferBundles[i];
            var card = Add(OfferBanner.Build(id, "Special: " + ProductNames.Title(id), new Vector2(width, Height - 10f), out _timeText[i]));
            card.Visible = false;
            _specialOfferCards[i] = card;
        }
    }

    public IReadOnlyList<IAPProductComponent> Cards => _specialOfferCards;
    /// <summary>The card area shows an offer.</summary>
    public bool IsShowingOffer => Visible && _specialOfferCards.Any(c => c.Visible);
    /// <summary>Runs when the card area appears or goes.</summary>
    public Action? AreaChanged { get; set; }

    /// <summary>When the shop opens: an offer already ended stays ended.</summary>
    public void Activate()
    {
        _ended = false;
        foreach (var c in _specialOfferCards) c.Activate();
        if (ActivePlayer.Profile is { ShowSpecialOffer: false }) EndOfferState();
        Tick();
    }

    /// <summary>Per frame: the rotation, the current offer's display and its timer.</summary>
    public void Tick()
    {
        if (ActivePlayer.Profile is not { } p) return;
        p.UpdateSpecialOffer();
        foreach (var c in _specialOfferCards) c.Tick();
        if (!p.ShowSpecialOffer) return;
        int current = p.CurrentSpecialOffer % _specialOfferCards.Length;
        SetArea(true);
        if (_essentialBundle != null) _essentialBundle.Visible = false;
        for (int i = 0; i < _specialOfferCards.Length; i++) _specialOfferCards[i].Visible = i == current;
        _timeText[current].Content = p.GetUpdatedSpecialOfferCardTimer();
        _ended = false;
    }

    public void OnPurchaseComplete(string productId)
    {
        if (Array.IndexOf(IAPManager.SpecialOfferBundles, productId) >= 0) EndOfferState();
    }

    private void EndOfferState()
    {
        var p = ActivePlayer.Profile;
        if (p != null) _specialOfferCards[p.CurrentSpecialOffer % _specialOfferCards.Length].Visible = false;
        if (!_ended && p is { ShowSpecialOffer: true }) p.DisableSpecialOffer();
        _ended = true;
        if (_essentialBundle != null) _essentialBundle.Visible = true;
        else SetArea(false);
    }

    private void SetArea(bool shown)
    {
        if (Visible == shown) return;
        Visible = shown;
        AreaChanged?.Invoke();
    }
}
