namespace Gravlo.Game;

/// <summary>The surface of a theme's cubes.</summary>
public enum CUBE_TYPE
{
    GRASS = 0,
    SAND = 1,
    STONE = 2,
}
