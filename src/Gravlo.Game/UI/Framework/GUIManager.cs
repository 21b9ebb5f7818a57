using System.Collections;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Owns the whole interface: a root holding five layer canvases (one per panel kind), every panel made so far, the
/// screen stack, the shown popups and notifications, the deferred popup openings and the loading overlay.
/// Panels are made from the <see cref="PanelInstance"/> catalogue the first time they are asked for and kept.
///
/// Desktop manners: Escape (or the gamepad's B) closes the top popup through its own <c>Close</c> (never the screen stack), unless a text
/// field has the keyboard; the layers match the window's width in portrait and its height in landscape, so the
/// 1080x1920 reference always fits and panels centre their portrait frame.
/// </summary>
public sealed class GUIManager : Singleton<GUIManager>
{
    public GameObject Root = null!;
    public Camera? MainCamera;
    Canvas LayerUI = null!;
    public Canvas LayerScreen { get; private set; } = null!;
    public Canvas LayerPopup { get; private set; } = null!;
    Canvas LayerNotify = null!;
    Canvas LayerLoading = null!;
    public PanelInstance? Templates { get; private set; }

    public readonly Dictionary<UI_PANEL, UIPanel> initiedPanels = new();
    public readonly List<UIPanel> showingPopups = new();
    public readonly List<UIPanel> showingNotifications = new();
    public readonly Queue<Action?> QueuePopup = new();
    public Stack<UIPanel> ScreenStack { get; private set; } = new();
    public UILoading? LoadingUI { get; private set; }

    bool _listening;
    bool _typedLastFrame;
    int _lastUpdateFrame = int.MinValue / 2;

    protected override void Awake()
    {
        Author();
        DestroyChildren(LayerScreen.Transform);
        DestroyChildren(LayerPopup.Transform);
        DestroyChildren(LayerNotify.Transform);
        base.Awake();
    }

    /// <summary>What a scene author would have placed: the root, the layers, the loading overlay and the catalogue.</summary>
    void Author()
    {
        if (Root is null)
        {
            Root = new GameObject("GUI", Transform) { Layer = Layers.UI };
            Root.AddComponent<RectTransform>();
        }
        LayerUI ??= MakeLayer("Interface", CanvasLayers.Interface);
        LayerScreen ??= MakeLayer("Screens", CanvasLayers.Screens);
        LayerPopup ??= MakeLayer("Popups", CanvasLayers.Popups);
        LayerNotify ??= MakeLayer("Notifications", CanvasLayers.Notifications);
        LayerLoading ??= MakeLayer("Loading", CanvasLayers.Loading);
        // The catalogue comes with the game's content; without the configuration holder (tools, tests) it is made here.
        Templates ??= ConfigManager.HasInstance && ConfigManager.Instance?.Panels is { } panels ? panels : PanelCatalogue.Create();
        LoadingUI ??= UILoading.Create(LayerLoading.Transform);
    }

    // The lobby's buttons need the shared icon atlas, which takes about a sixth of a second to paint. In a window it
    // is painted on a worker from the second frame on (so it never competes with the first), while the loading
    // screen and the start-up ad show; the first use waits for whatever is left of it. Headless runs (tests, tools)
    // paint it when first asked, as before.
    bool _iconsAsked;

    void PaintIconsAhead()
    {
        if (_iconsAsked || Time.FrameCount < 2) return;
        _iconsAsked = true;
        if (Engine.Engine.Current is not { } engine || IconRenderer.For(engine) is FlatIconRenderer) return;
        _ = Task.Run(static () => _ = Icons.Atlas);
    }

    Canvas MakeLayer(string name, int order)
    {
        var c = UiFactory.CreateCanvas(name, order);
        c.Transform.SetParent(Root.Transform, false);
        return c;
    }

