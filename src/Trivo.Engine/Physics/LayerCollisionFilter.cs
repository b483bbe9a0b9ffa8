namespace Trivo.Engine.Physics;

using Jitter2.Collision;
using Jitter2.Collision.Shapes;

/// <summary>Broad-phase test run for every overlapping pair on every step: layers, collision flags, same body.</summary>
internal sealed class LayerCollisionFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public LayerCollisionFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        if (a.RigidBody == b.RigidBody) return false;
        if (a.RigidBody.Tag is not Rigidbody ra || b.RigidBody.Tag is not Rigidbody rb) return true;
        return _world.CanCollide(ra, rb);
    }
}
