using Raylib_cs;
using EngineTexture = Gravlo.Engine.Rendering.Texture2D;

namespace Gravlo.Desktop.Rendering;

/// <summary>Textures painted in code, uploaded once by id and updated in place when their version changes.</summary>
internal sealed class GpuTextureCache : IDisposable
{
    readonly Dictionary<int, (Texture2D Gpu, int Version)> _textures = new();

    public int Count => _textures.Count;

    /// <summary>How many uploads have happened (a texture drawn every frame should count once).</summary>
    public int Uploads { get; private set; }

    /// <summary>True when the texture is on the graphics card as it stands now.</summary>
    public bool IsCurrent(EngineTexture texture)
        => texture.IsRenderTarget || (_textures.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version);

    public Texture2D Get(EngineTexture texture)
    {
        if (texture.IsRenderTarget) return RenderTargets.TryGetTexture(texture, out var live) ? live : default;
        if (_textures.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            // Repainted: upload afresh, since updating the top level alone would leave stale mipmaps below it.
            Raylib.UnloadTexture(entry.Gpu);
        }
        var gpu = TextureUpload.FromPixels(texture.Pixels, texture.Width, texture.Height, texture.Filter);
        _textures[texture.Id] = (gpu, texture.Version);
        Uploads++;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _textures.Values) Raylib.UnloadTexture(gpu);
        _textures.Clear();
    }
}
