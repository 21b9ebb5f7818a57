/*
 * Exercises the panel manager: the kind an identifier's name gives, the screen stack, the popup
 * list and its queue, dismissal, Escape, the start-up overlay and the counting and filling
 * animations. Most tests create a PanelFixture, add templates for test panels, show them and then
 * read the manager's collections. A template has to be added before its panel is first shown.
 * Tests that depend on the start-up flow build a GameHost themselves and register its scenes
 * before making the GameManager.
 */
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because they
/// go through static state such as GUIManager.Instance.
/// </summary>
[Collection("game")]
public sealed class PanelManagerTests
{
    /// <summary>
    /// The stock catalogue already has templates for these three and for P and Q. The ones a test
    /// adds come later in the list and win, so the cast to TestPanel in the fixture's Show
    /// succeeds.
    /// </summary>
    const UI_PANEL A = UI_PANEL.VictoryScreen, B = UI_PANEL.DefeatScreen, C = UI_PANEL.ContinueScreen;
    const UI_PANEL P = UI_PANEL.PopupShop, Q = UI_PANEL.PopupRank;

    [Theory]
    [InlineData("MainScreen", PANEL_TYPE.SCREEN)]
    [InlineData("PopupScreen", PANEL_TYPE.SCREEN)] // "Screen" is tested first
    [InlineData("NotiPopup", PANEL_TYPE.POPUP)] // then "Popup"
    [InlineData("NotiBanner", PANEL_TYPE.NOTIFICATION)]
    [InlineData("popupShop", PANEL_TYPE.NONE)] // case-sensitive
    [InlineData("mainscreen", PANEL_TYPE.NONE)]
    [InlineData("NB_Place_Holder", PANEL_TYPE.NONE)]
    [InlineData("", PANEL_TYPE.NONE)]
    public void A_panel_kind_comes_from_its_name(string name, PANEL_TYPE kind) => Assert.Equal(kind, GameHelper.GetPanelType(name));

    [Theory]
    [InlineData(UI_PANEL.ContinueScreen, PANEL_TYPE.SCREEN)]
    [InlineData(UI_PANEL.PopupNoInternet, PANEL_TYPE.POPUP)]
    [InlineData(UI_PANEL.PopupConfirm, PANEL_TYPE.POPUP)]
    [InlineData(UI_PANEL.NONE, PANEL_TYPE.NONE)]
    [InlineData(UI_PANEL.NB_Place_Holder, PANEL_TYPE.NONE)]
    public void Every_identifier_has_the_kind_its_member_name_gives(UI_PANEL id, PANEL_TYPE kind) => Assert.Equal(kind, PanelNames.KindOf(id));

    [Fact]
    public void Showing_a_screen_again_moves_it_to_the_top_and_keeps_the_others_in_order()
    {
        using var f = new PanelFixture();
        foreach (var id in new[] { A, B, C }) f.Add(id);
        var a = f.Show(A);
        var b = f.Show(B);
        Assert.False(a.GameObject.ActiveSelf); // replaced screens are closed but stay on the stack
        var c = f.Show(C);
        var again = f.Show(B);
        Assert.Same(b, again);
        // The stack enumerates from the top, so Reverse lists it bottom first. It goes from a, b,
        // c to a, c, b: the second show of B lifts it out of the middle instead of adding a second
        // entry.
        Assert.Equal(new UIPanel[] { a, c, b }, f.Gui.ScreenStack.Reverse());
        Assert.Same(b, f.Gui.GetCurrentScreen());
        Assert.True(b.GameObject.ActiveSelf);
        Assert.False(c.GameObject.ActiveSelf);
        // Four shows but three panels, since the second show of B reuses the first one's panel.
        Assert.Equal(3, f.Gui.initiedPanels.Count);
    }

    [Fact]
    public void A_popup_shown_again_becomes_the_top_popup_and_is_drawn_in_front()
    {
        using var f = new PanelFixture();
        f.Add(P);
        f.Add(Q);
        var p = f.Show(P);
        var q = f.Show(Q);
        f.Show(P);
        // The list runs from the oldest show to the newest, so its last entry is the top popup. P
        // moves from first to last without being listed twice.
        Assert.Equal(new UIPanel[] { q, p }, f.Gui.showingPopups);
        Assert.Same(p, f.Gui.GetTopPopup());
        // Later siblings are drawn over earlier ones, so being in front means having the last
        // index under the parent.
        Assert.Equal(p.Transform.Parent!.ChildCount - 1, p.Transform.GetSiblingIndex());
    }

    [Fact]
    public void The_template_named_last_wins_and_an_identifier_without_one_gives_no_panel()
    {
        using var f = new PanelFixture();
        f.Game.Host.ExpectErrors("the catalogue has no template");
        // The two templates differ only in the refuse flag, which therefore tells which of them
        // built the panel.
        f.Add(P, refuse: false);
        f.Add(P, refuse: true);
        Assert.True(((TestPanel)f.Gui.NewPanel(P)!).Refuse);
        Assert.Null(f.Gui.NewPanel(UI_PANEL.PopupOfflineReward));
        Assert.Null(f.Gui.NewPanel(UI_PANEL.NB_Place_Holder));
    }

