using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Events;
using Gravlo.Engine.Haptics;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The reward panel of the shop and of the online gift: a pile of coins or an unlocked item on a glowing card, and one
/// claim button. A coin reward is paid when claimed (the coins then fly into the counter); an item is the player's
/// as soon as it is shown, and claiming puts it on. <see cref="OnClaim"/> is raised on claim, and for coins once more
/// when the last coin has landed.
/// </summary>
public sealed class ShopReward : NBMonobehavior
{
    public Button? okButton;
    CanvasGroup? canvasGroup;
    public GameObject? coin;
    public Image? item;
    Image? itemIcon;
    public Label? amountText { get; private set; }
    public readonly List<Sprite?> itemContainerSprites = new();
    public MoneyClaimFx? moneyClaimFx;
    public RectTransform? card;

    public readonly Relay OnClaim = new();

    ShopButton.BUTTON_TYPE _typeReward;
    bool _claimable;
    int _moneyReward;
    int _itemId;

    public bool Claimable => _claimable;

    /// <summary>The panel is up (or fading out).</summary>
    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>The panel presents an item rather than coins.</summary>
    public bool IsItemReward => item?.GameObject.ActiveSelf == true;

    protected override void Awake() => canvasGroup ??= GameObject.GetComponent<CanvasGroup>();

    public void ShowMoneyReward(int reward)
    {
        Appear();
        coin?.SetActive(true);
        item?.GameObject.SetActive(false);
        _claimable = true;
        _moneyReward = Math.Max(0, reward);
        moneyClaimFx?.Init(_moneyReward);
        if (amountText is not null) amountText.Text = "+" + Utils.ToFormatString(_moneyReward);
        Listen(ClaimMoney);
    }

    /// <summary>Shows an unlocked item; it is owned (and saved) from now on, and claiming puts it on.</summary>
    public void ShowItemReward(int tabIndex, int id, Sprite? icon, ShopButton.BUTTON_TYPE typeReward)
    {
        Appear();
        coin?.SetActive(false);
        if (item is not null)
        {
            item.GameObject.SetActive(true);
            if (tabIndex >= 0 && tabIndex < itemContainerSprites.Count && itemContainerSprites[tabIndex] is { } frame) item.Sprite = frame;
        }
        if (itemIcon is not null) itemIcon.Sprite = icon;
        if (amountText is not null) amountText.Text = typeReward == ShopButton.BUTTON_TYPE.SKIN ? "NEW SKIN" : "NEW BACKPACK";
        _itemId = id;
        _claimable = true;
        _typeReward = typeReward;
        if (typeReward == ShopButton.BUTTON_TYPE.SKIN) Wallet.Current?.OwnSkin((SKIN)id);
        else Wallet.Current?.OwnBackpack((BACKPACK)id);
        Listen(ClaimItem);
    }

    void Listen(Action claim)
    {
        if (okButton is null) return;
        okButton.OnClick.RemoveAllListeners();
        okButton.OnClick.AddListener(claim);
    }

    void Appear()
    {
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (canvasGroup is not null)
        {
            Tween.KillByTarget(canvasGroup);
            canvasGroup.Alpha = 0f;
            canvasGroup.TweenAlpha(1f, 0.5f);
        }
        if (card is not null)
        {
            Tween.KillByTarget(card);
            card.Scale = new Vector2(0.6f);
            Tween.Sequence().SetTarget(card)
                .Append(card.TweenScale(new Vector2(1.1f, 0.92f), 0.22f).SetEase(Ease.OutQuad))
                .Append(card.TweenScale(new Vector2(0.96f, 1.04f), 0.12f))
                .Append(card.TweenScale(Vector2.One, 0.12f));
            UiBurst.Play(card.Transform, Vector2.Zero, 22, 460f, 36f, realTime: false);
        }
        AudioAssistant.Shot(TYPE_SOUND.REWARD);
    }

    public void ClaimItem()
    {
        if (!_claimable) return;
        NBVibrate.Haptic(HapticPattern.RigidImpact);
        _claimable = false;
        Wear(_itemId, _typeReward);
        OnClaim.Dispatch();
        Hide();
    }

    /// <summary>Owns and wears an item, saved, and tells the figures to re-dress.</summary>
    public static void Wear(int id, ShopButton.BUTTON_TYPE type)
    {
        if (Wallet.Current is { } wallet)
            using (wallet.Begin())
            {
                if (type == ShopButton.BUTTON_TYPE.SKIN)
                {
                    wallet.OwnSkin((SKIN)id);
                    wallet.User.CurrentSkin = (SKIN)id;
                }
                else
                {
                    wallet.OwnBackpack((BACKPACK)id);
                    wallet.User.CurrentBackpack = (BACKPACK)id;
                }
            }
        EventGlobalManager.Instance?.OnChangeSkin.Dispatch();
    }

    /// <summary>Wears the item on show as its claim would, without the claim's relay (its shop went away over it).</summary>
    public void WearShown()
    {
        if (!_claimable || !IsItemReward) return;
        _claimable = false;
        Wear(_itemId, _typeReward);
    }

    /// <summary>Gone at once: its shop closed or hid over it. A coin reward is already paid by then.</summary>
    public void HideNow()
    {
        _claimable = false;
        if (canvasGroup is not null) Tween.KillByTarget(canvasGroup);
        GameObject.SetActive(false);
    }

