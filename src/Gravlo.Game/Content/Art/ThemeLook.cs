using Gravlo.Engine;

namespace Gravlo.Game.Content.Art;

/// <summary>The colours a theme is seen in: the backdrop gradient behind the arena, the fog the far cubes fade into,
/// and the cube top's own colours.</summary>
public sealed record ThemeLook(
    string Theme,
    string DisplayName,
    Color BackgroundTop,
    Color BackgroundBottom,
    Color Fog,
    Color Surface,
    Color SurfaceRim,
    Color Accent);
