namespace Trivo.Game.Level.Vfx;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>How a <see cref="ParticleEffect"/> looks and moves.</summary>
public sealed class ParticleSettings
{
    public int MaxParticles = 24;
    /// <summary>Particles released at once when the effect plays.</summary>
    public int Burst = 16;
    /// <summary>Particles per second while playing (0: burst only).</summary>
    public float Rate;
    /// <summary>Seconds the emitter runs; endless when <see cref="Looping"/>.</summary>
    public float Duration = 0.5f;
    public bool Looping;
    public float Lifetime = 0.6f;
    public float LifetimeJitter = 0.2f;
    public float Speed = 3f;
    public float SpeedJitter = 1.5f;
    /// <summary>Spread of the start direction: 0 along <see cref="Direction"/>, 1 all around.</summary>
    public float Spread = 1f;
    public Vector3 Direction = Vector3.UnitY;
    public float Gravity = -6f;
    /// <summary>Radius of the sphere particles start in.</summary>
    public float StartRadius = 0.1f;
    public float StartSize = 0.18f;
    public float EndSize = 0.02f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    /// <summary>Particles keep the world position they were born at (a trail) instead of moving with the effect.</summary>
    public bool WorldSpace;
    public MeshData? Mesh;
}
