namespace Trivo.Game.Level.Field;
/// <summary>How many weekly collectables a level gets: three in the weekly tutorial, else 1 to 5 by fixed weights.</summary>
public static class WeeklyCollectableCount
{
    public const int TutorialCount = 3;
    private static readonly int[] Weights = [15, 30, 30, 20, 5];

    public static int Draw(bool ftue, Random random) => ftue ? TutorialCount : FromRoll(random.Next(0, 100));

    /// <summary>The first bucket k (1 to 5) with earlier weights &lt; r ≤ earlier weights + its own; 1 when none (r = 0).</summary>
    public static int FromRoll(int r)
    {
        int sum = 0;
        for (int k = 0; k < Weights.Length; k++)
        {
            if (sum < r && r <= sum + Weights[k]) return k + 1;
            sum += Weights[k];
        }
        return 1;
    }
}
