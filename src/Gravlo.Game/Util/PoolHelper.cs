using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Pooling;

namespace Gravlo.Game;

/// <summary>Spawns and despawns through the engine's named spawn pools.</summary>
public static class PoolHelper
{
    /// <summary>
    /// The pool an object belongs to: the enum member's name, or for <see cref="POOL.NONE"/> the object's name. On
    /// despawn the name is cut before its first "(" (unless it starts with one), so "Coin(Clone)" finds "Coin".
    /// </summary>
    public static string PoolName(string objectName, POOL pool, bool forDespawn)
    {
        if (pool != POOL.NONE) return pool.ToString();
        if (!forDespawn) return objectName;
        var cut = objectName.IndexOf('(', StringComparison.Ordinal);
        return cut > 0 ? objectName[..cut] : objectName;
    }

    public static Transform Spawn(GameObject obj, POOL pool = POOL.NONE)
        => PoolManager.Pools[PoolName(obj.Name, pool, false)].Spawn(obj, Vector3.Zero, Quaternion.Identity);

    public static Transform Spawn(GameObject obj, Transform parent, POOL pool = POOL.NONE)
        => PoolManager.Pools[PoolName(obj.Name, pool, false)].Spawn(obj, Vector3.Zero, Quaternion.Identity, parent);

    public static Transform Spawn(GameObject template, Vector3 pos, Quaternion rot, POOL pool = POOL.NONE)
        => PoolManager.Pools[PoolName(template.Name, pool, false)].Spawn(template, pos, rot);

    public static Transform Spawn(GameObject template, Vector3 pos, Quaternion rot, Transform parent, POOL pool = POOL.NONE)
        => PoolManager.Pools[PoolName(template.Name, pool, false)].Spawn(template, pos, rot, parent);

    public static void Despawn(Transform obj, POOL pool = POOL.NONE)
        => PoolManager.Pools[PoolName(obj.Name, pool, true)].Despawn(obj);

    public static void Despawn(GameObject obj, POOL pool = POOL.NONE) => Despawn(obj.Transform, pool);
}
