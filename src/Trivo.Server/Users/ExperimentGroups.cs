/*
 * Checks the configured weights once, in the constructor, and then draws groups from fixed data,
 * so bad settings fail at construction and not at a draw.
 */
namespace Trivo.Server.Users;

/// <summary>Draws a new user's experiment group from the configured weights.</summary>
public sealed class ExperimentGroups
{
    private readonly (byte Group, int Weight)[] _groups;
    private readonly int _total;

    public ExperimentGroups(IReadOnlyDictionary<string, int> weights)
    {
        var list = new List<(byte, int)>();
        foreach (var (key, weight) in weights)
        {
            if (!byte.TryParse(key, out byte group) || group == 0 || weight < 0)
            {
                throw new ArgumentException($"experiment group '{key}' with weight {weight}: groups are 1-255, weights not negative");
            }
            if (weight > 0) list.Add((group, weight));
        }
        if (list.Count == 0) throw new ArgumentException("no experiment group has a positive weight");
        _groups = list.OrderBy(g => g.Item1).ToArray();
        _total = _groups.Sum(g => g.Weight);
    }

    /// <summary>
    /// With weights 1 for group 1 and 3 for group 2 the total is 4: pick 0 gives group 1, while
    /// picks 1 to 3 become 0 to 2 and give group 2. The pick starts below the total, so the loop
    /// finds a group.
    /// </summary>
    public byte Draw()
    {
        int pick = Random.Shared.Next(_total);
        foreach (var (group, weight) in _groups)
        {
            if (pick < weight) return group;
            pick -= weight;
        }
        return _groups[^1].Group;
    }
}
