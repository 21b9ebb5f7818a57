using System.Numerics;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.UI;
using Gravlo.Game;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The panel system on show over the live, dimmed 3D world: a sample popup plays every in- and out-transition in
/// turn (its ribbon names the pair), then the settings, rate, no-internet and warning popups open one after another,
/// and the show starts again. Everything answers the mouse; Escape closes the top popup.
/// </summary>
public sealed class PanelGallery : IGallery
{
    public string Name => "panels";

    public void Build(Engine.Engine engine)
    {
        UiRenderer.AddTo(engine);
        WorldGallery.Populate(engine, new WorldGalleryLayout());
        // The panels need the managers the splash scene would have put in place, and a progress to show: a record of
        // the gallery's own, never written.
        GameBoot.PlaceManagers();
        Wallet.Start(new GameData(), write: null);
        var gui = GUIManager.Instance!;
        gui.Init();
        var director = new GameObject("Panel Show").AddComponent<PanelGalleryDirector>();
        // "panel_gallery_start" in the settings starts the show part-way in (screenshots of one popup).
        if (engine.TryGetSingleton<Hosting.PlatformSettings>(out var settings) && settings.GetNumber("panel_gallery_start") is { } start && start > 0)
            director.StartAt((float)start);
        director.Sample = SamplePanel.Create(gui.LayerPopup.Transform);
    }
}

/// <summary>The gallery's sample popup: the shared shell with a row of rewards, a filling bar and a button.</summary>
public sealed class SamplePanel : UIPanel
{
    public Label? Title;
    public UIProgressBar? Bar;

    public static SamplePanel Create(Transform layer)
    {
        var go = new GameObject("Sample Panel", layer);
        go.SetActive(false);
        var panel = go.AddComponent<SamplePanel>();
        var parts = PanelKit.PopupShell(go, panel, "TRANSITIONS", new Vector2(900, 900), UiPalette.Purple);
        panel.Title = parts.Title;
        var body = parts.Body.Transform;
        var row = UiFactory.CreateRect("Rewards", body, new Vector2(780, 170));
        row.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(780, 170));
        string[] icons = [Icons.Coin, Icons.Gem, Icons.Gift, Icons.Crown, Icons.Trophy];
        for (var i = 0; i < icons.Length; i++)
        {
            var slot = UiFactory.CreatePanel($"Slot{i}", row.Transform, UiPalette.Button(Color.White) with { Lip = 8, ShadowOffset = 6, BorderWidth = 6, Radius = 30 }, new Vector2(140, 150));
            slot.RectTransform.Place(new Vector2(0.5f), new Vector2((i - 2) * 156, 0), new Vector2(140, 150));
            Icons.Create("Icon", slot.Transform, icons[i], 108).RectTransform.AnchoredPosition = new Vector2(0, -6);
        }
        var fill = UiFactory.CreateFillBar("Bar", body, new Vector2(700, 80), UiPalette.Green);
        var track = fill.RectTransform.ParentRect!;
        track.Place(new Vector2(0.5f, 0f), new Vector2(0, 290), new Vector2(700, 80));
        var coin = Icons.Create("Coin", track.Transform, Icons.Coin, 110);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(-40, 0), new Vector2(110));
        coin.RectTransform.Pivot = new Vector2(0.5f);
        var bar = track.GameObject.AddComponent<UIProgressBar>();
        bar.FG = fill;
        bar.BG = track.GameObject.GetComponent<Image>();
        fill.FillAmount = 0.3f;
        bar.value = 0.3f;
        panel.Bar = bar;
        var reward = UiFactory.CreateLabel("Reward", body, "<color=#FFD23F>+250</color> COINS", 76, new Vector2(700, 110));
        reward.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(700, 110));
        var claim = PanelKit.Button(body, "CLAIM", UiPalette.Green, new Vector2(420, 150), Icons.Coin);
        claim.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(420, 150));
        panel.Bind(claim, panel.Close);
        return panel;
    }
}

