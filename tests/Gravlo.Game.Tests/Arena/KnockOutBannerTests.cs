/*
 * Boots level 3 on the headless host, shows a burst of banners and projects the board and the
 * standing cubes through the camera, checking that none of those points falls inside the last
 * banner's screen rectangle. The window size goes to the UI system and to the camera before the
 * level starts, so that both sides of the comparison use the same pixels. The other test calls
 * KnockOutSpot.Choose directly and needs no scene.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests;

/// <summary>The knock-out banner, in a running level: it must leave the board and the cubes in sight, in any window.</summary>
[Collection("game")]
public sealed class KnockOutBannerTests
{
    public static TheoryData<int, int, int> Shows => new()
    {
        // Window width, height; knock-outs in a quick burst.
        { 540, 960, 1 },
        { 900, 500, 1 },
        { 900, 500, 3 },
        { 1280, 720, 1 },
        { 400, 1000, 2 },
        { 360, 480, 1 },
    };

    [Theory]
    [MemberData(nameof(Shows))]
    public void The_banner_hides_neither_the_board_nor_any_cube(int width, int height, int burst)
    {
        using var a = new ArenaGame(3);
        var window = new Vector2(width, height);
        a.G.Engine.GetSystem<UiSystem>()!.ScreenSize = window;
        var cam = Camera.Main!;
        cam.ViewportSize = window;
        a.Start();
        a.Host.RunFrames(60);
        var notif = KillNotif.Instance!;
        for (var k = 1; k <= burst; k++)
        {
            notif.SetKillNotif(k);
            a.Host.RunFrames(1);
        }
        // Let the swoop and the punch settle.
        a.Host.RunFrames(50);
        // Kill counts start at 1 and killImages at 0, so a burst of 3 ends on killImages[2].
        var banner = notif.killImages[burst - 1].GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(banner.Width > 0f && banner.Height > 0f, $"{width}x{height}: the banner has no size");

        var board = a.C.BoardRenderer!;
        var points = new List<(string, Vector3)> { ("the board", board.Transform.Position) };
        // Hidden or destroyed cubes have nothing to cover. For the others the centre point counts,
        // not the edges.
        foreach (var p in a.C.CurrentMap!.platforms)
            if (p is { IsDestroyed: false, isShow: true }) points.Add(($"cube {p.GameObject.Name}", p.Transform.Position));
        foreach (var (what, at) in points)
        {
            var s = cam.WorldToScreenPoint(at);
            Assert.False(banner.Contains(new Vector2(s.X, s.Y)), $"{width}x{height}: the banner {banner} covers {what} at ({s.X:0}, {s.Y:0})");
        }
        Assert.InRange(banner.Center.X, 0f, width);
        Assert.InRange(banner.Center.Y, 0f, height);
    }

    [Fact]
    public void With_no_room_left_the_banner_goes_small_along_the_top()
    {
        // The floor leaves a rim of 10 pixels, far too little for a 600 by 180 banner. Y grows
        // downwards, so a centre under 100 lies in the top quarter of the window.
        var window = new Vector2(400, 400);
        var floor = new UiRect(10, 10, 380, 380);
        var place = KnockOutSpot.Choose(window, [floor], floor, new Vector2(600, 180));
        Assert.True(place.Squeezed);
        Assert.Equal(KnockOutSpot.SmallestScale, place.Scale);
        Assert.Equal(200f, place.Centre.X);
        Assert.True(place.Centre.Y < 100f, $"the squeezed banner sits at y {place.Centre.Y}");
    }
}
