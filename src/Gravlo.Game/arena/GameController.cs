using System.Collections;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Events;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>
/// The heart of the gameplay scene: builds each level from its configuration (map, background, player, bots), runs
/// the level type's hazard (sticker cycles or bomb rain), keeps the list of living bots and hands the result on.
/// Screens and services are reached through the events below (<see cref="LevelScreens"/> connects the screens).
/// </summary>
public sealed partial class GameController : NBMonobehavior, ILevelController
{
    sealed class Holder { public GameController? Value; }

    /// <summary>The controller of the loaded gameplay scene, or null when there is none (it is never made on demand).</summary>
    public static GameController? Instance
    {
        get
        {
            var h = RunState<Holder>.Peek();
            if (h is not null && Alive(h.Value)) return h.Value;
            return null;
        }
    }

    // ---- set in the scene ------------------------------------------------------------------------------------

    /// <summary>The neutral plate of the board and of a cube's top while no sticker is shown: a warm cream.</summary>
    public Material blankMat = new(Content.Maps.ArenaLook.Blank, "blank plate");

    /// <summary>Map templates, indexed by <see cref="MAP_TYPE"/>.</summary>
    public List<Template> mapTemplates = new();

    /// <summary>The map of the falling-floor level.</summary>
    public Template? mapBonusFall;

    public Template? playerTemplate;
    public Template? botTemplate;
    public Template? bombTemplate;

    /// <summary>The big count-down digits of the sticker cycle.</summary>
    public CountDownTimer? countDownTimer;

    /// <summary>The enemy counter of the falling-floor level.</summary>
    public EnemyRemain? enemyRemain;

    /// <summary>Physics layers searched for the player and for bots (all layers unless set; the components decide).</summary>
    public int playerLayer = Physics.AllLayers;
    public int botLayer = Physics.AllLayers;

    /// <summary>The play camera that follows the player while the level runs.</summary>
    public VirtualCamera? vCam;

    /// <summary>The close camera, active while the level is not running.</summary>
    public VirtualCamera? closeVCam;

    /// <summary>The camera the views drive; its sky takes the theme's colours.</summary>
    public Camera? mainCamera;

    /// <summary>The point both views frame; it follows the player (see <see cref="ViewTarget"/>).</summary>
    public ViewTarget? viewTarget;

    /// <summary>Where maps and backgrounds are put (a sibling of the controller, so clearing its children spares them).</summary>
    public Transform? arenaRoot;

    // ---- state -----------------------------------------------------------------------------------------------

    /// <summary>The cubes of a sticker cycle are dropping now.</summary>
    public bool isPlatformFalling;

    /// <summary>Raised when the bot list is found empty while the level runs.</summary>
    public Relay OnKillAllBot { get; } = new();

    /// <summary>The level is over (won or lost).</summary>
    public bool isLevelPass;

    /// <summary>The level is running.</summary>
    public bool isGameStart;

    /// <summary>The framing of each camera (the cameras frame by distance themselves).</summary>
    public VirtualCamera? vCamFT => vCam;
    public VirtualCamera? closeVCamFT => closeVCam;

    /// <summary>Each camera's distance at start, restored by every set-up; the player scales both as it grows.</summary>
    public float vCamInitDistance, closeVCamInitDistance;

    /// <summary>The type of the level being played.</summary>
    public LEVEL_TYPE currentLevelType { get; set; }

    float _playTime;

    // Seconds of the level actually played: from its start to its result, without the time on a defeat screen before
    // a revive (or frozen under an ad).
    float _levelPlaySeconds;

    /// <summary>The frames of the level being played (the player's frame rate, logged with each result).</summary>
    public readonly LevelFrameTimes frameTimes = new();

    /// <summary>Seconds of play in the current level so far.</summary>
    public float LevelPlaySeconds => _levelPlaySeconds;
    MeshRenderer? _boardBgRend;
    SpriteRenderer? _boardStickerRend;
    int _cycleCount;
    Map? _map;
    Background? _background;
    readonly List<Sticker> _stickers = new();
    Player? _player;
    int _level;