    /// <summary>Clears what the layers held, binds the camera and follows scene loads. Called once by the game manager.</summary>
    public void Init()
    {
        DestroyChildren(LayerScreen.Transform);
        DestroyChildren(LayerPopup.Transform);
        DestroyChildren(LayerNotify.Transform);
        ReloadCamera();
        // Levels pause from here on (Escape, P, Start, or the window losing focus).
        if (Engine.Engine.Current is { } engine) PauseMenu.For(engine);
        var hub = EventGlobalManager.Instance;
        if (hub is null || _listening) return;
        _listening = true;
        hub.OnStartLoadScene.AddListener(StartLoading);
        hub.OnFinishLoadScene.AddListener(ReloadCamera);
    }

    protected override void OnDestroy()
    {
        if (!_listening || !EventGlobalManager.HasInstance) return;
        var hub = EventGlobalManager.Instance;
        hub?.OnStartLoadScene.RemoveListener(StartLoading);
        hub?.OnFinishLoadScene.RemoveListener(ReloadCamera);
    }

    public void ReloadCamera()
    {
        if (!Alive(MainCamera)) MainCamera = Camera.Main;
    }

    protected override void Update()
    {
        PaintIconsAhead();
        FitLayersToWindow();
        // Frames the game sat out (frozen under a full-screen ad) end with the key that closed the ad: not ours.
        var resumed = Time.FrameCount - _lastUpdateFrame > 1;
        _lastUpdateFrame = Time.FrameCount;
        // A field that had the keyboard takes its own Escape (and lets go of the keyboard before this runs).
        var back = Input.GetKeyDown(Key.Escape) || Engine.Engine.Require().Input.GetGamepadButtonDown(GamepadButton.East);
        if (back && !UiInput.IsTyping && !_typedLastFrame && !resumed)
        {
            // Through the popup's own Close, so a popup that refuses to close still refuses.
            var top = GetTopPopup();
            if (top is not null && top.AcceptsInput) top.Close();
        }
    }

    protected override void LateUpdate() => _typedLastFrame = UiInput.IsTyping;

    void FitLayersToWindow()
    {
        var screen = UiSystem.For(Engine.Engine.Require()).ScreenSize;
        FitLayer(LayerUI, screen, popup: false);
        FitLayer(LayerScreen, screen, popup: false);
        FitLayer(LayerPopup, screen, popup: true);
        FitLayer(LayerNotify, screen, popup: false);
        LayerLoading.MatchWidthOrHeight = Match(screen);
        // And its text grows wherever there is room for it.
        UiSystem.For(Engine.Engine.Require()).TextScale = PlayerSettings.InterfaceFactor;
    }

    // The layers match the window's width in portrait and its height in landscape.
    static float Match(Vector2 screen) => screen.X * 1920f > screen.Y * 1080f ? 1f : 0f;

    /// <summary>
    /// Fits a layer to the window and the player's interface size: a larger interface lays the layer out on a
    /// smaller reference, so everything on it grows, but never so far that its layout no longer fits the window: a
    /// screen keeps its whole 1080 x 1920 column in view, a popup layer its largest box (about 1000 x 1850 units).
    /// </summary>
    public static void FitLayer(Canvas layer, Vector2 screen, bool popup)
    {
        layer.MatchWidthOrHeight = Match(screen);
        var reference = new Vector2(PortraitFrame.ReferenceWidth, PortraitFrame.ReferenceHeight);
        layer.ReferenceResolution = reference;
        var unitPixels = layer.ComputeScaleFactor(screen);
        var content = popup ? new Vector2(1000f, 1850f) : reference;
        var fits = MathF.Min(screen.X / (content.X * unitPixels), screen.Y / (content.Y * unitPixels));
        layer.ReferenceResolution = reference / Math.Clamp(fits, 1f, PlayerSettings.InterfaceFactor);
    }

    // ---- panels ------------------------------------------------------------------------------------------------

