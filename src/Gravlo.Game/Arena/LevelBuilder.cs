using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>
/// Puts a level on the stage for the level controller: the map, the background with its board, the fog and sky, the
/// two views, the player and the bots (handed to the roster). It keeps what it built until the next level replaces it.
/// </summary>
public sealed class LevelBuilder
{
    readonly GameController _level;
    readonly BotRoster _roster;
    readonly List<Sticker> _stickers = new();
    Map? _map;
    Background? _background;
    MeshRenderer? _boardBgRend;
    SpriteRenderer? _boardStickerRend;
    Player? _player;
    bool _distancesCaptured;

    public LevelBuilder(GameController level, BotRoster roster)
    {
        _level = level;
        _roster = roster;
    }

    /// <summary>How many points a bot's spawn may try before it takes the last one drawn.</summary>
    public const int MaxSpawnDraws = 30;

    public Map? Map => _map;
    public Background? Background => _background;
    public Player? Player => EngineObject.Alive(_player) ? _player : null;

    /// <summary>The sticker board of the current background (null on a bonus level).</summary>
    public MeshRenderer? BoardRenderer => _boardBgRend;

    /// <summary>The current theme's stickers, copied at set-up (none in a bonus level).</summary>
    public IReadOnlyList<Sticker> Stickers => _stickers;

    // ---- the views ---------------------------------------------------------------------------------------------

    /// <summary>Keeps each view's distance once, before anything scales them: the scene loader may build the first level before the controller starts.</summary>
    public void CaptureInitDistances()
    {
        if (_distancesCaptured) return;
        _distancesCaptured = true;
        if (_level.vCam is { } play) _level.vCamInitDistance = play.FramingDistance;
        if (_level.closeVCam is { } close) _level.closeVCamInitDistance = close.FramingDistance;
    }

    /// <summary>The close view while the level waits or is over; the play view while it runs.</summary>
    public void SetCloseView(bool on)
    {
        if (_level.closeVCam is { } close) close.GameObject.SetActive(on);
    }

    /// <summary>The close view on, and both views back at their first distance.</summary>
    public void ResetViews()
    {
        CaptureInitDistances();
        SetCloseView(true);
        if (_level.vCam is { } play) play.FramingDistance = _level.vCamInitDistance;
        if (_level.closeVCam is { } close) close.FramingDistance = _level.closeVCamInitDistance;
    }

    // ---- characters --------------------------------------------------------------------------------------------

    /// <summary>The previous level's player, bots and bombs go (they are the controller's children).</summary>
    public void ClearCharacters()
    {
        foreach (var child in _level.Transform.Children.ToArray()) EngineObject.Destroy(child.GameObject);
        _player = null;
    }

    /// <summary>A new player carrying <paramref name="killCount"/> knock-outs; both views follow it.</summary>
    public void SpawnPlayer(int killCount)
    {
        if (_level.playerTemplate is null) return;
        var go = _level.playerTemplate.Instantiate(_level.Transform);
        _player = go.GetComponent<Player>();
        if (_player is null) return;
        _player.killCount = killCount;
        _player.Init();
        var follow = _player.Transform;
        if (_level.viewTarget is { } target)
        {
            target.target = _player.Transform;
            target.Snap();
            follow = target.Transform;
        }
        if (_level.vCam is { } play) { play.Follow = follow; play.SnapToTarget(); }
        if (_level.closeVCam is { } close) { close.Follow = follow; close.SnapToTarget(); }
    }

    /// <summary>The current player goes (a revive makes a new one).</summary>
    public void RemovePlayer()
    {
        if (Player is { } old) EngineObject.Destroy(old.GameObject);
    }

    /// <summary>The giant watcher of the background turns its head after the player.</summary>
    public void PointFigureAtPlayer()
    {
        if (_background?.ikController is not { } ik || Player is not { } player) return;
        ik.lookObj = player.Transform;
        ik.ikActive = true;
        ik.GameObject.SetActive(true);
    }

    // ---- the arena ---------------------------------------------------------------------------------------------

    /// <summary>
    /// An ordinary or bonus level: its map in the theme's cubes, the background (its board blank, or hidden in a
    /// bonus level), fog and sky, <paramref name="botCount"/> sleeping bots, and the theme's stickers.
    /// </summary>
    public void BuildArena(LevelConfig? config, bool bonus, int botCount)
    {
        ReplaceMap(bonus ? TemplateAt(MAP_TYPE.BONUS) : config is null ? null : TemplateAt(config.MapType));
        if (config is not null) _map?.SetCube(config.Theme.CubeType);

        ReplaceBackground(config?.Theme);
        if (_background is not null)
        {
            if (bonus) _background.boardContainer?.SetActive(false);
            else
            {
                _boardBgRend = _background.boardBgRend;
                _boardStickerRend = _background.boardStickerRend;
                ClearBoard();
            }
        }
        ApplyFog(config?.Theme);
        PointFigureAtPlayer();

        _roster.Clear();
        for (var i = 0; i < botCount; i++) SpawnBot(SpawnPoint());
        SleepBots();

        _stickers.Clear();
        if (config is not null) _stickers.AddRange(config.Theme.Stickers);
        BlankAllPlatforms();
        // Bonus levels show no stickers, so their cubes show their whole surface.
        if (bonus && _map is not null)
            foreach (var p in _map.platforms)
                if (EngineObject.Alive(p) && p.stickerBgRend is { } plate) plate.Enabled = false;
    }

