using System.Numerics;

namespace Trivo.Engine;

// Contract only; the Jitter2 wrapper lands with the physics work.
public sealed class PhysicsWorld
{
    public PhysicsWorld(bool deterministic) => Deterministic = deterministic;
    /// <summary>Single-threaded stepping so the same seed and taps give the same game.</summary>
    public bool Deterministic { get; }
    public bool AutoSimulation { get; set; } = true;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public void Step(float dt) { }
    /// <summary>Manual step while automatic simulation is off.</summary>
    public void Simulate(float dt) => Step(dt);
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) { hit = default; return false; }
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) { }
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => false;
}
