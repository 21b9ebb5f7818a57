using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>The map of the falling-floor level: small crumbling platforms with a start point for everyone.</summary>
public sealed class MapBonusFall : Map
{
    /// <summary>Where the player starts.</summary>
    public Transform? playerSpawnTrans;

    /// <summary>One start point per bot; their number is the number of bots.</summary>
    public List<Transform> botSpawnTransList { get; private set; } = new();
}
