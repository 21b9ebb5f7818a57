/*
 * Tests when a level may be paused, how still the game then stands, and how play resumes or
 * restarts. A test makes its own ScreensGame, usually brings a level into play through StartLevel,
 * then drives it with simulated keys, pad buttons, focus changes or direct calls. The game moves
 * when the host steps frames, so frames are run between an input and the check on its effect.
 * PauseMenu and UiSystem are looked up from the engine of that game, and log lines serve as
 * evidence of why a pause came and which panel appeared.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;
using Gravlo.Platform.Ads;

namespace Gravlo.Game.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that, because they
/// share static state such as Log.MinimumLevel, MainScreen.Instance and GUIManager.Instance.
/// </summary>
[Collection("game")]
public sealed class PauseMenuTests
{
    /// <summary>Lets the debug lines through for one test (the log names panels, the focus, the pause).</summary>
    sealed class DebugLog : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so this holds the level from
        /// before the change, and Dispose can hand it back to the tests that follow.
        /// </summary>
        readonly LogLevel _was = Log.MinimumLevel;
        public DebugLog() => Log.MinimumLevel = LogLevel.Debug;
        public void Dispose() => Log.MinimumLevel = _was;
    }

    /// <summary>
    /// The frame between the two SetKey calls is what makes a press: without it, no frame would run
    /// with the key down. Two more frames after the release give the game time to act on it.
    /// </summary>
    static void Tap(ScreensGame s, Key key)
    {
        s.G.Host.Input.SetKey(key, true);
        s.G.Host.RunFrames(1);
        s.G.Host.Input.SetKey(key, false);
        s.G.Host.RunFrames(2);
    }

    static void Pad(ScreensGame s, GamepadButton button)
    {
        s.G.Host.Input.SetGamepadButton(button, true);
        s.G.Host.RunFrames(1);
        s.G.Host.Input.SetGamepadButton(button, false);
        s.G.Host.RunFrames(2);
    }

    /// <summary>
    /// Needs a main screen that is already up. The closing assertion makes a level that failed to
    /// start show here, not as a puzzling pause result later.
    /// </summary>
    static void StartLevel(ScreensGame s)
    {
        MainScreen.Instance!.StartGame();
        s.G.Host.RunSeconds(0.5f);
        Assert.True(s.C.isGameStart);
    }

    [Theory]
    [InlineData("escape", true)]
    [InlineData("p", true)]
    [InlineData("start", true)]
    [InlineData("b", false)]        // B goes back on menus; in a level it is nothing
    [InlineData("enter", false)]
    public void In_a_level_escape_p_and_start_pause_it(string press, bool pauses)
    {
        using var log = new DebugLog();
        using var s = new ScreensGame();
        StartLevel(s);
        switch (press)
        {
            case "escape": Tap(s, Key.Escape); break;
            case "p": Tap(s, Key.P); break;
            case "enter": Tap(s, Key.Enter); break;
            case "start": Pad(s, GamepadButton.Start); break;
            case "b": Pad(s, GamepadButton.East); break;
        }
        var pause = PauseMenu.For(s.G.Engine);
        Assert.Equal(pauses, pause.IsPaused);
        // The menu's own flag and the engine's freeze must agree, both when the press pauses and
        // when it does nothing.
        Assert.Equal(pauses, s.G.Engine.IsFrozen);
        // The "b" and "enter" rows end here, since they have no pause to find in the log or to
        // undo.
        if (!pauses) return;
        Assert.Contains(Log.Recent, l => l.Contains("game paused (key)"));
        Assert.Contains(Log.Recent, l => l.Contains("panel shown: PopupPause"));
        // The same key lets the game go on.
        if (press == "start") Pad(s, GamepadButton.Start);
        else Tap(s, press == "p" ? Key.P : Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.False(s.G.Engine.IsFrozen);
        Assert.Contains(Log.Recent, l => l.Contains("game resumed (key)"));
    }

    [Theory]
    [InlineData("lobby")]
    [InlineData("won")]
    [InlineData("popup")]
    public void Nothing_but_a_level_in_play_pauses(string where)
    {
        using var s = new ScreensGame();
        // The "won" and "popup" rows both begin from a level in play, so what blocks the pause is
        // the step that follows and not a missing level.
        if (where != "lobby") StartLevel(s);
        if (where == "won") s.C.LevelPass(0);
        if (where == "popup") PopupSetting.Show();
        s.G.Host.RunFrames(3);
        Tap(s, Key.P);
        // Both ways into a pause, the key and the lost focus, are tried before the single check at
        // the end.
        s.G.Engine.NotifyFocus(false);
        s.G.Host.RunFrames(3);
        Assert.False(PauseMenu.For(s.G.Engine).IsPaused);
    }

    [Fact]
    public void Paused_the_level_stands_as_still_as_under_a_full_screen_ad_and_goes_on_where_it_was()
    {
        using var s = new ScreensGame();
        StartLevel(s);
        var e = s.G.Engine;
        var marker = new GameObject("Marker").AddComponent<RectTransform>();
        // The tween lasts two seconds and is only fifteen frames old at the pause. The pause is
        // held for two seconds as well, so a tween that ignored the freeze would visibly have
        // moved on.
        marker.TweenScale(new Vector2(3f), 2f);
        s.G.Host.RunFrames(5);
        var player = s.C.CurrentPlayer!;
        s.G.Host.Input.SetKey(Key.Right, true);
        s.G.Host.RunFrames(10);
        s.G.Host.Input.SetKey(Key.Right, false);
        // Compared as a tuple with exact equality, so a single extra fixed step or the smallest
        // drift during the pause fails the test.
        var before = (e.Time.GameTime, player.Transform.Position, marker.Scale, e.Time.FixedTime);
        PauseMenu.For(e).Pause("test");
        s.G.Host.RunSeconds(2f);
        Assert.Equal(before, (e.Time.GameTime, player.Transform.Position, marker.Scale, e.Time.FixedTime));
        PauseMenu.For(e).Resume();
        s.G.Host.RunFrames(5);
        Assert.True(e.Time.GameTime > before.GameTime);
        // Item3 is the marker's scale. A changed value shows that the tween went on, not just the
        // game clock.
        Assert.NotEqual(before.Item3, marker.Scale);
    }

    [Fact]
    public void Losing_the_window_pauses_the_level_and_the_menu_is_there_on_return_but_not_under_an_ad()
    {
        using var log = new DebugLog();
        using var s = new ScreensGame();
        StartLevel(s);
        var pause = PauseMenu.For(s.G.Engine);
        s.G.Engine.NotifyFocus(false);
        s.G.Host.RunFrames(2);
        Assert.True(pause.IsPaused);
        Assert.Contains(Log.Recent, l => l.Contains("game paused (the window lost focus)"));
        s.G.Engine.NotifyFocus(true);
        s.G.Host.RunFrames(10);
        // Getting the focus back does not resume the level by itself. The menu stays, with its
        // resume button focused, until Resume is called.
        Assert.True(pause.IsPaused);
        Assert.Equal(pause.ResumeButton, UiSystem.For(s.G.Engine).Focused);
        pause.Resume();

        // A full-screen ad holds the game already: losing the window under it changes nothing.
        var holder = new object();
        // The holder identifies who froze the engine, and the same object is passed to Thaw at the
        // end.
        s.G.Engine.Freeze(holder);
        s.G.Engine.NotifyFocus(false);
        s.G.Host.RunFrames(3);
        // Checks IsPaused and not IsFrozen, because the holder keeps the engine frozen whether or
        // not the menu reacts.
        Assert.False(pause.IsPaused);
        s.G.Engine.Thaw(holder);
    }

    // RESTART is a lost level that goes the way the defeat screen's retry goes: the same interstitial, the same level
    // again from its lobby, and no defeat screen on the way.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_loses_the_level_and_retries_it_as_the_defeat_screen_does(bool fromPause)
    {
        using var log = new DebugLog();
        // Starts at level 3. A loss must not advance it, so the log line and the saved level are
        // both checked against 3 below.
        using var s = new ScreensGame(3);
        var shown = new List<string>();
        // Recording placements instead of a count lets one comparison check that a single
        // interstitial came and that it had the right placement.
        StandInAdNetwork.For(s.G.Engine).Interstitial.Displayed += (_, info) => shown.Add(info.Placement);
        var defeats = 0;
        s.C.DefeatRequested += () => defeats++;
        // An interstitial is loaded when first asked for; have one ready.
        Assert.True(s.G.Host.RunUntil(() => AdManager.Instance!.IsInterstitialLoaded(AdEnums.ShowType.INTERSTITIAL), 60 * 5));
        StartLevel(s);
        if (fromPause)
        {
            var pause = PauseMenu.For(s.G.Engine);
            Tap(s, Key.Escape);
            Assert.True(pause.IsPaused);
            var hand = new KeyHand(s.G.Engine, InputDevice.Keyboard);
            Assert.True(s.G.Host.RunUntil(() => hand.Step(pause.RestartButton!), 60));
        }
        else
        {
            // This branch is the reference path. Both branches meet the same assertions
            // afterwards, which is how a restart is shown to match a retry.
            s.C.LevelFail();
            Assert.True(s.G.Host.RunUntil(() => DefeatScreen.Instance is { AcceptsInput: true }, 60 * 5));
            DefeatScreen.Instance!.Retry();
        }
        // The result is not asserted here; if no interstitial came, the empty list fails the
        // comparison below.
        s.G.Host.RunUntil(() => shown.Count > 0, 60 * 5);
        // Waits for the lobby to take input and for the engine to be thawed, so the checks do not
        // read a retry that is still under way.
        Assert.True(s.G.Host.RunUntil(() => MainScreen.Instance is { AcceptsInput: true } && !s.G.Engine.IsFrozen, 60 * 15));
        Assert.Contains(Log.Recent, l => l.Contains("level 3 DEFAULT lost"));
        Assert.Equal(3, s.Data.User.Level);
        Assert.Equal(["Inter_Gravlo_ClaimNormal"], shown);
        // One defeat is requested on both paths, even though the restart never creates the defeat
        // screen.
        Assert.Equal(1, defeats);
        // The defeat screen is made the first time it shows: after a restart it was never needed.
        Assert.Equal(!fromPause, GUIManager.Instance!.initiedPanels.ContainsKey(UI_PANEL.DefeatScreen));
    }
}