    /// <summary>The panel for <paramref name="id"/>, made on first use, registered as shown, brought to the front and activated.</summary>
    public UIPanel? NewPanel(UI_PANEL id)
    {
        var kind = PanelNames.KindOf(id);
        if (!initiedPanels.TryGetValue(id, out var panel) || !Alive(panel))
        {
            var template = GetTemplate(id);
            var layer = GetRootByType(kind);
            if (template is null || layer is null)
            {
                Log.Error($"no panel for {id}: {(template is null ? "the catalogue has no template" : "its kind has no layer")}");
                return null;
            }
            panel = template.Instantiate<UIPanel>(layer.Transform);
            initiedPanels[id] = panel;
        }

        switch (kind)
        {
            case PANEL_TYPE.NOTIFICATION:
                if (!showingNotifications.Contains(panel)) showingNotifications.Add(panel);
                break;
            case PANEL_TYPE.POPUP:
                showingPopups.Remove(panel);
                showingPopups.Add(panel);
                break;
            default:
                var current = GetCurrentScreen();
                if (current is not null && current.GameObject.ActiveSelf) current.Close(false);
                if (ScreenStack.Contains(panel)) ScreenStack = MakeElementToTopStack(panel, ScreenStack);
                else ScreenStack.Push(panel);
                break;
        }
        panel.Transform.SetAsLastSibling();
        panel.GameObject.SetActive(true);
        Log.Debug($"panel shown: {id}");
        return panel;
    }

    public UIPanel? GetCurrentScreen() => ScreenStack.Count > 0 ? ScreenStack.Peek() : null;

    public UIPanel? GetTopPopup() => showingPopups.Count > 0 ? showingPopups[^1] : null;

    public UIPanel? GetPanel(UI_PANEL type) => initiedPanels.TryGetValue(type, out var p) && Alive(p) ? p : null;

    /// <summary>Closes the current screen and returns to the one below it.</summary>
    public void GoBackLastScreen()
    {
        if (ScreenStack.Count > 0) ScreenStack.Pop().Close(false);
        if (ScreenStack.Count == 0 || ScreenStack.Peek().GetID() == UI_PANEL.MainScreen)
        {
            ShowMainScreen();
            return;
        }
        NewPanel(ScreenStack.Peek().GetID())?.OnAppear(0);
    }

    /// <summary>Closes every panel made so far at once (out-animation or hide).</summary>
    public void ClearGUI()
    {
        foreach (var p in initiedPanels.Values.ToArray())
            if (Alive(p)) p.CloseImmediately();
    }

    /// <summary>Forgets a closed panel; a non-main current screen gives way to the main screen.</summary>
    public void Dismiss(UIPanel panel)
    {
        showingPopups.Remove(panel);
        showingNotifications.Remove(panel);
        if (GetCurrentScreen() == panel && panel.GetID() != UI_PANEL.MainScreen) ShowMainScreen();
    }

    /// <summary>Closes and forgets the newest popup, unless it refuses to close.</summary>
    public void DismissTopPopup()
    {
        var top = GetTopPopup();
        if (top is null) return;
        CloseAndDismiss(top);
    }

    public void DismissPanelByID(UI_PANEL id)
    {
        var p = GetPanel(id);
        if (p is null) return;
        CloseAndDismiss(p);
    }

    // A panel whose Close refused (a spinning wheel) stays registered as shown.
    void CloseAndDismiss(UIPanel p)
    {
        p.Close();
        if (p.IsClosing) Dismiss(p);
    }

    // The main screen of the level being played: a fallback must not turn a bonus level into an ordinary one.
    static void ShowMainScreen()
    {
        if (GameManager.HasInstance) GameManager.Instance?.ShowMainScreen(GameManager.CurrentLevelType);
    }

    public void StartLoading() => LoadingUI?.Show();

    public void FinishLoading() => LoadingUI?.Hide();

    /// <summary>Runs the next deferred popup opening when no popup is shown; at most one per check.</summary>
    public void CheckPopupQueue()
    {
        if (showingPopups.Count > 0) return;
        if (QueuePopup.Count > 0 && QueuePopup.Peek() is { } action)
        {
            QueuePopup.Dequeue();
            action();
        }
    }

    public void AddPopupQueue(Action action)
    {
        QueuePopup.Enqueue(action);
        CheckPopupQueue();
    }

    Template? GetTemplate(UI_PANEL id)
    {
        if (Templates is null) return null;
        for (var i = Templates.Instances.Count - 1; i >= 0; i--)
            if (PanelCatalogue.IdOf(Templates.Instances[i]) == id) return Templates.Instances[i];
        return null;
    }

