/*
 * Turns version text into three numbers and orders them, so an update check can tell whether a
 * published build is newer than the running one.
 */
namespace Trivo.Game.Monetisation.AppUpdate;

using System.Globalization;

/// <summary>A "major.minor.patch" build version, compared number by number.</summary>
public readonly record struct AppVersion(int Major, int Minor, int Patch) : IComparable<AppVersion>
{
    public static AppVersion? Parse(string? text)
    {
        // Null becomes empty text, which splits into one part and so gives null. NumberStyles.None
        // admits digits only: "1.2.3" parses, while "1.2", "1.-2.3" or a part too large for int
        // gives null.
        var parts = (text ?? "").Trim().Split('.');
        if (parts.Length != 3) return null;
        int[] n = new int[3];
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return null;
        return new AppVersion(n[0], n[1], n[2]);
    }

    /// <summary>
    /// The first differing number decides: 1.10.0 is above 1.9.5 because 10 &gt; 9, though as text
    /// it would sort below.
    /// </summary>
    public int CompareTo(AppVersion other) =>
        Major != other.Major ? Major.CompareTo(other.Major) : Minor != other.Minor ? Minor.CompareTo(other.Minor) : Patch.CompareTo(other.Patch);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Patch}");
}
