namespace Gravlo.Engine;

/// <summary>Anything that can be destroyed; tweens and relays use it to end quietly when their target is gone.</summary>
public interface IDestroyable
{
    /// <summary>True once the object has been destroyed (or its engine has shut down).</summary>
    bool IsDestroyed { get; }
}
