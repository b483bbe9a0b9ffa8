namespace Trivo.Game.Profile;

public sealed partial class PlayerProfile
{
    /// <summary>How many finished purchase tokens the profile keeps; the oldest go first.</summary>
    public const int MaxFinishedPurchases = 32;
    public const int MaxPurchaseTokenLength = 64;

    private List<string> _finishedPurchases = new();

    /// <summary>The purchase tokens already granted, oldest first.</summary>
    public IReadOnlyList<string> FinishedPurchases => _finishedPurchases;

    public bool IsPurchaseFinished(string token) => _finishedPurchases.Contains(token);

    /// <summary>
    /// Records a granted purchase. The caller saves in the same write as the grant, so a purchase
    /// replayed after a crash finds either both or neither.
    /// </summary>
    public void MarkPurchaseFinished(string token)
    {
        if (!IsPurchaseToken(token) || IsPurchaseFinished(token)) return;
        _finishedPurchases.Add(token);
        if (_finishedPurchases.Count > MaxFinishedPurchases)
            _finishedPurchases.RemoveRange(0, _finishedPurchases.Count - MaxFinishedPurchases);
    }

    /// <summary>A token the store hands out: 1 to 64 letters, digits, '.', '_' or '-'.</summary>
    public static bool IsPurchaseToken(string? token) =>
        token is { Length: > 0 and <= MaxPurchaseTokenLength } && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    private void LoadFinishedPurchases(GameData.PlayerProfile p)
    {
        int n = p.FinishedPurchasesLength;
        _finishedPurchases = new List<string>(n);
        for (int i = 0; i < n; i++)
            if (p.FinishedPurchases(i) is { } token) _finishedPurchases.Add(token);
    }

    private static bool FinishedPurchasesArePlausible(GameData.PlayerProfile p)
    {
        int n = p.FinishedPurchasesLength;
        if (n > MaxFinishedPurchases) return false;
        for (int i = 0; i < n; i++)
            if (!IsPurchaseToken(p.FinishedPurchases(i))) return false;
        return true;
    }
}
