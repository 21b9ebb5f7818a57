using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Tests.Art;

/// <summary>
/// What a player tells stickers apart by at a glance: the outline's shape (a coarse coverage grid) and the main
/// colours (a hue histogram of the bright pixels, leaving out the ink outline).
/// </summary>
sealed class StickerFingerprint
{
    const int Grid = 16;
    const int HueBins = 24;

    readonly bool[] _mask = new bool[Grid * Grid];
    readonly float[] _colour = new float[HueBins + 1]; // the extra bin holds near-white and pale greys

    public StickerFingerprint(Texture2D tex)
    {
        var cellW = tex.Width / (float)Grid;
        var cellH = tex.Height / (float)Grid;
        var total = 0f;
        for (var gy = 0; gy < Grid; gy++)
            for (var gx = 0; gx < Grid; gx++)
            {
                float covered = 0, count = 0;
                for (var y = (int)(gy * cellH); y < (int)((gy + 1) * cellH); y++)
                    for (var x = (int)(gx * cellW); x < (int)((gx + 1) * cellW); x++)
                    {
                        count++;
                        var c = tex.GetPixel(x, y);
                        if (c.A > 0.5f) covered++;
                        total += AddColour(c);
                    }
                _mask[gy * Grid + gx] = covered > count * 0.5f;
            }
        if (total > 0) for (var i = 0; i < _colour.Length; i++) _colour[i] /= total;
    }

    float AddColour(Color c)
    {
        if (c.A < 0.9f) return 0;
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var sat = max <= 0 ? 0 : (max - min) / max;
        if (max < 0.35f) return 0; // the outline
        if (sat < 0.25f)
        {
            if (max < 0.6f) return 0;
            _colour[HueBins]++;
            return 1;
        }
        // soft binning so a hue on a bin edge counts half to each side
        var h = Hue(c, max, min) * HueBins;
        var b0 = (int)MathF.Floor(h);
        var f = h - b0;
        _colour[((b0 % HueBins) + HueBins) % HueBins] += 1 - f;
        _colour[(b0 + 1) % HueBins] += f;
        return 1;
    }

    static float Hue(Color c, float max, float min)
    {
        var d = max - min;
        float h;
        if (max == c.R) h = (c.G - c.B) / d % 6f;
        else if (max == c.G) h = (c.B - c.R) / d + 2f;
        else h = (c.R - c.G) / d + 4f;
        h /= 6f;
        return h < 0 ? h + 1 : h;
    }

    /// <summary>1 minus the overlap of the two outlines over their union: 0 for the same shape.</summary>
    public float SilhouetteDistance(StickerFingerprint other)
    {
        int both = 0, either = 0;
        for (var i = 0; i < _mask.Length; i++)
        {
            if (_mask[i] && other._mask[i]) both++;
            if (_mask[i] || other._mask[i]) either++;
        }
        return either == 0 ? 0 : 1f - both / (float)either;
    }

    /// <summary>How much of one colour histogram must move to match the other: 0 same, 1 nothing shared.</summary>
    public float ColourDistance(StickerFingerprint other)
    {
        var sum = 0f;
        for (var i = 0; i < _colour.Length; i++) sum += MathF.Abs(_colour[i] - other._colour[i]);
        return sum * 0.5f;
    }
}
