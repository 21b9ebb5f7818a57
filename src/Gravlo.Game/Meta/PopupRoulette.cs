using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The prize wheel: eight cells of distinct coin prizes and, while a skin is locked, one skin prize that a spin lands
/// on at <see cref="skinRate"/> percent. One free spin each free-spin interval, more by rewarded ad; every spin moves
/// a ten-step bar with bonuses at steps 3, 5 and 10. The spin's count, its stamp and the whole prize are saved the
/// moment the wheel starts turning; the five-second ease-out onto the prize and the reveal only present it.
/// </summary>
public sealed partial class PopupRoulette : Panel<PopupRoulette>, IPanelId
{
    /// <summary>The coin prizes the cells draw from, each at most once per wheel.</summary>
    public static readonly int[] CoinValues = [50, 100, 200, 300, 500, 700, 1000, 1500, 2000];

    public const int Step3Bonus = 500, Step5Bonus = 1000, Step10Coins = 2000;
    public const float SpinSeconds = 5f;
    public const string AdPlacement = "Gravlo_SpinAds";
    public const string ClosePlacement = "Gravlo_CloseRoulette";

    public RectTransform? spin;
    public RectTransform? progressReward1, progressReward2, progressReward3;
    GameObject? clockIcon;
    public Button? spinButton { get; private set; }
    public Button? spinButtonAds { get; private set; }
    public Button? closeButton;
    public Label? money;
    public Label? spinText { get; private set; }
    public Label? progressText;
    public Image? progressBar;
    public RectTransform? pointer;
    RectTransform? _spinContent;
    public readonly List<RouletteItem> items = new();
    public PrizeReveal? reveal;

    /// <summary>Chance in percent that a spin lands on the skin cell.</summary>
    public float skinRate = 10f;

    bool _isSpinning;
    long _remainingTime = -1;
    int _progress;
    int _skinRewardIndex;
    bool _counting;

    // The running spin: from and to (degrees, clockwise), time into it, and the prize waiting to be shown.
    float _from, _to, _spinTime;
    int _lastTick;
    int _prizeIndex = -1;
    (int Coins, SKIN? Skin, BACKPACK? Pack) _prize;

    public bool IsSpinning => _isSpinning;
    public int Progress => _progress;
    public int SkinRewardIndex => _skinRewardIndex;
    public int PrizeIndex => _prizeIndex;
    public long RemainingTime => _remainingTime;

    /// <summary>The wheel's turn in degrees, clockwise on screen.</summary>
    public float WheelAngle
    {
        get => spin?.Rotation ?? 0f;
        set
        {
            if (spin is not null) spin.Rotation = value;
        }
    }

    /// <summary>Degrees between two cells.</summary>
    float CellAngle => 360f / Math.Max(1, items.Count);

    public static UI_PANEL Id => UI_PANEL.PopupRoulette;

    /// <summary>Opened once until it closes: a second <see cref="Show"/> meanwhile leaves a spin and its prize as they are.</summary>
    protected override bool StaysWhileShown => true;

    public static PopupRoulette? Show() => Open(static p => p.Init());

    static GameManager? Gm => GameManager.HasInstance ? GameManager.Instance : null;

    void Init()
    {
        _isSpinning = false;
        _prizeIndex = -1;
        SetCloseEnabled(true);
        reveal?.GameObject.SetActive(false);
        UpdateMoney();
        InitItems();
        UpdateProgress(0);
        StartCountdown();
    }

    readonly PurseCounter _purse = new();

    /// <summary>Shows the balance at once (<paramref name="countUp"/> false) or leaves the old figure for the coin flight to count up.</summary>
    void UpdateMoney(bool countUp = false) => _purse.Show(money, countUp);

    void CountUp(float landed) => _purse.CountUp(money, landed);

    /// <summary>Fills the cells: the reserved one with a locked skin, if any, the rest with distinct coin prizes.</summary>
    public void InitItems()
    {
        var s = ConfigManager.HasInstance ? ConfigManager.Instance!.GetRandomLockedSkin() : SKIN.DEFAULT;
        _skinRewardIndex = EngineRandom.Range(0, items.Count);
        var values = new List<int>(CoinValues);
        for (var i = 0; i < items.Count; i++)
        {
            if (s != SKIN.DEFAULT && i == _skinRewardIndex)
            {
                items[i].InitSkin(s);
                continue;
            }
            // More cells than values (never on our wheel) would start over rather than run dry.
            if (values.Count == 0) values.AddRange(CoinValues);
            var k = EngineRandom.Range(0, values.Count);
            items[i].InitCoin(values[k]);
            values.RemoveAt(k);
        }
    }

    /// <summary>After a skin prize: a new locked skin on the reserved cell, or an all-coin wheel when none is left.</summary>
    public void UpdateSkinReward()
    {
        if (items.Count == 0) return;
        var s = ConfigManager.HasInstance ? ConfigManager.Instance!.GetRandomLockedSkin() : SKIN.DEFAULT;
        if (s != SKIN.DEFAULT && _skinRewardIndex >= 0 && _skinRewardIndex < items.Count) items[_skinRewardIndex].InitSkin(s);
        else InitItems();
    }

