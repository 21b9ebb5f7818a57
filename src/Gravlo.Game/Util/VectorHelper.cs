/*
 * Stateless geometry in two different planes. The segment and polygon tests read X and Y, while
 * the left test reads X and Z, the ground plane around the up axis. Segment intersection rests on
 * the turn direction of point triples, with a box check for collinear ones.
 */
using System.Numerics;

namespace Gravlo.Game;

/// <summary>Plane geometry: orientation, segment intersection, point in polygon.</summary>
public static class VectorHelper
{
    /// <summary>0 collinear, 1 clockwise, 2 counter-clockwise.</summary>
    public static int orientation(Vector2 p, Vector2 q, Vector2 r)
    {
        // With Y up, (0,0), (1,0), (1,1) gives 0·0 − 1·1 = −1, so 2.
        var val = (q.Y - p.Y) * (r.X - q.X) - (q.X - p.X) * (r.Y - q.Y);
        if (val == 0) return 0;
        return val > 0 ? 1 : 2;
    }

    /// <summary>Whether q lies in the closed box spanned by p and r.</summary>
    public static bool onSegment(Vector2 p, Vector2 q, Vector2 r)
        => q.X <= MathF.Max(p.X, r.X) && q.X >= MathF.Min(p.X, r.X) && q.Y <= MathF.Max(p.Y, r.Y) && q.Y >= MathF.Min(p.Y, r.Y);

    public static bool doIntersect(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2)
    {
        var o1 = orientation(p1, q1, p2);
        var o2 = orientation(p1, q1, q2);
        var o3 = orientation(p2, q2, p1);
        var o4 = orientation(p2, q2, q1);
        // Each segment's ends lie on different sides of the other's line.
        if (o1 != o2 && o3 != o4) return true;
        // The box check suffices here because p2 is already known to be collinear; touching ends
        // count as intersecting.
        if (o1 == 0 && onSegment(p1, p2, q1)) return true;
        if (o2 == 0 && onSegment(p1, q2, q1)) return true;
        if (o3 == 0 && onSegment(p2, p1, q2)) return true;
        if (o4 == 0 && onSegment(p2, q1, q2)) return true;
        return false;
    }

    public static bool CheckIntersect(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2) => doIntersect(p1, q1, p2, q2);

    /// <summary>Even-odd test on x and y; fewer than three vertices is never inside.</summary>
    public static bool IsPointInPolygon(Vector3 p, Vector3[]? polygon)
    {
        if (polygon is null || polygon.Length < 3) return false;
        float minX = polygon[0].X, maxX = minX, minY = polygon[0].Y, maxY = minY;
        foreach (var v in polygon)
        {
            minX = MathF.Min(minX, v.X);
            maxX = MathF.Max(maxX, v.X);
            minY = MathF.Min(minY, v.Y);
            maxY = MathF.Max(maxY, v.Y);
        }
        if (p.X < minX || p.X > maxX || p.Y < minY || p.Y > maxY) return false;
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The strict comparison on both ends skips horizontal edges, so the division never
            // meets zero, and counts a shared vertex consistently. For (1,1) in a square from
            // (0,0) to (4,4), only the edge at X = 4 toggles: inside.
            if ((p.Y < b.Y) != (p.Y < a.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Sign of the cross product's Y part: facing +Z, a target at −X gives −1, hence true; parallel
    /// or opposite directions give false.
    /// </summary>
    public static bool IsLeft(Vector3 current, Vector3 target) => current.Z * target.X - current.X * target.Z < 0;

    /// <summary><paramref name="target"/> turned by <paramref name="angle"/> degrees about the up axis.</summary>
    public static Vector3 RotateVector(Vector3 target, float angle)
        => Vector3.Transform(target, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
}
