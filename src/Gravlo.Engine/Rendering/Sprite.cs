using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>
/// A rectangle of a texture, drawn on interface images and on quads in the world (stickers). <see cref="Border"/> gives
/// the 9-slice edges in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string name = "", float pixelsPerUnit = 100f)
        : this(texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), Vector4.Zero, name, pixelsPerUnit) { }

    public Sprite(Texture2D texture, RectInt rect, Vector2 pivot, Vector4 border, string name = "", float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        Name = name;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public Texture2D Texture { get; }

    /// <summary>The part of the texture, in pixels from the top left.</summary>
    public RectInt Rect { get; }

    public Vector2 Pivot { get; }

    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Size => new(Rect.Width, Rect.Height);

    public override string ToString() => $"Sprite {Name} {Rect.Width}x{Rect.Height}";
}

/// <summary>An integer rectangle.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
