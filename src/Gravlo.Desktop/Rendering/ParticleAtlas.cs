using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Desktop.Rendering;

/// <summary>
/// One strip of white shapes painted in code, tinted per particle: a soft dot, a rounded square, a star, a spark glow,
/// and the soft disc blob shadows are drawn with. One texture means every particle and shadow goes out in one batch.
/// </summary>
internal static class ParticleAtlas
{
    public const int Cell = 64;
    public const int Cells = 5;
    public const int ShadowCell = 4;

    public static Texture2D Create()
    {
        var tex = new Texture2D(Cell * Cells, Cell, "particle atlas");
        for (var c = 0; c < Cells; c++)
        for (var y = 0; y < Cell; y++)
        for (var x = 0; x < Cell; x++)
        {
            // Four samples a pixel keep the hard-edged shapes smooth.
            var a = 0f;
            for (var s = 0; s < 4; s++)
            {
                var px = (x + 0.25f + 0.5f * (s & 1)) / Cell * 2f - 1f;
                var py = (y + 0.25f + 0.5f * (s >> 1)) / Cell * 2f - 1f;
                a += Alpha(c, new Vector2(px, py));
            }
            a *= 0.25f;
            tex.SetPixel(c * Cell + x, y, new Color(1f, 1f, 1f, a));
        }
        tex.Apply();
        return tex;
    }

    /// <summary>The texture rectangle of a cell, in 0..1 (u0, v0, u1, v1).</summary>
    public static Vector4 Uv(int cell)
    {
        // Half a texel in, so bilinear filtering never reads the neighbouring cell.
        var inset = 0.5f / (Cell * Cells);
        return new Vector4((float)cell / Cells + inset, 0.5f / Cell, (float)(cell + 1) / Cells - inset, 1f - 0.5f / Cell);
    }

    public static int CellOf(ParticleShape shape) => shape switch
    {
        ParticleShape.SoftCircle => 0,
        ParticleShape.Square => 1,
        ParticleShape.Star => 2,
        _ => 3,
    };

    static float Alpha(int cell, Vector2 p)
    {
        var r = p.Length();
        switch (cell)
        {
            case 0:
                return Smooth(1f, 0.35f, r);
            case 1:
            {
                // Rounded square.
                var q = Vector2.Abs(p) - new Vector2(0.62f);
                var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 0.28f;
                return d <= 0f ? 1f : 0f;
            }
            case 2:
                return InStar(p, 0.95f, 0.42f) ? 1f : 0f;
            case 3:
            {
                var core = Smooth(0.5f, 0.1f, r);
                var glow = Smooth(1f, 0f, r) * 0.6f;
                return MathF.Min(1f, core + glow);
            }
            default:
                // Blob shadow: dense middle, long soft edge.
                var t = MathEx.Clamp01(1f - r * r);
                return MathF.Pow(t, 1.6f);
        }
    }

    static float Smooth(float edge0, float edge1, float x)
    {
        var t = MathEx.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }

    static bool InStar(Vector2 p, float outer, float inner)
    {
        // Five points, one straight up; inside when left of every edge of one of the ten triangles around the middle.
        var angle = MathF.Atan2(p.X, -p.Y);
        if (angle < 0) angle += MathF.PI * 2;
        var sector = MathF.PI / 5f;
        var k = (int)(angle / sector);
        var a0 = k * sector;
        var a1 = (k + 1) * sector;
        var r0 = k % 2 == 0 ? outer : inner;
        var r1 = k % 2 == 0 ? inner : outer;
        var v0 = new Vector2(MathF.Sin(a0) * r0, -MathF.Cos(a0) * r0);
        var v1 = new Vector2(MathF.Sin(a1) * r1, -MathF.Cos(a1) * r1);
        var e = v1 - v0;
        var w = p - v0;
        var cross = e.X * w.Y - e.Y * w.X;
        var centreSide = e.X * -v0.Y - e.Y * -v0.X;
        return MathF.Sign(cross) == MathF.Sign(centreSide) || MathF.Abs(cross) < 1e-6f;
    }
}
