/*
 * Matches a target's runtime type to find the node it depends on, so tweens can be killed once
 * that node is destroyed, or be picked by scene.
 */
namespace Trivo.Engine.Tweens;

using Trivo.Engine.Core;
using Trivo.Engine.Scenes;

/// <summary>Whether a tween target or routine owner still lives, and in which scene.</summary>
internal static class TargetLife
{
    public static Node? NodeOf(object? o) => o switch
    {
        Transform t => t.Node,
        Behaviour b => b.Node,
        Node n => n,
        ITweenTarget x => x.TweenNode,
        _ => null,
    };

    /// <summary>
    /// Null and unrecognised types count as alive, so a tween without a target keeps running.
    /// </summary>
    public static bool IsDead(object? o) => o switch
    {
        null => false,
        Behaviour b => b.IsDestroyed || (b.Node != null && b.Node.IsDestroyed),
        Transform t => t.Node.IsDestroyed,
        Node n => n.IsDestroyed,
        ITweenTarget x => x.TweenNode is { IsDestroyed: true },
        _ => false,
    };

    public static bool IsIn(object? o, Scene scene) => o != null && NodeOf(o)?.Scene == scene;
}
