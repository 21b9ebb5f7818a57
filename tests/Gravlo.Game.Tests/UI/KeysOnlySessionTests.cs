using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests.UI;

/// <summary>
/// A whole session without a mouse, through the engine's input as the window feeds it: the keyboard (Tab, Enter,
/// Escape, arrows) or a gamepad (D-pad, A, B, Start, the left stick). Nothing is clicked and no panel method is
/// called: every menu opens and closes by its focus ring, the level is steered by the arrows or the stick.
/// </summary>
[Collection("game")]
public sealed class KeysOnlySessionTests
{
    sealed class Session(InputDevice device) : IDisposable
    {
        public readonly ScreensGame S = new(1);
        public readonly KeyHand Hand = new(Engine.Engine.Require(), device);
        public UiSystem Ui => UiSystem.For(S.G.Engine);
        public HeadlessHost Host => S.G.Host;

        public void Frames(int n) => Host.RunFrames(n);

        /// <summary>Moves the ring to <paramref name="target"/> and presses it.</summary>
        public void Press(Selectable target, string what)
        {
            for (var i = 0; i < 240; i++)
            {
                var pressed = Hand.Step(target);
                Frames(1);
                if (!pressed) continue;
                Hand.Release();
                Frames(2);
                return;
            }
            Assert.Fail($"{what} was never reached by {Hand.Device} (focus on {Ui.Focused?.Name ?? "nothing"})");
        }

        /// <summary>Moves the ring to <paramref name="target"/> without pressing it.</summary>
        public void FocusOn(Selectable target, string what)
        {
            for (var i = 0; i < 240; i++)
            {
                // One stroke a frame: a key let go is not put down again in the same frame.
                if (!Hand.Release())
                {
                    if (Ui.FocusVisible && Ui.Focused == target) return;
                    Hand.Step(target);
                }
                Frames(1);
            }
            Assert.Fail($"{what} was never focused by {Hand.Device} (focus on {Ui.Focused?.Name ?? "nothing"}, {target.IsInteractable}, {target.RectTransform.ScreenRect})");
        }

        public void Stroke(Action put)
        {
            Hand.Release();
            put();
            Frames(1);
            Hand.Release();
            Frames(2);
        }

        public bool RunUntil(Func<bool> done, float seconds = 20f) => Host.RunUntil(done, (int)(60 * seconds));

        public void Dispose() => S.Dispose();
    }

