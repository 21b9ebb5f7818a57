using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gravlo.Engine;

// Jitter shapes that know which collider they stand for. Plain primitives when the collider sits at its body's
// origin (the common case, and the cheapest to collide), a transformed wrapper when it is offset or turned.

internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector offset, JMatrix orientation)
    : TransformedShape(inner, offset, orientation), IColliderShape
{
    public Collider Owner { get; } = owner;
}
