using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Platform.Ads;

/// <summary>
/// The local stand-in for an ad mediation network. It is small and says what it is: loads succeed after a short
/// simulated latency with the configured fill rate, full-screen ads are overlays drawn in the window and labelled as
/// stand-in advertisements, the banner is a labelled strip at the bottom, and every impression pays a small made-up
/// revenue. Randomness comes from its own generator seeded by the run's seed, so a seeded run sees the same fills.
///
/// While a full-screen ad shows, the engine is frozen (game time, physics, sequences, sounds) and only this network
/// reads the input; it thaws before the ad's reward and hidden callbacks, so the game resumes on every way an ad can
/// end. Callbacks always come from the network's tick on the main thread, never from inside the call that caused them.
/// </summary>
public sealed class StandInAdNetwork : IEngineSystem
{
    /// <summary>The network name every ad reports.</summary>
    public const string NetworkName = "Gravlo stand-in network";

    /// <summary>Real seconds between banner refreshes while it is on screen.</summary>
    public const float BannerRefreshSeconds = 30f;

    /// <summary>Real seconds before a banner whose load found no fill tries again.</summary>
    public const float BannerRetrySeconds = 10f;

    readonly Engine.Engine _engine;
    readonly Random _random;
    readonly List<(double At, long Order, System.Action Run)> _pending = new();
    readonly Dictionary<(AdKind, string), UnitState> _units = new();
    readonly HashSet<AdKind> _emptyIdLogged = new();
    long _order;
    bool _starting;

    sealed class UnitState
    {
        public bool Loading;
        public AdProduct? Ready;
    }

    StandInAdNetwork(Engine.Engine engine, AdNetworkSettings settings)
    {
        _engine = engine;
        Settings = settings;
        // Its own stream, so the fills do not depend on how much the rest of the game drew from the shared one.
        _random = new Random(unchecked(engine.Seed * 486187739 + 0xAD));
    }

    /// <summary>The network of <paramref name="engine"/>, made on first use from the engine's <see cref="AdNetworkSettings"/> (or the defaults).</summary>
    public static StandInAdNetwork For(Engine.Engine engine)
    {
        if (engine.GetSystem<StandInAdNetwork>() is { } existing) return existing;
        var settings = engine.TryGetSingleton<AdNetworkSettings>(out var s) ? s : AdNetworkSettings.Default;
        var n = new StandInAdNetwork(engine, settings);
        engine.AddSystem(n);
        Log.Info($"ads: {PlatformInfo.StandInLabel} ad network (fill {settings.Fill:0.##}, display failures {settings.FailureRate:0.##}, latency {settings.LatencySeconds:0.##} s)");
        return n;
    }

    /// <summary>The running engine's network, if one was made.</summary>
    public static StandInAdNetwork? Current => Engine.Engine.Current?.GetSystem<StandInAdNetwork>();

    /// <summary>Before the interface, so a click on the banner never reaches the controls under it.</summary>
    public int Order => -2000;

    public bool RunsWhileFrozen => true;

    public AdNetworkSettings Settings { get; set; }

    /// <summary>The window size in pixels; the desktop host gives its window, otherwise the interface's screen size.</summary>
    public Func<Vector2>? ScreenSizeSource { get; set; }

    public Vector2 ScreenSize => ScreenSizeSource?.Invoke() ?? _engine.GetSystem<UiSystem>()?.ScreenSize ?? new Vector2(540, 960);

    /// <summary>
    /// True when a window shows the overlays (its renderer sets this). With nobody to see or close them (a headless
    /// run, a test), or with <see cref="AdNetworkSettings.AutoClose"/>, a full-screen ad closes itself as soon as its
    /// countdown allows, as if the player closed it at the first chance.
    /// </summary>
    public bool HasViewer { get; set; }

    public bool IsInitialized { get; private set; }
    public AdSdkConfiguration? Configuration { get; private set; }
    public string UserId { get; private set; } = "";
    public string SdkKey { get; private set; } = "";

    public event Action<AdSdkConfiguration>? Initialized;

    public AdEvents Interstitial { get; } = new();
    public AdEvents Rewarded { get; } = new();
    public AdEvents AppOpen { get; } = new();
    public AdEvents Banner { get; } = new();

