using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Maps;

/// <summary>
/// The maps of the game, made in code: square and offset-row ("hexagon") floors of cubes, the big square bonus map
/// and the falling-floor map of small platforms. Every map has a cube under the origin, where the player starts.
/// </summary>
public static class MapTemplates
{
    /// <summary>One cube of a map, in cells (x across, z away from the camera); offset rows shift half a cell.</summary>
    public readonly record struct Cell(float X, int Z);

    /// <summary>The cells of a map type.</summary>
    public static IReadOnlyList<Cell> Layout(MAP_TYPE type) => type switch
    {
        MAP_TYPE.SQUARE_3X3 => Square(-1, 1),
        MAP_TYPE.SQUARE_4X4 => Square(-1, 2),
        MAP_TYPE.HEXAGON_3X3 => OffsetRows(-1, 1),
        MAP_TYPE.HEXAGON_4X4 => OffsetRows(-1, 2),
        MAP_TYPE.BONUS => Square(-2, 3),
        _ => Square(0, 0),
    };

    static List<Cell> Square(int from, int to)
    {
        var cells = new List<Cell>();
        for (var z = from; z <= to; z++)
        for (var x = from; x <= to; x++) cells.Add(new Cell(x, z));
        return cells;
    }

    // Every other row slides half a cube sideways, so each cube has six neighbours like a honeycomb; the middle row
    // stays put, so a cube stands under the origin.
    static List<Cell> OffsetRows(int from, int to)
    {
        var cells = new List<Cell>();
        for (var z = from; z <= to; z++)
        {
            var shift = (z & 1) != 0 ? 0.5f : 0f;
            for (var x = from; x <= to; x++) cells.Add(new Cell(x + shift, z));
        }
        return cells;
    }

    /// <summary>The map templates indexed by <see cref="MAP_TYPE"/>.</summary>
    public static List<Template> All()
    {
        var list = new List<Template>();
        foreach (var type in Enum.GetValues<MAP_TYPE>().OrderBy(t => (int)t)) list.Add(For(type));
        return list;
    }

    /// <summary>The template of one map type.</summary>
    public static Template For(MAP_TYPE type) => new($"Map {type}", root =>
    {
        var map = root.AddComponent<Map>();
        map.platformColors = ArenaLook.PlatformColors();
        var i = 0;
        foreach (var cell in Layout(type))
            map.platforms.Add(BuildCube(root.Transform, $"Cube {i++}", new Vector3(cell.X * ArenaSpace.Pitch, 0f, cell.Z * ArenaSpace.Pitch)));
    });

    /// <summary>One cube whose top centre is at <paramref name="top"/>.</summary>
    public static Platform BuildCube(Transform parent, string name, Vector3 top)
    {
        var go = new GameObject(name, parent) { Tag = "Platform", Layer = Platform.Layer };
        go.Transform.LocalPosition = top - new Vector3(0f, ArenaSpace.CubeSize * 0.5f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = 8f;
        go.AddComponent<BoxCollider>().Size = new Vector3(ArenaSpace.CubeSize);

        var body = new GameObject("Body", go.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = ArenaLook.Cube;
        renderer.Material = ArenaLook.Surface(CUBE_TYPE.GRASS);

        var half = ArenaSpace.CubeSize * 0.5f;
        var plateGo = new GameObject("Sticker Plate", go.Transform);
        plateGo.Transform.LocalPosition = new Vector3(0f, half + 0.01f, 0f);
        var plate = plateGo.AddComponent<MeshRenderer>();
        plate.Mesh = ArenaLook.Plate;
        plate.Material = Blank;

        var sticker = new GameObject("Sticker", go.Transform).AddComponent<SpriteRenderer>();
        sticker.Size = new Vector2(1.3f);
        sticker.Transform.LocalPosition = new Vector3(0f, half + 0.065f, 0f);
        sticker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

        var platform = go.AddComponent<Platform>();
        platform.grass = ArenaLook.Surface(CUBE_TYPE.GRASS);
        platform.sand = ArenaLook.Surface(CUBE_TYPE.SAND);
        platform.stone = ArenaLook.Surface(CUBE_TYPE.STONE);
        platform.platformRenderer = renderer;
        platform.stickerBgRend = plate;
        platform.stickerRend = sticker;
        return platform;
    }

    static readonly Material Blank = new(ArenaLook.Blank, "blank plate");

    // ---- the falling-floor map ---------------------------------------------------------------------------------

    /// <summary>Cells across the falling-floor map, and the distance between two small platforms' centres.</summary>
    public const int FallGrid = 7;
    public const float FallPitch = 1.3f;

    /// <summary>Where the bots of the falling-floor level start, in cells from the middle.</summary>
    public static readonly (int X, int Z)[] FallBotCells =
    [
        (-2, -2), (2, -2), (-2, 2), (2, 2), (0, 3), (0, -3), (3, 0), (-3, 0),
    ];

    static readonly Material[] MiniTops =
    [
        new(Color.FromHex("#7FE3FF"), "mini cyan"), new(Color.FromHex("#FF9ACB"), "mini pink"), new(Color.FromHex("#FFE36E"), "mini yellow"),
    ];

    /// <summary>The falling-floor map: a 7 by 7 field of small platforms with hop-wide gaps, the player in the middle.</summary>
    public static Template BonusFall() => new("Map BONUS_FALL", root =>
    {
        var map = root.AddComponent<MapBonusFall>();
        var half = FallGrid / 2;
        for (var z = -half; z <= half; z++)
        for (var x = -half; x <= half; x++)
        {
            var top = new Vector3(x * FallPitch, 0f, z * FallPitch);
            map.platforms.Add(BuildMini(root.Transform, $"Mini {x},{z}", top, MiniTops[((x + z) % 3 + 3) % 3]));
        }
        var player = new GameObject("Player Spawn", root.Transform);
        player.Transform.LocalPosition = Vector3.Zero;
        map.playerSpawnTrans = player.Transform;
        foreach (var (x, z) in FallBotCells)
        {
            var spawn = new GameObject($"Bot Spawn {x},{z}", root.Transform);
            spawn.Transform.LocalPosition = new Vector3(x * FallPitch, 0f, z * FallPitch);
            map.botSpawnTransList.Add(spawn.Transform);
        }
    });

    static MiniPlatform BuildMini(Transform parent, string name, Vector3 top, Material material)
    {
        var go = new GameObject(name, parent) { Tag = "Platform", Layer = Platform.Layer };
        go.Transform.LocalPosition = top - new Vector3(0f, ArenaLook.MiniHeight * 0.5f, 0f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(ArenaLook.MiniSize, ArenaLook.MiniHeight, ArenaLook.MiniSize);

        var body = new GameObject("Body", go.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = ArenaLook.Mini;
        renderer.Material = material;
        var plateGo = new GameObject("Top", body.Transform);
        plateGo.Transform.LocalPosition = new Vector3(0f, ArenaLook.MiniHeight * 0.5f + 0.01f, 0f);
        var plate = plateGo.AddComponent<MeshRenderer>();
        plate.Mesh = ArenaLook.MiniPlate;
        plate.Material = Blank;

        var highlight = go.AddComponent<Highlight>();
        highlight.Color = Color.FromHex("#FFB35C");
        var mini = go.AddComponent<MiniPlatform>();
        mini.platformRenderer = renderer;
        mini.stickerBgRend = plate;
        mini.highlightEffect = highlight;
        return mini;
    }
}