    Canvas? GetRootByType(PANEL_TYPE type) => type switch
    {
        PANEL_TYPE.UI => LayerUI,
        PANEL_TYPE.SCREEN => LayerScreen,
        PANEL_TYPE.POPUP => LayerPopup,
        PANEL_TYPE.NOTIFICATION => LayerNotify,
        PANEL_TYPE.LOADING => LayerLoading,
        _ => null,
    };

    /// <summary>True when the pointer is over an element of the interface layer.</summary>
    public bool HasElementAtMousePos() => PointerHandler.IsPointerOverUI();

    /// <summary>Destroys the children of a transform, last first, and forgets the panels among them.</summary>
    public void DestroyChildren(Transform t)
    {
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<UIPanel>() is { } p) Forget(p);
            Destroy(child);
        }
    }

    void Forget(UIPanel p)
    {
        foreach (var (id, panel) in initiedPanels.ToArray())
            if (panel == p) initiedPanels.Remove(id);
        showingPopups.Remove(p);
        showingNotifications.Remove(p);
        if (ScreenStack.Contains(p)) ScreenStack = new Stack<UIPanel>(ScreenStack.Where(s => s != p).Reverse());
    }

    /// <summary>A new stack with <paramref name="objectTop"/> on top and the others in their order.</summary>
    public static Stack<UIPanel> MakeElementToTopStack(UIPanel objectTop, Stack<UIPanel> stack)
    {
        // Bottom to top, without the one that moves, then it goes on top.
        var result = new Stack<UIPanel>();
        foreach (var p in stack.Reverse())
            if (p != objectTop) result.Push(p);
        result.Push(objectTop);
        return result;
    }

    public void ShowGUI()
    {
        LayerPopup.Enabled = true;
        LayerScreen.Enabled = true;
    }

    public void HideGUI()
    {
        LayerPopup.Enabled = false;
        LayerScreen.Enabled = false;
    }

    // ---- value animations --------------------------------------------------------------------------------------

    /// <summary>
    /// The numbers a label counting from <paramref name="oldValue"/> to <paramref name="newValue"/> shows, in order,
    /// with physics steps of <paramref name="dt"/> seconds: half the pace that would get there in 0.3 s, then the
    /// target. Worked in 32-bit floats, as the count has always been shown.
    /// </summary>
    public static List<long> TextAnimValues(long oldValue, long newValue, float dt)
    {
        var shown = new List<long>();
        var e = TextAnim(v => shown.Add(v), oldValue, newValue, dt);
        while (e.MoveNext()) { }
        return shown;
    }

    /// <summary>Counts a number label from one value to another, on the physics step.</summary>
    public static IEnumerator TextAnim(UILabel label, long oldValue, long newValue)
        => TextAnim(v => label.text = Utils.ToFormatString(v), oldValue, newValue, Time.FixedDeltaTime);

    static IEnumerator TextAnim(Action<long> show, long oldValue, long newValue, float dt)
    {
        var current = oldValue;
        var step = dt * ((newValue - oldValue) / 0.3f) * 0.5f;
        if (!(MathF.Abs(step) > 1f))
        {
            show(newValue);
            yield break;
        }
        var progress = 0f;
        yield return WaitForFixedUpdate.Instance;
        while (true)
        {
            progress += dt;
            current += (long)step;
            show(current);
            if (progress >= 0.3f)
            {
                show(newValue);
                yield break;
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>Moves an image's fill from one value to another over 1 s of physics steps.</summary>
    public static IEnumerator ProgressAnim(Image bar, float oldValue, float newValue)
    {
        var dt = Time.FixedDeltaTime;
        var current = oldValue;
        var step = (newValue - oldValue) * dt;
        var progress = 0f;
        yield return WaitForFixedUpdate.Instance;
        while (true)
        {
            progress += dt;
            current += step;
            bar.FillAmount = current;
            if (progress >= 1f || dt <= 0f)
            {
                bar.FillAmount = newValue;
                yield break;
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
