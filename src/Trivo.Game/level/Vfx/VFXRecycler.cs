/*
 * Listens from Awake for the stop of the ParticleEffect on its own node and passes that effect to
 * the current VFXHandler, or does nothing when there is no handler.
 */
namespace Trivo.Game.Level.Vfx;

using Trivo.Engine.Core;

/// <summary>On a pooled effect: hands it back to the pool when it stops.</summary>
public sealed class VFXRecycler : Behaviour
{
    private ParticleEffect? _particleSystem;

    /// <summary>
    /// Set by VFXHandler.GetVFX just after adding this behaviour; read only at a stop, to pick the
    /// pool list.
    /// </summary>
    public VFXType Type { get; set; }

    protected override void Awake()
    {
        _particleSystem = Node.GetBehaviour<ParticleEffect>();
        if (_particleSystem != null) _particleSystem.Stopped += OnParticleSystemStopped;
    }

    private void OnParticleSystemStopped(ParticleEffect effect)
    {
        if (VFXHandler.Instance != null) VFXHandler.Instance.RecycleItem(effect, Type);
    }

    protected override void OnDestroy()
    {
        if (_particleSystem != null) _particleSystem.Stopped -= OnParticleSystemStopped;
    }
}
