namespace Trivo.Game.Monetisation.Store;

using System.Text.Json;
using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// How the desktop store behaves, from the optional settings file "store.json" in the data folder,
/// so that every path of a purchase can be tried by hand:
/// <c>{"purchase_fails": false, "prices_delay_seconds": 0}</c>. Anything missing or out of range keeps the default.
/// </summary>
public sealed class StoreSettings
{
    public const string FileName = "store.json";

    /// <summary>A confirmed purchase fails at the store: nothing is granted.</summary>
    public bool PurchaseFails { get; set; }
    /// <summary>Seconds before the store's price list is available (the buttons show "Wait..." meanwhile).</summary>
    public float PricesDelaySeconds { get; set; }

    public static StoreSettings Load()
    {
        var settings = new StoreSettings();
        string path = App.Paths.Data(FileName);
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return settings;
            if (root.TryGetProperty("purchase_fails", out var f) && f.ValueKind is JsonValueKind.True or JsonValueKind.False)
                settings.PurchaseFails = f.GetBoolean();
            if (root.TryGetProperty("prices_delay_seconds", out var d) && d.ValueKind == JsonValueKind.Number
                && d.TryGetDouble(out double delay) && delay is >= 0 and <= 60)
                settings.PricesDelaySeconds = (float)delay;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            TrivoLogger.LogWarning(LogTags.General, "Store settings unreadable, using the defaults: {0}", e.GetType().Name);
        }
        return settings;
    }
}
