using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Gravlo.Engine;

/// <summary>
/// The broad-phase test: the layer matrix, and no contacts between jointed bodies. Jitter calls it from its worker
/// threads, so it only reads.
/// </summary>
internal sealed class LayerFilter(uint[] masks) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        if ((masks[a.Owner.CachedLayer] & (1u << b.Owner.CachedLayer)) == 0) return false;
        var bodyA = ((RigidBodyShape)proxyA).RigidBody;
        var bodyB = ((RigidBodyShape)proxyB).RigidBody;
        if (bodyA.Constraints.Count == 0 || bodyB.Constraints.Count == 0) return true;
        foreach (var c in bodyA.Constraints)
            if (c.Body1 == bodyB || c.Body2 == bodyB) return false;
        return true;
    }
}
