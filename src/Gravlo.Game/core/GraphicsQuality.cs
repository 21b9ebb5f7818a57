namespace Gravlo.Game;

/// <summary>
/// The render scale the graphics setting asks for: 1 renders at the window's full size, 0.5 at whole-number halves
/// of it. The window host reads <see cref="RenderScale"/> (or listens to <see cref="Changed"/>) and sizes its render
/// target; the frame rate goes straight to the engine.
/// </summary>
public sealed class GraphicsQuality
{
    float _renderScale = 1f;

    /// <summary>This run's setting.</summary>
    public static GraphicsQuality Current => RunState<GraphicsQuality>.Get();

    public float RenderScale
    {
        get => _renderScale;
        set
        {
            var v = Math.Clamp(value, 0.1f, 1f);
            if (v == _renderScale) return;
            _renderScale = v;
            Changed?.Invoke(v);
        }
    }

    /// <summary>Raised with the new scale when it changes.</summary>
    public event Action<float>? Changed;

    /// <summary>The render size for a window: the whole size, or whole-number halves of it.</summary>
    public (int Width, int Height) RenderSize(int windowWidth, int windowHeight)
        => _renderScale >= 1f ? (windowWidth, windowHeight) : (Math.Max(1, (int)(windowWidth * _renderScale)), Math.Max(1, (int)(windowHeight * _renderScale)));
}
