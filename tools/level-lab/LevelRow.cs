namespace Trivo.LevelLab;
/// <summary>What the bot's attempts at one level add up to.</summary>
public sealed record LevelRow(int Level, string Tag, int Duration, int Items, int Goals, int Attempts, int Wins, double MeanSecondsLeft, double MeanStars)
{
    public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;
    /// <summary>Share of the time limit the bot needed on average (a lost attempt counts as all of it).</summary>
    public double TimeUsed => Duration <= 0 ? 1 : Math.Clamp(1.0 - MeanSecondsLeft / Duration, 0, 1);
    /// <summary>0 (easy) to 1 (hard): the time used, with every lost attempt pushing towards 1.</summary>
    public double Difficulty => Math.Clamp(TimeUsed * WinRate + (1 - WinRate), 0, 1);
}
