using System.Collections;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;

namespace Gravlo.Game;

// The timed hazards of a level: the sticker cycle of an ordinary level and the bomb rain of the bomb level.
public sealed partial class GameController
{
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

    void ClearBoard()
    {
        if (_boardBgRend is not null) _boardBgRend.Material = blankMat;
        if (_boardStickerRend is not null) _boardStickerRend.Sprite = null;
    }

    void BlankAllPlatforms()
    {
        if (_map is null) return;
        foreach (var p in _map.platforms)
            if (Alive(p)) p.SetSticker(blankMat, null);
    }

    /// <summary>Step 1 of a cycle: a blank board and blank cubes, every dropped cube back, and every cube marked to fall.</summary>
    void ClearCycle()
    {
        ClearBoard();
        if (_map is null) return;
        foreach (var p in _map.platforms)
        {
            if (!Alive(p)) continue;
            p.SetSticker(blankMat, null);
            if (p.willFall) p.Show();
            p.willFall = true;
        }
    }

    /// <summary>Steps 2 to 7 of a cycle: picks the target, the safe cubes and the decoys. Returns the safe count.</summary>
    internal int MarkCycle()
    {
        _cycleCount++;
        var k = _cycleCount;
        _work.Clear();
        if (_map is not null)
            foreach (var p in _map.platforms)
                if (Alive(p)) _work.Add(p);
        _stickerWork.Clear();
        _stickerWork.AddRange(_stickers);
        if (_stickerWork.Count == 0) return 0;

        var target = Utils.GetRandom(_stickerWork);
        if (_boardBgRend is not null && target.Material is not null) _boardBgRend.Material = target.Material;
        if (_boardStickerRend is not null) _boardStickerRend.Sprite = target.Sprite;
        _background?.ShowTarget();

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
        foreach (var bot in _bots)
        {
            if (!Alive(bot) || !bot.GameObject.ActiveInHierarchy) continue;
            var draw = EngineRandom.Range(0, _cycleCount + 2);
            bot.SetDestination(GetRandomPlatformPos(BotErrs(draw)));
        }
    }

    void DropMarked()
    {
        if (_map is null) return;
        foreach (var p in _map.platforms)
            if (Alive(p) && p.willFall) p.Fall();
        isPlatformFalling = true;
    }

    // The cycle's waits never change, so one of each serves every cycle without making garbage.
    static readonly WaitForSeconds ClearPause = new(ClearWait), ShowPause = new(ShowWait), Second = new(1f), FallPause = new(FallWait);

    IEnumerator StickerCycle()
    {
        while (true)
        {
            ClearCycle();
            yield return ClearPause;
            MarkCycle();
            yield return ShowPause;
            SendBots();
            for (var t = _cycleCount == 1 ? FirstCountDown : CountDownDigits.First; t >= CountDownDigits.Last; t--)
            {
                countDownTimer?.SetTimer(t);
                yield return Second;
            }
            countDownTimer?.Hide();
            DropMarked();
            yield return FallPause;
            foreach (var bot in _bots)
                if (Alive(bot) && bot.GameObject.ActiveInHierarchy) bot.SetRandomDestination();
            isPlatformFalling = false;
        }
    }

    /// <summary>The waits of the bomb rain so far (for tests and tuning).</summary>
    public int BombsDropped { get; private set; }

    IEnumerator BombRain()
    {
        BombsDropped = 0;
        _work.Clear();
        if (_map is not null)
            foreach (var p in _map.platforms)
                if (Alive(p)) _work.Add(p);
        var interval = 2f;
        yield return new WaitForSeconds(interval);
        while (true)
        {
            interval = NextBombInterval(interval);
            _work.RemoveAll(p => !Alive(p));
            if (_work.Count == 0) yield break;
            var platform = TakeRandom(_work);
            DropBomb(platform);
            yield return new WaitForSeconds(interval);
        }
    }

    void DropBomb(Platform platform)
    {
        BombsDropped++;
        if (bombTemplate is null) return;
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
            var go = bombTemplate.Instantiate(platform.Transform.Position, Quaternion.Identity, Transform);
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
        if (!isGameStart || isLevelPass || !Alive(platform)) return;
        var cube = platform.Transform.Position;
        platform.Fall();
        // Hitting a bot can change the nearby list, so the blast works from its own copy.
        _blasted.Clear();
        _blasted.AddRange(GetNearbyBots(cube, BombRadius));
        foreach (var bot in _blasted)
        {
            var point = Towards(bot.Transform.Position, cube, 0.5f);
            StartCoroutine(bot.Hit(18f, point, 0.5f, point, true));
        }
        // Every player close by: the single player, or each party figure.
        foreach (var player in PartyArena.PlayersNear(cube, BombRadius, playerLayer))
            player.Hit(18f, Towards(player.Transform.Position, cube, 0.5f), 0.5f);
    }

    static Vector3 Towards(Vector3 from, Vector3 to, float distance)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-8f ? from : from + Vector3.Normalize(d) * distance;
    }
}
