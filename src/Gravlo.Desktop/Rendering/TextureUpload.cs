using Raylib_cs;

namespace Gravlo.Desktop.Rendering;

/// <summary>Puts painted RGBA pixels on the graphics card, the one way every texture cache does it.</summary>
internal static unsafe class TextureUpload
{
    /// <summary>Pictures put on the card so far by every cache (a bench watches that a steady screen uploads none).</summary>
    public static int Count { get; private set; }

    /// <summary>
    /// Uploads <paramref name="pixels"/> (RGBA, rows from the top). Smooth textures get mipmaps: stickers, surfaces and
    /// icons are painted large and seen small, often at an angle, and would shimmer without them.
    /// </summary>
    public static Texture2D FromPixels(byte[] pixels, int width, int height, Gravlo.Engine.Rendering.FilterMode filter)
    {
        Texture2D gpu;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Count++;
        if (filter == Gravlo.Engine.Rendering.FilterMode.Point) Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        else
        {
            // Making the mipmaps moves the picture to new storage with room for them, freeing the first copy.
            Raylib.GenTextureMipmaps(ref gpu);
            Hosting.HeapTrim.Freed();
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }
}
