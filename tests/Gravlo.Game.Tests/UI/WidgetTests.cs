/*
 * Checks the interface's widgets in isolation: fill bars, the type writer, toggles, button
 * feedback, pointer blocking, screen fitting and the lobby's level bar. Most tests make a
 * PanelFixture first, build the widget through UiFactory or PanelKit, wire its public fields by
 * hand and then advance time with Step or Run, because animation and layout only move as frames
 * pass. The level bar needs the player's record and the level list, so its test starts a whole
 * GameHost with a GameManager instead.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests.UI;

/// <summary>
/// Shares its collection with the other classes that start an engine, so xUnit does not run them in
/// parallel over the same static instances.
/// </summary>
[Collection("game")]
public sealed class WidgetTests
{
    /// <summary>
    /// A wrap first fills to the top and then fills from empty to the new value, with the 0.3 s
    /// split by distance. From 0.8 to 0.2 both legs cover 0.2, so each gets 0.15 s; from 0.5 to 0
    /// the second leg has no length and the first takes all 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.2f, 0.15f, 0.15f)]
    [InlineData(1.0f, 0.4f, 0f, 0.3f)]
    [InlineData(0.5f, 0f, 0.3f, 0f)]
    [InlineData(1.0f, 0f, 0f, 0f)] // full to empty: nothing to travel, and no 0/0
    public void A_wrap_shares_its_0_3_s_by_the_distance_travelled(float from, float to, float up, float fill)
    {
        var (t1, t2) = UIProgressBar.WrapTimes(from, to);
        Assert.Equal(up, t1, 4);
        Assert.Equal(fill, t2, 4);
        // The same change on a scale of 0 to 500 must give the same times, which holds only if
        // distances are measured relative to the maximum.
        var (w1, w2) = UIProgressBar.WrapTimes(from * 500, to * 500, 500);
        Assert.Equal(up, w1, 4);
        Assert.Equal(fill, w2, 4);
    }

    /// <summary>
    /// Builds a 500-wide bar resting at the start value. The fixture is handed back undisposed, so
    /// each caller has to take it over with a using.
    /// </summary>
    static (PanelFixture F, UIProgressBar Bar, Image Fill) Bar(float start)
    {
        var f = new PanelFixture();
        var canvas = UiFactory.CreateCanvas("Bars");
        var fill = UiFactory.CreateFillBar("Bar", canvas.Transform, new Vector2(500, 60), UiPalette.Green);
        var track = fill.RectTransform.ParentRect!;
        var bar = track.GameObject.AddComponent<UIProgressBar>();
        bar.FG = fill;
        bar.BG = track.GameObject.GetComponent<Image>();
        // The drawn amount and the logical value are set together, so that a later SetValue starts
        // from a bar whose two halves agree.
        fill.FillAmount = start;
        bar.value = start;
        f.Step();
        return (f, bar, fill);
    }

    [Fact]
    public void A_bar_going_down_fills_up_empties_and_fills_to_the_new_value()
    {
        var (f, bar, fill) = Bar(0.8f);
        using var _ = f;
        bar.SetValue(0.2f, false);
        // Both legs of 0.8 to 0.2 last 0.15 s. At 0.13 s the bar is nearly full, about 0.97 at an
        // even pace; 0.04 s later it has emptied and is just 0.02 s into refilling, about 0.03.
        // The last run goes past the end at 0.3 s.
        f.Run(0.13f, 0.01f);
        Assert.True(fill.FillAmount > 0.95f, $"{fill.FillAmount}");
        f.Run(0.04f, 0.01f);
        Assert.True(fill.FillAmount < 0.1f, $"{fill.FillAmount}");
        f.Run(0.2f, 0.01f);
        Assert.Equal(0.2f, fill.FillAmount, 3);
        Assert.Equal(0.2f, bar.value);
    }

    [Theory]
    [InlineData(0.8f, 0.2f, true)] // reverse: straight down
    [InlineData(0.2f, 0.8f, false)] // up: straight up
    [InlineData(1.0f, 0.0f, false)] // full to empty wraps to nothing
    public void Other_changes_end_on_the_new_value_within_0_3_s(float from, float to, bool reverse)
    {
        var (f, bar, fill) = Bar(from);
        using var _ = f;
        bar.SetValue(to, reverse);
        f.Run(0.15f, 0.01f);
        // At 0.15 s a wrapping bar would be at its peak near 1, outside this range, so the check
        // tells a straight descent from a wrap.
        if (reverse) Assert.InRange(fill.FillAmount, to, from);
        f.Run(0.2f, 0.01f);
        Assert.Equal(to, fill.FillAmount, 3);
        Assert.False(float.IsNaN(fill.FillAmount));
    }

    [Fact]
    public void The_thumb_rides_the_fill_edge_and_hides_near_full()
    {
        var (f, bar, fill) = Bar(0.5f);
        using var _ = f;
        var thumb = UiFactory.CreateImage("Thumb", bar.Transform, null, Color.White, new Vector2(40));
        bar.Thumb = thumb;
        f.Step();
        Assert.True(thumb.Enabled);
        // The thumb sits at 0 when the bar is half full, so its position is measured from the
        // middle of the bar.
        Assert.Equal(0f, thumb.RectTransform.AnchoredPosition.X, 1);
        // The fill is changed directly, without SetValue: the thumb follows what is drawn and is
        // brought up to date on the next frame.
        fill.FillAmount = 0.97f;
        f.Step();
        Assert.False(thumb.Enabled);
    }

    [Theory]
    [InlineData("Hello", 1f, "Hello")]
    [InlineData("Knock them all off", 0f, "Knock them all off")]
    public void A_type_writer_with_one_word_or_no_time_shows_the_whole_text_at_once(string content, float duration, string shown)
    {
        using var f = new PanelFixture();
        var canvas = UiFactory.CreateCanvas("Text");
        var label = UILabel.On(UiFactory.CreateLabel("Line", canvas.Transform, "", 50));
        var tw = label.GameObject.AddComponent<UITypeWriter>();
        tw.Label = label;
        tw.Init(content, duration);
        // No frame is run afterwards, so both cases must be complete by the time StartEffect
        // returns: one has a single word and the other no time to spread its words over.
        tw.StartEffect();
        Assert.Equal(shown, label.text);
        Assert.True(tw.IsFinished);
    }

    [Fact]
    public void A_type_writer_reveals_word_by_word_then_shows_the_whole_text()
    {
        using var f = new PanelFixture();
        var canvas = UiFactory.CreateCanvas("Text");
        var label = UILabel.On(UiFactory.CreateLabel("Line", canvas.Transform, "", 50));
        var tw = label.GameObject.AddComponent<UITypeWriter>();
        tw.Label = label;
        tw.Init("DON'T Fall! SMASH THEM", 1.5f); // 4 words: a word every 0.25 s
        tw.StartEffect();
        // While revealing, every word is added with a space in front, so the partial text starts
        // with one. The end replaces it with the content as given, which is why the final text has
        // no leading space.
        Assert.Equal(" DON'T", label.text);
        f.Run(0.26f, 0.01f);
        Assert.Equal(" DON'T Fall!", label.text);
        Assert.False(tw.IsFinished);
        // This brings the total to 0.76 s, just past the fourth word at 0.75 s.
        f.Run(0.5f, 0.01f);
        Assert.Equal("DON'T Fall! SMASH THEM", label.text);
        Assert.True(tw.IsFinished);
    }

    [Fact]
    public void Selecting_a_toggle_turns_the_others_off_and_runs_only_its_own_event()
    {
        using var f = new PanelFixture();
        var canvas = UiFactory.CreateCanvas("Tabs");
        var group = canvas.GameObject.AddComponent<UIToggleGroup>();
        group.ScaleDiff = true;
        var ran = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            var tab = UiFactory.CreateRect($"Tab{i}", canvas.Transform);
            var t = tab.GameObject.AddComponent<UIToggle>();
            t.group = group;
            t.toggleObj.Add(new GameObject($"Mark{i}", tab.Transform));
            // A for loop has one variable shared by all its closures. Without this copy every
            // handler would add 3, the value left when the loop ends.
            var n = i;
            t.OnToggleEvent.Add(() => ran.Add(n));
            group.listToggle.Add(t);
        }
        group.listToggle[1].Select();
        Assert.Equal(new[] { 1 }, ran);
        for (var i = 0; i < 3; i++)
        {
            var t = group.listToggle[i];
            Assert.Equal(i == 1, t.toggleObj[0]!.ActiveSelf);
            // With ScaleDiff on, the group also shrinks the toggles that are not selected to 0.8.
            Assert.Equal(i == 1 ? 1f : 0.8f, t.GameObject.GetComponent<RectTransform>()!.Scale.X);
        }
    }

    [Fact]
    public void A_button_swells_while_pressed_and_lights_up_under_the_mouse_unless_disabled()
    {
        using var f = new PanelFixture();
        var canvas = UiFactory.CreateCanvas("Buttons");
        var b = PanelKit.Button(canvas.Transform, "PLAY", UiPalette.Green, new Vector2(400, 150));
        var feel = b.GameObject.GetComponent<ButtonAnimation>()!;
        f.Step();
        // Taken only after a frame has run, so the button has been laid out before its centre is
        // read.
        var at = PanelFixture.CentreOf(b);
        f.Host.Input.SetPointer(at, false);
        f.Run(0.3f);
        Assert.True(feel.IsHovered);
        Assert.True(feel.sheen!.Alpha > 0.2f);
        f.Host.Input.SetPointer(at, true);
        f.Run(0.3f);
        Assert.Equal(1.1f, b.RectTransform.Scale.X, 2);
        f.Host.Input.SetPointer(at, false);
        f.Run(0.3f);
        // The pointer still rests on the button, so only the loss of Interactable can end the
        // hover, fade the sheen and keep the scale at 1.
        b.Interactable = false;
        f.Run(0.3f);
        Assert.False(feel.IsHovered);
        Assert.True(feel.sheen.Alpha < 0.02f);
        Assert.Equal(1f, b.RectTransform.Scale.X, 2);
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_above_an_element_that_stops_it()
    {
        using var f = new PanelFixture();
        var canvas = UiFactory.CreateCanvas("Hud");
        var img = UiFactory.CreateImage("Panel", canvas.Transform, null, Color.White, new Vector2(200));
        img.RectTransform.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(200));
        f.Host.Input.SetPointer(new Vector2(100, 100), false); // canvas units are two pixels here
        f.Step();
        f.Step();
        Assert.True(PointerHandler.IsPointerOverUI());
        Assert.True(f.Gui.HasElementAtMousePos());
        // Still within the canvas but off the panel: a canvas by itself must not count as
        // interface, or taps on the game behind it would be swallowed.
        f.Host.Input.SetPointer(new Vector2(400, 700), false);
        f.Step();
        f.Step();
        Assert.False(PointerHandler.IsPointerOverUI());
    }

    [Fact]
    public void The_layers_keep_the_portrait_layout_whole_and_centred_in_a_landscape_window()
    {
        using var f = new PanelFixture();
        var ui = UiSystem.For(f.Host.Engine);
        var popup = PopupWarning.Show("No Internet!", 0f)!;
        ui.ScreenSize = new Vector2(1920, 1080);
        f.Run(0.6f);
        var frame = popup.Transform.Find("Frame")!.GameObject.GetComponent<RectTransform>()!;
        var r = frame.ScreenRect;
        // The reference layout is 1080 by 1920, so a window 1080 high scales it by 0.5625 and the
        // frame comes out 607.5 wide, centred on x = 960.
        Assert.Equal(1080f * 1080f / 1920f, r.Width, 0);
        Assert.Equal(1080f, r.Height, 0);
        Assert.Equal(960f, r.Center.X, 0);
        ui.ScreenSize = new Vector2(540, 1200); // a tall portrait window: the reference width fits exactly
        f.Run(0.1f);
        Assert.Equal(540f, frame.ScreenRect.Width, 0);
        // At width 540 the scale is 0.5 and the reference height would give only 960, so the frame
        // stretches to cover the full 1200.
        Assert.Equal(1200f, frame.ScreenRect.Height, 0);
    }
}

[Collection("game")]
public sealed class LevelProgressBarTests
{
    /// <summary>
    /// The fill is ((level − 1) % 4 + 1) / 4, so it starts over after every fourth level: level 5
    /// gives 0.25 again, and level 11 gives (10 % 4 + 1) / 4 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f)]
    [InlineData(4, 1f)]
    [InlineData(5, 0.25f)]
    [InlineData(11, 0.75f)]
    public void The_lobby_bar_fills_a_quarter_a_level_and_shows_this_theme_and_the_one_four_levels_on(int level, float fill)
    {
        using var g = new GameHost();
        g.RegisterScenes();
        AppOpenAdManager.showedFirstOpenAd = true;
        var gm = GameHost.Make<GameManager>();
        g.Host.RunFrames(20);
        // Has to be set before Init, which reads the level to choose the fill and both icons.
        gm.Data.User.Level = level;
        var levels = ConfigManager.Instance!.Levels;
        var canvas = UiFactory.CreateCanvas("Lobby");
        var bar = canvas.GameObject.AddComponent<ProgressBar>();
        bar.currentTheme = UiFactory.CreateImage("Now", canvas.Transform, null, Color.White);
        bar.nextTheme = UiFactory.CreateImage("Next", canvas.Transform, null, Color.White);
        bar.progress = UiFactory.CreateFillBar("Bar", canvas.Transform, new Vector2(400, 50), UiPalette.Green);
        bar.Init();
        Assert.Equal(fill, bar.progress.FillAmount);
        Assert.NotNull(bar.currentTheme.Sprite);
        // Levels count from 1 and the list from 0, hence level − 1 here and level − 1 + 4 for the
        // next theme: level 1 shows entries 0 and 4. The remainder wraps levels beyond the end of
        // the list back to its start.
        Assert.Same(levels[(level - 1) % levels.Count].Theme.Icon, bar.currentTheme.Sprite);
        Assert.Same(levels[(level + 3) % levels.Count].Theme.Icon, bar.nextTheme.Sprite);
    }
}
