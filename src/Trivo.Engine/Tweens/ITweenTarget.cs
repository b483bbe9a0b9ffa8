namespace Trivo.Engine.Tweens;

using Trivo.Engine.Core;

/// <summary>
/// A tween target that is not a node, transform or behaviour but lives on a node (an interface element, say):
/// its tweens stop when that node is destroyed or its scene unloads.
/// </summary>
public interface ITweenTarget
{
    Node? TweenNode { get; }
}
