using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>
/// Plays the game by itself through the same controls a player has: it taps the floor to start each level and
/// steers with the "Horizontal" and "Vertical" axes. It steers as a player does, by the picture: it finds where it
/// wants to go, looks where that lies on the screen from the figure, and pushes the stick that way (right for the
/// screen's right, up for the screen's up), so a mirrored or turned view or stick throws it off at once. Its policy is simple: on an ordinary level it runs to a cube with
/// the target sticker once the board shows one and otherwise chases the nearest bot from the middle of the floor
/// outward, so its punches push bots toward the edge; it keeps off cubes a bomb is aimed at; with the grab pack it
/// lets go as soon as a bot is in the scanner; on the crumbling floor it keeps hopping to fresh platforms.
/// </summary>
public sealed class Autopilot : IEngineSystem
{
    readonly Engine.Engine _engine;
    float _waitSince = -1f;
    int _tapFrames;
    Vector2 _tapAt;
    float _releaseUntil;
    // Reused every frame so steering allocates nothing in steady play.
    readonly List<Platform> _platforms = new(), _safe = new(), _fresh = new();
    readonly List<Bomb> _bombList = new();
    readonly List<Vector3> _bombs = new();

    Autopilot(Engine.Engine engine) => _engine = engine;

    /// <summary>A pilot that only decides, for one party seat: it is not put in charge of the engine.</summary>
    internal static Autopilot Brain(Engine.Engine engine) => new(engine);

    /// <summary>The stick (in screen terms) that plays <paramref name="player"/> now, as this pilot would.</summary>
    internal Vector2 StickFor(GameController gc, Player player, float now)
        => player.IsDancing || !gc.isGameStart || gc.isLevelPass ? Vector2.Zero : PlayerControls.Clamp(OnScreen(Decide(gc, player, now), player));

    /// <summary>Seconds a built level waits before the autopilot taps to start it.</summary>
    public const float StartDelay = 0.8f;

    /// <summary>Puts the autopilot in charge of the engine's game (once).</summary>
    public static Autopilot Install(Engine.Engine engine)
    {
        if (engine.GetSystem<Autopilot>() is { } existing) return existing;
        var pilot = new Autopilot(engine);
        engine.AddSystem(pilot);
        Log.Info("autopilot on");
        return pilot;
    }

    /// <summary>Levels this autopilot has started.</summary>
    public int LevelsStarted { get; private set; }

    /// <summary>The steering it chose last frame.</summary>
    public Vector2 Steering { get; private set; }

    // After the devices are read: what it writes now is what the game sees this frame.
    public int Order => -500;

    // A player's hands keep working while a full-screen ad freezes the game.
    public bool RunsWhileFrozen => true;

    /// <summary>Real seconds without a level to play after which the autopilot presses Enter, as a player would to close a finished ad.</summary>
    public const float StuckAfter = 2.5f;

    double _lastPlayable;

    public void OnInput()
    {
        var input = _engine.Input;
        // A party plays itself seat by seat (PartyPilot); the single player's pilot lets go of the axes meanwhile.
        if (PartySession.Active)
        {
            if (Steering != Vector2.Zero) Steer(Vector2.Zero);
            return;
        }
        if (_tapFrames > 0)
        {
            _tapFrames--;
            input.SetPointer(_tapAt, _tapFrames > 0);
        }
        var byPointer = Device == InputDevice.Pointer;
        if (byPointer) input.SetKey(Key.Enter, false);
        var realNow = _engine.Time.HostTime;
        var gc = Arena.Controller;
        var playable = !_engine.IsFrozen && gc is { CurrentPlayer: not null } && (gc.isGameStart || !gc.isLevelPass);
        if (playable) _lastPlayable = realNow;
        else if (byPointer && realNow - _lastPlayable > StuckAfter)
        {
            // Nothing to play for a while: a full-screen ad (which stops the game) or a screen waits for a press.
            // Enter closes an ad once its countdown has ended; the screens issue taps through its own screens.
            input.SetKey(Key.Enter, true);
            _lastPlayable = realNow;
        }
        if (_engine.IsFrozen || gc is null || gc.CurrentPlayer is not { } player)
        {
            Steer(Vector2.Zero);
            return;
        }
        var now = (float)_engine.Time.GameTime;
        if (!gc.isGameStart && !gc.isLevelPass)
        {
            Steer(Vector2.Zero);
            ForgetLevel();
            // The screen pilot is still busy in the lobby (a menu open, a gift to claim): no tap starts the level.
            _screens ??= _engine.GetSystem<ScreenPilot>();
            if (_screens is not null && _screens.HoldsLobby())
            {
                _waitSince = now;
                return;
            }
            if (_waitSince < 0f) _waitSince = now;
            // By keys or a gamepad the level is started by whoever drives the screens (the screen pilot's hand).
            if (byPointer && now - _waitSince > StartDelay && _tapFrames == 0) TapToStart(player);
            return;
        }
        _waitSince = -1f;
        if (!gc.isGameStart || gc.isLevelPass || player.IsDancing)
        {
            Steer(Vector2.Zero);
            return;
        }
        Steer(Late(OnScreen(Decide(gc, player, now), player), now));
    }

