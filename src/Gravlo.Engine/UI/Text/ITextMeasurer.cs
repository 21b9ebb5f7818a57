namespace Gravlo.Engine.UI;

/// <summary>
/// How wide characters are, so the engine can lay text out without a window. The desktop answers from the real font's
/// glyph advances; the headless host uses <see cref="HeadlessTextMeasurer"/>, which follows the same rules. Lines are
/// always <see cref="TextLayout.LineHeightEm"/> em tall, so only advances differ between the two.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance of <paramref name="c"/> at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float Advance(char c, float fontSize);

    /// <summary>Changes whenever the answers change (another font), so cached layouts are redone.</summary>
    int Version => 0;
}
