namespace Gravlo.Game;

/// <summary>The kind of a daily or roulette prize.</summary>
public enum ITEM_TYPE
{
    COIN = 0,
    SKIN = 1,
}
