namespace Trivo.Game.Level.Field;

using Trivo.Game.Level.Content;

/// <summary>
/// How many filler items of each kind a level gets: the base counts of the easing variant scaled by
/// the player's obstacle multiplier, rounded to a multiple of three, with the difference spread in
/// steps of three over the kinds in proportion to their base counts.
/// </summary>
public static class FillerCounts
{
    /// <summary>The count of each obstacle (same order as <paramref name="obstacles"/>).</summary>
    public static int[] Compute(IReadOnlyList<VariableItemCount> obstacles, int easingIndex, float multiplier, Random random)
    {
        int n = obstacles.Count;
        var counts = new int[n];
        int a = 0;
        for (int i = 0; i < n; i++)
        {
            counts[i] = obstacles[i].CountAt(easingIndex);
            a += counts[i];
        }
        if (a == 0) return counts;

        int b = (int)(multiplier * a);
        int c = (b % 3) switch { 1 => b - 1, 2 => b + 1, _ => b };
        int difference = c - a;
        int step = difference > 0 ? 3 : -3;
        while (difference != 0)
        {
            // Only a kind that still has three to give can lose a step; when none has, stop short.
            if (step < 0 && !AnyHasThree(counts)) break;
            int i = Draw(counts, obstacles, easingIndex, a, random.NextDouble());
            if (i < 0) continue;
            if (step < 0 && counts[i] < 3) continue;
            counts[i] += step;
            difference -= step;
        }
        return counts;
    }

    /// <summary>The obstacle whose share interval (before / a, up to and including / a] holds u, or -1.</summary>
    private static int Draw(int[] counts, IReadOnlyList<VariableItemCount> obstacles, int easingIndex, int a, double u)
    {
        int before = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            int upTo = before + obstacles[i].CountAt(easingIndex);
            if (u > (double)before / a && u <= (double)upTo / a) return i;
            before = upTo;
        }
        return -1;
    }

    private static bool AnyHasThree(int[] counts)
    {
        for (int i = 0; i < counts.Length; i++) if (counts[i] >= 3) return true;
        return false;
    }
}
