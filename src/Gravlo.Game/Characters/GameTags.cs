using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>The scene tags the arena and the characters agree on.</summary>
public static class GameTags
{
    /// <summary>A cube (or small crumbling platform) of the floor.</summary>
    public const string Platform = "Platform";

    /// <summary>A bot's root and every limb of its ragdoll.</summary>
    public const string Bot = "Bot";

    /// <summary>The trigger floor far below the arena: whoever touches it is out.</summary>
    public const string Ground = "Ground";

    /// <summary>The trigger volume just below the platforms: a head that drops into it is out of the level.</summary>
    public const string Fall = "Fall";

    /// <summary>The grab-pack scanner's zone; never part of a ragdoll.</summary>
    public const string Scanner = "Scanner";
}

/// <summary>
/// The physics layers of a level. The platforms sit on layer 8 (the characters' ground probe looks only there); the
/// player's root and limbs on <see cref="Player"/>, every bot's root and limbs on <see cref="Bot"/>.
/// </summary>
public static class CharacterLayers
{
    public const int Platform = 8;
    public const int Player = 9;
    public const int Bot = 10;

    public const int PlatformMask = 1 << Platform;

    /// <summary>Names the layers, once per run (the names only help logs and tools).</summary>
    public static void Register()
    {
        Layers.SetName(Platform, "Platform");
        Layers.SetName(Player, "Player");
        Layers.SetName(Bot, "Bot");
    }
}
