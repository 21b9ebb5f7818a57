using System.Globalization;
using System.Numerics;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.UI;
using Gravlo.Game;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The level loop's screens one after another over the live 3D world, with sample data: the lobby, the play screen,
/// victory (claimed, so the coins fly and the rank ladder follows), defeat and the continue countdown, then the reward box and
/// its coin flight, the online gift, the unlock progress (part-way, then complete) and the rank ladder taking a
/// level's kills. A coin counter and the gift button sit at the top as they do on the lobby.
/// GRAVLO_SCREENS_STEP=n starts at step n (for screenshots of one screen); everything answers the mouse.
/// </summary>
public sealed class ScreensGallery : IGallery
{
    public string Name => "screens";

    public void Build(Engine.Engine engine)
    {
        UiRenderer.AddTo(engine);
        WorldGallery.Populate(engine, new WorldGalleryLayout());
        // The panels need the managers the splash scene would have put in place, and a progress to show: a record of
        // the gallery's own, never written.
        GameBoot.PlaceManagers();
        Wallet.Start(new GameData(), write: null);
        var gui = GUIManager.Instance!;
        gui.Init();
        var user = Wallet.Current!.User;
        user.Money = 2450;
        user.KillCount = 1230;
        user.Level = 7;
        user.Name = "You";
        while (user.SkinStatus.Count < Enum.GetValues<SKIN>().Length) user.SkinStatus.Add(user.SkinStatus.Count == 0 ? 1 : 0);
        while (user.BackPackStatus.Count < Enum.GetValues<BACKPACK>().Length) user.BackPackStatus.Add(0);

        var bar = UiFactory.CreateRect("Top Bar", gui.LayerScreen.Transform);
        bar.Stretch();
        bar.GameObject.AddComponent<PortraitFrame>();
        var counter = MoneyClaimFx.CreateCounter(bar.Transform, new Vector2(380, 104));
        counter.Root.Place(new Vector2(1f, 0f), new Vector2(-40, 60), new Vector2(380, 104));
        counter.Text.Text = Utils.ToFormatString(user.Money);
        var gift = GiftButton.Create(bar.Transform);
        gift.RectTransform().Place(new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(190, 250));

        var host = UiFactory.CreateRect("Rewards", gui.LayerPopup.Transform);
        host.Stretch();
        var reward = RewardPopup.Create(host.Transform, counter.Text, counter.Icon);
        var shop = ShopReward.Create(host.Transform, counter.Text, counter.Icon);
        var director = new GameObject("Screens Show").AddComponent<ScreensGalleryDirector>();
        director.Reward = reward;
        director.Shop = shop;
        director.Gift = gift;
        director.Counter = counter;
        director.Bar = bar.GameObject;
    }
}

static class RectOf
{
    /// <summary>
    /// Fails at the caller's first use, not here, when the component's object has no RectTransform.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => c.GameObject.GetComponent<RectTransform>()!;
}

/// <summary>Runs the show on real time, one screen every few seconds, each pressing its own buttons as a player would.</summary>
public sealed class ScreensGalleryDirector : ScriptBehaviour
{
    public RewardPopup? Reward;
    public ShopReward? Shop;
    public GiftButton? Gift;
    public CoinCounter? Counter;

    /// <summary>The gallery's own coin counter and gift button, shown over the popups (the screens have their own).</summary>
    public GameObject? Bar;

    /// <summary>What each step shows and, part-way, presses.</summary>
    static readonly (string Name, float Seconds)[] Steps =
    [
        ("lobby", 3.5f),
        ("play screen", 3f),
        ("victory", 6f),
        ("defeat", 4.5f),
        ("continue", 6f),
        ("reward box", 4.5f),
        ("online gift", 4f),
        ("unlock progress", 4f),
        ("unlock complete", 5f),
        ("skin already owned", 4.5f),
        ("rank ladder", 6.5f),
    ];

    float _clock;
    float _into;
    int _step = -1;
    bool _pressed;
    int _first;

    protected override void Start()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("GRAVLO_SCREENS_STEP"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s >= 0)
            _first = s % Steps.Length;
        _clock = 0.3f;
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (_step < 0 || _into >= Steps[_step].Seconds)
        {
            _clock -= dt;
            if (_clock > 0) return;
            _clock = 0.35f;
            CloseAll();
            _step = _step < 0 ? _first : (_step + 1) % Steps.Length;
            _into = 0;
            _pressed = false;
            Begin(_step);
            return;
        }
        _into += dt;
        var press = MathF.Min(1.6f, Steps[_step].Seconds * 0.5f);
        if (!_pressed && _into >= press)
        {
            _pressed = true;
            Press(_step);
        }
    }

    /// <summary>
    /// Clamping lets a short skin list serve each step: with five skins, indexes 4 and 5 both give
    /// the last one. An empty list throws, since the upper bound becomes -1.
    /// </summary>
    static SkinConfig SkinAt(int index)
    {
        var skins = ConfigManager.Instance!.Skins;
        return skins[Math.Clamp(index, 0, skins.Count - 1)];
    }

    void Begin(int step)
    {
        var user = Wallet.Current!.User;
        Bar?.SetActive(step >= 5);
        if (step >= 5 && Counter is { } c) c.Text.Text = Utils.ToFormatString(user.Money);
        switch (step)
        {
            case 0:
                MainScreen.Show(LEVEL_TYPE.DEFAULT);
                break;
            case 1:
                PlayScreen.Show(LEVEL_TYPE.BONUS);
                break;
            case 2:
                VictoryScreen.Show(17);
                break;
            case 3:
                DefeatScreen.Show();
                break;
            case 4:
                ReviveScreen.Show(true);
                break;
            case 5:
                Reward?.InitCoin(500);
                Reward?.InitSkin(SkinAt(2).ID);
                Reward?.InitBackpack(BACKPACK.BACKPACK3);
                Reward?.Show(1f);
                break;
            case 6:
                user.PlayTime = 600;
                Gift?.UpdateTime();
                if (Shop is not null) GiftButton.OpenGift(Shop);
                break;
            case 7:
                PopupUnlockProgress.Show(SkinAt(3), 0.6f);
                break;
            case 8:
                PopupUnlockProgress.Show(SkinAt(4), 1f);
                break;
            case 9:
                Wallet.Current!.OwnSkin(SkinAt(5).ID);
                PopupUnlockProgress.Show(SkinAt(5), 1f);
                break;
            case 10:
                PopupRank.Show(17);
                break;
        }
    }

    void Press(int step)
    {
        switch (step)
        {
            case 2:
                VictoryScreen.Instance?.Claim();
                break;
            case 5:
                Reward?.Claim();
                break;
            case 6:
                Shop?.ClaimMoney();
                break;
            case 10:
                PopupRank.Instance?.GetKill();
                break;
        }
    }

    static void CloseAll()
    {
        var gui = GUIManager.Instance;
        if (gui is null) return;
        // Works down from the top popup and ends when none is left or the top one is already
        // closing.
        while (gui.GetTopPopup() is { } top && !top.IsClosing)
        {
            if (top is PopupRank rank) rank.Close(true);
            else top.Close();
            // Without this, a popup that ignored Close would stay on top and the loop would never
            // end.
            if (!top.IsClosing) break;
        }
    }
}
