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
public sealed partial class MainScreen : Panel<MainScreen>, IPanelId
{

    public Label? levelLabel;
    Image? levelBadge;
    public Label? money;
    public InputField? nameInput { get; private set; }
    public GameObject? gift;
    public GameObject? tutDetail { get; private set; }
    public ProgressBar? progressBar;
    public ShopReward? reward;
    GiftButton? onlineGift;
    public Button? settingButton, shopButton, rouletteButton, dailyButton, giftButton, partyButton;

    /// <summary>The lobby's middle column (title, progress, name, menus, prompt), faded out while the shop is open.</summary>
    public CanvasGroup? column;

    public static UI_PANEL Id => UI_PANEL.MainScreen;

    public static MainScreen? Show(LEVEL_TYPE levelType)
    {
        // A running party keeps the level controller and the screens to itself until it is left.
        if (PartyDirector.Instance is not null) return null;
        return Open(p =>
        {
            p.Init(levelType);
            // A party asked for on the command line opens over the first lobby.
            if (PartySession.Active) PartyDirector.Open();
            else if (GameManager.EnableAds) AdManager.Instance?.ShowBanner(1);
        });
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
        var key = !UiInput.IsTyping && !_typedLastFrame && !UiInput.KeyTakenThisFrame && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter));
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

    /// <summary>The party mode: players sharing the screen, beside the owner's own game.</summary>
    public void OpenParty()
    {
        if (GameController.Instance is not { isGameStart: false }) return;
        if (nameInput is { IsFocused: true }) nameInput.Blur();
        PartyDirector.Open();
    }

    /// <summary>The online gift: nothing until it is ready; then a box of coins, paid once.</summary>
    public void OpenGift()
    {
        if (reward is not null) GiftButton.OpenGift(reward);
    }
}
