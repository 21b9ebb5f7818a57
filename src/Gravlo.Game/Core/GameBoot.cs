using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// Puts the game's two scenes in place: the splash scene with the long-lived managers, and the gameplay scene that
/// the scene loader brings in behind the loading overlay.
/// </summary>
public static class GameBoot
{
    /// <summary>Registers both scenes and opens the splash scene, which starts everything else.</summary>
    public static void Start(Engine.Engine engine, Action<Scene>? gameplay = null)
    {
        Register(engine, gameplay);
        engine.Scenes.LoadSceneNow((int)SCENE_INDEX.Splash);
    }

    /// <summary>Registers the scenes; <paramref name="gameplay"/> fills the gameplay scene (the level controller and its arena by default).</summary>
    public static void Register(Engine.Engine engine, Action<Scene>? gameplay = null)
    {
        engine.Scenes.Register((int)SCENE_INDEX.Splash, "Splash", BuildSplash);
        engine.Scenes.Register((int)SCENE_INDEX.Gameplay, "Gameplay", gameplay ?? BuildGameplay);
    }

    static void BuildSplash(Scene scene)
    {
        var managers = PlaceManagers();
        managers.AddComponent<GameManager>();
        // Starts analytics, attribution and the remote configuration before the first frame.
        managers.AddComponent<GameServices>();
        // The ads live beside the managers; the game manager starts them before the first frame.
        var ads = new GameObject("Ads");
        ads.AddComponent<AdManager>();
        ads.AddComponent<MaxMediationController>();
        ads.AddComponent<AppOpenAdManager>();
    }

    /// <summary>
    /// Puts the managers every panel and service reaches in place (the hub, the configuration, the scene loader,
    /// the panel manager, notifications, the remote values and the analytics gate), each registering itself as it
    /// wakes. The splash scene adds the game manager, the service start-up and the ads beside them; a gallery or a
    /// test that shows panels without a saved game starts here. Nothing of these is ever made by reading its
    /// <c>Instance</c>.
    /// </summary>
    public static GameObject PlaceManagers()
    {
        if (GUIManager.Instance is { } placed) return placed.GameObject;
        // The hub and the configuration first: the others read both while they wake.
        var managers = new GameObject("Managers");
        managers.AddComponent<EventGlobalManager>();
        managers.AddComponent<ConfigManager>();
        managers.AddComponent<LoadingManager>();
        managers.AddComponent<GUIManager>();
        // The game manager sets up the come-back reminder while it wakes.
        managers.AddComponent<PushNotificationManager>();
        managers.AddComponent<RemoteConfigManager>();
        managers.AddComponent<AnalyticManager>();
        return managers;
    }

    static void BuildGameplay(Scene scene)
    {
        // The level shows the content's art; whatever the workers have not painted yet is painted now.
        ConfigManager.Instance?.EnsureDressed();
        // The sound player lives in the gameplay scene; the scene-loaded callback starts its music.
        new GameObject("Audio").AddComponent<AudioAssistant>();
        var (controller, hud) = LevelScene.Build(scene);
        // The lobby builds and starts each level; the result screens take it from there.
        LevelScreens.Attach(controller, hud);
    }
}
