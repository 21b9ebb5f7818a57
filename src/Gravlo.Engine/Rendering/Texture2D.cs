namespace Gravlo.Engine.Rendering;

/// <summary>How a texture is sampled when drawn larger or smaller than its pixels.</summary>
public enum FilterMode { Point, Bilinear }

/// <summary>
/// A picture held as RGBA bytes in memory. Everything the game draws is made in code, so textures are painted here
/// and the window host uploads them (again whenever <see cref="Version"/> changes).
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
        : this(width, height, name, renderTarget: false) { }

    Texture2D(int width, int height, string name, bool renderTarget)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        Width = width;
        Height = height;
        Name = name;
        IsRenderTarget = renderTarget;
        Pixels = renderTarget ? [] : new byte[width * height * 4];
    }

    /// <summary>
    /// A picture that lives only on the graphics card and is drawn into there (<see cref="IIconRenderer.RenderInto"/>):
    /// shown by sprites like any texture, with no pixels in memory and nothing uploaded. Its owner frees the card's
    /// copy with <see cref="IIconRenderer.Release"/> when done with it.
    /// </summary>
    public static Texture2D CreateRenderTarget(int width, int height, string name = "")
        => new(width, height, name, renderTarget: true);

    /// <summary>True for a picture drawn on the graphics card (<see cref="CreateRenderTarget"/>); its <see cref="Pixels"/> are empty.</summary>
    public bool IsRenderTarget { get; }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/>; the host re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>An id the window host uses to find its uploaded copy.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    static int _nextId;

    /// <summary>How many textures this process has made; a long run watches it to see none are made per level.</summary>
    public static int CreatedCount => Volatile.Read(ref _nextId);

    public void SetPixel(int x, int y, Color c)
    {
        if (IsRenderTarget || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if (IsRenderTarget) return Color.Clear;
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}
