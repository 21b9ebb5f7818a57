/*
 * Drives the popup that counts a skin's unlock progress up and, at 100 %, offers the skin. Show
 * gets the panel from GUIManager and OnAppear has Init reset the state; UnlockAnimation then
 * counts from _initProgress to _progress, and Celebrate and ShowChoices follow when the count ends
 * at 1 or more. GetSkin leads to OnReward, which writes the skin to the wallet and closes. OK,
 * refusing and the reward all go through Close, and OnDisappear raises OnClose. BuildTemplate
 * creates the widgets and wires them to these methods.
 */
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Events;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// After an ordinary level is won: the next skin to earn on a turning figure, revealed from the feet up as the
/// percentage counts from the last level's progress to this one's. At 100 % the figure dances, confetti flies and
/// the player takes the skin (through a rewarded ad, at once when ads are off) or leaves it. A skin the player owns
/// already just says so. Closing raises <see cref="OnClose"/>, on which the level goes on to the victory screen.
/// </summary>
public sealed class PopupUnlockProgress : UIPanel
{
    public const string UnlockedMessage = "New Skin Unlocked!";
    public const string OwnedMessage = "Unlocked";

    public static PopupUnlockProgress? Instance
    {
        get => PanelSlot<PopupUnlockProgress>.Value;
        private set => PanelSlot<PopupUnlockProgress>.Value = value;
    }

    public Image? overlay;
    public Label? progressText;
    public GameObject? okButton;
    public GameObject? getButton;
    public GameObject? refuseButton;
    public RectTransform? unlockFX;
    public Label? skinName;
    public Image? bar;
    public PreviewStage? stage;

    /// <summary>Raised when the popup closes.</summary>
    public readonly Relay OnClose = new();

    /// <summary>
    /// Start of the count-up, one level's share below _progress; set by Init and read by
    /// UnlockAnimation.
    /// </summary>
    float _initProgress;
    float _progress;
    SKIN _skinId;
    /// <summary>
    /// Set by the first OnReward and cleared only by Init, so one showing pays at most once.
    /// </summary>
    bool _rewarded;
    /// <summary>
    /// Set by the first UnlockAnimation, so the count runs once per showing whichever caller starts
    /// it.
    /// </summary>
    bool _counting;

    public override UI_PANEL GetID() => UI_PANEL.PopupUnlockProgress;

    public SKIN SkinId => _skinId;

    public static PopupUnlockProgress? Show(SkinConfig skin, float progress) => Show(skin, progress, null);