/// <summary>Runs the gallery's show on real time.</summary>
public sealed class PanelGalleryDirector : ScriptBehaviour
{
    const float Warm = 0.4f, TransitionSlot = 2.1f, PopupSlot = 3.2f;
    static readonly (UIPanel.ANIM_IN In, UIPanel.ANIM_OUT Out)[] Pairs =
    [
        (UIPanel.ANIM_IN.FROM_SCALE, UIPanel.ANIM_OUT.TO_SCALE),
        (UIPanel.ANIM_IN.FROM_TOP, UIPanel.ANIM_OUT.TO_TOP),
        (UIPanel.ANIM_IN.FROM_BOT, UIPanel.ANIM_OUT.TO_BOT),
        (UIPanel.ANIM_IN.FROM_LEFT, UIPanel.ANIM_OUT.TO_LEFT),
        (UIPanel.ANIM_IN.FROM_RIGHT, UIPanel.ANIM_OUT.TO_RIGHT),
        (UIPanel.ANIM_IN.FADE_ALPHA, UIPanel.ANIM_OUT.FADE_ALPHA),
    ];

    public SamplePanel? Sample;
    float _clock;
    int _step = -1;

    /// <summary>Jumps the show to <paramref name="seconds"/> in.</summary>
    public void StartAt(float seconds) => _clock = seconds % Cycle;

    /// <summary>When each part of the show begins: the transitions, then the four popups.</summary>
    public static float SettingsAt => Warm + Pairs.Length * TransitionSlot;

    /// <summary>Seconds the whole show takes before it starts again.</summary>
    public static float Cycle => Warm + Pairs.Length * TransitionSlot + 4 * PopupSlot;

    protected override void Update()
    {
        // A slow frame (a busy machine) does not skip part of the show.
        _clock += MathF.Min(Time.UnscaledDeltaTime, 1f / 30f);
        var t = _clock % Cycle;
        var step = StepAt(t, out var into);
        if (step != _step)
        {
            _step = step;
            Begin(step);
        }
        // Each transition is held on screen a moment, then played out.
        if (step is >= 0 and < 6 && Sample is { } s && into >= 0.5f + 0.8f && !s.IsClosing && s.GameObject.ActiveSelf) s.Close();
        else if (step is 6 or 7 && into >= PopupSlot - 0.4f && GUIManager.Instance?.GetTopPopup() is { IsClosing: false } top) top.Close();
    }

    static int StepAt(float t, out float into)
    {
        into = 0;
        if (t < Warm) return -1;
        t -= Warm;
        if (t < Pairs.Length * TransitionSlot)
        {
            into = t % TransitionSlot;
            return (int)(t / TransitionSlot);
        }
        t -= Pairs.Length * TransitionSlot;
        into = t % PopupSlot;
        return Pairs.Length + Math.Min(3, (int)(t / PopupSlot));
    }

    void Begin(int step)
    {
        if (step < 0) return;
        if (step < Pairs.Length && Sample is { } s)
        {
            var (animIn, animOut) = Pairs[step];
            s.animIn = animIn;
            s.animOut = animOut;
            s.animInTime = 0.5f;
            s.animOutTime = 0.5f;
            if (s.Title is { } title) title.Text = $"{animIn} / {animOut}".Replace('_', ' ');
            s.GameObject.SetActive(true);
            s.Transform.SetAsLastSibling();
            s.OnAppear(0);
            s.Bar?.SetValue(step % 2 == 0 ? 0.85f : 0.2f, false);
            return;
        }
        switch (step - Pairs.Length)
        {
            case 0: PopupSetting.Show(); break;
            case 1: PopupRate.Show(); break;
            case 2: PopupNoInternet.Show(); break;
            case 3: PopupWarning.Show("No Video reward! Please try again later!", PopupSlot - 0.6f); break;
        }
    }
}
