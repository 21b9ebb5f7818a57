using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

// The menu's look: a dimmed window, a rounded box with a ribbon, three big buttons, and the settings page.
public sealed partial class PauseMenu
{
    enum Page { Main, Settings }

    /// <summary>Above the popups and notices, under the loading screen.</summary>
    public const int SortOrder = CanvasLayers.Notifications + 5;

    Page _page;
    Canvas? _canvas;
    RectTransform? _mainBox, _settingsBox;
    Button? _resume, _settings, _restart, _back;
    SettingsSheet? _sheet;
    InputPrompt? _resumePrompt, _backPrompt;
    float _popTime;

    /// <summary>The menu's buttons, for tests and the autopilot (null until first shown).</summary>
    public Button? ResumeButton => _resume;
    public Button? SettingsButton => _settings;
    public Button? RestartButton => _restart;
    public Button? BackButton => _back;
    public SettingsSheet? Sheet => _sheet;

    void Show()
    {
        if (_canvas is null || _canvas.IsDestroyed) Build();
        _canvas!.GameObject.SetActive(true);
        ShowPage(Page.Main);
    }

    void Hide()
    {
        if (_canvas is not null && !_canvas.IsDestroyed) _canvas.GameObject.SetActive(false);
    }

    void ShowPage(Page page)
    {
        _page = page;
        _mainBox?.GameObject.SetActive(page == Page.Main);
        _settingsBox?.GameObject.SetActive(page == Page.Settings);
        _popTime = 0f;
        if (page == Page.Settings) _sheet?.Refresh();
        var ui = UiSystem.For(_engine);
        ui.Layout();
        ui.Focus(page == Page.Main ? _resume : _sheet?.First);
        Fit();
    }

    // A quick grow into place on the host's clock (the game's clocks stand still); calmer with reduce motion on.
    void Animate()
    {
        var box = _page == Page.Main ? _mainBox : _settingsBox;
        if (box is null) return;
        Fit();
        _popTime += _engine.Time.HostDeltaTime;
        var length = Motion.Slow(0.22f);
        var t = Math.Clamp(_popTime / length, 0f, 1f);
        // Out-back: a small overshoot past full size, then settle.
        const float c = 1.7f;
        var eased = 1f + (c + 1f) * MathF.Pow(t - 1f, 3) + c * MathF.Pow(t - 1f, 2);
        var from = Motion.Pop(0.8f);
        box.Scale = new Vector2(from + (1f - from) * eased);
        var device = _engine.Input.LastDevice;
        _resumePrompt?.Refresh(device);
        _backPrompt?.Refresh(device);
    }

    void Fit()
    {
        if (_canvas is null) return;
        GUIManager.FitLayer(_canvas, UiSystem.For(_engine).ScreenSize, popup: true);
    }

    void Build()
    {
        var go = new GameObject("Pause Menu") { Layer = Layers.UI };
        EngineObject.DontDestroyOnLoad(go);
        _canvas = go.AddComponent<Canvas>();
        _canvas.SortOrder = SortOrder;
        _canvas.RunsWhileFrozen = true;
        go.AddComponent<RectTransform>();
        var dim = UiFactory.CreateImage("Dim", go.Transform, null, PanelKit.Dim);
        dim.RectTransform.Stretch();
        var frame = UiFactory.CreateRect("Frame", go.Transform);
        frame.Stretch();
        frame.GameObject.AddComponent<PortraitFrame>();

        // The buttons.
        _mainBox = Box(frame.Transform, "Pause", new Vector2(820, 800), "PAUSED", UiPalette.Purple);
        _resume = Big(_mainBox.Transform, "RESUME", UiPalette.Green, 190, Icons.Arrow, () => Resume());
        _settings = Big(_mainBox.Transform, "SETTINGS", UiPalette.Blue, 390, Icons.Gear, () => ShowPage(Page.Settings));
        _restart = Big(_mainBox.Transform, "RESTART", UiPalette.Orange, 590, null, Restart);
        if (ScreenKit.LabelOf(_resume) is { } resumeText)
            _resumePrompt = PromptBeside(_resume, resumeText, "RESUME", InputPrompt.Pause);

        // The settings page: the same rows as the settings popup, and a way back.
        var height = SettingsSheet.Height + 330;
        _settingsBox = Box(frame.Transform, "Pause Settings", new Vector2(900, height), "SETTINGS", UiPalette.Purple);
        _sheet = SettingsSheet.Build(_settingsBox.Transform, 130, () => IsPaused && _page == Page.Settings,
            () => PlayerSettings.Change(static s => s.Sound = s.Sound == 1 ? 0 : 1, "sound switched"),
            () => PlayerSettings.Change(static s => s.Haptic = s.Haptic == 1 ? 0 : 1, "screen shake switched"),
            () => _sheet?.Refresh());
        _back = Big(_settingsBox.Transform, "BACK", UiPalette.Green, height - 170, null, () => ShowPage(Page.Main));
        if (ScreenKit.LabelOf(_back) is { } backText) _backPrompt = PromptBeside(_back, backText, "BACK", InputPrompt.Back);
        go.SetActive(false);
    }

    static RectTransform Box(Transform parent, string name, Vector2 size, string title, Color ribbon)
    {
        var box = UiFactory.CreatePanel(name, parent, UiPalette.Popup, size);
        box.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        ScreenKit.Ribbon(box.Transform, title, ribbon, new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(620, 150), 84);
        // Everything in the box belongs to one group of keys.
        box.GameObject.AddComponent<FocusScope>();
        return box.RectTransform;
    }

    Button Big(Transform box, string text, Color fill, float y, string? icon, Action onClick)
    {
        var b = PanelKit.Button(box, text, fill, new Vector2(480, 150), icon, 64);
        b.GameObject.Name = text;
        b.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-60, y), new Vector2(480, 150));
        b.OnClick.AddListener(() =>
        {
            if (IsPaused) onClick();
        });
        return b;
    }

    // The key cap or pad button sits on the button's right end, the words stay as they are.
    static InputPrompt PromptBeside(Button button, Label text, string words, InputPrompt.Keys keys)
    {
        var prompt = InputPrompt.Attach(text, words, words, keys, 64);
        foreach (var cap in new[] { prompt.keyCap, prompt.padButton })
        {
            if (cap?.GetComponent<RectTransform>() is not { } rt) continue;
            rt.Transform.SetParent(button.Transform, false);
            var size = rt.SizeDelta;
            // Just outside the button's right end, in the box's margin.
            rt.Place(new Vector2(1f, 0.5f), new Vector2(24 + size.X * 0.5f, -4), size);
            rt.Pivot = new Vector2(0.5f);
        }
        return prompt;
    }
}
