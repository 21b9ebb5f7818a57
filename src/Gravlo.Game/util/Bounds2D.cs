using System.Numerics;

namespace Gravlo.Game;

/// <summary>
/// An axis-aligned box in the plane. The overlap helpers take it where a 2D box collider's current bounds would
/// go; a physics collider's bounds map onto it by their x and y extents.
/// </summary>
public readonly record struct Bounds2D(Vector2 Center, Vector2 Size)
{
    public static Bounds2D FromSize(float width, float height) => new(Vector2.Zero, new Vector2(width, height));

    public Vector2 Min => Center - Size / 2;
    public Vector2 Max => Center + Size / 2;
}
