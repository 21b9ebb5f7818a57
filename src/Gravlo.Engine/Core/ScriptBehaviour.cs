using System.Collections;
using Gravlo.Engine.Scheduling;

namespace Gravlo.Engine;

/// <summary>
/// The base of every scripted component.
///
/// One frame, in order:
///  1. Input is polled; pointer events go to the interface first, then to the game.
///  2. Fixed steps, while the accumulator holds a fixed step of scaled time (at most 5 a frame, the rest dropped):
///     FixedUpdate, one physics step, contact and trigger callbacks, then sequences waiting for the fixed step.
///  3. Update, then sequences waiting a frame, a time or a condition, then delayed calls, then tweens.
///  4. LateUpdate (follow cameras, labels).
///  5. Drawing: the 3D view, then the canvases by layer.
///  6. Sequences waiting for the frame end; destroyed objects are removed; scene changes take effect.
///
/// Awake and OnEnable run as soon as a component is added to an active object (or when its object first becomes
/// active). Start runs at the next phase boundary before the component's first FixedUpdate, Update or LateUpdate.
/// Components added or removed while a phase is iterating take part from the next boundary on.
/// </summary>
public abstract class ScriptBehaviour : Behaviour
{
    internal bool _awoken;
    internal bool _started;
    internal bool _live;
    internal bool _inLoop;
    internal Dictionary<string, Action>? _calls;

    /// <summary>Called once, when the component first finds itself on an active object.</summary>
    protected virtual void Awake() { }

    /// <summary>Called whenever the component becomes enabled on an active object.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once before the first update.</summary>
    protected virtual void Start() { }

    /// <summary>Called every fixed step, before physics.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Called every frame.</summary>
    protected virtual void Update() { }

    /// <summary>Called every frame after all updates.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Called whenever the component stops being enabled on an active object.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>The application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ---- timed sequences -------------------------------------------------------------------------------------

    /// <summary>Starts a sequence. It runs at once up to its first wait, then resumes as its waits say.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var engine = Engine.Require();
        if (IsDestroyed || GameObjectOrNull is not { ActiveInHierarchy: true })
            Log.Warning($"sequence started on inactive '{Name}' ({GetType().Name}); it will not run");
        return engine.Scheduler.Start(this, routine);
    }

    /// <summary>Stops one sequence of this component.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null) return;
        Engine.Current?.Scheduler.Stop(routine);
    }

    /// <summary>Stops every sequence this component started.</summary>
    public void StopAllCoroutines() => Engine.Current?.Scheduler.StopAll(this);

    // ---- delayed calls by name -------------------------------------------------------------------------------

    /// <summary>Puts a method in this component's table of calls that <see cref="Invoke(string, float)"/> can name.</summary>
    protected void RegisterCall(string name, Action action) => (_calls ??= new())[name] = action;

    /// <summary>Calls a registered method after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        if (!TryGetCall(methodName, out var action)) return;
        Engine.Require().Scheduler.Invoke(this, methodName, action, delay, -1f);
    }

    /// <summary>Calls a method after a delay; the method's own name is the name to cancel it by.</summary>
    public void Invoke(Action action, float delay) => Engine.Require().Scheduler.Invoke(this, action.Method.Name, action, delay, -1f);

    /// <summary>Calls a registered method after a delay and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (!TryGetCall(methodName, out var action)) return;
        Engine.Require().Scheduler.Invoke(this, methodName, action, delay, Math.Max(repeatRate, 0.0001f));
    }

    public void InvokeRepeating(Action action, float delay, float repeatRate)
        => Engine.Require().Scheduler.Invoke(this, action.Method.Name, action, delay, Math.Max(repeatRate, 0.0001f));

    /// <summary>Cancels every pending call of this component.</summary>
    public void CancelInvoke() => Engine.Current?.Scheduler.CancelInvoke(this, null);

    /// <summary>Cancels the pending calls with this name.</summary>
    public void CancelInvoke(string methodName) => Engine.Current?.Scheduler.CancelInvoke(this, methodName);

    /// <summary>True while a call with this name is pending.</summary>
    public bool IsInvoking(string methodName) => Engine.Current?.Scheduler.IsInvoking(this, methodName) ?? false;

    /// <summary>True while any call of this component is pending.</summary>
    public bool IsInvoking() => Engine.Current?.Scheduler.IsInvoking(this, null) ?? false;

    bool TryGetCall(string name, out Action action)
    {
        if (_calls is not null && _calls.TryGetValue(name, out action!)) return true;
        Log.Warning($"'{GetType().Name}' has no call named '{name}' (register it with RegisterCall)");
        action = null!;
        return false;
    }
}
