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
        var screen = UiSystem.For(engine).ScreenSize;
        var span = screen / _canvas.ComputeScaleFactor(screen);
        if (span.X * ReferenceHeight > span.Y * ReferenceWidth + 1f)
        {
            var width = span.Y * ReferenceWidth / ReferenceHeight;
            _rt.AnchorMin = new Vector2(0.5f, 0f);
            _rt.AnchorMax = new Vector2(0.5f, 1f);
            _rt.Pivot = new Vector2(0.5f);
            _rt.SizeDelta = new Vector2(width, 0);
            _rt.AnchoredPosition = Vector2.Zero;
        }
        else if (_rt.AnchorMin != Vector2.Zero || _rt.AnchorMax != Vector2.One || _rt.SizeDelta != Vector2.Zero)
        {
            _rt.Stretch();
        }
    }
}
