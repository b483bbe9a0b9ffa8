namespace Trivo.Game.Monetisation.Store;

using System.Text;
using System.Text.Json;
using Trivo.Game.App;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Profile;

/// <summary>
/// A confirmed purchase not yet finished: "pending_purchase.json" in the data folder, written whole
/// before the grant and removed once the grant (and, for an endless-sale pack, the sale's step past
/// it) is on disk, so a crash in between is finished at the next start.
/// </summary>
public readonly record struct PendingPurchase(string Token, string ProductId, EndlessSaleStep? SalePack = null)
{
    public const string FileName = "pending_purchase.json";
    public const int MaxThemeIdLength = 64;

    public static string FilePath => SaveFiles.DataPath(FileName);

    /// <summary>Writes the record atomically; false when it could not be written.</summary>
    public bool Write()
    {
        var record = new Dictionary<string, object> { ["token"] = Token, ["product"] = ProductId };
        if (SalePack is { } step)
        {
            record["sale_theme"] = step.ThemeId;
            record["sale_theme_start"] = step.ThemeStartTimeInMs;
            record["sale_pack"] = step.PackIndex;
        }
        return SaveFiles.Write(FilePath, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(record)));
    }

    /// <summary>The stored record, or null when there is none or it is not one this game wrote.</summary>
    public static PendingPurchase? Read() => Read(out _);

    /// <summary>
    /// The stored record; null with <paramref name="damaged"/> set when the file is there but is not a
    /// record this game wrote (a file that could not be read at all is not called damaged).
    /// </summary>
    public static PendingPurchase? Read(out bool damaged)
    {
        damaged = false;
        if (!File.Exists(FilePath)) return null;
        var bytes = SaveFiles.Read(FilePath);
        if (bytes == null) return null;
        var record = Parse(bytes);
        damaged = record == null;
        return record;
    }

    private static PendingPurchase? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("token", out var t) || t.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("product", out var p) || p.ValueKind != JsonValueKind.String) return null;
            string token = t.GetString()!, product = p.GetString()!;
            if (!PlayerProfile.IsPurchaseToken(token) || product.Length is 0 or > 128) return null;
            EndlessSaleStep? sale = null;
            if (root.TryGetProperty("sale_theme", out var theme))
            {
                // A record of a sale pack names all three or is not ours.
                if (theme.ValueKind != JsonValueKind.String || theme.GetString() is not { Length: > 0 and <= MaxThemeIdLength } themeId
                    || !root.TryGetProperty("sale_theme_start", out var start) || !start.TryGetInt64(out long startMs) || startMs < 0
                    || !root.TryGetProperty("sale_pack", out var pack) || !pack.TryGetInt32(out int index) || index < 0) return null;
                sale = new EndlessSaleStep(themeId, startMs, index);
            }
            return new PendingPurchase(token, product, sale);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    public static void Delete()
    {
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TrivoLogger.LogWarning(LogTags.General, "Pending purchase record not removed: {0}", e.GetType().Name);
        }
    }
}
