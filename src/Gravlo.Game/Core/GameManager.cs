using System.Globalization;
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The application-level manager: owns the saved record for the whole run, counts play time, applies the graphics
/// setting, stamps the logout time and decides which level comes next and of which type.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>The saved record; loaded when the manager is created.</summary>
    public GameData Data = null!;

    /// <summary>Build and service settings.</summary>
    public NBGameSetting GameSetting { get; private set; } = null!;

    public bool GameInited { get; private set; }
    public bool claimGift;
    public bool closeShopAds = true;
    public bool claimDailyReward;
    public bool freeSpin;
    public bool closeDailyAds = true;
    public bool closeRouletteAds = true;

    /// <summary>Seconds since start-up, unscaled.</summary>
    public float playTime { get; private set; }

    /// <summary>Seconds since the last level change, unscaled.</summary>
    public float levelPlaytime;

    /// <summary>Seconds of play that earn one time gift.</summary>
    public float rewardTime { get; private set; } = 600;

    /// <summary>Delay of the come-back notification, in seconds.</summary>
    public int secondToRemindComeback { get; private set; }

    // ---- what the level loop tells those who watch it ----------------------------------------------------------

    /// <summary>The main screen for a level type was shown (and that level built behind it).</summary>
    public event Action<LEVEL_TYPE>? MainScreenRequested;

    /// <summary>The rate popup was offered.</summary>
    public event Action? RatePopupRequested;

    /// <summary>Shows the main screen for a level type (the panel manager falls back to it), and tells who listens.</summary>
    public void ShowMainScreen(LEVEL_TYPE type)
    {
        MainScreen.Show(type);
        MainScreenRequested?.Invoke(type);
    }

    /// <summary>True when the game manager exists and its saved record is loaded, and no party is on (a party shows no ads).</summary>
    public static bool EnableAds => HasInstance && Instance is { Data: not null } && !PartySession.Active;

    /// <summary>False only when the platform reports the internet as unreachable.</summary>
    public static bool NetworkAvailable => Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>The version text shown to players.</summary>
    public string GameVersion => GameSetting.GameVersion;

    // The level controller of the gameplay scene, when there is one.
    static ILevelController? LevelController => Services.Get<ILevelController>();

    /// <summary>The type of the level being played (DEFAULT while no level controller is loaded).</summary>
    public static LEVEL_TYPE CurrentLevelType => LevelController?.currentLevelType ?? LEVEL_TYPE.DEFAULT;

    protected override void Awake()
    {
        base.Awake();
        GameSetting ??= NBGameSetting.Current;
        // Each step on its own: a fault in one is logged and the rest still bring the lobby up.
        StartupStep.Run("loading the saved record", LoadGameData);
        Data ??= new GameData();
        // From here on the progress changes through the wallet, which writes this record.
        if (Wallet.Current?.Record != Data) Wallet.Start(Data, Database.SaveData);
        // A level asked for on the command line counts as reached (the wallet saves it).
        StartupStep.Run("applying the level asked for", () =>
        {
            var saved = Data.User.Level;
            if (!LevelLaunch.ApplyTo(Wallet.Current)) return;
            if (Data.User.Level < saved)
                Log.Info($"--level {Data.User.Level.ToString(CultureInfo.InvariantCulture)} is below the saved level {saved.ToString(CultureInfo.InvariantCulture)}: the progress was moved back to it");
        });
        var minutes = ConfigManager.Instance?.Game.MaxOfflineRemindMinute ?? 720;
        secondToRemindComeback = minutes * 60 + 1800;
        StartupStep.Run("setting up the come-back reminder", SetupOfflinePN);
        // The panel manager starts before the gameplay load, so the loader takes its overlay from it.
        StartupStep.Run("starting the panels", () => GUIManager.Instance?.Init());
        // Without the gameplay scene there is no lobby to reach: the run ends and says why.
        if (!StartupStep.Run("loading the gameplay scene", () => LoadingManager.Instance?.LoadScene(SCENE_INDEX.Gameplay, () =>
            {
                ShowMainScreen(LevelLaunch.TakeFirstType());
                AudioAssistant.Instance?.PlayMusic("Background", 0.3f, 0f);
            })))
            Gravlo.Engine.Engine.Require().Application.Fail("the game could not load its gameplay scene (the log says why)");
        GameInited = true;
        closeShopAds = true;
        closeDailyAds = true;
        closeRouletteAds = true;
        playTime = 0;
        levelPlaytime = 0;
        rewardTime = 600;
    }

    protected override void OnEnable() => EventGlobalManager.Instance?.OnUpdateSetting.AddListener(UpdateGraphicSetting);

    protected override void OnDestroy()
    {
        if (EventGlobalManager.HasInstance) EventGlobalManager.Instance?.OnUpdateSetting.RemoveListener(UpdateGraphicSetting);
    }

    // Before the first frame: start the ads, then apply the saved settings once.
    protected override void Start()
    {
        StartupStep.Run("starting the ads", () => AdManager.Instance?.Init());
        StartupStep.Run("applying the settings", () => EventGlobalManager.Instance?.OnUpdateSetting.Dispatch());
    }

    protected override void Update()
    {
        // A minimised window is the game in the background: play time and the online-gift clock wait for it.
        // A party's time is not the owner's play time: the online gift waits for the single player.
        if (Gravlo.Engine.Engine.Require().Application.IsPaused || PartySession.Active) return;
        var dt = Time.UnscaledDeltaTime;
        playTime += dt;
        levelPlaytime += dt;
        Data.User.PlayTime += dt;
    }

    /// <summary>The come-back text of the reminder notification.</summary>
    public const string ComebackText = "More funny challenges ahead. Play now!";

    /// <summary>
    /// Sets up the come-back reminder: after the first launch the pending one is cancelled before a new one is
    /// scheduled, so at most one is ever waiting; on the first launch the permission flow runs instead, which
    /// records the request and comes back here.
    /// </summary>
    public void SetupOfflinePN()
    {
        var push = PushNotificationManager.Instance;
        if (push is null || Data is null) return;
        if (Data.Setting.RequestedPN)
        {
            // The channel is registered on the first launch; a lost or kept-aside notifications file forgot it.
            push.EnsureChannel();
            push.CancelNotification(PushNotificationType.REMIND_COMEBACK);
            push.ScheduleNotification(PushNotificationType.REMIND_COMEBACK, ComebackText, secondToRemindComeback);
            Database.SaveData(Data);
        }
        else
        {
            push.StartRequest();
        }
    }

    /// <summary>Loads the saved record or makes a fresh one, then fills the skin and backpack lists.</summary>
    public void LoadGameData()
    {
        Data = Database.LoadData(out var repaired)!;
        var fresh = Data is null;
        Data ??= new GameData();
        var skins = Data.User.SkinStatus;
        var skinCount = Enum.GetValues<SKIN>().Length;
        while (skins.Count < skinCount) skins.Add(skins.Count == 0 ? 1 : 0);
        var packs = Data.User.BackPackStatus;
        var packCount = Enum.GetValues<BACKPACK>().Length;
        while (packs.Count < packCount) packs.Add(0);
        // A repaired record is written back at once (its old text is kept aside), so the damage is not met again.
        if (fresh || repaired) Database.SaveData(Data);
        Wallet.Start(Data, Database.SaveData);
    }

    /// <summary>60 frames a second at full render size, or 30 at half size.</summary>
    public void UpdateGraphicSetting()
    {
        if (Data is null) return;
        var high = Data.Setting.HighPerformance == 1;
        var quality = Gravlo.Engine.Rendering.RenderQuality.Current;
        quality.TargetFrameRate = high ? 60 : 30;
        quality.Scale = high ? Gravlo.Engine.Rendering.RenderScale.Full : Gravlo.Engine.Rendering.RenderScale.Half;
    }

    /// <summary>Stamps the logout time and saves.</summary>
    public void Logout()
    {
        if (Data is null) return;
        Data.User.LastTimeLogOut = Clock.Now;
        Database.SaveData(Data);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Logout();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Logout();
    }

    protected override void OnApplicationQuit()
    {
        Logout();
        base.OnApplicationQuit();
    }

    /// <summary>
    /// The level and type that follow a won level (or a skipped bonus level). A won ordinary level whose number is
    /// a multiple of the interval is followed by a bonus level of the same number; the bonus types come in turn.
    /// </summary>
    public static (int Level, LEVEL_TYPE Type) NextLevelOf(int level, LEVEL_TYPE played, int interval)
    {
        interval = Math.Max(1, interval);
        if (level % interval != 0 || played != LEVEL_TYPE.DEFAULT) return (Wallet.LevelAfter(level), LEVEL_TYPE.DEFAULT);
        var bonusTypes = Enum.GetValues<LEVEL_TYPE>().Length - 1;
        return (level, (LEVEL_TYPE)(((level / interval) - 1) % bonusTypes + 1));
    }

    /// <summary>After a level was won: picks the next level number and type and shows the main screen for it.</summary>
    public void NextLevel()
    {
        var seconds = (int)levelPlaytime;
        levelPlaytime = 0;
        var controller = LevelController;
        var played = controller?.currentLevelType ?? LEVEL_TYPE.DEFAULT;
        var interval = ConfigManager.Instance?.Game.UnlockSkinInterval ?? 1;
        var before = Data.User.Level;
        var (level, type) = NextLevelOf(before, played, interval);
        // The won level counts at once: closing the window in the lobby keeps it. With the level the won level's
        // reward is complete, so its coins, knock-outs and the new level are written here, together, once.
        var wallet = Wallet.Current;
        wallet?.SetLevel(level);
        wallet?.CloseLevelReward();
        if (controller is not null) controller.currentLevelType = type;
        ShowMainScreen(type);
        // Offered once, when level 5 is first reached (the bonus level that keeps the number 5 does not ask again).
        if (Data.User.Level == 5 && before != 5)
        {
            PopupRate.Show();
            RatePopupRequested?.Invoke();
        }
        // The level just played: a won ordinary level followed by its bonus level keeps its number, so the new
        // number less one would name the level before it.
        AnalyticManager.LogEvent(AnalyticEvent.LevelPass, AnalyticParam.level, before.ToString(CultureInfo.InvariantCulture));
        AnalyticManager.LogEvent(AnalyticEvent.LevelPlayTime, AnalyticParam.time, seconds.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>After a level was lost: the same level again, of the same type.</summary>
    public void Retry()
    {
        levelPlaytime = 0;
        ShowMainScreen(CurrentLevelType);
        AnalyticManager.LogEvent(AnalyticEvent.Retry, AnalyticParam.level, Data.User.Level.ToString(CultureInfo.InvariantCulture));
    }
}
