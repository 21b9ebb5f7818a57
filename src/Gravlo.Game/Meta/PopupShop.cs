using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The shop: four tabs of skins and backpacks at one price per tab, a random unlock for coins (or, on the first tab,
/// for a rewarded ad) whose highlight hops over the locked items until it stops on one, coins for an ad on the other
/// tabs, and a tap on an owned item to wear it, all while the player's figure turns above the box.
///
/// A purchase is paid, owned and saved in one step when the unlock starts; the hopping and the reward box only show
/// it, so a shop closed, hidden or quit part-way never takes coins without giving the item.
/// </summary>
public sealed partial class PopupShop : Panel<PopupShop>, IPanelId
{
    /// <summary>The price and the items of each tab, in header order; tab 3 holds the backpacks.</summary>
    public static readonly (int Price, SKIN[] Skins)[] SkinTabs =
    [
        (500, [SKIN.ASTRONAUT, SKIN.PIRATE, SKIN.CHEF, SKIN.KNIGHT, SKIN.ROBOT, SKIN.DINO]),
        (1000, [SKIN.NINJA, SKIN.CLOWN, SKIN.WIZARD, SKIN.SURFER, SKIN.FIREFIGHTER, SKIN.VIKING]),
        (2000, [SKIN.MUMMY, SKIN.ALIEN, SKIN.PENGUIN, SKIN.COWBOY, SKIN.DISCO]),
    ];

    public const int BackpackPrice = 1500;
    public const int BackpackTab = 3;

    public Label? money;
    Label? unlockPrice;
    Label? addMoneyText;
    public readonly List<Tab> tabs = new();
    public Button? unlockButton { get; private set; }
    public Button? unlockAdsButton { get; private set; }
    GameObject? unlockAdsText;
    GameObject? addMoney;
    public readonly List<Graphic> grayScaleEffects = new();
    public ShopReward? reward;
    public Button? closeButton;
    public RectTransform? moneyIcon;
    public Label? hint;

    bool _selectTabAllow;
    int _currentTab = -1;

    /// <summary>The picture of the player's figure turning above the box.</summary>
    public PreviewStage? stage;

    public int CurrentTab => _currentTab;
    public bool SelectTabAllow => _selectTabAllow;
    public Tab? Current => _currentTab >= 0 && _currentTab < tabs.Count ? tabs[_currentTab] : null;

    public static UI_PANEL Id => UI_PANEL.PopupShop;

    /// <summary>Opened once until it closes: a second <see cref="Show"/> meanwhile leaves the tabs and the hop as they are.</summary>
    protected override bool StaysWhileShown => true;

    public static PopupShop? Show() => Open(static p => p.Init());

    void Init()
    {
        _selectTabAllow = true;
        foreach (var t in tabs) t.unlockAllow = true;
        reward?.HideNow();
        ShowMoney();
        if (addMoneyText is not null && tabs.Count > 0) addMoneyText.Text = "+" + Utils.ToFormatString(tabs[0].price);
        // Every tab's covers are read again: a skin won elsewhere since the last visit no longer shows locked.
        foreach (var t in tabs) t.UpdateItems();
        SelectTab(-1);
        SelectTab(0);
        if (reward is not null)
        {
            reward.OnClaim.RemoveAll();
            reward.OnClaim.AddListener(() =>
            {
                Current?.UpdateItems();
                UpdateUnlockButton(true);
            });
        }
        if (unlockButton is not null)
        {
            unlockButton.OnClick.RemoveAllListeners();
            Bind(unlockButton, UnlockRandom);
        }
        if (unlockAdsButton is not null)
        {
            unlockAdsButton.OnClick.RemoveAllListeners();
            Bind(unlockAdsButton, () =>
            {
                if (_currentTab == 0) UnlockRandomAds();
                else AddMoney();
            });
        }
        TakeFigure();
        if (EventGlobalManager.Instance is { } hub)
        {
            hub.OnChangeSkin.AddListener(DressPreview);
            hub.OnOpenShop.Dispatch();
        }
    }

    void ShowMoney()
    {
        if (money is not null) money.Text = Utils.ToFormatString(ShopUnlock.User.Money);
    }

    public void SelectTab(int tabIndex)
    {
        if (!_selectTabAllow) return;
        if (tabIndex >= 0) NBVibrate.Haptic(Engine.Haptics.HapticPattern.RigidImpact);
        if (tabIndex == BackpackTab && _currentTab != BackpackTab) SetBackpackPreview(true);
        else if (tabIndex != BackpackTab && _currentTab == BackpackTab) SetBackpackPreview(false);
        _currentTab = tabIndex;
        for (var i = 0; i < tabs.Count; i++) tabs[i].SetActive(i == tabIndex);
        if (tabIndex >= 0 && tabIndex < tabs.Count) UpdateUnlockButton(true);
    }

    static void SetBackpackPreview(bool on)
    {
        if (GameController.Instance?.CurrentPlayer is { } p) p.SetBackpackPreview(on);
    }

    public void UpdateUnlockButton(bool allowTabSelect)
    {
        _selectTabAllow = allowTabSelect;
        var tab = Current;
        if (tab is null) return;
        if (unlockPrice is not null) unlockPrice.Text = Utils.ToFormatString(tab.price);
        var canUnlock = ShopUnlock.User.Money >= tab.price && tab.HasItemToUnlock();
        if (unlockButton is not null) unlockButton.Interactable = canUnlock && allowTabSelect;
        if (unlockAdsButton is not null) unlockAdsButton.Interactable = allowTabSelect && (_currentTab != 0 || tab.HasItemToUnlock());
        foreach (var g in grayScaleEffects) g.Greyscale = !canUnlock;
        unlockAdsText?.SetActive(_currentTab == 0);
        addMoney?.SetActive(_currentTab != 0);
        if (closeButton is not null) closeButton.Interactable = allowTabSelect;
        if (hint is not null)
            hint.Text = !tab.HasItemToUnlock() ? "ALL UNLOCKED!"
                : _currentTab == BackpackTab ? "UNLOCK A RANDOM BACKPACK!" : "UNLOCK A RANDOM SKIN!";
        foreach (var t in tabs)
            if (t.header is { } h) h.Interactable = allowTabSelect;
    }

    /// <summary>Pays the tab's price for a random locked item of the tab.</summary>
    public void UnlockRandom()
    {
        var tab = Current;
        // Every check comes before a coin moves: an unlock already running, nothing left to unlock, too few coins.
        if (tab is null || !tab.unlockAllow || !tab.HasItemToUnlock() || ShopUnlock.User.Money < tab.price) return;
        if (!StartUnlock(tab) || Wallet.Current is not { } wallet) return;
        // The price and the item won are one change, written once.
        using (wallet.Begin())
        {
            wallet.Spend(tab.price);
            OwnWinner(tab);
        }
        ShowMoney();
        AnalyticManager.LogEvent("Gravlo_UnlockRandomSkin", "id", _currentTab.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The first tab's ad button: a random unlock paid by a rewarded ad.</summary>
    public void UnlockRandomAds()
    {
        var tab = Current;
        if (tab is null || !tab.unlockAllow || !tab.HasItemToUnlock()) return;
        var index = _currentTab;
        void Grant(int _)
        {
            // The ad may close after the player left the tab or the shop: the unlock belongs to the tab it was for.
            if (!AcceptsInput || _currentTab != index || !tab.unlockAllow || !tab.HasItemToUnlock()) return;
            if (!StartUnlock(tab)) return;
            OwnWinner(tab);
            AnalyticManager.LogEvent("Gravlo_UnlockRandomSkinAds", "id", index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (!GameManager.EnableAds || AdManager.Instance is not { } ads) Grant(1);
        else ads.ShowAdsReward(Grant, "Gravlo_UnlockSkinAds", true);
    }

    /// <summary>The other tabs' ad button: coins worth one unlock of the first tab.</summary>
    public void AddMoney()
    {
        if (tabs.Count == 0) return;
        var amount = tabs[0].price;
        void Grant(int _)
        {
            if (!AcceptsInput || reward is null || reward.IsShowing) return;
            UpdateUnlockButton(false);
            reward.ShowMoneyReward(amount);
            // Paid and saved as the ad pays out; the box's coin flight only shows them arriving.
            reward.moneyClaimFx?.Pay();
            AnalyticManager.LogEvent("Gravlo_WatchAdsToClaimMoney");
        }
        if (!GameManager.EnableAds || AdManager.Instance is not { } ads) Grant(1);
        else ads.ShowAdsReward(Grant, "Gravlo_AddMoney", true);
    }

    bool StartUnlock(Tab tab)
    {
        UpdateUnlockButton(false);
        tab.OnRandomComplete.RemoveAll();
        tab.OnRandomComplete.AddListener(ShowReward);
        if (tab.BeginUnlock() is not null) return true;
        UpdateUnlockButton(true);
        return false;
    }

    // The chosen item is owned and saved together with the payment.
    void OwnWinner(Tab tab)
    {
        if (tab.unlockItem is not { } w) return;
        var user = ShopUnlock.User;
        ShopUnlock.SetOwned(w.type == ShopButton.BUTTON_TYPE.SKIN ? user.SkinStatus : user.BackPackStatus, w.ID);
        ShopUnlock.Save();
    }

    public void ShowReward()
    {
        var tab = Current;
        if (tab?.unlockItem is not { } w || reward is null) return;
        // The cover comes off as the box opens.
        w.UpdateStatus();
        UiBurst.Play(w.Transform, Vector2.Zero, 16, 280f);
        reward.ShowItemReward(_currentTab, w.ID, w.icon?.Sprite, w.type);
    }

    /// <summary>Closes only when no unlock runs and no reward waits (the close button shows disabled meanwhile).</summary>
    public override void Close()
    {
        if (Current is { unlockAllow: false } || reward is { IsShowing: true, Claimable: true }) return;
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        base.Close();
    }

    protected override void OnClosing()
    {
        Settle();
        SetBackpackPreview(false);
        _currentTab = -1;
        ReleaseFigure();
        if (GameManager.HasInstance && GameManager.Instance is { closeShopAds: true } gm)
        {
            gm.closeShopAds = false;
            AdManager.Instance?.ShowInterstitial("Gravlo_OpenShop", AdEnums.ShowType.INTERSTITIAL);
        }
        Time.TimeScale = 1f;
        if (EventGlobalManager.Instance is { } hub)
        {
            hub.OnChangeSkin.RemoveListener(DressPreview);
            hub.OnCloseShop.Dispatch();
        }
        MainScreen.Instance?.UpdateText(GameManager.CurrentLevelType);
    }

    protected override void OnDisable()
    {
        // Hidden without closing (the panel manager, a scene change): whatever was under way is finished now.
        Settle();
        ReleaseFigure();
    }

    /// <summary>
    /// Finishes a cut-off unlock: the item (paid and owned already) is worn as its box would have done, the box is
    /// put away, and tabs, buttons and close work again.
    /// </summary>
    void Settle()
    {
        var worn = false;
        foreach (var t in tabs)
        {
            if (!t.IsUnlocking) continue;
            t.CutShort();
            if (t.unlockItem is { } w)
            {
                ShopReward.Wear(w.ID, w.type);
                worn = true;
            }
        }
        if (reward is { IsShowing: true })
        {
            if (!worn) reward.WearShown();
            reward.HideNow();
        }
        _selectTabAllow = true;
        foreach (var t in tabs) t.UpdateItems();
    }

    // ---- the turning figure --------------------------------------------------------------------------------------

    void TakeFigure()
    {
        stage?.GameObject.SetActive(true);
        DressPreview();
    }

    void ReleaseFigure()
    {
        stage?.GameObject.SetActive(false);
        // The figure is shared with other popups: it goes back to showing no backpack of the shop's.
        if (PlayerPreview.Instance?.GameObject.GetComponent<BackpackManager>() is { } packs)
        {
            packs.overrideBackpack = BACKPACK.NONE;
            packs.UpdateBackpack();
        }
    }

    /// <summary>Dresses the figure in what the player wears now: the skin and the backpack.</summary>
    void DressPreview()
    {
        if (stage is null) return;
        var figure = PreviewStage.Figure();
        figure.SetSkin(ShopUnlock.User.CurrentSkin);
        var packs = figure.GameObject.GetComponent<BackpackManager>();
        if (packs is null)
        {
            packs = figure.GameObject.AddComponent<BackpackManager>();
            packs.rig = figure.skinManager?.rig;
        }
        packs.overrideBackpack = ShopUnlock.User.CurrentBackpack;
        packs.UpdateBackpack();
    }
}
