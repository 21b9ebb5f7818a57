using System.Collections;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The online-gift button of the main screen: counts down, in real time, the play time left until the next gift,
/// and lights its marker (and wobbles) when the gift is ready. <see cref="OpenGift"/> opens the gift box.
/// </summary>
public sealed class GiftButton : NBMonobehavior
{
    /// <summary>Coins in one online gift.</summary>
    public const int GiftCoins = 1000;

    public Label? timeText;
    public GameObject? notif;
    public Button? button;
    public RectTransform? face;

    Coroutine? _refresh;

    sealed class Flags
    {
        public bool claimGift;

        // Opened and not yet claimed: the play time still reads as due, but the gift must not come ready again.
        public bool giftOpen;
    }

    static Flags State => RunState<Flags>.Get();

    /// <summary>The game manager's gift flag (a flag of this run's own without one).</summary>
    public static bool ClaimGift
    {
        get => GameManager.HasInstance && GameManager.Instance is { } gm ? gm.claimGift : RunState<Flags>.Get().claimGift;
        set
        {
            if (GameManager.HasInstance && GameManager.Instance is { } gm) gm.claimGift = value;
            else RunState<Flags>.Get().claimGift = value;
        }
    }

    static float RewardTime => GameManager.HasInstance && GameManager.Instance is { } gm ? gm.rewardTime : 600f;

    protected override void OnEnable()
    {
        ShowMarker(ClaimGift);
        _refresh = StartCoroutine(Refresh());
    }

    protected override void OnDisable()
    {
        if (_refresh is not null) StopCoroutine(_refresh);
        _refresh = null;
    }

    IEnumerator Refresh()
    {
        var wait = new WaitForSecondsRealtime(1f);
        while (true)
        {
            UpdateTime();
            yield return wait;
        }
    }

    public void UpdateTime()
    {
        var r = RewardTime;
        var p = Wallet.Current?.User.PlayTime ?? 0f;
        if (timeText is not null) timeText.Text = RouletteButton.SecondToTime((long)(r - p));
        var ratio = r > 0 ? p / r : 1f;
        if (ratio < 1f) State.giftOpen = false;
        if (ratio >= 1f && !ClaimGift && !State.giftOpen)
        {
            ClaimGift = true;
            ShowMarker(true);
        }
        else if (ratio < 1f && ClaimGift)
        {
            ClaimGift = false;
            ShowMarker(false);
        }
        else if (notif is not null && notif.ActiveSelf != ClaimGift)
        {
            ShowMarker(ClaimGift);
        }
    }

    void ShowMarker(bool on)
    {
        notif?.SetActive(on);
        if (face is null) return;
        Tween.KillByTarget(face);
        face.Rotation = 0;
        face.Scale = Vector2.One;
        if (!on) return;
        // A ready gift wiggles every couple of seconds.
        Tween.Sequence().SetTarget(face).SetRealTime()
            .Append(face.TweenRotation(-12f, 0.08f))
            .Append(face.TweenRotation(12f, 0.16f))
            .Append(face.TweenRotation(-8f, 0.12f))
            .Append(face.TweenRotation(0f, 0.08f))
            .AppendInterval(1.6f)
            .SetLoops(-1);
    }

    /// <summary>
    /// Opens the online gift when it is ready: the box offers <see cref="GiftCoins"/> coins, and the gift can be opened
    /// only once (the ready flag is cleared now). Claiming pays once, restarts the gift's clock and logs the claim once.
    /// False when the gift was not ready.
    /// </summary>
    public static bool OpenGift(ShopReward reward)
    {
        if (!ClaimGift) return false;
        ClaimGift = false;
        State.giftOpen = true;
        reward.GameObject.SetActive(true);
        reward.ShowMoneyReward(GiftCoins);
        reward.OnClaim.RemoveAll();
        var claimed = false;
        reward.OnClaim.AddListener(() =>
        {
            if (claimed) return;
            claimed = true;
            State.giftOpen = false;
            if (Wallet.Current is { } wallet) wallet.User.PlayTime = 0;
            AnalyticManager.LogEvent(AnalyticEvent.ClaimOnlineGift);
        });
        return true;
    }

    // ---- building ------------------------------------------------------------------------------------------------

    /// <summary>A round gift button with its countdown under it and a red marker on its shoulder.</summary>
    public static GiftButton Create(Transform parent, float size = 190)
    {
        var root = UiFactory.CreateRect("Gift Button", parent, new Vector2(size, size + 60));
        var bg = UiFactory.CreateImage("Face", root.Transform, SpriteFactory.Circle(192, UiPalette.Orange, UiPalette.Ink, 10), Color.White, new Vector2(size));
        bg.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size));
        bg.RectTransform.Pivot = new Vector2(0.5f);
        bg.RectTransform.AnchoredPosition = new Vector2(0, size * 0.5f);
        var btn = bg.GameObject.AddComponent<Button>();
        PanelKit.AddFeel(btn, circle: true);
        Icons.Create("Icon", bg.Transform, Icons.Gift, size * 0.72f).RectTransform.AnchoredPosition = new Vector2(0, -4);
        var time = UiFactory.CreateLabel("Time", root.Transform, "", 40, new Vector2(size * 1.5f, 60));
        time.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(size * 1.5f, 60));
        time.Wrap = false;
        time.BestFit = true;
        time.MinFontSize = 20;
        var dot = UiFactory.CreateImage("Marker", bg.Transform, SpriteFactory.Circle(64, UiPalette.Red, UiPalette.Ink, 6), Color.White, new Vector2(size * 0.3f));
        dot.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-size * 0.02f, size * 0.02f), new Vector2(size * 0.3f));
        dot.RaycastTarget = false;
        var bang = UiFactory.CreateLabel("!", dot.Transform, "!", size * 0.22f);
        bang.RectTransform.Stretch();
        var gift = root.GameObject.AddComponent<GiftButton>();
        gift.timeText = time;
        gift.notif = dot.GameObject;
        gift.button = btn;
        gift.face = bg.RectTransform;
        gift.ShowMarker(ClaimGift);
        return gift;
    }
}
