using Gravlo.Engine;
using Gravlo.Platform.Ads;

namespace Gravlo.Game;

/// <summary>
/// Shows a full-screen app-open ad at two moments: as soon as the first one of the run has loaded (the scene loader
/// holds the gameplay scene back for it), and when the player comes back to the game from the background. Its first
/// load, filled or not, starts the first loads of the other formats, so the start-up ad does not compete with them.
/// </summary>
public sealed class AppOpenAdManager : Singleton<AppOpenAdManager>
{
    sealed class Statics
    {
        public bool shouldShowOpenAds = true;
        public bool shouldShowResumeAds = true;
        public bool showedFirstOpenAd;
        public int tryGetAoaTime = -1;
    }

    static Statics S => RunState<Statics>.Get();

    /// <summary>Master switch (remote key "AppOpenAds").</summary>
    public static bool shouldShowOpenAds { get => RunState<Statics>.Peek()?.shouldShowOpenAds ?? true; set => S.shouldShowOpenAds = value; }

    /// <summary>Show on return from the background (remote key "AppResumeAds").</summary>
    public static bool shouldShowResumeAds { get => RunState<Statics>.Peek()?.shouldShowResumeAds ?? true; set => S.shouldShowResumeAds = value; }

    /// <summary>True once an app-open ad has been displayed in this run; the scene loader waits for it.</summary>
    public static bool showedFirstOpenAd { get => RunState<Statics>.Peek()?.showedFirstOpenAd ?? false; set => S.showedFirstOpenAd = value; }

    /// <summary>Seconds before a failed load is tried again; 0 or less, never (remote key "TryGetAOATime").</summary>
    public static int tryGetAoaTime { get => RunState<Statics>.Peek()?.tryGetAoaTime ?? -1; set => S.tryGetAoaTime = value; }

    bool _isShowingAoa;
    bool _isFirstLoad = true;
    bool _inited;
    StandInAdNetwork? _network;

    /// <summary>The app-open ad unit id of the deployment settings.</summary>
    public string AppOpenAdUnitId => (GameManager.HasInstance ? GameManager.Instance?.GameSetting : null)?.Aoa ?? NBGameSetting.Current.Aoa;

    /// <summary>An app-open ad is loaded and can be shown now.</summary>
    public bool IsAdAvailable => _network is { } n && n.IsReady(AdKind.AppOpen, AppOpenAdUnitId);

    protected override void Awake()
    {
        base.Awake();
        RegisterCall(nameof(LoadAd), LoadAd);
    }

    /// <summary>Called once the network has started: listens to the app-open events and loads the first ad.</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        _network = StandInAdNetwork.For(Engine.Engine.Require());
        var e = _network.AppOpen;
        e.Displayed += OnDisplayed;
        e.Hidden += OnHidden;
        e.Loaded += OnLoaded;
        e.DisplayFailed += OnDisplayFailed;
        e.LoadFailed += OnLoadFailed;
        LoadAd();
    }

    protected override void OnDestroy()
    {
        if (_network is not { } n) return;
        var e = n.AppOpen;
        e.Displayed -= OnDisplayed;
        e.Hidden -= OnHidden;
        e.Loaded -= OnLoaded;
        e.DisplayFailed -= OnDisplayFailed;
        e.LoadFailed -= OnLoadFailed;
        _network = null;
    }

    public void LoadAd() => _network?.Load(AdKind.AppOpen, AppOpenAdUnitId);

    /// <summary>Shows a ready app-open ad unless switched off, ads are off, another full-screen ad is up, or none is ready (then loads one).</summary>
    public void ShowAdIfReady()
    {
        if (!shouldShowOpenAds) return;
        if (GameManager.HasInstance && GameManager.Instance is { GameInited: true } && !GameManager.EnableAds) return;
        if (AdManager.Instance is { isWatchingFullscreenAds: true }) return;
        if (_network is not { IsInitialized: true } n) return;
        if (IsAdAvailable && !_isShowingAoa) n.Show(AdKind.AppOpen, AppOpenAdUnitId, null);
        else LoadAd();
    }

    /// <summary>The player came back to the game.</summary>
    public void ShowResumeAppAd()
    {
        if (shouldShowResumeAds) ShowAdIfReady();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ShowResumeAppAd();
    }

    void OnLoaded(string unit, AdInfo info)
    {
        Log.Debug("Aoa loaded successfully, ID: " + AppOpenAdUnitId);
        if (!_isFirstLoad) return;
        _isFirstLoad = false;
        ShowAdIfReady();
        AdManager.Instance?.LoadAllOriginAds();
    }

    void OnLoadFailed(string unit, AdError error)
    {
        if (_isFirstLoad)
        {
            _isFirstLoad = false;
            AdManager.Instance?.LoadAllOriginAds();
        }
        var wait = tryGetAoaTime;
        if (wait <= 0)
        {
            Log.Debug("Load AOA Failed.");
            return;
        }
        if (!IsInvoking(nameof(LoadAd))) Invoke(nameof(LoadAd), wait);
        Log.Debug("Load AOA Failed. Retry after " + wait + " seconds");
    }

    void OnDisplayed(string unit, AdInfo info)
    {
        _isShowingAoa = true;
        showedFirstOpenAd = true;
        Log.Debug("Show AOA!");
    }

    void OnHidden(string unit, AdInfo info)
    {
        _isShowingAoa = false;
        LoadAd();
        Log.Debug("Hide AOA!");
    }

    void OnDisplayFailed(string unit, AdError error, AdInfo info)
    {
        _isShowingAoa = false;
        LoadAd();
    }
}
