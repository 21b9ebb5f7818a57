using Gravlo.Engine.UI;
using Raylib_cs;

namespace Gravlo.Desktop.UI;

/// <summary>Advances from the real font (its largest size), so the engine's layouts match what is drawn.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    static int _versions;
    readonly float[] _ascii = new float[256];
    readonly Dictionary<char, float> _other = new();
    readonly Font _font;
    readonly float _spacing;

    public RaylibTextMeasurer(Font font, bool builtIn)
    {
        _font = font;
        // Raylib draws its small built-in font with a tenth of an em between letters.
        _spacing = builtIn ? 0.1f : 0f;
        Version = Interlocked.Increment(ref _versions);
        for (var c = 0; c < 256; c++) _ascii[c] = Measure((char)c);
    }

    public int Version { get; }

    public float Advance(char c, float fontSize)
    {
        if (c < 256) return _ascii[c] * fontSize;
        if (!_other.TryGetValue(c, out var em)) _other[c] = em = Measure(c);
        return em * fontSize;
    }

    float Measure(char c)
    {
        var g = Raylib.GetGlyphInfo(_font, c);
        var adv = g.AdvanceX != 0 ? g.AdvanceX : Raylib.GetGlyphAtlasRec(_font, c).Width;
        return adv / _font.BaseSize + _spacing;
    }
}
