using System.Numerics;
using Gravlo.Desktop.Hosting;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Platform.Ads;

namespace Gravlo.Desktop.Tests;

public sealed class StillFramesTests
{
    // Frame by frame: minimised, the picture's still key, a frame that must be drawn, and whether it is skipped.
    public static TheoryData<string, (bool Minimised, long? Key, bool MustDraw, bool Skip)[]> Sequences => new()
    {
        { "a picture that may change every frame is always drawn", [(false, null, false, false), (false, null, false, false)] },
        { "a still picture is drawn once, then kept", [(false, 7, false, false), (false, 7, false, true), (false, 7, false, true)] },
        { "a new key (the countdown ticked) draws once", [(false, 7, false, false), (false, 7, false, true), (false, 8, false, false), (false, 8, false, true)] },
        { "a key seen before a moving frame draws again", [(false, 7, false, false), (false, null, false, false), (false, 7, false, false), (false, 7, false, true)] },
        { "a minimised window draws nothing", [(true, null, false, true), (true, null, false, true)] },
        { "a screenshot or the last frame is always drawn", [(false, 7, false, false), (false, 7, true, false), (true, null, true, false)] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_frame_is_left_undrawn_only_when_its_picture_cannot_have_changed(string why, (bool Minimised, long? Key, bool MustDraw, bool Skip)[] frames)
    {
        var still = new StillFrames();
        var skipped = 0;
        for (var i = 0; i < frames.Length; i++)
        {
            var (minimised, key, mustDraw, skip) = frames[i];
            var skips = still.CanSkip(minimised, key, mustDraw);
            Assert.True(skip == skips, $"{why}: frame {i} {(skips ? "skipped" : "drawn")}");
            if (skips) skipped++;
            else still.Drawn(key);
        }
        Assert.Equal(skipped, still.Skipped);
    }

    // Seconds after the last drawing of the same still picture, and whether the frame is skipped.
    [Theory]
    [InlineData(0.1, true)]
    [InlineData(StillFrames.RefreshSeconds * 0.9, true)]
    [InlineData(StillFrames.RefreshSeconds, false)]
    [InlineData(30.0, false)]
    public void A_kept_picture_is_still_drawn_again_now_and_then_so_an_uncovered_window_heals(double after, bool skip)
    {
        var still = new StillFrames();
        Assert.False(still.CanSkip(false, 7, false, 100.0));
        still.Drawn(7, 100.0);
        Assert.Equal(skip, still.CanSkip(false, 7, false, 100.0 + after));
        // A minimised window stays undrawn however long.
        Assert.True(still.CanSkip(true, 7, false, 100.0 + after));
    }

    [Fact]
    public void A_picture_lost_with_the_window_is_drawn_again_whatever_its_key()
    {
        var still = new StillFrames();
        Assert.False(still.CanSkip(false, 7, false));
        still.Drawn(7);
        still.Forget();
        Assert.False(still.CanSkip(false, 7, false));
    }

    static AdOverlay Ad(AdKind kind) => new(new AdInfo(kind, "unit", "stand-in", "test", 0.01, null));

    static long? KeyAt(AdOverlay ad, ref float at, float time, float width = 540, float height = 960)
    {
        ad.Tick(time - at, new InputState(), new Vector2(width, height));
        at = time;
        return AdOverlayRenderer.StillKey(ad, width, height);
    }

    [Fact]
    public void A_full_screen_ad_keeps_one_picture_between_countdown_ticks_and_none_while_it_moves()
    {
        var ad = Ad(AdKind.Rewarded);
        var at = 0f;
        Assert.Null(KeyAt(ad, ref at, 0.1f));                       // growing in
        var a = KeyAt(ad, ref at, 1.2f);
        var b = KeyAt(ad, ref at, 1.9f);
        Assert.NotNull(a);
        Assert.Equal(a, b);                                          // the same second of the countdown
        var c = KeyAt(ad, ref at, 2.1f);
        Assert.NotEqual(b, c);                                       // the countdown ticked
        Assert.NotEqual(c, AdOverlayRenderer.StillKey(ad, 1280, 720)); // another window size, another picture
        Assert.Null(KeyAt(ad, ref at, ad.Duration + 0.5f));          // the close button pops in
        var closable = KeyAt(ad, ref at, ad.Duration + 1.5f);
        Assert.NotNull(closable);
        Assert.Equal(closable, KeyAt(ad, ref at, ad.Duration + 4f)); // waiting to be closed: one picture
        ad.Dismiss();
        Assert.Null(AdOverlayRenderer.StillKey(ad, 540, 960));       // closing
        Assert.Null(AdOverlayRenderer.StillKey(null, 540, 960));     // no ad up
    }

    [Fact]
    public void Two_ads_at_the_same_second_are_two_pictures()
    {
        float at1 = 0, at2 = 0;
        Assert.NotEqual(KeyAt(Ad(AdKind.Interstitial), ref at1, 1.5f), KeyAt(Ad(AdKind.Interstitial), ref at2, 1.5f));
    }
}

public sealed class LevelFrameRateTests
{
    [Theory]
    [InlineData(new float[] { 0.016f }, 16.0, 16.0)]
    [InlineData(new float[] { 0.010f, 0.030f }, 20.0, 30.0)]
    // Twenty frames, one of them a stall: the slowest 5 % is that one frame, the median does not see it.
    [InlineData(new float[] { 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.100f }, 16.0, 100.0)]
    // Out of order, two slow frames in twenty: the slowest 5 % is the slower one alone.
    [InlineData(new float[] { 0.050f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.040f }, 16.0, 50.0)]
    public void A_level_s_frame_rate_gives_the_median_frame_and_where_the_slowest_5_percent_begin(float[] frames, double medianMs, double slowestMs)
    {
        var (median, slowest) = LevelFrameRate.Summary(frames.ToList());
        Assert.Equal(medianMs, median * 1000, 3);
        Assert.Equal(slowestMs, slowest * 1000, 3);
    }

    [Fact]
    public void No_frames_give_no_figures_rather_than_a_false_zero()
    {
        var (median, slowest) = LevelFrameRate.Summary([]);
        Assert.True(double.IsNaN(median) && double.IsNaN(slowest));
    }
}
