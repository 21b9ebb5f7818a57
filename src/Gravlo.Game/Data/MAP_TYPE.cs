namespace Gravlo.Game;

/// <summary>Which map an ordinary level is played on (an index into the level controller's map templates).</summary>
public enum MAP_TYPE
{
    SQUARE_3X3 = 0,
    SQUARE_4X4 = 1,
    HEXAGON_3X3 = 2,
    HEXAGON_4X4 = 3,
    BONUS = 4,
}
