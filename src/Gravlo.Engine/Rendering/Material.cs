namespace Gravlo.Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour (its alpha is the opacity when <see cref="Transparent"/>), an optional texture
/// painted in code, a glow added on top of the lighting, and whether the sun lights it. Share one material between
/// many renderers and vary them with <see cref="MeshRenderer.Tint"/>.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color, string name = "")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; } = "";

    /// <summary>The base colour, multiplied with the texture and the renderer's tint.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>An optional texture; white when null.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Light the surface gives off by itself, added after lighting and fog (black for none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn after the solid things, back to front, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the sun and ambient light (flat colour, still fogged).</summary>
    public bool Unlit { get; set; }

    /// <summary>Strength of the bright rim on silhouettes, 0 to 1 (the chunky toy look).</summary>
    public float Rim { get; set; } = 1f;

    /// <summary>A quick opaque material.</summary>
    public static Material Solid(Color color, string name = "") => new(color, name);

    /// <summary>A quick see-through material.</summary>
    public static Material SeeThrough(Color color, string name = "") => new(color, name) { Transparent = true };
}
