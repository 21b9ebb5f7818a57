namespace Gravlo.Game;

/// <summary>The kind of level: ordinary sticker levels and the three bonus levels played in turn.</summary>
public enum LEVEL_TYPE
{
    DEFAULT = 0,
    BONUS = 1,
    BONUS_FALL = 2,
    BONUS_BOMB = 3,
}
