using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Gravlo.Engine;

/// <summary>
/// Jitter's broad-phase test, run for every pair of overlapping boxes each step on Jitter's worker threads: the layer
/// matrix, no contacts between jointed bodies, and triggers. A pair with a trigger in it gets a plain overlap test
/// here and is then dropped, so triggers never push and never pay for a full contact manifold. Overlaps are
/// collected under a lock (they are few); everything else only reads.
/// </summary>
internal sealed class PairFilter(uint[] masks) : IBroadPhaseFilter
{
    readonly object _gate = new();

    /// <summary>The trigger overlaps seen in the last step; the physics world empties it.</summary>
    public readonly List<(Collider A, Collider B)> Overlaps = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        ref var a = ref bodyA.Data;
        ref var b = ref bodyB.Data;
        // Jitter skips these pairs right after this test anyway (scenery against scenery is most of them).
        if (!a.IsActive && !b.IsActive) return false;
        if (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic) return false;
        if (shapeA is not IColliderShape ca || shapeB is not IColliderShape cb) return true;
        var colliderA = ca.Owner;
        var colliderB = cb.Owner;
        if ((masks[colliderA.CachedLayer] & (1u << colliderB.CachedLayer)) == 0) return false;
        if (bodyA.Constraints.Count != 0 && bodyB.Constraints.Count != 0)
            foreach (var c in bodyA.Constraints)
                if (c.Body1 == bodyB || c.Body2 == bodyB) return false;
        if (!colliderA.IsTriggerCached && !colliderB.IsTriggerCached) return true;
        if (NarrowPhase.Overlap(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position))
            lock (_gate) Overlaps.Add((colliderA, colliderB));
        return false;
    }
}
