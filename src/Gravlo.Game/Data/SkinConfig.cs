using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>A skin as the shop and reward screens show it, with the colours and pieces the character is dressed in.</summary>
public sealed class SkinConfig
{
    public SKIN ID;

    /// <summary>Drawn by the interface toolkit; null until then.</summary>
    public Sprite? Icon;

    public string DisplayName = "";

    public Color BodyColor;
    public Color AccentColor;
    public Color HeadColor;

    /// <summary>Named pieces the character model adds (hats, visors, capes...).</summary>
    public List<string> Accessories = new();
}

/// <summary>A backpack as the shop shows it.</summary>
public sealed class BackpackConfig
{
    public BACKPACK ID;

    /// <summary>Drawn by the interface toolkit; null until then.</summary>
    public Sprite? Icon;

    public string DisplayName = "";
    public Color MainColor;
    public Color TrimColor;
}
