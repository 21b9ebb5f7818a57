/*
 * Supplies the capsule primitive for Collider, whether built new or resized in place. SizeAt turns
 * radius, total height and scale into Jitter's radius and cylinder length, while PrimitiveRotation
 * turns the Y-aligned primitive onto the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gravlo.Engine;

/// <summary>A capsule collider: a cylinder with round ends along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleAxis _direction = CapsuleAxis.Y;

    /// <summary>Radius of the round part.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    /// <summary>Total length end to end, caps included (never less than the diameter).</summary>
    public float Height
    {
        get => _height;
        set { _height = MathF.Abs(value); ShapeChanged(); }
    }

    /// <summary>The local axis the capsule runs along.</summary>
    public CapsuleAxis Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    /// <summary>
    /// A quarter turn carries +Y onto +X or +Z; Collider applies it before the collider's own
    /// rotation, so X and Z capsules get the transformed wrapper unless the two cancel out.
    /// </summary>
    internal override Quaternion PrimitiveRotation => _direction switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool owned)
    {
        var (r, length) = SizeAt(scale);
        return owned ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }

    internal override bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not CapsuleShape capsule) return false;
        var (r, length) = SizeAt(scale);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }

    (float Radius, float Length) SizeAt(Vector3 scale)
    {
        // The round part cannot become elliptical, so the larger of the two cross-axis scales sets
        // the radius.
        var (along, across) = _direction switch
        {
            CapsuleAxis.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleAxis.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var r = MathF.Max(_radius * across, 1e-3f);
        // Length excludes both caps: radius 0.5 and height 2 at scale 1 give 1. At scale (3, 1, 1)
        // along Y, the radius is 1.5 and 2 - 3 clamps to 0, leaving a sphere.
        return (r, MathF.Max(_height * along - 2f * r, 0f));
    }
}
