using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>Ends its object a while after it was enabled or spawned: switches it off, returns it to its pool, or destroys it.</summary>
public sealed class AutoDestroy : NBMonobehavior
{
    float timeOut = 0.5f;
    public TYPE_DESTROY typeDestroy;
    public POOL Pool { get; private set; }

    /// <summary>Game time of the last enable or spawn.</summary>
    float timeStart;

    protected override void OnEnable() => timeStart = Time.GameTime;

    public override void OnSpawned() => timeStart = Time.GameTime;

    protected override void Update()
    {
        if (Time.GameTime - timeStart > timeOut) Action();
    }

    /// <summary>Ends the object as <see cref="typeDestroy"/> says.</summary>
    public void Action()
    {
        switch (typeDestroy)
        {
            case TYPE_DESTROY.DISABLE:
                GameObject.SetActive(false);
                break;
            case TYPE_DESTROY.DESPAWN:
                PoolHelper.Despawn(GameObject, Pool);
                break;
            default:
                Destroy(GameObject);
                break;
        }
    }
}