    [Fact]
    public void The_popup_queue_runs_one_opening_each_time_the_popups_are_all_closed()
    {
        using var f = new PanelFixture();
        f.Add(P);
        f.Add(Q);
        var ran = new List<string>();
        var p = f.Show(P);
        // This opening shows Q, so popups are up again as soon as it has run and the second entry
        // has to wait until Q closes.
        f.Gui.AddPopupQueue(() => { ran.Add("first"); f.Show(Q); });
        f.Gui.AddPopupQueue(() => ran.Add("second"));
        Assert.Empty(ran);
        // Test panels have no closing animation by default, so the close finishes within the call
        // and the queue moves on without a frame being stepped.
        p.Close();
        Assert.Equal(new[] { "first" }, ran);
        ((TestPanel)f.Gui.GetTopPopup()!).Close();
        Assert.Equal(new[] { "first", "second" }, ran);
        Assert.Empty(f.Gui.QueuePopup);
    }

    [Fact]
    public void A_popup_that_refuses_to_close_stays_registered_through_the_dismiss_calls()
    {
        using var f = new PanelFixture();
        f.Add(P, refuse: true);
        var p = f.Show(P);
        f.Gui.DismissTopPopup();
        f.Gui.DismissPanelByID(P);
        // Closes counts refused attempts too: one from DismissTopPopup and one from
        // DismissPanelByID. Both go through the panel's own Close, so a refusal must leave it
        // registered and active.
        Assert.Equal(2, p.Closes);
        Assert.Same(p, f.Gui.GetTopPopup());
        Assert.True(p.GameObject.ActiveSelf);
        p.Refuse = false;
        f.Gui.DismissTopPopup();
        Assert.Null(f.Gui.GetTopPopup());
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_top_popup_through_its_own_close_and_never_while_typing()
    {
        using var f = new PanelFixture();
        f.Add(A);
        f.Add(P, refuse: true);
        f.Add(Q);
        var screen = f.Show(A);
        var p = f.Show(P);
        // A press spans two frames, one with the key down and one with it up, yet it must count as
        // a single close.
        f.Press(Key.Escape);
        Assert.Equal(1, p.Closes);
        Assert.Same(p, f.Gui.GetTopPopup()); // it refused, so it stays
        var q = f.Show(Q);
        var canvas = UiFactory.CreateCanvas("Typing", 50);
        var field = UiFactory.CreateInputField("Name", canvas.Transform, "name", new System.Numerics.Vector2(400, 100));
        f.Step();
        UiSystem.For(f.Host.Engine).SetFocus(field);
        f.Step();
        f.Press(Key.Escape); // the field's own key: it lets go of the keyboard, nothing else happens
        Assert.Equal(0, q.Closes);
        Assert.Null(UiSystem.For(f.Host.Engine).FocusedField);
        // With the focus gone the same key reaches the popups again. Only Q, the top one, closes;
        // P beneath it becomes the top popup and the screen is untouched.
        f.Press(Key.Escape);
        Assert.Equal(1, q.Closes);
        Assert.Same(p, f.Gui.GetTopPopup());
        Assert.Same(screen, f.Gui.GetCurrentScreen());
        Assert.True(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void Dismissing_a_result_screen_falls_back_to_the_main_screen_of_the_level_being_played()
    {
        using var g = new GameHost();
        g.RegisterScenes(s => new GameObject("Level").AddComponent<GameManagerTests.LevelStandIn>());
        var gm = GameHost.Make<GameManager>();
        Assert.True(g.Host.RunUntil(() => EngineObject.FindObjectOfType<GameManagerTests.LevelStandIn>() is not null, 60 * 8));
        g.Host.RunFrames(10); // the start-up callback has shown its main screen
        // The fallback has to read the type from the level in play, so the level is given one that
        // can be recognised in the requests below.
        EngineObject.FindObjectOfType<GameManagerTests.LevelStandIn>()!.currentLevelType = LEVEL_TYPE.BONUS_FALL;
        var asked = new List<LEVEL_TYPE>();
        // Subscribed only after start-up has shown its main screen, so the list holds just the
        // requests caused by the dismissals below.
        gm.MainScreenRequested += asked.Add;
        // The fixture takes over the host made above and does not register scenes again. Both
        // using declarations dispose that host, the fixture first, so its Dispose runs twice.
        using var f = new PanelFixture(g);
        f.Add(A);
        var main = f.Gui.NewPanel(UI_PANEL.MainScreen)!;
        f.Gui.Dismiss(main);
        Assert.Empty(asked); // the main screen itself has nothing to fall back to
        var victory = f.Show(A);
        victory.Close();
        Assert.IsType<MainScreen>(f.Gui.GetCurrentScreen());
        f.Show(A);
        f.Gui.GoBackLastScreen();
        // One request came from closing the victory screen and one from GoBackLastScreen, each
        // carrying the type of the level in play.
        Assert.Equal(new[] { LEVEL_TYPE.BONUS_FALL, LEVEL_TYPE.BONUS_FALL }, asked);
    }

    [Fact]
    public void The_loading_overlay_comes_from_the_panel_manager_and_follows_the_start_up_load()
    {
        using var g = new GameHost();
        g.RegisterScenes();
        AppOpenAdManager.showedFirstOpenAd = true;
        var gm = GameHost.Make<GameManager>();
        var gui = GUIManager.Instance!;
        Assert.Same(gui.LoadingUI, LoadingManager.Instance!.loading);
        Assert.True(gui.LoadingUI!.IsShowing);
        Assert.True(UILoading.IsShowingNow);
        // The overlay must last as long as the load does, so once it hides the Gameplay scene has
        // to be the active one.
        Assert.True(g.Host.RunUntil(() => !gui.LoadingUI.IsShowing, 120));
        Assert.Equal((int)SCENE_INDEX.Gameplay, g.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.False(UILoading.IsShowingNow);
        Assert.NotNull(gm);
    }

    [Fact]
    public void The_rate_popup_opens_when_level_five_is_reached()
    {
        using var g = new GameHost();
        g.RegisterScenes();
        AppOpenAdManager.showedFirstOpenAd = true;
        var gm = GameHost.Make<GameManager>();
        g.Host.RunFrames(30);
        // From level 3 the first NextLevel reaches 4, which opens nothing, and the second reaches
        // 5, which opens the popup.
        gm.Data.User.Level = 3;
        gm.NextLevel();
        Assert.Null(PopupRate.Instance);
        gm.NextLevel();
        Assert.NotNull(PopupRate.Instance);
        Assert.Same(PopupRate.Instance, GUIManager.Instance!.GetTopPopup());
    }

    [Fact]
    public void Counting_a_label_runs_in_32_bit_floats_and_jumps_to_the_target_after_0_3_s()
    {
        var values = GUIManager.TextAnimValues(0, 10000, 0.02f);
        // step = 333.33 (333 shown per step); 0.02 added 15 times stays below 0.3 in floats, so 16 steps run.
        Assert.Equal(17, values.Count);
        // The fraction is dropped from each step, not from the running total: 16 steps of 333 give
        // 5328, where 16 × 333.33 would give 5333. The 17th value is the jump to the target.
        Assert.Equal(333, values[0]);
        Assert.Equal(5328, values[15]);
        Assert.Equal(10000, values[16]);
        Assert.Equal(new long[] { 110 }, GUIManager.TextAnimValues(100, 110, 0.02f)); // |step| 0.33: straight there
        // Counting down mirrors counting up because the step is cut towards zero: 16 × -333 is
        // -5328, while rounding down would give -5344.
        Assert.Equal(-5328, GUIManager.TextAnimValues(0, -10000, 0.02f)[15]);
    }

    [Fact]
    public void A_counting_label_shows_each_physics_step_and_ends_on_the_target()
    {
        using var f = new PanelFixture();
        var canvas = UiFactory.CreateCanvas("Counter");
        var label = UILabel.On(UiFactory.CreateLabel("Coins", canvas.Transform, "0", 60));
        var host = new GameObject("Host").AddComponent<UILoadingProbe>();
        host.StartCoroutine(GUIManager.TextAnim(label, 0, 10000));
        f.Run(0.02f * 15, 0.02f);
        // 4995 is 15 × 333, the fifteenth value of the count. A further 0.02 s must bring the
        // label to the target.
        Assert.Equal(Utils.ToFormatString(4995L), label.text);
        f.Run(0.02f, 0.02f);
        Assert.Equal(Utils.ToFormatString(10000L), label.text);
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.2f, 0.2f, 0.2f)]
    public void A_fill_animation_moves_for_one_second_and_ends_on_its_target(float from, float to, float half)
    {
        using var f = new PanelFixture();
        var canvas = UiFactory.CreateCanvas("Bars");
        var bar = UiFactory.CreateFillBar("Bar", canvas.Transform, new System.Numerics.Vector2(400, 60), UiPalette.Green);
        bar.FillAmount = from;
        var host = new GameObject("Host").AddComponent<UILoadingProbe>();
        host.StartCoroutine(GUIManager.ProgressAnim(bar, from, to));
        f.Run(0.5f, 0.02f);
        // Compared to two decimals, as the halfway value depends on summed float steps.
        Assert.Equal(half, bar.FillAmount, 2);
        f.Run(0.56f, 0.02f);
        // By now 1.06 s have been run, just past the animation's one second. The comparison is
        // exact, so the bar must end on the target itself and not on a sum that comes close.
        Assert.Equal(to, bar.FillAmount);
    }

    /// <summary>Somewhere to run a sequence.</summary>
    public sealed class UILoadingProbe : ScriptBehaviour;
}
