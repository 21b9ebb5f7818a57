/*
 * Drives the shop popup from the outside and checks coins, ownership, the worn item and the
 * animation state around an unlock. Most tests make a GameHost, call Boot for a running
 * GameManager, then Open to fix the coins and the locked skins, and go on by calling the popup's
 * methods and running frames. A status of 1 means owned and 0 means locked. Results are often read
 * twice, from the live user and through OnDisk, because an unlock pays and saves at once while its
 * hopping highlight and reward box only present the result afterwards.
 */
using Gravlo.Engine;
using Gravlo.Engine.Storage;

namespace Gravlo.Game.Tests.UI;

/// <summary>
/// The tests lean on process-wide state such as EventGlobalManager.Instance, Time.TimeScale and the
/// static ad flag. Classes in one xUnit collection do not run in parallel with each other, which
/// keeps two hosts from changing that state at the same time.
/// </summary>
[Collection("game")]
public sealed class ShopTests
{
    /// <summary>
    /// Order and length matter: tests pair FirstTab[i] with buttons[i], and the largest unlock case
    /// takes six skins, which Take would quietly cut short if the tab held fewer.
    /// </summary>
    static readonly SKIN[] FirstTab = PopupShop.SkinTabs[0].Skins;

    /// <summary>
    /// The scenes are registered and the first-ad flag is set before the GameManager is made, so
    /// its start-up frames already see both. Call this before Open, which reads gm.Data.
    /// </summary>
    static GameManager Boot(GameHost g)
    {
        g.RegisterScenes();
        AppOpenAdManager.showedFirstOpenAd = true;
        var gm = GameHost.Make<GameManager>();
        g.Host.RunFrames(30);
        return gm;
    }

    // Owns the first-tab skins outside `locked`, gives the coins, and opens the shop on the first tab.
    static PopupShop Open(GameManager gm, int money, params SKIN[] locked)
    {
        var user = gm.Data.User;
        user.Money = money;
        // Everything is owned first and the chosen skins are cleared after, so passing FirstTab
        // itself locks the whole tab and passing nothing leaves it all owned.
        foreach (var s in FirstTab) ShopUnlock.SetOwned(user.SkinStatus, (int)s);
        foreach (var s in locked) user.SkinStatus[(int)s] = 0;
        return PopupShop.Show()!;
    }

    // What a process killed now would leave: the record as written in the data folder.
    static GameData OnDisk(GameHost g) =>
        Database.Parse(new PreferenceStore(g.Engine.Preferences.FilePath).GetString(Database.Key, "")).Data!;

    [Fact]
    public void The_highlight_hops_22_times_slowing_by_15_percent_for_about_275_seconds_and_stops_on_the_winner()
    {
        var waits = ShopUnlock.HopWaits;
        Assert.Equal(22, waits.Count);
        Assert.Equal(0.02f, waits[0], 5);
        // The waits form a geometric series: the last is 0.02 × 1.15^21, about 0.376 s, and the
        // sum is 0.02 × (1.15^22 − 1) / 0.15, about 2.753 s.
        Assert.Equal(0.02 * Math.Pow(1.15, 21), waits[^1], 3);
        Assert.InRange(waits.Sum(), 2.74f, 2.76f);
        using var g = new GameHost();
        for (var n = 2; n <= 6; n++)
        for (var w = 0; w < n; w++)
        {
            var order = ShopUnlock.HopOrder(n, w);
            Assert.Equal(22, order.Length);
            Assert.Equal(w, order[^1]);
            Assert.All(order, i => Assert.InRange(i, 0, n - 1));
            // A highlight that stays put would look like a missed hop. With two items this forces
            // strict alternation, so an order of 22 that ends on the winner has to begin on the
            // other item.
            for (var k = 1; k < order.Length; k++) Assert.NotEqual(order[k - 1], order[k]);
        }
        // A lone candidate cannot hop without repeating itself, so its order is the single entry 0
        // instead of 22 entries.
        Assert.Equal([0], ShopUnlock.HopOrder(1, 0));
    }

