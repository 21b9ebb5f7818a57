/*
 * Turns engine textures into mipmapped Raylib textures on first request, keyed by texture id, and
 * holds them until Dispose unloads them.
 */
using Raylib_cs;

namespace Gravlo.Bench;

/// <summary>Uploads for the baseline, kept apart from the interface renderer's own.</summary>
internal sealed unsafe class UiTextureCacheHandle : IDisposable
{
    readonly Dictionary<int, Raylib_cs.Texture2D> _gpu = new();

    public Raylib_cs.Texture2D Get(Engine.Rendering.Texture2D t)
    {
        // A hit returns the earlier upload, so pixels changed later under the same id do not show.
        if (_gpu.TryGetValue(t.Id, out var g)) return g;
        fixed (byte* p = t.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The upload reads through the pinned pointer, so it has to happen inside the fixed
            // block.
            g = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref g);
        Raylib.SetTextureFilter(g, TextureFilter.Trilinear);
        _gpu[t.Id] = g;
        return g;
    }

    public void Dispose()
    {
        foreach (var g in _gpu.Values) Raylib.UnloadTexture(g);
    }
}
