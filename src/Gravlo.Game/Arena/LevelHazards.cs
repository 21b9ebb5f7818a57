using System.Collections;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;

namespace Gravlo.Game;

/// <summary>
/// The timed hazards of a level: the sticker cycle of an ordinary level and the bomb rain of the bomb level. They run
/// as sequences of the level controller, so every result and every set-up stops them with the controller's own.
/// </summary>
public sealed class LevelHazards
{
    readonly GameController _level;
    readonly LevelBuilder _stage;
    readonly BotRoster _roster;
    int _cycleCount;

    public LevelHazards(GameController level, LevelBuilder stage, BotRoster roster)
    {
        _level = level;
        _stage = stage;
        _roster = roster;
    }

    /// <summary>Sticker cycles begun in this level.</summary>
    public int CycleCount => _cycleCount;

    /// <summary>A new level: the cycles count from the first again.</summary>
    internal void Reset() => _cycleCount = 0;

    /// <summary>Starts the hazard of <paramref name="type"/> (none for the grab-pack and falling-floor levels).</summary>
    internal void Start(LEVEL_TYPE type)
    {
        if (type == LEVEL_TYPE.DEFAULT) _level.StartCoroutine(StickerCycle());
        else if (type == LEVEL_TYPE.BONUS_BOMB) _level.StartCoroutine(BombRain());
    }

    /// <summary>Seconds of each step of a sticker cycle.</summary>
    public const float ClearWait = 2f, ShowWait = 1.5f, FallWait = 2f;

    /// <summary>
    /// How many cubes stay in cycle <paramref name="cycle"/> (1 for the first) on a map of
    /// <paramref name="platformCount"/> cubes: from max(1, f − m) to f, where f = ⌊√count⌋ and m is the cycle
    /// from the third on, else 1.
    /// </summary>
    public static (int Min, int Max) SafeCubeRange(int platformCount, int cycle)
    {
        var f = (int)MathF.Floor(MathF.Sqrt(Math.Max(0, platformCount)));
        var m = cycle > 2 ? cycle : 1;
        return (Math.Max(1, f - m), f);
    }

    /// <summary>Decoy cubes beside <paramref name="safe"/> safe ones: stickers that look right but fall.</summary>
    public static int DecoyCount(int safe) => Math.Max(2, (int)MathF.Floor(1.5f * safe));

    /// <summary>Whether a bot sent off in cycle <paramref name="cycle"/> with <paramref name="draw"/> (0 to cycle + 1) errs.</summary>
    public static bool BotErrs(int draw) => draw > 5;

    /// <summary>The wait before the next bomb: 0.2 s shorter each time, down to 1 s.</summary>
    public static float NextBombInterval(float interval) => interval > 1f ? interval - 0.2f : 1f;

    readonly List<Platform> _work = new();
    readonly List<Sticker> _stickerWork = new();

    /// <summary>Step 1 of a cycle: a blank board and blank cubes, every dropped cube back, and every cube marked to fall.</summary>
    void ClearCycle()
    {
        _stage.ClearBoard();
        if (_stage.Map is not { } map) return;
        foreach (var p in map.platforms)
        {
            if (!EngineObject.Alive(p)) continue;
            p.SetSticker(_level.blankMat, null);
            if (p.willFall) p.Show();
            p.willFall = true;
        }
    }

    /// <summary>Steps 2 to 7 of a cycle: picks the target, the safe cubes and the decoys. Returns the safe count.</summary>
    internal int MarkCycle()
    {
        _cycleCount++;
        var k = _cycleCount;
        TakeAllPlatforms();
        _stickerWork.Clear();
        _stickerWork.AddRange(_stage.Stickers);
        if (_stickerWork.Count == 0) return 0;

        var target = Utils.GetRandom(_stickerWork);
        _stage.ShowOnBoard(target);

        var (min, max) = SafeCubeRange(_work.Count, k);
        var n = EngineRandom.Range(min, max + 1);
        var safe = 0;
        for (var i = 0; i < n && _work.Count > 0; i++)
        {
            var p = TakeRandom(_work);
            p.SetSticker(target.Material, target.Sprite);
            p.willFall = false;
            safe++;
        }
        _stickerWork.Remove(target);
        var d = DecoyCount(n);
        for (var i = 0; i < d && _stickerWork.Count > 0 && _work.Count > 0; i++)
        {
            var decoy = Utils.GetRandom(_stickerWork);
            var p = TakeRandom(_work);
            p.SetSticker(decoy.Material, decoy.Sprite);
            p.willFall = true;
        }
        return safe;
    }

    // The working list: every platform of the map, in map order.
    void TakeAllPlatforms()
    {
        _work.Clear();
        if (_stage.Map is { } map)
            foreach (var p in map.platforms)
                if (EngineObject.Alive(p)) _work.Add(p);
    }

