namespace Trivo.Game.Level.Session;

/// <summary>How a goal changed: not a goal kind, finished now, or so many still to collect.</summary>
public readonly record struct GoalCount(bool IsGoal, bool Completed, int Left)
{
    public static readonly GoalCount NotAGoal = new(false, false, 0);
}
