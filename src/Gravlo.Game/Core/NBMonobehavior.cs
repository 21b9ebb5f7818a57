using Gravlo.Engine;
using Gravlo.Engine.Pooling;

namespace Gravlo.Game;

/// <summary>The common base of the game's scene components: cached shortcuts and the pool notifications.</summary>
public abstract class NBMonobehavior : ScriptBehaviour, IPoolable
{
    Transform? privateTransform;
    GameManager? gameManager;
    ConfigManager? cfg;

    /// <summary>The component's own transform, cached.</summary>
    public new Transform Transform => Alive(privateTransform) ? privateTransform! : privateTransform = base.Transform;

    /// <summary>The game manager, cached.</summary>
    public GameManager? GM => Alive(gameManager) ? gameManager : gameManager = GameManager.Instance;

    /// <summary>The configuration holder, cached.</summary>
    public ConfigManager? Cfg => Alive(cfg) ? cfg : cfg = ConfigManager.Instance;

    /// <summary>Taken from a spawn pool.</summary>
    public virtual void OnSpawned() { }

    /// <summary>Returned to a spawn pool.</summary>
    public virtual void OnDespawned() { }
}
