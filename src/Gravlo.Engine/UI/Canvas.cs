using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// A screen-space layer of interface. The object's <see cref="RectTransform"/> covers the window; children are laid out
/// in reference units (1080x1920 by default) scaled to the window. The scale matches the width, the height, or a blend
/// of the two (<see cref="MatchWidthOrHeight"/>, 0 width ... 1 height, blended in log space so halving and doubling
/// weigh the same). Canvases draw and receive the pointer in <see cref="SortOrder"/> (higher on top).
/// Only canvases on root objects, or under objects without a canvas, are laid out; a canvas inside another is a plain rect.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The size the interface is designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the window's width, 1 its height; in between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher canvases draw later (on top) and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// The canvas stays alive over a frozen game (a pause menu): it keeps its pointer, keys, focus and press
    /// animations while everything else stands still.
    /// </summary>
    public bool RunsWhileFrozen { get; set; }

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    internal int _registeredOrder;
    RectTransform? _rect;

    /// <summary>The canvas's rect transform, which covers the window.</summary>
    public RectTransform Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Window pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var lw = MathF.Log2(screen.X / ReferenceResolution.X);
        var lh = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }

    /// <summary>Canvas units for a window pixel.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    internal override void OnHierarchyActiveChanged()
    {
        if (Owner is null) return;
        if (!Owner.IsDestroyed) _ = Rect;
        var ui = UiSystem.For(Engine.Require());
        if (IsActiveAndEnabled) ui.Register(this);
        else ui.Unregister(this);
    }

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map) => _rect = null;

    internal override void OnRemovedInternal() => Engine.Current?.GetSystem<UiSystem>()?.Unregister(this);
}
