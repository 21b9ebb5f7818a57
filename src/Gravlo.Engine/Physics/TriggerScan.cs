using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gravlo.Engine;

/// <summary>
/// Finds which colliders stand in trigger volumes after each step: the overlaps Jitter's broad phase reported, and
/// those it never looks for itself (a kinematic body in a trigger, a kinematic trigger over scenery).
/// </summary>
internal sealed class TriggerScan(World world, PairFilter pairFilter, ContactTracker tracker, uint[] layerMasks)
{
    readonly List<Collider> _triggers = new();
    readonly List<IDynamicTreeProxy> _proxies = new();

    internal void Add(Collider c) => _triggers.Add(c);

    internal void Remove(Collider c) => _triggers.Remove(c);

    /// <summary>A collider became a trigger or stopped being one.</summary>
    internal void OnFlagChanged(Collider c)
    {
        tracker.Settle();
        if (c.IsTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
        else _triggers.Remove(c);
        c.Body?.ClearContactCache();
        c.Body?.SetActivationState(true);
        c.Attached?.UpdateMaterial();
    }

    internal void Clear() => _triggers.Clear();

    /// <summary>Hands this step's trigger overlaps to the contact tracker; <paramref name="kinematicBodies"/> is how many kinematic bodies the step moved.</summary>
    internal void Collect(int kinematicBodies)
    {
        var overlaps = pairFilter.Overlaps;
        for (var i = 0; i < overlaps.Count; i++) tracker.AddTriggerOverlap(overlaps[i].A, overlaps[i].B);
        overlaps.Clear();
        // Jitter runs no narrow phase between two non-dynamic bodies, so kinematic bodies in trigger volumes
        // (animated bones in a kill zone) and kinematic triggers over scenery are found here.
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.Shape!;
            var body = shape.RigidBody;
            if (body.MotionType == MotionType.Dynamic) continue;
            // A static zone can only miss kinematic bodies; with none about there is nothing to look for.
            if (body.MotionType == MotionType.Static && kinematicBodies == 0) continue;
            _proxies.Clear();
            world.DynamicTree.Query(_proxies, shape.WorldBoundingBox);
            foreach (var proxy in _proxies)
            {
                if (proxy is not IColliderShape { Owner: var other } || other == trigger) continue;
                var otherShape = (RigidBodyShape)proxy;
                var otherBody = otherShape.RigidBody;
                if (otherBody == body || otherBody.MotionType == MotionType.Dynamic) continue;
                if (body.MotionType == MotionType.Static && otherBody.MotionType == MotionType.Static) continue;
                if ((layerMasks[trigger.CachedLayer] & (1u << other.CachedLayer)) == 0) continue;
                JQuaternion oa = body.Orientation, ob = otherBody.Orientation;
                JVector pa = body.Position, pb = otherBody.Position;
                if (NarrowPhase.Overlap(shape, otherShape, oa, ob, pa, pb)) tracker.AddTriggerOverlap(trigger, other);
            }
        }
    }
}
