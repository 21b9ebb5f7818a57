namespace Gravlo.Engine.Tweening;

/// <summary>
/// The fluent settings of a tween. Each returns the tween itself with its own type, so settings chain in any order:
/// <c>Tween.To(...).SetDelay(0.2f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).SetId("x").OnComplete(...)</c>.
/// Callbacks added twice both run.
/// </summary>
public static class TweenSetters
{
    /// <summary>Waits this many seconds before starting.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.DelaySeconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>Eases by a curve of your own mapping progress 0..1 to eased progress (0 and 1 are kept exact).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.EaseCurve = curve;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever); a count below 1 other than -1 means once.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        tween.Looping = type;
        return tween;
    }

    /// <summary>An id to find the tween by (compared with Equals, so strings and numbers work).</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.IdValue = id;
        return tween;
    }

    /// <summary>The object the tween animates; a destroyed target ends the tween quietly.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.TargetValue = target;
        return tween;
    }

    /// <summary>Runs on real time, so it keeps going while game time is slowed or stopped (menus over a paused game).</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.RealTime = realTime;
        return tween;
    }

    /// <summary>Once, when the delay is over and the tween starts moving.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback += callback;
        return tween;
    }

    /// <summary>Every frame the tween moves, after the value is set.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback += callback;
        return tween;
    }

    /// <summary>At the end of each loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.StepCompleteCallback += callback;
        return tween;
    }

    /// <summary>When the last loop ends, or when <see cref="Tween.Complete"/> is called.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback += callback;
        return tween;
    }

    /// <summary>When the tween ends by completing or being killed (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.KillCallback += callback;
        return tween;
    }
}