    public AdEvents EventsOf(AdKind kind) => kind switch
    {
        AdKind.Interstitial => Interstitial,
        AdKind.Rewarded => Rewarded,
        AdKind.AppOpen => AppOpen,
        _ => Banner,
    };

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdOverlay? Overlay { get; private set; }

    /// <summary>The banner, once created.</summary>
    public AdBanner? BannerView { get; private set; }

    // ---- start-up --------------------------------------------------------------------------------------------

    public void SetUserId(string id) => UserId = id ?? "";

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    /// <summary>Starts the network; <see cref="Initialized"/> follows after the latency.</summary>
    public void InitializeSdk()
    {
        if (IsInitialized || _starting) return;
        _starting = true;
        if (SdkKey.Length == 0) Log.Info("ads: no SDK key in the settings; the stand-in network serves anyway");
        After(Settings.LatencySeconds, () =>
        {
            IsInitialized = true;
            _starting = false;
            Configuration = new AdSdkConfiguration(Settings.CountryCode);
            try { Initialized?.Invoke(Configuration); }
            catch (Exception e) { Log.Error($"ads: initialised listener failed: {e}"); }
        });
    }

    // ---- full-screen formats ---------------------------------------------------------------------------------

    /// <summary>Asks for an ad for a unit. A load while one is in flight or an ad is ready does nothing.</summary>
    public void Load(AdKind kind, string unitId)
    {
        unitId ??= "";
        if (kind == AdKind.Banner) return;
        NoteEmptyId(kind, unitId);
        var events = EventsOf(kind);
        if (!IsInitialized)
        {
            After(0, () => events.RaiseLoadFailed(unitId, new AdError(AdErrorCode.NotInitialized, "the ad network has not started yet")));
            return;
        }
        var unit = Unit(kind, unitId);
        if (unit.Loading || unit.Ready is not null) return;
        unit.Loading = true;
        After(Settings.LatencySeconds, () =>
        {
            unit.Loading = false;
            if (Online && Roll() < Settings.Fill)
            {
                unit.Ready = PickProduct();
                events.RaiseLoaded(unitId, Info(kind, unitId, "", unit.Ready, 0));
            }
            else events.RaiseLoadFailed(unitId, LoadError());
        });
    }

    // A real network fetches every ad: with the device offline (checked when the load completes, as the
    // connection can drop meanwhile) nothing fills, nothing shows and no revenue is reported.
    bool Online => _engine.Application.Reachability != NetworkReachability.NotReachable;

    AdError LoadError() => Online ? new AdError(AdErrorCode.NoFill, "no fill") : new AdError(AdErrorCode.NoNetwork, "no internet connection");

    /// <summary>True when an ad for the unit is loaded and can be shown now.</summary>
    public bool IsReady(AdKind kind, string unitId) => _units.TryGetValue((kind, unitId ?? ""), out var u) && u.Ready is not null;

    /// <summary>True while a load for the unit is in flight.</summary>
    public bool IsLoading(AdKind kind, string unitId) => _units.TryGetValue((kind, unitId ?? ""), out var u) && u.Loading;

    /// <summary>
    /// Shows the unit's loaded ad. The ad is taken at once (a second show finds nothing ready); the overlay opens, or
    /// the display fails, on the next tick.
    /// </summary>
    public void Show(AdKind kind, string unitId, string? placement)
    {
        unitId ??= "";
        placement ??= "";
        if (kind == AdKind.Banner) return;
        var events = EventsOf(kind);
        var unit = Unit(kind, unitId);
        var product = unit.Ready;
        unit.Ready = null;
        After(0, () =>
        {
            var info = Info(kind, unitId, placement, product, 0);
            if (product is null)
                events.RaiseDisplayFailed(unitId, new AdError(AdErrorCode.AdNotReady, "no ad is loaded for this unit"), info);
            else if (Overlay is not null)
            {
                // The ad was never seen: it stays loaded for the next show.
                unit.Ready ??= product;
                events.RaiseDisplayFailed(unitId, new AdError(AdErrorCode.FullscreenAdAlreadyShowing, "a full-screen ad is already showing"), info);
            }
            else if (Roll() < Settings.FailureRate)
                events.RaiseDisplayFailed(unitId, new AdError(AdErrorCode.DisplayFailed, "the ad failed to display"), info);
            else Open(events, Info(kind, unitId, placement, product, Settings.RevenueUsd));
        });
    }

