/*
 * Tests that a reward is paid once and saved at once, with the flying coins and shrinking boxes
 * only showing what is already settled. ScreensFixture builds a headless game with a coin counter,
 * and the tests step it frame by frame through coin flights, the reward box, the online gift and
 * the shop reward. User is the record in memory and Saved is parsed afresh from the store, so
 * comparing both shows whether a grant was really kept. Claims are often made twice in a row to
 * check that the second one pays nothing.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests.UI;

/// <summary>A headless game with its manager and saved record, the panel manager, and a coin counter to fly into.</summary>
public sealed class ScreensFixture : IDisposable
{
    public readonly GameHost Game;
    public readonly GameManager Gm;
    public readonly GUIManager Gui;
    public readonly CoinCounter Counter;
    /// <summary>
    /// Gathers the level type from each MainScreenRequested event after the manager has been made.
    /// </summary>
    public readonly List<LEVEL_TYPE> MainScreens = new();

    /// <summary>
    /// Order matters here: scenes are registered before the manager is made, services start after
    /// it, and the counter needs the panel manager's screen layer. Passing the same data directory
    /// to a second fixture lets it load what the first one saved.
    /// </summary>
    public ScreensFixture(string? dataDirectory = null, bool services = false)
    {
        Game = new GameHost(dataDirectory);
        Game.RegisterScenes(s => new GameObject("Level").AddComponent<GameManagerTests.LevelStandIn>());
        Gm = GameHost.Make<GameManager>();
        if (services) Game.StartServices();
        Gui = GUIManager.Instance!;
        Gm.MainScreenRequested += MainScreens.Add;
        // The loading overlay stays up until the level scene is in; these panels do not need it.
        Gui.FinishLoading();
        Counter = MoneyClaimFx.CreateCounter(Gui.LayerScreen.Transform, new Vector2(380, 104));
        Counter.Root.Place(new Vector2(1f, 0f), new Vector2(-40, 60), new Vector2(380, 104));
        Step();
    }

    public GameData.UserData User => Gm.Data.User;

    /// <summary>What the preference store holds now, read back as a record.</summary>
    public GameData.UserData Saved => Database.Parse(Game.Stored).Data!.User;

    public void Step(float dt = 1f / 60f) => Game.Host.Step(dt);

    public void Run(float seconds, float dt = 1f / 60f)
    {
        // The small margin absorbs rounding in the summed time. Run(0.5f) should take 30 steps of
        // 1/60 s, but a sum that ends just under 0.5 would otherwise add a 31st.
        for (var t = 0f; t < seconds - 1e-4f; t += dt) Step(dt);
    }

    public void Click(UiBehaviour ui)
    {
        // Clicks a place on the screen, not the control itself: the pointer is down for one frame
        // at the centre of the rectangle and up for the next, so the press goes through the game's
        // own input.
        var at = ui.RectTransform.ScreenRect.Center;
        Game.Host.Input.SetPointer(at, true);
        Step();
        Game.Host.Input.SetPointer(at, false);
        Step();
    }

    /// <summary>A reward coin in a popup-layer box, and a coin flight from it into the counter.</summary>
    public MoneyClaimFx CoinFlight()
    {
        var box = UiFactory.CreateRect("Box", Gui.LayerPopup.Transform);
        box.Stretch();
        var coin = Icons.Create("Reward Coin", box.Transform, Icons.Coin, 200);
        var amount = UiFactory.CreateLabel("Reward", box.Transform, "", 80);
        amount.RectTransform.AnchoredPosition = new Vector2(0, 160);
        // This only wires the flight from the coin to the counter. Nothing is paid until a test
        // calls Init with an amount and then ClaimMoney.
        var fx = MoneyClaimFx.Create(box.Transform, Counter.Text, Counter.Icon, amount, coin.RectTransform, coin.GameObject);
        Step();
        return fx;
    }

    public void Dispose() => Game.Dispose();
}

[Collection("game")]
public sealed class RewardScreensTests
{
    /// <summary>
    /// Counts coins still in the air, which are direct children of the flight found by their name
    /// prefix. Renaming them or giving them another parent would make this return 0.
    /// </summary>
    static int Coins(Transform fx) => Enumerable.Range(0, fx.ChildCount).Count(i => fx.GetChild(i).GameObject.Name.StartsWith("Flying Coin", StringComparison.Ordinal));

    [Fact]
    public void Coins_leave_over_a_third_of_a_second_land_after_0_9_s_count_up_for_0_4_s_and_finish_at_1_35_s()
    {
        using var f = new ScreensFixture();
        f.User.Money = 1000;
        f.Counter.Text.Text = Utils.ToFormatString(1000);
        var fx = f.CoinFlight();
        var finishedAt = -1f;
        var now = 0f;
        // Runs during a step, before now is advanced, so finishedAt lags the other two times by
        // one step of about 0.008 s.
        fx.OnFinish.AddListener(() => finishedAt = now);
        fx.Init(170);
        fx.ClaimMoney(8, 0.05f);
        // Paid and kept the moment the claim starts; the coins only show it.
        Assert.Equal(1170, f.User.Money);
        Assert.Equal(1170, f.Saved.Money);

        var firstCount = -1f;
        var countDone = -1f;
        var mostCoins = 0;
        // Steps of 1/120 s keep the measured times fine enough for the ranges below, the narrowest
        // of which is 0.03 s wide.
        const float dt = 1f / 120f;
        while (now < 1.6f)
        {
            f.Step(dt);
            now += dt;
            mostCoins = Math.Max(mostCoins, Coins(fx.Transform));
            // The first coin leaves at once and another follows every 0.05 s, so at 0.1 s there
            // are 2 + 1 = 3. The added 1e-3 stops a time stored slightly below a multiple of 0.05
            // from being rounded down to the coin before.
            if (now <= 0.3f) Assert.Equal((int)MathF.Floor(now / 0.05f + 1e-3f) + 1, Coins(fx.Transform));
            var shown = f.Counter.Text.Text;
            if (firstCount < 0 && shown != Utils.ToFormatString(1000)) firstCount = now;
            if (countDone < 0 && shown == Utils.ToFormatString(1170)) countDone = now;
        }
        Assert.Equal(8, mostCoins);
        Assert.InRange(firstCount, 0.89f, 0.93f);
        Assert.InRange(countDone, 1.28f, 1.33f);
        Assert.InRange(finishedAt, 1.34f, 1.37f);
        Assert.Equal(0, Coins(fx.Transform));
        Assert.True(fx.ClaimAllowed);
        // Still the amount paid at the start: the coins landing must not pay again.
        Assert.Equal(1170, f.User.Money);
    }

    [Fact]
    public void A_flight_cut_off_midway_finishes_its_claim_and_the_next_claim_still_pays_once()
    {
        using var f = new ScreensFixture();
        f.User.Money = 200;
        var fx = f.CoinFlight();
        var finishes = 0;
        fx.OnFinish.AddListener(() => finishes++);
        fx.Init(300);
        fx.ClaimMoney(8, 0.05f);
        fx.ClaimMoney(8, 0.05f); // the same claim pressed again
        f.Run(0.5f);
        // At 0.5 s no coin has landed yet. Hiding the flight must finish the claim inside this
        // very call, as no frame runs before the checks: one finish, and the counter at 200 + 300
        // = 500.
        fx.GameObject.SetActive(false);
        Assert.Equal(1, finishes);
        Assert.True(fx.ClaimAllowed);
        Assert.Equal(Utils.ToFormatString(500), f.Counter.Text.Text);
        Assert.Equal(500, f.User.Money);

        fx.GameObject.SetActive(true);
        fx.Init(50);
        fx.ClaimMoney(8, 0.05f);
        f.Run(1.5f);
        // One finish per claim. The cut-off flight must not report again once its object is active
        // again.
        Assert.Equal(2, finishes);
        Assert.Equal(550, f.User.Money);
        Assert.Equal(550, f.Saved.Money);
    }

    [Fact]
    public void A_window_closed_mid_flight_keeps_the_coins()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-screens-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The window closes (the run ends) with the coins still in the air; the folder stays.
            var f = new ScreensFixture(dir);
            f.User.Money = 40;
            var fx = f.CoinFlight();
            fx.Init(510);
            fx.ClaimMoney(8, 0.05f);
            // With eight coins 0.05 s apart the last leaves at 0.35 s, and the first lands at
            // about 0.9 s, so at 0.4 s all of them are in the air.
            f.Run(0.4f);
            // Ends the host alone and not the whole fixture, because the next fixture must find
            // the same folder.
            f.Game.Host.Dispose();
            // Disposed when the try block ends, so the folder is no longer in use when the finally
            // block deletes it.
            using var again = new ScreensFixture(dir);
            Assert.Equal(550, again.User.Money);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void The_reward_box_grants_when_shown_and_on_claim_flies_the_coins_and_puts_on_the_skin_and_backpack()
    {
        using var f = new ScreensFixture();
        f.User.Money = 0;
        var changes = 0;
        EventGlobalManager.Instance!.OnChangeSkin.AddListener(() => changes++);
        var box = RewardPopup.Create(f.Gui.LayerPopup.Transform, f.Counter.Text, f.Counter.Icon);
        box.InitCoin(100);
        // Coins given before Show add up: 100 + 50 makes the 150 checked below.
        box.InitCoin(50);
        box.InitSkin(SKIN.ASTRONAUT);
        box.InitBackpack(BACKPACK.BACKPACK2);
        box.Show(1f);
        // Show alone has already saved the coins and marked the skin and backpack as owned.
        // Wearing them waits for the claim.
        Assert.Equal(150, f.Saved.Money);
        Assert.Equal(1, f.Saved.SkinStatus[(int)SKIN.ASTRONAUT]);
        Assert.Equal(1, f.Saved.BackPackStatus[(int)BACKPACK.BACKPACK2]);
        f.Run(1.1f);
        box.Claim();
        box.Claim();
        f.Run(1.6f);
        Assert.Equal(150, f.User.Money);
        Assert.Equal(SKIN.ASTRONAUT, f.Saved.CurrentSkin);
        Assert.Equal(BACKPACK.BACKPACK2, f.Saved.CurrentBackpack);
        // The skin and the backpack go on together, and the box is claimed twice, yet listeners
        // hear of one change.
        Assert.Equal(1, changes);
        Assert.False(box.GameObject.ActiveSelf);
        // A closed box starts again from nothing, so this gives 10 and not 160.
        box.InitCoin(10);
        Assert.Equal(10, box.CoinValue);
    }

    [Theory]
    [InlineData(100, SKIN.DEFAULT, 40, SKIN.DEFAULT)]
    [InlineData(0, SKIN.ASTRONAUT, 40, SKIN.DEFAULT)]
    [InlineData(100, SKIN.DEFAULT, 0, SKIN.PIRATE)]
    public void A_reward_box_shown_again_while_it_shrinks_grants_and_shows_only_its_new_prize(int firstCoins, SKIN firstSkin, int nextCoins, SKIN nextSkin)
    {
        using var f = new ScreensFixture();
        f.User.Money = 0;
        var box = RewardPopup.Create(f.Gui.LayerPopup.Transform, f.Counter.Text, f.Counter.Icon);
        // Sets up a prize and shows it, in that order, because Show is what grants it.
        // SKIN.DEFAULT stands for no skin and 0 for no coins.
        void Offer(int coins, SKIN skin)
        {
            if (coins > 0) box.InitCoin(coins);
            if (skin != SKIN.DEFAULT) box.InitSkin(skin);
            box.Show(1f);
        }
        Offer(firstCoins, firstSkin);
        f.Run(1.1f);
        box.Claim();
        // Part-way through its shrink, the next prize comes.
        f.Run(0.1f);
        // Confirms that the box is still shrinking; had it already closed, the next offer would
        // not test the overlap.
        Assert.True(box.GameObject.ActiveSelf);
        Offer(nextCoins, nextSkin);
        // Each prize is granted once: 100 and then 40 give 140, while a box that kept its old
        // prize would give 240.
        Assert.Equal(firstCoins + nextCoins, f.Saved.Money);
        Assert.Equal(nextCoins, box.CoinValue);
        Assert.Equal(nextCoins > 0, box.coin!.ActiveSelf);
        Assert.Equal(nextSkin != SKIN.DEFAULT, box.skin!.ActiveSelf);
        if (nextSkin != SKIN.DEFAULT) Assert.Equal(1, f.Saved.SkinStatus[(int)nextSkin]);
        // The new box stays up until its own claim, which closes it.
        f.Run(1.1f);
        // The shrink begun by the first claim must not go on to close the box that has been shown
        // anew.
        Assert.True(box.IsShown);
        box.Claim();
        f.Run(1.6f);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.Equal(firstCoins + nextCoins, f.User.Money);
        if (nextSkin != SKIN.DEFAULT) Assert.Equal(nextSkin, f.Saved.CurrentSkin);
    }

    [Fact]
    public void The_online_gift_opens_once_pays_once_restarts_its_clock_and_is_logged_once()
    {
        using var f = new ScreensFixture(services: true);
        // Remembers how many lines are logged so far, so that Events(before) leaves out those from
        // start-up.
        var before = f.Game.Lines().Count;
        f.User.Money = 5;
        // One second past the 600 that the countdown below measures from, so the gift is ready at
        // once.
        f.User.PlayTime = 601;
        var gift = GiftButton.Create(f.Gui.LayerScreen.Transform);
        f.Step();
        gift.UpdateTime();
        Assert.True(f.Gm.claimGift);
        Assert.True(gift.notif!.ActiveSelf);
        Assert.Equal("", gift.timeText!.Text);
        var reward = ShopReward.Create(f.Gui.LayerPopup.Transform, f.Counter.Text, f.Counter.Icon);
        Assert.True(GiftButton.OpenGift(reward));
        // The first call already uses up the gift, before any coin is paid, so a second opening is
        // refused.
        Assert.False(GiftButton.OpenGift(reward));
        f.Run(0.6f);
        f.Click(reward.okButton!);
        f.Click(reward.okButton!);
        f.Run(1.6f);
        Assert.Equal(1005, f.User.Money);
        Assert.Equal(1005, f.Saved.Money);
        // The tolerance of 0.1 leaves room for play time counted after the restart.
        Assert.Equal(0f, f.Saved.PlayTime, 0.1f);
        gift.UpdateTime();
        Assert.False(gift.notif.ActiveSelf);
        // The cast drops the fraction, so a play time of 2.2 leaves 597.8 and shows as 597
        // seconds.
        Assert.Equal(RouletteButton.SecondToTime((long)(600 - f.User.PlayTime)), gift.timeText.Text);
        Assert.True(f.Game.Settle(() => f.Game.Events(before).Any(e => e.Name == AnalyticEvent.ClaimOnlineGift)));
        // Settle returns once the first event is there. The extra half second gives a duplicate
        // time to appear before the check for exactly one.
        f.Run(0.5f);
        Assert.Single(f.Game.Events(before), e => e.Name == AnalyticEvent.ClaimOnlineGift);
    }

    [Fact]
    public void A_shop_item_is_owned_and_saved_when_shown_and_worn_when_claimed()
    {
        using var f = new ScreensFixture();
        var reward = ShopReward.Create(f.Gui.LayerPopup.Transform, f.Counter.Text, f.Counter.Icon);
        var claims = 0;
        reward.OnClaim.AddListener(() => claims++);
        reward.ShowItemReward(0, (int)SKIN.ASTRONAUT, null, ShopButton.BUTTON_TYPE.SKIN);
        Assert.Equal(1, f.Saved.SkinStatus[(int)SKIN.ASTRONAUT]);
        // Owning the skin is not wearing it: the saved current skin must stay unchanged until
        // ClaimItem.
        Assert.NotEqual(SKIN.ASTRONAUT, f.Saved.CurrentSkin);
        reward.ClaimItem();
        reward.ClaimItem();
        Assert.Equal(SKIN.ASTRONAUT, f.Saved.CurrentSkin);
        // The second ClaimItem must not raise OnClaim again.
        Assert.Equal(1, claims);
    }
}
