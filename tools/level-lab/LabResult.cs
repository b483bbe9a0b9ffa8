/*
 * Carries the outcome of one attempt as a single line of text: Format writes it, TryParse reads it
 * back, and ToCsvLine gives the same six fields separated by commas.
 */
namespace Trivo.LevelLab;

using System.Globalization;
using Trivo.Game.Level.Session;

/// <summary>One bot attempt at one level with one seed, as a worker reports it.</summary>
public readonly record struct LabResult(int Level, int Seed, bool Won, int Stars, int SecondsLeft, FailReason Reason)
{
    /// <summary>
    /// The trailing space belongs to the prefix, so cutting off its length leaves the level number
    /// first.
    /// </summary>
    private const string Prefix = "RESULT ";

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{Prefix}{Level} {Seed} {(Won ? 1 : 0)} {Stars} {SecondsLeft} {Reason}");

    public string ToCsvLine() => string.Create(CultureInfo.InvariantCulture, $"{Level},{Seed},{(Won ? 1 : 0)},{Stars},{SecondsLeft},{Reason}");

    public static bool TryParse(string line, out LabResult result)
    {
        result = default;
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var f = line[Prefix.Length..].Trim().Split(' ');
        // Other output lines are turned away by the prefix; here a wrong field count or an unknown
        // reason gives false.
        if (f.Length != 6 || !Enum.TryParse<FailReason>(f[5], out var reason)) return false;
        var inv = CultureInfo.InvariantCulture;
        result = new LabResult(int.Parse(f[0], inv), int.Parse(f[1], inv), f[2] == "1", int.Parse(f[3], inv), int.Parse(f[4], inv), reason);
        return true;
    }
}
