/*
 * Parses and orders three-part build numbers, so that 1.10.0 ranks above 1.9.9, which a plain text
 * comparison would reverse.
 */
namespace Trivo.Server.Router;

/// <summary>A "major.minor.patch" app version, compared number by number.</summary>
public readonly record struct BuildVersion(int Major, int Minor, int Patch) : IComparable<BuildVersion>
{
    public static BuildVersion? Parse(string text)
    {
        var parts = text.Trim().Split('.');
        if (parts.Length != 3) return null;
        if (!int.TryParse(parts[0], out int a) || !int.TryParse(parts[1], out int b) || !int.TryParse(parts[2], out int c)) return null;
        // int.TryParse accepts a sign, so "1.-2.0" gets this far and is refused here.
        if (a < 0 || b < 0 || c < 0) return null;
        return new BuildVersion(a, b, c);
    }

    public int CompareTo(BuildVersion other) =>
        Major != other.Major ? Major.CompareTo(other.Major) : Minor != other.Minor ? Minor.CompareTo(other.Minor) : Patch.CompareTo(other.Patch);
}
