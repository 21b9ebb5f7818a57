namespace Gravlo.Engine.Tweening;

/// <summary>
/// Advances every running tween once a frame, after updates, sequences and delayed calls, and before animation
/// reads the pose. A tween made during a frame first moves in the next tween phase: one made in Update moves in
/// that frame's phase (by that frame's time), one made inside a tween callback in the next frame's.
/// The lists are reused, so running tweens allocate nothing per frame.
/// </summary>
public sealed class TweenRunner : IEngineSystem
{
    readonly Engine _engine;
    readonly List<Tween> _active = new();
    readonly List<Tween> _incoming = new();

    internal TweenRunner(Engine engine) => _engine = engine;

    /// <summary>Tweens run before the other after-update systems, so animation and cameras see this frame's values.</summary>
    public int Order => -100;

    /// <summary>The ease of new value tweens that do not set one. Sequences play linearly unless given an ease.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens run on real time.</summary>
    public bool DefaultRealTime { get; set; }

    /// <summary>Active tweens the runner drives (tweens inside sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active) if (t.IsActive) n++;
            foreach (var t in _incoming) if (t.IsActive && t.Owner is null) n++;
            return n;
        }
    }

    internal void Register(Tween tween) => _incoming.Add(tween);

    public void OnAfterUpdate()
    {
        foreach (var t in _incoming)
        {
            if (!t.IsActive || t.Owner is not null) continue;
            t.InRunner = true;
            _active.Add(t);
        }
        _incoming.Clear();

        var gameDelta = _engine.Time.DeltaTime;
        var realDelta = _engine.Time.UnscaledDeltaTime;
        // Tweens made by callbacks go to the incoming list, so this count holds for the whole pass.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.IsActive) t.Tick(t.RealTime ? realDelta : gameDelta);
        }
        Compact();
    }

    public void OnShutdown()
    {
        foreach (var t in _active) t.EndWithOwner();
        foreach (var t in _incoming) t.EndWithOwner();
        _active.Clear();
        _incoming.Clear();
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.IsActive) _active[w++] = t;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    // ---- acting on many ---------------------------------------------------------------------------------------

    enum Act { Kill, Complete, Pause, Play }

    /// <summary>Kills the tweens with this id (compared with Equals); returns how many.</summary>
    public int KillById(object id, bool complete = false) => ForEach(id, byTarget: false, complete ? Act.Complete : Act.Kill);

    /// <summary>Kills the tweens on this target; returns how many. Tweens inside sequences are reached through their sequence.</summary>
    public int KillByTarget(object target, bool complete = false) => ForEach(target, byTarget: true, complete ? Act.Complete : Act.Kill);

    public int KillAll(bool complete = false) => ForEach(null, byTarget: false, complete ? Act.Complete : Act.Kill, all: true);

    public int PauseById(object id) => ForEach(id, byTarget: false, Act.Pause);

    public int PlayById(object id) => ForEach(id, byTarget: false, Act.Play);

    public int PauseByTarget(object target) => ForEach(target, byTarget: true, Act.Pause);

    public int PlayByTarget(object target) => ForEach(target, byTarget: true, Act.Play);

    public bool IsTweeningId(object id) => Any(id, byTarget: false);

    public bool IsTweeningTarget(object target) => Any(target, byTarget: true);

    bool Any(object key, bool byTarget)
    {
        foreach (var t in _active) if (Matches(t, key, byTarget, all: false)) return true;
        foreach (var t in _incoming) if (Matches(t, key, byTarget, all: false)) return true;
        return false;
    }

    int ForEach(object? key, bool byTarget, Act act, bool all = false)
    {
        // Counts are taken first: tweens that callbacks make on the way are left alone.
        var n = 0;
        var activeCount = _active.Count;
        var incomingCount = _incoming.Count;
        for (var i = 0; i < activeCount; i++)
            if (Matches(_active[i], key, byTarget, all)) { Do(_active[i], act); n++; }
        for (var i = 0; i < incomingCount; i++)
            if (Matches(_incoming[i], key, byTarget, all)) { Do(_incoming[i], act); n++; }
        return n;
    }

    static bool Matches(Tween t, object? key, bool byTarget, bool all)
    {
        if (!t.IsActive || t.Owner is not null) return false;
        if (all) return true;
        return byTarget ? ReferenceEquals(t.TargetValue, key) || Equals(t.TargetValue, key) : Equals(t.IdValue, key);
    }

    static void Do(Tween t, Act act)
    {
        switch (act)
        {
            case Act.Kill: t.Kill(); break;
            case Act.Complete: t.Complete(); break;
            case Act.Pause: t.Pause(); break;
            case Act.Play: t.Play(); break;
        }
    }
}