    [Theory]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void A_whole_session_runs_on_one_device_alone(InputDevice device)
    {
        using var s = new Session(device);
        var data = s.S.Data;
        data.User.Money = 20_000;
        var main = MainScreen.Instance!;
        var pilot = Autopilot.Install(s.S.G.Engine);
        pilot.Device = device;

        // Settings: every one of them changed by its own control.
        s.Press(main.settingButton!, "the gear");
        Assert.True(s.RunUntil(() => PopupSetting.Instance is { AcceptsInput: true }));
        var sheet = PopupSetting.Instance!.sheet!;
        var set = data.Setting;
        foreach (var (control, name) in new (Selectable, string)[]
                 {
                     (Switch(sheet.SoundOn), "sound"), (Switch(sheet.MusicOn), "music"), (Switch(sheet.VibrateOn), "screen shake"),
                     (Switch(sheet.FullOn), "full screen"), (sheet.Sizes[1], "125 %"), (Switch(sheet.MotionOn), "reduce motion"),
                 })
            s.Press(control, name);
        foreach (var slider in new[] { sheet.MusicVolume, sheet.SoundVolume })
        {
            s.FocusOn(slider, slider.Name);
            s.Stroke(device == InputDevice.Gamepad ? () => s.Hand.Tap(GamepadButton.DpadLeft) : () => s.Hand.Tap(Key.Left));
            s.Stroke(device == InputDevice.Gamepad ? () => s.Hand.Tap(GamepadButton.DpadLeft) : () => s.Hand.Tap(Key.Left));
        }
        Assert.Equal((0, 0, 0, 125, 1, 80, 80), (set.Sound, set.Music, set.Haptic, set.InterfaceScale, set.ReduceMotion, set.MusicVolume, set.SoundVolume));
        Assert.True(s.S.G.Engine.Application.FullScreen);
        Assert.Contains("\"InterfaceScale\":125", s.S.G.Stored);
        s.Stroke(s.Hand.Back);
        Assert.True(s.RunUntil(() => PopupSetting.Instance is null && !s.S.G.Engine.IsFrozen));

        // The shop: a skin bought for coins, then closed.
        var skins = data.User.SkinStatus.Count(x => x == 1);
        var money = data.User.Money;
        s.Press(main.shopButton!, "the shop");
        Assert.True(s.RunUntil(() => PopupShop.Instance is { AcceptsInput: true }));
        var shop = PopupShop.Instance!;
        s.FocusOn(shop.unlockButton!, "the unlock button");
        Assert.True(s.RunUntil(() => shop.unlockButton!.IsInteractable));
        s.Press(shop.unlockButton!, "the unlock button");
        Assert.True(s.RunUntil(() => shop.reward is { IsShowing: true, Claimable: true }, 15));
        s.Press(shop.reward!.okButton!, "the reward's OK");
        Assert.True(s.RunUntil(() => !shop.reward.IsShowing, 10));
        Assert.Equal(skins + 1, data.User.SkinStatus.Count(x => x == 1));
        Assert.True(data.User.Money < money);
        s.Stroke(s.Hand.Back);
        Assert.True(s.RunUntil(() => PopupShop.Instance is null && !s.S.G.Engine.IsFrozen));

        // The daily calendar: today's claim.
        money = data.User.Money;
        s.Press(main.dailyButton!, "the calendar");
        Assert.True(s.RunUntil(() => PopupDailyReward.Instance is { AcceptsInput: true }));
        var daily = PopupDailyReward.Instance!;
        s.Press(daily.claimButton!, "today's claim");
        Assert.True(s.RunUntil(() => data.User.NumDailyReward == 1));
        if (daily.reveal is { IsShown: true, collect: { } collect }) s.Press(collect, "collect");
        s.Stroke(s.Hand.Back);
        Assert.True(s.RunUntil(() => PopupDailyReward.Instance is null && !s.S.G.Engine.IsFrozen));
        Assert.True(data.User.Money > money);

        // The prize wheel: the free spin, onto its prize.
        s.Press(main.rouletteButton!, "the wheel");
        Assert.True(s.RunUntil(() => PopupRoulette.Instance is { AcceptsInput: true }));
        var wheel = PopupRoulette.Instance!;
        var spinsBefore = data.User.NumSpin;
        s.Press(wheel.spinButton!, "the free spin");
        Assert.True(s.RunUntil(() => !wheel.IsSpinning && data.User.NumSpin > spinsBefore, 15));
        if (wheel.reveal is { IsShown: true, collect: { } got }) s.Press(got, "collect");
        s.Stroke(s.Hand.Back);
        Assert.True(s.RunUntil(() => PopupRoulette.Instance is null && !s.S.G.Engine.IsFrozen));

        // Level 1: started by the lobby's play prompt, paused and resumed twice, then played out on the device.
        var play = MainScreen.Instance!.Keys!.MainAction!;
        s.Press(play, "play");
        Assert.True(s.RunUntil(() => s.S.C.isGameStart, 5));
        s.Host.RunSeconds(1f);
        var pause = PauseMenu.For(s.S.G.Engine);
        s.Stroke(s.Hand.Pause);
        Assert.True(pause.IsPaused);
        Assert.True(s.S.G.Engine.IsFrozen);
        var gameTime = s.S.G.Engine.Time.GameTime;
        var playerAt = s.S.C.CurrentPlayer!.Transform.Position;
        s.Press(pause.SettingsButton!, "the pause menu's settings");
        Assert.True(pause.ShowsSettings);
        s.Stroke(s.Hand.Back);
        Assert.False(pause.ShowsSettings);
        // Paused, the game stood still: its clock and the player.
        Assert.Equal(gameTime, s.S.G.Engine.Time.GameTime, 6);
        Assert.Equal(playerAt, s.S.C.CurrentPlayer!.Transform.Position);
        s.Press(pause.ResumeButton!, "resume");
        Assert.False(pause.IsPaused);
        s.Frames(5);
        s.Stroke(s.Hand.Pause);
        Assert.True(pause.IsPaused);
        s.Stroke(s.Hand.Pause);
        Assert.False(pause.IsPaused);
        Assert.False(s.S.G.Engine.IsFrozen);

        Assert.True(s.RunUntil(() => s.S.C.isLevelPass, 120), "level 1 never ended");
        Assert.Equal("won", s.S.C.Outcome);
        Assert.True(s.RunUntil(() => VictoryScreen.Instance is { AcceptsInput: true } || PopupUnlockProgress.Instance is { AcceptsInput: true }, 10));
        if (PopupUnlockProgress.Instance is { } unlock) s.Stroke(s.Hand.Back);
        Assert.True(s.RunUntil(() => VictoryScreen.Instance is { AcceptsInput: true, claimBtn.IsInteractable: true }, 10));
        s.Press(VictoryScreen.Instance!.claimBtn!, "the victory's claim");
        // The rank ladder comes next: its kills taken, then OK, and the lobby of level 2 follows.
        Assert.True(s.RunUntil(() => PopupRank.Instance is { AcceptsInput: true, getKillButton.ActiveSelf: true }, 20));
        var rank = PopupRank.Instance!;
        s.Press(rank.getKillButton!.GetComponent<Button>()!, "take the kills");
        Assert.True(s.RunUntil(() => rank.okButton!.ActiveSelf, 20));
        s.Press(rank.okButton!.GetComponent<Button>()!, "OK");
        Assert.True(s.RunUntil(() => MainScreen.Instance is { AcceptsInput: true } && data.User.Level == 2, 20));
    }

    static Selectable Switch(GameObject face) => face.Transform.Parent!.GameObject.GetComponent<Button>()!;
}
