namespace Trivo.Game.Monetisation.Store;

using System.Text;
using System.Text.Json;
using Trivo.Game.App;
using Trivo.Game.Profile;

/// <summary>
/// A confirmed purchase not yet granted: "pending_purchase.json" in the data folder, written whole
/// before the grant and removed after it, so a crash in between is finished at the next start.
/// </summary>
public readonly record struct PendingPurchase(string Token, string ProductId)
{
    public const string FileName = "pending_purchase.json";

    public static string FilePath => SaveFiles.DataPath(FileName);

    /// <summary>Writes the record atomically; false when it could not be written.</summary>
    public bool Write()
    {
        var json = JsonSerializer.Serialize(new Dictionary<string, string> { ["token"] = Token, ["product"] = ProductId });
        return SaveFiles.Write(FilePath, Encoding.UTF8.GetBytes(json));
    }

    /// <summary>The stored record, or null when there is none or it is not one this game wrote.</summary>
    public static PendingPurchase? Read()
    {
        if (!File.Exists(FilePath)) return null;
        var bytes = SaveFiles.Read(FilePath);
        if (bytes == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("token", out var t) || t.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("product", out var p) || p.ValueKind != JsonValueKind.String) return null;
            string token = t.GetString()!, product = p.GetString()!;
            if (!PlayerProfile.IsPurchaseToken(token) || product.Length is 0 or > 128) return null;
            return new PendingPurchase(token, product);
        }
        catch (JsonException)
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
