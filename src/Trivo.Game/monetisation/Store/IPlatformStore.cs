namespace Trivo.Game.Monetisation.Store;

public enum PurchaseResult : byte { Confirmed, Cancelled, Failed }

/// <summary>What the store answered to a purchase: on confirmation a token unique to this purchase.</summary>
public readonly record struct PurchaseOutcome(PurchaseResult Result, string ProductId, string Token = "", string Error = "");

/// <summary>The device's store: price texts for the products and the purchase dialog.</summary>
public interface IPlatformStore
{
    /// <summary>The localized price of a product; empty while the store's price list is not there yet.</summary>
    string PriceText(string productId);

    /// <summary>Asks the player to confirm; <paramref name="done"/> runs once with the answer.</summary>
    void Purchase(string productId, Action<PurchaseOutcome> done);
}