    // ---- seams toward the screens and services ---------------------------------------------------------------

    /// <summary>The victory screen should show, with the kill count it pays for.</summary>
    public event Action<int>? VictoryRequested;

    /// <summary>The defeat screen should show.</summary>
    public event Action? DefeatRequested;

    /// <summary>The unlock progress popup should show: the skin, the progress toward it, and what to run when it closes.</summary>
    public event Action<SkinConfig, float, Action>? UnlockProgressRequested;

    /// <summary>The in-level interstitial was asked for (the placement name); the controller asks the ad manager itself, so listeners only watch.</summary>
    public event Action<string>? InterstitialRequested;

    /// <summary>The player came back after a revive; the play overlay returns.</summary>
    public event Action? Revived;

    /// <summary>A level was built and waits for its start: (level, type).</summary>
    public event Action<int, LEVEL_TYPE>? LevelBuilt;

    /// <summary>The level started.</summary>
    public event Action? LevelStarted;

    /// <summary>The level has its result ("won" or "lost"), before any result screen shows.</summary>
    public event Action<string>? LevelEnded;

    /// <summary>Whether the remote configuration allows the in-level interstitial (its "ShowInterInSession" key).</summary>
    public Func<bool> ShowInterInSession = static () => !RemoteConfigManager.HasInstance || RemoteConfigManager.Instance is not { } r || r.ShowInterInSession;

    /// <summary>The in-level interstitial is asked for after this many seconds of play.</summary>
    public const float InterInSessionSeconds = 25f;

    // ---- reading -----------------------------------------------------------------------------------------------

    /// <summary>The current map.</summary>
    public Map? CurrentMap => _map;

    /// <summary>The current background.</summary>
    public Background? CurrentBackground => _background;

    /// <summary>The current player's character.</summary>
    public Player? CurrentPlayer => Alive(_player) ? _player : null;

    /// <summary>Sticker cycles begun in this level.</summary>
    public int CycleCount => _cycleCount;

    /// <summary>The level number being played.</summary>
    public int CurrentLevel => _level;

    /// <summary>The living bots (the scanner and the enemy counter read the list itself).</summary>
#pragma warning disable IDE1006 // the list keeps the name the characters know it by
    public readonly List<Bot> _bots = new();
#pragma warning restore IDE1006

    /// <summary>The live bot list itself.</summary>
    public List<Bot> GetBots() => _bots;

    /// <summary>The current theme's stickers, copied at set-up.</summary>
    public IReadOnlyList<Sticker> Stickers => _stickers;

    /// <summary>True while a controller is loaded.</summary>
    public static bool HasInstance => Instance is not null;

    protected override void Awake()
    {
        RunState<Holder>.Get().Value = this;
    }

    protected override void OnDestroy()
    {
        var h = RunState<Holder>.Peek();
        if (h is not null && h.Value == this) h.Value = null;
    }

    protected override void Start() => CaptureInitDistances();

    bool _distancesCaptured;

    // Once, before anything scales them: the scene loader may build the first level before Start has run.
    void CaptureInitDistances()
    {
        if (_distancesCaptured) return;
        _distancesCaptured = true;
        if (vCam is not null) vCamInitDistance = vCam.FramingDistance;
        if (closeVCam is not null) closeVCamInitDistance = closeVCam.FramingDistance;
    }

    // ---- set-up ------------------------------------------------------------------------------------------------

    /// <summary>Builds level <paramref name="level"/> of <paramref name="levelType"/>, waiting for its start.</summary>
    public void Init(int level, LEVEL_TYPE levelType)
    {
        switch (levelType)
        {
            case LEVEL_TYPE.DEFAULT: Setup(level, bonus: false, bomb: false); break;
            case LEVEL_TYPE.BONUS: Setup(level, bonus: true, bomb: false); break;
            case LEVEL_TYPE.BONUS_BOMB: Setup(level, bonus: true, bomb: true); break;
            case LEVEL_TYPE.BONUS_FALL: SetupBonusFall(level); break;
            default: return;
        }
        LevelBuilt?.Invoke(level, currentLevelType);
    }