    /// <summary>The falling-floor level: its own map with the player and a sleeping bot on each spawn point.</summary>
    public void BuildFallingFloor(LevelConfig? config)
    {
        ReplaceMap(_level.mapBonusFall);
        var fallMap = _map as MapBonusFall;
        if (Player is { } player && fallMap?.playerSpawnTrans is { } spawn)
            PlaceCharacter(player.GameObject, spawn.Position + new Vector3(0f, 0.15f, 0f));

        ReplaceBackground(config?.Theme);
        _background?.boardContainer?.SetActive(false);
        ApplyFog(config?.Theme);

        _roster.Clear();
        if (fallMap is not null)
            foreach (var point in fallMap.botSpawnTransList)
                if (EngineObject.Alive(point)) SpawnBot(point.Position + new Vector3(0f, 0.15f, 0f));
        SleepBots();
        _stickers.Clear();
    }

    /// <summary>The middle of a map's platforms (the origin for a map without any).</summary>
    public static Vector3 FloorCentre(Map map)
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var p in map.platforms)
        {
            if (!EngineObject.Alive(p)) continue;
            sum += p.Transform.Position;
            n++;
        }
        return n == 0 ? Vector3.Zero : new Vector3(sum.X / n, 0f, sum.Z / n);
    }

    Template? TemplateAt(MAP_TYPE type)
    {
        var i = (int)type;
        return i >= 0 && i < _level.mapTemplates.Count ? _level.mapTemplates[i] : null;
    }

    void ReplaceMap(Template? template)
    {
        if (EngineObject.Alive(_map)) EngineObject.Destroy(_map!.GameObject);
        _map = null;
        if (template is null) return;
        _map = template.Instantiate(_level.arenaRoot).GetComponent<Map>();
        if (_level.viewTarget is { } target && _map is not null) target.floorCentre = FloorCentre(_map);
    }

    void ReplaceBackground(ThemeConfig? theme)
    {
        if (EngineObject.Alive(_background)) EngineObject.Destroy(_background!.GameObject);
        _background = null;
        _boardBgRend = null;
        _boardStickerRend = null;
        if (theme?.Background is not { } template) return;
        _background = template.Instantiate(_level.arenaRoot).GetComponent<Background>();
    }

    void ApplyFog(ThemeConfig? theme)
    {
        if (theme is null) return;
        RenderSettings.For(_level.GameObject.Scene).FogColor = theme.FogColor;
        // The sky behind the arena is the theme's own gradient, melting into the fog at the horizon.
        var art = theme.CubeType.ToString();
        if ((_level.mainCamera ?? Camera.Main) is { } cam && Content.Art.ThemeArt.Exists(art))
        {
            var look = Content.Art.ThemeArt.Look(art);
            cam.SkyTop = look.BackgroundTop;
            cam.SkyBottom = theme.FogColor;
        }
    }

    static void PlaceCharacter(GameObject go, Vector3 position)
    {
        if (go.GetComponent<Rigidbody>() is { } rb) rb.Teleport(position, go.Transform.Rotation);
        else go.Transform.Position = position;
    }

    Vector3 SpawnPoint()
    {
        var start = Player is { } p ? p.Transform.Position : Vector3.Zero;
        var point = start + Vector3.UnitZ;
        // A small map, or last level's bots still on their way out, can leave no free spot: stop trying after a while.
        for (var draw = 0; draw < MaxSpawnDraws && _roster.SpawnBlocked(point); draw++) point = _roster.GetRandomPos();
        return point;
    }

    void SpawnBot(Vector3 position)
    {
        if (_level.botTemplate is null) return;
        var go = _level.botTemplate.Instantiate(position, Quaternion.Identity, _level.Transform);
        if (go.GetComponent<Bot>() is { } bot) _roster.Add(bot);
    }

    // The bots wait for the start.
    void SleepBots()
    {
        foreach (var bot in _roster.Bots) bot.GameObject.SetActive(false);
    }

    // ---- the board and the cube tops ---------------------------------------------------------------------------

    /// <summary>The board shows the blank plate and no sticker.</summary>
    public void ClearBoard()
    {
        if (_boardBgRend is not null) _boardBgRend.Material = _level.blankMat;
        if (_boardStickerRend is not null) _boardStickerRend.Sprite = null;
    }

    /// <summary>The board shows <paramref name="target"/>, the sticker to stand on.</summary>
    public void ShowOnBoard(Sticker target)
    {
        if (_boardBgRend is not null && target.Material is not null) _boardBgRend.Material = target.Material;
        if (_boardStickerRend is not null) _boardStickerRend.Sprite = target.Sprite;
        _background?.ShowTarget();
    }

    void BlankAllPlatforms()
    {
        if (_map is null) return;
        foreach (var p in _map.platforms)
            if (EngineObject.Alive(p)) p.SetSticker(_level.blankMat, null);
    }
}
