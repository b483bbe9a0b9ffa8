/*
 * Subscribes in Start to the Stopped event of the ParticleEffect on its own node, destroys that
 * node when the event comes, and unsubscribes in OnDestroy; without such an effect it does
 * nothing.
 */
namespace Trivo.Game.Level.Vfx;

using Trivo.Engine.Core;

/// <summary>On a one-off effect: destroys its node once it has stopped.</summary>
public sealed class VFXDeleterOnStop : Behaviour
{
    private ParticleEffect? _particleSystem;

    protected override void Start()
    {
        _particleSystem = Node.GetBehaviour<ParticleEffect>();
        if (_particleSystem != null) _particleSystem.Stopped += OnStopped;
    }

    private void OnStopped(ParticleEffect effect) => Node.Destroy();

    protected override void OnDestroy()
    {
        if (_particleSystem != null) _particleSystem.Stopped -= OnStopped;
    }
}
