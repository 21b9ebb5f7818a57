using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Haptics;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The screen of a won level: the coin reward (10 per knock-out and 100 for the win), taken three times over for a
/// rewarded ad at once or plainly after a short wait. The coins are the player's the moment the reward is taken
/// (credited and saved then); the coin flight into the counter only shows it, and the rank ladder follows.
/// </summary>
public sealed partial class VictoryScreen : Panel<VictoryScreen>, IPanelId
{
    /// <summary>Seconds before the plain claim button shows.</summary>
    public const float ClaimDelay = 3f;

    public Button? claimBtn { get; private set; }
    public Button? claimAdsBtn { get; private set; }
    Label? rewardLb;
    public Label? myGoldLb;
    public Label? levelLb;
    Label? killLb;
    Label? tripleLb;
    public RectTransform? rewardIcon;
    public RectTransform? moneyIcon;
    public RectTransform? trophy { get; private set; }
    public RectTransform? rays;
    public MoneyClaimFx? moneyClaimFx;
    public int rewardGold { get; private set; }
    public int currentGold;
    public float timer = ClaimDelay;
    public bool gotReward;

    int _killCount;

    /// <summary>Kills of the finished level.</summary>
    public int KillCount => _killCount;

    /// <summary>Coins paid by this showing (0 until a reward was taken).</summary>
    public int Paid { get; private set; }

    /// <summary>Raised once per showing when the reward has been taken and shown; the rank ladder opens then.</summary>
    public event Action<int>? RewardShown;

    public static UI_PANEL Id => UI_PANEL.VictoryScreen;

    public static VictoryScreen? Show(int killCount) => Open(p => p.Init(killCount));

    /// <summary>The coins a level with <paramref name="killCount"/> knock-outs pays before any tripling.</summary>
    public static int RewardFor(int killCount) => 10 * Math.Max(0, killCount) + 100;

    public void Init(int killCount)
    {
        _killCount = killCount;
        rewardGold = RewardFor(killCount);
        var wallet = Wallet.Current;
        currentGold = wallet?.Money ?? 0;
        Paid = 0;
        var type = GameController.Instance?.currentLevelType ?? LEVEL_TYPE.DEFAULT;
        if (levelLb is not null)
            levelLb.Text = type != LEVEL_TYPE.DEFAULT ? "Bonus Level" : "Level " + Math.Max(1, wallet?.Level ?? 1).ToString(CultureInfo.InvariantCulture);
        if (rewardLb is not null) rewardLb.Text = Utils.ToFormatString(rewardGold);
        if (myGoldLb is not null) myGoldLb.Text = Utils.ToFormatString(currentGold);
        if (killLb is not null) killLb.Text = killCount == 1 ? "1 KNOCK-OUT" : Utils.ToFormatString(killCount) + " KNOCK-OUTS";
        if (tripleLb is not null) tripleLb.Text = Utils.ToFormatString(3 * rewardGold);
        moneyClaimFx?.Init(rewardGold);
        gotReward = false;
        timer = ClaimDelay;
        claimBtn?.GameObject.SetActive(false);
        claimAdsBtn?.GameObject.SetActive(true);
        if (claimAdsBtn is not null) ScreenKit.PopIn(claimAdsBtn.RectTransform, 0.35f);
        if (trophy is not null)
        {
            ScreenKit.PopIn(trophy, 0.05f, 0.6f);
            StartCoroutine(Confetti(trophy, 0.3f, 40, 520f));
        }
        NBVibrate.Haptic(HapticPattern.Success);
        AnalyticManager.LogEvent(AnalyticEvent.WinLevel, AnalyticParam.level, Math.Max(1, wallet?.Level ?? 1).ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer < 0 && !gotReward && claimBtn is { } claim && !claim.GameObject.ActiveSelf)
        {
            claim.GameObject.SetActive(true);
            ScreenKit.PopIn(claim.RectTransform);
        }
    }

    /// <summary>The plain claim. It needs no network: without one it simply goes without its interstitial.</summary>
    public void Claim()
    {
        if (gotReward) return;
        Pay(rewardGold);
        if (GameManager.EnableAds && GameManager.NetworkAvailable) AdManager.Instance?.ShowInterstitial("Gravlo_ClaimNormal", AdEnums.ShowType.INTERSTITIAL);
        DelayShowRank();
        NBVibrate.Haptic(HapticPattern.SoftImpact);
    }

    public void ClaimAds()
    {
        if (gotReward) return;
        if (!GameManager.NetworkAvailable)
        {
            PopupNoInternet.Show();
            return;
        }
        if (!GameManager.EnableAds) OnCompleteAds(1);
        else AdManager.Instance?.ShowAdsReward(OnCompleteAds, "Gravlo_ClaimX3", true);
    }

    /// <summary>The tripled reward; ignored once a reward was taken (a late or second callback pays nothing).</summary>
    public void OnCompleteAds(int result)
    {
        if (gotReward || Instance != this) return;
        AnalyticManager.LogEvent(AnalyticEvent.ClaimX3);
        rewardGold = 3 * rewardGold;
        if (rewardLb is not null) rewardLb.Text = Utils.ToFormatString(rewardGold);
        Pay(rewardGold);
        DelayShowRank();
        NBVibrate.Haptic(HapticPattern.SoftImpact);
    }

    // Taken: the coins are the player's at once (the coin flight pays when armed), whatever becomes of the flight that
    // shows them; they are written with the rest of the won level's reward.
    void Pay(int amount)
    {
        gotReward = true;
        Paid = amount;
        claimBtn?.GameObject.SetActive(false);
        claimAdsBtn?.GameObject.SetActive(false);
        if (moneyClaimFx is not null)
        {
            moneyClaimFx.Init(amount);
            moneyClaimFx.Pay();
        }
        else Wallet.Current?.AddMoney(amount);
        AudioAssistant.Shot(TYPE_SOUND.REWARD);
        if (rewardIcon is not null) StartCoroutine(Confetti(rewardIcon, 0f, 24, 320f));
    }

    // Confetti and stars out of the middle of an element, once it has been laid out and has popped in.
    System.Collections.IEnumerator Confetti(RectTransform from, float delay, int count, float reach)
    {
        if (delay > 0) yield return new Gravlo.Engine.Scheduling.WaitForSeconds(delay);
        else yield return null;
        if (from.ParentRect is not { } parent || !GameObject.ActiveInHierarchy) yield break;
        var centre = from.LocalPosition + (new Vector2(0.5f) - from.Pivot) * from.Size;
        UiBurst.Play(parent.Transform, centre, count, reach);
    }

    // The coins fly into the counter; the rank ladder opens once the last one has landed (or the flight was cut off).
    void DelayShowRank()
    {
        if (moneyClaimFx is null)
        {
            ShowRank();
            return;
        }
        moneyClaimFx.OnFinish.RemoveAll();
        moneyClaimFx.OnFinish.AddListener(ShowRank);
        moneyClaimFx.ClaimMoney(8, 0.05f);
    }

    // The ladder adds the kills and, when closed, starts the next level.
    void ShowRank()
    {
        RewardShown?.Invoke(_killCount);
        if (PopupRank.Show(_killCount) is null) GameManager.Instance?.NextLevel();
    }
}
