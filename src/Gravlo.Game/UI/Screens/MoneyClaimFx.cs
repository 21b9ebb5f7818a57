using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Events;
using Gravlo.Engine.Haptics;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The coin counter of a screen: a pill with a coin on its left and the number in it.</summary>
public sealed record CoinCounter(RectTransform Root, Label Text, RectTransform Icon);

/// <summary>
/// The coin flight: shows a reward, then coins burst out of it, fly one after another into the coin counter, bump it
/// and count it up to the new total.
///
/// A claim pays when it starts (<see cref="ClaimMoney"/> credits and saves the coins at once; the coins only show it),
/// so a window closed mid-flight never loses them. Every <see cref="Init"/> arms one claim of its own amount, paid
/// once however often <see cref="ClaimMoney"/> is pressed. A flight cut off (its object switched off mid-flight)
/// finishes at once: the counter shows the total, the coins go, the effect is ready again and <see cref="OnFinish"/>
/// is raised, so whoever waits on it goes on.
/// </summary>
public sealed class MoneyClaimFx : NBMonobehavior
{
    public Label? moneyText { get; private set; }
    Label? rewardText;

    /// <summary>The counter's coin: where the coins go, bumped on each arrival.</summary>
    public RectTransform? moneyIcon;

    /// <summary>The reward's coin, shrunk while the coins leave.</summary>
    public RectTransform? rewardIcon;

    /// <summary>Where the coins appear; the reward's coin when not set.</summary>
    public RectTransform? spawnTrans;

    /// <summary>Opposite corners of the box the coins burst into; a box around the spawn point when not set.</summary>
    public RectTransform? maxRdTrans, minRdTrans;

    /// <summary>One flying coin.</summary>
    public Template? moneyIconTemplate;

    /// <summary>The reward group, hidden once the reward has been handed out.</summary>
    public GameObject? icon;

    /// <summary>Raised when the last coin of a claim has landed (or the flight was cut off).</summary>
    public readonly Relay OnFinish = new();

    /// <summary>Half the size of the burst box used when no corners are set, in canvas units.</summary>
    Vector2 burstExtent = new(260, 190);

    Vector2 _maxRdPos, _minRdPos;
    bool _claimAllow = true;
    float _rewardMoney;
    float _total;
    float _shown = float.NaN;
    Claim? _armed;
    readonly List<Claim> _running = new();
    readonly object _increaseId = new();

    sealed class Claim
    {
        public int Amount;
        public int From;
        public int Total;
        public bool Paid;
        public bool Started;
        public float IncreaseTime;
        public readonly List<GameObject> Coins = new();
    }

    /// <summary>True while no claim flies.</summary>
    public bool ClaimAllowed => _claimAllow;

    /// <summary>The coin count shown after the claim.</summary>
    public float Total => _total;

    /// <summary>Prepares a claim of <paramref name="reward"/> coins: shows the amount and the reward's coin.</summary>
    public void Init(int reward)
    {
        reward = Math.Max(0, reward);
        _rewardMoney = reward;
        _armed = new Claim { Amount = reward };
        _total = Wallet.Add(Wallet.Current?.Money ?? 0, reward);
        if (rewardText is not null) rewardText.Text = Utils.ToFormatString(reward);
        if (rewardIcon is not null)
        {
            Tween.KillByTarget(rewardIcon);
            rewardIcon.Scale = Vector2.One;
        }
        icon?.SetActive(true);
    }

    /// <summary>Credits and saves the prepared claim now (once), without flying it yet. False when there is none to pay.</summary>
    public bool Pay()
    {
        if (_armed is not { Paid: false } c) return false;
        PayClaim(c);
        return true;
    }

    void PayClaim(Claim c)
    {
        var wallet = Wallet.Current;
        c.From = wallet?.Money ?? 0;
        c.Total = wallet?.AddMoney(c.Amount) ?? Wallet.Add(c.From, c.Amount);
        c.Paid = true;
        _total = c.Total;
    }

