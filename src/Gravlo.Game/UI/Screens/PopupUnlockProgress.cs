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
public sealed partial class PopupUnlockProgress : Panel<PopupUnlockProgress>, IPanelId
{
    public const string UnlockedMessage = "New Skin Unlocked!";
    public const string OwnedMessage = "Unlocked";

    public Image? overlay;
    public Label? progressText;
    public GameObject? okButton;
    public GameObject? getButton { get; private set; }
    public GameObject? refuseButton { get; private set; }
    RectTransform? unlockFX;
    Label? skinName;
    public Image? bar;
    public PreviewStage? stage;

    /// <summary>Raised when the popup closes.</summary>
    public readonly Relay OnClose = new();

    float _initProgress;
    float _progress;
    SKIN _skinId;
    bool _rewarded;
    bool _counting;

    public static UI_PANEL Id => UI_PANEL.PopupUnlockProgress;

    public static PopupUnlockProgress? Show(SkinConfig skin, float progress) => Show(skin, progress, null);

    /// <summary>Shows the popup; <paramref name="onClose"/>, when given, becomes the only listener of <see cref="OnClose"/>.</summary>
    public static PopupUnlockProgress? Show(SkinConfig skin, float progress, Action? onClose)
    {
        var panel = Open(p =>
        {
            if (onClose is not null)
            {
                p.OnClose.RemoveAll();
                p.OnClose.AddListener(onClose);
            }
            p.Init(skin, progress);
            // The count-up starts when the popup is in place; with no in-animation that is now.
            if (p.animIn == ANIM_IN.NONE) p.UnlockAnimation();
        });
        if (panel is null) onClose?.Invoke();
        return panel;
    }

    /// <summary>The share of a skin shown as a whole percentage (a half goes to the even neighbour).</summary>
    public static string Percent(float value) => ((int)MathF.Round(100f * value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    public void Init(SkinConfig skin, float progress)
    {
        var figure = PreviewStage.Figure();
        figure.SetSkin(skin.ID);
        figure.Idle();
        _skinId = skin.ID;
        _rewarded = false;
        _counting = false;
        var interval = Math.Max(1, Cfg?.Game.UnlockSkinInterval ?? 5);
        _initProgress = progress + (-1f / interval);
        ShowProgress(_initProgress);
        _progress = progress;
        okButton?.SetActive(progress < 1f);
        getButton?.SetActive(false);
        refuseButton?.SetActive(false);
        if (skinName is not null) skinName.Text = string.IsNullOrEmpty(skin.DisplayName) ? skin.ID.ToString() : skin.DisplayName.ToUpperInvariant();
        if (progressText is not null)
        {
            Tween.KillByTarget(progressText.RectTransform);
            progressText.RectTransform.Scale = Vector2.One;
        }
    }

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
        if (progressText is null)
        {
            ShowChoices(owned);
            return;
        }
        progressText.RectTransform.TweenScale(Vector2.One, 1f).SetEase(Ease.OutElastic).SetRealTime().OnComplete(() => ShowChoices(owned));
    }

    void ShowChoices(bool owned)
    {
        if (IsClosing) return;
        // A skin the player has already only needs an OK.
        okButton?.SetActive(owned);
        getButton?.SetActive(!owned);
        refuseButton?.SetActive(!owned);
    }

    public void GetSkin()
    {
        if (_rewarded || IsClosing) return;
        if (AdManager.Instance is { } ads) ads.ShowAdsReward(OnReward, "Gravlo_GetFreeSkin", true);
        else OnReward(1);
    }

    public void OnReward(int i)
    {
        // A late or repeated callback pays nothing more.
        if (_rewarded) return;
        _rewarded = true;
        if (Wallet.Current is { } wallet)
            using (wallet.Begin())
            {
                wallet.OwnSkin(_skinId);
                wallet.User.CurrentSkin = _skinId;
            }
        EventGlobalManager.Instance?.OnChangeSkin.Dispatch();
        Close();
    }

    public override void Close()
    {
        if (IsClosing) return;
        base.Close();
    }

    protected override void OnClosing()
    {
        Tween.KillByTarget(this);
        OnClose.Dispatch();
    }
}
