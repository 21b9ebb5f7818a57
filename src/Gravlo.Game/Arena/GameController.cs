using System.Collections;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Events;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>
/// The level controller of the gameplay scene: it takes a level through set-up, start, result and revive, and hands the
/// result on through the events below (<see cref="LevelScreens"/> connects the screens). Its parts do the work: the
/// <see cref="LevelBuilder"/> puts the level on the stage, the <see cref="BotRoster"/> keeps the living bots, sees the
/// win and answers where everyone stands, and <see cref="LevelHazards"/> runs the sticker cycle and the bomb rain.
/// </summary>
public sealed class GameController : NBMonobehavior, ILevelController
{
    /// <summary>The controller of the loaded gameplay scene, or null when there is none (it is never made on demand).</summary>
    public static GameController? Instance => Services.Get<GameController>();

    // ---- set in the scene ------------------------------------------------------------------------------------

    /// <summary>The neutral plate of the board and of a cube's top while no sticker is shown: a warm cream.</summary>
    public Material blankMat { get; private set; } = new(Content.Maps.ArenaLook.Blank, "blank plate");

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
    public int playerLayer { get; private set; } = Physics.AllLayers;
    public int botLayer { get; private set; } = Physics.AllLayers;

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

    /// <summary>The win: raised by the roster when the bot list is found empty while the level runs.</summary>
    public Relay OnKillAllBot => _roster.OnKillAllBot;

    /// <summary>The level is over (won or lost).</summary>
    public bool isLevelPass;

    /// <summary>The level is running.</summary>
    public bool isGameStart { get; private set; }

    /// <summary>The framing of each camera (the cameras frame by distance themselves).</summary>
    public VirtualCamera? vCamFT => vCam;
    public VirtualCamera? closeVCamFT => closeVCam;

    /// <summary>Each camera's distance at start, restored by every set-up; the player scales both as it grows.</summary>
    public float vCamInitDistance, closeVCamInitDistance;

    /// <summary>The type of the level being played.</summary>
    public LEVEL_TYPE currentLevelType { get; set; }

    float _playTime;
    int _level;

    // Seconds of the level actually played: from its start to its result, without the time on a defeat screen before
    // a revive (or frozen under an ad).
    float _levelPlaySeconds;

    /// <summary>The frames of the level being played (the player's frame rate, logged with each result).</summary>
    public readonly LevelFrameTimes frameTimes = new();

    /// <summary>Seconds of play in the current level so far.</summary>
    public float LevelPlaySeconds => _levelPlaySeconds;

    readonly BotRoster _roster;
    readonly LevelBuilder _builder;
    readonly LevelHazards _hazards;

    public GameController()
    {
        _roster = new BotRoster(this);
        _builder = new LevelBuilder(this, _roster);
        _hazards = new LevelHazards(this, _builder, _roster);
    }

    /// <summary>The living bots, the win and the questions about where everyone stands.</summary>
    public BotRoster Roster => _roster;

    /// <summary>What the current level was built from and what it put on the stage.</summary>
    public LevelBuilder Builder => _builder;

    /// <summary>The sticker cycle and the bomb rain.</summary>
    public LevelHazards Hazards => _hazards;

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
    public Map? CurrentMap => _builder.Map;

    /// <summary>The current background.</summary>
    public Background? CurrentBackground => _builder.Background;

    /// <summary>The current player's character.</summary>
    public Player? CurrentPlayer => _builder.Player;

    /// <summary>Sticker cycles begun in this level.</summary>
    public int CycleCount => _hazards.CycleCount;

    /// <summary>The level number being played.</summary>
    public int CurrentLevel => _level;

    /// <summary>The live bot list itself (the scanner and the enemy counter read it).</summary>
    public List<Bot> GetBots() => _roster.Bots;

    /// <summary>The current theme's stickers, copied at set-up.</summary>
    public IReadOnlyList<Sticker> Stickers => _builder.Stickers;

    /// <summary>True while a controller is loaded.</summary>
    public static bool HasInstance => Instance is not null;

    protected override void Awake()
    {
        Services.Register(this);
        Services.Register<ILevelController>(this);
    }

    protected override void OnDestroy()
    {
        Services.Unregister(this);
        Services.Unregister<ILevelController>(this);
    }

    protected override void Start() => _builder.CaptureInitDistances();

    // ---- set-up ------------------------------------------------------------------------------------------------

