namespace Gravlo.Desktop.Hosting;

/// <summary>
/// Decides, frame by frame, whether the window must draw again or can keep showing the picture it has: a minimised
/// window shows nothing, and a picture described by a still key (a full-screen ad between its countdown ticks) is the
/// same as long as its key is. The game still runs every frame and the window's events are still pumped; only the
/// drawing and the buffer swap are left out. A kept picture is still drawn again every <see cref="RefreshSeconds"/>:
/// without a compositor, a window that was over it for a while (the second start's notice, a menu) leaves its
/// marks on it until the game draws again.
/// </summary>
public sealed class StillFrames
{
    long? _shownKey;
    double _shownAt;

    /// <summary>The longest a kept picture goes without being drawn again, in seconds.</summary>
    public const double RefreshSeconds = 0.5;

    /// <summary>The frames left undrawn so far.</summary>
    public long Skipped { get; private set; }

    /// <summary>
    /// True when this frame need not be drawn: the window is minimised, or <paramref name="stillKey"/> is the key of
    /// the picture drawn last, less than <see cref="RefreshSeconds"/> before <paramref name="now"/> (seconds on the
    /// run's clock). <paramref name="mustDraw"/> (a screenshot asked for, the last frame of a run) always draws.
    /// </summary>
    public bool CanSkip(bool minimised, long? stillKey, bool mustDraw, double now = 0)
    {
        if (mustDraw) return false;
        var skip = minimised || (stillKey is { } key && _shownKey == key && now - _shownAt < RefreshSeconds);
        if (skip) Skipped++;
        return skip;
    }

    /// <summary>A frame was drawn showing the picture of <paramref name="stillKey"/> (null: one that may change any frame).</summary>
    public void Drawn(long? stillKey, double now = 0)
    {
        _shownKey = stillKey;
        _shownAt = now;
    }

    /// <summary>The window's picture was lost (minimised, resized): the next frame draws whatever its key.</summary>
    public void Forget() => _shownKey = null;
}
