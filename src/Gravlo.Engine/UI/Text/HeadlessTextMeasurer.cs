namespace Gravlo.Engine.UI;

/// <summary>
/// A fixed table of advances for a bold sans, used when there is no real font: 0.55 em on average, narrow marks
/// narrower and wide capitals wider. Layouts made with it agree closely with the desktop font's.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    /// <summary>The one shared table.</summary>
    public static HeadlessTextMeasurer Instance { get; } = new();

    /// <summary>The advance, in em, of a character of average width.</summary>
    public const float AverageAdvanceEm = 0.55f;

    public float Advance(char c, float fontSize) => fontSize * AdvanceEm(c);

    /// <summary>The table itself.</summary>
    public static float AdvanceEm(char c) => c switch
    {
        ' ' => 0.3f,
        'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.3f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.4f,
        'm' or 'w' or 'M' or 'W' or '@' => 0.85f,
        >= '0' and <= '9' => 0.6f,
        >= 'A' and <= 'Z' => 0.68f,
        _ => AverageAdvanceEm,
    };
}
