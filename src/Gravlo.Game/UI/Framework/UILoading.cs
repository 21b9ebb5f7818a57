using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The loading overlay: a bright backdrop, a pulsing "Loading..." line, a bar that fills while the scene loads and a
/// tip for the coming level. The panel manager shows it when a scene load starts; the scene loader hides it. A window
/// host may paint its own animated backdrop behind it (<see cref="BackdropProvided"/>), and the overlay then leaves
/// its plain gradient off.
/// </summary>
public sealed class UILoading : ScriptBehaviour, ILoadingPanel
{
    sealed class State
    {
        public bool BackdropProvided;
        public int Showing;
    }

    static readonly string[] Hints =
    [
        "Run into bots to knock them off the floor!",
        "Stand on the cube with the matching sticker!",
        "Every knock-out makes you a little bigger!",
        "Don't fall! Watch the count-down!",
    ];

    public RectTransform Root = null!;

    /// <summary>
    /// The icon atlas of the interface, fetched the first time it is read: the overlay itself draws no icon, and
    /// painting the atlas before the first frame would keep the window blank that much longer.
    /// </summary>
    public IconAtlas Atlas
    {
        get => _atlas ??= Icons.Atlas;
        set => _atlas = value;
    }

    IconAtlas? _atlas;
    UISprite? LoadingBG;
    UILabel? HintLb;
    UILabel? LoadingLb;
    public UIProgressBar? ProgressBar { get; private set; }

    static readonly string[] DotFrames = [".", "..", "..."];

    Label? _dots;
    float _dotsWidth;
    float _shownAt;
    bool _fed;
    int _hint;

    /// <summary>Set by a window host that draws its own backdrop behind the overlay while it shows.</summary>
    public static bool BackdropProvided
    {
        get => RunState<State>.Peek()?.BackdropProvided ?? false;
        set => RunState<State>.Get().BackdropProvided = value;
    }

    /// <summary>True while a loading overlay is up in the running game.</summary>
    public static bool IsShowingNow => (RunState<State>.Peek()?.Showing ?? 0) > 0;

    /// <summary>True while this overlay is up.</summary>
    public bool IsShowing => !IsDestroyed && GameObject.ActiveSelf;

    /// <summary>Builds the overlay under <paramref name="parent"/>, hidden.</summary>
    public static UILoading Create(Transform parent)
    {
        var go = new GameObject("Loading", parent) { Layer = Layers.UI };
        go.SetActive(false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        var bg = UiFactory.CreateImage("LoadingBG", go.Transform, SpriteFactory.VerticalGradient(Color.FromHex("#48BEFF"), Color.FromHex("#FF96C8")), Color.White);
        bg.RectTransform.Stretch();
        var frame = UiFactory.CreateRect("Frame", go.Transform);
        frame.Stretch();
        frame.GameObject.AddComponent<PortraitFrame>();

        var loading = UiFactory.CreateLabel("LoadingLb", frame.Transform, "Loading", 80, new Vector2(700, 120));
        loading.RectTransform.Place(new Vector2(0.5f, 0.865f), Vector2.Zero, new Vector2(700, 120));
        loading.RectTransform.Pivot = new Vector2(0.5f);
        loading.Wrap = false;
        var dots = UiFactory.CreateLabel("Dots", frame.Transform, "...", 80, new Vector2(140, 120));
        dots.RectTransform.Place(new Vector2(0.5f, 0.865f), Vector2.Zero, new Vector2(140, 120));
        dots.RectTransform.Pivot = new Vector2(0f, 0.5f);
        dots.Alignment = TextAnchor.MiddleLeft;
        dots.Wrap = false;

        var fill = UiFactory.CreateFillBar("Bar", frame.Transform, new Vector2(620, 60), UiPalette.Gold);
        var track = fill.RectTransform.ParentRect!;
        track.Place(new Vector2(0.5f, 0.915f), Vector2.Zero, new Vector2(620, 60));
        track.Pivot = new Vector2(0.5f);
        fill.FillAmount = 0f;

        var hint = UiFactory.CreateLabel("HintLb", frame.Transform, Hints[0], 44, new Vector2(960, 80));
        hint.RectTransform.Place(new Vector2(0.5f, 0.96f), Vector2.Zero, new Vector2(960, 80));
        hint.RectTransform.Pivot = new Vector2(0.5f);
        hint.BestFit = true;
        hint.Wrap = false;

        var ui = go.AddComponent<UILoading>();
        ui.Root = rt;
        ui.LoadingBG = bg.GameObject.AddComponent<UISprite>();
        ui.LoadingBG.image = bg;
        ui.LoadingLb = UILabel.On(loading);
        ui._dots = dots;
        ui.HintLb = UILabel.On(hint);
        var bar = track.GameObject.AddComponent<UIProgressBar>();
        bar.FG = fill;
        bar.BG = track.GameObject.GetComponent<Image>();
        ui.ProgressBar = bar;
        return ui;
    }

    protected override void OnEnable()
    {
        RunState<State>.Get().Showing++;
        _shownAt = Time.RealtimeSinceStartup;
        _fed = false;
        if (ProgressBar is { FG: { } fg })
        {
            fg.FillAmount = 0f;
            ProgressBar.value = 0f;
        }
        if (HintLb is not null) HintLb.text = Hints[_hint++ % Hints.Length];
    }

    protected override void OnDisable()
    {
        if (RunState<State>.Peek() is { } s) s.Showing = Math.Max(0, s.Showing - 1);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide()
    {
        if (!IsDestroyed) GameObject.SetActive(false);
    }

    public void Write(string s)
    {
        if (LoadingLb is not null) LoadingLb.text = s;
    }

    public void Progress(float p)
    {
        _fed = true;
        ProgressBar?.SetValue(p, false);
    }

    protected override void Update()
    {
        if (LoadingBG is not null)
        {
            if (BackdropProvided) LoadingBG.Hide();
            else LoadingBG.Show();
        }
        var t = Time.RealtimeSinceStartup - _shownAt;
        if ((LoadingLb?.plainText ?? LoadingLb?.richText) is { } label)
        {
            var pulse = 1f + 0.05f * MathF.Sin(t * 5f);
            label.RectTransform.Scale = new Vector2(pulse);
            if (_dots is not null)
            {
                // The word stays put while one to three dots come and go after it: the pair is centred as if all
                // three dots were there.
                var frame = (int)(t * 2.5f) % DotFrames.Length;
                _dots.Text = DotFrames[frame];
                if (frame == DotFrames.Length - 1) _dotsWidth = _dots.GetPreferredSize(UiSystem.For(Engine.Engine.Require()).TextMeasurer).X;
                var word = label.Layout.Size.X;
                var dotsWidth = _dotsWidth;
                label.RectTransform.AnchoredPosition = new Vector2(-dotsWidth * 0.5f, 0);
                _dots.RectTransform.AnchoredPosition = new Vector2((word - dotsWidth) * 0.5f * pulse, 0);
                _dots.RectTransform.Scale = new Vector2(pulse);
            }
        }
        // Nobody reports progress: the bar eases towards nearly full while the load is held back.
        if (!_fed && ProgressBar is { FG: { } fg })
        {
            var p = 0.95f * (1f - MathF.Exp(-t / 1.6f));
            fg.FillAmount = p;
            ProgressBar.value = p;
        }
    }
}
