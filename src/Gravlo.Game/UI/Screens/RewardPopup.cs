using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The reward box of the daily reward and the roulette: coins, a skin and/or a backpack pop in with a squash and a
/// stretch and a burst of confetti.
///
/// What the box offers is the player's from the moment it is shown: <see cref="Show"/> credits the coins, marks the
/// skin and the backpack owned and saves, so closing the window with the box open loses nothing. <see cref="Claim"/>
/// then only presents it: the coins fly into the counter and the skin and backpack are put on.
/// </summary>
public sealed class RewardPopup : NBMonobehavior
{
    public RectTransform? popup;
    public GameObject? coin, skin, backpack;
    Image? skinIcon, backpackIcon;
    public Label? coinVal;
    public MoneyClaimFx? moneyClaimFx;
    Button? claimButton;

    CanvasGroup? _canvasGroup;
    int _coinValue;
    SKIN _unlockedSkin;
    BACKPACK _unlockedBackpack = BACKPACK.NONE;
    bool _granted;
    bool _claimed;
    bool _closing;
    bool _started;

    public int CoinValue => _coinValue;

    public bool IsShown => GameObject.ActiveSelf && !_claimed;

    protected override void Awake() => Begin();

    // The box is made shown and hides itself, once.
    void Begin()
    {
        if (_started) return;
        _started = true;
        _canvasGroup = GameObject.GetComponent<CanvasGroup>();
        if (_canvasGroup is not null) _canvasGroup.Alpha = 0f;
        if (popup is not null) popup.Scale = Vector2.Zero;
        HideRows();
        _coinValue = 0;
        GameObject.SetActive(false);
    }

    void HideRows()
    {
        coin?.SetActive(false);
        skin?.SetActive(false);
        backpack?.SetActive(false);
    }

    // Shown again while it shrinks: the close that was under way ends now, so the new prize starts from nothing and
    // is granted on its own.
    void EndClose()
    {
        if (!_closing) return;
        if (_canvasGroup is not null) Tween.KillByTarget(_canvasGroup);
        if (popup is not null) Tween.KillByTarget(popup);
        _closing = false;
        HideRows();
        _coinValue = 0;
        _granted = false;
    }

    public void InitCoin(int val)
    {
        Begin();
        EndClose();
        coin?.SetActive(true);
        _coinValue += Math.Max(0, val);
        if (coinVal is not null) coinVal.Text = Utils.ToFormatString(_coinValue);
    }

    public void InitSkin(SKIN id)
    {
        Begin();
        EndClose();
        skin?.SetActive(true);
        _unlockedSkin = id;
        if (skinIcon is not null) skinIcon.Sprite = ConfigManager.Instance?.GetSkinIcon(id);
    }

    public void InitBackpack(BACKPACK id)
    {
        Begin();
        EndClose();
        backpack?.SetActive(true);
        _unlockedBackpack = id;
        if (backpackIcon is not null) backpackIcon.Sprite = ConfigManager.Instance?.GetBackpackIcon(id);
    }

    bool Shows(GameObject? row) => row is not null && row.ActiveSelf;

    /// <summary>Grants what the box offers (once per showing), then plays the entrance over about <paramref name="t"/> seconds.</summary>
    public void Show(float t)
    {
        Begin();
        EndClose();
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        _claimed = false;
        Grant();
        if (_canvasGroup is not null)
        {
            Tween.KillByTarget(_canvasGroup);
            _canvasGroup.Alpha = 0f;
            _canvasGroup.TweenAlpha(1f, 0.7f * t);
        }
        if (popup is not null)
        {
            Tween.KillByTarget(popup);
            popup.Scale = Vector2.Zero;
            Tween.Sequence().SetTarget(popup)
                .Append(popup.TweenScale(new Vector2(0.9f, 1.1f), 0.4f * t))
                .Append(popup.TweenScale(new Vector2(1.1f, 0.9f), 0.2f * t))
                .Append(popup.TweenScale(new Vector2(0.95f, 1.05f), 0.2f * t))
                .Append(popup.TweenScale(Vector2.One, 0.2f * t));
            UiBurst.Play(popup.Transform, Vector2.Zero, 28, 520f, 38f, realTime: false);
        }
        AudioAssistant.Shot(TYPE_SOUND.REWARD);
    }

    void Grant()
    {
        if (_granted) return;
        _granted = true;
        // The coins and what the box unlocks are one change, written once.
        using var change = Wallet.Current?.Begin();
        if (Shows(coin) && moneyClaimFx is not null)
        {
            moneyClaimFx.Init(_coinValue);
            moneyClaimFx.Pay();
        }
        if (Shows(skin)) Wallet.Current?.OwnSkin(_unlockedSkin);
        if (Shows(backpack)) Wallet.Current?.OwnBackpack(_unlockedBackpack);
        Wallet.Current?.Save();
    }

    public void Close(float t)
    {
        _closing = true;
        if (_canvasGroup is not null)
        {
            Tween.KillByTarget(_canvasGroup);
            _canvasGroup.TweenAlpha(0f, 0.7f * t);
        }
        if (popup is null)
        {
            Closed();
            return;
        }
        Tween.KillByTarget(popup);
        Tween.Sequence().SetTarget(popup)
            .Append(popup.TweenScale(new Vector2(1.1f), 0.33f * t))
            .Append(popup.TweenScale(Vector2.Zero, 0.67f * t))
            .OnComplete(Closed);
    }

    void Closed()
    {
        _closing = false;
        HideRows();
        _coinValue = 0;
        _granted = false;
        GameObject.SetActive(false);
    }

