namespace Gravlo.Engine.Tweening;

// Making tweens and acting on many at once, always on the engine running on this thread.
public abstract partial class Tween
{
    /// <summary>Tweens a value through a getter and a setter to <paramref name="end"/> over <paramref name="duration"/> seconds.
    /// Works for float, double, int, long, Vector2, Vector3, Vector4, Quaternion (spherical) and Color.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration)
        => To(getter, setter, end, duration, TweenLerp<T>.Require());

    /// <summary>Tweens any value type, blended by <paramref name="blend"/> (start, end, eased progress).</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> blend)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(blend);
        return new DelegateTweener<T>(Engine.Require().Tweens, getter, setter, end, duration, blend);
    }

    /// <summary>
    /// Tweens a member of <paramref name="target"/>, which becomes the tween's target (so killing by target works,
    /// and the tween ends quietly if the target is destroyed). The accessors get the target passed in, so they can be
    /// static lambdas that allocate nothing.
    /// </summary>
    public static Tweener<T> To<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration)
        where TTarget : class
        => To(target, getter, setter, end, duration, TweenLerp<T>.Require());

    /// <summary>Tweens a member of <paramref name="target"/> of any value type, blended by <paramref name="blend"/>.</summary>
    public static Tweener<T> To<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration, Func<T, T, float, T> blend)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(blend);
        return new TargetTweener<TTarget, T>(Engine.Require().Tweens, target, getter, setter, end, duration, blend);
    }

    /// <summary>Tweens from <paramref name="from"/> (set at once) to the value as it is now.</summary>
    public static Tweener<T> From<T>(Func<T> getter, Action<T> setter, T from, float duration)
        => To(getter, setter, from, duration).From();

    /// <summary>Tweens a member of <paramref name="target"/> from <paramref name="from"/> (set at once) to its value now.</summary>
    public static Tweener<T> From<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T from, float duration)
        where TTarget : class
        => To(target, getter, setter, from, duration).From();

    /// <summary>An empty sequence to build on.</summary>
    public static TweenSequence Sequence() => new(Engine.Require().Tweens);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (game or real time, by the defaults).</summary>
    public static TweenSequence DelayedCall(float delay, Action callback)
        => Sequence().AppendInterval(delay).AppendCallback(callback);

    /// <summary>The ease of new tweens that do not set one (OutQuad unless changed), for this engine.</summary>
    public static Ease DefaultEase
    {
        get => Engine.Require().Tweens.DefaultEase;
        set => Engine.Require().Tweens.DefaultEase = value;
    }

    /// <summary>Whether new tweens run on real time, for this engine.</summary>
    public static bool DefaultRealTime
    {
        get => Engine.Require().Tweens.DefaultRealTime;
        set => Engine.Require().Tweens.DefaultRealTime = value;
    }

    /// <summary>Kills the tweens with this id (completing them first if asked); returns how many.</summary>
    public static int KillById(object id, bool complete = false) => Engine.Require().Tweens.KillById(id, complete);

    /// <summary>Kills the tweens on this target (completing them first if asked); returns how many.</summary>
    public static int KillByTarget(object target, bool complete = false) => Engine.Require().Tweens.KillByTarget(target, complete);

    /// <summary>Kills every tween (completing them first if asked); returns how many.</summary>
    public static int KillAll(bool complete = false) => Engine.Require().Tweens.KillAll(complete);

    public static int PauseById(object id) => Engine.Require().Tweens.PauseById(id);
    public static int PlayById(object id) => Engine.Require().Tweens.PlayById(id);
    public static int PauseByTarget(object target) => Engine.Require().Tweens.PauseByTarget(target);
    public static int PlayByTarget(object target) => Engine.Require().Tweens.PlayByTarget(target);

    /// <summary>True while an active tween has this id.</summary>
    public static bool IsTweeningId(object id) => Engine.Require().Tweens.IsTweeningId(id);

    /// <summary>True while an active tween has this target.</summary>
    public static bool IsTweeningTarget(object target) => Engine.Require().Tweens.IsTweeningTarget(target);
}
