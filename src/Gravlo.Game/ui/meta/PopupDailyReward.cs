using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The seven-day calendar: one claim each time the daily interval has passed, strictly in order, starting over after
/// the seventh. Day 7 pays a random locked skin, or 5000 coins once every skin is owned. A rewarded ad skips the wait.
/// The claim spends the day (counter and stamp) and credits the prize in one saved step; the reveal only presents it.
/// </summary>
public sealed class PopupDailyReward : UIPanel
{
    public static PopupDailyReward? Instance
    {
        get => PanelSlot<PopupDailyReward>.Value;
        private set => PanelSlot<PopupDailyReward>.Value = value;
    }

    /// <summary>Coins of days 1 to 6, and of day 7 once every skin is owned.</summary>
    public static readonly int[] DayCoins = [100, 200, 300, 400, 500, 1000];

    public const int SeventhDayCoins = 5000;

    public const string SkipPlacement = "Gravlo_SkipDay";
    public const string ClosePlacement = "Gravlo_CloseDailyReward";

    public GameObject? timer;
    public GameObject? rewardTitle;
    public Label? timerText;
    public Label? money;
    public readonly List<DailyRewardItem> items = new();
    public Button? skipButton;
    public Button? claimButton;
    public Button? closeButton;
    public PrizeReveal? reveal;

    /// <summary>
    /// Whole seconds shown by the last Tick. MetaRewards.Remaining never returns a negative number,
    /// so -1 differs from any real reading and forces the next Tick to redraw.
    /// </summary>
    long _remainingTime = -1;
    bool _counting;

    public long RemainingTime => _remainingTime;

    public override UI_PANEL GetID() => UI_PANEL.PopupDailyReward;