    /// <summary>Flies the prepared claim: <paramref name="loops"/> coins, <paramref name="interval"/> seconds apart.</summary>
    public void ClaimMoney(int loops, float interval)
    {
        // Pressed again for the same claim: it flies and pays once.
        if (_armed is not { } claim) return;
        _armed = null;
        if (!claim.Paid) PayClaim(claim);
        loops = Math.Max(1, loops);
        interval = Math.Max(0f, interval);
        TakeCorners();
        _claimAllow = false;
        _running.Add(claim);
        if (float.IsNaN(_shown)) _shown = claim.From;

        var f = interval * loops;
        claim.IncreaseTime = f;
        if (rewardIcon is not null) rewardIcon.TweenScale(Vector2.Zero, f).SetId(claim);
        var amount = (float)claim.Amount;
        Tween.To(() => amount, v =>
        {
            amount = v;
            if (rewardText is not null) rewardText.Text = (int)v == 0 ? "" : Utils.ToFormatString((int)v);
        }, 0f, f).SetId(claim).OnComplete(() => icon?.SetActive(false));
        AudioAssistant.Shot(TYPE_SOUND.REWARD);

        for (var i = 0; i < loops; i++)
        {
            var last = i == loops - 1;
            if (i == 0) SpawnMoney(claim, last);
            else Tween.DelayedCall(i * interval, () => SpawnMoney(claim, last)).SetId(claim);
        }
    }

    void TakeCorners()
    {
        var spawn = LocalOf(spawnTrans ?? rewardIcon);
        _minRdPos = minRdTrans is not null ? LocalOf(minRdTrans) : spawn - burstExtent;
        _maxRdPos = maxRdTrans is not null ? LocalOf(maxRdTrans) : spawn + burstExtent;
    }

    /// <summary>The centre of <paramref name="rt"/> in this effect's units, relative to its pivot.</summary>
    Vector2 LocalOf(RectTransform? rt)
    {
        if (rt is null || !Alive(rt)) return Vector2.Zero;
        var self = GameObject.GetComponent<RectTransform>();
        if (self is null) return Vector2.Zero;
        var screen = rt.ScreenRect;
        return self.ScreenToLocal(screen.Center, out var local) ? local : Vector2.Zero;
    }

    void SpawnMoney(Claim claim, bool last)
    {
        if (!_running.Contains(claim)) return;
        var target = new Vector2(EngineRandom.Range(_minRdPos.X, _maxRdPos.X), EngineRandom.Range(_minRdPos.Y, _maxRdPos.Y));
        var coinGo = (moneyIconTemplate ?? DefaultCoin).Instantiate(Transform);
        claim.Coins.Add(coinGo);
        var coin = coinGo.GetComponent<RectTransform>()!;
        coin.Place(new Vector2(0.5f), LocalOf(spawnTrans ?? rewardIcon), coin.SizeDelta);
        coin.Rotation = moneyIcon?.Rotation ?? 0f;
        coin.Scale = Vector2.Zero;
        coin.TweenScale(Vector2.One, 0.3f).SetEase(Ease.OutExpo).SetId(claim);
        coin.TweenAnchoredPosition(target, 0.5f).SetEase(Ease.OutExpo).SetId(claim).OnComplete(() =>
        {
            coin.TweenAnchoredPosition(LocalOf(moneyIcon), 0.3f).SetEase(Ease.InExpo).SetDelay(0.1f).SetId(claim)
                .OnComplete(() => Arrive(claim, coin, last));
        });
    }

    void Arrive(Claim claim, RectTransform coin, bool last)
    {
        NBVibrate.Haptic(HapticPattern.LightImpact);
        if (!claim.Started)
        {
            claim.Started = true;
            Tween.KillById(_increaseId);
            var from = float.IsNaN(_shown) ? claim.From : _shown;
            Tween.To(() => from, v =>
            {
                from = v;
                _shown = v;
                if (moneyText is not null) moneyText.Text = Utils.ToFormatString((long)v);
            }, claim.Total, claim.IncreaseTime).SetId(_increaseId);
            if (moneyIcon is not null && Alive(moneyIcon)) UiBurst.Play(Transform, LocalOf(moneyIcon), 10, 160f, 26f, realTime: false);
        }
        if (moneyIcon is not null)
        {
            Tween.KillByTarget(moneyIcon);
            moneyIcon.Scale = Vector2.One;
            Tween.Sequence().SetTarget(moneyIcon)
                .Append(moneyIcon.TweenScale(new Vector2(1.1f), 0.05f))
                .Append(moneyIcon.TweenScale(Vector2.One, 0.05f));
        }
        coin.TweenScale(Vector2.Zero, 0.1f).SetId(claim).OnComplete(() =>
        {
            claim.Coins.Remove(coin.GameObject);
            Destroy(coin.GameObject);
            if (last) Finish(claim);
        });
    }

