using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// Signed distances to simple shapes (negative inside, in pixels), the building blocks of the pictures painted in
/// code. Combine them with <see cref="Union"/>, <see cref="Subtract"/> and <see cref="Intersect"/>.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>A box of half-size <paramref name="half"/> with corners rounded by <paramref name="r"/>.</summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="r"/> thick each side.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-6f), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A ring of radius <paramref name="r"/> and half-thickness <paramref name="w"/>.</summary>
    public static float Ring(Vector2 p, Vector2 c, float r, float w) => MathF.Abs(Vector2.Distance(p, c) - r) - w;

    /// <summary>Any simple polygon (points in order, either winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>The points of a star (outer and inner radius alternating), first point straight up.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points, float turn = 0)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = turn + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        }
        return v;
    }

    /// <summary>A regular polygon's corners, first one straight up.</summary>
    public static Vector2[] RegularPoints(Vector2 c, float r, int sides, float turn = 0)
    {
        var v = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = turn + i * MathF.Tau / sides;
            v[i] = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        }
        return v;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
}