    /// <summary>The configuration of level <paramref name="level"/>: the configured levels repeat in a loop.</summary>
    public static LevelConfig? ConfigFor(IReadOnlyList<LevelConfig>? levels, int level)
    {
        if (levels is null || levels.Count == 0) return null;
        var index = (level - 1) % levels.Count;
        if (index < 0) index += levels.Count;
        return levels[index];
    }

    /// <summary>The sticker board of the current background (null on a bonus level).</summary>
    public MeshRenderer? BoardRenderer => _boardBgRend;

    /// <summary>Seconds the level's first sticker cycle counts down (the level's own; 3 outside ordinary levels).</summary>
    public int FirstCountDown { get; private set; } = CountDownDigits.First;

    /// <summary>The bots' running speed as a share of the usual in this level.</summary>
    public float BotPace { get; private set; } = 1f;

    LevelConfig? BeginSetup(int level, LEVEL_TYPE type)
    {
        _level = level;
        Outcome = null;
        isLevelPass = false;
        isGameStart = false;
        currentLevelType = type;
        // The previous level's player, bots and bombs.
        foreach (var child in Transform.Children.ToArray()) Destroy(child.GameObject);
        _player = null;
        isPlatformFalling = false;
        var config = ConfigFor(Cfg?.Levels, level);
        // The first levels' gentler tuning belongs to the ordinary levels; a bonus level only takes its theme.
        var ordinary = type == LEVEL_TYPE.DEFAULT;
        FirstCountDown = ordinary && config is not null ? config.FirstCountDown : CountDownDigits.First;
        BotPace = ordinary && config is not null ? config.BotPace : 1f;

        CaptureInitDistances();
        SetCloseView(true);
        if (vCam is not null) vCam.FramingDistance = vCamInitDistance;
        if (closeVCam is not null) closeVCam.FramingDistance = closeVCamInitDistance;
        countDownTimer?.Hide();
        StopAllCoroutines();
        _cycleCount = 0;
        // The old player goes only at the end of the frame; it must not hear this level's win meanwhile.
        OnKillAllBot.RemoveAll();

        SpawnPlayer(0);
        return config;
    }

    void SpawnPlayer(int killCount)
    {
        if (playerTemplate is null) return;
        var go = playerTemplate.Instantiate(Transform);
        _player = go.GetComponent<Player>();
        if (_player is null) return;
        _player.killCount = killCount;
        _player.Init();
        var follow = _player.Transform;
        if (viewTarget is not null)
        {
            viewTarget.target = _player.Transform;
            viewTarget.Snap();
            follow = viewTarget.Transform;
        }
        if (vCam is not null) { vCam.Follow = follow; vCam.SnapToTarget(); }
        if (closeVCam is not null) { closeVCam.Follow = follow; closeVCam.SnapToTarget(); }
    }

    void Setup(int level, bool bonus, bool bomb)
    {
        var type = bomb ? LEVEL_TYPE.BONUS_BOMB : bonus ? LEVEL_TYPE.BONUS : LEVEL_TYPE.DEFAULT;
        var config = BeginSetup(level, type);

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

        _bots.Clear();
        var count = bonus ? 15 : config?.BotAmount ?? 0;
        for (var i = 0; i < count; i++) SpawnBot(SpawnPoint());
        foreach (var bot in _bots) bot.GameObject.SetActive(false);

        _stickers.Clear();
        if (config is not null) _stickers.AddRange(config.Theme.Stickers);
        BlankAllPlatforms();
        // Bonus levels show no stickers, so their cubes show their whole surface.
        if (bonus && _map is not null)
            foreach (var p in _map.platforms)
                if (Alive(p) && p.stickerBgRend is { } plate) plate.Enabled = false;
        enemyRemain?.Build(0);
    }

