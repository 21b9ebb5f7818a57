/*
 * Immutable box arithmetic for painting: a box comes from a centre and half sizes or from points,
 * and each operation returns a new one. Edges are never reordered, so an inverted box is how
 * "nothing" is represented.
 */
using System.Numerics;

namespace Gravlo.Game.Content.Art;

/// <summary>An axis-aligned box in art units (y grows downward, like pixels).</summary>
public readonly record struct ArtRect(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>So big that it never clips anything a canvas can show.</summary>
    public static readonly ArtRect Everything = new(-1e6f, -1e6f, 1e6f, 1e6f);

    public static ArtRect Around(Vector2 centre, float halfWidth, float halfHeight)
        => new(centre.X - halfWidth, centre.Y - halfHeight, centre.X + halfWidth, centre.Y + halfHeight);

    public static ArtRect Of(ReadOnlySpan<Vector2> points)
    {
        // Starting inside out lets the first point set all four edges; with no points the box
        // stays inverted and IsEmpty is true.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new(x0, y0, x1, y1);
    }

    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);
    /// <summary>
    /// Strict comparison, so a box around a single point has zero size but is not empty.
    /// </summary>
    public bool IsEmpty => MaxX < MinX || MaxY < MinY;

    public ArtRect Expand(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);
    public ArtRect Offset(Vector2 by) => new(MinX + by.X, MinY + by.Y, MaxX + by.X, MaxY + by.Y);

    public ArtRect Union(ArtRect o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    /// <summary>
    /// Boxes that don't meet come out inverted: x 0 to 1 with 2 to 3 gives MinX 2, MaxX 1, which
    /// IsEmpty reports.
    /// </summary>
    public ArtRect Intersect(ArtRect o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));
}
