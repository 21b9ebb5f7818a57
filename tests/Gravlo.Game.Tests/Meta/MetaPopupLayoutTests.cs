/*
 * Measures popups as screen rectangles over the booted lobby, in tall, wide and square windows. A
 * case boots its own game, gives the UI system a window size, runs two frames so the lobby is laid
 * out for it, opens a popup and runs 90 more frames before reading any ScreenRect. The first two
 * tests take the roulette and the daily reward and compare them with lobby elements; the last
 * takes five other popups and looks only at the window and the banner. The banner is stood in for
 * by BottomInset, in pixels.
 */
using System.Numerics;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests.Meta;

[Collection("game")]
public sealed class MetaPopupLayoutTests
{
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]
    [InlineData(540, 1200, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 1024, false)]
    [InlineData(1024, 1280, true)]
    public void The_close_button_stays_clear_of_the_lobby_gear_and_the_ribbon_and_inside_the_window(int width, int height, bool wheel)
    {
        using var g = new GameHost();
        MetaFixture.Boot(g);
        // The size is set on the UI system alone, so a headless host can take any window shape.
        UiSystem.For(g.Host.Engine).ScreenSize = new Vector2(width, height);
        g.Host.RunFrames(2);
        UIPanel? popup = wheel ? PopupRoulette.Show() : PopupDailyReward.Show();
        g.Host.RunFrames(90);
        var close = (wheel ? PopupRoulette.Instance!.closeButton : PopupDailyReward.Instance!.closeButton)!.RectTransform.ScreenRect;
        var gear = MainScreen.Instance!.settingButton!.RectTransform.ScreenRect;
        // The ribbon is reached by object names, so renaming Frame, Popup or Header in the popup
        // breaks this line and not the layout.
        var ribbon = popup!.Transform.Find("Frame")!.Find("Popup")!.Find("Header")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;

        Assert.False(close.Overlaps(gear), $"the close button {close} covers the gear {gear}");
        Assert.False(close.Overlaps(ribbon), $"the close button {close} covers the ribbon {ribbon}");
        // Touching the window's edge still counts as inside, since XMax may equal the width.
        Assert.True(close.X >= 0 && close.Y >= 0 && close.XMax <= width && close.YMax <= height, $"the close button {close} leaves the {width}x{height} window");
    }

    [Theory]
    [InlineData(540, 960, false, 67)]
    [InlineData(540, 960, true, 67)]
    [InlineData(400, 1000, false, 70)]
    [InlineData(1280, 720, true, 50)]
    [InlineData(360, 480, false, 50)]
    [InlineData(360, 480, true, 50)]
    [InlineData(480, 480, true, 0)]
    [InlineData(900, 500, false, 50)]
    public void The_box_and_its_ribbon_stay_whole_in_the_window_above_the_banner_and_below_the_lobby_coins_and_gear(int width, int height, bool wheel, int banner)
    {
        using var g = new GameHost();
        MetaFixture.Boot(g);
        var ui = UiSystem.For(g.Host.Engine);
        ui.ScreenSize = new Vector2(width, height);
        ui.BottomInset = banner;
        g.Host.RunFrames(2);
        UIPanel? popup = wheel ? PopupRoulette.Show() : PopupDailyReward.Show();
        g.Host.RunFrames(90);
        // Set once more so that the measurement rests on this inset whatever the 90 frames did to
        // it; Layout then recomputes the rectangles without running another frame.
        ui.BottomInset = banner;
        ui.Layout();
        var box = popup!.Popup!.ScreenRect;
        var ribbon = popup.Popup.Transform.Find("Header")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // The parent's rectangle is taken, so the popup must clear the whole coin counter and not
        // just its money element.
        var coins = MainScreen.Instance!.money!.RectTransform.ParentRect!.ScreenRect;
        var gear = MainScreen.Instance.settingButton!.RectTransform.ScreenRect;

        foreach (var (name, r) in new[] { ("box", box), ("ribbon", ribbon) })
        {
            Assert.False(r.Overlaps(coins), $"the {name} {r} covers the coins {coins}");
            Assert.False(r.Overlaps(gear), $"the {name} {r} covers the gear {gear}");
            // Y runs downwards, so the banner takes its height off the bottom: at 960 high with a
            // 67 px banner the lower edge may reach 893, plus half a pixel for rounding.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height - banner + 0.5f, $"the {name} {r} leaves the {width}x{height} window above a {banner} px banner");
        }
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Kind { Settings, Rate, Shop, Rank, Unlock }

    /// <summary>
    /// Unlock is the fallback arm, so a new Kind without its own arm would open the unlock popup.
    /// That arm reads the second skin of the configuration and so needs a booted game.
    /// </summary>
    static UIPanel? Open(Kind kind) => kind switch
    {
        Kind.Settings => PopupSetting.Show(),
        Kind.Rate => PopupRate.Show(),
        Kind.Shop => PopupShop.Show(),
        Kind.Rank => PopupRank.Show(7),
        _ => PopupUnlockProgress.Show(ConfigManager.Instance!.Skins[1], 0.6f),
    };

    [Theory]
    [InlineData(Kind.Settings, 360, 480, 50)]
    [InlineData(Kind.Rate, 360, 480, 50)]
    [InlineData(Kind.Shop, 360, 480, 50)]
    [InlineData(Kind.Rank, 360, 480, 50)]
    [InlineData(Kind.Unlock, 360, 480, 50)]
    [InlineData(Kind.Rank, 540, 960, 67)]
    [InlineData(Kind.Unlock, 540, 960, 67)]
    [InlineData(Kind.Shop, 540, 960, 67)]
    [InlineData(Kind.Settings, 1280, 720, 50)]
    [InlineData(Kind.Rank, 900, 500, 50)]
    public void Every_popup_box_stays_whole_in_the_window_above_the_banner(Kind kind, int width, int height, int banner)
    {
        using var g = new GameHost();
        MetaFixture.Boot(g);
        var ui = UiSystem.For(g.Host.Engine);
        ui.ScreenSize = new Vector2(width, height);
        g.Host.RunFrames(2);
        var popup = Open(kind);
        Assert.NotNull(popup);
        g.Host.RunFrames(90);
        // The banner comes in while the popup is up; the popup makes room for it on the next frame.
        ui.BottomInset = banner;
        g.Host.RunFrames(1);
        ui.BottomInset = banner;
        ui.Layout();
        var box = popup!.Popup!.ScreenRect;
        Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= width && box.YMax <= height - banner + 0.5f, $"the {kind} box {box} leaves the {width}x{height} window above a {banner} px banner");
    }
}
