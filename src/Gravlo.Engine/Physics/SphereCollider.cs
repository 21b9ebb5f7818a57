/*
 * Turns a local radius and a scale into a Jitter sphere, built new or resized in place; both paths
 * go through RadiusAt, so their sizes agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gravlo.Engine;

/// <summary>A sphere collider; under uneven scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    /// <summary>Radius in the object's local space.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool owned)
    {
        var r = RadiusAt(scale);
        return owned ? new ColliderSphereShape(this, r) : new SphereShape(r);
    }

    internal override bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        // Any other shape is left untouched and reported as not resized.
        if (primitive is not SphereShape sphere) return false;
        sphere.Radius = RadiusAt(scale);
        return true;
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 1.5; the floor keeps a zero radius or scale from
    /// yielding a zero-sized sphere.
    /// </summary>
    float RadiusAt(Vector3 scale) => MathF.Max(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-3f);
}
