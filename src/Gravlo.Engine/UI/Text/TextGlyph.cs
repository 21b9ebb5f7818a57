namespace Gravlo.Engine.UI;

/// <summary>One character placed by a <see cref="TextLayout"/>: its top-left corner relative to the text rectangle's top left.</summary>
public struct TextGlyph
{
    public char Char;
    public float X;
    public float Y;

    /// <summary>−1 for the label's own colour, else an index into <see cref="TextLayout.Colors"/>.</summary>
    public short ColorIndex;
}
