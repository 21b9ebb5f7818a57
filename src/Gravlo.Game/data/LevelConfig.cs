namespace Gravlo.Game;

/// <summary>One level of the loop; level L uses entry (L - 1) mod count.</summary>
public sealed class LevelConfig
{
    /// <summary>Map of an ordinary level; bonus levels ignore it.</summary>
    public MAP_TYPE MapType;

    /// <summary>Bots in an ordinary level.</summary>
    public int BotAmount;

    public ThemeConfig Theme = null!;
}
