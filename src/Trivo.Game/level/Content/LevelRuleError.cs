namespace Trivo.Game.Level.Content;
/// <summary>One broken rule. <see cref="Level"/> is 0 for the list as a whole; <see cref="Line"/> is 0 when not from a source.</summary>
public sealed record LevelRuleError(int Level, LevelRule Rule, string Message, int Line = 0)
{
    public override string ToString()
    {
        string where = Level > 0 ? $"level {Level}" : "level list";
        if (Line > 0) where += $" (line {Line})";
        return $"{where}: {Rule}: {Message}";
    }
}
