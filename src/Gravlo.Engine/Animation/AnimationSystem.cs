namespace Gravlo.Engine.Animation;

/// <summary>
/// Evaluates every enabled <see cref="Animator"/> once a frame, after the updates, sequences and tweens and before
/// late update. The first animator to wake adds it to the engine.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    readonly List<Animator> _animators = new();
    Animator[] _snapshot = Array.Empty<Animator>();
    bool _changed;

    /// <summary>After the tweens, so a tweened root is where the animator sees it.</summary>
    public int Order => 100;

    /// <summary>Animators currently evaluated each frame.</summary>
    public int Count => _animators.Count;

    /// <summary>The engine's animation system, made and added on first use.</summary>
    public static AnimationSystem For(Engine engine)
    {
        var s = engine.GetSystem<AnimationSystem>();
        if (s is null)
        {
            s = new AnimationSystem();
            engine.AddSystem(s);
        }
        return s;
    }

    internal void Register(Animator a)
    {
        if (_animators.Contains(a)) return;
        _animators.Add(a);
        _changed = true;
    }

    internal void Unregister(Animator a) => _changed |= _animators.Remove(a);

    void IEngineSystem.OnAfterUpdate()
    {
        if (_changed)
        {
            _snapshot = _animators.ToArray();
            _changed = false;
        }
        foreach (var a in _snapshot)
        {
            if (a.IsDestroyed || !a.IsActiveAndEnabled) continue;
            try { a.Tick(); }
            catch (Exception e) { Log.Error($"animator on '{a.Name}' failed: {e}"); }
        }
    }

    void IEngineSystem.OnShutdown()
    {
        _animators.Clear();
        _snapshot = Array.Empty<Animator>();
    }
}