    /// <summary>Bound to the claim button: the coins fly in, the skin and backpack are worn, the box closes.</summary>
    public void Claim()
    {
        if (_claimed || !GameObject.ActiveSelf) return;
        _claimed = true;
        var wallet = Wallet.Current;
        // What the box grants and what is worn from it are one change, written once.
        using (wallet?.Begin())
        {
            Grant();
            if (Shows(coin) && moneyClaimFx is not null)
            {
                moneyClaimFx.Transform.SetAsLastSibling();
                moneyClaimFx.ClaimMoney(8, 0.05f);
            }
            var changed = false;
            if (wallet is not null && Shows(skin))
            {
                wallet.User.CurrentSkin = _unlockedSkin;
                changed = true;
            }
            if (wallet is not null && Shows(backpack) && _unlockedBackpack != BACKPACK.NONE)
            {
                wallet.User.CurrentBackpack = _unlockedBackpack;
                changed = true;
            }
            if (changed)
            {
                wallet!.Save();
                EventGlobalManager.Instance?.OnChangeSkin.Dispatch();
            }
        }
        Close(0.35f);
    }

    // ---- building ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Builds the box (hidden) over <paramref name="parent"/>, with a coin flight into the counter given by
    /// <paramref name="moneyText"/> and <paramref name="moneyIcon"/>.
    /// </summary>
    public static RewardPopup Create(Transform parent, Label moneyText, RectTransform moneyIcon)
    {
        var root = UiFactory.CreateRect("Reward Popup", parent);
        root.Stretch();
        root.GameObject.AddComponent<CanvasGroup>();
        var dim = UiFactory.CreateImage("Backdrop", root.Transform, null, PanelKit.Dim);
        dim.RectTransform.Stretch();
        var frame = UiFactory.CreateRect("Frame", root.Transform);
        frame.Stretch();
        frame.GameObject.AddComponent<PortraitFrame>();
        var size = new Vector2(920, 860);
        var glow = UiFactory.CreateImage("Glow", frame.Transform, SpriteFactory.RadialGlow(new Color(1f, 0.92f, 0.6f, 0.6f)), Color.White, size * 1.5f);
        glow.RaycastTarget = false;
        var box = UiFactory.CreatePanel("Popup", frame.Transform, UiPalette.Popup, size);
        var header = UiFactory.CreatePanel("Header", box.Transform, UiPalette.Header with { Fill = UiPalette.Gold }, new Vector2(size.X * 0.8f, 150));
        header.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -8), new Vector2(size.X * 0.8f, 150));
        header.RectTransform.Pivot = new Vector2(0.5f);
        header.RaycastTarget = false;
        var title = UiFactory.CreateLabel("Title", header.Transform, "REWARD", 84);
        title.RectTransform.Stretch();
        title.RectTransform.OffsetMax = new Vector2(0, -12);

        var row = UiFactory.CreateRect("Rows", box.Transform, new Vector2(840, 400));
        row.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(840, 400));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 28;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var (coinCard, coinIcon, coinLabel) = Card(row.Transform, "Coin", UiPalette.Gold);
        coinIcon.Sprite = Icons.Atlas.Get(Icons.Coin);
        var (skinCard, skinPic, skinLabel) = Card(row.Transform, "Skin", UiPalette.Blue);
        skinLabel.Text = "NEW SKIN";
        var (packCard, packPic, packLabel) = Card(row.Transform, "Backpack", UiPalette.Purple);
        packLabel.Text = "BACKPACK";

        var claim = PanelKit.Button(box.Transform, "CLAIM", UiPalette.Green, new Vector2(440, 150), Icons.Check);
        claim.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(440, 150));

        var fx = MoneyClaimFx.Create(parent, moneyText, moneyIcon, coinLabel, coinIcon.RectTransform);
        var popup = root.GameObject.AddComponent<RewardPopup>();
        popup.popup = box.RectTransform;
        popup.coin = coinCard;
        popup.skin = skinCard;
        popup.backpack = packCard;
        popup.skinIcon = skinPic;
        popup.backpackIcon = packPic;
        popup.coinVal = coinLabel;
        popup.moneyClaimFx = fx;
        popup.claimButton = claim;
        claim.OnClick.AddListener(popup.Claim);
        // It woke before its parts were set: hide them now.
        popup._started = false;
        popup.Begin();
        return popup;
    }

    static (GameObject Card, Image Icon, Label Text) Card(Transform parent, string name, Color tint)
    {
        var card = UiFactory.CreatePanel(name, parent, UiPalette.Button(Color.White) with { Lip = 10, ShadowOffset = 8, BorderWidth = 7, Radius = 36 }, new Vector2(250, 330));
        card.RaycastTarget = false;
        var halo = UiFactory.CreateImage("Halo", card.Transform, SpriteFactory.RadialGlow(tint with { A = 0.7f }), Color.White, new Vector2(260));
        halo.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(260));
        halo.RaycastTarget = false;
        var pic = UiFactory.CreateImage("Icon", card.Transform, null, Color.White, new Vector2(190));
        pic.KeepProportions = true;
        pic.RaycastTarget = false;
        pic.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(190));
        pic.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        pic.RectTransform.AnchoredPosition = new Vector2(0, 140);
        var label = UiFactory.CreateLabel("Amount", card.Transform, "", 56, new Vector2(230, 80));
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(230, 80));
        label.BestFit = true;
        label.MinFontSize = 26;
        label.Wrap = false;
        return (card.GameObject, pic, label);
    }
}
