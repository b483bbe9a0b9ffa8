/*
 * Ties a node's life to its particle effects by listening to their Stopped events from Start to
 * OnDestroy, so Parts must be filled before Start runs.
 */
namespace Trivo.Game.Level.Boosters;

using Trivo.Engine.Core;
using Trivo.Game.Level.Vfx;

/// <summary>On a group of effects: destroys the group once every part has stopped.</summary>
public sealed class EffectGroupDeleter : Behaviour
{
    private readonly Action<ParticleEffect> _onStopped;

    public EffectGroupDeleter() => _onStopped = OnStopped;

    public ParticleEffect[] Parts { get; set; } = [];

    protected override void Start()
    {
        foreach (var p in Parts) p.Stopped += _onStopped;
    }

    private void OnStopped(ParticleEffect _)
    {
        // One part still playing keeps the group alive; its own stop runs this check again.
        foreach (var p in Parts) if (p.IsPlaying) return;
        Node.Destroy();
    }

    protected override void OnDestroy()
    {
        foreach (var p in Parts) p.Stopped -= _onStopped;
    }
}
