using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>The root of a map: the floor of platforms a level is played on.</summary>
public class Map : NBMonobehavior
{
    /// <summary>Colours the map's cubes can be tinted with.</summary>
    public List<Color> platformColors = new();

    /// <summary>Every platform of the map, in the order the map lays them out.</summary>
    public List<Platform> platforms = new();

    /// <summary>Gives every platform the surface of <paramref name="type"/>.</summary>
    public void SetCube(CUBE_TYPE type)
    {
        foreach (var p in platforms)
            if (Alive(p)) p.SetCube(type);
    }

    /// <summary>Tints every cube with one of <see cref="platformColors"/>, picked at random.</summary>
    public void SetRandomPlatformsColor()
    {
        if (platformColors.Count == 0) return;
        var color = Utils.GetRandom(platformColors);
        foreach (var p in platforms)
            if (Alive(p) && p.platformRenderer is { } r) r.Tint = color;
    }
}
