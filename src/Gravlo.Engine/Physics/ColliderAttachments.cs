using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gravlo.Engine;

/// <summary>
/// Puts each collider's shape on the body that carries it (the nearest rigidbody at or above it) or on a static
/// body of its own, moves it to another body when the hierarchy changes, and keeps it matching its transform's
/// place, scale and offset; it also answers which collider a Jitter shape stands for.
/// </summary>
internal sealed class ColliderAttachments(PhysicsWorld owner, World world, ContactTracker tracker, TriggerScan triggers)
{
    readonly List<Collider> _colliders = new();
    readonly Dictionary<ulong, Collider> _byShape = new();
    readonly List<Collider> _attachedSinceStep = new();
    int _nextColliderId = 1;
    Action<GameObject>? _onLayerChanged;

    // Made once: a collider switched on again (a ragdoll bone) subscribes without making a new delegate.
    Action<GameObject> LayerChangedHandler => _onLayerChanged ??= OnLayerChanged;

    /// <summary>Colliders in the world.</summary>
    internal int Count => _colliders.Count;

    /// <summary>Every collider, in the order they came into the world.</summary>
    internal IReadOnlyList<Collider> All => _colliders;

    /// <summary>Colliders attached since the last step began.</summary>
    internal bool HasNewScenery => _attachedSinceStep.Count > 0;

    /// <summary>
    /// Whether a collider may have moved, been reshaped or come in since shapes were last refitted: its transform (or a
    /// parent) moved, other than by the step writing its own body back. While false there is nothing to refit.
    /// </summary>
    internal bool AnyMoved = true;

    internal void Register(Collider c)
    {
        c.World = owner;
        c.Id = _nextColliderId++;
        c.CachedLayer = c.GameObject.Layer;
        c.IsTriggerCached = c.IsTrigger;
        c.GameObject.LayerChanged += LayerChangedHandler;
        _colliders.Add(c);
        if (c.IsTrigger) triggers.Add(c);
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        Detach(c);
        if (c.Owner is { } go) go.LayerChanged -= LayerChangedHandler;
        _colliders.Remove(c);
        triggers.Remove(c);
        c.ShapeDirty = false;
        c.World = null;
    }

    /// <summary>The step has begun: what was attached before it is the step's to place.</summary>
    internal void ClearNewScenery() => _attachedSinceStep.Clear();

    /// <summary>Puts the colliders attached since the last step where their objects are, leaving the rest for the step.</summary>
    internal void BringInNewScenery()
    {
        foreach (var c in _attachedSinceStep)
            if (c.Shape is not null && c.World == owner) RefreshShape(c);
        _attachedSinceStep.Clear();
    }

