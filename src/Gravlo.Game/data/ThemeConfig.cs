using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>The look of a level: its stickers, cube surface, fog and background.</summary>
public sealed class ThemeConfig
{
    public string Name = "";

    /// <summary>Stickers of the sticker cycles; ordinary levels need at least one.</summary>
    public List<Sticker> Stickers = new();

    /// <summary>The background with its sticker board; built by the renderer's side, null until then.</summary>
    public Template? Background;

    public CUBE_TYPE CubeType;

    public Color FogColor;

    /// <summary>Theme picture on the main screen's level bar; drawn by the interface toolkit.</summary>
    public Sprite? Icon;
}

/// <summary>The shapes a sticker picture is drawn with.</summary>
public enum StickerShape
{
    Star,
    Heart,
    Circle,
    Triangle,
    Square,
    Diamond,
    Hexagon,
    Moon,
    Bolt,
    Cross,
    Drop,
    Flower,
    Clover,
    Ring,
}

/// <summary>
/// One sticker, copied by value: a shape in a colour on a coloured plate. The picture and the plate material are
/// made from these by the drawing code; <see cref="Sprite"/> holds the picture once it has been drawn.
/// </summary>
public record struct Sticker(string Name, StickerShape Shape, Color ShapeColor, Color PlateColor)
{
    public Sprite? Sprite { get; set; }
}
