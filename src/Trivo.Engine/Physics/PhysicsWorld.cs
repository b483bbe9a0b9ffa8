namespace Trivo.Engine;

// Placeholder until the Jitter2 wrapper lands.
public sealed class PhysicsWorld
{
    public PhysicsWorld(bool deterministic) => Deterministic = deterministic;
    public bool Deterministic { get; }
    public bool AutoSimulation { get; set; } = true;
    public void Step(float dt) { }
}
