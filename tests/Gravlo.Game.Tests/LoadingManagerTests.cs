/*
 * Checks when the loading manager lets a loaded scene in, in which order it announces a load, and
 * what becomes of callbacks and unregistered scenes. The timing tests note the game time at which
 * the gameplay scene reports itself loaded, mostly through ActivationTime. Two static values
 * decide the wait: whether ads are enabled, which needs a game manager, and whether the first
 * app-open ad has been shown. Tests that make no game manager therefore load without the
 * six-second hold.
 */
using Gravlo.Engine;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class LoadingManagerTests
{
    /// <summary>Stands where the loading overlay will stand; notes when it is hidden.</summary>
    public sealed class OverlayStandIn : ScriptBehaviour, ILoadingPanel
    {
        /// <summary>
        /// Null until Hide is called, so it serves both as the signal to wait for and as the time
        /// to compare.
        /// </summary>
        public float? HiddenAt;
        public void Hide() => HiddenAt = Time.GameTime;
    }

    /// <summary>
    /// Returns the game time of activation, or null if the scene is not in after 600 steps. It is
    /// the absolute time and not the time since the start, so the expected ranges fit a freshly
    /// made host. From two seconds on, duringLoad runs before each step, so it must bear being
    /// repeated.
    /// </summary>
    static float? ActivationTime(GameHost g, Action start, Action? duringLoad = null)
    {
        float? at = null;
        // Subscribes before the start, so that no activation can be missed.
        g.Engine.Scenes.SceneLoaded += s => { if (s.BuildIndex == (int)SCENE_INDEX.Gameplay) at = Time.GameTime; };
        start();
        for (var i = 0; i < 60 * 10 && at is null; i++)
        {
            if (Time.GameTime >= 2f) duringLoad?.Invoke();
            g.Host.Step();
        }
        return at;
    }

    [Theory]
    // Ads on and the first app-open ad not shown: held back until 6 s after the load began, though loading took 0.25 s.
    [InlineData(true, false, 6.1f, 6.2f)]
    // The first app-open ad already shown: up as soon as loading reaches 0.9.
    [InlineData(true, true, 0.3f, 0.45f)]
    // Ads off (no game manager with a record): up as soon as loading reaches 0.9.
    [InlineData(false, false, 0.3f, 0.45f)]
    public void The_new_scene_waits_for_the_first_app_open_ad_or_six_seconds(bool adsEnabled, bool adShown, float earliest, float latest)
    {
        using var g = new GameHost();
        g.RegisterScenes();
        // The flag is static, so the case sets it either way, and before the load begins.
        AppOpenAdManager.showedFirstOpenAd = adShown;
        var at = ActivationTime(g, () =>
        {
            if (adsEnabled) _ = GameHost.Make<GameManager>(); // starts the gameplay load itself
            else LoadingManager.Instance!.LoadScene(SCENE_INDEX.Gameplay);
        });
        // Confirms that the case really ran with ads on or off, as the range means nothing
        // otherwise.
        Assert.Equal(adsEnabled, GameManager.EnableAds);
        Assert.NotNull(at);
        Assert.InRange(at!.Value, earliest, latest);
    }

    [Fact]
    public void An_app_open_ad_shown_during_the_wait_lets_the_scene_in_at_once()
    {
        using var g = new GameHost();
        g.RegisterScenes();
        // The flag turns true at two seconds; a scene in by 2.1 shows that the wait keeps looking
        // at it instead of sleeping out the full six.
        var at = ActivationTime(g, () => _ = GameHost.Make<GameManager>(), () => AppOpenAdManager.showedFirstOpenAd = true);
        Assert.InRange(at!.Value, 2f, 2.1f);
    }

    [Fact]
    public void Another_ad_over_the_loading_screen_holds_the_six_seconds_with_the_game()
    {
        using var g = new GameHost();
        g.RegisterScenes();
        float? at = null;
        g.Engine.Scenes.SceneLoaded += s => { if (s.BuildIndex == (int)SCENE_INDEX.Gameplay) at = Time.GameTime; };
        _ = GameHost.Make<GameManager>();
        g.Host.RunSeconds(1f);
        // An interstitial, say, before any app-open ad has shown: the load goes on under it, the wait does not.
        g.Engine.Freeze(this);
        // One second before the freeze and eight in it would be past six if the wait ran on real
        // time. Game time stands still meanwhile, so after the thaw the scene still comes in at
        // 6.1 to 6.2.
        g.Host.RunSeconds(8f);
        Assert.Null(at);
        g.Engine.Thaw(this);
        Assert.True(g.Host.RunUntil(() => at is not null, 60 * 8));
        Assert.InRange(at!.Value, 6.1f, 6.2f);
    }

    [Fact]
    public void A_load_announces_itself_runs_the_callback_and_then_hides_the_overlay()
    {
        using var g = new GameHost();
        g.RegisterScenes();
        var overlay = new GameObject("Loading").AddComponent<OverlayStandIn>();
        // The overlay is made in the splash scene and must outlive it, or the load would destroy
        // it before it could be hidden.
        EngineObject.DontDestroyOnLoad(overlay);
        LoadingManager.Instance!.loading = overlay;
        var order = new List<string>();
        var hub = EventGlobalManager.Instance!;
        hub.OnStartLoadScene.AddListener(() => order.Add("start"));
        hub.OnFinishLoadScene.AddListener(() => order.Add("finish"));
        float? calledAt = null;
        LoadingManager.Instance!.LoadScene(SCENE_INDEX.Gameplay, () =>
        {
            order.Add("callback");
            calledAt = Time.GameTime;
            Assert.Equal((int)SCENE_INDEX.Gameplay, g.Engine.Scenes.ActiveScene.BuildIndex);
        });
        // No frame has run yet: the start event is raised inside LoadScene itself.
        Assert.Equal(new[] { "start" }, order);
        Assert.True(g.Host.RunUntil(() => overlay.HiddenAt is not null, 120));
        Assert.Equal(new[] { "start", "finish", "callback" }, order);
        // The overlay stays for three to six frames at 60 a second after the callback, so what the
        // callback sets up is in place before it is uncovered.
        Assert.InRange(overlay.HiddenAt!.Value - calledAt!.Value, 0.05f, 0.1f);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_second_load_without_a_callback_keeps_the_first_unless_told_to_clear_it(bool overrideNullAction, int expectedCalls)
    {
        using var g = new GameHost();
        g.RegisterScenes();
        var lm = LoadingManager.Instance!;
        var calls = 0;
        // Stores the callback ahead of the load; the null passed next leaves it alone unless
        // overrideNullAction is true, which removes it.
        lm.SetSceneAction(SCENE_INDEX.Gameplay, () => calls++);
        lm.LoadScene(SCENE_INDEX.Gameplay, null, overrideNullAction);
        g.Host.RunSeconds(1f);
        Assert.Equal(expectedCalls, calls);
    }

    [Fact]
    public void Loading_a_scene_that_was_never_registered_is_reported_not_thrown()
    {
        using var g = new GameHost();
        // Announced before the load, because the error is the wanted outcome of this run. The 1 in
        // the text is the scene's build index.
        g.Host.ExpectErrors("scene Gameplay (1) is not registered");
        g.Engine.Scenes.Register((int)SCENE_INDEX.Splash, "Splash", _ => { });
        g.Engine.Scenes.LoadSceneNow((int)SCENE_INDEX.Splash);
        LoadingManager.Instance!.LoadScene(SCENE_INDEX.Gameplay);
        g.Host.RunSeconds(0.5f);
        Assert.Contains(Log.Recent, l => l.Contains("scene Gameplay (1) is not registered", StringComparison.Ordinal));
    }
}
