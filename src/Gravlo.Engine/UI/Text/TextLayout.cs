using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// Text broken into lines and placed in a rectangle: wrapping at spaces (or inside a word too long for a line),
/// nine-way alignment, shrinking to fit, colour tags. Its arrays are kept and reused, so laying the same label out
/// again costs no allocation; <see cref="Label"/> redoes it only when something it depends on changes.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Every line is this many em tall (times the line spacing), whatever the font.</summary>
    public const float LineHeightEm = 1.2f;

    char[] _chars = new char[32];
    short[] _colorOf = new short[32];
    int[] _lineStart = new int[8];
    int[] _lineEnd = new int[8];
    float[] _lineWidth = new float[8];
    TextGlyph[] _glyphs = new TextGlyph[32];
    readonly List<Color> _colors = new();

    /// <summary>The placed characters (spaces are left out; they draw nothing).</summary>
    public ReadOnlySpan<TextGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);

    public int GlyphCount { get; private set; }

    /// <summary>The colours of the colour tags.</summary>
    public IReadOnlyList<Color> Colors => _colors;

    /// <summary>The font size the text ended up at (smaller than asked when shrunk to fit).</summary>
    public float FontSize { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>The width of the widest line and the height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Whether the text spills out of the rectangle.</summary>
    public bool Overflows { get; private set; }

    /// <summary>Where a caret after the last character goes (its top), relative to the rectangle's top left.</summary>
    public Vector2 EndPosition { get; private set; }

    /// <summary>
    /// Lays <paramref name="text"/> out in a rectangle of <paramref name="size"/>. With <paramref name="bestFit"/> the
    /// font shrinks, down to <paramref name="minFontSize"/>, until the text fits.
    /// </summary>
    public void Build(string text, bool richText, float fontSize, Vector2 size, TextAnchor alignment, bool wrap,
        bool bestFit, float minFontSize, float lineSpacing, ITextMeasurer measurer)
    {
        var count = RichText.Parse(text ?? "", richText, ref _chars, ref _colorOf, _colors);
        fontSize = MathF.Max(fontSize, 1f);
        if (!bestFit)
        {
            Place(count, fontSize, size, alignment, wrap, lineSpacing, measurer);
            return;
        }
        // Shrink in steps of about a twelfth until it fits, then place at that size.
        var min = Math.Clamp(minFontSize, 1f, fontSize);
        var s = fontSize;
        while (true)
        {
            Break(count, s, size.X, wrap, measurer);
            if (Fits(s, size, lineSpacing) || s <= min) break;
            s = MathF.Max(min, MathF.Floor(s - MathF.Max(1f, s / 12f)));
        }
        Place(count, s, size, alignment, wrap, lineSpacing, measurer);
    }

    bool Fits(float fontSize, Vector2 size, float lineSpacing)
    {
        var height = LineCount * fontSize * LineHeightEm * lineSpacing;
        if (height > size.Y + 0.01f) return false;
        for (var i = 0; i < LineCount; i++)
            if (_lineWidth[i] > size.X + 0.01f) return false;
        return true;
    }

    void Place(int count, float fontSize, Vector2 size, TextAnchor alignment, bool wrap, float lineSpacing, ITextMeasurer measurer)
    {
        Break(count, fontSize, size.X, wrap, measurer);
        FontSize = fontSize;
        var lineHeight = fontSize * LineHeightEm * lineSpacing;
        var total = LineCount * lineHeight;
        var maxWidth = 0f;
        for (var i = 0; i < LineCount; i++) maxWidth = MathF.Max(maxWidth, _lineWidth[i]);
        Size = new Vector2(maxWidth, total);
        Overflows = total > size.Y + 0.01f || maxWidth > size.X + 0.01f;

        var row = (int)alignment / 3;
        var col = (int)alignment % 3;
        var top = row switch { 0 => 0f, 1 => (size.Y - total) * 0.5f, _ => size.Y - total };
        // The glyph box is one em tall, centred in its line.
        var glyphTop = (lineHeight - fontSize) * 0.5f;
        if (_glyphs.Length < count) _glyphs = new TextGlyph[Math.Max(count, _glyphs.Length * 2)];
        var g = 0;
        var end = new Vector2(col switch { 0 => 0f, 1 => size.X * 0.5f, _ => size.X }, top);
        for (var line = 0; line < LineCount; line++)
        {
            var x = col switch { 0 => 0f, 1 => (size.X - _lineWidth[line]) * 0.5f, _ => size.X - _lineWidth[line] };
            var y = top + line * lineHeight;
            for (var i = _lineStart[line]; i < _lineEnd[line]; i++)
            {
                var ch = _chars[i];
                if (ch != ' ')
                {
                    ref var glyph = ref _glyphs[g++];
                    glyph.Char = ch;
                    glyph.X = x;
                    glyph.Y = y + glyphTop;
                    glyph.ColorIndex = _colorOf[i];
                }
                x += measurer.Advance(ch, fontSize);
            }
            end = new Vector2(x, y);
        }
        GlyphCount = g;
        EndPosition = end;
    }

    /// <summary>Splits the characters into lines; fills the line arrays and <see cref="LineCount"/>.</summary>
    void Break(int count, float fontSize, float maxWidth, bool wrap, ITextMeasurer measurer)
    {
        LineCount = 0;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < count; i++)
        {
            var ch = _chars[i];
            if (ch == '\n')
            {
                AddLine(start, i, width);
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            var adv = measurer.Advance(ch, fontSize);
            if (wrap && ch != ' ' && width + adv > maxWidth + 0.01f && i > start)
            {
                if (lastSpace >= start)
                {
                    // Break at the last space; the space itself is dropped.
                    AddLine(start, lastSpace, widthAtSpace);
                    start = lastSpace + 1;
                    width = 0;
                    for (var k = start; k < i; k++) width += measurer.Advance(_chars[k], fontSize);
                }
                else
                {
                    AddLine(start, i, width);
                    start = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += adv;
        }
        AddLine(start, count, width);
    }

    void AddLine(int start, int end, float width)
    {
        if (LineCount == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, LineCount * 2);
            Array.Resize(ref _lineEnd, LineCount * 2);
            Array.Resize(ref _lineWidth, LineCount * 2);
        }
        _lineStart[LineCount] = start;
        _lineEnd[LineCount] = end;
        _lineWidth[LineCount] = width;
        LineCount++;
    }
}
