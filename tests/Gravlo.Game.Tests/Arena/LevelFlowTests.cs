/*
 * Plays a booted level through the host's keys and pointer and checks what the player meets: bots
 * waking, the drag hint coming and going, the camera distances and the in-level interstitial.
 * Input is set on the host and seen by the game only when a frame is stepped, so Press and Tap
 * hold for one frame and release for another. Where a test needs a result, it calls LevelPass or
 * LevelFail itself instead of playing for it.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Tests;

/// <summary>The level loop as the player meets it: the keys that start a level, the first hint, the views and the in-level ad.</summary>
[Collection("game")]
public sealed class LevelFlowTests
{
    /// <summary>
    /// The position is in window pixels, with y growing downwards. Two frames pass in all, so the
    /// caller sees the state after the release.
    /// </summary>
    static void Tap(ArenaGame a, Vector2 at)
    {
        a.Host.Input.SetPointer(at, true);
        a.Host.RunFrames(1);
        a.Host.Input.SetPointer(at, false);
        a.Host.RunFrames(1);
    }

    static void Press(ArenaGame a, Key key)
    {
        a.Host.Input.SetKey(key, true);
        a.Host.RunFrames(1);
        a.Host.Input.SetKey(key, false);
        a.Host.RunFrames(1);
    }

    static Vector2 ScreenOf(Vector3 world) => Camera.Main!.WorldToScreenPoint(world) is var s ? new Vector2(s.X, s.Y) : default;

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void A_key_starts_the_waiting_level(Key key)
    {
        using var a = new ArenaGame(2);
        Assert.False(a.C.isGameStart);
        // The bots are already built while the level waits, but inactive. The start only switches
        // them on.
        Assert.All(a.C.GetBots(), b => Assert.False(b.GameObject.ActiveSelf));
        Press(a, key);
        Assert.True(a.C.isGameStart);
        Assert.All(a.C.GetBots(), b => Assert.True(b.GameObject.ActiveSelf));
        Assert.Contains(Log.Recent, l => l.Contains("level 2 DEFAULT started"));
    }

    [Fact]
    public void The_first_level_shows_the_drag_hint_until_the_player_moves()
    {
        using var a = new ArenaGame(1);
        var tut = EngineObject.FindObjectOfType<Tut>(includeInactive: true)!;
        Assert.False(tut.GameObject.ActiveSelf);
        Press(a, Key.Space);
        a.Host.RunFrames(2);
        Assert.True(tut.GameObject.ActiveSelf);
        Press(a, Key.D);
        Assert.False(tut.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_drag_hint_goes_with_the_level_and_a_retry_shows_only_the_lobby_hint_until_the_start(bool won)
    {
        using var a = new ArenaGame(1);
        // The hint starts out inactive, and a search without includeInactive would not find it.
        var tut = EngineObject.FindObjectOfType<Tut>(includeInactive: true)!;
        Press(a, Key.Space);
        a.Host.RunFrames(2);
        Assert.True(tut.GameObject.ActiveSelf);
        if (won) a.C.LevelPass(0);
        else a.C.LevelFail();
        a.Host.RunFrames(2);
        Assert.False(tut.GameObject.ActiveSelf);

        // Only a lost level is retried here. For a win, the hint going away is all there is to
        // check.
        if (won) return;
        GameHost.Make<GameManager>().Retry();
        a.Host.RunFrames(2);
        Assert.True(MainScreen.Instance!.tutDetail!.ActiveInHierarchy);
        Assert.False(tut.GameObject.ActiveSelf);
        Press(a, Key.Space);
        a.Host.RunFrames(2);
        Assert.True(tut.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_level_asked_for_on_the_command_line_counts_as_reached()
    {
        using var a = new ArenaGame(7, LEVEL_TYPE.BONUS);
        // ArenaGame hands the level over through LevelLaunch before the boot, and the user's
        // stored level must have followed it.
        Assert.Equal(7, GameHost.Make<GameManager>().Data.User.Level);
        Assert.Equal(LEVEL_TYPE.BONUS, a.C.currentLevelType);
        Assert.Equal(36, a.C.CurrentMap!.platforms.Count);
        Assert.False(a.C.CurrentBackground!.boardContainer!.ActiveSelf);
    }

    [Fact]
    public void Every_set_up_restores_both_views_to_their_first_distances()
    {
        using var a = new ArenaGame(1);
        // Read before the start, while no knock-out has moved the views. Init for another level
        // must bring back exactly this pair.
        var (play, close) = (a.C.vCam!.FramingDistance, a.C.closeVCam!.FramingDistance);
        Assert.Equal(LevelScene.PlayDistance, a.C.vCamInitDistance);
        Assert.Equal(LevelScene.CloseDistance, a.C.closeVCamInitDistance);
        a.Start();
        // The player grows with its knock-outs and the views back off with it.
        for (var i = 0; i < 3; i++) a.C.IncreasePlayerSize();
        Assert.True(a.C.vCam.FramingDistance > play);
        a.C.Init(2, LEVEL_TYPE.DEFAULT);
        Assert.Equal((play, close), (a.C.vCam.FramingDistance, a.C.closeVCam.FramingDistance));
    }

    public enum InterGate { Allowed, SettingOff, SettingTurnedOnLate, AdUpAtTheMark }

    [Theory]
    [InlineData(InterGate.Allowed, 1, 0f)]
    [InlineData(InterGate.SettingOff, 0, -1f)]
    [InlineData(InterGate.SettingTurnedOnLate, 1, 30f)]
    [InlineData(InterGate.AdUpAtTheMark, 1, 30f)]
    public void The_in_level_interstitial_is_asked_for_once_when_due_and_waits_while_it_may_not_be(InterGate gate, int requests, float notBefore)
    {
        // Recent log lines can include those of earlier tests. The unique marker shows where this
        // run begins.
        var marker = $"test: in-level interstitial {gate} {Guid.NewGuid():N}";
        Log.Info(marker);
        using var a = new ArenaGame(5, LEVEL_TYPE.BONUS);
        var asked = new List<(string Placement, float At)>();
        var reached = 0;
        var network = Gravlo.Platform.Ads.StandInAdNetwork.Current!;
        void Reached(string unit, Gravlo.Platform.Ads.AdInfo info)
        {
            if (info.Placement == "Inter_Gravlo_InterInSession") reached++;
        }
        network.Interstitial.Displayed += Reached;
        // A failed display counts too: what matters is that the request got as far as the network,
        // not that an ad was seen.
        network.Interstitial.DisplayFailed += (u, _, i) => Reached(u, i);
        var started = 0f;
        // The lambda reads started when the event fires, so the value set just before the level
        // starts is the one subtracted.
        a.C.InterstitialRequested += p => asked.Add((p, Time.GameTime - started));
        var allowed = gate == InterGate.Allowed || gate == InterGate.AdUpAtTheMark;
        // The setting is asked through a delegate that reads the local variable on each call, so
        // changing allowed later takes effect in the running level.
        a.C.ShowInterInSession = () => allowed;
        // The interstitial is loaded before the mark, so the request reaches the network.
        Assert.True(a.Host.RunUntil(() => AdManager.Instance?.MaxMediation?.IsLoadInterstitial() == true, 60 * 10));
        started = Time.GameTime;
        a.Start();
        // The bots stay in the level but out of the way, so the player simply stands there.
        foreach (var bot in a.C.GetBots()) bot.GameObject.SetActive(false);
        if (gate == InterGate.AdUpAtTheMark) GameHost.Make<AdManager>().isWatchingFullscreenAds = true;
        a.Host.RunSeconds(30f);
        // An ad that must wait may not show up during these 30 seconds. With the setting off, the
        // request count of 0 below does the checking.
        Assert.DoesNotContain(asked, x => x.At < notBefore);
        if (gate == InterGate.SettingTurnedOnLate) allowed = true;
        if (gate == InterGate.AdUpAtTheMark) GameHost.Make<AdManager>().isWatchingFullscreenAds = false;
        // Due since the 25 s mark: asked for as soon as it may be, not a whole period later.
        a.Host.RunSeconds(2f);
        Assert.False(a.C.isLevelPass);
        Assert.Equal(requests, asked.Count);
        Assert.All(asked, p => Assert.Equal("Gravlo_InterInSession", p.Placement));
        // With the mark at 25 seconds, an allowed ad must come between 25 and 25.5, and one held
        // back until 30 between 30 and 30.5.
        if (requests > 0) Assert.InRange(asked[0].At, MathF.Max(notBefore, GameController.InterInSessionSeconds), MathF.Max(notBefore, GameController.InterInSessionSeconds) + 0.5f);
        Assert.Equal(requests, reached);
        // Asked once: no second request at the same mark was turned away by the ads.
        var recent = Log.Recent;
        // If the marker is no longer in the log, FindLastIndex gives -1. Max turns that into 0 and
        // the whole log is searched.
        var since = recent.Skip(Math.Max(0, recent.ToList().FindLastIndex(l => l.Contains(marker, StringComparison.Ordinal))));
        Assert.DoesNotContain(since, l => l.Contains("'Gravlo_InterInSession' refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_touch_on_a_button_leaves_the_drag_hint_up_and_a_touch_on_the_floor_hides_it()
    {
        using var a = new ArenaGame(1);
        var tut = EngineObject.FindObjectOfType<Tut>(includeInactive: true)!;
        Press(a, Key.Space);
        a.Host.RunFrames(2);
        Assert.True(tut.GameObject.ActiveSelf);
        var canvas = Gravlo.Engine.UI.UiFactory.CreateCanvas("Buttons", sortOrder: 50);
        var button = Gravlo.Engine.UI.UiFactory.CreateButton("Pause", canvas.Transform, "II", Color.White, new Vector2(200, 200));
        // Centred in the window, so the tap at (270, 480) hits the button, while the one at y 700
        // lands well below it.
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        a.Host.RunFrames(2);
        Tap(a, new Vector2(270, 480));
        Assert.True(tut.GameObject.ActiveSelf);
        // The floor above the lobby's banner ad.
        Tap(a, new Vector2(270, 700));
        Assert.False(tut.GameObject.ActiveSelf);
    }
}
