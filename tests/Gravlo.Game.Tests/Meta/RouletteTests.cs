/*
 * Exercises the prize wheel popup: what its cells hold, what a spin pays and saves, how the wheel
 * turns, and when a free spin is allowed. A spin draws and saves its prize at once, and the
 * turning that follows only shows it; tests therefore read the saved record straight after Spin
 * and the bar and reveal after SpinFrames. Where spins follow one another, the reveal is collected
 * in between, and the cells are read again after that. Seeds passed to GameHost make the random
 * draws repeatable, and skinRate steers them towards coins or a skin.
 */
using Gravlo.Engine;

namespace Gravlo.Game.Tests.Meta;

[Collection("game")]
public sealed class RouletteTests
{
    /// <summary>
    /// Long enough to outlast a turn: its seconds at 60 frames each, cut to a whole number, plus
    /// ten spare frames.
    /// </summary>
    internal const int SpinFrames = (int)(PopupRoulette.SpinSeconds * 60) + 10;

    /// <summary>
    /// A rate of 0 makes the spin land on a coin cell and 100 makes it land on the skin cell; tests
    /// that need a certain kind of prize rely on these two ends. The rate is set after Show,
    /// because it belongs to the open popup.
    /// </summary>
    internal static PopupRoulette Open(GameHost g, float skinRate)
    {
        var popup = PopupRoulette.Show()!;
        popup.skinRate = skinRate;
        g.Host.RunFrames(1);
        return popup;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_coin_cells_carry_distinct_values_of_the_nine_and_one_cell_holds_a_skin_while_one_is_locked(bool skinLocked)
    {
        using var g = new GameHost(seed: 7);
        var gm = MetaFixture.Boot(g);
        if (skinLocked) MetaFixture.OwnAllSkinsBut(gm.Data, (SKIN)5, (SKIN)9);
        else MetaFixture.OwnAllSkinsBut(gm.Data);
        var popup = Open(g, 10);
        // The cells are drawn at random, so one good layout would prove little; twenty are drawn
        // in the same popup.
        for (var round = 0; round < 20; round++)
        {
            popup.InitItems();
            var coins = popup.items.Where(c => c.type == ITEM_TYPE.COIN).Select(c => c.value).ToList();
            Assert.Equal(8, popup.items.Count);
            Assert.Equal(skinLocked ? 7 : 8, coins.Count);
            // Eight coin cells leave one of the nine values out, and seven leave two out, so a
            // repeated value means the draw put a value back.
            Assert.Equal(coins.Count, coins.Distinct().Count());
            Assert.All(coins, v => Assert.Contains(v, PopupRoulette.CoinValues));
            if (skinLocked)
            {
                var skin = popup.items[popup.SkinRewardIndex];
                Assert.Equal(ITEM_TYPE.SKIN, skin.type);
                Assert.Contains(skin.skinEnum, new[] { (SKIN)5, (SKIN)9 });
            }
        }
        Assert.Equal(9, PopupRoulette.CoinValues.Distinct().Count());
    }

    /// <summary>
    /// The step is the spins before, modulo ten, plus one: 2 gives 3, 9 and 19 give 10, and 10
    /// gives 1 again.
    /// </summary>
    [Theory]
    [InlineData(2, 3, PopupRoulette.Step3Bonus, false)]
    [InlineData(4, 5, PopupRoulette.Step5Bonus, false)]
    [InlineData(9, 10, 0, true)] // a locked backpack
    [InlineData(19, 10, PopupRoulette.Step10Coins, false)] // every backpack owned: 2000 coins
    [InlineData(10, 1, 0, false)] // the 11th spin starts the bar over
    [InlineData(0, 1, 0, false)]
    public void Each_spin_moves_the_bar_one_step_and_steps_3_5_and_10_add_their_bonus(int spinsBefore, int step, int bonus, bool backpack)
    {
        using var g = new GameHost(seed: 3);
        var gm = MetaFixture.Boot(g);
        gm.Data.User.NumSpin = spinsBefore;
        // From an empty purse the saved balance is just the cell's value plus the step's bonus.
        gm.Data.User.Money = 0;
        // Only with no backpack left to give does the tenth step pay coins instead.
        if (spinsBefore == 19) MetaFixture.OwnAllBackpacks(gm.Data);
        var popup = Open(g, 0);
        popup.Spin(0);
        Assert.Equal(step, popup.Progress);
        Assert.Equal($"Progress: {step}/10", popup.progressText!.Text);
        var cell = popup.items[popup.PrizeIndex];
        Assert.Equal(ITEM_TYPE.COIN, cell.type);
        // Saved before the wheel has turned at all.
        var saved = MetaFixture.Saved(g);
        Assert.Equal(cell.value + bonus, saved.Money);
        Assert.Equal(spinsBefore + 1, saved.NumSpin);
        if (backpack)
        {
            Assert.NotEqual(BACKPACK.NONE, saved.CurrentBackpack);
            // The backpack won is put on as well as owned, so the saved current one tells which it
            // was.
            Assert.Equal(1, saved.BackPackStatus[(int)saved.CurrentBackpack]);
        }
        g.Host.RunFrames(SpinFrames);
        Assert.False(popup.IsSpinning);
        // The progress text is right as soon as the spin starts, but the bar's fill is checked
        // once the wheel has stopped.
        Assert.Equal(step / 10f, popup.progressBar!.FillAmount, 3);
        // A marker stays on after its step has been passed: step 10 shows both, step 3 only the
        // first.
        Assert.Equal(step >= 3, popup.progressReward1!.GameObject.ActiveSelf);
        Assert.Equal(step >= 5, popup.progressReward2!.GameObject.ActiveSelf);
        Assert.True(popup.reveal!.IsShown);
    }

    [Fact]
    public void A_skin_prize_is_owned_and_worn_and_the_wheel_then_offers_another_locked_skin_or_only_coins()
    {
        using var g = new GameHost(seed: 11);
        var gm = MetaFixture.Boot(g);
        MetaFixture.OwnAllSkinsBut(gm.Data, (SKIN)4, (SKIN)6);
        var popup = Open(g, 100);
        popup.Spin(0);
        var won = popup.items[popup.SkinRewardIndex].skinEnum;
        Assert.Equal(popup.SkinRewardIndex, popup.PrizeIndex);
        var saved = MetaFixture.Saved(g);
        Assert.Equal(1, saved.SkinStatus[(int)won]);
        Assert.Equal(won, saved.CurrentSkin);
        g.Host.RunFrames(SpinFrames);
        popup.reveal!.Collect();
        // Which of the two skins comes first is up to the draw, so the one still locked is worked
        // out from the one won.
        var other = won == (SKIN)4 ? (SKIN)6 : (SKIN)4;
        Assert.Equal(other, popup.items[popup.SkinRewardIndex].skinEnum);

        popup.Spin(0);
        g.Host.RunFrames(SpinFrames);
        popup.reveal.Collect();
        // Even at a rate of 100 no skin can be offered once both are owned, so the eight cells are
        // coins.
        Assert.All(popup.items, c => Assert.Equal(ITEM_TYPE.COIN, c.type));
        Assert.All(MetaFixture.Saved(g).SkinStatus, s => Assert.Equal(1, s));
    }

    [Fact]
    public void Every_spin_turns_forwards_from_an_angle_within_one_turn_and_stops_on_its_prize()
    {
        using var g = new GameHost(seed: 5);
        MetaFixture.Boot(g);
        var popup = Open(g, 10);
        // Seven full turns and 100 degrees, 2620 in all, as if left over from earlier spins. Spin
        // has to fold this back into one turn before the first frame, or the angle would grow with
        // every spin.
        popup.WheelAngle = 7 * 360 + 100;
        for (var n = 0; n < 3; n++)
        {
            popup.Spin(0);
            var last = popup.WheelAngle;
            Assert.InRange(last, 0, 360);
            while (popup.IsSpinning)
            {
                g.Host.RunFrames(1);
                // The frame that ends the spin is exempt, since the angle may be folded back
                // there.
                Assert.True(popup.WheelAngle >= last || !popup.IsSpinning, $"turned back from {last} to {popup.WheelAngle}");
                last = popup.WheelAngle;
            }
            // The prize cell sits at the pointer (cells are 45 degrees apart, cell i at -45 i).
            var atTop = ((popup.WheelAngle - 45f * popup.PrizeIndex) % 360 + 360) % 360;
            // The remainder is taken twice to bring negative angles into 0 to 360: an angle of 45
            // with cell 3 gives -90, then 270, which is off the pointer. A rounding error just
            // under zero shows up near 360, so both ends pass.
            Assert.True(atTop < 0.01f || atTop > 359.99f, $"cell {popup.PrizeIndex} is {atTop} degrees off the pointer");
            popup.reveal!.Collect();
        }
    }

    [Fact]
    public void A_wheel_of_one_cell_spins_onto_it_without_looping()
    {
        using var g = new GameHost();
        MetaFixture.Boot(g);
        var popup = Open(g, 0);
        // Only cell 0 is left, so a draw that kept retrying until it found some other cell would
        // never return.
        popup.items.RemoveRange(1, popup.items.Count - 1);
        Assert.Equal(0, popup.GetRandomCoinItemIndex());
        popup.Spin(0);
        g.Host.RunFrames(SpinFrames);
        Assert.False(popup.IsSpinning);
        Assert.Equal(0, popup.PrizeIndex);
    }

    [Fact]
    public void The_coin_draw_never_lands_on_the_reserved_cell_and_the_first_closing_asks_for_the_interstitial()
    {
        using var g = new GameHost(seed: 9);
        var gm = MetaFixture.Boot(g);
        var popup = Open(g, 0);
        var seen = new HashSet<int>();
        // Enough draws to meet all seven coin cells; the eighth is kept for a skin even at a rate
        // of 0.
        for (var i = 0; i < 400; i++) seen.Add(popup.GetRandomCoinItemIndex());
        Assert.DoesNotContain(popup.SkinRewardIndex, seen);
        Assert.Equal(7, seen.Count);
        // The flag is up after boot and the first Close takes it down, so it can ask only once
        // until something raises it again.
        Assert.True(gm.closeRouletteAds);
        popup.Close();
        Assert.False(gm.closeRouletteAds);
        Assert.Null(PopupRoulette.Instance);
    }

    [Fact]
    public void A_free_spin_waits_its_interval_a_clock_set_back_opens_none_and_the_lobby_button_counts_down()
    {
        using var g = new GameHost();
        var gm = MetaFixture.Boot(g);
        // Zero is the start of Unix time, so the wait since the last free spin is long over.
        gm.Data.User.LastFreeSpinTime = 0;
        var lobby = DailyRewardTests.UiFactoryButton(g);
        var button = RouletteButton.AttachTo(lobby);
        Assert.True(button.notif!.ActiveSelf);
        var popup = Open(g, 0);
        Assert.Equal("SPIN", popup.spinText!.Text);
        Assert.False(popup.spinButtonAds!.GameObject.ActiveSelf);

        popup.SpinFree();
        Assert.Equal(MetaFixture.Now(g), MetaFixture.Saved(g).LastFreeSpinTime);
        g.Host.RunFrames(SpinFrames);
        popup.reveal!.Collect();
        var interval = MetaRewards.FreeSpinInterval;
        // The wait runs from the start of the spin and not from Collect, so five seconds of it
        // have already gone.
        Assert.Equal(RouletteButton.SecondToTime(interval - 5), popup.spinText.Text);
        Assert.True(popup.spinButtonAds.GameObject.ActiveSelf);
        Assert.False(popup.spinButton!.Interactable);
        Assert.False(button.notif.ActiveSelf);
        Assert.Equal(popup.spinText.Text, button.timeText!.Text);

        // The last free spin now lies two days in the future. The countdown must show the full
        // interval, not the interval plus two days, and SpinFree must do nothing, which the
        // unchanged spin count confirms.
        g.Clock.Now = g.Clock.Now.AddDays(-2);
        g.Host.RunFrames(1);
        popup.SpinFree();
        Assert.False(popup.IsSpinning);
        Assert.Equal(RouletteButton.SecondToTime(interval), popup.spinText.Text);
        Assert.Equal(1, MetaFixture.Saved(g).NumSpin);

        // Undoes the two days and then lets a whole interval pass, which makes the spin free
        // again.
        g.Clock.Now = g.Clock.Now.AddDays(2).AddSeconds(interval);
        g.Host.RunFrames(1);
        Assert.True(button.notif.ActiveSelf);
        Assert.Equal("", button.timeText.Text);
        popup.SpinFree();
        Assert.True(popup.IsSpinning);
    }

    [Fact]
    public void The_wheel_cannot_be_closed_while_it_turns_and_a_window_closed_mid_spin_keeps_the_prize_and_the_spin()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-roulette-" + Guid.NewGuid().ToString("N"));
        int prize;
        long stamp;
        // Not in a using: only the inner host is ended below, because the GameHost's own end would
        // delete the folder the second game has to read.
        var g = new GameHost(dir);
        var gm = MetaFixture.Boot(g);
        // With no skin left to win, the prize is a coin cell whose value can be added to the
        // balance.
        MetaFixture.OwnAllSkinsBut(gm.Data);
        gm.Data.User.Money = 1000;
        gm.Data.User.LastFreeSpinTime = 0;
        var popup = Open(g, 0);
        popup.SpinFree();
        prize = popup.items[popup.PrizeIndex].value;
        // Read before any frame runs, while the clock still shows the moment the spin was stamped
        // with.
        stamp = MetaFixture.Now(g);
        g.Host.RunFrames(60);
        Assert.True(popup.IsSpinning);
        Assert.False(popup.closeButton!.Interactable);
        popup.Close();
        // Close is ignored during the turn: the same popup stays the current one and does not
        // begin closing.
        Assert.Same(popup, PopupRoulette.Instance);
        Assert.False(popup.IsClosing);
        // Already on disk two seconds into the spin, before any quit-time save.
        var onDisk = MetaFixture.Saved(g);
        Assert.Equal(1000 + prize, onDisk.Money);
        Assert.Equal(1, onDisk.NumSpin);
        g.Host.Dispose(); // the window goes away mid-spin

        using var again = new GameHost(dir);
        var back = MetaFixture.Boot(again);
        Assert.Equal(1000 + prize, back.Data.User.Money);
        Assert.Equal(1, back.Data.User.NumSpin);
        Assert.Equal(stamp, back.Data.User.LastFreeSpinTime);
        // The interrupted turn is not resumed; just its results come back, so the one saved spin
        // puts the bar at 1/10.
        var reopened = Open(again, 0);
        Assert.False(reopened.IsSpinning);
        Assert.True(reopened.closeButton!.Interactable);
        Assert.Equal("Progress: 1/10", reopened.progressText!.Text);
    }
}