    /// <summary>A coin cell drawn uniformly: never the reserved cell while another exists, and no retry loop.</summary>
    public int GetRandomCoinItemIndex()
    {
        if (items.Count <= 1) return 0;
        var k = EngineRandom.Range(0, items.Count - 1);
        return k >= _skinRewardIndex ? k + 1 : k;
    }

    public void SpinFree()
    {
        if (_isSpinning || MetaRewards.FreeSpinRemaining() >= 1) return;
        SpinNow(free: true);
        StartCountdown();
    }

    public void SpinAds()
    {
        if (_isSpinning) return;
        if (!GameManager.EnableAds)
        {
            Spin(0);
            return;
        }
        AdManager.Instance?.ShowAdsReward(Spin, AdPlacement, true);
    }

    /// <summary>The rewarded ad's callback; the argument is unused.</summary>
    public void Spin(int i) => SpinNow(free: false);

    void SpinNow(bool free)
    {
        if (_isSpinning || Gm?.Data is not { } data || items.Count == 0) return;
        _isSpinning = true;
        data.User.NumSpin = data.User.NumSpin == int.MaxValue ? 10 : data.User.NumSpin + 1;
        var prize = EngineRandom.Range(0f, 100f) < skinRate ? _skinRewardIndex : GetRandomCoinItemIndex();
        prize = Math.Clamp(prize, 0, items.Count - 1);
        _prizeIndex = prize;
        UpdateProgress(0.5f);

        // The prize, its bonus, the spin's count and (for a free spin) its stamp go into the record together.
        using var change = Wallet.Current?.Begin();
        var coins = 0;
        SKIN? skin = null;
        BACKPACK? pack = null;
        var cell = items[prize];
        if (cell.type == ITEM_TYPE.SKIN && IsSkinLocked(data, cell.skinEnum))
        {
            MetaRewards.UnlockSkin(data, cell.skinEnum);
            skin = cell.skinEnum;
        }
        else coins += cell.type == ITEM_TYPE.COIN ? cell.value : Step10Coins;
        switch (_progress)
        {
            case 3: coins += Step3Bonus; break;
            case 5: coins += Step5Bonus; break;
            case 10:
            {
                var b = ConfigManager.HasInstance ? ConfigManager.Instance!.GetRandomLockedBackpack() : BACKPACK.NONE;
                if (b == BACKPACK.NONE) coins += Step10Coins;
                else if (MetaRewards.UnlockBackpack(data, b)) pack = b;
                break;
            }
        }
        MetaRewards.AddCoins(data, coins);
        if (free) data.User.LastFreeSpinTime = Clock.UnixSeconds;
        MetaRewards.Commit(data, skin is not null);
        _prize = (coins, skin, pack);

        // Start from the wheel's angle folded into one turn, so the new spin always runs forwards.
        var n = items.Count;
        var turns = EngineRandom.Range(5, 8);
        var total = prize + n * turns;
        _from = ((WheelAngle % 360f) + 360f) % 360f;
        _to = CellAngle * total;
        while (_to <= _from) _to += 360f;
        WheelAngle = _from;
        _spinTime = 0;
        _lastTick = TickIndex(_from);
        SetCloseEnabled(false);
        RefreshSpinButtons();
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
    }

    static bool IsSkinLocked(GameData data, SKIN skin)
    {
        var i = (int)skin;
        return skin != SKIN.DEFAULT && i >= 0 && i < data.User.SkinStatus.Count && data.User.SkinStatus[i] == 0;
    }

    int TickIndex(float angle) => (int)MathF.Floor((angle + CellAngle / 2f) / CellAngle);

    protected override void Update()
    {
        if (_isSpinning) StepSpin(Time.UnscaledDeltaTime);
        if (_counting) Tick();
    }

    /// <summary>Moves the running spin on by <paramref name="dt"/> seconds (quadratic ease-out).</summary>
    public void StepSpin(float dt)
    {
        if (!_isSpinning) return;
        _spinTime = MathF.Min(SpinSeconds, _spinTime + MathF.Max(0, dt));
        var t = _spinTime / SpinSeconds;
        var eased = 1f - (1f - t) * (1f - t);
        WheelAngle = _from + (_to - _from) * eased;
        var tick = TickIndex(WheelAngle);
        if (tick != _lastTick)
        {
            _lastTick = tick;
            AudioAssistant.Shot(TYPE_SOUND.TICK);
            // The pointer flicks back as each peg passes under it.
            if (pointer is not null)
            {
                Tween.KillByTarget(pointer);
                pointer.Rotation = -18f;
                pointer.TweenRotation(0f, 0.12f).SetTarget(pointer).SetRealTime();
            }
        }
        if (_spinTime >= SpinSeconds) FinishSpin();
    }

