/*
 * Runs the round loop by reacting to events rather than by keeping a state machine. A main screen
 * request from the manager goes to the controller's Init; the LevelBuilt handler then resets the
 * widgets and raises _waitingForStart, which lets Update poll for a start input and call
 * StartGame. The LevelStarted handler lowers the flag and clears the view. Victory and defeat both
 * show the result pill and start GoOn, which hands control back to the manager. The widgets are
 * made once in Awake under the HUD's canvas and reused from level to level.
 */
using System.Collections;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Covers for the main, victory and defeat screens until they exist: builds the level the game manager asks for,
/// shows the level badge and a start prompt, starts the level on a click on the floor (not on the interface), Space
/// or Enter, and after a result waits 3 s and goes on by itself (the next level after a win, a retry after a loss).
/// </summary>
public sealed class LevelFlowStandIn : NBMonobehavior
{
    /// <summary>Seconds a result stays on screen before the game goes on.</summary>
    public const float ResultPause = 3f;

    /// <summary>
    /// Needs to be set before OnEnable runs, since the events are hooked up only there; likewise
    /// hud is needed by Awake, or no widgets are built and the null checks in the handlers skip
    /// them.
    /// </summary>
    public GameController? controller;
    public LevelHud? hud;

    Label? _badgeText;
    Label? _subtitle;
    GameObject? _badge;
    Image? _badgeImage;
    GameObject? _prompt;
    Image? _result;
    Label? _resultText;
    /// <summary>
    /// Raised in OnLevelBuilt and lowered in OnLevelStarted, not by the input itself, so Update
    /// keeps accepting a start input until the controller reports that the level has started.
    /// </summary>
    bool _waitingForStart;
    /// <summary>
    /// The manager subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same
    /// object without looking the singleton up again.
    /// </summary>
    GameManager? _manager;

    /// <summary>True while a built level waits for the player to start it.</summary>
    public bool WaitingForStart => _waitingForStart;

    protected override void Awake()
    {
        if (hud is not null) BuildPrompt(hud.canvas.Transform);
    }

    protected override void OnEnable()
    {
        // HasInstance is asked first, so Instance is read only when there is a manager; without
        // one the main screen event is simply not hooked up.
        _manager = GameManager.HasInstance ? GameManager.Instance : null;
        if (_manager is not null) _manager.MainScreenRequested += OnMainScreen;
        if (controller is not null)
        {
            controller.VictoryRequested += OnVictory;
            controller.DefeatRequested += OnDefeat;
            controller.LevelBuilt += OnLevelBuilt;
            controller.LevelStarted += OnLevelStarted;
        }
    }

    protected override void OnDisable()
    {
        if (_manager is not null) _manager.MainScreenRequested -= OnMainScreen;
        if (controller is not null)
        {
            controller.VictoryRequested -= OnVictory;
            controller.DefeatRequested -= OnDefeat;
            controller.LevelBuilt -= OnLevelBuilt;
            controller.LevelStarted -= OnLevelStarted;
        }
    }

    void OnMainScreen(LEVEL_TYPE type)
    {
        if (controller is null) return;
        // A missing manager, missing data or a saved level below 1 all end up as level 1; a saved
        // 7 stays 7.
        var level = Math.Max(1, GM?.Data?.User.Level ?? 1);
        controller.Init(level, type);
    }

    void OnLevelBuilt(int level, LEVEL_TYPE type)
    {
        // Cancels a GoOn still in its pause. Otherwise a level built during those seconds would be
        // followed by a late NextLevel or Retry from the previous result.
        StopAllCoroutines();
        _waitingForStart = true;
        if (_badgeText is not null) _badgeText.Text = type == LEVEL_TYPE.DEFAULT ? $"LEVEL {level}" : "BONUS LEVEL";
        if (_subtitle is not null) _subtitle.Text = Subtitle(type);
        // Recoloured on every build because BuildPrompt picked the colour from the level saved at
        // that time, which may have another theme.
        if (_badgeImage is not null)
            _badgeImage.Sprite = SpriteFactory.Pill(120, UiPalette.Button(ThemeLookFor(GameController.ConfigFor(Cfg?.Levels, level))));
        _badge?.SetActive(true);
        _prompt?.SetActive(true);
        if (hud is not null) hud.tut.GameObject.SetActive(false);
        _result?.GameObject.SetActive(false);
    }

    /// <summary>The line under the level badge: what this kind of level asks of the player.</summary>
    public static string Subtitle(LEVEL_TYPE type) => type switch
    {
        LEVEL_TYPE.BONUS => "GRAB THEM ALL!",
        LEVEL_TYPE.BONUS_FALL => "DON'T FALL!",
        LEVEL_TYPE.BONUS_BOMB => "DODGE THE BOMBS!",
        _ => "SMASH THEM ALL!",
    };

