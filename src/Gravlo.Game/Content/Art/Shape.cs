using System.Numerics;

namespace Gravlo.Game.Content.Art;

/// <summary>
/// A region of the plane given by its signed distance (negative inside, in art units) and a box it stays within.
/// Distances let the canvas anti-alias every edge exactly and grow a whole picture into its outline and shadow
/// without any blurring. Combine shapes with the methods here; make the basic ones with <see cref="Shapes"/>.
/// </summary>
public sealed class Shape
{
    readonly Func<Vector2, float> _distance;

    public Shape(Func<Vector2, float> distance, ArtRect bounds)
    {
        _distance = distance;
        Bounds = bounds;
    }

    /// <summary>No point of the shape lies outside this box.</summary>
    public ArtRect Bounds { get; }


    public float Distance(Vector2 p) => _distance(p);

    /// <summary>Both shapes.</summary>
    public Shape Union(Shape other)
    {
        var a = this;
        return new(p => MathF.Min(a._distance(p), other._distance(p)), Bounds.Union(other.Bounds));
    }

    /// <summary>Both shapes melted together over about <paramref name="k"/> units, for soft blobby joins.</summary>
    public Shape SmoothUnion(Shape other, float k)
    {
        var a = this;
        return new(p =>
        {
            float d1 = a._distance(p), d2 = other._distance(p);
            var h = Math.Clamp(0.5f + 0.5f * (d2 - d1) / k, 0f, 1f);
            return d2 + (d1 - d2) * h - k * h * (1 - h);
        }, Bounds.Union(other.Bounds).Expand(k * 0.25f));
    }

    /// <summary>This shape with <paramref name="other"/> cut out of it.</summary>
    public Shape Subtract(Shape other)
    {
        var a = this;
        return new(p => MathF.Max(a._distance(p), -other._distance(p)), Bounds);
    }

    /// <summary>Only where both shapes are.</summary>
    public Shape Intersect(Shape other)
    {
        var a = this;
        var b = Bounds.Intersect(other.Bounds);
        return new(p => MathF.Max(a._distance(p), other._distance(p)), b.IsEmpty ? new ArtRect(0, 0, 0, 0) : b);
    }

    /// <summary>Grown outward by <paramref name="by"/> (shrunk when negative); corners come out rounded.</summary>
    public Shape Grow(float by)
    {
        var a = this;
        return new(p => a._distance(p) - by, by > 0 ? Bounds.Expand(by) : Bounds);
    }

    /// <summary>A band <paramref name="width"/> wide centred on the edge.</summary>
    public Shape Ring(float width)
    {
        var a = this;
        var h = width * 0.5f;
        return new(p => MathF.Abs(a._distance(p)) - h, Bounds.Expand(h));
    }

    public Shape Translate(Vector2 by)
    {
        var a = this;
        return new(p => a._distance(p - by), Bounds.Offset(by));
    }

    /// <summary>Turned by <paramref name="degrees"/> (clockwise on screen) about <paramref name="pivot"/>.</summary>
    public Shape Rotate(float degrees, Vector2 pivot)
    {
        var a = this;
        var r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        Span<Vector2> corners =
        [
            Turn(new(Bounds.MinX, Bounds.MinY)), Turn(new(Bounds.MaxX, Bounds.MinY)),
            Turn(new(Bounds.MinX, Bounds.MaxY)), Turn(new(Bounds.MaxX, Bounds.MaxY)),
        ];
        return new(p =>
        {
            var q = p - pivot;
            return a._distance(pivot + new Vector2(q.X * c + q.Y * s, -q.X * s + q.Y * c));
        }, ArtRect.Of(corners));

        Vector2 Turn(Vector2 p)
        {
            var q = p - pivot;
            return pivot + new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c);
        }
    }

    /// <summary>Mirrored left to right about the vertical line x = <paramref name="axisX"/>.</summary>
    public Shape MirrorX(float axisX = 0f)
    {
        var a = this;
        return new(p => a._distance(new Vector2(2 * axisX - p.X, p.Y)), new ArtRect(2 * axisX - Bounds.MaxX, Bounds.MinY, 2 * axisX - Bounds.MinX, Bounds.MaxY));
    }

    /// <summary>This shape and its left-right mirror image.</summary>
    public Shape WithMirror(float axisX = 0f) => Union(MirrorX(axisX));
}
