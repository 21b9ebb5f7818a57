namespace Gravlo.Engine.UI;

/// <summary>Tells layout groups what size this element wants, or to leave it alone.</summary>
public sealed class LayoutElement : UiBehaviour
{
    /// <summary>Wanted width in canvas units; negative for "no opinion".</summary>
    public float PreferredWidth { get; set; } = -1;

    /// <summary>Wanted height in canvas units; negative for "no opinion".</summary>
    public float PreferredHeight { get; set; } = -1;

    /// <summary>Layout groups skip this element (it keeps its own placement).</summary>
    public bool IgnoreLayout { get; set; }
}
