using System.Diagnostics;
using System.Numerics;
using Gravlo.Engine;
using Raylib_cs;

namespace Gravlo.Desktop.UI;

/// <summary>
/// The interface font, loaded at a few sizes (24, 48 and 96 pixels) so text is drawn from the nearest size at or above
/// what is asked and stays crisp. The file comes from the <c>ui_font</c> setting, else the system's match for a bold
/// sans (fontconfig), else a bold sans the desktop ships (<see cref="SystemFonts"/>), else Raylib's built-in font. A font that will not load is reported once and the next choice used.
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
    readonly GlyphMetrics[] _metrics;
    readonly bool _owned;

    UiFontSet(Font[] fonts, bool owned, string? path)
    {
        _fonts = fonts;
        _owned = owned;
        Path = path;
        _metrics = Array.ConvertAll(fonts, f => new GlyphMetrics(f));
    }

    /// <summary>Where each glyph of <paramref name="font"/> sits in its atlas, read once into managed arrays.</summary>
    public GlyphMetrics MetricsOf(Font font)
    {
        for (var i = 0; i < _fonts.Length; i++)
            if (_fonts[i].Texture.Id == font.Texture.Id) return _metrics[i];
        return new GlyphMetrics(font);
    }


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
            if (File.Exists(configured) || Directory.Exists(configured)) yield return configured;
            else WarnOnce($"interface font '{configured}' does not exist; looking for a system font");
        }
        var fontConfig = FontConfigMatch();
        if (fontConfig is not null) yield return fontConfig;
        foreach (var path in SystemFonts.BoldSans())
            if (path != fontConfig && File.Exists(path)) yield return path;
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
        var file = Gravlo.Engine.Storage.OutsideFile.Read(path, Gravlo.Engine.UI.Text.FontFileCheck.MaxBytes);
        if (!file.Ok)
        {
            WarnOnce($"interface font '{path}' could not be read ({file.Problem}); using the default font");
            return null;
        }
        var data = file.Bytes;
        // The font reader trusts every offset in the file: a damaged font is refused here instead.
        if (Gravlo.Engine.UI.Text.FontFileCheck.Problem(data) is { } damage)
        {
            WarnOnce($"interface font '{path}' is not usable ({damage}); using the default font");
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
        Log.Info($"interface font: {path} (atlases {string.Join(", ", fonts.Select(f => $"{f.Texture.Width}x{f.Texture.Height}"))})");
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

/// <summary>
/// A font's glyph rectangles in the atlas and offsets from the pen, by character: the interface looks these up for
/// every glyph it draws, and a managed table spares a call into Raylib each time.
/// </summary>
public sealed class GlyphMetrics
{
    readonly int[] _latin = new int[256];
    readonly Dictionary<char, int> _other = new();
    readonly Font _font;
    readonly Rectangle[] _recs;
    readonly Vector2[] _offsets;

    public unsafe GlyphMetrics(Font font)
    {
        _font = font;
        var n = font.Recs == null || font.Glyphs == null ? 0 : font.GlyphCount;
        _recs = new Rectangle[n];
        _offsets = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            _recs[i] = font.Recs[i];
            _offsets[i] = new Vector2(font.Glyphs[i].OffsetX, font.Glyphs[i].OffsetY);
        }
        for (var c = 0; c < 256; c++) _latin[c] = n == 0 ? -1 : Raylib.GetGlyphIndex(font, c);
    }

    /// <summary>The glyph's atlas rectangle (without padding) and its offset from the pen, in atlas pixels.</summary>
    public bool TryGet(char c, out Rectangle rec, out Vector2 offset)
    {
        int index;
        if (c < 256) index = _latin[c];
        else if (!_other.TryGetValue(c, out index)) _other[c] = index = _recs.Length == 0 ? -1 : Raylib.GetGlyphIndex(_font, c);
        if ((uint)index >= (uint)_recs.Length)
        {
            rec = default;
            offset = default;
            return false;
        }
        rec = _recs[index];
        offset = _offsets[index];
        return true;
    }
}