    internal void RefreshShapes()
    {
        // Static colliders follow their transforms; any collider rebuilds when its scale or offset changed.
        if (!AnyMoved) return;
        AnyMoved = false;
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++) RefreshShape(colliders[i]);
    }

    void RefreshShape(Collider c)
    {
        var t = c.Transform;
        if (t.Version == c.SeenVersion && !c.ShapeDirty) return;
        tracker.Settle();
        c.SeenVersion = t.Version;
        if (c.StaticBody is { } sb)
        {
            var pos = t.Position;
            var rot = t.Rotation;
            if ((Vector3)sb.Position != pos || (Quaternion)sb.Orientation != rot)
            {
                WakeConnections(sb);
                sb.Position = pos;
                sb.Orientation = rot;
            }
        }
        Placement(c, out var scale, out var offset, out var rotation);
        var dirty = c.ShapeDirty;
        c.ShapeDirty = false;
        if (dirty || !Near(scale, c.BuiltScale) || !Near(offset, c.BuiltOffset) || MathEx.Angle(rotation, c.BuiltRotation) > 0.01f)
            ReplaceShape(c, scale, offset, rotation);
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>The rigidbody that carries a collider: the nearest one in the world at or above it.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null) return rb;
        }
        return null;
    }

    internal void Attach(Collider c)
    {
        _attachedSinceStep.Add(c);
        AnyMoved = true;
        tracker.Settle();
        var rb = FindBody(c);
        c.Attached = rb;
        c.SeenVersion = c.Transform.Version;
        Placement(c, out var scale, out var offset, out var rotation);
        // A collider coming back (a ragdoll bone switched on again) takes its old shape, refitted, when it can.
        var spare = c.SpareShape;
        c.SpareShape = null;
        var shape = spare is not null && c.Reshape(spare, scale, offset, rotation) ? spare : c.BuildShape(scale, offset, rotation);
        c.Shape = shape;
        if (rb is not null)
        {
            rb.Colliders.Add(c);
            rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.UpdateMass();
            rb.UpdateMaterial();
        }
        else
        {
            var sb = world.CreateRigidBody();
            sb.Position = c.Transform.Position;
            sb.Orientation = c.Transform.Rotation;
            sb.MotionType = MotionType.Static;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.Friction = c.Friction;
            sb.Restitution = c.Bounciness;
            c.StaticBody = sb;
        }
        _byShape[shape.ShapeId] = c;
    }

    internal void Detach(Collider c)
    {
        if (c.Shape is not { } shape) return;
        tracker.Settle();
        _byShape.Remove(shape.ShapeId);
        if (c.StaticBody is { } sb)
        {
            WakeConnections(sb);
            world.Remove(sb);
            c.StaticBody = null;
        }
        else if (c.Attached is { Body: { } b } rb)
        {
            WakeConnections(b);
            b.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.UpdateMass();
            rb.UpdateMaterial();
        }
        c.SpareShape = shape;
        c.Shape = null;
        c.Attached = null;
        // A new id means pairs with the old shape end, and a returning collider enters afresh.
        c.Id = _nextColliderId++;
    }

    void ReplaceShape(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (c.Shape is not { } old) return;
        tracker.Settle();
        var body = old.RigidBody;
        // Most changes (a character growing, a squash) only resize the shape: done in place, the body keeps its
        // contacts and nothing new is made.
        if (c.Reshape(old, scale, offset, rotation))
        {
            // The tree only refreshes the boxes of moving bodies by itself; scenery's box is put right here.
            world.DynamicTree.Update(old);
            c.Attached?.UpdateMass();
            if (body.MotionType == MotionType.Static) WakeConnections(body);
            else body.SetActivationState(true);
            return;
        }
        var shape = c.BuildShape(scale, offset, rotation);
        _byShape.Remove(old.ShapeId);
        body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        _byShape[shape.ShapeId] = c;
        c.Attached?.UpdateMass();
        body.SetActivationState(true);
    }

    /// <summary>Where a collider's shape sits in its body's frame, and at what scale.</summary>
    static void Placement(Collider c, out Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var t = c.Transform;
        scale = Collider.Abs(t.LossyScale);
        var rb = c.Attached;
        if (rb is null || rb.GameObject == c.GameObject)
        {
            offset = c.Center * t.LossyScale;
            rotation = Quaternion.Identity;
            return;
        }
        var bt = rb.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        offset = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inv);
        rotation = Quaternion.Normalize(inv * t.Rotation);
    }

    internal Collider? ColliderOf(ulong shapeId) => _byShape.TryGetValue(shapeId, out var c) ? c : null;

    /// <summary>Wakes the bodies touching or joined to <paramref name="b"/>, so they notice it moved or went.</summary>
    internal static void WakeConnections(JRigidBody b)
    {
        foreach (var other in b.Connections)
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
    }

    // ---- change notices from components ----------------------------------------------------------------------

    internal static void OnShapeChanged(Collider c)
    {
        if (c.Shape is not null) c.ShapeDirty = true;
    }

    internal static void OnMaterialChanged(Collider c)
    {
        if (c.StaticBody is { } sb)
        {
            sb.Friction = c.Friction;
            sb.Restitution = c.Bounciness;
        }
        c.Attached?.UpdateMaterial();
    }

    /// <summary>An object moved under another parent: its colliders may now belong to another body, or to none.</summary>
    internal void OnParentChanged(GameObject go)
    {
        foreach (var c in go.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.World != owner || FindBody(c) == c.Attached) continue;
            Detach(c);
            Attach(c);
        }
    }

    void OnLayerChanged(GameObject go)
    {
        tracker.Settle();
        foreach (var c in go.GetComponents<Collider>())
        {
            if (c.World != owner) continue;
            c.CachedLayer = go.Layer;
            // A contact made under the old layer would otherwise keep holding the body.
            if (c.Body is { } b)
            {
                b.ClearContactCache();
                b.SetActivationState(true);
                WakeConnections(b);
            }
        }
    }

    /// <summary>Drops every reference into the world before it is disposed.</summary>
    internal void Forget()
    {
        foreach (var c in _colliders.ToArray())
        {
            if (c.Owner is { } go) go.LayerChanged -= LayerChangedHandler;
            c.Shape = null; c.SpareShape = null; c.StaticBody = null; c.Attached = null; c.World = null;
        }
        _colliders.Clear();
        _byShape.Clear();
    }
}
