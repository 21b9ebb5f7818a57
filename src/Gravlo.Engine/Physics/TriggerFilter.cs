using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gravlo.Engine;

/// <summary>
/// The narrow-phase test: a pair with a trigger in it is noted and dropped, so triggers never push. Runs on Jitter's
/// worker threads; overlaps are collected under a lock (they are few).
/// </summary>
internal sealed class TriggerFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    readonly object _gate = new();
    public readonly List<(Collider A, Collider B)> Overlaps = new();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.Owner.IsTriggerCached || b.Owner.IsTriggerCached))
        {
            lock (_gate) Overlaps.Add((a.Owner, b.Owner));
            return false;
        }
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
