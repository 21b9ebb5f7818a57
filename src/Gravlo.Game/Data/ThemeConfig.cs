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

/// <summary>
/// One sticker, copied by value: a picture from the sticker art (by its id) on a plate of its own colour.
/// <see cref="Sprite"/> and <see cref="Material"/> are filled when the content is loaded.
/// </summary>
public record struct Sticker(string Name, string ArtId, Color PlateColor)
{
    /// <summary>The sticker picture.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The material of the sticker's background plate.</summary>
    public Material? Material { get; set; }
}
