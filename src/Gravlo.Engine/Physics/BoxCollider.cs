/*
 * Supplies the box primitive that Collider places in the world, built new or resized in place,
 * with both paths taking their edges from SizeAt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gravlo.Engine;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = Abs(value); ShapeChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool owned)
    {
        var s = SizeAt(scale);
        return owned ? new ColliderBoxShape(this, s) : new BoxShape(s);
    }

    internal override bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not BoxShape box) return false;
        box.Size = SizeAt(scale);
        return true;
    }

    /// <summary>
    /// Each edge is floored at 0.001, so a zero size or scale still leaves a thin box; a negative
    /// scale would also collapse to that floor.
    /// </summary>
    Vector3 SizeAt(Vector3 scale) => Vector3.Max(_size * scale, new Vector3(1e-3f));
}
