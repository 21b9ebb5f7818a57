namespace Gravlo.Engine.UI;

/// <summary>Something the interface draws: a colour, whether the pointer can hit it, and a greyscale switch.</summary>
public abstract class Graphic : UiBehaviour
{
    /// <summary>The tint (multiplied into the sprite or the text).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops on this graphic (and what it belongs to receives the press).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draw without colour (locked items, disabled buttons).</summary>
    public bool Greyscale { get; set; }

    /// <summary>Shorthand for the tint's alpha, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }
}
