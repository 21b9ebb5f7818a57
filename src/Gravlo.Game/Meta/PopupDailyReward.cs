using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The seven-day calendar: one claim each time the daily interval has passed, strictly in order, starting over after
/// the seventh. Day 7 pays a random locked skin, or 5000 coins once every skin is owned. A rewarded ad skips the wait.
/// The claim spends the day (counter and stamp) and credits the prize in one saved step; the reveal only presents it.
/// </summary>
public sealed partial class PopupDailyReward : Panel<PopupDailyReward>, IPanelId
{
    /// <summary>Coins of days 1 to 6, and of day 7 once every skin is owned.</summary>
    public static readonly int[] DayCoins = [100, 200, 300, 400, 500, 1000];

    public const int SeventhDayCoins = 5000;

    public const string SkipPlacement = "Gravlo_SkipDay";
    public const string ClosePlacement = "Gravlo_CloseDailyReward";

    public GameObject? timer;
    public GameObject? rewardTitle { get; private set; }
    public Label? timerText { get; private set; }
    public Label? money;
    public readonly List<DailyRewardItem> items = new();
    public Button? skipButton { get; private set; }
    public Button? claimButton;
    public Button? closeButton;
    public PrizeReveal? reveal;

    long _remainingTime = -1;
    bool _counting;

    public long RemainingTime => _remainingTime;

    public static UI_PANEL Id => UI_PANEL.PopupDailyReward;

    /// <summary>Opened once until it closes: a second <see cref="Show"/> meanwhile leaves the countdown and a reveal as they are.</summary>
    protected override bool StaysWhileShown => true;

    public static PopupDailyReward? Show() => Open(static p => p.Init());

    static GameManager? Gm => GameManager.HasInstance ? GameManager.Instance : null;

    void Init()
    {
        UpdateMoney();
        reveal?.GameObject.SetActive(false);
        for (var i = 0; i < items.Count - 1 && i < DayCoins.Length; i++) items[i].InitCoin(DayCoins[i]);
        PrepareSeventhDay();
        StartCountdown();
    }

    /// <summary>Redone at each opening, so a skin won elsewhere since is never offered.</summary>
    void PrepareSeventhDay()
    {
        if (items.Count == 0) return;
        var skin = ConfigManager.HasInstance ? ConfigManager.Instance!.GetRandomLockedSkin() : SKIN.DEFAULT;
        if (skin != SKIN.DEFAULT) items[^1].InitSkin(skin);
        else items[^1].InitCoin(SeventhDayCoins);
    }

    readonly PurseCounter _purse = new();

    /// <summary>Shows the balance at once (<paramref name="countUp"/> false) or leaves the old figure for the coin flight to count up.</summary>
    void UpdateMoney(bool countUp = false) => _purse.Show(money, countUp);

    void CountUp(float landed) => _purse.CountUp(money, landed);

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
        if (remaining == _remainingTime) return;
        _remainingTime = remaining;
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
        var i = (int)skin;
        return i >= 0 && i < data.User.SkinStatus.Count && data.User.SkinStatus[i] == 0;
    }

    /// <summary>Skips the wait by a rewarded ad (at once when ads are off); the day counter is left alone.</summary>
    public void SkipDay()
    {
        if (MetaRewards.DailyRemaining() < 1) return;
        if (!GameManager.EnableAds)
        {
            GrantSkip();
            return;
        }
        // No ad shown (no network, none loaded): the ad manager warns and the wait stays.
        AdManager.Instance?.ShowAdsReward(_ => GrantSkip(), SkipPlacement, true);
    }

    static void GrantSkip()
    {
        if (Gm?.Data is not { } data) return;
        data.User.LastDailyRewardClaim = 0;
        Database.SaveData(data);
    }

    public override void Close()
    {
        if (Gm is { } gm && gm.closeDailyAds && GameManager.EnableAds)
        {
            gm.closeDailyAds = false;
            AdManager.Instance?.ShowInterstitial(ClosePlacement, AdEnums.ShowType.INTERSTITIAL);
        }
        MainScreen.Instance?.UpdateMoney();
        base.Close();
    }

    protected override void OnClosing()
    {
        _counting = false;
    }

    // ---- look -------------------------------------------------------------------------------------------------

    static readonly Color[] CellColours =
    [
        Color.FromHex("#3FA2FF"), Color.FromHex("#35C4E8"), Color.FromHex("#4BD865"),
        Color.FromHex("#FF9A2E"), Color.FromHex("#FF6FA8"), Color.FromHex("#8E5BFF"),
    ];
}
