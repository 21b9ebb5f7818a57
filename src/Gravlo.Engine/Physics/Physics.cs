using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gravlo.Engine;

/// <summary>
/// Queries and settings of the running engine's physics world: ray casts, overlaps, explosions and the layer
/// collision matrix. Queries skip triggers unless asked, and see the world as the last step left it.
/// </summary>
public static class Physics
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Layer 2 ("Ignore Raycast") is left out of the default query mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    static PhysicsWorld W => PhysicsWorld.Current;

    // Query state for the cached filter delegates (queries run on the main thread only).
    [ThreadStatic] static int _mask;
    [ThreadStatic] static bool _hitTriggers;
    [ThreadStatic] static DynamicTree.RayCastFilterPre? _pre;
    [ThreadStatic] static DynamicTree.RayCastFilterPost? _post;
    [ThreadStatic] static List<IDynamicTreeProxy>? _candidates;
    [ThreadStatic] static List<Collider>? _checkScratch;

    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>Whether the running world steps on worker threads.</summary>
    public static bool Multithreaded
    {
        get => W.Multithreaded;
        set => W.Multithreaded = value;
    }

    /// <summary>
    /// The bottom of the scene: a dynamic body that falls below this height has dropped out of sight for good and is
    /// put to sleep where it is (with everything jointed to it), so what falls into a void stops costing physics
    /// steps. Negative infinity (the default) never does.
    /// </summary>
    public static float VoidDepth
    {
        get => W.VoidDepth;
        set => W.VoidDepth = value;
    }

    // ---- layers ----------------------------------------------------------------------------------------------

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        var w = W;
        var m = w.LayerMasks;
        if (ignore)
        {
            m[layer1] &= ~(1u << layer2);
            m[layer2] &= ~(1u << layer1);
        }
        else
        {
            m[layer1] |= 1u << layer2;
            m[layer2] |= 1u << layer1;
        }
        w.OnLayerMatrixChanged();
    }

    /// <summary>True when the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (W.LayerMasks[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)W.LayerMasks[layer]);
    }

    static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers run from 0 to 31");
    }

    // ---- ray casts -------------------------------------------------------------------------------------------

    /// <summary>The nearest collider along a ray. A ray starting inside a collider does not hit that collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        if (direction.LengthSquared() >= 1e-12f && maxDistance > 0f) W.SyncBeforeQuery();
        return RaycastAsOfLastStep(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
    }

    /// <summary>
    /// <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/> against the scenery as the last step
    /// left it, without first pushing moved colliders into the physics world: for looks that may trail by a frame
    /// (shadows), so drawing never rebuilds physics shapes.
    /// </summary>
    internal static bool RaycastAsOfLastStep(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        var w = W;
        var dir = Vector3.Normalize(direction);
        PrepareFilters(layerMask, hitTriggers);
        var tree = w.World.DynamicTree;
        // The tree keeps the first of two equally near hits it meets, and the order it meets them in follows its
        // shape, which depends on the order bodies woke in. The filter therefore takes every hit and keeps the
        // nearest itself, the lower collider id on a tie, so a ray down a seam between two floor cubes lands on the
        // same cube in every run.
        _best = default;
        _bestCollider = null;
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(origin, dir, _pre, _post, out _, out _, out _);
        else tree.RayCast(origin, dir, maxDistance, _pre, _post, out _, out _, out _);
        var best = _bestCollider;
        _bestCollider = null;
        if (best is null) return false;
        hit = new RaycastHit { Point = origin + dir * _best.Lambda, Normal = _best.Normal, Distance = _best.Lambda, Collider = best };
        return true;
    }

    [ThreadStatic] static DynamicTree.RayCastResult _best;
    [ThreadStatic] static Collider? _bestCollider;

    static bool KeepNearest(DynamicTree.RayCastResult r)
    {
        if (r.Lambda <= 0f || r.Entity is not IColliderShape { Owner: var c }) return false;
        if (_bestCollider is null || r.Lambda < _best.Lambda || (r.Lambda == _best.Lambda && c.Id < _bestCollider.Id))
        {
            _best = r;
            _bestCollider = c;
        }
        // Never taken by the tree, so it goes on looking at hits as near as the best one.
        return false;
    }

    /// <summary>Ray cast from a ray's origin along its direction.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider along a ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        var w = W;
        w.SyncBeforeQuery();
        JVector o = origin;
        JVector dir = Vector3.Normalize(direction);
        var list = _candidates ??= new List<IDynamicTreeProxy>();
        list.Clear();
        w.World.DynamicTree.Query(list, o, dir);
        var hits = new List<RaycastHit>();
        foreach (var proxy in list)
        {
            if (proxy is not IColliderShape s || !Accepts(s.Owner, layerMask, hitTriggers)) continue;
            if (!((RigidBodyShape)proxy).RayCast(o, dir, out var n, out var lambda) || lambda <= 0f || lambda > maxDistance) continue;
            hits.Add(new RaycastHit { Point = origin + (Vector3)dir * lambda, Normal = n, Distance = lambda, Collider = s.Owner });
        }
        list.Clear();
        // Equally near hits in collider order, not in the tree's (which follows the order bodies woke in).
        hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id));
        return hits.ToArray();
    }

    static void PrepareFilters(int mask, bool hitTriggers)
    {
        _mask = mask;
        _hitTriggers = hitTriggers;
        _pre ??= static proxy => proxy is IColliderShape s && Accepts(s.Owner, _mask, _hitTriggers);
        _post ??= KeepNearest;
    }

    static bool Accepts(Collider c, int mask, bool hitTriggers)
        => (mask & (1 << c.CachedLayer)) != 0 && (hitTriggers || !c.IsTrigger);

    // ---- overlaps --------------------------------------------------------------------------------------------

    /// <summary>Colliders touching or inside a sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var results = new List<Collider>();
        OverlapSphere(position, radius, results, layerMask, hitTriggers);
        return results.ToArray();
    }

    /// <summary>Colliders touching or inside a sphere, added to <paramref name="results"/> (no garbage); returns how many.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var w = W;
        w.SyncBeforeQuery();
        radius = MathF.Max(radius, 0f);
        JVector c = position;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var list = _candidates ??= new List<IDynamicTreeProxy>();
        list.Clear();
        w.World.DynamicTree.Query(list, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var id = JQuaternion.Identity;
        var added = 0;
        foreach (var proxy in list)
        {
            if (proxy is not IColliderShape s || !Accepts(s.Owner, layerMask, hitTriggers)) continue;
            var separated = ((RigidBodyShape)proxy).Distance(sphere, id, c, out _, out _, out _, out var d);
            if (separated && d > 1e-5f) continue;
            results.Add(s.Owner);
            added++;
        }
        list.Clear();
        // In collider order: the tree's order follows the order bodies woke in, which differs between processes.
        if (added > 1) results.Sort(results.Count - added, added, ColliderOrder.Instance);
        return added;
    }

    /// <summary>True when anything on the mask touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        // Asked every frame by grounding checks: one scratch list per thread, not one per call.
        var tmp = _checkScratch ??= new List<Collider>(8);
        tmp.Clear();
        var any = OverlapSphere(position, radius, tmp, layerMask, hitTriggers) > 0;
        tmp.Clear();
        return any;
    }

    /// <summary>
    /// A bomb: every rigidbody with a collider within <paramref name="radius"/> gets
    /// <see cref="Rigidbody.AddExplosionForce"/>. Returns the bodies pushed.
    /// </summary>
    public static List<Rigidbody> Explode(float force, Vector3 position, float radius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Impulse, int layerMask = AllLayers)
    {
        var pushed = new List<Rigidbody>();
        foreach (var c in OverlapSphere(position, radius, layerMask))
        {
            if (c.AttachedRigidbody is not { IsKinematic: false } rb || pushed.Contains(rb)) continue;
            pushed.Add(rb);
            rb.AddExplosionForce(force, position, radius, upwardsModifier, mode);
        }
        return pushed;
    }

    sealed class ColliderOrder : IComparer<Collider>
    {
        public static readonly ColliderOrder Instance = new();
        public int Compare(Collider? a, Collider? b) => (a?.Id ?? 0).CompareTo(b?.Id ?? 0);
    }
}
