using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Events;

namespace Gravlo.Game;

/// <summary>
/// The living bots of the level, the one place that sees the win, and the questions asked about where everyone
/// stands: who is inside a blast, whether a spot is free, which cube to head for. The level controller owns it;
/// the bomb, the spawner and the bots ask through the controller's methods of the same names.
/// </summary>
public sealed class BotRoster
{
    readonly GameController _level;
    readonly List<Bot> _bots = new();

    public BotRoster(GameController level) => _level = level;

    /// <summary>The win: raised when the last bot is gone while the level runs and the player can still celebrate.</summary>
    public Relay OnKillAllBot { get; } = new();

    /// <summary>The live list itself (the scanner, the enemy counter and the autopilot read it).</summary>
    public List<Bot> Bots => _bots;

    internal void Clear() => _bots.Clear();

    internal void Add(Bot bot) => _bots.Add(bot);

    /// <summary>A bot is out: off the list (also when it was already gone), the falling floor's counter shows it, and the win is looked for.</summary>
    public void RemoveBot(Bot bot)
    {
        _bots.Remove(bot);
        if (_level.currentLevelType == LEVEL_TYPE.BONUS_FALL) _level.enemyRemain?.UpdateStatus();
        CheckBot();
    }

    /// <summary>True while bots remain; otherwise looks for the win and gives false.</summary>
    public bool CheckBot()
    {
        _bots.RemoveAll(b => !EngineObject.Alive(b));
        if (_bots.Count > 0) return true;
        RaiseWinIfOver();
        return false;
    }

    /// <summary>
    /// One physics step of a running level: a bot that rode a dropped cube down past the fall volume still counts as
    /// fallen, and the win is looked for every step while no bot is left, so a player who was in the air when the
    /// last bot went still wins once it lands.
    /// </summary>
    internal void Step(float groundHeight)
    {
        if (!_level.isGameStart || _level.isLevelPass) return;
        var raised = _raised;
        for (var i = _bots.Count - 1; i >= 0; i--)
        {
            var bot = _bots[i];
            if (!EngineObject.Alive(bot)) { _bots.RemoveAt(i); continue; }
            if (bot.Transform.Position.Y < groundHeight) bot.Fall();
        }
        // A bot's fall above may have raised the win already: once a step is enough.
        if (_bots.Count == 0 && _raised == raised) RaiseWinIfOver();
    }

    // Wins raised so far, so a step can tell whether a fall inside it raised one.
    int _raised;

    void RaiseWinIfOver()
    {
        if (!_level.isGameStart || _level.isLevelPass || !PlayerCanCelebrate) return;
        _raised++;
        OnKillAllBot.Dispatch();
    }

    // A player already dropping into the void below the floor is out, even before it reaches the ground: it does not
    // celebrate (the falling-floor level would otherwise let it dance in mid-fall).
    bool PlayerCanCelebrate => _level.CurrentPlayer is not { } p || p.Transform.Position.Y > ArenaSpace.FallTop;

    // ---- where everyone stands ---------------------------------------------------------------------------------

    readonly List<Collider> _overlap = new();
    readonly List<Bot> _nearby = new();
    readonly List<Platform> _group = new();

    /// <summary>Each distinct bot with a collider inside the sphere (the list is reused: copy it to keep it).</summary>
    public List<Bot> GetNearbyBots(Vector3 pos, float radius)
    {
        _nearby.Clear();
        _overlap.Clear();
        Physics.OverlapSphere(pos, radius, _overlap, _level.botLayer);
        foreach (var c in _overlap)
        {
            if (IsGoing(c.GameObject)) continue;
            var bot = c.GetComponentInParent<Bot>();
            if (bot is not null && !_nearby.Contains(bot)) _nearby.Add(bot);
        }
        return _nearby;
    }

    /// <summary>Whether the sphere touches the player.</summary>
    public bool CheckPlayer(Vector3 pos, float radius) => FindInSphere<Player>(pos, radius, _level.playerLayer);

    /// <summary>Whether a bot spawned at <paramref name="point"/> would stand in the player's or another bot's way.</summary>
    public bool SpawnBlocked(Vector3 point)
        => FindInSphere<Player>(point, 2f, _level.playerLayer) || FindInSphere<Bot>(point, 0.5f, _level.botLayer);

    bool FindInSphere<T>(Vector3 pos, float radius, int mask) where T : Component
    {
        _overlap.Clear();
        Physics.OverlapSphere(pos, radius, _overlap, mask);
        foreach (var c in _overlap)
        {
            if (IsGoing(c.GameObject)) continue;
            if (c.GetComponentInParent<T>() is not null) return true;
        }
        return false;
    }

    // An object on its way out (its own destroy or an ancestor's is queued) no longer counts.
    static bool IsGoing(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsPendingDestroy || t.IsDestroyed) return true;
        return false;
    }

    /// <summary>
    /// The position of a random platform among those whose <see cref="Platform.willFall"/> equals the argument. A map
    /// with no platform in that group (every cube safe) gives a platform of the other group, and a map without
    /// platforms the origin.
    /// </summary>
    public Vector3 GetRandomPlatformPos(bool willPlatformFall)
    {
        if (_level.CurrentMap is not { } map) return Vector3.Zero;
        _group.Clear();
        foreach (var p in map.platforms)
            if (EngineObject.Alive(p) && p.willFall == willPlatformFall) _group.Add(p);
        if (_group.Count == 0)
            foreach (var p in map.platforms)
                if (EngineObject.Alive(p)) _group.Add(p);
        return _group.Count == 0 ? Vector3.Zero : Utils.GetRandom(_group).Transform.Position;
    }

    /// <summary>A random point over a random platform, at the player's height.</summary>
    public Vector3 GetRandomPos()
    {
        var height = _level.CurrentPlayer is { } p ? p.Transform.Position.Y : 0f;
        if (_level.CurrentMap is not { } map) return new Vector3(0f, height, 0f);
        _group.Clear();
        foreach (var pl in map.platforms)
            if (EngineObject.Alive(pl)) _group.Add(pl);
        if (_group.Count == 0) return new Vector3(0f, height, 0f);
        var platform = Utils.GetRandom(_group);
        var bounds = platform.GetComponent<Collider>()?.Bounds ?? new Bounds(platform.Transform.Position, Vector3.One);
        return new Vector3(EngineRandom.Range(bounds.Min.X, bounds.Max.X), height, EngineRandom.Range(bounds.Min.Z, bounds.Max.Z));
    }
}
