using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game;

public static partial class Utils
{
    public static Vector2 Vector3to2(Vector3 v) => new(v.X, v.Y);

    public static Vector3 ScaleVector(Vector3 original, float x, float y, float z) => new(original.X * x, original.Y * y, original.Z * z);

    /// <summary>In place: every point's x times <paramref name="flipX"/>, y times <paramref name="flipY"/>.</summary>
    public static void FlipVector3(IList<Vector3> points, int flipX, int flipY)
    {
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            points[i] = new Vector3(p.X * flipX, p.Y * flipY, p.Z);
        }
    }

    /// <summary>Each component rounded to <paramref name="decimalPlaces"/> places, exact halves to the even neighbour.</summary>
    public static Vector3 Round(Vector3 v, int decimalPlaces)
    {
        var f = Factor(decimalPlaces);
        return new Vector3(MathF.Round(v.X * f) / f, MathF.Round(v.Y * f) / f, MathF.Round(v.Z * f) / f);
    }

    public static Vector2 Round(Vector2 v, int decimalPlaces)
    {
        var f = Factor(decimalPlaces);
        return new Vector2(MathF.Round(v.X * f) / f, MathF.Round(v.Y * f) / f);
    }

    static float Factor(int decimalPlaces)
    {
        var f = 1f;
        for (var i = 0; i < decimalPlaces; i++) f *= 10f;
        return f;
    }

    /// <summary>
    /// Whether two boxes overlap in the plane, each an axis-aligned rectangle with the width and height of its
    /// collider's current bounds, centred on the given position. Touching edges count as a hit.
    /// </summary>
    public static bool IsCollider(Vector2 posObject1, Bounds boxObject1, Vector2 posObject2, Bounds boxObject2)
    {
        var h1 = new Vector2(boxObject1.Size.X, boxObject1.Size.Y) / 2;
        var h2 = new Vector2(boxObject2.Size.X, boxObject2.Size.Y) / 2;
        float left1 = posObject1.X - h1.X, right1 = posObject1.X + h1.X, bottom1 = posObject1.Y - h1.Y, top1 = posObject1.Y + h1.Y;
        float left2 = posObject2.X - h2.X, right2 = posObject2.X + h2.X, bottom2 = posObject2.Y - h2.Y, top2 = posObject2.Y + h2.Y;
        if (right2 < left1 || left2 > right1 || top2 < bottom1 || top1 < bottom2) return false;
        return true;
    }
}
