using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Haptics;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The lobby before each level: it builds the level behind itself, shows the level title, the coins, the player's
/// editable name, the level-progress bar with the skin-gift marker, and the menus; a press anywhere outside the
/// interface (or Space or Enter while no text field has the keyboard) starts the level.
/// </summary>
public sealed class MainScreen : UIPanel
{
    public static MainScreen? Instance
    {
        get => PanelSlot<MainScreen>.Value;
        private set => PanelSlot<MainScreen>.Value = value;
    }

    /// <summary>What a menu whose content has not arrived yet says.</summary>
    public const string SoonText = "Coming soon!";

    public Label? levelLabel;
    public Image? levelBadge;
    public Label? money;
    public InputField? nameInput;
    public GameObject? gift;
    public GameObject? tutDetail;
    public ProgressBar? progressBar;
    public ShopReward? reward;
    public GiftButton? onlineGift;
    public Button? settingButton, shopButton, rouletteButton, dailyButton, giftButton;

    /// <summary>The lobby's middle column (title, progress, name, menus, prompt), faded out while the shop is open.</summary>
    public CanvasGroup? column;

    public override UI_PANEL GetID() => UI_PANEL.MainScreen;

    public static MainScreen? Show(LEVEL_TYPE levelType)
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.MainScreen) is not MainScreen panel) return null;
        Instance = panel;
        panel.OnAppear(levelType);
        return panel;
    }

    public void OnAppear(LEVEL_TYPE levelType)
    {
        if (isInited) return;
        base.OnAppear(0);
        if (GameManager.EnableAds) AdManager.Instance?.ShowBanner(1);
        Init(levelType);
    }

    static int Level => Math.Max(1, Wallet.Current?.Level ?? 1);

    public void Init(LEVEL_TYPE levelType)
    {
        UpdateText(levelType);
        var skins = ConfigManager.Instance?.Skins?.Count ?? 0;
        gift?.SetActive(GiftShown(Level, ConfigManager.Instance?.Game.UnlockSkinInterval ?? 1, skins));
        GameController.Instance?.Init(Level, levelType);
        progressBar?.Init();
    }

    /// <summary>The gift marker shows while fewer skins are due by level progress than there are skins.</summary>
    public static bool GiftShown(int level, int interval, int skinCount)
    {
        interval = Math.Max(1, interval);
        var due = level / interval + (level % interval != 0 ? 1 : 0);
        return due < skinCount;
    }

    public void UpdateText(LEVEL_TYPE levelType)
    {
        UpdateMoney();
        if (levelLabel is not null) levelLabel.Text = ScreenKit.Title(levelType, Level);
        if (levelBadge is not null)
            levelBadge.Sprite = SpriteFactory.Pill(150, UiPalette.Button(levelType == LEVEL_TYPE.DEFAULT ? ScreenKit.ThemeAccent(Level) : UiPalette.Purple) with { Lip = 16 });
        tutDetail?.SetActive(levelType == LEVEL_TYPE.DEFAULT);
        if (nameInput is not null && !nameInput.IsFocused) nameInput.Text = Wallet.Current?.User.Name ?? "";
    }

    public void UpdateMoney()
    {
        if (money is not null) money.Text = Utils.ToFormatString(Wallet.Current?.Money ?? 0);
    }

    /// <summary>Keeps the name typed in the field (saved with the next save of the game data).</summary>
    public void ChangeName()
    {
        if (nameInput is null || Wallet.Current?.Record is not { } data) return;
        data.User.Name = nameInput.Text.Trim();
    }

    protected override void Update()
    {
        if (!AcceptsInput) return;
        var gui = Gui ?? GUIManager.Instance;
        // A popup over the lobby (settings, rate, a notice) has the player's attention: nothing starts beneath it.
        if (gui is not null && gui.showingPopups.Count > 0) return;
        if (reward is not null && reward.GameObject.ActiveSelf) return;
        var pressed = Input.GetMouseButtonDown(0) && !UiInput.PressTakenThisFrame && !PointerHandler.IsPointerOverUI();
        // Enter that ends typing in the name field (and lets go of the keyboard first) does not also start the level.
        var key = !UiInput.IsTyping && !_typedLastFrame && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter));
        if (pressed || key) StartGame();
    }

    bool _typedLastFrame;

    protected override void LateUpdate()
    {
        _typedLastFrame = UiInput.IsTyping;
        FaceTheView();
        // The shop stands its own figure above its box, right where the level ribbon and the progress bar are: the
        // column makes way for it (coins and gear stay, they sit in the window's corners).
        if (column is not null)
        {
            var goal = PopupShop.Instance is null ? 1f : 0f;
            column.Alpha = MathEx.MoveTowards(column.Alpha, goal, Time.UnscaledDeltaTime * 5f);
        }
    }

    // The lobby's view looks at the player from one side (so the empty sticker board stands clear of the interface):
    // the waiting player turns to it, and keeps doing so while the window changes shape.
    static void FaceTheView()
    {
        if (GameController.Instance is not { } gc || gc.isGameStart || gc.isLevelPass) return;
        if (gc.CurrentPlayer is not { } player || gc.closeVCam is not { } view) return;
        var d = view.ViewDirection;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        player.Facing.Rotation = MathEx.FromEuler(0f, MathF.Atan2(-d.X, -d.Z) * MathEx.Rad2Deg, 0f);
    }

    sealed class OfflineNote { public bool Logged; }

    public void StartGame()
    {
        var note = RunState<OfflineNote>.Get();
        if (!GameManager.NetworkAvailable)
        {
            // Said once a spell without a connection, however often the floor is tapped meanwhile.
            if (!note.Logged) Log.Info($"level {Level} not started: no network connection; a level starts once the game is online again");
            note.Logged = true;
            PopupNoInternet.Show();
            return;
        }
        note.Logged = false;
        if (GameController.Instance is not { } gc || gc.isGameStart || gc.CurrentPlayer is null) return;
        // The name field lets go of the keyboard (and keeps what was typed) as the level begins.
        if (nameInput is { IsFocused: true }) nameInput.Blur();
        ChangeName();
        PlayScreen.Show(gc.currentLevelType);
        gc.StartGame();
        if (!IsClosing) Close();
    }

    public void OpenSetting()
    {
        PopupSetting.Show();
        NBVibrate.Haptic(HapticPattern.MediumImpact);
    }

    public void OpenRoulette() => PopupRoulette.Show();

    public void OpenDailyReward() => PopupDailyReward.Show();

    public void OpenShop() => PopupShop.Show();

    /// <summary>The online gift: nothing until it is ready; then a box of coins, paid once.</summary>
    public void OpenGift()
    {
        if (reward is not null) GiftButton.OpenGift(reward);
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        Instance = null;
    }

    // ---- template ---------------------------------------------------------------------------------------------

    public static Template BuildTemplate() => PanelCatalogue.Make(UI_PANEL.MainScreen, go =>
    {
        var panel = go.AddComponent<MainScreen>();
        var frame = ScreenKit.Frame(go, panel).Transform;
        panel.column = frame.GameObject.AddComponent<CanvasGroup>();

        // The coins and the gear sit in the window's own corners (the whole layer), not the portrait column's, so a
        // wide window keeps them out of the middle.
        var coins = ScreenKit.CoinCounter(go.Transform, new Vector2(0f, 0f), new Vector2(40, 48));
        panel.money = coins.Text;
        panel.settingButton = ScreenKit.RoundButton(panel, go.Transform, "Settings", Icons.Gear, "", UiPalette.Blue, new Vector2(1f, 0f), new Vector2(-40, 40), panel.OpenSetting, 124);

        // The level title on a ribbon in the level's theme colour.
        var badge = UiFactory.CreateImage("Level Badge", frame, SpriteFactory.Pill(150, UiPalette.Button(UiPalette.Green) with { Lip = 16 }), Color.White, new Vector2(600, 150));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 210), new Vector2(600, 150));
        panel.levelBadge = badge;
        var title = UiFactory.CreateLabel("Level", badge.Transform, "LEVEL 1", 96, new Vector2(540, 140));
        title.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -8), new Vector2(540, 130));
        title.BestFit = true;
        title.MinFontSize = 40;
        title.Wrap = false;
        panel.levelLabel = title;

        panel.progressBar = BuildProgress(frame, out panel.gift);

        // The player's name, editable.
        var nameCaption = UiFactory.CreateLabel("Name Caption", frame, "YOUR NAME", 40, new Vector2(520, 56));
        nameCaption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(520, 56));
        var field = UiFactory.CreateInputField("Name", frame, "Type a name", new Vector2(500, 110), 14, 50);
        field.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 620), new Vector2(500, 110));
        field.OnEndEdit.AddListener(_ => panel.ChangeName());
        panel.nameInput = field;

        // The menus: meta-game on the left, the online gift on the right.
        panel.shopButton = ScreenKit.RoundButton(panel, frame, "Shop", Icons.ShopBag, "SHOP", UiPalette.Orange, new Vector2(0f, 0.5f), new Vector2(110, -330), panel.OpenShop);
        panel.rouletteButton = ScreenKit.RoundButton(panel, frame, "Roulette", Icons.Roulette, "SPIN", UiPalette.Purple, new Vector2(0f, 0.5f), new Vector2(110, -110), panel.OpenRoulette);
        panel.dailyButton = ScreenKit.RoundButton(panel, frame, "Daily", Icons.Calendar, "DAILY", UiPalette.Green, new Vector2(0f, 0.5f), new Vector2(110, 110), panel.OpenDailyReward);
        RouletteButton.AttachTo(panel.rouletteButton);
        DailyRewardButton.AttachTo(panel.dailyButton);
        var gift = GiftButton.Create(frame, 160);
        gift.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-110, -300), new Vector2(160, 220));
        panel.onlineGift = gift;
        panel.giftButton = gift.button;
        if (gift.button is not null) panel.Bind(gift.button, panel.OpenGift);

        // The start prompt, and the drag hint of ordinary levels.
        var prompt = UiFactory.CreateLabel("Tap To Play", frame, "TAP TO PLAY", 100, new Vector2(900, 140));
        prompt.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(900, 140));
        prompt.Wrap = false;
        ScreenKit.Breathe(prompt.RectTransform, 1.1f, 0.6f);
        panel.tutDetail = BuildTut(frame);
        // The online gift's box over the whole lobby, flying its coins into the lobby's counter.
        panel.reward = ShopReward.Create(go.Transform, coins.Text, coins.Icon);
    });

    static ProgressBar BuildProgress(Transform frame, out GameObject gift)
    {
        var holder = UiFactory.CreateRect("Level Progress", frame, new Vector2(700, 130));
        holder.Place(new Vector2(0.5f, 0f), new Vector2(0, 400), new Vector2(700, 130));
        var fill = UiFactory.CreateFillBar("Bar", holder.Transform, new Vector2(460, 58), UiPalette.Gold);
        var track = fill.RectTransform.ParentRect!;
        track.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(460, 58));
        var bar = holder.GameObject.AddComponent<ProgressBar>();
        bar.progress = fill;
        bar.currentTheme = ThemeWell(holder.Transform, -290);
        bar.nextTheme = ThemeWell(holder.Transform, 290);
        // The gift above the bar's far end: another skin is on its way.
        var g = UiFactory.CreateIcon("Gift", holder.Transform, Icons.Gift, 96);
        g.RectTransform.Place(new Vector2(0.5f), new Vector2(200, -70), new Vector2(96));
        g.RectTransform.TweenAnchoredPosition(new Vector2(200, -84), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        gift = g.GameObject;
        return bar;
    }

    static Image ThemeWell(Transform parent, float x)
    {
        var well = UiFactory.CreateImage("Theme Well", parent, SpriteFactory.Circle(128, Color.White, UiPalette.Ink, 8), Color.White, new Vector2(122));
        well.RaycastTarget = false;
        well.RectTransform.Place(new Vector2(0.5f), new Vector2(x, 0), new Vector2(122));
        var icon = UiFactory.CreateImage("Theme", well.Transform, null, Color.White, new Vector2(92));
        icon.KeepProportions = true;
        icon.RaycastTarget = false;
        return icon;
    }

    static GameObject BuildTut(Transform frame)
    {
        var holder = UiFactory.CreateRect("Tut Detail", frame, new Vector2(900, 200));
        holder.Place(new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(900, 200));
        var text = UiFactory.CreateLabel("Hint", holder.Transform, "Drag to move, knock them off!", 54, new Vector2(900, 80), UiPalette.Gold);
        text.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900, 80));
        var hand = UiFactory.CreateImage("Hand", holder.Transform, LevelHudArt.Get(LevelHudArt.Hand), Color.White, new Vector2(130));
        hand.RaycastTarget = false;
        hand.KeepProportions = true;
        hand.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-130, 150), new Vector2(130));
        hand.RectTransform.TweenAnchoredPosition(new Vector2(130, 150), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return holder.GameObject;
    }
}