    void OnLevelStarted()
    {
        _waitingForStart = false;
        _prompt?.SetActive(false);
        // The top of the view belongs to the sticker board while the level runs.
        _badge?.SetActive(false);
        // The property pattern also fails on a null controller. The hint shows only for ordinary
        // level 1 and is hidden again by the next OnLevelBuilt.
        if (hud is not null && controller is { currentLevelType: LEVEL_TYPE.DEFAULT, CurrentLevel: 1 }) hud.tut.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!_waitingForStart || controller is null) return;
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || FloorClicked()) controller.StartGame();
    }

    static bool FloorClicked()
    {
        // Counts only a press that begins in this frame, was not taken by the interface and is not
        // over it, so pressing a button does not also start the level.
        if (!Input.GetMouseButtonDown(0) || UiInput.PressTakenThisFrame || UiInput.IsPointerOverUi) return false;
        if (Camera.Main is not { } cam) return false;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        // The ray tests the platform layer alone and reaches 200 units, so a click on the
        // background beside the floor returns false.
        return Physics.Raycast(ray.Origin, ray.Direction, out _, 200f, Platform.LayerMask);
    }

    void OnVictory(int killCount)
    {
        // Without knock-outs the second line is dropped; with 3 it reads "3 KNOCK-OUTS" in its own
        // colour.
        ShowResult(killCount > 0 ? $"LEVEL COMPLETE!\n<color=#FFE45C>{killCount} KNOCK-OUTS</color>" : "LEVEL COMPLETE!", UiPalette.Green);
        StartCoroutine(GoOn(won: true));
    }

    void OnDefeat()
    {
        ShowResult("OOPS! YOU'RE OUT", UiPalette.Red);
        StartCoroutine(GoOn(won: false));
    }

    void ShowResult(string text, Color fill)
    {
        if (_result is null || _resultText is null) return;
        _result.Sprite = SpriteFactory.Pill(240, UiPalette.Button(fill));
        _resultText.Text = text;
        _result.GameObject.SetActive(true);
        var rect = _result.RectTransform;
        // Stops a pop still running from an earlier result, which would otherwise go on writing
        // the scale alongside the new tween.
        Tween.KillByTarget(rect);
        rect.Scale = new Vector2(0.2f);
        rect.TweenScale(Vector2.One, 0.45f).SetEase(Ease.OutBack);
    }

    IEnumerator GoOn(bool won)
    {
        yield return new WaitForSeconds(ResultPause);
        // Looked up after the wait, because the manager may have gone during the pause; the
        // coroutine then ends without moving on.
        var gm = GM;
        if (gm is null) yield break;
        if (won) gm.NextLevel();
        else gm.Retry();
    }

    void BuildPrompt(Transform root)
    {
        var look = ThemeLookFor(GameController.ConfigFor(Cfg?.Levels, Math.Max(1, GM?.Data?.User.Level ?? 1)));
        var badge = UiFactory.CreateImage("Level Badge", root, SpriteFactory.Pill(120, UiPalette.Button(look)), Color.White, new Vector2(480, 120));
        // Keeps the badge out of pointer hits, as FloorClicked turns down presses that are over
        // the interface.
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(480, 120));
        _badgeText = UiFactory.CreateLabel("Level Text", badge.Transform, "LEVEL 1", 68, new Vector2(440, 110));
        _badgeText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(440, 110));
        _badgeText.BestFit = true;
        _subtitle = UiFactory.CreateLabel("Subtitle", badge.Transform, "SMASH THEM ALL!", 54, new Vector2(900, 90), UiPalette.Gold);
        _subtitle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 60), new Vector2(900, 90));
        _badge = badge.GameObject;
        _badgeImage = badge;

        var prompt = UiFactory.CreateLabel("Start Prompt", root, "TAP TO PLAY", 84, new Vector2(900, 130));
        prompt.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(900, 130));
        // Endless swing between normal size and 1.1, 0.6 s each way. It is started once here; the
        // handlers only switch the object on and off.
        prompt.RectTransform.TweenScale(new Vector2(1.1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        _prompt = prompt.GameObject;
        _badge.SetActive(false);
        _prompt.SetActive(false);

        _result = UiFactory.CreateImage("Result", root, SpriteFactory.Pill(240, UiPalette.Button(UiPalette.Green)), Color.White, new Vector2(900, 240));
        _result.RaycastTarget = false;
        _result.RectTransform.Place(new Vector2(0.5f, 0.24f), Vector2.Zero, new Vector2(900, 240));
        _resultText = UiFactory.CreateLabel("Result Text", _result.Transform, "LEVEL COMPLETE!", 92, new Vector2(820, 220));
        _resultText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(820, 220));
        _resultText.BestFit = true;
        _result.GameObject.SetActive(false);
    }

    static Color ThemeLookFor(LevelConfig? config)
    {
        // No config falls back to "GRASS", and a theme name without art falls back to blue, so a
        // colour comes back in either case.
        var name = config?.Theme.CubeType.ToString() ?? "GRASS";
        return Content.Art.ThemeArt.Exists(name) ? Content.Art.ThemeArt.Look(name).Accent : UiPalette.Blue;
    }
}
