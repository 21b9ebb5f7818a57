using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Keeps a panel's content in a portrait frame: the whole layer in a portrait window, a centred 1080x1920 column in
/// a landscape one (the layers then match the window's height, so the column is always the full height).
/// </summary>
public sealed class PortraitFrame : ScriptBehaviour
{
    public const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;

    /// <summary>
    /// Canvas units at the top of the layer the lobby keeps for its coin counter and gear: a popup's box and ribbon
    /// stay below them.
    /// </summary>
    public const float TopBarReserve = 180f;

    /// <summary>Canvas units a fitted popup keeps from the other edges.</summary>
    public const float FitMargin = 24f;

    /// <summary>
    /// A popup's box (its size), kept whole in the frame below the lobby's top bar: the frame shrinks and moves down
    /// as far as the window asks. Zero for a frame that only frames.
    /// </summary>
    public Vector2 FitBox;

    /// <summary>How far the popup's ribbon reaches above its box, in canvas units.</summary>
    public float FitAbove;

    /// <summary>How far below the frame's centre the box sits, in canvas units (a box placed low).</summary>
    public float FitDrop;

    RectTransform? _rt;
    Canvas? _canvas;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Sets the frame for the window as it is now.</summary>
    public void Fit()
    {
        _rt ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        if (!Alive(_canvas)) _canvas = GameObject.GetComponentInParent<Canvas>();
        if (_canvas is null || Engine.Engine.Current is not { } engine) return;
        var ui = UiSystem.For(engine);
        var screen = ui.ScreenSize;
        var span = screen / _canvas.ComputeScaleFactor(screen);
        var (frameWidth, frameHeight) = (span.X, span.Y);
        if (span.X * ReferenceHeight > span.Y * ReferenceWidth + 1f)
        {
            var width = span.Y * ReferenceWidth / ReferenceHeight;
            _rt.AnchorMin = new Vector2(0.5f, 0f);
            _rt.AnchorMax = new Vector2(0.5f, 1f);
            _rt.Pivot = new Vector2(0.5f);
            _rt.SizeDelta = new Vector2(width, 0);
            _rt.AnchoredPosition = Vector2.Zero;
            frameWidth = width;
        }
        else if (_rt.AnchorMin != Vector2.Zero || _rt.AnchorMax != Vector2.One || _rt.SizeDelta != Vector2.Zero || _rt.AnchoredPosition != Vector2.Zero)
        {
            _rt.Stretch();
        }
        if (FitBox.X <= 0 || FitBox.Y <= 0) return;
        // The layer's own height: the window above the banner.
        if (_rt.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } parent && parent.Rect.Height > 0) frameHeight = parent.Rect.Height;
        var (scale, shift) = FitInto(FitBox, FitAbove, FitDrop, frameWidth, frameHeight);
        _rt.Scale = new Vector2(scale);
        _rt.AnchoredPosition = new Vector2(0, shift);
    }

    /// <summary>
    /// The scale (at most 1, about the frame's centre) and the downward shift of the frame that keep a box of
    /// <paramref name="box"/> units, with <paramref name="above"/> more above it and its centre
    /// <paramref name="drop"/> below the frame's, inside a frame of <paramref name="width"/> by
    /// <paramref name="height"/> units: below the top bar, clear of the other edges, and where it was put as far as
    /// that allows.
    /// </summary>
    public static (float Scale, float Shift) FitInto(Vector2 box, float above, float drop, float width, float height)
    {
        var top = box.Y * 0.5f + above;
        var bottom = box.Y * 0.5f;
        var room = height - TopBarReserve - FitMargin;
        var scale = MathF.Min(1f, MathF.Min(room / (top + bottom), (width - 2 * FitMargin) / box.X));
        scale = MathF.Max(0.05f, scale);
        // Where the box's centre may go, measured from the frame's top.
        var highest = TopBarReserve + top * scale;
        var lowest = height - FitMargin - bottom * scale;
        var placed = height * 0.5f + drop * scale;
        var centre = Math.Clamp(placed, highest, MathF.Max(highest, lowest));
        return (scale, centre - placed);
    }
}
