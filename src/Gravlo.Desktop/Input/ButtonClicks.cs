using Raylib_cs;

namespace Gravlo.Desktop.Input;

/// <summary>
/// Clicks on a drawn button of a small window of our own (the notices), counted as the game window counts them: a
/// release Raylib saw over the button, or a click the X server reported whose press and release both fell between two
/// frames, which Raylib alone never sees (<see cref="RawPointerButtons"/>).
/// </summary>
internal sealed class ButtonClicks : IDisposable
{
    readonly RawPointerButtons? _raw = RawPointerButtons.TryOpen();

    /// <summary>Whether a click landed on <paramref name="button"/> since the last call; call once a frame, after the window's events are polled.</summary>
    public bool Clicked(Rectangle button)
    {
        var taps = _raw?.TakeTaps(Raylib.IsCursorOnScreen()) ?? 0;
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        return Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button) && (released || taps > 0);
    }

    public void Dispose() => _raw?.Dispose();
}