    /// <summary>Builds level <paramref name="level"/> of <paramref name="levelType"/>, waiting for its start.</summary>
    public void Init(int level, LEVEL_TYPE levelType)
    {
        // The game manager completes a won level's reward as it picks the next level; a level built any other way
        // (the victory screen closed by hand) completes it here.
        Wallet.Current?.CloseLevelReward();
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
    public MeshRenderer? BoardRenderer => _builder.BoardRenderer;

    /// <summary>Seconds the level's first sticker cycle counts down (the level's own; 3 outside ordinary levels).</summary>
    public int FirstCountDown { get; private set; } = CountDownDigits.First;

    /// <summary>The bots' running speed as a share of the usual in this level.</summary>
    public float BotPace { get; private set; } = 1f;

    int _botAmount;

    /// <summary>
    /// How level <paramref name="level"/> of <paramref name="type"/> plays its entry of a loop of
    /// <paramref name="loopLength"/> levels: the newcomer's gentler tuning holds on the first time through the loop
    /// and in ordinary levels only (a bonus level only takes its theme).
    /// </summary>
    public static (int Bots, int FirstCountDown, float BotPace) TuningFor(LevelConfig? config, int level, int loopLength, LEVEL_TYPE type)
    {
        if (config is null) return (0, CountDownDigits.First, 1f);
        var eased = type == LEVEL_TYPE.DEFAULT && level >= 1 && level <= loopLength;
        if (!eased) return (config.BotAmount, CountDownDigits.First, 1f);
        var bots = config.FirstPassBotAmount > 0 ? config.FirstPassBotAmount : config.BotAmount;
        return (bots, config.FirstCountDown, config.BotPace);
    }

    LevelConfig? BeginSetup(int level, LEVEL_TYPE type)
    {
        _level = level;
        Outcome = null;
        isLevelPass = false;
        isGameStart = false;
        currentLevelType = type;
        _builder.ClearCharacters();
        isPlatformFalling = false;
        var config = ConfigFor(Cfg?.Levels, level);
        var tuning = TuningFor(config, level, Cfg?.Levels.Count ?? 0, type);
        FirstCountDown = tuning.FirstCountDown;
        BotPace = tuning.BotPace;
        _botAmount = tuning.Bots;

        _builder.ResetViews();
        countDownTimer?.Hide();
        StopAllCoroutines();
        _hazards.Reset();
        // The old player goes only at the end of the frame; it must not hear this level's win meanwhile.
        OnKillAllBot.RemoveAll();

        _builder.SpawnPlayer(0);
        return config;
    }

    void Setup(int level, bool bonus, bool bomb)
    {
        var type = bomb ? LEVEL_TYPE.BONUS_BOMB : bonus ? LEVEL_TYPE.BONUS : LEVEL_TYPE.DEFAULT;
        var config = BeginSetup(level, type);
        _builder.BuildArena(config, bonus, bonus ? 15 : _botAmount);
        enemyRemain?.Build(0);
    }

    void SetupBonusFall(int level)
    {
        var config = BeginSetup(level, LEVEL_TYPE.BONUS_FALL);
        _builder.BuildFallingFloor(config);
        enemyRemain?.Build(_roster.Bots.Count);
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
        _builder.SetCloseView(false);
        foreach (var bot in _roster.Bots)
            if (Alive(bot)) bot.GameObject.SetActive(true);
        _hazards.Start(currentLevelType);
        Log.Info($"level {_level} {currentLevelType} started");
        LevelStarted?.Invoke();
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

    protected override void FixedUpdate() => _roster.Step(groundHeight);

    // ---- bots --------------------------------------------------------------------------------------------------

    /// <summary>Takes a bot off the list (also when it was already gone) and looks for the win.</summary>
    public void RemoveBot(Bot bot) => _roster.RemoveBot(bot);

    /// <summary>True while bots remain; otherwise raises <see cref="OnKillAllBot"/> (while the level runs) and gives false.</summary>
    public bool CheckBot() => _roster.CheckBot();

    /// <summary>A knock-out credited to the player.</summary>
    public void IncreasePlayerSize() => CurrentPlayer?.IncreaseSize();

    /// <summary>Each distinct bot with a collider inside the sphere (the list is reused: copy it to keep it).</summary>
    public List<Bot> GetNearbyBots(Vector3 pos, float radius) => _roster.GetNearbyBots(pos, radius);

    /// <summary>Whether the sphere touches the player.</summary>
    public bool CheckPlayer(Vector3 pos, float radius) => _roster.CheckPlayer(pos, radius);

    /// <summary>The position of a random platform among those that will (or will not) fall.</summary>
    public Vector3 GetRandomPlatformPos(bool willPlatformFall) => _roster.GetRandomPlatformPos(willPlatformFall);

    /// <summary>A random point over a random platform, at the player's height.</summary>
    public Vector3 GetRandomPos() => _roster.GetRandomPos();

    // ---- results -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Ends the level as won: the close view, the hazards stopped, the win sound, and a second later the skin progress
    /// or the victory screen. A result before the start or a second result is ignored.
    /// </summary>
    public void LevelPass(int killCount)
    {
        if (isLevelPass || !isGameStart) return;
        isLevelPass = true;
        _builder.SetCloseView(true);
        StopAllCoroutines();
        countDownTimer?.Hide();
        AudioAssistant.Shot(TYPE_SOUND.WIN);
        LogResult("won");
        StartCoroutine(ShowWinAfterPause(killCount));
    }

    IEnumerator ShowWinAfterPause(int killCount)
    {
        yield return new WaitForSeconds(1f);
        // From the skin progress to the rank ladder, what the win pays is one change of the progress.
        Wallet.Current?.OpenLevelReward();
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
        _builder.SetCloseView(true);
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
        var level = Wallet.Current?.Level ?? _level;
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
        _builder.RemovePlayer();
        _builder.SpawnPlayer(kills);
        _builder.SetCloseView(false);
        CurrentPlayer?.nickName?.Show();
        _builder.PointFigureAtPlayer();
        _playTime = 0;
        isLevelPass = false;
        Outcome = null;
        isPlatformFalling = false;
        if (CurrentMap is { } map)
            foreach (var p in map.platforms)
                if (Alive(p)) p.Show();
        Revived?.Invoke();
        Log.Info($"level {_level} {currentLevelType} revived");
        if (!CheckBot()) return;
        foreach (var bot in _roster.Bots)
            if (Alive(bot)) bot.SetRandomDestination();
        if (currentLevelType == LEVEL_TYPE.DEFAULT) StartCoroutine(_hazards.StickerCycle());
    }
}
