namespace Gravlo.Engine;

/// <summary>
/// The physics components on one transform, told by the transform whenever it or a parent moves. The step then looks
/// only at bodies that are awake, were just awake, are kinematic, were pushed or set, or were moved, instead of asking
/// every body in the world whether its transform changed; and it refits shapes only when a collider moved.
/// </summary>
internal sealed class PhysicsWatch(PhysicsWorld world)
{
    internal readonly PhysicsWorld World = world;
    internal Rigidbody? Body;
    internal readonly List<Collider> Colliders = new();

    // On the world's list of moved bodies until the next step (or the end of this write-back) takes it off.
    internal bool Listed;

    internal void OnMoved()
    {
        if (Colliders.Count > 0) World.OnCollidersMoved(this);
        if (Body is not null && !Listed) World.OnBodyMoved(this);
    }

    /// <summary>The watch on a transform, made on first use.</summary>
    internal static PhysicsWatch For(PhysicsWorld world, Transform t)
    {
        if (t.PhysicsWatch is { } w && w.World == world) return w;
        w = new PhysicsWatch(world);
        t.PhysicsWatch = w;
        return w;
    }
}
