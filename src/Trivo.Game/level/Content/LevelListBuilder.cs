namespace Trivo.Game.Level.Content;
/// <summary>Turns the level source into the "bundle_levels" bytes, refusing a source that breaks a rule.</summary>
public static class LevelListBuilder
{
    /// <summary>The bytes, or null and every broken rule (each naming its level and source line).</summary>
    public static (byte[]? Bytes, IReadOnlyList<LevelRuleError> Errors) BuildFromSource(string sourceText)
    {
        var (list, errors) = ParseAndCheck(sourceText);
        return errors.Count > 0 ? (null, errors) : (LevelListWriter.Write(list), errors);
    }

    /// <summary>The parsed list and every fault of the source; the list is only usable without faults.</summary>
    public static (LevelList List, List<LevelRuleError> Errors) ParseAndCheck(string sourceText)
    {
        var parsed = LevelSourceParser.Parse(sourceText);
        var errors = new List<LevelRuleError>(parsed.Errors);
        foreach (var e in LevelListRules.Check(parsed.List))
        {
            // A line that could not be read was reported already; its empty level is not news.
            if (e.Rule == LevelRule.MissingLevel && parsed.Errors.Exists(p => p.Level == e.Level)) continue;
            errors.Add(parsed.LineOfLevel.TryGetValue(e.Level, out int line) ? e with { Line = line } : e);
        }
        errors.Sort((a, b) => a.Line != b.Line ? a.Line.CompareTo(b.Line) : a.Level.CompareTo(b.Level));
        return (parsed.List, errors);
    }
}
