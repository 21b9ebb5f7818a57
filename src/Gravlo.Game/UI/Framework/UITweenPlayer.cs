/*
 * Starts the active tweeners together, then schedules one delayed call, timed by MaxDuration, that
 * dispatches the relay for that direction. Awake registers the two finish methods under the names
 * Invoke uses, so it has to run before a play.
 */
using Gravlo.Engine;
using Gravlo.Engine.Events;

namespace Gravlo.Game;

/// <summary>Plays a list of tweeners together and reports when the longest of them is done.</summary>
public sealed class UITweenPlayer : ScriptBehaviour
{
    public bool AutoPlay { get; private set; }
    public List<UITweener?>? ListTween = new();

    public Relay OnForwardFinish { get; private set; } = new();
    public Relay OnReserveFinish { get; private set; } = new();

    protected override void Awake()
    {
        RegisterCall(nameof(ForwardFinish), ForwardFinish);
        RegisterCall(nameof(ReserveFinish), ReserveFinish);
    }

    protected override void OnEnable()
    {
        if (AutoPlay) PlayForward();
    }

    /// <summary>The longest run among the tweeners, active or not.</summary>
    public float MaxDuration
    {
        // Tweeners of 0.5 s and 0.8 s give 0.8. An inactive one still counts though it is not
        // played, so the finish can come after the last visible movement.
        get
        {
            var max = 0f;
            if (ListTween is null) return 0f;
            foreach (var t in ListTween)
                if (t is not null && !t.IsDestroyed) max = MathF.Max(max, t.MaxDuration);
            return max;
        }
    }

    public void PlayForward()
    {
        if (ListTween is null || ListTween.Count == 0)
        {
            // With nothing to wait for, the relay fires inside this call, so listeners must be
            // added beforehand.
            OnForwardFinish.Dispatch();
            return;
        }
        foreach (var t in ListTween)
        {
            if (t is null || t.IsDestroyed || !t.GameObject.ActiveSelf) continue;
            // PlayAnim does not apply start values at once; without Reset a delayed step would
            // show its old state while it waits.
            t.Reset();
            t.PlayAnim(true);
        }
        Invoke(nameof(ForwardFinish), MaxDuration);
    }

    public void PlayReserve()
    {
        if (ListTween is null || ListTween.Count == 0)
        {
            OnReserveFinish.Dispatch();
            return;
        }
        foreach (var t in ListTween)
        {
            if (t is null || t.IsDestroyed || !t.GameObject.ActiveSelf) continue;
            t.Complete();
            t.PlayAnim(false);
        }
        Invoke(nameof(ReserveFinish), MaxDuration);
    }

    public void ForwardFinish() => OnForwardFinish.Dispatch();

    public void ReserveFinish() => OnReserveFinish.Dispatch();

    protected override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        // The clone gets relays of its own, so its finish does not call listeners added to the
        // source.
        OnForwardFinish = new Relay();
        OnReserveFinish = new Relay();
    }
}