    /// <summary>
    /// Returns null when there is no GUIManager or it hands back some other panel. Instance is set
    /// before OnAppear runs, and OnDisappear clears it.
    /// </summary>
    public static PopupDailyReward? Show()
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PopupDailyReward) is not PopupDailyReward panel) return null;
        Instance = panel;
        panel.OnAppear();
        return panel;
    }

    /// <summary>
    /// Null while no GameManager exists. The methods here then return early or fall back to a
    /// default, such as day index 0.
    /// </summary>
    static GameManager? Gm => GameManager.HasInstance ? GameManager.Instance : null;

    public void OnAppear()
    {
        // A second call while the panel is already set up does nothing, so the seventh day's skin
        // is not drawn again under the player's eyes.
        if (isInited) return;
        base.OnAppear(0);
        isInited = true;
        Init();
    }

    void Init()
    {
        UpdateMoney();
        reveal?.GameObject.SetActive(false);
        // The last cell is left to PrepareSeventhDay. With seven cells and six amounts, i runs
        // from 0 to 5.
        for (var i = 0; i < items.Count - 1 && i < DayCoins.Length; i++) items[i].InitCoin(DayCoins[i]);
        PrepareSeventhDay();
        StartCountdown();
    }

    /// <summary>Redone at each opening, so a skin won elsewhere since is never offered.</summary>
    void PrepareSeventhDay()
    {
        if (items.Count == 0) return;
        // SKIN.DEFAULT doubles as "no locked skin to give", both here and from
        // GetRandomLockedSkin, and leads to the coin prize. The drawn skin is kept in the cell, so
        // GetReward pays the one that was shown.
        var skin = ConfigManager.HasInstance ? ConfigManager.Instance!.GetRandomLockedSkin() : SKIN.DEFAULT;
        if (skin != SKIN.DEFAULT) items[^1].InitSkin(skin);
        else items[^1].InitCoin(SeventhDayCoins);
    }

    /// <summary>
    /// The figure the purse last settled on. It lags behind the balance from a claim until the
    /// coins have landed, and CountUp uses it as the starting point.
    /// </summary>
    int _shownMoney;

    /// <summary>Shows the balance at once (<paramref name="countUp"/> false) or leaves the old figure for the coin flight to count up.</summary>
    void UpdateMoney(bool countUp = false)
    {
        if (Gm?.Data is not { } d) return;
        if (!countUp) _shownMoney = d.User.Money;
        if (money is not null) money.Text = Utils.ToFormatString(_shownMoney);
    }

    /// <summary>The purse counts from the shown figure up to the balance as the collected coins land.</summary>
    void CountUp(float landed)
    {
        if (Gm?.Data is not { } d || money is null) return;
        var from = _shownMoney;
        // The start stays fixed until the flight ends, so progress is linear: from 400 to a
        // balance of 700, landed = 0.5 shows 550. The long cast keeps the subtraction from
        // overflowing, and the final step takes the balance itself so that no float rounding is
        // left on screen.
        var shown = landed >= 1f ? d.User.Money : (int)(from + (d.User.Money - (long)from) * landed);
        money.Text = Utils.ToFormatString(shown);
        if (landed >= 1f) _shownMoney = d.User.Money;
    }

    /// <summary>
    /// Also run after a claim. Resetting _remainingTime to -1 makes the Tick below redraw even if
    /// the seconds happen to equal the last ones shown.
    /// </summary>
    void StartCountdown()
    {
        _counting = true;
        _remainingTime = -1;
        if (Gm is { } gm) gm.claimDailyReward = false;
        Tick();
    }

    protected override void Update()
    {
        if (_counting) Tick();
    }

    /// <summary>The countdown's step: the title and the lit cell once the reward waits, else the time left.</summary>
    void Tick()
    {
        var remaining = MetaRewards.DailyRemaining();
        // Update calls this every frame while counting, but labels and cells change at most when
        // the whole second does. A change made to the record elsewhere, such as GrantSkip's zero
        // stamp, is picked up here as a new value.
        if (remaining == _remainingTime) return;
        _remainingTime = remaining;
        // Without player data DailyRemaining gives the full interval, which is above zero, so the
        // reward does not show as ready.
        var ready = remaining < 1;
        if (Gm is { } gm) gm.claimDailyReward = ready;
        timer?.SetActive(!ready);
        rewardTitle?.SetActive(ready);
        skipButton?.GameObject.SetActive(!ready);
        if (!ready && timerText is not null) timerText.Text = RouletteButton.SecondToTime(remaining);
        UpdateItemStatus();
    }

    public void UpdateItemStatus()
    {
        var n = DayIndex;
        var waiting = _remainingTime == 0;
        // The sign of n - i gives the state. With n = 2 the first two cells get 2 and 1 (claimed),
        // the third gets 0 (next), and the rest get -1 to -4. After the seventh claim n is back to
        // 0, so no cell is above 0 and the ticks all clear.
        for (var i = 0; i < items.Count; i++) items[i].SetStatus(n - i, waiting);
    }

    /// <summary>The 0-based day that is next to claim.</summary>
    public static int DayIndex => Gm?.Data is { } d ? ((d.User.NumDailyReward % 7) + 7) % 7 : 0;

    /// <summary>
    /// Claims day <paramref name="day"/> (1 to 7): only the next day, only once its wait is over. The counter, the
    /// stamp and the prize are written together and saved before anything is shown.
    /// </summary>
    public bool GetReward(int day)
    {
        if (Gm?.Data is not { } data || day < 1 || day > items.Count) return false;
        if (day - 1 != DayIndex || MetaRewards.DailyRemaining() >= 1) return false;
        var item = items[day - 1];
        using var change = Wallet.Current?.Begin();
        int coins = 0;
        SKIN? skin = null;
        if (item.type == ITEM_TYPE.SKIN && IsLocked(data, item.skinEnum))
        {
            MetaRewards.UnlockSkin(data, item.skinEnum);
            skin = item.skinEnum;
        }
        else
        {
            // A skin offered at opening but won elsewhere since pays the coins instead.
            coins = item.type == ITEM_TYPE.COIN ? item.val : SeventhDayCoins;
            MetaRewards.AddCoins(data, coins);
        }
        data.User.NumDailyReward = data.User.NumDailyReward == int.MaxValue ? 7 : data.User.NumDailyReward + 1;
        data.User.LastDailyRewardClaim = Clock.UnixSeconds;
        MetaRewards.Commit(data, skin is not null);
        UpdateMoney(countUp: true);
        PrizeSparks.Play(item.Transform, Vector2.Zero, 16, 900f, Icons.Star, Icons.Coin);
        reveal?.Show(coins, skin, null, null);
        StartCountdown();
        return true;
    }

    /// <summary>Claims today's card: the next day in order, once its wait is over.</summary>
    public bool ClaimToday() => GetReward(DayIndex + 1);

    static bool IsLocked(GameData data, SKIN skin)
    {
        // An index outside the status list counts as not locked, so GetReward pays SeventhDayCoins
        // for such a skin.
        var i = (int)skin;
        return i >= 0 && i < data.User.SkinStatus.Count && data.User.SkinStatus[i] == 0;
    }

    /// <summary>Skips the wait by a rewarded ad (at once when ads are off); the day counter is left alone.</summary>
    public void SkipDay()
    {
        // With the reward already waiting there is nothing to skip, so no ad is asked for.
        if (MetaRewards.DailyRemaining() < 1) return;
        if (!GameManager.EnableAds)
        {
            GrantSkip();
            return;
        }
        // No ad shown (no network, none loaded): the ad manager warns and the wait stays.
        AdManager.Instance?.ShowAdsReward(_ => GrantSkip(), SkipPlacement, true);
    }

    /// <summary>
    /// A zero stamp means "never claimed" to MetaRewards.Remaining, which then returns 0. No
    /// display is touched here: an open panel sees the change at its next Tick, and being static
    /// this needs no live panel when the ad calls back.
    /// </summary>
    static void GrantSkip()
    {
        if (Gm?.Data is not { } data) return;
        data.User.LastDailyRewardClaim = 0;
        Database.SaveData(data);
    }

    public override void Close()
    {
        // The flag is cleared before the ad is requested, so one setting of it leads to one
        // interstitial at most.
        if (Gm is { } gm && gm.closeDailyAds && GameManager.EnableAds)
        {
            gm.closeDailyAds = false;
            AdManager.Instance?.ShowInterstitial(ClosePlacement, AdEnums.ShowType.INTERSTITIAL);
        }
        // Claims update this panel's own purse, so the main screen's balance has to be refreshed
        // on the way out.
        MainScreen.Instance?.UpdateMoney();
        base.Close();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        _counting = false;
        Instance = null;
    }

    // ---- look -------------------------------------------------------------------------------------------------

    static readonly Color[] CellColours =
    [
        Color.FromHex("#3FA2FF"), Color.FromHex("#35C4E8"), Color.FromHex("#4BD865"),
        Color.FromHex("#FF9A2E"), Color.FromHex("#FF6FA8"), Color.FromHex("#8E5BFF"),
    ];

    public static Template BuildTemplate() => PanelCatalogue.Make(UI_PANEL.PopupDailyReward, go =>
    {
        var panel = go.AddComponent<PopupDailyReward>();
        var size = new Vector2(1000, 1560);
        var parts = PanelKit.PopupShell(go, panel, "DAILY REWARD", size, UiPalette.Green);
        panel.closeButton = parts.CloseButton;
        MetaRewards.TuckCloseButton(parts);
        var body = parts.Body.Transform;

        var purse = UiFactory.CreatePanel("Money", body, UiPalette.Well with { Radius = 40 }, new Vector2(360, 84));
        purse.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(360, 84));
        var purseCoin = UiFactory.CreateIcon("Coin", purse.Transform, Icons.Coin, 96);
        purseCoin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(96));
        panel.money = UiFactory.CreateLabel("Amount", purse.Transform, "0", 56, new Vector2(240, 80));
        panel.money.RectTransform.Place(new Vector2(0.5f), new Vector2(30, 0), new Vector2(240, 80));

        const float cw = 270, ch = 320, gap = 24;
        for (var day = 1; day <= 7; day++)
        {
            var wide = day == 7;
            var cellSize = wide ? new Vector2(3 * cw + 2 * gap, 300) : new Vector2(cw, ch);
            var col = (day - 1) % 3;
            var row = (day - 1) / 3;
            var pos = wide ? new Vector2(0, 130 + 2 * (ch + gap)) : new Vector2((col - 1) * (cw + gap), 130 + row * (ch + gap));
            panel.items.Add(BuildCell(panel, body, day, pos, cellSize));
        }

        var timerGroup = UiFactory.CreateRect("Timer", body, new Vector2(860, 100));
        timerGroup.Place(new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(860, 100));
        var clock = UiFactory.CreateIcon("Clock", timerGroup.Transform, Icons.Clock, 84);
        clock.RectTransform.Place(new Vector2(0.5f), new Vector2(-300, 0), new Vector2(84));
        var next = PanelKit.BodyText(timerGroup.Transform, "NEXT IN", 50, new Vector2(260, 90));
        next.RectTransform.Place(new Vector2(0.5f), new Vector2(-120, 0), new Vector2(260, 90));
        panel.timerText = UiFactory.CreateLabel("Time", timerGroup.Transform, "", 68, new Vector2(380, 100), UiPalette.Gold);
        panel.timerText.OutlineWidth = 7;
        panel.timerText.RectTransform.Place(new Vector2(0.5f), new Vector2(170, 0), new Vector2(380, 100));
        panel.timer = timerGroup.GameObject;

        // While a day waits, the title is the claim button of today's card (the card itself claims too).
        panel.claimButton = PanelKit.Button(body, "CLAIM YOUR REWARD!", UiPalette.Green, new Vector2(800, 150), Icons.Gift, 56);
        panel.claimButton.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(800, 150));
        panel.Bind(panel.claimButton, () => panel.ClaimToday());
        panel.rewardTitle = panel.claimButton.GameObject;

        panel.skipButton = PanelKit.Button(body, "SKIP WAIT", UiPalette.Orange, new Vector2(480, 140), Icons.Video, 54);
        panel.skipButton.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(480, 140));
        panel.Bind(panel.skipButton, panel.SkipDay);

        panel.reveal = PrizeReveal.Build(panel, parts.Box.RectTransform);
        panel.reveal.PurseAt = new Vector2(0, -size.Y / 2 + 110 + 16 + 42);
        panel.reveal.PurseProgress = panel.CountUp;
    });

    /// <summary>
    /// The root's pivot is its centre while pos is the top edge, hence the added half height: day 5
    /// goes from 474 to 634. Prize and status are left blank here; InitCoin, InitSkin and SetStatus
    /// fill them in after opening.
    /// </summary>
    static DailyRewardItem BuildCell(PopupDailyReward panel, Transform body, int day, Vector2 pos, Vector2 size)
    {
        var root = UiFactory.CreateRect($"Day{day}", body, size);
        root.Place(new Vector2(0.5f, 0f), pos + new Vector2(0, size.Y / 2), size);
        root.Pivot = new Vector2(0.5f);
        var item = root.GameObject.AddComponent<DailyRewardItem>();

        // Today's cell: a warm glow behind it and a thick gold frame around it.
        var lit = UiFactory.CreateRect("Today", root.Transform, size);
        lit.Stretch();
        var glow = UiFactory.CreateImage("Glow", lit.Transform, SpriteFactory.RadialGlow(new Color(1f, 0.8f, 0.2f, 1f)), Color.White, size * 2f);
        // The glow is much larger than the cell and overlaps its neighbours, so it must not catch
        // their taps.
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(MathF.Max(size.X, size.Y) * 1.9f));
        var frame = UiFactory.CreatePanel("Frame", lit.Transform, UiPalette.Button(UiPalette.Gold) with { Radius = 40, Lip = 0, ShadowOffset = 0 }, size + new Vector2(34));
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, size + new Vector2(34));
        item.claimable = lit.GameObject;
        item.glow = glow;
        var fill = day == 7 ? UiPalette.Gold : CellColours[(day - 1) % CellColours.Length];
        var face = UiFactory.CreatePanel("Face", root.Transform, UiPalette.Button(fill) with { Radius = 30 }, size);
        face.RectTransform.Stretch();
        item.face = face;
        var button = face.GameObject.AddComponent<Button>();
        // Cells that can't be claimed are not interactable, yet they should keep their colours;
        // SetStatus tints the claimed ones instead.
        button.GreyWhenDisabled = false;
        PanelKit.AddFeel(button, circle: false);
        var d = day;
        panel.Bind(button, () => panel.GetReward(d));
        item.button = button;

        var dayLabel = UiFactory.CreateLabel("Day", face.Transform, day == 7 ? "DAY 7  BIG PRIZE" : $"DAY {day}", 46, new Vector2(size.X - 20, 60));
        dayLabel.OutlineWidth = 6;
        dayLabel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(size.X - 20, 60));

        // Grows with the day: 124 for day 1, 140 for day 5, then 150 and 170 for the last two.
        var iconSize = day == 7 ? 170f : day == 6 ? 150f : 120f + day * 4;
        var coinGroup = UiFactory.CreateRect("CoinArt", face.Transform, new Vector2(iconSize));
        coinGroup.Place(new Vector2(0.5f), new Vector2(day == 7 ? -200 : 0, 6), new Vector2(iconSize));
        // More coins in the pile as the days go on.
        var pile = Math.Clamp(day / 2 + 1, 1, 4);
        for (var k = 0; k < pile; k++)
        {
            var c = UiFactory.CreateIcon("Coin", coinGroup.Transform, Icons.Coin, iconSize * (k == pile - 1 ? 1f : 0.8f));
            // Spreads the pile evenly about the centre. For day 4 there are three coins at size
            // 136, placed at x = -38, 0 and 38 and y = 10, 0 and -10; the last is full size and
            // the others 0.8 of it.
            c.RectTransform.Place(new Vector2(0.5f), new Vector2((k - (pile - 1) / 2f) * iconSize * 0.28f, -k * 10 + (pile - 1) * 5), c.RectTransform.SizeDelta);
        }
        item.coin = coinGroup.GameObject;

        var gift = UiFactory.CreateIcon("Gift", face.Transform, Icons.Gift, 200);
        // The offset of -200 fits the wide day 7 cell, which is the one that can be given a skin;
        // in the others UpdateGraphic keeps the gift hidden.
        gift.RectTransform.Place(new Vector2(0.5f), new Vector2(-200, 10), new Vector2(200));
        item.gift = gift.GameObject;
        item.giftImage = gift;
        gift.GameObject.SetActive(false);

        var val = UiFactory.CreateLabel("Value", face.Transform, "", day == 7 ? 80 : 54, new Vector2(day == 7 ? 440 : size.X - 20, 80), UiPalette.Gold);
        val.OutlineWidth = 7;
        if (day == 7) val.RectTransform.Place(new Vector2(0.5f), new Vector2(150, 20), new Vector2(440, 100));
        else val.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(size.X - 20, 70));
        item.coinVal = val;

        // Added after the art and the labels so that the shade and the tick cover them.
        var done = UiFactory.CreateRect("Claimed", face.Transform, size);
        done.Stretch();
        var shade = UiFactory.CreatePanel("Shade", done.Transform, UiPalette.Well with { Fill = new Color(0.1f, 0.3f, 0.18f, 0.55f), Radius = 30 }, size);
        shade.RectTransform.Stretch(6);
        shade.RaycastTarget = false;
        var tick = UiFactory.CreateImage("Tick", done.Transform, SpriteFactory.Circle(128, UiPalette.Green, UiPalette.Ink, 8), Color.White, new Vector2(120));
        tick.RaycastTarget = false;
        tick.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 10), new Vector2(120));
        UiFactory.CreateIcon("Check", tick.Transform, Icons.Check, 84);
        item.claimed = done.GameObject;
        done.GameObject.SetActive(false);
        return item;
    }
}
