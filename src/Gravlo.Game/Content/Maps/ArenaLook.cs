using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Art;

namespace Gravlo.Game.Content.Maps;

/// <summary>The shared meshes and materials of the arena: cube bodies in each theme's surface, sticker plates.</summary>
public static class ArenaLook
{
    static readonly Lazy<Mesh> CubeMesh = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(ArenaSpace.CubeSize), 0.14f, 2, "arena cube"));
    static readonly Lazy<Mesh> PlateMesh = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(1.56f, 0.08f, 1.56f), 0.035f, 1, "sticker plate"));
    static readonly Lazy<Mesh> MiniMesh = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(MiniSize, MiniHeight, MiniSize), 0.12f, 2, "mini platform"));
    static readonly Lazy<Mesh> MiniPlateMesh = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(MiniSize * 0.72f, 0.06f, MiniSize * 0.72f), 0.03f, 1, "mini plate"));

    /// <summary>Width and height of a small platform of the falling-floor level.</summary>
    public const float MiniSize = 1.12f, MiniHeight = 0.7f;

    /// <summary>The warm cream a cube's top shows while it carries no sticker.</summary>
    public static readonly Color Blank = Color.FromHex("#FFDDA6");

    public static Mesh Cube => CubeMesh.Value;
    public static Mesh Plate => PlateMesh.Value;
    public static Mesh Mini => MiniMesh.Value;
    public static Mesh MiniPlate => MiniPlateMesh.Value;

    static readonly Dictionary<CUBE_TYPE, Material> Surfaces = new();
    static readonly object Gate = new();

    /// <summary>The cube surface of a theme (shared; treat as read-only).</summary>
    public static Material Surface(CUBE_TYPE type)
    {
        lock (Gate)
        {
            if (Surfaces.TryGetValue(type, out var m)) return m;
            var theme = type.ToString();
            m = new Material(Color.White, $"{theme} cube") { Texture = ThemeArt.Surface(theme) };
            Surfaces[type] = m;
            return m;
        }
    }

    /// <summary>The bright colours a map can be tinted with.</summary>
    public static List<Color> PlatformColors() =>
    [
        Color.FromHex("#FFFFFF"), Color.FromHex("#FFE9B8"), Color.FromHex("#D8F5FF"), Color.FromHex("#FFD9EC"),
    ];
}