    static Platform TakeRandom(List<Platform> list)
    {
        var i = EngineRandom.Range(0, list.Count);
        var p = list[i];
        list.RemoveAt(i);
        return p;
    }

    /// <summary>Step 9: each bot heads for a cube; from the fifth cycle on some pick one that will fall.</summary>
    void SendBots()
    {
        foreach (var bot in _roster.Bots)
        {
            if (!EngineObject.Alive(bot) || !bot.GameObject.ActiveInHierarchy) continue;
            var draw = EngineRandom.Range(0, _cycleCount + 2);
            bot.SetDestination(_roster.GetRandomPlatformPos(BotErrs(draw)));
        }
    }

    void DropMarked()
    {
        if (_stage.Map is not { } map) return;
        foreach (var p in map.platforms)
            if (EngineObject.Alive(p) && p.willFall) p.Fall();
        _level.isPlatformFalling = true;
    }

    // The cycle's waits never change, so one of each serves every cycle without making garbage.
    static readonly WaitForSeconds ClearPause = new(ClearWait), ShowPause = new(ShowWait), Second = new(1f), FallPause = new(FallWait);

    /// <summary>The sticker cycle: one cycle leads into the next until the level ends.</summary>
    internal IEnumerator StickerCycle()
    {
        while (true)
        {
            ClearCycle();
            yield return ClearPause;
            MarkCycle();
            yield return ShowPause;
            SendBots();
            for (var t = _cycleCount == 1 ? _level.FirstCountDown : CountDownDigits.First; t >= CountDownDigits.Last; t--)
            {
                _level.countDownTimer?.SetTimer(t);
                yield return Second;
            }
            _level.countDownTimer?.Hide();
            DropMarked();
            yield return FallPause;
            foreach (var bot in _roster.Bots)
                if (EngineObject.Alive(bot) && bot.GameObject.ActiveInHierarchy) bot.SetRandomDestination();
            _level.isPlatformFalling = false;
        }
    }

    /// <summary>Bombs dropped by this level's rain so far.</summary>
    public int BombsDropped { get; private set; }

    IEnumerator BombRain()
    {
        BombsDropped = 0;
        TakeAllPlatforms();
        var interval = 2f;
        yield return new WaitForSeconds(interval);
        while (true)
        {
            interval = NextBombInterval(interval);
            _work.RemoveAll(p => !EngineObject.Alive(p));
            if (_work.Count == 0) yield break;
            var platform = TakeRandom(_work);
            DropBomb(platform);
            yield return new WaitForSeconds(interval);
        }
    }

    void DropBomb(Platform platform)
    {
        BombsDropped++;
        if (_level.bombTemplate is not { } template) return;
        // Bombs belong to the controller, so the next set-up clears any still falling. A spent one is dropped again
        // rather than a new one built each second.
        Bomb? bomb = null;
        while (_spareBombs.Count > 0 && bomb is null)
        {
            var spare = _spareBombs.Pop();
            if (spare is { IsDestroyed: false }) bomb = spare;
        }
        if (bomb is not null)
        {
            bomb.Rearm();
            bomb.Transform.SetPositionAndRotation(platform.Transform.Position, Quaternion.Identity);
            bomb.GameObject.SetActive(true);
        }
        else
        {
            var go = template.Instantiate(platform.Transform.Position, Quaternion.Identity, _level.Transform);
            bomb = go.GetComponent<Bomb>();
            if (bomb is not null) bomb.spares = _spareBombs;
        }
        bomb?.BombFall(1f, 1f, () => BombLanded(platform));
    }

    readonly Stack<Bomb> _spareBombs = new();

    readonly List<Bot> _blasted = new();

    /// <summary>Blast radius of a landing bomb.</summary>
    public const float BombRadius = 1.5f;

    /// <summary>What a bomb does when it reaches its cube: the cube drops and everyone close by is blown away.</summary>
    internal void BombLanded(Platform platform)
    {
        if (!_level.isGameStart || _level.isLevelPass || !EngineObject.Alive(platform)) return;
        var cube = platform.Transform.Position;
        platform.Fall();
        // Hitting a bot can change the nearby list, so the blast works from its own copy.
        _blasted.Clear();
        _blasted.AddRange(_roster.GetNearbyBots(cube, BombRadius));
        foreach (var bot in _blasted)
        {
            var point = Towards(bot.Transform.Position, cube, 0.5f);
            _level.StartCoroutine(bot.Hit(18f, point, 0.5f, point, true));
        }
        // Every player close by: the single player, or each party figure.
        foreach (var player in PartyArena.PlayersNear(cube, BombRadius, _level.playerLayer))
            player.Hit(18f, Towards(player.Transform.Position, cube, 0.5f), 0.5f);
    }

    static Vector3 Towards(Vector3 from, Vector3 to, float distance)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-8f ? from : from + Vector3.Normalize(d) * distance;
    }
}