    /// <summary>
    /// Plays as a first-time player would: it sees everything <see cref="NoviceReaction"/> late, heads only for the
    /// nearest cube with the target sticker once the board shows one, and never chases a bot (it stands still
    /// otherwise). Off, it plays as well as it can.
    /// </summary>
    public bool Novice { get; set; }

    /// <summary>How late a novice reacts to what the screen shows, in game seconds.</summary>
    public const float NoviceReaction = 0.3f;

    // The sticks a novice decided on lately, oldest first, and the one it is acting on now.
    readonly Queue<(float At, Vector2 Stick)> _seen = new();
    Vector2 _acting;

    Vector2 Late(Vector2 stick, float now)
    {
        if (!Novice) return stick;
        _seen.Enqueue((now, stick));
        while (_seen.Count > 0 && _seen.Peek().At <= now - NoviceReaction) _acting = _seen.Dequeue().Stick;
        return _acting;
    }

    /// <summary>
    /// The stick that sends the figure along world ground direction <paramref name="ground"/> (x, z), read off the
    /// screen: the way a point a little ahead of the figure in that direction lies from the figure in the picture,
    /// at the same strength.
    /// </summary>
    public static Vector2 OnScreen(Vector2 ground, Player player)
    {
        var strength = ground.Length();
        if (strength < 1e-4f) return Vector2.Zero;
        if (Camera.Main is not { } cam) return ground;
        var at = player.Transform.Position;
        var from = cam.WorldToScreenPoint(at);
        var to = cam.WorldToScreenPoint(at + new Vector3(ground.X, 0f, ground.Y) * (0.25f / strength));
        if (from.Z <= 0f || to.Z <= 0f) return Vector2.Zero;
        // Screen y runs down; the stick's up runs up the screen.
        var onScreen = new Vector2(to.X - from.X, from.Y - to.Y);
        return onScreen.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(onScreen) * strength;
    }

    ScreenPilot? _screens;

    /// <summary>
    /// Whether it loses an ordinary level now and then on purpose (<see cref="LosesOrdinaryStart"/>), so the defeat
    /// screen's offers on an ordinary level come up; off, it always plays to win.
    /// </summary>
    public bool LosesSometimes { get; set; }

    /// <summary>Game seconds into a level to be lost before the autopilot runs off the floor.</summary>
    public const float LoseAfter = 2f;

    /// <summary>Whether the <paramref name="start"/>-th start of an ordinary level (1 for the first) is lost on purpose: one in six, from the third.</summary>
    public static bool LosesOrdinaryStart(int start) => start % 6 == 3;

    /// <summary>Ordinary levels started so far (a retry starts one again; a revive does not).</summary>
    public int OrdinaryStarts { get; private set; }

    // The player of the level being lost on purpose, and when that level started; a revived player plays to win.
    Player? _doomed;
    float _doomedSince;

