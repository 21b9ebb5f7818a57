namespace Gravlo.Game;

/// <summary>One level of the loop; level L uses entry (L - 1) mod count.</summary>
public sealed class LevelConfig
{
    /// <summary>Map of an ordinary level; bonus levels ignore it.</summary>
    public MAP_TYPE MapType;

    /// <summary>Bots in an ordinary level.</summary>
    public int BotAmount;

    /// <summary>
    /// Bots the first time through the loop, while a newcomer is still learning (0: <see cref="BotAmount"/>). The
    /// loop comes round again to these entries; by then the player has learnt the rules and meets the full crowd.
    /// </summary>
    public int FirstPassBotAmount;

    public ThemeConfig Theme = null!;

    /// <summary>
    /// Seconds the first sticker cycle counts down before its cubes drop (later cycles count from 3): a first level
    /// gives a newcomer time to read the board and find the sticker. Only the first time through the loop.
    /// </summary>
    public int FirstCountDown = 3;

    /// <summary>
    /// The bots' running speed as a share of the usual: calmer bots bump a newcomer off the floor less. Only the
    /// first time through the loop.
    /// </summary>
    public float BotPace = 1f;
}
