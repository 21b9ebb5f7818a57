using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// Text in a rectangle: size in canvas units, nine-way alignment, wrapping, shrink-to-fit, an outline and a drop
/// shadow (bold white with a dark outline is the game's look), and colour tags such as
/// <c>&lt;color=#FFD700&gt;x3&lt;/color&gt;</c>.
/// </summary>
public sealed class Label : Graphic
{
    TextLayout _layout = new();
    string? _builtText;
    float _builtSize, _builtMin, _builtSpacing;
    Vector2 _builtRect;
    TextAnchor _builtAlign;
    bool _builtWrap, _builtFit, _builtRich, _built;
    ITextMeasurer? _builtMeasurer;
    int _builtVersion;

    internal InputField? _caretOwner;

    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>The em size in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 12f;

    /// <summary>Line height as a multiple of the usual 1.2 em.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Read colour tags; off shows them as written (for text the player typed).</summary>
    public bool RichText { get; set; } = true;

    /// <summary>The outline's colour; its alpha follows the label's.</summary>
    public Color OutlineColor { get; set; } = new(0.1f, 0.08f, 0.2f);

    /// <summary>The outline's thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.45f);

    /// <summary>The drop shadow's offset in canvas units (y down); zero for none.</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>The text as last laid out (the interface system lays labels out after late update).</summary>
    public TextLayout Layout => _layout;

    /// <summary>The size the text wants: one line as wide as it runs, or wrapped at <paramref name="width"/> if given.</summary>
    public Vector2 GetPreferredSize(ITextMeasurer measurer, float? width = null)
    {
        // Layout asks this every frame for fitted labels (button captions): answer from the last probe while
        // nothing it depends on has changed, and reuse the probe's buffers otherwise.
        var key = (Text, FontSize, width, Wrap, MinFontSize, LineSpacing, RichText, measurer, measurer.Version);
        if (_probe is not null && _probeKey.Equals(key)) return _probeSize;
        _probe ??= new TextLayout();
        _probe.Build(Text, RichText, FontSize, new Vector2(width ?? float.MaxValue, float.MaxValue), TextAnchor.UpperLeft,
            width is not null && Wrap, false, MinFontSize, LineSpacing, measurer);
        _probeKey = key;
        _probeSize = _probe.Size;
        return _probeSize;
    }

    TextLayout? _probe;
    (string, float, float?, bool, float, float, bool, ITextMeasurer?, int) _probeKey;
    Vector2 _probeSize;

    /// <summary>
    /// Lays the text out for the current rectangle when anything changed since the last time. A
    /// <paramref name="textScale"/> above 1 (a player's larger interface) grows the text as far as its rectangle has
    /// room, never below the size it was given.
    /// </summary>
    public void Rebuild(ITextMeasurer measurer, float textScale = 1f)
    {
        var rect = RectTransform.Rect.Size;
        var version = measurer.Version;
        if (_built && _builtScale == textScale && ReferenceEquals(_builtText, Text) && _builtSize == FontSize && _builtRect == rect && _builtAlign == Alignment
            && _builtWrap == Wrap && _builtFit == BestFit && _builtMin == MinFontSize && _builtSpacing == LineSpacing
            && _builtRich == RichText && ReferenceEquals(_builtMeasurer, measurer) && _builtVersion == version)
            return;
        if (textScale > 1.001f)
            _layout.Build(Text, RichText, FontSize * textScale, rect, Alignment, Wrap, true, BestFit ? MinFontSize : FontSize, LineSpacing, measurer);
        else _layout.Build(Text, RichText, FontSize, rect, Alignment, Wrap, BestFit, MinFontSize, LineSpacing, measurer);
        _builtScale = textScale;
        _built = true;
        _builtText = Text;
        _builtSize = FontSize;
        _builtRect = rect;
        _builtAlign = Alignment;
        _builtWrap = Wrap;
        _builtFit = BestFit;
        _builtMin = MinFontSize;
        _builtSpacing = LineSpacing;
        _builtRich = RichText;
        _builtMeasurer = measurer;
        _builtVersion = version;
    }

    float _builtScale = 1f;

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        // A copy must not share the original's layout buffers.
        _layout = new TextLayout();
        _built = false;
        _probe = null;
        _caretOwner = map(_caretOwner) as InputField;
    }
}
