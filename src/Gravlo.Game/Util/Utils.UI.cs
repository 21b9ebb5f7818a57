using System.Globalization;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

// Animated interface values: bars and counters.
public static partial class Utils
{
    /// <summary>Tweens an image's fill amount from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static Tweener<float> ChangeImageFill(Image image, float start, float end, float duration)
    {
        image.FillAmount = start;
        return Tween.To(image, static i => i.FillAmount, static (i, v) => i.FillAmount = v, end, duration).From(start);
    }

    /// <summary>Tweens an element's width to <paramref name="end"/>, keeping its height.</summary>
    public static Tweener<float> ChangeImageWidth(Image image, float end, float duration)
        => Tween.To(image.RectTransform, static r => r.SizeDelta.X, static (r, v) => r.SizeDelta = r.SizeDelta with { X = v }, end, duration);

    /// <summary>
    /// Counts a label from <paramref name="start"/> to <paramref name="end"/>, showing the whole part. Like every
    /// counter it leaves new tweens running on real time from then on.
    /// </summary>
    public static Tweener<float> ChangeText(Label text, float start, float end, float duration)
    {
        Tween.DefaultRealTime = true;
        var value = start;
        return Tween.To(() => value, v =>
        {
            value = v;
            text.Text = ((int)v).ToString(CultureInfo.InvariantCulture);
        }, end, duration).From(start).SetTarget(text);
    }

    /// <summary>Counts a label through <paramref name="format"/> (argument 0 is the whole part).</summary>
    public static Tweener<float> ChangeText(Label text, long start, long end, float duration, string format)
    {
        Tween.DefaultRealTime = true;
        float value = start;
        return Tween.To(() => value, v =>
        {
            value = v;
            text.Text = string.Format(CultureInfo.CurrentCulture, format, (long)v);
        }, (float)end, duration).From(start).SetTarget(text);
    }

    /// <summary>The same for a text wrapper.</summary>
    public static Tweener<float> ChangeText(UILabel text, float start, float end, float duration)
    {
        Tween.DefaultRealTime = true;
        var value = start;
        return Tween.To(() => value, v =>
        {
            value = v;
            text.text = ((int)v).ToString(CultureInfo.InvariantCulture);
        }, end, duration).From(start).SetTarget(text);
    }

    /// <summary>The same for a text wrapper, through <paramref name="format"/>.</summary>
    public static Tweener<float> ChangeText(UILabel text, long start, long end, float duration, string format)
    {
        Tween.DefaultRealTime = true;
        float value = start;
        return Tween.To(() => value, v =>
        {
            value = v;
            text.text = string.Format(CultureInfo.CurrentCulture, format, (long)v);
        }, (float)end, duration).From(start).SetTarget(text);
    }
}
