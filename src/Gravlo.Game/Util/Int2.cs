/*
 * Carries an int pair by value: changing a copy leaves its source unchanged.
 */
namespace Gravlo.Game;

/// <summary>Two whole numbers.</summary>
public struct Int2
{
    public int x;
    public int y;

    public Int2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public override readonly string ToString() => $"({x}, {y})";
}
