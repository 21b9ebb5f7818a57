namespace Gravlo.Game;

/// <summary>The colour tag a debug line may carry.</summary>
public enum NBColor
{
    white = 0,
    black = 1,
    red = 2,
    green = 3,
    blue = 4,
    orange = 5,
    violet = 6,
    aqua = 7,
    gray = 8,
    magenta = 9,
    purple = 10,
    yellow = 11,
}