    void FinishSpin()
    {
        _isSpinning = false;
        WheelAngle = _to % 360f;
        SetCloseEnabled(true);
        RefreshSpinButtons();
        UpdateMoney(countUp: true);
        var (coins, skin, pack) = _prize;
        if (_prizeIndex >= 0 && _prizeIndex < items.Count) PrizeSparks.Play(Popup!.Transform, new Vector2(0, -560), 14, 900f, Icons.Star);
        reveal?.Show(coins, skin, pack, skin is not null ? UpdateSkinReward : null);
        // A skin prize that is closed unseen still leaves a fresh wheel for the next spin.
        if (skin is not null && reveal is null) UpdateSkinReward();
    }

    /// <summary>The bar shows the step of the cycle of ten; the bonus markers tick once passed.</summary>
    public void UpdateProgress(float time)
    {
        var numSpin = Gm?.Data?.User.NumSpin ?? 0;
        _progress = numSpin <= 0 ? 0 : ((numSpin - 1) % 10) + 1;
        if (progressText is not null) progressText.Text = "Progress: " + _progress + "/10";
        SetMarker(progressReward1, _progress >= 3);
        SetMarker(progressReward2, _progress >= 5);
        SetMarker(progressReward3, _progress >= 10);
        if (progressBar is null) return;
        if (progressBar.FillAmount >= 1f || _progress == 1) progressBar.FillAmount = 0;
        Tween.KillByTarget(progressBar);
        var target = _progress / 10f;
        if (time <= 0)
        {
            progressBar.FillAmount = target;
            return;
        }
        var reached = _progress switch { 3 => progressReward1, 5 => progressReward2, 10 => progressReward3, _ => null };
        progressBar.TweenFillAmount(target, time).SetTarget(progressBar).SetEase(Ease.Linear).SetRealTime().OnComplete(() =>
        {
            if (reached?.ParentRect is not { } holder) return;
            Tween.KillByTarget(holder);
            holder.Scale = Vector2.One;
            Tween.Sequence().SetTarget(holder).Append(holder.TweenScale(new Vector2(1.25f), 0.1f)).Append(holder.TweenScale(Vector2.One, 0.1f)).SetRealTime();
        });
    }

    static void SetMarker(RectTransform? marker, bool reached) => marker?.GameObject.SetActive(reached);

    void StartCountdown()
    {
        _counting = true;
        _remainingTime = -1;
        Tick();
    }

    void Tick()
    {
        var remaining = MetaRewards.FreeSpinRemaining();
        if (remaining == _remainingTime) return;
        _remainingTime = remaining;
        if (Gm is { } gm) gm.freeSpin = remaining < 1;
        RefreshSpinButtons();
    }

    void RefreshSpinButtons()
    {
        var ready = _remainingTime >= 0 && _remainingTime < 1;
        if (spinButton is not null) spinButton.Interactable = ready && !_isSpinning;
        clockIcon?.SetActive(!ready);
        spinButtonAds?.GameObject.SetActive(!ready);
        if (spinButtonAds is not null) spinButtonAds.Interactable = !_isSpinning;
        if (spinText is not null) spinText.Text = ready ? "SPIN" : RouletteButton.SecondToTime(_remainingTime);
        // Alone, the free spin sits in the middle; beside the ad spin, its label makes room for the clock.
        spinButton?.RectTransform.Place(new Vector2(0.5f), new Vector2(ready ? 0 : -215, 0), spinButton.RectTransform.SizeDelta);
        if (_spinContent is not null) _spinContent.OffsetMin = _spinContent.OffsetMin with { X = ready ? 16 : 96 };
    }

    // Studs on the rim light in turn.
    readonly List<Image> _studs = new();
    float _studClock;

    void AnimateStuds(float dt)
    {
        if (_studs.Count == 0) return;
        _studClock += dt * (_isSpinning ? 12f : 3f);
        var lit = (int)_studClock;
        for (var i = 0; i < _studs.Count; i++)
            _studs[i].Color = (i + lit) % 2 == 0 ? Color.White : new Color(1f, 0.75f, 0.25f);
    }

    protected override void LateUpdate() => AnimateStuds(Time.UnscaledDeltaTime);

    /// <summary>The close button greys out and stops answering while the wheel turns.</summary>
    void SetCloseEnabled(bool on)
    {
        if (closeButton is not null) closeButton.Interactable = on;
    }

    public override void Close()
    {
        if (_isSpinning) return;
        MainScreen.Instance?.UpdateMoney();
        base.Close();
    }

    protected override void OnClosing()
    {
        if (Gm is { } gm && gm.closeRouletteAds && GameManager.EnableAds)
        {
            gm.closeRouletteAds = false;
            AdManager.Instance?.ShowInterstitial(ClosePlacement, AdEnums.ShowType.INTERSTITIAL);
        }
        _counting = false;
    }
}
