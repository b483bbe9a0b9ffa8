namespace Trivo.Server.RemoteFiles;

using System.Globalization;

/// <summary>
/// The configuration files the host serves, one pattern per kind: a folder and a file name with the
/// numbered id between a fixed prefix and suffix ("ads/interstitial.7.bin").
/// </summary>
public static class RemoteFileKinds
{
    public const string BasePath = "/trivo/dist";

    /// <summary>The ids are 16-bit: at most five digits.</summary>
    private const int MaxIdDigits = 5;

    public sealed record Kind(string Folder, string Prefix, string Suffix)
    {
        public string FileName(ushort id) => Prefix + id.ToString(CultureInfo.InvariantCulture) + Suffix;
    }

    public static readonly IReadOnlyList<Kind> All =
    [
        new("levels", "levels.a.", ".android.bin"),
        new("ads", "interstitial.", ".bin"),
        new("ads", "rewarded.", ".bin"),
        new("endless_sale", "endless_sale.", ".bin"),
        new("skill_category", "skill_category.", ".bin"),
    ];

    /// <summary>
    /// The kind and id a requested folder and file name stand for, or null. Only a name made of a
    /// kind's prefix, decimal digits and its suffix is taken: the path served is rebuilt from the
    /// kind's own pattern and the parsed number, never from the request's text.
    /// </summary>
    public static (Kind Kind, ushort Id)? Parse(string folder, string file)
    {
        foreach (var kind in All)
        {
            if (!string.Equals(folder, kind.Folder, StringComparison.Ordinal)) continue;
            if (!file.StartsWith(kind.Prefix, StringComparison.Ordinal) || !file.EndsWith(kind.Suffix, StringComparison.Ordinal)) continue;
            int length = file.Length - kind.Prefix.Length - kind.Suffix.Length;
            if (length is < 1 or > MaxIdDigits) continue;
            var digits = file.AsSpan(kind.Prefix.Length, length);
            bool allDigits = true;
            foreach (char c in digits) allDigits &= c is >= '0' and <= '9';
            if (allDigits && ushort.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out ushort id)) return (kind, id);
        }
        return null;
    }
}
