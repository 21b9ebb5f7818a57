using System.Runtime.InteropServices;
using Gravlo.Desktop.Input;
using Gravlo.Desktop.Tests.Rendering;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Raylib_cs;

namespace Gravlo.Desktop.Tests.Input;

/// <summary>
/// Taps too quick for a frame, made on the display itself (XTest), so that the window layer sees the press and the
/// release in the same poll, as on a slow frame.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class QuickTapWindowTests : IDisposable
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, nuint delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int press, nuint delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    const nuint KeysymF12 = 0xFFC9;

    readonly HeadlessHost _host;
    readonly RaylibInputPoller _poller;
    readonly IntPtr _x;

    public QuickTapWindowTests()
    {
        VirtualDisplay.Ensure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(200, 200, "quick tap test");
        // Raylib keeps the flags of earlier windows in this process; a hidden window never sees the pointer.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        _poller = new RaylibInputPoller();
        _x = XOpenDisplay(IntPtr.Zero);
        try
        {
            Assert.True(Raylib.IsWindowReady(), "no window could be opened for the tap test");
            Assert.NotEqual(IntPtr.Zero, _x);
            // Move the pointer into the middle of the window (a little each time, so that there is motion to see)
            // until the window notices it is there.
            for (var i = 0; i < 60 && !Raylib.IsCursorOnScreen(); i++)
            {
                var at = Raylib.GetWindowPosition();
                XTestFakeMotionEvent(_x, -1, (int)at.X + 100 + i % 2, (int)at.Y + 100, 0);
                Settle();
                Frame();
            }
            Assert.True(Raylib.IsCursorOnScreen(), "the pointer never reached the test window");
            Frame();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_x != IntPtr.Zero) XCloseDisplay(_x);
        _poller.Dispose();
        _host.Dispose();
        Raylib.CloseWindow();
    }

    // Two round trips: the server has taken the fake input in and sent out what it caused.
    void Settle()
    {
        XSync(_x, 0);
        XSync(_x, 0);
    }

    void Frame()
    {
        Raylib.PollInputEvents();
        _poller.Poll(_host.Input);
        _host.Step();
    }

    (bool Down, bool Held, bool Up) Pointer() => (_host.Input.PointerDown, _host.Input.PointerHeld, _host.Input.PointerUp);

    [Fact]
    public void A_click_whose_press_and_release_fall_between_two_frames_shows_as_down_then_up()
    {
        XTestFakeButtonEvent(_x, 1, 1, 0);
        XTestFakeButtonEvent(_x, 1, 0, 0);
        Settle();
        Raylib.PollInputEvents();
        // The window layer alone has lost the click: that is the case being covered.
        Assert.False(Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Left));
        _poller.Poll(_host.Input);
        _host.Step();
        Assert.Equal((true, true, false), Pointer());
        Frame();
        Assert.Equal((false, false, true), Pointer());
        Frame();
        Assert.Equal((false, false, false), Pointer());
    }

    [Fact]
    public void A_held_click_is_reported_once_and_not_doubled()
    {
        XTestFakeButtonEvent(_x, 1, 1, 0);
        Settle();
        Frame();
        Assert.Equal((true, true, false), Pointer());
        XTestFakeButtonEvent(_x, 1, 0, 0);
        Settle();
        Frame();
        Assert.Equal((false, false, true), Pointer());
        Frame();
        Assert.Equal((false, false, false), Pointer());
    }

    [Fact]
    public void A_quick_f12_between_two_frames_is_seen_as_pressed_and_reaches_the_engine()
    {
        var f12 = XKeysymToKeycode(_x, KeysymF12);
        XTestFakeKeyEvent(_x, f12, 1, 0);
        XTestFakeKeyEvent(_x, f12, 0, 0);
        Settle();
        Raylib.PollInputEvents();
        // The key's state alone has lost the tap; only Raylib's queue of pressed keys still holds it.
        Assert.False(Raylib.IsKeyPressed(KeyboardKey.F12) || Raylib.IsKeyDown(KeyboardKey.F12));
        _poller.Poll(_host.Input);
        _host.Step();
        Assert.True(_poller.WasPressed(KeyboardKey.F12), "the host would not have taken the screenshot");
        Assert.True(_host.Input.GetKeyDown(Key.F12));
        Frame();
        Assert.False(_poller.WasPressed(KeyboardKey.F12));
        Assert.True(_host.Input.GetKeyUp(Key.F12));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quick_click_on_a_notice_button_counts_and_one_beside_it_does_not(bool onButton)
    {
        using var clicks = new ButtonClicks();
        // The pointer rests in the middle of the window.
        var button = onButton ? new Rectangle(50, 50, 100, 100) : new Rectangle(160, 160, 36, 36);
        Settle();
        Raylib.PollInputEvents();
        Assert.False(clicks.Clicked(button));

        XTestFakeButtonEvent(_x, 1, 1, 0);
        XTestFakeButtonEvent(_x, 1, 0, 0);
        Settle();
        Raylib.PollInputEvents();
        Assert.False(Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Left));
        Assert.Equal(onButton, clicks.Clicked(button));
        // Counted once.
        Raylib.PollInputEvents();
        Assert.False(clicks.Clicked(button));
    }
}
