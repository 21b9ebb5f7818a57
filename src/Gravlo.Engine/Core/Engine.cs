using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Storage;
using Gravlo.Engine.Tweening;

namespace Gravlo.Engine;

/// <summary>
/// One running engine: scenes, clocks, scheduling, systems and the per-run registry of singletons. A host owns it
/// and calls <see cref="Frame"/>; disposing it destroys everything and forgets every singleton.
/// The current engine is per thread, so tests on different threads never share a game.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] static Engine? _current;

    // The engine whose work this is, carried into the tasks it starts, so a worker's log lines reach its sink too.
    static readonly AsyncLocal<Engine?> _logOwner = new();

    readonly List<IEngineSystem> _systems = new();
    IEngineSystem[] _systemSnapshot = Array.Empty<IEngineSystem>();
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<(EngineObject Obj, double At)> _timedDestroy = new();
    readonly Dictionary<Type, object> _singletons = new();
    GameObject? _staging;
    bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        if (_current is not null && !_current._disposed)
            throw new InvalidOperationException("an engine is already running on this thread; dispose it first");
        Options = options ?? new EngineOptions();
        _current = this;
        _logOwner.Value = this;
        Time = new TimeState();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        WallClock = Options.WallClock ?? new SystemWallClock();
        Seed = Options.Seed ?? Environment.TickCount;
        RandomSource = new Random(Seed);
        DataDirectory = Options.DataDirectory ?? EngineOptions.DefaultDataDirectory();
        Input = new InputState();
        Application = new ApplicationState(this);
        Tweens = new TweenRunner(this);
        AddSystem(Tweens);
        MainThread = new MainThreadDispatcher(() => Time.HostTime);
        AddSystem(MainThread);
        if (Options.LogToFile)
        {
            Log.OpenFile(Path.Combine(DataDirectory, "gravlo.log"));
            // The first line says which game and which seed, so a run can be replayed from its log alone.
            Log.Note($"Gravlo {Application.Version}, seed {Seed}, data in {DataDirectory}");
        }
        Preferences = new PreferenceStore(Path.Combine(DataDirectory, "prefs.json"));
    }

    /// <summary>This engine's own log lines.</summary>
    public LogSink LogLines { get; } = new();

    /// <summary>Where a line written now belongs: the engine of this thread, else the one whose work this is.</summary>
    internal static LogSink? CurrentSink => (Current ?? (_logOwner.Value is { _disposed: false } owner ? owner : null))?.LogLines;

    /// <summary>The engine running on this thread, if any.</summary>
    public static Engine? Current => _current is { _disposed: false } e ? e : null;

    /// <summary>The engine running on this thread; throws when there is none.</summary>
    public static Engine Require() => Current ?? throw new InvalidOperationException("no engine is running on this thread");

    public EngineOptions Options { get; }

    /// <summary>Whether this is a replayable run (see <see cref="EngineOptions.Lockstep"/>).</summary>
    public bool Lockstep => Options.Lockstep;
    public TimeState Time { get; }
    public SceneManager Scenes { get; }
    public IWallClock WallClock { get; set; }
    public int Seed { get; }
    internal Random RandomSource { get; }
    public string DataDirectory { get; }
    public InputState Input { get; }
    public ApplicationState Application { get; }
    public PreferenceStore Preferences { get; }
    public TweenRunner Tweens { get; }

    /// <summary>Where other threads hand work to this engine's main thread.</summary>
    public MainThreadDispatcher MainThread { get; }
    internal Lifecycle Lifecycle { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>Scripts currently receiving callbacks.</summary>
    public int LiveScriptCount => Lifecycle.LiveCount;

    /// <summary>Sequences waiting to resume.</summary>
    public int WaitingSequenceCount => Scheduler.RunningCount;

    internal GameObject StagingRoot
    {
        get
        {
            if (_staging is null || _staging.IsDestroyed)
            {
                _staging = new GameObject("~staging");
                _staging.SetActive(false);
                Scenes.MoveRoot(_staging, Scenes.Staging);
            }
            return _staging;
        }
    }

    // ---- systems ---------------------------------------------------------------------------------------------

    /// <summary>Adds a system to the frame.</summary>
    public void AddSystem(IEngineSystem system)
    {
        if (_systems.Contains(system)) return;
        // After every system of the same order: systems of equal order keep the order they were added in (a
        // re-sort of the whole list would not promise that, and would shuffle them whenever a system is added).
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        _systems.Insert(at, system);
        _systemSnapshot = _systems.ToArray();
    }

    public void RemoveSystem(IEngineSystem system)
    {
        if (_systems.Remove(system)) _systemSnapshot = _systems.ToArray();
    }

    /// <summary>The first system of a type.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    // ---- singletons ------------------------------------------------------------------------------------------

    /// <summary>The per-run registry behind the game's singletons.</summary>
    public bool TryGetSingleton<T>(out T instance) where T : class
    {
        if (_singletons.TryGetValue(typeof(T), out var o) && o is T t && !(o is IDestroyable d && d.IsDestroyed))
        {
            instance = t;
            return true;
        }
        instance = null!;
        return false;
    }

    public void SetSingleton<T>(T? instance) where T : class
    {
        if (instance is null) _singletons.Remove(typeof(T));
        else _singletons[typeof(T)] = instance;
    }

    // ---- freezing --------------------------------------------------------------------------------------------

    readonly List<object> _freezers = new();

    /// <summary>
    /// True while something holds the game still, as a phone holds an app still behind a full-screen ad: game and
    /// real time, physics, scripts, sequences, delayed calls, tweens and scene loads stop, sounds pause, and only
    /// the systems that say <see cref="IEngineSystem.RunsWhileFrozen"/> see the input. The last frame stays drawn.
    /// No pause or focus notice is sent: the application is not paused, only covered.
    /// </summary>
    public bool IsFrozen => _freezers.Count > 0;

    /// <summary>Raised when the engine freezes (true) or thaws (false).</summary>
    public event Action<bool>? FreezeChanged;

    /// <summary>Freezes the game on behalf of <paramref name="holder"/>; it stays frozen until every holder has thawed it.</summary>
    public void Freeze(object holder)
    {
        if (_freezers.Contains(holder)) return;
        _freezers.Add(holder);
        if (_freezers.Count == 1) FreezeNotice(true);
    }

    /// <summary>Lets go of a freeze taken by <paramref name="holder"/>; the game runs again once no holder is left.</summary>
    public void Thaw(object holder)
    {
        if (!_freezers.Remove(holder)) return;
        if (_freezers.Count == 0) FreezeNotice(false);
    }

    void FreezeNotice(bool frozen)
    {
        if (frozen) Input.NoteFreeze();
        else Input.NoteThaw();
        foreach (var s in _systemSnapshot) Guard(s, x => x.OnFreezeChanged(frozen));
        try { FreezeChanged?.Invoke(frozen); }
        catch (Exception e) { Log.Error($"a freeze listener failed: {e}"); }
    }

    // A frozen frame: only the systems that run over a frozen game tick; everything draws as it stands.
    void FrozenFrame(float realDelta, IEngineSystem[] systems)
    {
        var t = Time;
        t.UnscaledDeltaTime = 0;
        t.DeltaTime = 0;
        FixedStepsLastFrame = 0;
        Input.BeginFrame(realDelta);
        foreach (var s in systems) if (s.RunsWhileFrozen) Guard(s, static x => x.OnInput());
        Scenes.TickFrozen(realDelta);
        foreach (var s in systems) if (s.RunsWhileFrozen) Guard(s, static x => x.OnAfterUpdate());
        foreach (var s in systems) if (s.RunsWhileFrozen) Guard(s, static x => x.OnAfterLateUpdate());
        foreach (var s in systems) Guard(s, static x => x.OnDraw());
        foreach (var s in systems) if (s.RunsWhileFrozen) Guard(s, static x => x.OnFrameEnd());
        FlushDestroyed();
        // A load going on behind the freeze may bring its scene in now (it stays behind whatever covers the game).
        Scenes.ApplyPendingFrozen();
        FlushDestroyed();
    }

    // ---- the frame -------------------------------------------------------------------------------------------

    /// <summary>Draws the frame as it stands (every system's draw), without running the game on.</summary>
    public void Redraw()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Engine));
        foreach (var s in _systemSnapshot) Guard(s, static x => x.OnDraw());
    }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Engine));
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        // A long stall (a dragged window, a breakpoint) must not turn into a huge jump.
        realDelta = MathF.Min(realDelta, 0.25f);
        var t = Time;
        t.FrameCount++;
        t.HostDeltaTime = realDelta;
        t.HostTime += realDelta;
        if (IsFrozen)
        {
            FrozenFrame(realDelta, _systemSnapshot);
            return;
        }
        t.UnscaledDeltaTime = realDelta;
        t.DeltaTime = realDelta * t.TimeScale;
        t.RealTime += realDelta;
        t.GameTime += t.DeltaTime;
        var systems = _systemSnapshot;

        // 1. Input.
        Input.BeginFrame(realDelta);
        foreach (var s in systems) Guard(s, static x => x.OnInput());

        // 2. Fixed steps.
        t.Accumulator += t.DeltaTime;
        var steps = 0;
        while (t.Accumulator >= t.FixedDeltaTime - 1e-7 && t.FixedDeltaTime > 0)
        {
            if (steps == t.MaxFixedStepsPerFrame)
            {
                t.Accumulator = 0;
                break;
            }
            t.Accumulator -= t.FixedDeltaTime;
            t.InFixedStep = true;
            Lifecycle.FixedUpdate();
            foreach (var s in systems) GuardStep(s, t.FixedDeltaTime);
            Scheduler.RunFixedStep();
            t.FixedTime += t.FixedDeltaTime;
            t.InFixedStep = false;
            steps++;
        }
        FixedStepsLastFrame = steps;

        // 3. Update, sequences, delayed calls, tweens.
        Lifecycle.Update();
        Scenes.Tick(realDelta);
        Scheduler.RunFrame();
        Scheduler.RunCalls();
        RunTimedDestroys();
        foreach (var s in systems) Guard(s, static x => x.OnAfterUpdate());

        // 4. Late update.
        Lifecycle.LateUpdate();
        foreach (var s in systems) Guard(s, static x => x.OnAfterLateUpdate());

        // 5. Draw.
        foreach (var s in systems) Guard(s, static x => x.OnDraw());

        // 6. Frame end.
        Scheduler.RunFrameEnd();
        foreach (var s in systems) Guard(s, static x => x.OnFrameEnd());
        FlushDestroyed();
        Scenes.ApplyPending();
        FlushDestroyed();
    }

    /// <summary>How many fixed steps the last frame ran.</summary>
    public int FixedStepsLastFrame { get; private set; }

    void GuardStep(IEngineSystem s, float dt)
    {
        try { s.OnFixedStep(dt); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed in the fixed step: {e}"); }
    }

    internal void Guard<T>(T target, Action<T> call)
    {
        try { call(target); }
        catch (Exception e)
        {
            var who = target is EngineObject o ? $"'{o.Name}' ({o.GetType().Name})" : target?.GetType().Name;
            Log.Error($"{who} failed: {e}");
        }
    }

    // ---- destroying ------------------------------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) throw new InvalidOperationException("destroy the object, not its transform");
        if (delay > 0)
        {
            _timedDestroy.Add((obj, Time.GameTime + delay));
            return;
        }
        if (obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    void RunTimedDestroys()
    {
        if (_timedDestroy.Count == 0) return;
        var now = Time.GameTime;
        for (var i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timedDestroy[i];
            if (now + 1e-9 < at) continue;
            _timedDestroy.RemoveAt(i);
            if (!obj.IsDestroyed) ScheduleDestroy(obj, 0);
        }
    }

    void FlushDestroyed()
    {
        // Destroying can queue more (OnDestroy destroying others); drain until quiet.
        for (var round = 0; _destroyQueue.Count > 0 && round < 8; round++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go, detach: true);
                break;
            case Transform t:
                DestroyObject(t.GameObject, detach: true);
                break;
            case Component c:
                Lifecycle.OnComponentDestroyed(c);
                c.IsDestroyed = true;
                c.Owner?._components.Remove(c);
                break;
        }
    }

    void DestroyObject(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        // Children first, then this object's components (last added first), then the object itself.
        foreach (var child in go.Transform.Children.ToArray()) DestroyObject(child.GameObject, detach: false);
        var wasActive = go.ActiveInHierarchy;
        for (var i = go._components.Count - 1; i >= 0; i--)
        {
            var c = go._components[i];
            if (c.IsDestroyed) continue;
            if (c is not Transform) Lifecycle.OnComponentDestroyed(c);
            c.IsDestroyed = true;
        }
        go.ActiveInHierarchy = false;
        _ = wasActive;
        if (detach)
        {
            Scenes.Unregister(go);
            go.Transform.SetParentRaw(null);
        }
        go.IsDestroyed = true;
    }

    // ---- application notifications ---------------------------------------------------------------------------

    /// <summary>The host reports that the application was paused or resumed (minimised, restored).</summary>
    public void NotifyPause(bool paused)
    {
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        Lifecycle.Broadcast(s => s.OnApplicationPause(paused));
    }

    /// <summary>The host reports a focus change.</summary>
    public void NotifyFocus(bool focused)
    {
        if (Application.IsFocused == focused) return;
        Application.IsFocused = focused;
        Lifecycle.Broadcast(s => s.OnApplicationFocus(focused));
    }

    /// <summary>The host is quitting: scripts hear about it, then preferences are written.</summary>
    public void NotifyQuit()
    {
        if (Application.IsQuitting) return;
        Application.IsQuitting = true;
        Lifecycle.Broadcast(static s => s.OnApplicationQuit());
        Preferences.Save();
    }

    /// <summary>How the run ended (quit, window closed, signal, error), for the log's last line; the host says.</summary>
    public string? EndReason { get; set; }

    /// <summary>Destroys every object, flushes preferences and forgets every singleton.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            Scenes.Clear();
            FlushDestroyed();
            foreach (var s in _systemSnapshot) Guard(s, static x => x.OnShutdown());
            Preferences.Save();
        }
        finally
        {
            _singletons.Clear();
            _systems.Clear();
            _disposed = true;
            if (_current == this) _current = null;
            if (Options.LogToFile)
            {
                Log.Note($"run ended: {EndReason ?? "shut down"}");
                Log.CloseFile();
            }
        }
    }
}
