using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Maps;

namespace Gravlo.Game;

/// <summary>
/// Puts the gameplay scene together: light and fog, the main camera with the close and play views, the volumes
/// below the arena, the level controller with its templates, and the level display.
/// </summary>
public static class LevelScene
{
    /// <summary>
    /// The close view of the player while the level waits, before the window's shape turns it to one side
    /// (<see cref="AspectFraming.CloseYawFor"/>).
    /// </summary>
    public static readonly Vector3 CloseViewDirection = new(0f, -0.55f, 1f);
    public const float CloseDistance = 12f, CloseFov = 40f;

    /// <summary>
    /// How high above the player's feet the close view aims: a little below the chest, so the waiting player stands
    /// clear above the lobby's drag hint and start prompt.
    /// </summary>
    public const float CloseAimHeight = 0.8f;

    /// <summary>The high three-quarter view that follows the player while the level runs.</summary>
    public static readonly Vector3 PlayViewDirection = new(0f, -1.05f, 1f);
    public const float PlayDistance = 19f, PlayFov = 44f;

    /// <summary>Builds the scene's contents; the controller and the display are returned for the caller to wire further.</summary>
    public static (GameController Controller, LevelHud Hud) Build(Scene scene)
    {
        Lighting(scene);
        // A level is a handful of bodies: waking and parking the physics workers every step costs more than it saves.
        Physics.Multithreaded = false;
        var (camera, vCam, closeVCam) = Cameras();
        var arena = new GameObject("Arena");
        Volumes(arena.Transform);

        var controllerGo = new GameObject("GameController");
        controllerGo.SetActive(false);
        var controller = controllerGo.AddComponent<GameController>();
        controller.arenaRoot = arena.Transform;
        controller.viewTarget = new GameObject("View Target").AddComponent<ViewTarget>();
        controller.mainCamera = camera;
        controller.vCam = vCam;
        controller.closeVCam = closeVCam;
        controller.mapTemplates = MapTemplates.All();
        controller.mapBonusFall = MapTemplates.BonusFall();
        controller.playerTemplate = CharacterTemplates.Player();
        controller.botTemplate = CharacterTemplates.Bot();
        controller.bombTemplate = CharacterTemplates.Bomb();

        var hud = LevelHud.Build(new GameObject("Level Display").Transform);
        controller.countDownTimer = hud.countDown;
        controller.enemyRemain = hud.enemyRemain;
        controllerGo.SetActive(true);
        return (controller, hud);
    }

    /// <summary>How far from the camera the fog is whole; nothing farther is drawn.</summary>
    public const float FogEnd = 70f;

    static void Lighting(Scene scene)
    {
        var settings = RenderSettings.For(scene);
        settings.FogStart = 24f;
        settings.FogEnd = FogEnd;
        settings.SunDirection = new Vector3(0.45f, -1f, 0.35f);
        settings.SunIntensity = 0.9f;
        settings.AmbientIntensity = 0.55f;
        settings.ShadowOpacity = 0.55f;
    }

    static (Camera Main, VirtualCamera Play, VirtualCamera Close) Cameras()
    {
        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var camera = camGo.AddComponent<Camera>();
        var brain = camGo.AddComponent<CameraBrain>();
        brain.BlendTime = 0.8f;
        camGo.AddComponent<AspectFraming>();

        var play = new GameObject("Play View").AddComponent<VirtualCamera>();
        play.ViewDirection = PlayViewDirection;
        play.FollowOffset = new Vector3(0f, 0.6f, 1.2f);
        play.FramingDistance = PlayDistance;
        play.FieldOfView = PlayFov;
        play.Damping = 0.12f;
        play.Priority = 10;

        var close = new GameObject("Close View").AddComponent<VirtualCamera>();
        close.ViewDirection = CloseViewDirection;
        close.FollowOffset = new Vector3(0f, CloseAimHeight, 0f);
        close.FramingDistance = CloseDistance;
        close.FieldOfView = CloseFov;
        close.Priority = 20;
        return (camera, play, close);
    }

    // The fall volume sits just under the cubes and reaches far below the ground, so nothing that falls can pass
    // between the two; the ground volume ends the level for the player.
    static void Volumes(Transform parent)
    {
        var w = ArenaSpace.HalfWidth * 2f;
        var fall = new GameObject("Fall", parent) { Tag = "Fall" };
        var fallHeight = ArenaSpace.FallTop - ArenaSpace.FallBottom;
        fall.Transform.LocalPosition = new Vector3(0f, ArenaSpace.FallTop - fallHeight * 0.5f, 0f);
        var fallBox = fall.AddComponent<BoxCollider>();
        fallBox.Size = new Vector3(w, fallHeight, w);
        fallBox.IsTrigger = true;

        var ground = new GameObject("Ground", parent) { Tag = "Ground" };
        const float groundHeight = 6f;
        ground.Transform.LocalPosition = new Vector3(0f, ArenaSpace.GroundTop - groundHeight * 0.5f, 0f);
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(w, groundHeight, w);
        groundBox.IsTrigger = true;
        Physics.VoidDepth = ArenaSpace.OutOfSight;
    }
}
