using System.Numerics;
using Gravlo.Engine.Tweening;

namespace Gravlo.Engine.UI;

/// <summary>
/// Tween shortcuts for the interface: fades, fills, moves, sizes, scales and turns. The component is the tween's
/// target, so <see cref="Tween.KillByTarget"/> stops them.
/// </summary>
public static class UiTweens
{
    /// <summary>Fades a graphic's alpha.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float to, float duration)
        => Tween.To(graphic, static g => g.Alpha, static (g, v) => g.Alpha = v, to, duration);

    /// <summary>Fades a whole subtree.</summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float to, float duration)
        => Tween.To(group, static g => g.Alpha, static (g, v) => g.Alpha = v, to, duration);

    /// <summary>Tweens a graphic's tint.</summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color to, float duration)
        => Tween.To(graphic, static g => g.Color, static (g, v) => g.Color = v, to, duration, Color.LerpUnclamped);

    /// <summary>Fills or empties a filled image (bars, timers).</summary>
    public static Tweener<float> TweenFillAmount(this Image image, float to, float duration)
        => Tween.To(image, static i => i.FillAmount, static (i, v) => i.FillAmount = v, to, duration);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration)
        => Tween.To(rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, to, duration);

    /// <summary>Tweens the size delta (the size, for pinned anchors).</summary>
    public static Tweener<Vector2> TweenSize(this RectTransform rect, Vector2 to, float duration)
        => Tween.To(rect, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, to, duration);

    public static Tweener<Vector2> TweenScale(this RectTransform rect, Vector2 to, float duration)
        => Tween.To(rect, static r => r.Scale, static (r, v) => r.Scale = v, to, duration);

    public static Tweener<Vector2> TweenScale(this RectTransform rect, float to, float duration) => rect.TweenScale(new Vector2(to), duration);

    /// <summary>Turns to <paramref name="degrees"/> (clockwise), the long way if asked: no wrapping.</summary>
    public static Tweener<float> TweenRotation(this RectTransform rect, float degrees, float duration)
        => Tween.To(rect, static r => r.Rotation, static (r, v) => r.Rotation = v, degrees, duration);
}
