namespace Gravlo.Engine.UI;

/// <summary>
/// Colour tags in label text: <c>&lt;color=#FFD700&gt;x3&lt;/color&gt;</c> (also #RGB, #RRGGBBAA and a few names).
/// Tags nest; anything that is not a well-formed colour tag is shown as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Strips the tags from <paramref name="text"/> into <paramref name="chars"/>, with each character's colour index
    /// (−1 for none) in <paramref name="colorOf"/> and the colours in <paramref name="colors"/>. Returns the character count.
    /// </summary>
    public static int Parse(string text, bool enabled, ref char[] chars, ref short[] colorOf, List<Color> colors)
    {
        colors.Clear();
        if (chars.Length < text.Length) chars = new char[Math.Max(text.Length, chars.Length * 2)];
        if (colorOf.Length < text.Length) colorOf = new short[chars.Length];
        Span<short> stack = stackalloc short[16];
        var depth = 0;
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (enabled && ch == '<')
            {
                if (TryOpen(text, i, out var color, out var end) && depth < stack.Length)
                {
                    colors.Add(color);
                    stack[depth++] = (short)(colors.Count - 1);
                    i = end;
                    continue;
                }
                if (depth > 0 && string.CompareOrdinal(text, i, "</color>", 0, 8) == 0)
                {
                    depth--;
                    i += 7;
                    continue;
                }
            }
            chars[n] = ch;
            colorOf[n] = depth > 0 ? stack[depth - 1] : (short)-1;
            n++;
        }
        return n;
    }

    static bool TryOpen(string text, int at, out Color color, out int end)
    {
        color = Color.White;
        end = -1;
        const string open = "<color=";
        if (string.CompareOrdinal(text, at, open, 0, open.Length) != 0) return false;
        var close = text.IndexOf('>', at + open.Length);
        if (close < 0 || close - at > 32) return false;
        var value = text.AsSpan(at + open.Length, close - at - open.Length).Trim().Trim('"');
        if (!TryColor(value, out color)) return false;
        end = close;
        return true;
    }

    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value.ToString(), out color);
        switch (value.ToString().ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.FromHex("#FF4D4D"); return true;
            case "green": color = Color.FromHex("#5BE35B"); return true;
            case "blue": color = Color.FromHex("#4DA6FF"); return true;
            case "yellow": color = Color.FromHex("#FFE14D"); return true;
            case "gold": color = Color.FromHex("#FFD700"); return true;
            case "orange": color = Color.FromHex("#FF9A2E"); return true;
            default: return false;
        }
    }
}