    void TapToStart(Player player)
    {
        if (Arena.Controller is { currentLevelType: LEVEL_TYPE.DEFAULT })
        {
            OrdinaryStarts++;
            _doomed = LosesSometimes && LosesOrdinaryStart(OrdinaryStarts) ? player : null;
            _doomedSince = (float)_engine.Time.GameTime;
        }
        else _doomed = null;
        var cam = Camera.Main;
        var screen = cam is null ? new Vector3(270, 600, 1) : cam.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 0f, -0.8f));
        _tapAt = new Vector2(screen.X, screen.Y);
        _tapFrames = 3;
        _engine.Input.SetPointer(_tapAt, true);
        LevelsStarted++;
    }

    /// <summary>
    /// What it steers with: the on-screen stick (the pointer's joystick axes, as before), the arrow keys, or the
    /// gamepad's left stick, each through the same input a player's device feeds.
    /// </summary>
    public InputDevice Device { get; set; } = InputDevice.Pointer;

    void Steer(Vector2 v)
    {
        Steering = PlayerControls.Clamp(v);
        var input = _engine.Input;
        switch (Device)
        {
            case InputDevice.Keyboard:
                // Keys are all or nothing: a push past a third of the way holds the key.
                input.SetKey(Key.Right, Steering.X > 0.33f);
                input.SetKey(Key.Left, Steering.X < -0.33f);
                input.SetKey(Key.Up, Steering.Y > 0.33f);
                input.SetKey(Key.Down, Steering.Y < -0.33f);
                break;
            case InputDevice.Gamepad:
                input.SetGamepadStick(Steering);
                break;
            default:
                input.SetVirtualAxis("Horizontal", Steering.X);
                input.SetVirtualAxis("Vertical", Steering.Y);
                break;
        }
    }

    Vector2 Decide(GameController gc, Player player, float now)
    {
        var at = player.Transform.Position;
        var platforms = Standing(gc, shownOnly: true);
        if (player == _doomed && gc.currentLevelType == LEVEL_TYPE.DEFAULT && now - _doomedSince > LoseAfter)
        {
            // Straight out from the middle of the floor and over its edge.
            var away = Flat(at - Centre(platforms));
            return away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : Vector2.UnitX;
        }
        return gc.currentLevelType switch
        {
            LEVEL_TYPE.BONUS => GrabPack(gc, player, at, now),
            // Small platforms never "fall": they are there until they crumble away.
            LEVEL_TYPE.BONUS_FALL => Crumbling(Standing(gc, shownOnly: false), at),
            LEVEL_TYPE.BONUS_BOMB => Bombs(gc, player, platforms, at),
            _ => Ordinary(gc, player, platforms, at),
        };
    }

    /// <summary>The map's platforms still there (and shown, when asked), in the map's order, in a reused list.</summary>
    List<Platform> Standing(GameController gc, bool shownOnly)
    {
        _platforms.Clear();
        if (gc.CurrentMap is { } map)
            foreach (var p in map.platforms)
                if (p is { IsDestroyed: false } && (!shownOnly || p.isShow)) _platforms.Add(p);
        return _platforms;
    }

    Vector2 Ordinary(GameController gc, Player player, List<Platform> platforms, Vector3 at, bool stickers = true)
    {
        var safe = _safe;
        safe.Clear();
        foreach (var p in platforms)
            if (!p.willFall) safe.Add(p);
        if (stickers && safe.Count > 0 && safe.Count < platforms.Count)
        {
            // The board shows a sticker: stand in the middle of the nearest matching cube and wait there.
            var cube = Nearest(safe, at);
            var top = Top(cube);
            var to = Flat(top - at);
            if (to.Length() < 0.45f) return Vector2.Zero;
            return Toward(to, to.Length() < 1.2f ? 0.6f : 1f);
        }
        if (gc.isPlatformFalling || Novice) return Vector2.Zero;
        var bot = NearestTarget(gc, player, at);
        if (bot is null) return Vector2.Zero;
        var centre = Centre(platforms);
        var target = bot.Position;
        var outward = Flat(target - centre);
        outward = outward.LengthSquared() > 1e-4f ? Vector2.Normalize(outward) : Vector2.UnitY;
        // Come at the bot from the middle, so the punch throws it outward; run past it a little to land the hit.
        var behind = new Vector3(target.X - outward.X * 0.9f, at.Y, target.Z - outward.Y * 0.9f);
        var toBot = Flat(target - at);
        var goal = Vector2.Dot(Flat(at - centre), outward) > Vector2.Dot(Flat(target - centre), outward) - 0.3f || toBot.Length() > 2.5f
            ? Flat(behind - at)
            : toBot + outward * 0.6f;
        return SafeStep(Toward(goal, 1f), at, platforms, centre);
    }

    Vector2 GrabPack(GameController gc, Player player, Vector3 at, float now)
    {
        if (player.scanner is { IsSmashing: true } || !player.controlAllow) return Vector2.Zero;
        if (now < _releaseUntil) return Vector2.Zero;
        var bot = NearestTarget(gc, player, at);
        if (bot is null) return Vector2.Zero;
        var to = Flat(bot.Position - at);
        // Let go once the stick has turned the scanner onto a bot (or, in a party, a rival): the release fires the smash.
        if (player.isMoving && player.scanner is { } scanner && (scanner.AnyBot() || (player.IsPartyFigure && scanner.ScanRivals(player).Count > 0)))
        {
            _releaseUntil = now + 0.15f;
            return Vector2.Zero;
        }
        var platforms = Standing(gc, shownOnly: true);
        return SafeStep(Toward(to, to.Length() < 2f ? 0.35f : 1f), at, platforms, Centre(platforms));
    }

    Platform? _hopTarget;

    // Between levels: the last level's platforms and bombs are gone, and holding them would keep them in memory
    // until the next level of the same kind.
    void ForgetLevel()
    {
        _seen.Clear();
        _acting = Vector2.Zero;
        _hopTarget = null;
        _platforms.Clear();
        _safe.Clear();
        _fresh.Clear();
        _bombList.Clear();
    }

    Vector2 Crumbling(List<Platform> platforms, Vector3 at)
    {
        var fresh = _fresh;
        fresh.Clear();
        foreach (var p in platforms)
            if (p is MiniPlatform { disappear: false }) fresh.Add(p);
        if (_hopTarget is MiniPlatform { IsDestroyed: false } target && !target.disappear)
        {
            // Keep to the platform chosen until standing on it, even in mid-hop.
            var to = Flat(Top(target) - at);
            if (to.Length() > 0.3f) return Toward(to, 1f);
        }
        else if (_hopTarget is MiniPlatform { IsDestroyed: false } touched && Flat(Top(touched) - at).Length() > 0.3f)
        {
            // It began to crumble under someone else; land on it anyway and move on from there.
            return Toward(Flat(Top(touched) - at), 1f);
        }
        if (fresh.Count == 0) return Vector2.Zero;
        // The next platform: a near one (a hop away) that has the most untouched neighbours of its own.
        Platform? next = null;
        int nextNeighbours = -1;
        var nextDistance = float.MaxValue;
        foreach (var p in fresh)
        {
            var distance = Flat(p.Transform.Position - at).Length();
            if (distance is not (> 0.3f and < 2.4f)) continue;
            var neighbours = Neighbours(fresh, p);
            // Most neighbours first, then the nearest; the first in the map's order on a tie.
            if (neighbours > nextNeighbours || (neighbours == nextNeighbours && distance < nextDistance))
            {
                next = p;
                nextNeighbours = neighbours;
                nextDistance = distance;
            }
        }
        next ??= Nearest(fresh, at);
        _hopTarget = next;
        return Toward(Flat(Top(next) - at), 1f);
    }

    static int Neighbours(List<Platform> fresh, Platform p)
    {
        var n = 0;
        foreach (var q in fresh)
            if (q != p && Flat(q.Transform.Position - p.Transform.Position).Length() < 2.4f) n++;
        return n;
    }

    Vector2 Bombs(GameController gc, Player player, List<Platform> platforms, Vector3 at)
    {
        _bombList.Clear();
        gc.GameObject.GetComponentsInChildren(_bombList);
        var bombs = _bombs;
        bombs.Clear();
        foreach (var b in _bombList)
            if (!b.Exploded) bombs.Add(b.Transform.Position);
        if (platforms.Count == 0) return Vector2.Zero;
        var centre = Centre(platforms);
        float Threat(Vector3 point)
        {
            var d = 0f;
            foreach (var b in bombs)
            {
                var dist = Flat(point - b).Length();
                if (dist < 3.2f) d += 10f - dist;
            }
            return d;
        }
        var here = Nearest(platforms, at);
        if (Threat(at) <= 0f && Threat(here.Transform.Position) <= 0f)
        {
            // Nothing is coming down close by: knock a bot off the floor meanwhile, so the level ends before the
            // floor runs out, but never step toward a cube a bomb is aimed at.
            var chase = Ordinary(gc, player, platforms, at, stickers: false);
            var step = new Vector3(chase.X, 0f, chase.Y);
            if (chase != Vector2.Zero && Threat(at + step * 1.2f) <= 0f && Threat(at + step * 2.4f) <= 0f
                && OverFloor(at + step * 0.6f, platforms) && OverFloor(at + step * 1.2f, platforms))
                return chase;
        }
        float Danger(Platform p) => Threat(p.Transform.Position) + Flat(p.Transform.Position - centre).Length() * 0.3f + Flat(p.Transform.Position - at).Length() * 0.2f;
        var best = platforms[0];
        var bestDanger = Danger(best);
        for (var i = 1; i < platforms.Count; i++)
        {
            var danger = Danger(platforms[i]);
            if (danger < bestDanger)
            {
                best = platforms[i];
                bestDanger = danger;
            }
        }
        var to = Flat(Top(best) - at);
        if (to.Length() < 0.4f) return Vector2.Zero;
        return Toward(to, to.Length() < 1f ? 0.6f : 1f);
    }

    /// <summary>Turns away toward the middle when the step ahead would leave the floor.</summary>
    static Vector2 SafeStep(Vector2 step, Vector3 at, List<Platform> platforms, Vector3 centre)
    {
        if (step.LengthSquared() < 1e-6f) return step;
        var ahead = at + new Vector3(step.X, 0f, step.Y) * 1.1f;
        if (OverFloor(ahead, platforms)) return step;
        var home = Flat(centre - at);
        return home.LengthSquared() > 1e-4f ? Vector2.Normalize(home) : Vector2.Zero;
    }

    static bool OverFloor(Vector3 point, List<Platform> platforms)
    {
        foreach (var p in platforms)
        {
            var d = p.Transform.Position - point;
            var half = p.Transform.LossyScale.X * 0.5f + 0.05f;
            if (MathF.Abs(d.X) <= half && MathF.Abs(d.Z) <= half) return true;
        }
        // Platforms whose colliders are not boxes at their scale: ask the physics.
        return Physics.Raycast(point + Vector3.UnitY * 2f, -Vector3.UnitY, 4f, CharacterLayers.PlatformMask);
    }

    // A party figure goes for the other players first (they are who it must beat), a bot when it is much nearer.
    static Transform? NearestTarget(GameController gc, Player player, Vector3 at)
    {
        var bot = NearestBot(gc, at);
        if (!player.IsPartyFigure) return bot?.Transform;
        Transform? best = bot?.Transform;
        var bestD = bot is null ? float.MaxValue : Flat(bot.Transform.Position - at).Length() * 2.5f;
        foreach (var rival in gc.GameObject.GetComponentsInChildren<Player>())
        {
            if (rival == player || !rival.IsPartyFigure || rival.IsDestroyed || rival.Transform.Position.Y < ArenaSpace.FallTop) continue;
            var d = Flat(rival.Transform.Position - at).Length();
            if (d < bestD)
            {
                bestD = d;
                best = rival.Transform;
            }
        }
        return best;
    }

    static Bot? NearestBot(GameController gc, Vector3 at)
    {
        Bot? best = null;
        var bestD = float.MaxValue;
        foreach (var b in gc.GetBots())
        {
            if (b is null || b.IsDestroyed || b.IsOut || b.IsSmashed || !b.GameObject.ActiveInHierarchy) continue;
            var d = Flat(b.Transform.Position - at).Length() + (b.IsRagDoll ? 3f : 0f);
            if (d < bestD)
            {
                bestD = d;
                best = b;
            }
        }
        return best;
    }

    /// <summary>The nearest on the ground plan; the first in the list on a tie (the list must not be empty).</summary>
    static T Nearest<T>(List<T> list, Vector3 at) where T : Component
    {
        var best = list[0];
        var bestD = Flat(best.Transform.Position - at).Length();
        for (var i = 1; i < list.Count; i++)
        {
            var d = Flat(list[i].Transform.Position - at).Length();
            if (d < bestD)
            {
                best = list[i];
                bestD = d;
            }
        }
        return best;
    }

    static Vector3 Top(Platform p) => p.Transform.Position;

    static Vector3 Centre(List<Platform> platforms)
    {
        if (platforms.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var p in platforms) sum += p.Transform.Position;
        return sum / platforms.Count;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static Vector2 Toward(Vector2 to, float strength)
        => to.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(to) * strength;
}
