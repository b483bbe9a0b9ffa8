/*
 * Holds one delayed action, which RoutineRunner pools and refills for later calls.
 */
namespace Trivo.Engine.Routines;
/// <summary>A pending <see cref="RoutineRunner.Invoke"/>.</summary>
internal sealed class DelayedCall
{
    public object Owner = null!;
    public string Name = "";
    public double SecondsLeft;
    public Action Action = null!;
    public int StartFrame;
    /// <summary>
    /// Also set just before the action runs, so compaction recycles finished calls too.
    /// </summary>
    public bool Cancelled;
}
