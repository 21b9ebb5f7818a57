/*
 * Presents a reward in a box and plays its claim. ShowMoneyReward or ShowItemReward fills in the
 * widgets, points the button at ClaimMoney or ClaimItem through Rebind, then calls Open to animate
 * the box in. A claim clears _claimable, does its work, dispatches OnClaim and ends in Hide, so
 * one opening can be claimed only once. The animations run in real time and are tagged with the
 * object they move, which lets a later call kill them by target. UiSparkles.Burst throws the stars
 * when the box opens.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Events;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The shop's reward box: presents the item a random unlock gave (or the coins an ad paid) with a burst of stars, and
/// on claim wears the item or flies the coins into the counter. What it presents is already owned and saved when it
/// opens; the box itself only shows and equips, so closing the game over it loses nothing.
/// </summary>
public sealed class ShopReward : NBMonobehavior
{
    public Button? okButton;
    public Label? okText;
    public CanvasGroup? canvasGroup;
    public GameObject? coin;
    public Label? coinText;
    public Image? item;
    public Image? itemIcon;
    public Label? title;
    public RectTransform? box;
    public RectTransform? rays;
    /// <summary>
    /// Background tints picked by shop tab index; while the list is empty the item keeps the colour
    /// it has.
    /// </summary>
    public readonly List<Color> itemContainerColors = new();

    /// <summary>Where the flying coins land, and the counter they count up.</summary>
    public RectTransform? moneyTarget;
    public Label? moneyText;

    /// <summary>
    /// A money claim can dispatch this twice, at once from ClaimMoney and again when the last coin
    /// lands, so a listener that must act once needs its own guard, like the one in
    /// GiftButton.OpenGift.
    /// </summary>
    public Relay OnClaim { get; } = new();

    ShopButton.BUTTON_TYPE _typeReward;
    bool _claimable;
    int _moneyReward;
    int _itemId;

    /// <summary>
    /// Stays true during the half-second fade of Hide, when Claimable is already false.
    /// </summary>
    public bool IsShowing => GameObject.ActiveSelf;
    public bool Claimable => _claimable;
    /// <summary>
    /// Read from the item widget's own active flag, which the two Show methods switch, so it keeps
    /// describing the last reward after the box has closed.
    /// </summary>
    public bool IsItemReward => item?.GameObject.ActiveSelf == true;

    protected override void Awake() => canvasGroup ??= GameObject.GetComponent<CanvasGroup>();

    protected override void Update()
    {
        if (rays is not null) rays.Rotation += 25f * Time.UnscaledDeltaTime;
    }

    void Open(string heading)
    {
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (title is not null) title.Text = heading;
        _claimable = true;
        if (canvasGroup is { } g)
        {
            // Also stops a fade-out left over from Hide, whose completion would otherwise switch
            // the freshly opened box off.
            Tween.KillByTarget(g);
            g.Alpha = 0f;
            g.TweenAlpha(1f, 0.5f).SetTarget(g).SetRealTime();
        }
        if (box is { } b)
        {
            Tween.KillByTarget(b);
            b.Scale = Vector2.Zero;
            // Squash and stretch around full size; the steps add up to 0.2 + 0.1 + 0.1 + 0.1 = 0.5
            // s, the same length as the fade-in.
            Tween.Sequence().SetTarget(b).SetRealTime()
                .Append(b.TweenScale(new Vector2(0.9f, 1.1f), 0.2f))
                .Append(b.TweenScale(new Vector2(1.1f, 0.9f), 0.1f))
                .Append(b.TweenScale(new Vector2(0.95f, 1.05f), 0.1f))
                .Append(b.TweenScale(Vector2.One, 0.1f));
        }
        UiSparkles.Burst(Transform, Vector2.Zero, 26, 520f);
        AudioAssistant.Shot(TYPE_SOUND.REWARD);
    }

    public void ShowMoneyReward(int reward)
    {
        coin?.SetActive(true);
        item?.GameObject.SetActive(false);
        _moneyReward = reward;
        if (coinText is not null) coinText.Text = "+" + Utils.ToFormatString(reward);
        if (okText is not null) okText.Text = "CLAIM";
        Rebind(ClaimMoney);
        Open("FREE COINS!");
    }

    public void ShowItemReward(int tabIndex, int id, Sprite? icon, ShopButton.BUTTON_TYPE typeReward)
    {
        coin?.SetActive(false);
        if (item is not null)
        {
            item.GameObject.SetActive(true);
            // The clamp keeps an unexpected tab on a real colour: with three colours, tab 5 uses
            // index 2 and tab -1 uses index 0. The count check must stay, since Math.Clamp throws
            // when its upper bound is -1.
            if (itemContainerColors.Count > 0) item.Color = itemContainerColors[Math.Clamp(tabIndex, 0, itemContainerColors.Count - 1)];
        }
        if (itemIcon is not null) itemIcon.Sprite = icon;
        _itemId = id;
        _typeReward = typeReward;
        if (okText is not null) okText.Text = "WEAR IT";
        Rebind(ClaimItem);
        Open(typeReward == ShopButton.BUTTON_TYPE.SKIN ? "NEW SKIN!" : "NEW BACKPACK!");
    }

    /// <summary>
    /// The box is reused, so the previous claim handler has to go first or one press would run
    /// both. Interactable is set again because Hide turned it off.
    /// </summary>
    void Rebind(Action claim)
    {
        if (okButton is null) return;
        okButton.OnClick.RemoveAllListeners();
        okButton.OnClick.AddListener(claim);
        okButton.Interactable = true;
    }

    /// <summary>Wears the item (already owned since the unlock began).</summary>
    public void ClaimItem()
    {
        if (!_claimable) return;
        NBVibrate.Haptic(Engine.Haptics.HapticPattern.RigidImpact);
        // Cleared before the dispatch, so a second press does nothing and listeners already see
        // Claimable as false.
        _claimable = false;
        Wear();
        OnClaim.Dispatch();
        Hide();
    }

    /// <summary>Makes the presented item the worn one, saved; shared by the claim and by a shop closed over the box.</summary>
    public void Wear() => Wear(_itemId, _typeReward);

    /// <summary>
    /// Marks the item owned, makes it current and saves before announcing the change, so listeners
    /// to OnChangeSkin read the new state. A type other than SKIN is treated as a backpack, and id
    /// must be the numeric value of the matching enum.
    /// </summary>
    public static void Wear(int id, ShopButton.BUTTON_TYPE type)
    {
        var user = ShopUnlock.User;
        if (type == ShopButton.BUTTON_TYPE.SKIN)
        {
            ShopUnlock.SetOwned(user.SkinStatus, id);
            user.CurrentSkin = (SKIN)id;
        }
        else
        {
            ShopUnlock.SetOwned(user.BackPackStatus, id);
            user.CurrentBackpack = (BACKPACK)id;
        }
        ShopUnlock.Save();
        EventGlobalManager.Instance?.OnChangeSkin.Dispatch();
    }

    /// <summary>Flies the coins (already credited when the ad paid) into the counter, counting it up as they land.</summary>
    public void ClaimMoney()
    {
        if (!_claimable) return;
        NBVibrate.Haptic(Engine.Haptics.HapticPattern.RigidImpact);
        _claimable = false;
        // Runs before the dispatch, so the balance it reads is not yet touched by OnClaim
        // listeners.
        FlyCoins(8, 0.05f);
        OnClaim.Dispatch();
        Hide();
    }

    /// <summary>
    /// Coins are children of the box's parent, not of the box, so they fly on after Hide
    /// deactivates it. Without that layer or a moneyTarget nothing flies and the second OnClaim
    /// never comes.
    /// </summary>
    void FlyCoins(int loops, float interval)
    {
        if (Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } layer || moneyTarget is null) return;
        var total = ShopUnlock.User.Money;
        // Relies on the balance already holding the reward: with 1500 coins and a reward of 500,
        // the counter runs from 1000 to 1500.
        var from = total - _moneyReward;
        var target = ToLocal(layer, moneyTarget);
        var start = box is null ? Vector2.Zero : ToLocal(layer, box);
        var landed = 0;
        for (var i = 0; i < loops; i++)
        {
            var c = UiFactory.CreateIcon("Flying Coin", layer.Transform, Icons.Coin, 96);
            c.RaycastTarget = false;
            var rt = c.RectTransform;
            rt.Place(new Vector2(0.5f), start, new Vector2(96));
            rt.Scale = Vector2.Zero;
            var burst = start + new Vector2(EngineRandom.Range(-260f, 260f), EngineRandom.Range(-220f, 220f));
            var last = i == loops - 1;
            // A coin lands about 0.5 + 0.1 + 0.3 = 0.9 s after its own delay; with eight coins
            // 0.05 s apart, the last lands near 1.25 s.
            Tween.Sequence().SetTarget(rt).SetRealTime().SetDelay(i * interval)
                .Append(rt.TweenScale(Vector2.One, 0.3f).SetEase(Ease.OutExpo))
                .Join(rt.TweenAnchoredPosition(burst, 0.5f).SetEase(Ease.OutExpo))
                .AppendInterval(0.1f)
                .Append(rt.TweenAnchoredPosition(target, 0.3f).SetEase(Ease.InExpo))
                .AppendCallback(() =>
                {
                    NBVibrate.Haptic(Engine.Haptics.HapticPattern.LightImpact);
                    // The landed count is shared by the coins, so only the first arrival starts
                    // the counter. On completion the text is set from the live balance, in case it
                    // changed during the count.
                    if (landed++ == 0 && moneyText is { } m)
                        Tween.To(() => (float)from, v => m.Text = Utils.ToFormatString((int)v), total, 0.4f).SetTarget(m).SetRealTime()
                            .OnComplete(() => m.Text = Utils.ToFormatString(ShopUnlock.User.Money));
                    // Coins land faster than the 0.1 s pulse finishes, so the running pulse is
                    // dropped and a new one started, which still ends at normal size.
                    Tween.KillByTarget(moneyTarget);
                    Tween.Sequence().SetTarget(moneyTarget).SetRealTime()
                        .Append(moneyTarget.TweenScale(new Vector2(1.15f), 0.05f))
                        .Append(moneyTarget.TweenScale(Vector2.One, 0.05f));
                    if (last) OnClaim.Dispatch();
                })
                .Append(rt.TweenScale(Vector2.Zero, 0.1f))
                .AppendCallback(() => Destroy(c.GameObject));
        }
    }

    // Where a rectangle's centre sits, in the centre-anchored units of the layer the coins fly over.
    static Vector2 ToLocal(RectTransform layer, RectTransform rect)
    {
        var a = layer.ScreenRect;
        var b = rect.ScreenRect;
        // Converts screen units to layer units by width alone: a layer 1080 wide shown 540 wide
        // gives 2, so an offset of 100 becomes 200. A zero width falls back to 1 instead of
        // dividing by zero.
        var scale = a.Size.X > 0 && layer.Size.X > 0 ? layer.Size.X / a.Size.X : 1f;
        var d = (b.Center - a.Center) * scale;
        return d;
    }

    public void Hide()
    {
        _claimable = false;
        if (okButton is not null) okButton.Interactable = false;
        if (canvasGroup is not { } g)
        {
            GameObject.SetActive(false);
            return;
        }
        // Replaces a fade-in still running, so the two do not pull the alpha in opposite
        // directions.
        Tween.KillByTarget(g);
        g.TweenAlpha(0f, 0.5f).SetTarget(g).SetRealTime().OnComplete(() => GameObject.SetActive(false));
    }

    /// <summary>Gone at once (the shop itself went away).</summary>
    public void HideNow()
    {
        _claimable = false;
        // Without this, the completion of a pending fade-out could deactivate a box that has been
        // opened again.
        if (canvasGroup is { } g) Tween.KillByTarget(g);
        GameObject.SetActive(false);
    }
}

/// <summary>A quick burst of stars and sparks over an interface layer: the little celebration on every reward.</summary>
public static class UiSparkles
{
    static readonly Color[] Colors = [UiPalette.Gold, Color.FromHex("#FFFFFF"), Color.FromHex("#FF7AD9"), Color.FromHex("#7AF0FF"), UiPalette.Green];

    public static void Burst(Transform parent, Vector2 at, int count, float reach)
    {
        for (var i = 0; i < count; i++)
        {
            // Two of every three pieces are stars: a count of 26 gives 17 stars and 9 circles. As
            // the colours cycle by five, both shapes get to use all of them.
            var star = i % 3 != 0;
            var size = star ? EngineRandom.Range(40f, 80f) : EngineRandom.Range(18f, 32f);
            var img = star
                ? UiFactory.CreateIcon("Spark", parent, Icons.Star, size)
                : UiFactory.CreateImage("Spark", parent, SpriteFactory.Circle(64, Color.White), Colors[i % Colors.Length], new Vector2(size));
            if (star) img.Color = Colors[i % Colors.Length];
            img.RaycastTarget = false;
            var rt = img.RectTransform;
            rt.Place(new Vector2(0.5f), at, new Vector2(size));
            var angle = EngineRandom.Range(0f, MathF.Tau);
            // The lower bound keeps pieces from staying in the middle; a reach of 520 gives
            // distances from 182 to 520.
            var dist = EngineRandom.Range(0.35f, 1f) * reach;
            var to = at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist;
            var t = EngineRandom.Range(0.55f, 0.9f);
            rt.Scale = new Vector2(0.2f);
            rt.TweenAnchoredPosition(to, t).SetEase(Ease.OutCubic).SetTarget(rt).SetRealTime();
            rt.TweenScale(Vector2.One, 0.2f).SetTarget(rt).SetRealTime();
            rt.TweenRotation(EngineRandom.Range(-360f, 360f), t).SetTarget(rt).SetRealTime();
            // The fade starts 0.3 s before the flight ends and lasts 0.35 s, so the piece is
            // destroyed 0.05 s after its movement is over. As t is at least 0.55, the delay stays
            // positive.
            img.TweenAlpha(0f, 0.35f).SetDelay(t - 0.3f).SetTarget(img).SetRealTime().OnComplete(() => EngineObject.Destroy(img.GameObject));
        }
    }
}
