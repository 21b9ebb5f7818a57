using System.Numerics;

namespace Gravlo.Game.Content.Art;

/// <summary>The basic shapes, each an exact (or close) signed distance. Angles are in degrees, 0 pointing right,
/// growing clockwise on screen; y grows downward.</summary>
public static class Shapes
{
    public static Shape Circle(Vector2 centre, float radius)
        => new(p => Vector2.Distance(p, centre) - radius, ArtRect.Around(centre, radius, radius));

    /// <summary>An ellipse; the distance is a close estimate, exact on the edge, which is all anti-aliasing needs.</summary>
    public static Shape Ellipse(Vector2 centre, float radiusX, float radiusY)
    {
        var r = new Vector2(radiusX, radiusY);
        var r2 = r * r;
        return new(p =>
        {
            var q = p - centre;
            var k0 = (q / r).Length();
            if (k0 < 1e-6f) return -MathF.Min(radiusX, radiusY);
            var k1 = (q / r2).Length();
            return k0 * (k0 - 1f) / k1;
        }, ArtRect.Around(centre, radiusX, radiusY));
    }

    /// <summary>A box with rounded corners; <paramref name="half"/> is half its width and height.</summary>
    public static Shape RoundRect(Vector2 centre, Vector2 half, float cornerRadius)
    {
        cornerRadius = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        var inner = half - new Vector2(cornerRadius);
        return new(p =>
        {
            var q = Vector2.Abs(p - centre) - inner;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - cornerRadius;
        }, ArtRect.Around(centre, half.X, half.Y));
    }

    /// <summary>Any simple polygon (either winding).</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs three points", nameof(points));
        var v = (Vector2[])points.Clone();
        return new(p => PolygonDistance(v, p), ArtRect.Of(v));
    }

    /// <summary>A regular polygon with a corner at <paramref name="rotation"/>, its corners rounded by
    /// <paramref name="cornerRadius"/> without reaching past <paramref name="radius"/>.</summary>
    public static Shape RegularPolygon(Vector2 centre, float radius, int sides, float rotation = -90f, float cornerRadius = 0f)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "a polygon needs three sides");
        // Pull the corners in so that rounding brings them back out to the given radius.
        var inner = MathF.Max(radius - cornerRadius, radius * 0.05f);
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++) pts[i] = centre + Dir(rotation + i * 360f / sides) * inner;
        return Polygon(pts).Grow(cornerRadius);
    }

    /// <summary>A star of <paramref name="points"/> spikes, one pointing at <paramref name="rotation"/>.</summary>
    public static Shape Star(Vector2 centre, float outerRadius, float innerRadius, int points = 5, float rotation = -90f, float cornerRadius = 0f)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), "a star needs two points");
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var r = i % 2 == 0 ? outerRadius - cornerRadius : innerRadius - cornerRadius * 0.3f;
            pts[i] = centre + Dir(rotation + i * 180f / points) * MathF.Max(r, 0.001f);
        }
        return Polygon(pts).Grow(cornerRadius);
    }

    /// <summary>A thick straight line with round ends.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width)
    {
        var h = width * 0.5f;
        return new(p => SegmentDistance(p, a, b) - h, ArtRect.Of([a, b]).Expand(h));
    }

    /// <summary>A thick line through the points with round joins and ends.</summary>
    public static Shape Polyline(float width, params Vector2[] points)
    {
        if (points.Length < 2) throw new ArgumentException("a line needs two points", nameof(points));
        var v = (Vector2[])points.Clone();
        var h = width * 0.5f;
        return new(p =>
        {
            var d = float.MaxValue;
            for (var i = 1; i < v.Length; i++) d = MathF.Min(d, SegmentDistance(p, v[i - 1], v[i]));
            return d - h;
        }, ArtRect.Of(v).Expand(h));
    }

    /// <summary>A thick quadratic curve from <paramref name="a"/> bending toward <paramref name="control"/> to <paramref name="b"/>.</summary>
    public static Shape Curve(Vector2 a, Vector2 control, Vector2 b, float width, int segments = 16)
    {
        var pts = new Vector2[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var t = i / (float)segments;
            pts[i] = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
        }
        return Polyline(width, pts);
    }

    /// <summary>A thick arc with round ends, from <paramref name="startAngle"/> clockwise to <paramref name="endAngle"/>.</summary>
    public static Shape Arc(Vector2 centre, float radius, float startAngle, float endAngle, float width)
    {
        var h = width * 0.5f;
        var span = endAngle - startAngle;
        var mid = (startAngle + endAngle) * 0.5f;
        var halfSpan = MathF.Abs(span) * 0.5f * MathF.PI / 180f;
        var axis = Dir(mid);
        var e1 = centre + Dir(startAngle) * radius;
        var e2 = centre + Dir(endAngle) * radius;
        return new(p =>
        {
            var q = p - centre;
            var len = q.Length();
            var cos = len < 1e-6f ? 1f : Vector2.Dot(q / len, axis);
            if (cos >= MathF.Cos(halfSpan) || halfSpan >= MathF.PI) return MathF.Abs(len - radius) - h;
            return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - h;
        }, ArtRect.Around(centre, radius + h, radius + h));
    }

    /// <summary>A heart <paramref name="size"/> units tall and about as wide, centred on <paramref name="centre"/>.</summary>
    public static Shape Heart(Vector2 centre, float size)
    {
        // The classic two-circle heart, built 1 unit tall from its tip at the origin pointing up the y axis.
        var s = size / 1.1f;
        var origin = centre + new Vector2(0, size * 0.5f);
        return new(p =>
        {
            var q = (p - origin) / s;
            q = new Vector2(MathF.Abs(q.X), -q.Y);
            float d;
            if (q.Y + q.X > 1f) d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
            else
            {
                var a = Vector2.DistanceSquared(q, new Vector2(0, 1));
                var m = 0.5f * MathF.Max(q.X + q.Y, 0f);
                var b = Vector2.DistanceSquared(q, new Vector2(m, m));
                d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
            }
            return d * s;
        }, ArtRect.Around(centre, size * 0.62f, size * 0.55f));
    }

    /// <summary>A disc with a second disc, <paramref name="offset"/> from its centre, bitten out of it.</summary>
    public static Shape Crescent(Vector2 centre, float radius, Vector2 offset, float biteRadius)
        => Circle(centre, radius).Subtract(Circle(centre + offset, biteRadius));

    /// <summary>The lens where two discs of radius <paramref name="radius"/> overlap, pointed at both ends, along
    /// <paramref name="angle"/>, <paramref name="length"/> tip to tip and <paramref name="width"/> across.</summary>
    public static Shape Leaf(Vector2 centre, float length, float width, float angle)
    {
        // Two circles through both tips whose sagitta is half the width.
        float l = length * 0.5f, w = width * 0.5f;
        var r = (l * l + w * w) / (2 * w);
        var d = r - w;
        var lens = Circle(new Vector2(0, d), r).Intersect(Circle(new Vector2(0, -d), r));
        var bounded = new Shape(lens.Distance, ArtRect.Around(Vector2.Zero, l, w));
        return bounded.Rotate(angle, Vector2.Zero).Translate(centre);
    }

    /// <summary>Unit direction at <paramref name="degrees"/>.</summary>
    public static Vector2 Dir(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new(MathF.Cos(r), MathF.Sin(r));
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var dd = Vector2.Dot(ba, ba);
        var h = dd < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / dd, 0f, 1f);
        return (pa - ba * h).Length();
    }

    static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
