using System.Numerics;

namespace Gravlo.Engine.Tweening;

/// <summary>
/// Tweens of a transform's pose. The transform is the target, so <see cref="Tween.KillByTarget"/> stops them and
/// they end quietly when the object is destroyed. Single-axis tweens leave the other axes free for other tweens.
/// </summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 to, float duration)
        => Tween.To(transform, static t => t.Position, static (t, v) => t.Position = v, to, duration);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 to, float duration)
        => Tween.To(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, to, duration);

    public static Tweener<float> TweenPositionX(this Transform transform, float to, float duration)
        => Tween.To(transform, static t => t.Position.X, static (t, v) => t.Position = t.Position with { X = v }, to, duration);

    public static Tweener<float> TweenPositionY(this Transform transform, float to, float duration)
        => Tween.To(transform, static t => t.Position.Y, static (t, v) => t.Position = t.Position with { Y = v }, to, duration);

    public static Tweener<float> TweenPositionZ(this Transform transform, float to, float duration)
        => Tween.To(transform, static t => t.Position.Z, static (t, v) => t.Position = t.Position with { Z = v }, to, duration);

    public static Tweener<float> TweenLocalPositionX(this Transform transform, float to, float duration)
        => Tween.To(transform, static t => t.LocalPosition.X, static (t, v) => t.LocalPosition = t.LocalPosition with { X = v }, to, duration);

    public static Tweener<float> TweenLocalPositionY(this Transform transform, float to, float duration)
        => Tween.To(transform, static t => t.LocalPosition.Y, static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v }, to, duration);

    public static Tweener<float> TweenLocalPositionZ(this Transform transform, float to, float duration)
        => Tween.To(transform, static t => t.LocalPosition.Z, static (t, v) => t.LocalPosition = t.LocalPosition with { Z = v }, to, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 to, float duration)
        => Tween.To(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, to, duration);

    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float to, float duration)
        => transform.TweenScale(new Vector3(to), duration);

    /// <summary>Tweens the world rotation to Euler degrees, the shortest way round unless <paramref name="mode"/> says otherwise.</summary>
    public static Tweener<Vector3> TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration, RotationMode mode = RotationMode.Shortest)
        => Tween.To(transform, static t => t.EulerAngles, static (t, v) => t.EulerAngles = v, eulerDegrees, duration, Blend(mode));

    /// <summary>Tweens the local rotation to Euler degrees, the shortest way round unless <paramref name="mode"/> says otherwise.</summary>
    public static Tweener<Vector3> TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration, RotationMode mode = RotationMode.Shortest)
        => Tween.To(transform, static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v, eulerDegrees, duration, Blend(mode));

    /// <summary>Tweens the world rotation (spherical blend).</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion to, float duration)
        => Tween.To(transform, static t => t.Rotation, static (t, v) => t.Rotation = v, to, duration);

    /// <summary>Tweens the local rotation (spherical blend).</summary>
    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion to, float duration)
        => Tween.To(transform, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, to, duration);

    static readonly Func<Vector3, Vector3, float, Vector3> ShortestBlend =
        static (a, b, k) => MathEx.ToEuler(Quaternion.Slerp(MathEx.FromEuler(a), MathEx.FromEuler(b), k));

    static readonly Func<Vector3, Vector3, float, Vector3> EulerBlend = static (a, b, k) => a + (b - a) * k;

    static Func<Vector3, Vector3, float, Vector3> Blend(RotationMode mode) => mode == RotationMode.Euler ? EulerBlend : ShortestBlend;
}