    [Fact]
    public void With_two_locked_items_each_is_won_about_half_the_time()
    {
        using var g = new GameHost(seed: 7);
        var wins = new int[2];
        // The result is used as an index, so a draw outside 0 and 1 throws here. For 400 fair
        // draws the expected count is 200 with a standard deviation of 10, which puts the accepted
        // range five deviations to either side.
        for (var i = 0; i < 400; i++) wins[ShopUnlock.DrawWinner(2)]++;
        Assert.InRange(wins[0], 150, 250);
        Assert.InRange(wins[1], 150, 250);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void An_unlock_pays_and_owns_one_locked_item_at_once_then_presents_it_and_wears_it_on_claim(int lockedCount)
    {
        using var g = new GameHost();
        var gm = Boot(g);
        var locked = FirstTab.Take(lockedCount).ToArray();
        var shop = Open(gm, 700, locked);
        var changes = 0;
        // Added after the shop is open, so the count covers the unlock and the claim but nothing
        // raised while opening.
        EventGlobalManager.Instance!.OnChangeSkin.AddListener(() => changes++);

        shop.UnlockRandom();
        var user = gm.Data.User;
        Assert.Equal(200, user.Money);
        // Only the skins in locked started at 0, so the one that now reads 1 is the winner. The
        // price is 500, which takes 700 coins to 200.
        var won = locked.Where(s => user.SkinStatus[(int)s] == 1).ToList();
        Assert.Single(won);
        // No frame has run since UnlockRandom, so both the payment and the ownership must be
        // written inside that call. Deferring the save to the end of the hops would fail here.
        var disk = OnDisk(g).User;
        Assert.Equal(200, disk.Money);
        Assert.Equal(1, disk.SkinStatus[(int)won[0]]);
        Assert.False(shop.closeButton!.Interactable);

        // One candidate shows its box straight away; more hop for about 2.75 s first.
        g.Host.RunFrames(2);
        Assert.Equal(lockedCount == 1, shop.reward!.IsShowing);
        Assert.True(g.Host.RunUntil(() => shop.reward.IsShowing, 400));
        // Single throws if the highlight left more than one button outlined, so this also proves
        // that the hops clean up behind them.
        Assert.Same(shop.Current!.unlockItem, shop.Current.buttons.Single(b => b.IsOutlined));
        Assert.Equal((int)won[0], shop.Current.unlockItem!.ID);

        // The claim is what wears the item: it sets and saves CurrentSkin and raises the change
        // once. It must not charge again, hence the coins are still 200 below.
        shop.reward.okButton!.OnClick.Invoke();
        Assert.Equal(won[0], user.CurrentSkin);
        Assert.Equal(won[0], OnDisk(g).User.CurrentSkin);
        Assert.Equal(1, changes);
        Assert.Equal(200, user.Money);
        Assert.True(shop.SelectTabAllow);
        Assert.True(shop.closeButton.Interactable);
    }

    [Fact]
    public void An_unlock_finishes_while_the_game_beneath_is_paused()
    {
        using var g = new GameHost();
        var gm = Boot(g);
        var shop = Open(gm, 500, FirstTab);
        // With scaled time stopped, the hops and the reward box can only finish if they count
        // unscaled time. The tab allows another unlock as soon as the box is claimable, before it
        // is claimed.
        Time.TimeScale = 0f;
        shop.UnlockRandom();
        Assert.True(g.Host.RunUntil(() => shop.reward!.Claimable, 400));
        Assert.True(shop.Current!.unlockAllow);
    }

    [Fact]
    public void A_second_press_while_hopping_and_a_press_without_enough_coins_take_nothing()
    {
        using (var g = new GameHost())
        {
            var gm = Boot(g);
            var shop = Open(gm, 1200, FirstTab);
            shop.UnlockRandom();
            // After the first payment 700 coins are left, enough for a second unlock, so only the
            // running unlock can be what refuses this press.
            shop.UnlockRandom();
            Assert.Equal(700, gm.Data.User.Money);
            Assert.Equal(1, FirstTab.Count(s => gm.Data.User.SkinStatus[(int)s] == 1));
            shop.SelectTab(2); // tab headers are inert meanwhile
            Assert.Equal(0, shop.CurrentTab);
        }

        using var h = new GameHost();
        var gm2 = Boot(h);
        // One coin below the price. UnlockRandom is then called directly, past the disabled
        // button, to show that the method checks the coins itself and that a refusal leaves
        // unlockAllow true for the next try.
        var poor = Open(gm2, 499, FirstTab);
        Assert.False(poor.unlockButton!.Interactable);
        poor.UnlockRandom();
        Assert.Equal(499, gm2.Data.User.Money);
        Assert.True(poor.Current!.unlockAllow);
    }

    [Fact]
    public void Tapping_an_owned_item_wears_it_and_raises_the_change_while_a_locked_one_or_a_tap_mid_unlock_does_nothing()
    {
        using var g = new GameHost();
        var gm = Boot(g);
        // Two skins stay locked so that the unlock at the end has something to hop between and is
        // still running when the owned button is tapped.
        var shop = Open(gm, 500, FirstTab[2], FirstTab[3]);
        var changes = 0;
        EventGlobalManager.Instance!.OnChangeSkin.AddListener(() => changes++);
        var tab = shop.Current!;
        var owned = tab.buttons[1];
        var locked = tab.buttons[2];

        locked.button!.OnClick.Invoke();
        Assert.Equal(0, changes);
        owned.button!.OnClick.Invoke();
        Assert.Equal(FirstTab[1], gm.Data.User.CurrentSkin);
        Assert.Equal(FirstTab[1], OnDisk(g).User.CurrentSkin);
        Assert.Equal(1, changes);
        Assert.Equal([owned], tab.buttons.Where(b => b.IsOutlined));

        shop.UnlockRandom();
        // Button 0 is owned and would be worn on any other tap, so the unchanged skin and count
        // show that the running unlock blocks it.
        tab.buttons[0].button!.OnClick.Invoke();
        Assert.Equal(FirstTab[1], gm.Data.User.CurrentSkin);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void The_backpack_tab_sells_backpacks_and_the_ad_button_there_pays_the_first_tabs_price_in_coins()
    {
        using var g = new GameHost();
        var gm = Boot(g);
        var shop = Open(gm, 1500);
        shop.SelectTab(PopupShop.BackpackTab);
        // Open only sets the first tab's skins, so the backpacks owned at the start are counted
        // rather than assumed. The price here is 1500, the whole purse.
        var before = gm.Data.User.BackPackStatus.Count(v => v == 1);
        shop.UnlockRandom();
        Assert.Equal(0, gm.Data.User.Money);
        Assert.Equal(before + 1, gm.Data.User.BackPackStatus.Count(v => v == 1));
        Assert.True(g.Host.RunUntil(() => shop.reward!.IsShowing, 400));
        shop.reward!.okButton!.OnClick.Invoke();
        Assert.Equal((BACKPACK)shop.Current!.unlockItem!.ID, gm.Data.User.CurrentBackpack);
        g.Host.RunFrames(40);

        // Ads are on in the game, and this machine's stand-in serves the reward.
        shop.AddMoney();
        // The purse is at 0 after the purchase, so the 500 is the ad's payment alone: the first
        // tab's price, not the 1500 a backpack costs.
        Assert.True(g.Host.RunUntil(() => gm.Data.User.Money == 500, 600));
        Assert.Equal(500, OnDisk(g).User.Money);
    }

    [Fact]
    public void The_first_tabs_ad_button_unlocks_for_free_and_the_other_tabs_pay_coins_saved_before_their_box_is_claimed()
    {
        using var g = new GameHost();
        var gm = Boot(g);
        var shop = Open(gm, 100, FirstTab);
        shop.UnlockRandomAds();
        Assert.True(g.Host.RunUntil(() => shop.Current!.IsUnlocking, 600));
        // 100 coins are below the price of 500, so the ad route neither needs nor takes coins.
        Assert.Equal(100, gm.Data.User.Money);
        Assert.Equal(1, FirstTab.Count(s => OnDisk(g).User.SkinStatus[(int)s] == 1));
        Assert.True(g.Host.RunUntil(() => shop.reward!.Claimable, 600));
        shop.reward!.okButton!.OnClick.Invoke();
        g.Host.RunFrames(40);

        shop.SelectTab(1);
        shop.AddMoney();
        Assert.True(g.Host.RunUntil(() => shop.reward.Claimable, 600));
        // Paid and saved as the ad paid: the box only presents them, so a window closed now keeps them.
        Assert.Equal(600, OnDisk(g).User.Money);
        // Refused while the box waits to be claimed. Claiming must not pay a second time: 100 +
        // 500 stays 600, and the frames run afterwards let the money label arrive at the same
        // figure.
        shop.Close();
        Assert.False(shop.IsClosing);
        shop.reward.okButton.OnClick.Invoke();
        g.Host.RunFrames(200);
        Assert.Equal(600, gm.Data.User.Money);
        Assert.Equal("600", shop.money!.Text);
        Assert.True(shop.SelectTabAllow && shop.closeButton!.Interactable);
    }

    [Fact]
    public void A_shop_hidden_mid_unlock_keeps_coins_and_item_consistent_and_works_again_when_shown()
    {
        using var g = new GameHost();
        var gm = Boot(g);
        var shop = Open(gm, 2000, FirstTab);
        shop.UnlockRandom();
        // Thirty frames fall well inside the 2.75 s of hopping, so the unlock is under way when
        // the shop is hidden.
        g.Host.RunFrames(30);
        var tab = shop.Current!;
        Assert.False(tab.unlockAllow);

        // The close button and Escape are refused while it hops.
        shop.Close();
        GUIManager.Instance!.DismissTopPopup();
        Assert.False(shop.IsClosing);

        var winner = (SKIN)tab.unlockItem!.ID;
        // Deactivating the popup settles the unlock on the spot: the winner is worn and saved
        // without a claim, and unlockAllow returns. Without that, a shop shown again would stay
        // stuck with its buttons disabled.
        shop.GameObject.SetActive(false);
        Assert.True(tab.unlockAllow);
        var disk = OnDisk(g).User;
        Assert.Equal(1500, disk.Money);
        Assert.Equal(1, disk.SkinStatus[(int)winner]);
        Assert.Equal(winner, disk.CurrentSkin);
        Assert.Equal(1, FirstTab.Count(s => disk.SkinStatus[(int)s] == 1));

        shop.GameObject.SetActive(true);
        shop.isInited = false;
        // The same popup has to come back, with its buttons usable and the winner's lock overlay
        // gone.
        Assert.Same(shop, PopupShop.Show());
        Assert.True(shop.SelectTabAllow);
        Assert.True(shop.unlockButton!.Interactable);
        Assert.True(shop.closeButton!.Interactable);
        Assert.False(tab.buttons.Single(b => b.ID == (int)winner).overlay!.ActiveSelf);
    }

    [Fact]
    public void A_window_closed_mid_hop_leaves_the_paid_item_owned_in_the_saved_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-shop-" + Guid.NewGuid().ToString("N"));
        SKIN winner;
        // Not disposed as a whole: that would delete the data folder the second run reads.
        var g = new GameHost(dir);
        var gm = Boot(g);
        var shop = Open(gm, 800, FirstTab);
        shop.UnlockRandom();
        g.Host.RunFrames(20);
        winner = (SKIN)shop.Current!.unlockItem!.ID;
        // Ends the first run mid-hop, before any claim. The second host then boots from the same
        // folder and must find 800 − 500 = 300 coins and exactly one skin owned, as Open had
        // locked the whole tab.
        g.Host.Dispose();

        using var again = new GameHost(dir);
        var gm2 = Boot(again);
        Assert.Equal(300, gm2.Data.User.Money);
        Assert.Equal(1, gm2.Data.User.SkinStatus[(int)winner]);
        Assert.Equal(1, FirstTab.Count(s => gm2.Data.User.SkinStatus[(int)s] == 1));
    }

    [Fact]
    public void Reopening_reads_every_cover_again_and_choosing_the_shown_tab_mid_pop_in_leaves_every_cell_full_size()
    {
        using var g = new GameHost();
        var gm = Boot(g);
        var opened = 0;
        var closed = 0;
        EventGlobalManager.Instance!.OnOpenShop.AddListener(() => opened++);
        EventGlobalManager.Instance.OnCloseShop.AddListener(() => closed++);
        var shop = Open(gm, 0, FirstTab);
        g.Host.RunFrames(4);
        // Choosing the shown tab again interrupts the pop-in twice while cells are still growing.
        // A restart that took the current scale as full size would leave them small for good.
        shop.SelectTab(0);
        g.Host.RunFrames(3);
        shop.SelectTab(0);
        g.Host.RunFrames(90);
        Assert.All(shop.Current!.buttons, b => Assert.Equal(1f, b.cell!.Scale.X, 3));

        Assert.True(gm.closeShopAds);
        shop.Close();
        Assert.False(gm.closeShopAds); // the first closing in a run asks for the interstitial, later ones do not
        g.Host.RunFrames(40);
        // A skin won elsewhere (the daily reward, the wheel) while the shop was shut.
        gm.Data.User.SkinStatus[(int)FirstTab[4]] = 1;
        shop = PopupShop.Show()!;
        Assert.False(shop.tabs[0].buttons[4].overlay!.ActiveSelf);
        Assert.Equal(2, opened);
        Assert.Equal(1, closed);
    }
}