    void Finish(Claim claim)
    {
        if (!_running.Remove(claim)) return;
        if (_running.Count == 0)
        {
            _claimAllow = true;
            _shown = float.NaN;
        }
        // A game that is quitting opens nothing more.
        if (!GameManager.applicationIsQuitting) OnFinish.Dispatch();
    }

    /// <summary>Ends every running claim at once: the counter shows its total, the coins go and <see cref="OnFinish"/> is raised.</summary>
    public void FinishNow()
    {
        if (_running.Count == 0) return;
        foreach (var claim in _running.ToArray())
        {
            Tween.KillById(claim);
            foreach (var c in claim.Coins) Destroy(c);
            claim.Coins.Clear();
            if (moneyText is not null) moneyText.Text = Utils.ToFormatString(claim.Total);
        }
        Tween.KillById(_increaseId);
        if (moneyIcon is not null && Alive(moneyIcon)) moneyIcon.Scale = Vector2.One;
        if (rewardText is not null) rewardText.Text = "";
        icon?.SetActive(false);
        foreach (var claim in _running.ToArray()) Finish(claim);
    }

    protected override void OnDisable() => FinishNow();

    protected override void OnDestroy()
    {
        // Torn down with its screen: the coins were paid already; nobody is left to tell.
        foreach (var claim in _running) Tween.KillById(claim);
        _running.Clear();
        _claimAllow = true;
    }

    // ---- building ------------------------------------------------------------------------------------------------

    static Template? _defaultCoin;

    /// <summary>The flying coin: a coin icon with a soft glow behind it.</summary>
    public static Template DefaultCoin => _defaultCoin ??= new Template("Flying Coin", go =>
    {
        go.Layer = Layers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(104);
        var glow = UiFactory.CreateImage("Glow", go.Transform, SpriteFactory.RadialGlow(new Color(1f, 0.9f, 0.35f, 0.7f)), Color.White, new Vector2(170));
        glow.RaycastTarget = false;
        Icons.Create("Coin", go.Transform, Icons.Coin, 104);
    });

    /// <summary>
    /// Adds a coin flight over <paramref name="parent"/> (stretched over it and drawn last, so the coins fly over
    /// everything in it) from a shown reward to a coin counter.
    /// </summary>
    public static MoneyClaimFx Create(Transform parent, Label moneyText, RectTransform moneyIcon, Label? rewardText, RectTransform? rewardIcon, GameObject? icon = null)
    {
        var rt = UiFactory.CreateRect("Coin Flight", parent);
        rt.Stretch();
        rt.Transform.SetAsLastSibling();
        var fx = rt.GameObject.AddComponent<MoneyClaimFx>();
        fx.moneyText = moneyText;
        fx.moneyIcon = moneyIcon;
        fx.rewardText = rewardText;
        fx.rewardIcon = rewardIcon;
        fx.icon = icon;
        return fx;
    }

    /// <summary>A coin counter pill, <paramref name="size"/> in canvas units, with its coin on the left edge.</summary>
    public static CoinCounter CreateCounter(Transform parent, Vector2 size, float fontSize = 64)
    {
        var pill = UiFactory.CreateImage("Coins", parent, SpriteFactory.Pill(size.Y, new PanelStyle
        {
            Fill = Color.FromHex("#2B2350"), Border = UiPalette.Ink, BorderWidth = 6, Lip = 0, Gradient = -0.2f, ShadowOffset = 6,
        }), Color.White with { A = 0.9f }, size);
        pill.RaycastTarget = false;
        var coin = Icons.Create("Coin", pill.Transform, Icons.Coin, size.Y * 1.25f);
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-size.Y * 0.2f, 0), new Vector2(size.Y * 1.25f));
        coin.RectTransform.Pivot = new Vector2(0.5f);
        coin.RectTransform.AnchoredPosition = new Vector2(size.Y * 0.35f, 0);
        var text = UiFactory.CreateLabel("Amount", pill.Transform, "0", fontSize);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(size.Y * 1.05f, 0);
        text.RectTransform.OffsetMax = new Vector2(-size.Y * 0.35f, -6);
        text.Alignment = TextAnchor.MiddleCenter;
        text.BestFit = true;
        text.MinFontSize = 24;
        text.Wrap = false;
        return new CoinCounter(pill.RectTransform, text, coin.RectTransform);
    }
}
