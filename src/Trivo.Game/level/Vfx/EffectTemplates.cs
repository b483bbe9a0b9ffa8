/*
 * Builds settings for the level's particle effects and turns them into a node that can play them.
 * A preset method returns a fresh settings object, which Create hands to a ParticleEffect on a new
 * node; nothing shows until the caller calls Play. The merge and explosion presets spend their
 * whole pool in one burst, while the looping ones emit at a steady rate until stopped or disabled.
 */
namespace Trivo.Game.Level.Vfx;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>The level's effects: a burst of sparks for a merge, confetti for a special item, a trail behind a flying item.</summary>
public static class EffectTemplates
{
    /// <summary>
    /// Burst equals MaxParticles, so Play uses up the pool at once; a larger Burst alone adds
    /// nothing, because Emit returns when no node is free. Jitter spreads the start speed over 3 to
    /// 6.
    /// </summary>
    public static ParticleSettings ItemMerge() => new()
    {
        MaxParticles = 22,
        Burst = 22,
        Duration = 0.05f,
        Lifetime = 0.55f,
        Speed = 4.5f,
        SpeedJitter = 1.5f,
        Spread = 0.85f,
        Gravity = -9f,
        StartSize = 0.22f,
        EndSize = 0.03f,
        StartColor = Color.Hex("#FFE066"),
        EndColor = Color.Hex("#FF7A45").WithAlpha(0f),
    };

    public static ParticleSettings SpecialItemMerge() => new()
    {
        MaxParticles = 28,
        Burst = 28,
        Duration = 0.05f,
        Lifetime = 0.8f,
        Speed = 5f,
        Spread = 0.9f,
        Gravity = -7f,
        StartSize = 0.2f,
        EndSize = 0.05f,
        StartColor = Color.Hex("#8FD3FF"),
        EndColor = Color.Hex("#FFFFFF").WithAlpha(0f),
    };

    /// <summary>
    /// Spread 1 takes the direction wholly from the random vector, so sparks fly to all sides.
    /// </summary>
    public static ParticleSettings ItemExplode() => new()
    {
        MaxParticles = 18,
        Burst = 18,
        Duration = 0.05f,
        Lifetime = 0.5f,
        Speed = 5.5f,
        Spread = 1f,
        Gravity = -4f,
        StartSize = 0.26f,
        EndSize = 0.02f,
        StartColor = Color.Hex("#C9A2FF"),
        EndColor = Color.Hex("#6B5C9E").WithAlpha(0f),
    };

    /// <summary>
    /// World space leaves particles where they were born while the node moves on. The pool must
    /// cover Rate times the longest life: 45 × 0.35 s is 15.75, just under 16; beyond that, new
    /// particles are dropped.
    /// </summary>
    public static ParticleSettings ItemTrail() => new()
    {
        MaxParticles = 16,
        Burst = 0,
        Rate = 45f,
        Looping = true,
        Lifetime = 0.3f,
        LifetimeJitter = 0.05f,
        Speed = 0.3f,
        SpeedJitter = 0.2f,
        Spread = 1f,
        Gravity = 0f,
        StartRadius = 0.15f,
        StartSize = 0.16f,
        EndSize = 0.02f,
        StartColor = Color.White.WithAlpha(0.9f),
        EndColor = Color.Hex("#FFE9A8").WithAlpha(0f),
        WorldSpace = true,
    };

    /// <summary>The glow around a booster pick-up in the pile.</summary>
    public static ParticleSettings BoosterGlow() => new()
    {
        MaxParticles = 10,
        Burst = 4,
        Rate = 8f,
        Looping = true,
        Lifetime = 0.9f,
        Speed = 0.4f,
        Spread = 1f,
        Direction = Vector3.UnitY,
        Gravity = 0.5f,
        StartRadius = 0.5f,
        StartSize = 0.12f,
        EndSize = 0f,
        StartColor = Color.Hex("#FFF3B0"),
        EndColor = Color.Hex("#FFC928").WithAlpha(0f),
    };

    /// <summary>Blue fireflies around a weekly collectable.</summary>
    public static ParticleSettings FireFliesBlue() => new()
    {
        MaxParticles = 10,
        Burst = 3,
        Rate = 6f,
        Looping = true,
        Lifetime = 1.2f,
        Speed = 0.35f,
        Spread = 1f,
        Gravity = 0f,
        StartRadius = 0.6f,
        StartSize = 0.1f,
        EndSize = 0f,
        StartColor = Color.Hex("#8FD3FF"),
        EndColor = Color.Hex("#3A8DDE").WithAlpha(0f),
    };

    /// <summary>A node with an effect of these settings, ready to play.</summary>
    public static ParticleEffect Create(string name, ParticleSettings settings, Node? parent = null)
    {
        var node = new Node(name, parent);
        var effect = node.AddBehaviour<ParticleEffect>();
        // Creates the particle nodes up front, inactive, so Play only has to switch them on.
        effect.Configure(settings);
        return effect;
    }
}
