using System.Runtime.InteropServices;

namespace Gravlo.Desktop.Input;

/// <summary>
/// Counts primary-button clicks as the X server reports them, on a connection of our own. The window layer keeps
/// only the button's state at each poll, so a click (or touchpad tap) whose press and release both land between two
/// polls leaves no trace there; the X input extension's raw button events are delivered one by one, and this keeps
/// each completed press-release pair until the next poll takes it.
/// </summary>
internal sealed unsafe partial class RawPointerButtons : IDisposable
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XIRawButtonPress = 15;
    const int XIRawButtonRelease = 16;
    const int XIAllMasterDevices = 1;
    const int XEventSize = 192;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport(X11)] private static partial int XGetEventData(IntPtr display, byte* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, byte* cookie);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XGetPointerMapping(IntPtr display, byte* map, int count);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    readonly IntPtr _display;
    readonly int _opcode;
    readonly byte* _event;
    readonly byte _primaryPhysical;
    bool _pressPending;
    int _taps;

    RawPointerButtons(IntPtr display, int opcode, byte primaryPhysical)
    {
        _display = display;
        _opcode = opcode;
        _primaryPhysical = primaryPhysical;
        _event = (byte*)NativeMemory.AllocZeroed(XEventSize);
    }

    /// <summary>A listener on the current X display, or null when there is none or it lacks the input extension.</summary>
    public static RawPointerButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // 2.1 and later deliver raw events during a grab too, which every click starts.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new RawPointerButtons(display, opcode, PrimaryPhysicalButton(display));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // Raw events carry the physical button; a left-handed mapping puts the primary click elsewhere.
    static byte PrimaryPhysicalButton(IntPtr display)
    {
        var map = stackalloc byte[32];
        var n = XGetPointerMapping(display, map, 32);
        for (var i = 0; i < n; i++)
            if (map[i] == 1) return (byte)(i + 1);
        return 1;
    }

    /// <summary>
    /// Reads what arrived since the last call. <paramref name="overWindow"/> says whether the pointer is over the game
    /// window now: presses elsewhere on the screen are not the game's. Returns the clicks completed since the last call.
    /// </summary>
    public int TakeTaps(bool overWindow)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                var evtype = *(int*)(_event + 36);
                var data = *(byte**)(_event + 48);
                // XIRawEvent: the button number sits after the type, serial, flag, display, extension, evtype, time and two device ids.
                var detail = *(int*)(data + 56);
                if (detail != _primaryPhysical) continue;
                if (evtype == XIRawButtonPress) _pressPending = overWindow;
                else if (evtype == XIRawButtonRelease && _pressPending)
                {
                    _pressPending = false;
                    _taps++;
                }
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
        var taps = _taps;
        _taps = 0;
        return taps;
    }

    bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        XCloseDisplay(_display);
        NativeMemory.Free(_event);
    }
}