    void SetupBonusFall(int level)
    {
        var config = BeginSetup(level, LEVEL_TYPE.BONUS_FALL);
        ReplaceMap(mapBonusFall);
        var fallMap = _map as MapBonusFall;
        if (CurrentPlayer is { } player && fallMap?.playerSpawnTrans is { } spawn)
            PlaceCharacter(player.GameObject, spawn.Position + new Vector3(0f, 0.15f, 0f));

        ReplaceBackground(config?.Theme);
        _background?.boardContainer?.SetActive(false);
        ApplyFog(config?.Theme);

        _bots.Clear();
        if (fallMap is not null)
            foreach (var point in fallMap.botSpawnTransList)
                if (Alive(point)) SpawnBot(point.Position + new Vector3(0f, 0.15f, 0f));
        foreach (var bot in _bots) bot.GameObject.SetActive(false);
        _stickers.Clear();
        enemyRemain?.Build(_bots.Count);
    }

    Template? TemplateAt(MAP_TYPE type)
    {
        var i = (int)type;
        return i >= 0 && i < mapTemplates.Count ? mapTemplates[i] : null;
    }

    void ReplaceMap(Template? template)
    {
        if (Alive(_map)) Destroy(_map!.GameObject);
        _map = null;
        if (template is null) return;
        _map = template.Instantiate(arenaRoot).GetComponent<Map>();
        if (viewTarget is not null && _map is not null) viewTarget.floorCentre = FloorCentre(_map);
    }

