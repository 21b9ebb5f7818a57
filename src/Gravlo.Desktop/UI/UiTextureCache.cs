using Raylib_cs;
using EngineTexture = Gravlo.Engine.Rendering.Texture2D;

namespace Gravlo.Desktop.UI;

/// <summary>
/// Interface textures on the graphics card, uploaded once by id (again when their version changes), with mipmaps so
/// icons stay smooth when drawn small, and a greyscale twin made on first request.
/// </summary>
internal sealed class UiTextureCache : IDisposable
{
    readonly Dictionary<long, (Texture2D Gpu, int Version)> _textures = new();
    byte[] _scratch = [];

    /// <summary>Textures on the graphics card.</summary>
    public int Count => _textures.Count;

    /// <summary>True when the texture is on the graphics card as it stands now.</summary>
    public bool IsCurrent(EngineTexture texture, bool greyscale)
        => texture.IsRenderTarget // drawn on the card itself, never uploaded
           || (_textures.TryGetValue(texture.Id * 2L + (greyscale ? 1 : 0), out var entry) && entry.Version == texture.Version);

    public Texture2D Get(EngineTexture texture, bool greyscale)
    {
        // Drawn on the card itself: nothing to upload (and never greyed, it is redrawn all the time).
        if (texture.IsRenderTarget) return Rendering.RenderTargets.TryGetTexture(texture, out var live) ? live : default;
        var key = texture.Id * 2L + (greyscale ? 1 : 0);
        if (_textures.TryGetValue(key, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            Raylib.UnloadTexture(entry.Gpu);
        }
        var gpu = Upload(texture, greyscale);
        _textures[key] = (gpu, texture.Version);
        return gpu;
    }

    Texture2D Upload(EngineTexture texture, bool greyscale)
    {
        var pixels = texture.Pixels;
        if (greyscale)
        {
            if (_scratch.Length < pixels.Length) _scratch = new byte[pixels.Length];
            for (var i = 0; i < pixels.Length; i += 4)
            {
                var l = (byte)Math.Clamp((int)(pixels[i] * 0.3f + pixels[i + 1] * 0.59f + pixels[i + 2] * 0.11f), 0, 255);
                _scratch[i] = _scratch[i + 1] = _scratch[i + 2] = l;
                _scratch[i + 3] = pixels[i + 3];
            }
            pixels = _scratch;
        }
        return Rendering.TextureUpload.FromPixels(pixels, texture.Width, texture.Height, texture.Filter);
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _textures.Values) Raylib.UnloadTexture(gpu);
        _textures.Clear();
    }
}
