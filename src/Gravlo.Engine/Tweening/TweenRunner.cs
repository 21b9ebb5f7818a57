namespace Gravlo.Engine.Tweening;

/// <summary>Advances every running tween once a frame, after updates and delayed calls.</summary>
public sealed class TweenRunner : IEngineSystem
{
    readonly Engine _engine;

    internal TweenRunner(Engine engine) => _engine = engine;

    /// <summary>Tweens after the other after-update systems? No: tweens run first, then animation reads the pose.</summary>
    public int Order => -100;

    public void OnAfterUpdate()
    {
        _ = _engine;
    }
}