    void Open(AdEvents events, AdInfo info)
    {
        var overlay = new AdOverlay(info);
        Overlay = overlay;
        Log.Info($"ads: showing a {PlatformInfo.StandInLabel} {Describe(info.Kind)} for '{info.Placement}' ({info.Product?.Name})");
        _engine.Freeze(this);
        events.RaiseDisplayed(info.AdUnitIdentifier, info);
        events.RaiseRevenue(info.AdUnitIdentifier, info);
    }

    void Close(AdOverlay overlay)
    {
        if (Overlay != overlay) return;
        Overlay = null;
        // Thaw first: whatever the game does in its callbacks runs in a running game.
        _engine.Thaw(this);
        var events = EventsOf(overlay.Kind);
        var unit = overlay.Info.AdUnitIdentifier;
        if (overlay.RewardEarned) events.RaiseReward(unit, new AdReward("reward", 1), overlay.Info);
        events.RaiseHidden(unit, overlay.Info);
    }

    // ---- banner ----------------------------------------------------------------------------------------------

    /// <summary>Creates the banner (one per run); it starts loading at once and shows once <see cref="ShowBanner"/> asks.</summary>
    public void CreateBanner(string unitId, BannerPosition position)
    {
        unitId ??= "";
        if (BannerView is not null) return;
        NoteEmptyId(AdKind.Banner, unitId);
        BannerView = new AdBanner(unitId, position);
        LoadBanner();
    }

    public void SetBannerPlacement(string unitId, string placement)
    {
        if (BannerView is { } b && b.UnitId == unitId) b.Placement = placement ?? "";
    }

    public void SetBannerExtraParameter(string unitId, string key, string value)
    {
        if (BannerView is { } b && b.UnitId == unitId) b.SetExtra(key, value);
    }

    public void SetBannerBackgroundColor(string unitId, Color colour)
    {
        if (BannerView is { } b && b.UnitId == unitId) b.Background = colour;
    }

    public void ShowBanner(string unitId)
    {
        if (BannerView is not { } b || b.UnitId != unitId) return;
        b.Shown = true;
        CountBannerImpression(b);
    }

    public void HideBanner(string unitId)
    {
        if (BannerView is { } b && b.UnitId == unitId) b.Shown = false;
    }

    void LoadBanner()
    {
        if (BannerView is not { Loading: false } b) return;
        if (!IsInitialized)
        {
            After(Math.Max(0.5f, Settings.LatencySeconds), LoadBanner);
            return;
        }
        b.Loading = true;
        After(Settings.LatencySeconds, () =>
        {
            b.Loading = false;
            if (Online && Roll() < Settings.Fill)
            {
                b.Product = PickProduct();
                b.Age = 0;
                b.ImpressionCounted = false;
                b.NextRefreshAt = _engine.Time.HostTime + BannerRefreshSeconds;
                Banner.RaiseLoaded(b.UnitId, Info(AdKind.Banner, b.UnitId, b.Placement, b.Product, 0));
                CountBannerImpression(b);
            }
            else
            {
                // An empty strip would only take room: a banner that found no fill steps aside until the next try.
                b.Product = null;
                b.NextRefreshAt = _engine.Time.HostTime + BannerRetrySeconds;
                Banner.RaiseLoadFailed(b.UnitId, LoadError());
            }
        });
    }

    void CountBannerImpression(AdBanner b)
    {
        if (!b.Visible || b.ImpressionCounted) return;
        b.ImpressionCounted = true;
        Banner.RaiseRevenue(b.UnitId, Info(AdKind.Banner, b.UnitId, b.Placement, b.Product, Settings.RevenueUsd / 10.0));
    }

    // ---- the tick --------------------------------------------------------------------------------------------