    public void ClaimMoney()
    {
        if (!_claimable) return;
        NBVibrate.Haptic(HapticPattern.RigidImpact);
        _claimable = false;
        // The coins and what the claim's listeners change (the gift's clock) are one change, written once.
        using var change = Wallet.Current?.Begin();
        if (moneyClaimFx is not null)
        {
            moneyClaimFx.OnFinish.RemoveAll();
            moneyClaimFx.OnFinish.AddListener(OnClaim.Dispatch);
            moneyClaimFx.Transform.SetAsLastSibling();
            // Pays at once; the coins only show it.
            moneyClaimFx.ClaimMoney(8, 0.05f);
        }
        else
        {
            Wallet.Current?.AddMoney(_moneyReward);
        }
        OnClaim.Dispatch();
        Wallet.Current?.Save();
        Hide();
    }

    public void Hide()
    {
        if (canvasGroup is null)
        {
            GameObject.SetActive(false);
            return;
        }
        Tween.KillByTarget(canvasGroup);
        canvasGroup.TweenAlpha(0f, 0.5f).OnComplete(() => GameObject.SetActive(false));
    }

    // ---- building ------------------------------------------------------------------------------------------------

    /// <summary>The box behind the reward, in canvas units.</summary>
    public static readonly Vector2 PanelSize = new(800, 1010);

    /// <summary>Builds the panel (hidden) over <paramref name="parent"/>, flying its coins into the given counter.</summary>
    public static ShopReward Create(Transform parent, Label moneyText, RectTransform moneyIcon)
    {
        var root = UiFactory.CreateRect("Shop Reward", parent);
        root.Stretch();
        var group = root.GameObject.AddComponent<CanvasGroup>();
        // While it shows it has the keys: the shop or the lobby behind it waits.
        root.GameObject.AddComponent<FocusScope>();
        var dim = UiFactory.CreateImage("Backdrop", root.Transform, null, PanelKit.Dim with { A = 0.7f });
        dim.RectTransform.Stretch();
        var frame = UiFactory.CreateRect("Frame", root.Transform);
        frame.Stretch();
        // Whole in any window, and below the counter the coins fly into.
        frame.GameObject.AddComponent<PortraitFrame>().FitBox = PanelSize;

        var card = UiFactory.CreateRect("Card", frame.Transform, new Vector2(700, 900));
        // The reward sits on a box of its own, so nothing of the screen beneath shows through its words.
        var box = UiFactory.CreatePanel("Panel", card.Transform, UiPalette.Popup, PanelSize);
        box.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, PanelSize);
        box.RaycastTarget = false;
        // The warm light behind the prize, on the box.
        var rays = UiFactory.CreateImage("Glow", card.Transform, SpriteFactory.RadialGlow(new Color(1f, 0.9f, 0.4f, 0.75f)), Color.White, new Vector2(1000));
        rays.RaycastTarget = false;
        rays.RectTransform.AnchoredPosition = new Vector2(0, -80);
        rays.RectTransform.TweenRotation(360f, 12f).SetLoops(-1).SetEase(Ease.Linear);
        var title = UiFactory.CreateLabel("Title", card.Transform, "YOU GOT", 96, new Vector2(700, 130), UiPalette.Gold);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(700, 130));

        var pile = UiFactory.CreateRect("Coins", card.Transform, new Vector2(420, 360));
        pile.Place(new Vector2(0.5f), new Vector2(0, -80), new Vector2(420, 360));
        Vector2[] spots = [new(-110, 60), new(110, 60), new(0, 90), new(-55, -20), new(60, -25), new(0, -70)];
        RectTransform? top = null;
        foreach (var s in spots)
        {
            var c = Icons.Create("Coin", pile.Transform, Icons.Coin, 190);
            c.RectTransform.AnchoredPosition = s;
            top = c.RectTransform;
        }

        var itemCard = UiFactory.CreatePanel("Item", card.Transform, UiPalette.Button(Color.White) with { Radius = 48, Lip = 12, BorderWidth = 8, ShadowOffset = 10 }, new Vector2(420, 420));
        itemCard.RectTransform.AnchoredPosition = new Vector2(0, -80);
        itemCard.RaycastTarget = false;
        var itemPic = UiFactory.CreateImage("Icon", itemCard.Transform, null, Color.White, new Vector2(360));
        itemPic.KeepProportions = true;
        itemPic.RaycastTarget = false;

        var amount = UiFactory.CreateLabel("Amount", card.Transform, "", 110, new Vector2(700, 150));
        amount.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 190), new Vector2(700, 150));
        amount.BestFit = true;
        amount.Wrap = false;

        var ok = PanelKit.Button(card.Transform, "CLAIM", UiPalette.Green, new Vector2(460, 160), Icons.Check, 68);
        ok.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(460, 160));

        var fx = MoneyClaimFx.Create(parent, moneyText, moneyIcon, null, top, null);
        var reward = root.GameObject.AddComponent<ShopReward>();
        reward.okButton = ok;
        reward.canvasGroup = group;
        reward.coin = pile.GameObject;
        reward.item = itemCard;
        reward.itemIcon = itemPic;
        reward.amountText = amount;
        reward.moneyClaimFx = fx;
        reward.card = card;
        root.GameObject.SetActive(false);
        return reward;
    }
}
