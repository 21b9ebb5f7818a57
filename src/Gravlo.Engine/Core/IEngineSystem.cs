namespace Gravlo.Engine;

/// <summary>
/// A part of the engine that takes part in the frame (physics, tweens, animation, the interface, drawing).
/// Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first.</summary>
    int Order => 0;

    /// <summary>
    /// True for the few systems that keep running while the engine is frozen (a full-screen ad over the game): they
    /// get their input, update, late-update and frame-end calls on frozen frames too. Every system draws either way.
    /// </summary>
    bool RunsWhileFrozen => false;

    /// <summary>The engine was frozen (true) or thawed (false).</summary>
    void OnFreezeChanged(bool frozen) { }

    /// <summary>Phase 1, after input has been polled.</summary>
    void OnInput() { }

    /// <summary>Phase 2, once per fixed step after FixedUpdate callbacks (physics steps here and reports contacts).</summary>
    void OnFixedStep(float dt) { }

    /// <summary>Phase 3, after updates, sequences and delayed calls (tweens, animation).</summary>
    void OnAfterUpdate() { }

    /// <summary>Phase 4, after LateUpdate callbacks.</summary>
    void OnAfterLateUpdate() { }

    /// <summary>Phase 5: draw (only the window host registers systems that draw).</summary>
    void OnDraw() { }

    /// <summary>Phase 6, before destroyed objects are removed.</summary>
    void OnFrameEnd() { }

    /// <summary>The engine is shutting down.</summary>
    void OnShutdown() { }
}
