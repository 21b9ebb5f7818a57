using System.Diagnostics;
using Gravlo.Engine;
using Raylib_cs;

namespace Gravlo.Desktop.UI;

/// <summary>
/// The interface font, loaded at a few sizes (24, 48 and 96 pixels) so text is drawn from the nearest size at or above
/// what is asked and stays crisp. The file comes from the <c>ui_font</c> setting, else the system's match for a bold
/// sans (fontconfig), else Raylib's built-in font. A font that will not load is reported once and the next choice used.
/// Each size's atlas leaves <see cref="PaddingFor"/> empty pixels around every glyph, so the one-pass outline can
/// look that far around a glyph without reading its neighbour.
/// </summary>
public sealed class UiFontSet : IDisposable
{
    /// <summary>The pixel sizes each font is rasterised at.</summary>
    public static readonly int[] Bands = [24, 48, 96];

    /// <summary>
    /// Empty atlas pixels around each glyph at band size <paramref name="bandSize"/>: room for the usual bold outline
    /// and drop shadow (about a sixth of the em together), with some to spare for shrunk-to-fit text.
    /// </summary>
    public static int PaddingFor(int bandSize) => bandSize / 4 + 2;

    static bool _warned;
    readonly Font[] _fonts;
    readonly Engine.UI.UiRect[] _inkBoxes;
    readonly bool _owned;

    UiFontSet(Font[] fonts, bool owned, string? path)
    {
        _fonts = fonts;
        _owned = owned;
        Path = path;
        _inkBoxes = Array.ConvertAll(fonts, InkBox);
    }

    /// <summary>
    /// Where any glyph's ink can reach from its pen position (with four texels for filtering), in ems of
    /// <paramref name="font"/>: what the interface needs to know which draws a label may cover.
    /// </summary>
    public Engine.UI.UiRect InkBoxOf(Font font)
    {
        for (var i = 0; i < _fonts.Length; i++)
            if (_fonts[i].Texture.Id == font.Texture.Id) return _inkBoxes[i];
        return InkBox(font);
    }

    static unsafe Engine.UI.UiRect InkBox(Font font)
    {
        if (font.GlyphCount <= 0 || font.Glyphs == null || font.Recs == null || font.BaseSize <= 0) return new(-1, -1, 3, 3);
        float x0 = 0, y0 = 0, x1 = 1, y1 = TextLayoutLine;
        const int pad = 4;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            x0 = MathF.Min(x0, (g.OffsetX - pad) / (float)font.BaseSize);
            y0 = MathF.Min(y0, (g.OffsetY - pad) / (float)font.BaseSize);
            x1 = MathF.Max(x1, (g.OffsetX + r.Width + pad) / font.BaseSize);
            y1 = MathF.Max(y1, (g.OffsetY + r.Height + pad) / font.BaseSize);
        }
        return new(x0, y0, x1 - x0, y1 - y0);
    }

    const float TextLayoutLine = Engine.UI.TextLayout.LineHeightEm;

    /// <summary>The font file in use; null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>The largest size, used for measuring.</summary>
    public Font Largest => _fonts[^1];

    /// <summary>The font to draw <paramref name="pixelSize"/>-pixel text with.</summary>
    public Font Pick(float pixelSize)
    {
        for (var i = 0; i < _fonts.Length; i++)
            if (_fonts[i].BaseSize >= pixelSize * 0.95f) return _fonts[i];
        return _fonts[^1];
    }

    /// <summary>Loads the font; needs the window open. Never throws.</summary>
    public static UiFontSet Load(string? configuredPath)
    {
        foreach (var path in Candidates(configuredPath))
        {
            var set = TryLoad(path);
            if (set is not null) return set;
        }
        WarnOnce("no interface font could be loaded; using the built-in font");
        return new UiFontSet([Raylib.GetFontDefault()], owned: false, null);
    }

    static IEnumerable<string> Candidates(string? configured)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (File.Exists(configured)) yield return configured;
            else WarnOnce($"interface font '{configured}' does not exist; looking for a system font");
        }
        if (FontConfigMatch() is { } match) yield return match;
    }

    /// <summary>Asks fontconfig for a bold sans; null when it is not installed or finds nothing.</summary>
    public static string? FontConfigMatch()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans:bold");
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    static unsafe UiFontSet? TryLoad(string path)
    {
        var codepoints = Codepoints();
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce($"interface font '{path}' could not be read: {e.Message}");
            return null;
        }
        var fonts = new Font[Bands.Length];
        for (var i = 0; i < Bands.Length; i++)
        {
            var f = LoadPadded(data, Bands[i], codepoints, PaddingFor(Bands[i]));
            if (f.Texture.Id == 0 || f.GlyphCount == 0 || f.BaseSize != Bands[i])
            {
                for (var k = 0; k < i; k++) Raylib.UnloadFont(fonts[k]);
                if (f.Texture.Id != 0 || f.Glyphs != null) Raylib.UnloadFont(f);
                WarnOnce($"interface font '{path}' could not be loaded");
                return null;
            }
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            // The outline reads around glyphs at the atlas edge too: past it is empty, not the far side.
            Raylib.SetTextureWrap(f.Texture, TextureWrap.Clamp);
            fonts[i] = f;
        }
        Log.Info($"interface font: {path}");
        return new UiFontSet(fonts, owned: true, path);
    }

    /// <summary>What Raylib's own font loading does, with a padding of our choosing.</summary>
    static unsafe Font LoadPadded(byte[] file, int size, int[] codepoints, int padding)
    {
        if (file.Length == 0) return default;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
            var font = new Font
            {
                BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs,
                Texture = atlas.Width > 0 ? Raylib.LoadTextureFromImage(atlas) : default,
            };
            Raylib.UnloadImage(atlas);
            return font;
        }
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2026, 0x2022, 0x00D7, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x20AC]);
        return list.ToArray();
    }

    static void WarnOnce(string message)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning(message);
    }

    public void Dispose()
    {
        if (!_owned) return;
        foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}