    /// <summary>Shows the popup; <paramref name="onClose"/>, when given, becomes the only listener of <see cref="OnClose"/>.</summary>
    public static PopupUnlockProgress? Show(SkinConfig skin, float progress, Action? onClose)
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PopupUnlockProgress) is not PopupUnlockProgress panel)
        {
            // With no panel to show, the callback runs at once, so a caller waiting for the popup
            // to close still moves on.
            onClose?.Invoke();
            return null;
        }
        Instance = panel;
        if (onClose is not null)
        {
            // Clears listeners left from an earlier showing; a null onClose skips this and leaves
            // the present ones in place.
            panel.OnClose.RemoveAll();
            panel.OnClose.AddListener(onClose);
        }
        panel.OnAppear(skin, progress);
        return panel;
    }

    public void OnAppear(SkinConfig skin, float progress)
    {
        if (isInited) return;
        base.OnAppear(0);
        Init(skin, progress);
        // The count-up starts when the popup is in place; with no in-animation that is now.
        if (animIn == ANIM_IN.NONE) UnlockAnimation();
    }

    /// <summary>The share of a skin shown as a whole percentage (a half goes to the even neighbour).</summary>
    public static string Percent(float value) => ((int)MathF.Round(100f * value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    public void Init(SkinConfig skin, float progress)
    {
        // The preview figure is shared and may still be dancing from an earlier celebration, so it
        // is dressed and set to idle again here.
        var figure = PreviewStage.Figure();
        figure.SetSkin(skin.ID);
        figure.Idle();
        _skinId = skin.ID;
        _rewarded = false;
        _counting = false;
        // At least 1, so the division below is never by zero. With an interval of 5 and a progress
        // of 0.6, the count starts at 0.6 - 0.2 = 0.4.
        var interval = Math.Max(1, Cfg?.Game.UnlockSkinInterval ?? 5);
        _initProgress = progress + (-1f / interval);
        ShowProgress(_initProgress);
        _progress = progress;
        // At full progress no button is active during the count; ShowChoices brings up the right
        // ones after the celebration.
        okButton?.SetActive(progress < 1f);
        getButton?.SetActive(false);
        refuseButton?.SetActive(false);
        // A skin without a display name shows its ID as text, without upper-casing.
        if (skinName is not null) skinName.Text = string.IsNullOrEmpty(skin.DisplayName) ? skin.ID.ToString() : skin.DisplayName.ToUpperInvariant();
        if (progressText is not null)
        {
            // Celebrate shrinks this label to zero and tweens it back, so a leftover tween is
            // stopped and full size restored before the label is used again.
            Tween.KillByTarget(progressText.RectTransform);
            progressText.RectTransform.Scale = Vector2.One;
        }
    }

    /// <summary>
    /// The overlay gets the complement of the bar: 0.4 fills the bar to 0.4, leaves 0.6 of the
    /// figure covered and reads "40%".
    /// </summary>
    void ShowProgress(float value)
    {
        if (overlay is not null) overlay.FillAmount = 1f - value;
        if (bar is not null) bar.FillAmount = value;
        if (progressText is not null) progressText.Text = Percent(value);
    }

    /// <summary>The count-up (started once the popup is in place), then the celebration at 100 %.</summary>
    public void UnlockAnimation()
    {
        if (_counting || IsClosing) return;
        _counting = true;
        var shown = _initProgress;
        // Two tweens with the same range and duration drive the text and the fills; only the
        // second carries the completion call, so Celebrate runs once. Both have the panel as
        // target, which lets OnDisappear stop them.
        Tween.To(() => shown, v =>
        {
            shown = v;
            if (progressText is not null) progressText.Text = Percent(v);
        }, _progress, 1f).SetTarget(this).SetRealTime();
        var fill = _initProgress;
        Tween.To(() => fill, v =>
        {
            fill = v;
            if (overlay is not null) overlay.FillAmount = 1f - v;
            if (bar is not null) bar.FillAmount = v;
        }, _progress, 1f).SetTarget(this).SetRealTime().OnComplete(Celebrate);
    }

    void Celebrate()
    {
        // Below 1 the popup rests on its percentage, with the OK button that Init left active.
        if (_progress < 1f || IsClosing) return;
        var owned = Wallet.Current?.OwnsSkin(_skinId) ?? false;
        if (progressText is not null)
        {
            progressText.Text = owned ? OwnedMessage : UnlockedMessage;
            progressText.RectTransform.Scale = Vector2.Zero;
        }
        PreviewStage.Figure().Dance();
        okButton?.SetActive(false);
        if (unlockFX is not null) UiBurst.Play(unlockFX.Transform, Vector2.Zero, 40, 620f, 42f);
        AudioAssistant.Shot(TYPE_SOUND.WIN);
        // Without a label there is no scale tween whose end could bring up the buttons, so they
        // are shown directly.
        if (progressText is null)
        {
            ShowChoices(owned);
            return;
        }
        progressText.RectTransform.TweenScale(Vector2.One, 1f).SetEase(Ease.OutElastic).SetRealTime().OnComplete(() => ShowChoices(owned));
    }

    void ShowChoices(bool owned)
    {
        // The popup may have begun closing during the second the label takes to grow.
        if (IsClosing) return;
        // A skin the player has already only needs an OK.
        okButton?.SetActive(owned);
        getButton?.SetActive(!owned);
        refuseButton?.SetActive(!owned);
    }

    public void GetSkin()
    {
        // _rewarded is set only when the reward arrives, so an ad that pays nothing leaves the
        // button usable.
        if (_rewarded || IsClosing) return;
        if (AdManager.Instance is { } ads) ads.ShowAdsReward(OnReward, "Gravlo_GetFreeSkin", true);
        else OnReward(1);
    }

    public void OnReward(int i)
    {
        // A late or repeated callback pays nothing more.
        if (_rewarded) return;
        // Set before the wallet and the listeners are touched, so a call made from within them
        // pays nothing. The argument is not read: any call counts as the reward.
        _rewarded = true;
        if (Wallet.Current is { } wallet)
            using (wallet.Begin())
            {
                wallet.OwnSkin(_skinId);
                wallet.User.CurrentSkin = _skinId;
            }
        // Raised after the wallet scope has ended, so listeners find the new skin already set as
        // current.
        EventGlobalManager.Instance?.OnChangeSkin.Dispatch();
        Close();
    }

    public override void Close()
    {
        if (IsClosing) return;
        base.Close();
    }

    /// <summary>
    /// Every way of closing ends here. The count-up tweens are stopped before OnClose is raised, so
    /// they cannot touch the panel once the game has moved on.
    /// </summary>
    public override void OnDisappear()
    {
        base.OnDisappear();
        Tween.KillByTarget(this);
        OnClose.Dispatch();
        Instance = null;
    }

    public static Template BuildTemplate() => PanelCatalogue.Make(UI_PANEL.PopupUnlockProgress, go =>
    {
        var panel = go.AddComponent<PopupUnlockProgress>();
        var parts = PanelKit.PopupShell(go, panel, "NEW SKIN", new Vector2(940, 1380), UiPalette.Blue, closeButton: false);
        var body = parts.Body.Transform;

        var stageBox = UiFactory.CreatePanel("Stage", body, UiPalette.Well with { Radius = 44 }, new Vector2(760, 720));
        stageBox.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(760, 720));
        stageBox.RaycastTarget = false;
        var rays = UiFactory.CreateImage("Glow", stageBox.Transform, SpriteFactory.RadialGlow(new Color(1f, 0.95f, 0.7f, 0.9f)), Color.White, new Vector2(760));
        rays.RaycastTarget = false;
        var floor = UiFactory.CreateImage("Floor", stageBox.Transform, SpriteFactory.Circle(128, new Color(0.2f, 0.15f, 0.4f, 0.35f)), Color.White, new Vector2(380, 90));
        floor.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(380, 90));
        floor.RaycastTarget = false;
        // Starts without a sprite; PreviewStage puts the same rendered picture into this image and
        // the overlay.
        var pic = UiFactory.CreateImage("Figure", stageBox.Transform, null, Color.White, new Vector2(700));
        pic.KeepProportions = true;
        pic.RaycastTarget = false;
        var shade = UiFactory.CreateImage("Overlay", stageBox.Transform, null, new Color(0.12f, 0.08f, 0.3f, 0.92f), new Vector2(700));
        shade.KeepProportions = true;
        shade.RaycastTarget = false;
        // Filled vertically from the far end, so as the amount falls from 1 to 0 the cover draws
        // back from the feet up to the head.
        shade.Type = ImageType.Filled;
        shade.FillMethod = FillMethod.Vertical;
        shade.FillFromEnd = true;
        var stage = stageBox.GameObject.AddComponent<PreviewStage>();
        stage.picture = pic;
        stage.silhouette = shade;

        var name = UiFactory.CreateLabel("Skin Name", body, "", 60, new Vector2(760, 90), UiPalette.Gold);
        name.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 770), new Vector2(760, 90));
        name.BestFit = true;
        name.Wrap = false;

        var fill = UiFactory.CreateFillBar("Progress", body, new Vector2(700, 70), UiPalette.Green);
        // CreateFillBar returns the moving fill, so the bar as a whole is placed through its
        // parent.
        fill.RectTransform.ParentRect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 870), new Vector2(700, 70));
        var text = UiFactory.CreateLabel("Percent", body, "0%", 92, new Vector2(800, 120));
        text.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(800, 120));
        text.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 950), new Vector2(800, 120));
        // Pivot in the middle, so the label grows from its centre in Celebrate. The offset follows
        // from that: top edge 950 plus half the height of 120 gives 1010.
        text.RectTransform.Pivot = new Vector2(0.5f);
        text.RectTransform.AnchoredPosition = new Vector2(0, 1010);
        text.BestFit = true;
        text.Wrap = false;

        var fxAnchor = UiFactory.CreateRect("Unlock FX", body, new Vector2(10));
        fxAnchor.Place(new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(10));
        fxAnchor.Pivot = new Vector2(0.5f);

        var buttons = UiFactory.CreateRect("Buttons", body, new Vector2(820, 150));
        buttons.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(820, 150));
        // OK sits in the middle of the row and would overlap the other two (it spans 200 to 620 of
        // 820), so it must not be active together with them.
        var ok = PanelKit.Button(buttons.Transform, "OK", UiPalette.Green, new Vector2(420, 150), Icons.Check);
        ok.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(420, 150));
        var refuse = PanelKit.Button(buttons.Transform, "NO THANKS", UiPalette.Blue, new Vector2(340, 140), null, 46);
        refuse.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(340, 140));
        var get = PanelKit.Button(buttons.Transform, "GET IT", UiPalette.Orange, new Vector2(430, 150), Icons.Video);
        get.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(430, 150));

        panel.overlay = shade;
        panel.progressText = text;
        panel.okButton = ok.GameObject;
        panel.getButton = get.GameObject;
        panel.refuseButton = refuse.GameObject;
        panel.unlockFX = fxAnchor;
        panel.skinName = name;
        panel.bar = fill;
        panel.stage = stage;
        panel.Bind(ok, panel.Close);
        panel.Bind(refuse, panel.Close);
        panel.Bind(get, panel.GetSkin);
        // Starts the count after the entrance animation; OnAppear starts it itself when there is
        // none.
        panel.animInCompletedEvent.Add(panel.UnlockAnimation);
    });
}
