using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// Loads a scene asynchronously behind the loading overlay and runs the scene's callback once it is up.
///
/// A load goes on while a full-screen ad holds the game still (the start-up app-open ad shows over the loading
/// screen): the scene comes in, its callback builds what it shows, and the renderer uploads it, all behind the
/// overlay and the ad, so the moment the ad closes the overlay goes and the new scene is there. Nothing of it is
/// seen, heard or touched before that: the overlay stays up while the game is frozen, sounds asked for meanwhile wait
/// for the thaw, and a frozen game runs no updates and takes no input.
/// </summary>
public sealed class LoadingManager : Singleton<LoadingManager>
{
    /// <summary>The loading overlay; found in the scenes the first time a load starts.</summary>
    public ILoadingPanel? loading;

    /// <summary>A callback per scene, run once that scene is active.</summary>
    public readonly Dictionary<SCENE_INDEX, Action?> SceneLoadedSpecialAction = new();

    // While the first app-open ad has not been shown, the new scene waits this long from the start of the load.
    const float FirstOpenAdWait = 6f;

    // The pause before the load starts, and the one between the callback and the overlay going.
    const float StartDelay = 0.1f, HideDelay = 0.05f;

    enum Stage { Idle, Delay, Loading, Settle }

    Stage _stage;
    SCENE_INDEX _type;
    SceneLoadOperation? _op;
    float _clock;
    float _waitTime;
    int _steppedFrame = -1;
    bool _readyBehindFreeze;
    Driver? _driver;

    /// <summary>Starts loading <paramref name="type"/>. A missing action only replaces a stored one when <paramref name="overrideNullAction"/> is set.</summary>
    public void LoadScene(SCENE_INDEX type, Action? action = null, bool overrideNullAction = false)
    {
        loading ??= FindObjectOfType<ILoadingPanel>(includeInactive: true);
        if (action is not null || overrideNullAction) SceneLoadedSpecialAction[type] = action;
        EventGlobalManager.Instance?.OnStartLoadScene.Dispatch();
        _type = type;
        _op = null;
        _clock = 0;
        _waitTime = 0;
        _readyBehindFreeze = false;
        _stage = Stage.Delay;
        // The frame that asked has already had its time: counting starts with the next one.
        _steppedFrame = Time.FrameCount;
        if (_driver is null)
        {
            _driver = new Driver(this);
            Gravlo.Engine.Engine.Require().AddSystem(_driver);
        }
    }

    /// <summary>Replaces or adds the callback for a scene.</summary>
    public void SetSceneAction(SCENE_INDEX scene, Action? action) => SceneLoadedSpecialAction[scene] = action;

    protected override void OnDestroy()
    {
        if (_driver is null) return;
        Gravlo.Engine.Engine.Current?.RemoveSystem(_driver);
        _driver = null;
    }

    // Once a frame, frozen or not. Behind a freeze the game's clocks stand still, so the host's real seconds count.
    void Step(bool frozen)
    {
        if (_stage == Stage.Idle || IsDestroyed || !Enabled || !GameObject.ActiveInHierarchy) return;
        var engine = Gravlo.Engine.Engine.Require();
        if (_steppedFrame == engine.Time.FrameCount) return;
        _steppedFrame = engine.Time.FrameCount;
        var dt = frozen ? engine.Time.HostDeltaTime : Time.DeltaTime;
        switch (_stage)
        {
            case Stage.Delay:
                _clock += dt;
                if (_clock + 1e-6f < StartDelay) return;
                var scenes = engine.Scenes;
                if (!scenes.IsRegistered((int)_type))
                {
                    Log.Error($"scene {_type} ({(int)_type}) is not registered; nothing loaded");
                    _stage = Stage.Idle;
                    return;
                }
                _op = scenes.LoadSceneAsync((int)_type);
                _op.AllowSceneActivation = false;
                _op.ContinuesWhileFrozen = true;
                _waitTime = 0;
                _stage = Stage.Loading;
                Hold(_op);
                return;
            case Stage.Loading:
                var op = _op!;
                if (!op.IsDone)
                {
                    Hold(op);
                    // Game time: an ad over the game before the first app-open ad has shown holds the six seconds too.
                    if (_waitTime < 999f && !frozen) _waitTime += dt;
                    return;
                }
                // The old scene's objects are gone; reclaim them now rather than in the middle of play. Compacted, large
                // objects too, and handed back to the system: the art painted ahead leaves its scratch canvases behind
                // (about 12 MB of holes among the large objects), and a heap that seldom collects again would keep
                // them resident for the whole run.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                EventGlobalManager.Instance?.OnFinishLoadScene.Dispatch();
                if (SceneLoadedSpecialAction.TryGetValue(_type, out var callback) && callback is not null) callback();
                _clock = 0;
                _stage = Stage.Settle;
                return;
            case Stage.Settle:
                // Behind a full-screen ad the overlay stays: the scene must not show until the ad has gone.
                if (frozen)
                {
                    _readyBehindFreeze = true;
                    return;
                }
                _clock += dt;
                // The scene was drawn behind the ad for a while already: it shows the moment the ad goes.
                if (!_readyBehindFreeze && _clock + 1e-6f < HideDelay) return;
                _stage = Stage.Idle;
                loading?.Hide();
                return;
        }
    }

    // Holds the scene back until the first app-open ad has shown or six seconds have passed since the load began
    // (at once when ads are off), and until the content's art has been painted on the workers.
    void Hold(SceneLoadOperation op)
    {
        if (AppOpenAdManager.showedFirstOpenAd || !GameManager.EnableAds) _waitTime = 999f;
        if (op.Progress >= 0.9f && _waitTime > FirstOpenAdWait && (ConfigManager.Instance?.TryDress() ?? true)) op.AllowSceneActivation = true;
    }

    // Steps the load after the frame's updates, and on frozen frames too (which scripts never see).
    sealed class Driver(LoadingManager owner) : IEngineSystem
    {
        int _thawedInFrame = -1, _frozeInFrame = -1;

        public bool RunsWhileFrozen => true;

        // An ad closing thaws the game part-way through a frozen frame; the rest of that frame is still frozen.
        public void OnFreezeChanged(bool frozen)
        {
            if (Gravlo.Engine.Engine.Current is not { } e) return;
            if (frozen) _frozeInFrame = e.Time.FrameCount;
            else _thawedInFrame = e.Time.FrameCount;
        }

        public void OnAfterUpdate()
        {
            if (Gravlo.Engine.Engine.Current is not { } e) return;
            // The frame an ad opens in draws it for the first time: the scene's work waits for the next one.
            if (_frozeInFrame == e.Time.FrameCount) return;
            owner.Step(e.IsFrozen || _thawedInFrame == e.Time.FrameCount);
        }
    }
}
