namespace Trivo.Engine.Routines;

using System.Collections;
using Trivo.Engine.Tweens;

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Seconds, RealSeconds, Frames, Until, EndOfFrame, Routine, Tween }

    // The routine and the routines it yielded, innermost last.
    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Waiting;
    internal double SecondsLeft;
    internal int FramesLeft;
    internal Func<bool>? Condition;
    internal Routine? Other;
    internal Tween? Tween;
    /// <summary>Frame it last ran in; it does not resume twice in one frame's update.</summary>
    internal int LastFrame;
    internal bool Executing;

    internal Routine(object? owner) => Owner = owner;
    public object? Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}
