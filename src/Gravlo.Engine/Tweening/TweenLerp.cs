/*
 * Chooses the default interpolation for a tween's value type. Find compares T with a fixed list of
 * types, and its result is kept in Blend, once per closed generic type. Require hands that
 * delegate out, or throws where Blend is null because T is not on the list.
 */
using System.Numerics;

namespace Gravlo.Engine.Tweening;

/// <summary>The built-in blend for each value type a tween can animate without being given one.</summary>
internal static class TweenLerp<T>
{
    public static readonly Func<T, T, float, T>? Blend = Find();

    public static Func<T, T, float, T> Require()
        => Blend ?? throw new NotSupportedException(
            $"no built-in tween blend for {typeof(T).Name}; pass a blend function to Tween.To");

    static Func<T, T, float, T>? Find()
    {
        object? f = null;
        // The typeof test guarantees that T is the delegate's own value type, so the cast back
        // from object succeeds. Integers blend in double, so b - a cannot overflow, then round
        // half to even: 0 to 5 at 0.5 gives 2.
        if (typeof(T) == typeof(float)) f = (Func<float, float, float, float>)(static (a, b, t) => a + (b - a) * t);
        else if (typeof(T) == typeof(double)) f = (Func<double, double, float, double>)(static (a, b, t) => a + (b - a) * t);
        else if (typeof(T) == typeof(int)) f = (Func<int, int, float, int>)(static (a, b, t) => (int)Math.Round(a + ((double)b - a) * t));
        else if (typeof(T) == typeof(long)) f = (Func<long, long, float, long>)(static (a, b, t) => (long)Math.Round(a + ((double)b - a) * t));
        else if (typeof(T) == typeof(Vector2)) f = (Func<Vector2, Vector2, float, Vector2>)(static (a, b, t) => a + (b - a) * t);
        else if (typeof(T) == typeof(Vector3)) f = (Func<Vector3, Vector3, float, Vector3>)(static (a, b, t) => a + (b - a) * t);
        else if (typeof(T) == typeof(Vector4)) f = (Func<Vector4, Vector4, float, Vector4>)(static (a, b, t) => a + (b - a) * t);
        else if (typeof(T) == typeof(Quaternion)) f = (Func<Quaternion, Quaternion, float, Quaternion>)(static (a, b, t) => Quaternion.Slerp(a, b, t));
        else if (typeof(T) == typeof(Color)) f = (Func<Color, Color, float, Color>)(static (a, b, t) => Color.LerpUnclamped(a, b, t));
        return (Func<T, T, float, T>?)f;
    }
}
