using Gravlo.Engine;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// A screen that shows off one part of the game on its own (the world, the interface, the content) for looking at
/// and for screenshots. <see cref="Build"/> runs once, after the engine exists and before the first frame; it adds
/// the objects and the drawing systems it needs (see <see cref="Hosting.DesktopWindow"/> for how drawing works).
/// </summary>
public interface IGallery
{
    /// <summary>The name given to <c>--gallery</c>.</summary>
    string Name { get; }

    /// <summary>Sets the gallery up in <paramref name="engine"/>.</summary>
    void Build(Engine.Engine engine);
}
