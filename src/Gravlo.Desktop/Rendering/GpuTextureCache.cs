using Raylib_cs;
using EngineTexture = Gravlo.Engine.Rendering.Texture2D;

namespace Gravlo.Desktop.Rendering;

/// <summary>Textures painted in code, uploaded once by id and updated in place when their version changes.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    readonly Dictionary<int, (Texture2D Gpu, int Version)> _textures = new();

    public int Count => _textures.Count;

    public Texture2D Get(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, p);
            _textures[texture.Id] = (entry.Gpu, texture.Version);
            return entry.Gpu;
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Filter == Gravlo.Engine.Rendering.FilterMode.Point) Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        else
        {
            // Stickers and surfaces are painted large and seen small and at an angle: mipmaps keep them from shimmering.
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        _textures[texture.Id] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _textures.Values) Raylib.UnloadTexture(gpu);
        _textures.Clear();
    }
}