    /// <summary>The middle of a map's platforms (the origin for a map without any).</summary>
    public static Vector3 FloorCentre(Map map)
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var p in map.platforms)
        {
            if (!Alive(p)) continue;
            sum += p.Transform.Position;
            n++;
        }
        return n == 0 ? Vector3.Zero : new Vector3(sum.X / n, 0f, sum.Z / n);
    }

    void ReplaceBackground(ThemeConfig? theme)
    {
        if (Alive(_background)) Destroy(_background!.GameObject);
        _background = null;
        _boardBgRend = null;
        _boardStickerRend = null;
        if (theme?.Background is not { } template) return;
        _background = template.Instantiate(arenaRoot).GetComponent<Background>();
    }

    void ApplyFog(ThemeConfig? theme)
    {
        if (theme is null) return;
        RenderSettings.For(GameObject.Scene).FogColor = theme.FogColor;
        // The sky behind the arena is the theme's own gradient, melting into the fog at the horizon.
        var art = theme.CubeType.ToString();
        if ((mainCamera ?? Camera.Main) is { } cam && Content.Art.ThemeArt.Exists(art))
        {
            var look = Content.Art.ThemeArt.Look(art);
            cam.SkyTop = look.BackgroundTop;
            cam.SkyBottom = theme.FogColor;
        }
    }

    void PointFigureAtPlayer()
    {
        if (_background?.ikController is not { } ik || CurrentPlayer is not { } player) return;
        ik.lookObj = player.Transform;
        ik.ikActive = true;
        ik.GameObject.SetActive(true);
    }

    static void PlaceCharacter(GameObject go, Vector3 position)
    {
        if (go.GetComponent<Rigidbody>() is { } rb) rb.Teleport(position, go.Transform.Rotation);
        else go.Transform.Position = position;
    }

    /// <summary>How many points a bot's spawn may try before it takes the last one drawn.</summary>
    public const int MaxSpawnDraws = 30;

    Vector3 SpawnPoint()
    {
        var start = CurrentPlayer is { } p ? p.Transform.Position : Vector3.Zero;
        var point = start + Vector3.UnitZ;
        // A small map, or last level's bots still on their way out, can leave no free spot: stop trying after a while.
        for (var draw = 0; draw < MaxSpawnDraws && SpawnBlocked(point); draw++) point = GetRandomPos();
        return point;
    }

    bool SpawnBlocked(Vector3 point)
        => FindInSphere<Player>(point, 2f, playerLayer, null) || FindInSphere<Bot>(point, 0.5f, botLayer, null);

    void SpawnBot(Vector3 position)
    {
        if (botTemplate is null) return;
        var go = botTemplate.Instantiate(position, Quaternion.Identity, Transform);
        if (go.GetComponent<Bot>() is { } bot) _bots.Add(bot);
    }

    // ---- start -------------------------------------------------------------------------------------------------

    /// <summary>Starts the level that waits: the play view takes over, the bots wake up, the hazard begins.</summary>
    public void StartGame()
    {
        if (isGameStart || isLevelPass) return;
        if (CurrentPlayer is { } player)
        {
            player.nickName?.Show();
            if (currentLevelType == LEVEL_TYPE.BONUS) player.EnableGrabPack();
        }
        _playTime = 0;
        _levelPlaySeconds = 0;
        frameTimes.Clear();
        isGameStart = true;
        SetCloseView(false);
        foreach (var bot in _bots)
            if (Alive(bot)) bot.GameObject.SetActive(true);
        if (currentLevelType == LEVEL_TYPE.DEFAULT) StartCoroutine(StickerCycle());
        else if (currentLevelType == LEVEL_TYPE.BONUS_BOMB) StartCoroutine(BombRain());
        Log.Info($"level {_level} {currentLevelType} started");
        LevelStarted?.Invoke();
    }

    void SetCloseView(bool on)
    {
        if (closeVCam is not null) closeVCam.GameObject.SetActive(on);
    }

    protected override void Update()
    {
        if (!isGameStart || isLevelPass) return;
        _playTime += Time.DeltaTime;
        _levelPlaySeconds += Time.DeltaTime;
        frameTimes.Add(Time.MeasuredFrameSeconds);
        // Asked once per mark, and only when it may be: otherwise the time runs on and the ad is asked for as soon as
        // it may (the setting turned on, the ad on screen gone).
        if (_playTime > InterInSessionSeconds && MayAskInterInSession())
        {
            _playTime = 0;
            InterstitialRequested?.Invoke(InterInSessionPlacement);
            AdManager.Instance?.ShowInterstitial(InterInSessionPlacement, AdEnums.ShowType.INTERSTITIAL);
        }
    }

    /// <summary>The placement of the in-level interstitial.</summary>
    public const string InterInSessionPlacement = "Gravlo_InterInSession";

    bool MayAskInterInSession() =>
        currentLevelType != LEVEL_TYPE.BONUS_FALL && ShowInterInSession() && GameManager.EnableAds
        && AdManager.Instance is not { FullscreenAdBusy: true };

    /// <summary>The height under which a character has left the arena for good (the top of the ground volume).</summary>
    public float groundHeight = ArenaSpace.GroundTop;

    protected override void FixedUpdate()
    {
        if (!isGameStart || isLevelPass) return;
        // A bot that rode a dropped cube down past the fall volume still counts as fallen.
        for (var i = _bots.Count - 1; i >= 0; i--)
        {
            var bot = _bots[i];
            if (!Alive(bot)) { _bots.RemoveAt(i); continue; }
            if (bot.Transform.Position.Y < groundHeight) bot.Fall();
        }
        // The win is looked for every step while no bot is left, so a player who was in the air when the last bot
        // went still wins once it lands.
        if (_bots.Count == 0 && PlayerCanCelebrate) OnKillAllBot.Dispatch();
    }

    // A player already dropping into the void below the floor is out, even before it reaches the ground: it does not
    // celebrate (the falling-floor level would otherwise let it dance in mid-fall).
    bool PlayerCanCelebrate => CurrentPlayer is not { } p || p.Transform.Position.Y > ArenaSpace.FallTop;

    // ---- bots --------------------------------------------------------------------------------------------------

    /// <summary>Takes a bot off the list (also when it was already gone) and looks for the win.</summary>
    public void RemoveBot(Bot bot)
    {
        _bots.Remove(bot);
        if (currentLevelType == LEVEL_TYPE.BONUS_FALL) enemyRemain?.UpdateStatus();
        CheckBot();
    }

    /// <summary>True while bots remain; otherwise raises <see cref="OnKillAllBot"/> (while the level runs) and gives false.</summary>
    public bool CheckBot()
    {
        _bots.RemoveAll(b => !Alive(b));
        if (_bots.Count > 0) return true;
        if (isGameStart && !isLevelPass && PlayerCanCelebrate) OnKillAllBot.Dispatch();
        return false;
    }

    /// <summary>A knock-out credited to the player.</summary>
    public void IncreasePlayerSize() => CurrentPlayer?.IncreaseSize();

    readonly List<Collider> _overlap = new();
    readonly List<Bot> _nearby = new();

    /// <summary>Each distinct bot with a collider inside the sphere (the list is reused: copy it to keep it).</summary>
    public List<Bot> GetNearbyBots(Vector3 pos, float radius)
    {
        _nearby.Clear();
        _overlap.Clear();
        Physics.OverlapSphere(pos, radius, _overlap, botLayer);
        foreach (var c in _overlap)
        {
            if (IsGoing(c.GameObject)) continue;
            var bot = c.GetComponentInParent<Bot>();
            if (bot is not null && !_nearby.Contains(bot)) _nearby.Add(bot);
        }
        return _nearby;
    }

    /// <summary>Whether the sphere touches the player.</summary>
    public bool CheckPlayer(Vector3 pos, float radius) => FindInSphere<Player>(pos, radius, playerLayer, null);

    bool FindInSphere<T>(Vector3 pos, float radius, int mask, T? except) where T : Component
    {
        _overlap.Clear();
        Physics.OverlapSphere(pos, radius, _overlap, mask);
        foreach (var c in _overlap)
        {
            if (IsGoing(c.GameObject)) continue;
            var found = c.GetComponentInParent<T>();
            if (found is not null && found != except) return true;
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

    readonly List<Platform> _group = new();

    /// <summary>
    /// The position of a random platform among those whose <see cref="Platform.willFall"/> equals the argument. A map
    /// with no platform in that group (every cube safe) gives a platform of the other group, and a map without
    /// platforms the origin.
    /// </summary>
    public Vector3 GetRandomPlatformPos(bool willPlatformFall)
    {
        if (_map is null) return Vector3.Zero;
        _group.Clear();
        foreach (var p in _map.platforms)
            if (Alive(p) && p.willFall == willPlatformFall) _group.Add(p);
        if (_group.Count == 0)
            foreach (var p in _map.platforms)
                if (Alive(p)) _group.Add(p);
        return _group.Count == 0 ? Vector3.Zero : Utils.GetRandom(_group).Transform.Position;
    }

    /// <summary>A random point over a random platform, at the player's height.</summary>
    public Vector3 GetRandomPos()
    {
        var height = CurrentPlayer is { } p ? p.Transform.Position.Y : 0f;
        if (_map is null) return new Vector3(0f, height, 0f);
        _group.Clear();
        foreach (var pl in _map.platforms)
            if (Alive(pl)) _group.Add(pl);
        if (_group.Count == 0) return new Vector3(0f, height, 0f);
        var platform = Utils.GetRandom(_group);
        var bounds = platform.GetComponent<Collider>()?.Bounds ?? new Bounds(platform.Transform.Position, Vector3.One);
        return new Vector3(EngineRandom.Range(bounds.Min.X, bounds.Max.X), height, EngineRandom.Range(bounds.Min.Z, bounds.Max.Z));
    }

    // ---- results -----------------------------------------------------------------------------------------------

    /// <summary>Ends the level as won; run as a sequence on the player. A result before the start or a second result is ignored.</summary>
    public IEnumerator LevelPass(int killCount)
    {
        if (isLevelPass || !isGameStart) yield break;
        isLevelPass = true;
        SetCloseView(true);
        StopAllCoroutines();
        countDownTimer?.Hide();
        AudioAssistant.Shot(TYPE_SOUND.WIN);
        LogResult("won");
        yield return new WaitForSeconds(1f);
        switch (currentLevelType)
        {
            case LEVEL_TYPE.DEFAULT: ShowUnlockPopup(killCount); break;
            case LEVEL_TYPE.BONUS_FALL: ShowVictory(4); break;
            default: ShowVictory(killCount); break;
        }
    }

    /// <summary>Ends the level as lost. A result before the start or a second result is ignored.</summary>
    public void LevelFail()
    {
        if (isLevelPass || !isGameStart) return;
        isLevelPass = true;
        SetCloseView(true);
        StopAllCoroutines();
        countDownTimer?.Hide();
        LogResult("lost");
        DefeatRequested?.Invoke();
    }

    /// <summary>"won" or "lost" once the level has a result; null while it is still open.</summary>
    public string? Outcome { get; private set; }

    void LogResult(string outcome)
    {
        Outcome = outcome;
        var seconds = _levelPlaySeconds.ToString("0.0", CultureInfo.InvariantCulture);
        var kills = CurrentPlayer?.killCount ?? 0;
        Log.Info($"level {_level} {currentLevelType} {outcome} after {seconds} s, {kills} {(kills == 1 ? "kill" : "kills")}");
        if (frameTimes.Line(_level) is { } frames) Log.Info(frames);
        LevelEnded?.Invoke(outcome);
    }

    void ShowVictory(int killCount) => VictoryRequested?.Invoke(killCount);

    /// <summary>
    /// The skin being earned and the progress toward it after level <paramref name="level"/>, or null once every
    /// skin has been earned. Skin 0 is owned from the start; skin ⌈level / interval⌉ is won on every interval-th level.
    /// </summary>
    public static (int SkinIndex, float Progress)? SkinProgress(int level, int interval, int skinCount)
    {
        interval = Math.Max(1, interval);
        var index = (level + interval - 1) / interval;
        if (index >= skinCount || index < 0) return null;
        var progress = (float)((level - 1) % interval + 1) / interval;
        return (index, progress);
    }

    /// <summary>The skin progress popup, then the victory screen.</summary>
    public void ShowUnlockPopup(int killCount)
    {
        var level = GM?.Data?.User.Level ?? _level;
        var skins = Cfg?.Skins;
        var interval = Cfg?.Game.UnlockSkinInterval ?? 1;
        if (skins is null || SkinProgress(level, interval, skins.Count) is not { } step || UnlockProgressRequested is null)
        {
            ShowVictory(killCount);
            return;
        }
        UnlockProgressRequested.Invoke(skins[step.SkinIndex], step.Progress, () => ShowVictory(killCount));
    }

    // ---- revive ------------------------------------------------------------------------------------------------

    /// <summary>Brings the player back in a lost ordinary level and carries on.</summary>
    public void Revive()
    {
        if (!isGameStart || !isLevelPass) return;
        var kills = CurrentPlayer?.killCount ?? 0;
        if (CurrentPlayer is { } old) Destroy(old.GameObject);
        SpawnPlayer(kills);
        SetCloseView(false);
        CurrentPlayer?.nickName?.Show();
        PointFigureAtPlayer();
        _playTime = 0;
        isLevelPass = false;
        Outcome = null;
        isPlatformFalling = false;
        if (_map is not null)
            foreach (var p in _map.platforms)
                if (Alive(p)) p.Show();
        Revived?.Invoke();
        Log.Info($"level {_level} {currentLevelType} revived");
        if (!CheckBot()) return;
        foreach (var bot in _bots)
            if (Alive(bot)) bot.SetRandomDestination();
        if (currentLevelType == LEVEL_TYPE.DEFAULT) StartCoroutine(StickerCycle());
    }
}
