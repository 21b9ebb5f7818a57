using System.Buffers;
namespace Gravlo.Engine;

/// <summary>
/// Keeps the list of live scripts and calls their callbacks in frame order. Adds and removes made while a phase
/// iterates are applied at the next boundary.
/// </summary>
internal sealed class Lifecycle
{
    readonly Engine _engine;
    readonly List<ScriptBehaviour> _live = new();
    readonly List<ScriptBehaviour> _pendingAdd = new();
    readonly List<ScriptBehaviour> _awaitingStart = new();
    readonly List<ScriptBehaviour> _startBatch = new();
    ScriptBehaviour[] _snapshot = Array.Empty<ScriptBehaviour>();
    int _snapshotCount;
    bool _removed;

    public Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Scripts currently receiving callbacks (after the last boundary).</summary>
    public int LiveCount => _live.Count;

    public void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.ActiveInHierarchy) Activate(c);
    }

    void Activate(Component c)
    {
        c.OnHierarchyActiveChanged();
        if (c is not ScriptBehaviour s) return;
        if (!s._awoken)
        {
            s._awoken = true;
            _engine.Guard(s, static x => x.CallAwake());
            if (s.IsDestroyed || !s.GameObject.ActiveInHierarchy) return;
        }
        if (s.Enabled) GoLive(s);
    }

    void GoLive(ScriptBehaviour s)
    {
        if (s._live) return;
        s._live = true;
        if (!s._inLoop)
        {
            s._inLoop = true;
            _pendingAdd.Add(s);
        }
        if (!s._started && !_awaitingStart.Contains(s)) _awaitingStart.Add(s);
        _engine.Guard(s, static x => x.CallOnEnable());
    }

    void GoDead(ScriptBehaviour s)
    {
        if (!s._live) return;
        s._live = false;
        _removed = true;
        _engine.Guard(s, static x => x.CallOnDisable());
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and calls enable and disable callbacks.</summary>
    public void RefreshActive(GameObject go)
    {
        var parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? !go.Scene.IsStaging;
        Propagate(go, parentActive);
    }

    void Propagate(GameObject go, bool parentActive)
    {
        var now = parentActive && go.ActiveSelf;
        if (now != go.ActiveInHierarchy)
        {
            go.ActiveInHierarchy = now;
            // Iterate over a copy: Awake may add components. The copy is rented, so objects switched on and off
            // all through play (pooled effects, ragdoll parts) make no garbage.
            var count = go._components.Count;
            var components = ArrayPool<Component>.Shared.Rent(count);
            go._components.CopyTo(components);
            try
            {
                if (now)
                {
                    for (var i = 0; i < count; i++)
                    {
                        var c = components[i];
                        if (!c.IsDestroyed && go.ActiveInHierarchy) Activate(c);
                    }
                }
                else
                {
                    for (var i = 0; i < count; i++)
                    {
                        var c = components[i];
                        if (c.IsDestroyed) continue;
                        if (c is ScriptBehaviour s)
                        {
                            _engine.Scheduler.StopAll(s);
                            GoDead(s);
                        }
                        c.OnHierarchyActiveChanged();
                    }
                }
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(components, clearArray: true);
            }
        }
        var children = go.Transform.Children;
        var childCount = children.Count;
        if (childCount == 0) return;
        var copy = ArrayPool<Transform>.Shared.Rent(childCount);
        for (var i = 0; i < childCount; i++) copy[i] = children[i];
        try
        {
            for (var i = 0; i < childCount; i++)
                if (!copy[i].IsDestroyed) Propagate(copy[i].GameObject, go.ActiveInHierarchy);
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
        }
    }

    public void RefreshEnabled(Behaviour b)
    {
        if (b is not ScriptBehaviour s)
        {
            b.OnHierarchyActiveChanged();
            return;
        }
        if (!s.GameObject.ActiveInHierarchy) return;
        if (s.Enabled) Activate(s);
        else GoDead(s);
    }

    /// <summary>Destroy callbacks for one component (disable first if it was live).</summary>
    public void OnComponentDestroyed(Component c)
    {
        if (c is ScriptBehaviour s)
        {
            _engine.Scheduler.StopAll(s);
            _engine.Scheduler.CancelInvoke(s, null);
            GoDead(s);
            // A failing OnDestroy is logged; the object is destroyed regardless, so no half-dead object lingers.
            if (s._awoken) _engine.Guard(s, static x => x.CallOnDestroy());
            _removed = true;
        }
        c.OnRemovedInternal();
    }

    /// <summary>The boundary before a phase: newly added scripts join and pending Starts run.</summary>
    public void Boundary()
    {
        if (_pendingAdd.Count > 0)
        {
            _live.AddRange(_pendingAdd);
            _pendingAdd.Clear();
        }
        if (_removed)
        {
            _live.RemoveAll(static s =>
            {
                if (s._live && !s.IsDestroyed) return false;
                s._inLoop = false;
                return true;
            });
            _removed = false;
        }
        // Starts can create objects whose own Start must also run before their first update.
        for (var guard = 0; _awaitingStart.Count > 0 && guard < 16; guard++)
        {
            _startBatch.Clear();
            for (var i = 0; i < _awaitingStart.Count; i++)
            {
                var s = _awaitingStart[i];
                if (s.IsDestroyed || s._started) continue;
                if (s._live) _startBatch.Add(s);
            }
            _awaitingStart.RemoveAll(static s => s.IsDestroyed || s._started || s._live);
            if (_startBatch.Count == 0) break;
            foreach (var s in _startBatch)
            {
                if (s._started || !s._live) continue;
                s._started = true;
                _engine.Guard(s, static x => x.CallStart());
            }
            if (_pendingAdd.Count > 0)
            {
                _live.AddRange(_pendingAdd);
                _pendingAdd.Clear();
            }
        }
        if (_snapshot.Length < _live.Count) _snapshot = new ScriptBehaviour[Math.Max(_live.Count, _snapshot.Length * 2)];
        _live.CopyTo(_snapshot);
        _snapshotCount = _live.Count;
    }

    public void FixedUpdate()
    {
        Boundary();
        for (var i = 0; i < _snapshotCount; i++)
        {
            var s = _snapshot[i];
            if (s._live && s._started && !s.IsDestroyed) _engine.Guard(s, static x => x.CallFixedUpdate());
        }
    }

    public void Update()
    {
        Boundary();
        for (var i = 0; i < _snapshotCount; i++)
        {
            var s = _snapshot[i];
            if (s._live && s._started && !s.IsDestroyed) _engine.Guard(s, static x => x.CallUpdate());
        }
    }

    public void LateUpdate()
    {
        Boundary();
        for (var i = 0; i < _snapshotCount; i++)
        {
            var s = _snapshot[i];
            if (s._live && s._started && !s.IsDestroyed) _engine.Guard(s, static x => x.CallLateUpdate());
        }
    }

    /// <summary>Sends an application notification to every live script.</summary>
    public void Broadcast(Action<ScriptBehaviour> call)
    {
        // Scripts added this frame have not joined the loop yet but must still hear a quit or a pause.
        foreach (var s in _live.Concat(_pendingAdd).ToArray())
            if (!s.IsDestroyed && s._awoken && s._live) _engine.Guard(s, call);
    }
}
