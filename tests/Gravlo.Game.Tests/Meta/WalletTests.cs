/*
 * Checks that coins, kills and levels stop at int.MaxValue instead of wrapping round, and that the
 * wallet writes its record no more often than it should. The first tests call the arithmetic
 * directly; the next ones pay through the real popups and screens and compare the live record with
 * the saved one. The write tests build a Wallet with its own write callback and count the calls: a
 * change is written at once unless a transaction or an open level reward holds it back until the
 * end.
 */
using Gravlo.Game.Tests.UI;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class WalletTests
{
    /// <summary>
    /// The third row's sum does not fit even a long, so widening the ints is not enough for Add.
    /// The floor also lifts a value that was already too low: int.MinValue plus 0 gives 0, and 3
    /// minus 10 with a floor of 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(10, 5L, 0, 15)]
    [InlineData(int.MaxValue - 5, 10L, 0, int.MaxValue)]
    [InlineData(int.MaxValue, long.MaxValue, 0, int.MaxValue)]
    [InlineData(5, -10L, 0, 0)]
    [InlineData(0, long.MinValue, 0, 0)]
    [InlineData(int.MinValue, 0L, 0, 0)]
    [InlineData(3, -10L, 1, 1)]
    public void Adds_saturate_at_the_top_and_never_fall_below_the_floor(int value, long amount, int floor, int expected) =>
        Assert.Equal(expected, Wallet.Add(value, amount, floor));

    /// <summary>
    /// With 5 as the third argument, a normal level 5 is followed by a bonus round that keeps the
    /// number 5. One below the top steps up to int.MaxValue, and int.MaxValue stays there as a
    /// normal level whatever was played.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, LEVEL_TYPE.DEFAULT, int.MaxValue, LEVEL_TYPE.DEFAULT)]
    [InlineData(int.MaxValue, LEVEL_TYPE.BONUS_BOMB, int.MaxValue, LEVEL_TYPE.DEFAULT)]
    [InlineData(int.MaxValue - 1, LEVEL_TYPE.DEFAULT, int.MaxValue, LEVEL_TYPE.DEFAULT)]
    [InlineData(5, LEVEL_TYPE.DEFAULT, 5, LEVEL_TYPE.BONUS)]
    public void The_level_after_the_last_one_stays_the_last_one(int level, LEVEL_TYPE played, int next, LEVEL_TYPE nextType) =>
        Assert.Equal((next, nextType), GameManager.NextLevelOf(level, played, 5));

    public enum CoinPath { CoinFlight, RewardBox, ShopCoins, OnlineGift, Victory }

    [Theory]
    [InlineData(CoinPath.CoinFlight)]
    [InlineData(CoinPath.RewardBox)]
    [InlineData(CoinPath.ShopCoins)]
    [InlineData(CoinPath.OnlineGift)]
    [InlineData(CoinPath.Victory)]
    public void Coins_paid_near_the_top_stop_at_the_most_a_balance_holds_and_are_saved_so(CoinPath path)
    {
        using var f = new ScreensFixture();
        // Only 50 coins fit, so a payment of 1000 overshoots by 950 and a plain int addition would
        // turn the balance negative.
        f.User.Money = int.MaxValue - 50;
        switch (path)
        {
            case CoinPath.CoinFlight:
                var fx = f.CoinFlight();
                fx.Init(1000);
                fx.ClaimMoney(8, 0.05f);
                break;
            case CoinPath.RewardBox:
                var box = RewardPopup.Create(f.Gui.LayerPopup.Transform, f.Counter.Text, f.Counter.Icon);
                box.InitCoin(1000);
                box.Show(1f);
                f.Run(1.1f);
                box.Claim();
                break;
            case CoinPath.ShopCoins:
                var reward = ShopReward.Create(f.Gui.LayerPopup.Transform, f.Counter.Text, f.Counter.Icon);
                reward.ShowMoneyReward(1000);
                // If the coin flight is missing nothing is paid here, and the balance check below
                // fails.
                reward.moneyClaimFx?.Pay();
                break;
            case CoinPath.OnlineGift:
                var gift = ShopReward.Create(f.Gui.LayerPopup.Transform, f.Counter.Text, f.Counter.Icon);
                // Without its coin flight the gift credits the coins itself.
                gift.moneyClaimFx = null;
                gift.ShowMoneyReward(1000);
                gift.ClaimMoney();
                break;
            case CoinPath.Victory:
                var victory = VictoryScreen.Show(7)!;
                // The claim is made half a second after the screen's own delay has run out.
                f.Run(VictoryScreen.ClaimDelay + 0.5f);
                victory.Claim();
                break;
        }
        // Gives payments that arrive over several frames time to land and be saved.
        f.Run(2f);
        Assert.Equal(int.MaxValue, f.User.Money);
        Assert.Equal(int.MaxValue, f.Saved.Money);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kills_taken_near_the_top_stop_at_the_most_the_count_holds(bool tripled)
    {
        using var f = new ScreensFixture();
        f.User.KillCount = int.MaxValue - 10;
        // About 1.07 billion kills: one share already overshoots the 10 that still fit, and three
        // shares, about 3.2 billion, overflow an int before they are even added.
        var p = PopupRank.Show(int.MaxValue / 2)!;
        f.Run(0.6f);
        if (tripled) p.OnCompleteAds(1);
        else p.GetKill();
        f.Run(2f);
        Assert.Equal(int.MaxValue, f.User.KillCount);
        Assert.Equal(int.MaxValue, f.Saved.KillCount);
    }

    [Fact]
    public void A_win_on_the_last_level_keeps_the_last_level_saved()
    {
        using var f = new ScreensFixture();
        f.User.Level = int.MaxValue;
        f.Gm.NextLevel();
        Assert.Equal(int.MaxValue, f.User.Level);
        Assert.Equal(int.MaxValue, f.Saved.Level);
    }

    public enum Change { OneAdd, TwoAddsInATransaction, NestedTransactions, AddsWhileARewardIsOpen, RewardClosedTwice, CloseWithNoReward }

    /// <summary>
    /// The first number counts the writes before the CloseLevelReward call that follows the switch,
    /// the second those after it.
    /// </summary>
    [Theory]
    [InlineData(Change.OneAdd, 1, 1)]
    [InlineData(Change.TwoAddsInATransaction, 1, 1)]
    [InlineData(Change.NestedTransactions, 1, 1)]
    [InlineData(Change.AddsWhileARewardIsOpen, 0, 1)]
    [InlineData(Change.RewardClosedTwice, 0, 1)]
    [InlineData(Change.CloseWithNoReward, 1, 1)]
    public void Each_change_is_written_once_and_a_transaction_or_an_open_reward_once_at_its_end(Change change, int writesBefore, int writesAfter)
    {
        using var g = new GameHost();
        var written = new List<int>();
        // The callback notes the balance at each write, so both the number of writes and the last
        // amount written can be checked.
        var wallet = new Wallet(new GameData(), d => written.Add(d.User.Money));
        switch (change)
        {
            case Change.OneAdd:
                wallet.AddMoney(10);
                break;
            case Change.TwoAddsInATransaction:
                // The write comes when the transaction is disposed: 10 added and 4 spent is
                // written once, as 6.
                using (wallet.Begin())
                {
                    wallet.AddMoney(10);
                    wallet.Spend(4);
                }
                break;
            case Change.NestedTransactions:
                using (wallet.Begin())
                {
                    using (wallet.Begin()) wallet.AddMoney(10);
                    // The end of the inner transaction writes nothing; the outer one does, with
                    // the kills included.
                    Assert.Empty(written);
                    wallet.AddKills(3);
                }
                break;
            case Change.AddsWhileARewardIsOpen or Change.RewardClosedTwice:
                // Opening twice does not nest, since the single close below is enough to bring the
                // write. A transaction that ends while the reward is open is held back too.
                wallet.OpenLevelReward();
                wallet.OpenLevelReward();
                wallet.AddMoney(10);
                wallet.AddKills(3);
                using (wallet.Begin()) wallet.OwnSkin((SKIN)1);
                break;
            case Change.CloseWithNoReward:
                wallet.CloseLevelReward();
                wallet.AddMoney(10);
                break;
        }
        Assert.Equal(writesBefore, written.Count);
        // Where no reward is open this close has nothing to write, so the count stays at 1.
        wallet.CloseLevelReward();
        if (change == Change.RewardClosedTwice) wallet.CloseLevelReward();
        Assert.Equal(writesAfter, written.Count);
        Assert.Equal(writesAfter, wallet.Writes);
        // What was written is the record as the change left it.
        Assert.Equal(wallet.Money, written[^1]);
    }

    [Fact]
    public void A_galleries_own_record_changes_but_is_never_written_and_no_read_makes_a_wallet()
    {
        using var g = new GameHost();
        // Has to come before Start: it shows that reading Current gives null and does not create a
        // wallet.
        Assert.Null(Wallet.Current);
        // A null write callback keeps changes in memory: the balance moves to 25 while the write
        // count stays at 0.
        var wallet = Wallet.Start(new GameData(), write: null);
        Assert.Same(wallet, Wallet.Current);
        wallet.AddMoney(25);
        Assert.Equal(25, wallet.Money);
        Assert.Equal(0, wallet.Writes);
        Assert.Equal("", g.Stored);
    }
}
