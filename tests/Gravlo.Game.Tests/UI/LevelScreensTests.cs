/*
 * Runs the game's screens on a headless host and checks what they show, pay and save. ScreensGame
 * is the shared driver: its constructor boots a level and waits for the lobby, Click presses a
 * point, and Win followed by FinishWin takes a won level through its reward and the rank ladder.
 * The tests act through input, panel methods or the reported network state and then run frames,
 * because panels open, count down and pay over time. LevelLoopTests lets the autopilot play a long
 * run and adds up the coins, and OnlineGiftLookTests measures the gift reward at several window
 * sizes.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;
using Gravlo.Platform.Ads;

namespace Gravlo.Game.Tests.UI;

/// <summary>The real game on the headless host, its ads closing by themselves, with the lobby of a level waiting.</summary>
public sealed class ScreensGame : IDisposable
{
    public readonly GameHost G;

    /// <summary>
    /// Ad settings and level are set before GameBoot.Start, which brings the game up with them. The
    /// constructor returns only with the lobby ready, so tests can press its buttons straight away.
    /// </summary>
    public ScreensGame(int level = 1, LEVEL_TYPE type = LEVEL_TYPE.DEFAULT, int seed = 1, bool analytics = false)
    {
        G = new GameHost(seed: seed);
        if (analytics) G.UseQuickCheck();
        // Ads close by themselves; otherwise a test that meets one would wait for a press that
        // nobody makes.
        G.Engine.SetSingleton(AdNetworkSettings.Instant with { AutoClose = true });
        LevelLaunch.Set(G.Engine, level, type);
        GameBoot.Start(G.Engine);
        // The lobby alone is not enough: the player must exist and the loading cover must be gone,
        // or a press could land on the cover. The wait gives up after 720 frames, 12 seconds at 60
        // frames a second.
        Assert.True(G.Host.RunUntil(() => MainScreen.Instance is { AcceptsInput: true } && GameController.Instance is { CurrentPlayer: not null } && !UILoading.IsShowingNow, 60 * 12));
        G.Host.RunFrames(30);
    }

    public GameController C => GameController.Instance!;
    /// <summary>
    /// Tests both read and change this record, so it has to be the running manager's own; Make is
    /// relied on to give that manager.
    /// </summary>
    public GameData Data => GameHost.Make<GameManager>().Data;

    /// <summary>
    /// Press and release get a frame each, since input is read once a frame and a press undone
    /// within the same frame would not be seen.
    /// </summary>
    public void Click(Vector2 at)
    {
        G.Host.Input.SetPointer(at, true);
        G.Host.RunFrames(1);
        G.Host.Input.SetPointer(at, false);
        G.Host.RunFrames(1);
    }

    /// <summary>
    /// The centre is taken from the layout at the time of the call. A button still moving or not
    /// yet laid out has to be given some frames first.
    /// </summary>
    public void Click(UiBehaviour ui) => Click(ui.RectTransform.ScreenRect.Center);

    /// <summary>Wins the running level with <paramref name="kills"/> knock-outs and runs until the victory screen takes input.</summary>
    public VictoryScreen Win(int kills)
    {
        var player = C.CurrentPlayer!;
        C.LevelPass(kills);
        // An ordinary level shows the progress toward the next skin first.
        Assert.True(G.Host.RunUntil(() => VictoryScreen.Instance is { AcceptsInput: true } || PopupUnlockProgress.Instance is { AcceptsInput: true }, 60 * 5));
        // The progress panel comes only on some wins, hence the null check. It has to go before
        // the victory screen takes input.
        PopupUnlockProgress.Instance?.Close();
        Assert.True(G.Host.RunUntil(() => VictoryScreen.Instance is { AcceptsInput: true }, 60 * 5));
        // Its buttons pop in.
        G.Host.RunSeconds(1f);
        return VictoryScreen.Instance!;
    }

    /// <summary>Takes the knock-outs on the rank ladder and closes it, which picks the next level.</summary>
    public void FinishWin()
    {
        // Needs a victory whose reward has been claimed, as the ladder opens after that. GetKill
        // comes before Close because the OK button appears only once the knock-outs are taken.
        Assert.True(G.Host.RunUntil(() => PopupRank.Instance is { AcceptsInput: true }, 60 * 10));
        var rank = PopupRank.Instance!;
        rank.GetKill();
        Assert.True(G.Host.RunUntil(() => rank.okButton is { ActiveSelf: true }, 60 * 10));
        rank.Close();
        G.Host.RunFrames(2);
    }

    public void Dispose() => G.Dispose();
}

[Collection("game")]
public sealed class LevelScreensTests
{
    /// <summary>
    /// Columns are type, title, hint, rule, grab-pack offer and enemy counter. Only the ordinary
    /// level offers the pack, and only BONUS_FALL shows the counter.
    /// </summary>
    [Theory]
    [InlineData(LEVEL_TYPE.DEFAULT, "LEVEL 3", "", "", true, false)]
    [InlineData(LEVEL_TYPE.BONUS, "BONUS LEVEL", "SMASH THEM ALL!", "Let go to SMASH!", false, false)]
    [InlineData(LEVEL_TYPE.BONUS_FALL, "BONUS LEVEL", "DON'T Fall!", "Keep moving, tiles crumble!", false, true)]
    [InlineData(LEVEL_TYPE.BONUS_BOMB, "BONUS LEVEL", "BOMBS!", "Dodge the red rings!", false, false)]
    public void Each_level_type_shows_its_own_play_screen(LEVEL_TYPE type, string title, string hint, string rule, bool grabPackOffer, bool enemyCounter)
    {
        using var s = new ScreensGame(3, type);
        Assert.Equal(title, MainScreen.Instance!.levelLabel!.Text);
        Assert.Equal(type == LEVEL_TYPE.DEFAULT, MainScreen.Instance.tutDetail!.ActiveSelf);
        // The counter belongs to the play screen: the lobby, drawn over the level built behind it, never shows it.
        Assert.False(s.C.enemyRemain!.GameObject.ActiveInHierarchy);
        // Space starts the level from the lobby when no text field has the focus, with key down
        // and key up in separate frames.
        s.G.Host.Input.SetKey(Key.Space, true);
        s.G.Host.RunFrames(1);
        s.G.Host.Input.SetKey(Key.Space, false);
        s.G.Host.RunFrames(2);
        Assert.True(s.C.isGameStart);
        var play = PlayScreen.Instance!;
        // The lobby's Instance turns null once the play screen takes over, so code that keeps a
        // reference to it must not expect it to stay current.
        Assert.Null(MainScreen.Instance);
        Assert.Equal(title, play.levelLabel!.Text);
        Assert.Equal(hint, play.bonusLevelText!.Text);
        Assert.Equal(rule, play.bonusRuleText!.Text);
        Assert.Equal(grabPackOffer, play.getGrabPackButton!.ActiveInHierarchy);
        Assert.Equal(enemyCounter, s.C.enemyRemain!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_lobby_column_makes_way_for_the_shops_figure_and_comes_back_when_the_shop_closes()
    {
        using var s = new ScreensGame(2);
        var main = MainScreen.Instance!;
        s.Click(main.shopButton!);
        Assert.NotNull(PopupShop.Instance);
        s.G.Host.RunSeconds(0.5f);
        // The column is faded to zero instead of being checked as inactive, so the way back is
        // tested by its alpha too.
        Assert.Equal(0f, main.column!.Alpha);
        // The corners stay: the coins and the gear are not in the column.
        Assert.False(main.settingButton!.Transform.IsChildOf(main.column.Transform));
        PopupShop.Instance!.Close();
        // (Closing the shop may bring an interstitial first, which freezes the lobby while it shows.)
        Assert.True(s.G.Host.RunUntil(() => PopupShop.Instance is null && main.column.Alpha >= 1f, 60 * 10));
    }

    [Fact]
    public void A_press_on_a_lobby_button_opens_its_menu_and_a_press_outside_the_interface_starts_the_level()
    {
        using var s = new ScreensGame(2);
        var main = MainScreen.Instance!;
        s.Click(main.settingButton!);
        Assert.NotNull(PopupSetting.Instance);
        Assert.False(s.C.isGameStart);
        // While the popup is up, neither a press on its backdrop nor Space starts anything beneath it.
        s.Click(new Vector2(20, 900));
        // The popup has to swallow the press. The same kind of press outside the interface does
        // start the level at the end of this test, when no popup is up.
        Assert.False(s.C.isGameStart);
        PopupSetting.Instance!.Close();
        s.G.Host.RunFrames(30);
        s.Click(main.shopButton!);
        Assert.False(s.C.isGameStart);
        Assert.Same(PopupShop.Instance, GUIManager.Instance!.GetTopPopup());
        // The interstitial of the shop's first closing is the shop's own case; here the lobby is what is pressed.
        GameHost.Make<GameManager>().closeShopAds = false;
        PopupShop.Instance!.Close();
        s.G.Host.RunSeconds(2.6f);
        // A popup still on top would take the next press, so its absence is checked before the
        // level start is tried.
        Assert.Null(GUIManager.Instance.GetTopPopup());
        // The sky above the floor is outside the interface too.
        s.Click(new Vector2(270, 8));
        Assert.True(s.C.isGameStart);
        Assert.NotNull(PlayScreen.Instance);
        Assert.Contains(Log.Recent, l => l.Contains("level 2 DEFAULT started"));
    }

    [Fact]
    public void Without_network_the_lobby_shows_the_no_internet_notice_and_the_level_waits()
    {
        using var s = new ScreensGame(2);
        // Cut only after the lobby is up, so that the press is the first thing to meet the missing
        // network.
        s.G.Engine.Application.Reachability = NetworkReachability.NotReachable;
        s.Click(new Vector2(270, 8));
        Assert.False(s.C.isGameStart);
        Assert.IsType<PopupNoInternet>(GUIManager.Instance!.GetTopPopup());
        Assert.NotNull(MainScreen.Instance);
    }

    [Fact]
    public void The_name_typed_in_the_lobby_is_the_players_name_and_typing_keys_do_not_start_the_level()
    {
        using var s = new ScreensGame(2);
        var field = MainScreen.Instance!.nameInput!;
        s.Click(field);
        Assert.True(field.IsFocused);
        // The text is set directly; the keys sent afterwards test only that a focused field keeps
        // Space and Enter away from the level start.
        field.Text = "  Zora ";
        foreach (var key in new[] { Key.Space, Key.Enter })
        {
            s.G.Host.Input.SetKey(key, true);
            s.G.Host.RunFrames(1);
            s.G.Host.Input.SetKey(key, false);
            s.G.Host.RunFrames(1);
        }
        Assert.False(s.C.isGameStart);
        // Starting the level is what carries the field's text into the saved name.
        MainScreen.Instance.StartGame();
        Assert.True(s.C.isGameStart);
        // The test trims the name itself, so it does not settle whether the spaces are stored.
        Assert.Equal("Zora", s.Data.User.Name.Trim());
    }

    /// <summary>
    /// The reward is 10 times the knock-outs plus 100: 7 knock-outs give 70 + 100 = 170, and none
    /// still give 100.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(7, 170)]
    [InlineData(17, 270)]
    public void The_plain_claim_pays_ten_per_knock_out_plus_one_hundred_and_is_saved_with_the_next_level(int kills, int reward)
    {
        using var s = new ScreensGame(2);
        MainScreen.Instance!.StartGame();
        var before = s.Data.User.Money;
        var v = s.Win(kills);
        Assert.Equal(reward, v.rewardGold);
        // The plain claim stays hidden until ClaimDelay has run, which leaves the triple claim
        // alone at first. The half second after it appears lets it settle before the click.
        Assert.False(v.claimBtn!.GameObject.ActiveSelf);
        s.G.Host.RunSeconds(VictoryScreen.ClaimDelay + 0.1f);
        Assert.True(v.claimBtn.GameObject.ActiveSelf);
        s.G.Host.RunSeconds(0.5f);
        // No network: the plain claim still pays (it only goes without its interstitial).
        s.G.Engine.Application.Reachability = NetworkReachability.NotReachable;
        s.Click(v.claimBtn);
        Assert.Equal(before + reward, s.Data.User.Money);
        // A second claim and a late triple-reward callback pay nothing more.
        v.Claim();
        v.OnCompleteAds(1);
        Assert.Equal(before + reward, s.Data.User.Money);
        // The coins are in memory from the claim on, but the stored text is checked only after the
        // ladder has closed.
        s.FinishWin();
        Assert.Contains($"\"Money\":{before + reward}", s.G.Stored);
    }

    [Fact]
    public void The_triple_claim_pays_three_times_the_reward_through_a_rewarded_ad()
    {
        using var s = new ScreensGame(2);
        MainScreen.Instance!.StartGame();
        var before = s.Data.User.Money;
        var v = s.Win(7);
        s.Click(v.claimAdsBtn!);
        // The payment comes with the end of the ad, not with the click, so the test waits up to 20
        // seconds for gotReward.
        Assert.True(s.G.Host.RunUntil(() => v.gotReward, 60 * 20), "the rewarded ad never paid");
        // Seven knock-outs are worth 170, and three times that is 510. The repeated callback below
        // must leave the sum alone.
        Assert.Equal(before + 510, s.Data.User.Money);
        v.OnCompleteAds(1);
        Assert.Equal(before + 510, s.Data.User.Money);
        s.FinishWin();
        Assert.Contains($"\"Money\":{before + 510}", s.G.Stored);
    }

    /// <summary>
    /// The ways to leave a won level after its reward was claimed. Each has its own moment for
    /// writing the record, and each must end with the stored record equal to the wallet.
    /// </summary>
    public enum WinEnd { RankLadderClosed, VictoryLeftByHand, QuitOnTheWay }

    [Theory]
    [InlineData(WinEnd.RankLadderClosed)]
    [InlineData(WinEnd.VictoryLeftByHand)]
    [InlineData(WinEnd.QuitOnTheWay)]
    public void A_won_level_writes_its_coins_knock_outs_and_next_level_together_once(WinEnd end)
    {
        using var s = new ScreensGame(2);
        MainScreen.Instance!.StartGame();
        var wallet = Wallet.Current!;
        var (money, kills, level) = (wallet.Money, wallet.Kills, wallet.Level);
        // The number of writes before the win. The cases compare against it to show that the claim
        // itself writes nothing and that what follows writes once.
        var writes = wallet.Writes;
        var v = s.Win(7);
        s.G.Host.RunSeconds(VictoryScreen.ClaimDelay + 0.5f);
        v.Claim();
        Assert.Equal(money + 170, wallet.Money);
        switch (end)
        {
            case WinEnd.RankLadderClosed:
                s.FinishWin();
                Assert.Equal(level + 1, wallet.Level);
                Assert.Equal(kills + 7, wallet.Kills);
                // Coins, knock-outs and level arrive in a single write, so a stop between them
                // cannot leave a record with the coins paid but the level still to be won.
                Assert.Equal(writes + 1, wallet.Writes);
                break;
            case WinEnd.VictoryLeftByHand:
                // Leaving the reward for the lobby (the panel manager's fall-back) builds the level again: what was
                // paid is written then, once.
                Assert.True(s.G.Host.RunUntil(() => PopupRank.Instance is { AcceptsInput: true }, 60 * 10));
                GameHost.Make<GameManager>().ShowMainScreen(LEVEL_TYPE.DEFAULT);
                s.G.Host.RunFrames(2);
                Assert.Equal(writes + 1, wallet.Writes);
                break;
            case WinEnd.QuitOnTheWay:
                // Nothing written yet; quitting writes the whole record, coins included.
                Assert.Equal(writes, wallet.Writes);
                s.G.Engine.NotifyQuit();
                break;
        }
        // Run for all three endings. After leaving by hand or quitting, the test asks only that
        // record and wallet agree, not that knock-outs or level have moved on.
        var saved = Database.Parse(s.G.Stored).Data!.User;
        Assert.Equal(wallet.Money, saved.Money);
        Assert.Equal(wallet.Kills, saved.KillCount);
        Assert.Equal(wallet.Level, saved.Level);
    }

    [Fact]
    public void Without_network_the_triple_claim_shows_the_notice_and_pays_nothing()
    {
        using var s = new ScreensGame(2);
        MainScreen.Instance!.StartGame();
        var before = s.Data.User.Money;
        var v = s.Win(3);
        // The win itself happens online, and the network goes just before the claim. The rewarded
        // ad cannot be offered then, whereas the plain claim pays offline as well.
        s.G.Engine.Application.Reachability = NetworkReachability.NotReachable;
        s.Click(v.claimAdsBtn!);
        Assert.IsType<PopupNoInternet>(GUIManager.Instance!.GetTopPopup());
        Assert.False(v.gotReward);
        Assert.Equal(before, s.Data.User.Money);
    }

    /// <summary>
    /// The same button has two meanings: on an ordinary level it revives the player, on a bonus
    /// level it skips the level, and the caption follows.
    /// </summary>
    [Theory]
    [InlineData(LEVEL_TYPE.DEFAULT, "REVIVE")]
    [InlineData(LEVEL_TYPE.BONUS_BOMB, "SKIP")]
    public void A_lost_level_offers_revive_or_skip_at_once_and_retry_after_three_seconds(LEVEL_TYPE type, string caption)
    {
        using var s = new ScreensGame(5, type);
        MainScreen.Instance!.StartGame();
        s.G.Host.RunFrames(2);
        s.C.LevelFail();
        s.G.Host.RunSeconds(1f);
        var d = DefeatScreen.Instance!;
        Assert.Equal(caption, d.reviveText!.Text);
        Assert.Equal("Level 5", d.levelLb!.Text);
        Assert.False(d.retryButton!.GameObject.ActiveSelf);
        // One second has passed already, so waiting the full delay on top is certain to reach the
        // retry button's appearance.
        s.G.Host.RunSeconds(DefeatScreen.RetryDelay);
        Assert.True(d.retryButton.GameObject.ActiveSelf);
        s.G.Host.RunSeconds(0.5f);
        s.Click(d.retryButton);
        Assert.True(s.G.Host.RunUntil(() => MainScreen.Instance is { AcceptsInput: true }, 60 * 20));
        // A retry keeps both the level number and its type, so a lost bonus level comes back as
        // that bonus level, waiting in the lobby.
        Assert.Equal(5, s.Data.User.Level);
        Assert.Equal(type, s.C.currentLevelType);
        Assert.False(s.C.isGameStart);
    }

    [Fact]
    public void The_defeat_screen_opens_on_the_lose_sting_alone()
    {
        using var s = new ScreensGame(3);
        MainScreen.Instance!.StartGame();
        s.G.Host.RunFrames(2);
        var history = Gravlo.Engine.Audio.AudioSystem.Get().History;
        // The history goes on growing, so the sounds from here on are those of the defeat; earlier
        // ones from lobby and play are skipped.
        var before = history.Count;
        s.C.LevelFail();
        s.G.Host.RunSeconds(1f);
        Assert.NotNull(DefeatScreen.Instance);
        var played = history.Skip(before).ToList();
        Assert.Equal(1, played.Count(n => n == ClipSynth.Names.Lose));
        // Not the usual panel whoosh under it.
        Assert.DoesNotContain(ClipSynth.Names.Whoosh, played);
    }

    [Fact]
    public void A_revive_brings_the_play_screen_back_over_the_running_level()
    {
        using var s = new ScreensGame(2);
        MainScreen.Instance!.StartGame();
        s.G.Host.RunFrames(2);
        // Set before the defeat, to show that a revive goes on with the same count instead of
        // starting the level afresh.
        s.C.CurrentPlayer!.killCount = 2;
        s.C.LevelFail();
        s.G.Host.RunSeconds(1f);
        // Named for skipping, this button revives here because the level is an ordinary one.
        s.Click(DefeatScreen.Instance!.skipLevelButton!);
        Assert.True(s.G.Host.RunUntil(() => PlayScreen.Instance is { AcceptsInput: true }, 60 * 20), "no play screen after the revive");
        Assert.False(s.C.isLevelPass);
        Assert.Equal(2, s.C.CurrentPlayer!.killCount);
        // The defeat panel is still known to the manager after the revive, but switched off, so it
        // has to be judged by ActiveSelf and not by a null.
        Assert.False(GUIManager.Instance!.GetPanel(UI_PANEL.DefeatScreen)!.GameObject.ActiveSelf);
        Assert.Same(PlayScreen.Instance, GUIManager.Instance.GetCurrentScreen());
    }

    [Fact]
    public void A_skipped_bonus_level_goes_on_to_the_next_level()
    {
        using var s = new ScreensGame(5, LEVEL_TYPE.BONUS);
        MainScreen.Instance!.StartGame();
        s.G.Host.RunFrames(2);
        s.C.LevelFail();
        s.G.Host.RunSeconds(1f);
        s.Click(DefeatScreen.Instance!.skipLevelButton!);
        Assert.True(s.G.Host.RunUntil(() => MainScreen.Instance is { AcceptsInput: true }, 60 * 20));
        // A bonus level shares its number with the ordinary level before it, so skipping the bonus
        // of 5 leads to the ordinary level 6.
        Assert.Equal(6, s.Data.User.Level);
        Assert.Equal(LEVEL_TYPE.DEFAULT, s.C.currentLevelType);
    }

    [Fact]
    public void The_continue_screen_counts_five_seconds_down_then_offers_retry_and_skip()
    {
        using var s = new ScreensGame(2);
        // Shown with true, the screen starts its countdown with revive on offer; shown with false,
        // as below, it opens with the time already used up.
        var r = ReviveScreen.Show(true)!;
        s.G.Host.RunFrames(1);
        Assert.True(r.ReviveBtn!.GameObject.ActiveSelf);
        Assert.False(r.RetryBtn!.GameObject.ActiveSelf);
        s.G.Host.RunSeconds(2.5f);
        // After 2.5 of the 5 seconds the bar stands near one half. The range leaves room for the
        // frame on which the countdown started.
        Assert.InRange(r.timeRemainBar!.FillAmount, 0.4f, 0.6f);
        // This brings the total to 5.2 seconds, just past the end of the countdown.
        s.G.Host.RunSeconds(2.7f);
        Assert.False(r.ReviveBtn.GameObject.ActiveSelf);
        Assert.True(r.RetryBtn.GameObject.ActiveSelf);
        Assert.True(r.SkipBtn!.GameObject.ActiveSelf);

        var shut = ReviveScreen.Show(false)!;
        Assert.Equal(0f, shut.timeRemainBar!.FillAmount);
        Assert.False(shut.ReviveBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Offline_a_tap_on_the_floor_starts_no_level_and_the_log_says_why_once()
    {
        var marker = $"test: offline start {Guid.NewGuid():N}";
        // A unique line in the log marks where this test begins, as Log.Recent can still hold the
        // same message from another test.
        Log.Info(marker);
        using var s = new ScreensGame(2);
        s.G.Engine.Application.Reachability = NetworkReachability.NotReachable;
        // Three attempts are made, but the reason may appear in the log only once, so repeated
        // taps do not fill it.
        for (var i = 0; i < 3; i++)
        {
            MainScreen.Instance!.StartGame();
            s.G.Host.RunFrames(5);
        }
        Assert.False(s.C.isGameStart);
        var recent = Log.Recent.ToList();
        // If the marker has dropped out of the recent lines, FindLastIndex gives -1 and Max turns
        // it into 0, so the whole list is searched.
        var since = recent.Skip(Math.Max(0, recent.FindLastIndex(l => l.Contains(marker, StringComparison.Ordinal))));
        Assert.Single(since, l => l.Contains("level 2 not started: no network connection", StringComparison.Ordinal));
        // Back online, the next tap starts it.
        s.G.Engine.Application.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        MainScreen.Instance!.StartGame();
        s.G.Host.RunFrames(2);
        Assert.True(s.C.isGameStart);
    }

    /// <summary>
    /// With 1 the loop further down presses no more; with 2 it presses once again while the screen
    /// is still up. Both must end on level 4.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_skip_on_the_continue_screen_moves_one_level_on_and_opens_that_level_s_lobby(int presses)
    {
        using var s = new ScreensGame(3);
        MainScreen.Instance!.StartGame();
        s.G.Host.RunFrames(2);
        var r = ReviveScreen.Show(false)!;
        Assert.True(s.G.Host.RunUntil(() => r.AcceptsInput, 60 * 3));
        // The buttons shown this frame are laid out the next.
        s.G.Host.RunFrames(2);
        s.Click(r.SkipBtn!);
        // The rewarded video plays to its end and closes by itself; the skip is paid.
        Assert.True(s.G.Host.RunUntil(() => s.Data.User.Level != 3, 60 * 20));
        // Pressed again in the half second before the screen goes.
        for (var i = 1; i < presses; i++) s.Click(r.SkipBtn!);
        Assert.True(s.G.Host.RunUntil(() => MainScreen.Instance is { AcceptsInput: true }, 60 * 3));
        // Six more seconds give a second skip time to show itself, should it have been accepted; a
        // check made at once could miss it.
        s.G.Host.RunSeconds(6f);
        Assert.Equal(4, s.Data.User.Level);
        // The saved level and the controller's own must agree, otherwise the lobby would stand
        // before a different level from the one recorded.
        Assert.Equal(4, s.C.CurrentLevel);
        Assert.Null(ReviveScreen.Instance);
        Assert.True(MainScreen.Instance is { AcceptsInput: true });
    }

    [Fact]
    public void With_ads_disabled_the_grab_pack_offer_grants_the_pack_at_once_without_an_ad()
    {
        // No game manager, so no saved record: ads are not enabled.
        using var f = new PanelFixture();
        Assert.False(GameManager.EnableAds);
        // The player is made and stepped before the play screen is shown, as the offer has a pack
        // to switch on only if there is a player.
        var player = CharacterTemplates.Player().Instantiate().GetComponent<Player>()!;
        f.Step();
        var play = PlayScreen.Show(LEVEL_TYPE.DEFAULT)!;
        f.Run(0.6f);
        Assert.False(player.GetGrabPack()!.graphic!.ActiveSelf);
        f.Click(PanelFixture.CentreOf(play.getGrabPackButton!.GetComponent<Button>()!));
        // Checked right after the click with no waiting, which is what sets this path apart from
        // the one with an ad.
        Assert.True(player.GetGrabPack()!.graphic!.ActiveSelf);
        Assert.False(play.getGrabPackButton.ActiveSelf);
    }

    [Fact]
    public void With_ads_enabled_the_grab_pack_offer_asks_for_a_rewarded_ad_logs_once_and_grants_the_pack_after_it()
    {
        using var s = new ScreensGame(2, analytics: true);
        // The pack event is looked for at the end, so analytics is waited for before play begins.
        Assert.True(s.G.Settle(() => GameServices.IsAnalyticsReady));
        MainScreen.Instance!.StartGame();
        s.G.Host.RunSeconds(1f);
        var offer = PlayScreen.Instance!.getGrabPackButton!;
        var pack = s.C.CurrentPlayer!.GetGrabPack()!;
        s.Click(offer.GetComponent<Button>()!);
        // The click alone must not grant the pack; it appears only when the ad has run to its end.
        Assert.False(pack.graphic!.ActiveSelf);
        Assert.True(s.G.Host.RunUntil(() => pack.graphic.ActiveSelf, 60 * 20), "the ad never granted the pack");
        Assert.False(offer.ActiveSelf);
        // Settle waits for the event to reach the log. Only then does Single prove that it was
        // logged once, since an empty log would fail it too.
        Assert.True(s.G.Settle(() => s.G.Events().Any(e => e.Name == AnalyticEvent.GetGrabPack)));
        Assert.Single(s.G.Events(), e => e.Name == AnalyticEvent.GetGrabPack);
    }

    /// <summary>
    /// The rows fit the rule that the marker shows up to level interval * (skins - 1). With 5 and 4
    /// that is 15, so 15 shows it and 16 does not; with 8 and 2 the last level is 8.
    /// </summary>
    [Theory]
    [InlineData(15, 5, 4, true)]
    [InlineData(16, 5, 4, false)]
    [InlineData(1, 5, 4, true)]
    [InlineData(8, 8, 2, true)]
    [InlineData(9, 8, 2, false)]
    public void The_gift_marker_shows_while_skins_remain_to_be_earned(int level, int interval, int skins, bool shown)
        => Assert.Equal(shown, MainScreen.GiftShown(level, interval, skins));
}

[Collection("game")]
public sealed class LevelLoopTests
{
    [Fact]
    public void The_autopilot_plays_twenty_levels_through_the_screens_and_the_coins_and_kills_add_up()
    {
        // A fixed seed makes the long run repeatable, so that a failure can be played again.
        using var g = new GameHost(seed: 3);
        g.Engine.SetSingleton(AdNetworkSettings.Instant with { AutoClose = true });
        Autopilot.Install(g.Engine);
        // The two pilots share the work: the autopilot steers within a level, the screen pilot
        // presses the buttons between levels and counts its presses.
        var hand = ScreenPilot.Install(g.Engine);
        GameBoot.Start(g.Engine);
        var won = new List<(int, LEVEL_TYPE)>();
        var (paid, kills, starts) = (0, 0, 0);
        // The controller and the victory screen can be replaced as levels go by. These two
        // remember which instance already has its handlers, since subscribing again on each check
        // would count a win or payment several times.
        GameController? hooked = null;
        VictoryScreen? victory = null;
        Assert.True(g.Host.RunUntil(() =>
        {
            if (GameController.Instance is { } gc && gc != hooked)
            {
                hooked = gc;
                // The level is read at the moment victory is requested, before the number is
                // raised, so a win is listed under the level that was played.
                gc.VictoryRequested += _ => won.Add((GameHost.Make<GameManager>().Data.User.Level, gc.currentLevelType));
                gc.LevelStarted += () => starts++;
            }
            if (VictoryScreen.Instance is { } v && v != victory)
            {
                victory = v;
                v.RewardShown += k =>
                {
                    paid += v.Paid;
                    kills += k;
                };
            }
            // Waiting for the lobby as well lets the last win finish paying, or the sums below
            // would be compared too early. The limit of 108,000 frames is 30 minutes at 60 frames
            // a second.
            return won.Count >= 20 && MainScreen.Instance is not null;
        }, 60 * 60 * 30), $"won {won.Count} levels of {starts} started");
        // A bonus level follows levels 5, 10 and 15 under the same number, each of a different
        // type. So twenty wins are 17 ordinary levels and 3 bonus ones, and the last is level 17.
        const LEVEL_TYPE D = LEVEL_TYPE.DEFAULT;
        (int, LEVEL_TYPE)[] expected =
        [
            (1, D), (2, D), (3, D), (4, D), (5, D), (5, LEVEL_TYPE.BONUS), (6, D), (7, D), (8, D), (9, D), (10, D),
            (10, LEVEL_TYPE.BONUS_FALL), (11, D), (12, D), (13, D), (14, D), (15, D), (15, LEVEL_TYPE.BONUS_BOMB), (16, D), (17, D),
        ];
        Assert.Equal(expected, won.Take(20));
        var user = GameHost.Make<GameManager>().Data.User;
        // The whole balance is compared, not a difference, so it also shows that no coins came
        // from anywhere but the victory rewards.
        Assert.Equal(paid, user.Money);
        Assert.Equal(kills, user.KillCount);
        Assert.True(kills > 20, $"only {kills} kills in twenty levels");
        // Forty presses are two for each won level on average, which shows that the run went
        // through the screens' buttons.
        Assert.True(hand.Presses >= 40);
        // Every level's start and end are in the log.
        Assert.Contains(Log.Recent, l => l.Contains("level 17 DEFAULT won after"));
    }
}

[Collection("game")]
public sealed class OnlineGiftLookTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 1000)]
    [InlineData(1280, 720)]
    [InlineData(360, 480)]
    public void The_gift_reward_sits_on_its_own_box_clear_of_the_coin_counter_it_fills(int width, int height)
    {
        using var s = new ScreensGame();
        // The window size changes after the lobby is up, so the interface has to lay itself out
        // again; the frames run below give it time to.
        UiSystem.For(s.G.Engine).ScreenSize = new Vector2(width, height);
        // Play time has to be set before OpenGift, as the gift is earned by time played; the
        // frames in between let the lobby take note of it.
        s.Data.User.PlayTime = 700;
        s.G.Host.RunSeconds(1.2f);
        var lobby = MainScreen.Instance!;
        lobby.OpenGift();
        s.G.Host.RunSeconds(1f);
        var reward = lobby.reward!;
        Assert.True(reward.IsShowing);

        // Measured on the "Panel" child, which is the drawn box. The card around it may be larger
        // and would let words outside the box pass.
        var box = reward.card!.Transform.Find("Panel")!.GameObject.GetComponent<Image>()!;
        Assert.True(box.GameObject.ActiveInHierarchy);
        // An opaque box: nothing of the lobby shows through the words.
        Assert.Equal(1f, box.Color.A, 2);
        var area = box.RectTransform.ScreenRect;
        foreach (var part in new UiBehaviour[] { reward.amountText!, reward.okButton! })
        {
            var r = part.RectTransform.ScreenRect;
            // Edges may touch, as the comparisons include equality. All four sides are checked, so
            // a text that is too wide fails like one that is too low.
            Assert.True(r.X >= area.X && r.XMax <= area.XMax && r.Y >= area.Y && r.YMax <= area.YMax, $"{part.GameObject.Name} {r} is not on the box {area}");
        }
        // The parent's rectangle is used because the counter is more than its number; a box over
        // its frame would count as covering it.
        var counter = lobby.money!.RectTransform.ParentRect!.ScreenRect;
        Assert.False(area.Overlaps(counter), $"the box {area} covers the coin counter {counter}");
        // Only top and bottom are checked against the window here. The words are held to the box
        // above, but its left and right edges are not compared with the width.
        Assert.True(area.Y >= 0 && area.YMax <= height, $"the box {area} leaves the {width}x{height} window");
    }
}