    void IEngineSystem.OnInput()
    {
        var t = _engine.Time;
        var dt = t.HostDeltaTime;
        RunDue(t.HostTime);
        var screen = ScreenSize;
        if (Overlay is { } overlay)
        {
            var action = overlay.Tick(dt, _engine.Input, screen);
            if (action == AdOverlay.Action.None && overlay.CanClose && (!HasViewer || Settings.AutoClose))
            {
                Log.Info($"ads: nobody is there to close the {PlatformInfo.StandInLabel} {Describe(overlay.Kind)}; it closes itself");
                action = AdOverlay.Action.Close;
            }
            switch (action)
            {
                case AdOverlay.Action.Close:
                    Close(overlay);
                    break;
                case AdOverlay.Action.Click:
                    Log.Info($"ads: the {PlatformInfo.StandInLabel} ad for '{overlay.Product?.Name}' was clicked; it is made up, so nothing opens");
                    EventsOf(overlay.Kind).RaiseClicked(overlay.Info.AdUnitIdentifier, overlay.Info);
                    break;
            }
        }
        TickBanner(dt, screen);
    }

    void TickBanner(float dt, Vector2 screen)
    {
        var ui = _engine.GetSystem<UiSystem>();
        if (BannerView is not { } b)
        {
            if (ui is not null) ui.BottomInset = 0;
            return;
        }
        if (ui is not null) ui.BottomInset = b.Visible ? AdOverlayLayout.BannerHeight(screen) : 0;
        if (_engine.IsFrozen) return;
        b.Age += dt;
        if (!b.Loading && _engine.Time.HostTime >= b.NextRefreshAt && (b.Shown || b.Product is null))
        {
            b.NextRefreshAt = double.MaxValue;
            LoadBanner();
        }
        var input = _engine.Input;
        if (b.Visible && input.PointerDown && AdOverlayLayout.BannerRect(screen).Contains(input.PointerPosition))
        {
            input.ClaimPointer();
            Log.Info($"ads: the {PlatformInfo.StandInLabel} banner was clicked; it is made up, so nothing opens");
            Banner.RaiseClicked(b.UnitId, Info(AdKind.Banner, b.UnitId, b.Placement, b.Product, 0));
        }
    }

    readonly List<(double At, long Order, System.Action Run)> _due = new();

    void RunDue(double now)
    {
        if (_pending.Count == 0) return;
        // Run what is due in the order it was asked for; what those runs schedule waits for a later tick.
        _due.Clear();
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].At > now + 1e-9) continue;
            _due.Add(_pending[i]);
            _pending.RemoveAt(i);
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        foreach (var d in _due)
        {
            try { d.Run(); }
            catch (Exception e) { Log.Error($"ads: stand-in network step failed: {e}"); }
        }
        _due.Clear();
    }

    void IEngineSystem.OnShutdown()
    {
        if (Overlay is not null)
        {
            Overlay = null;
            _engine.Thaw(this);
        }
        _pending.Clear();
    }

    // ---- helpers ---------------------------------------------------------------------------------------------

    // Work due after a delay, counted from the next tick: even with no latency nothing answers inside the call.
    void After(float seconds, System.Action run) => _pending.Add((_engine.Time.HostTime + Math.Max(0f, seconds) + 1e-6, _order++, run));

    UnitState Unit(AdKind kind, string unitId)
    {
        if (!_units.TryGetValue((kind, unitId), out var u)) _units[(kind, unitId)] = u = new UnitState();
        return u;
    }

    double Roll() => _random.NextDouble();

    AdProduct PickProduct() => AdProduct.Catalogue[_random.Next(AdProduct.Catalogue.Count)];

    static AdInfo Info(AdKind kind, string unit, string placement, AdProduct? product, double revenue) =>
        new(kind, unit, NetworkName, placement, revenue, product);

    void NoteEmptyId(AdKind kind, string unitId)
    {
        if (unitId.Length > 0 || !_emptyIdLogged.Add(kind)) return;
        Log.Info($"ads: no ad unit id for the {Describe(kind)} in the settings; the stand-in network serves it anyway");
    }

    /// <summary>A player-facing name of a format.</summary>
    public static string Describe(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded video",
        AdKind.AppOpen => "app-open ad",
        _ => "banner",
    };
}
