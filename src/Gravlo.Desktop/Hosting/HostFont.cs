using Gravlo.Engine;
using Raylib_cs;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// A bold font for the host's own screens. Uses a system font when one is installed and Raylib's built-in font
/// otherwise, so a machine without fonts still starts.
/// </summary>
public sealed class HostFont : IDisposable
{
    readonly bool _owned;

    HostFont(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
    }

    public Font Font { get; }

    /// <summary>Whether a real font was found (false: Raylib's small built-in one, scaled).</summary>
    public bool IsSystemFont => _owned;

    /// <summary>Loads the first bold font found at <paramref name="size"/> pixels; never throws.</summary>
    public static HostFont Load(int size)
    {
        foreach (var path in Gravlo.Desktop.UI.SystemFonts.BoldSans())
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, size, null!, 0);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new HostFont(font, owned: true);
        }
        Log.Info("no system font found; using the built-in one");
        return new HostFont(Raylib.GetFontDefault(), owned: false);
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
