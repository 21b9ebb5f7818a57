using System.Numerics;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The search both messages over a level use to keep off what the player must see: over a grid of the window, the
/// place where a box of a given shape can be biggest without meeting the window's edges or any rect to avoid.
/// </summary>
public static class ClearPlace
{
    /// <summary>
    /// Tries the <paramref name="steps"/>+1 by <paramref name="steps"/>+1 grid points of <paramref name="window"/>
    /// (pixels, y down) as centres for a box of <paramref name="size"/> pixels at scale 1. At each, the box takes the
    /// biggest scale that clears the edges and every rect of <paramref name="avoid"/>, times <paramref name="margin"/>,
    /// at most 1. The biggest wins; <paramref name="pull"/> (score per pixel) prefers, among places about as big, the
    /// one nearest <paramref name="toward"/>. Returns scale 0 where nothing fits.
    /// </summary>
    public static (Vector2 Centre, float Scale) Find(Vector2 window, IReadOnlyList<UiRect> avoid, Vector2 toward, Vector2 size, int steps, float margin, float pull)
    {
        var best = (Centre: Vector2.Zero, Scale: 0f);
        var bestScore = float.MinValue;
        for (var i = 0; i <= steps; i++)
        for (var j = 0; j <= steps; j++)
        {
            var c = new Vector2(window.X * i / steps, window.Y * j / steps);
            var scale = MathF.Min(2f * MathF.Min(c.X, window.X - c.X) / size.X, 2f * MathF.Min(c.Y, window.Y - c.Y) / size.Y);
            // By index: a foreach over the interface would box an enumerator for each grid point, every frame.
            for (var k = 0; k < avoid.Count; k++)
            {
                // The box at scale s clears r when it is past it on either axis.
                var r = avoid[k];
                var sx = (2f * MathF.Abs(c.X - r.Center.X) - r.Width) / size.X;
                var sy = (2f * MathF.Abs(c.Y - r.Center.Y) - r.Height) / size.Y;
                scale = MathF.Min(scale, MathF.Max(sx, sy));
            }
            scale = MathF.Min(scale * margin, 1f);
            if (scale <= 0f) continue;
            var score = scale - Vector2.Distance(c, toward) * pull;
            if (score > bestScore)
            {
                bestScore = score;
                best = (c, scale);
            }
        }
        return best;
    }
}
