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
        var r = MathF.Max(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-3f);
        return owned ? new ColliderSphereShape(this, r) : new SphereShape(r);
    }
}
