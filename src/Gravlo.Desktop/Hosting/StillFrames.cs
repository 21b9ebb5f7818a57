namespace Gravlo.Desktop.Hosting;

/// <summary>
/// Decides, frame by frame, whether the window must draw again or can keep showing the picture it has: a minimised
/// window shows nothing, and a picture described by a still key (a full-screen ad between its countdown ticks) is the
/// same as long as its key is. The game still runs every frame and the window's events are still pumped; only the
/// drawing and the buffer swap are left out.
/// </summary>
public sealed class StillFrames
{
    long? _shownKey;

    /// <summary>The frames left undrawn so far.</summary>
    public long Skipped { get; private set; }

    /// <summary>
    /// True when this frame need not be drawn: the window is minimised, or <paramref name="stillKey"/> is the key of
    /// the picture drawn last. <paramref name="mustDraw"/> (a screenshot asked for, the last frame of a run) always draws.
    /// </summary>
    public bool CanSkip(bool minimised, long? stillKey, bool mustDraw)
    {
        if (mustDraw) return false;
        var skip = minimised || (stillKey is { } key && _shownKey == key);
        if (skip) Skipped++;
        return skip;
    }

    /// <summary>A frame was drawn showing the picture of <paramref name="stillKey"/> (null: one that may change any frame).</summary>
    public void Drawn(long? stillKey) => _shownKey = stillKey;

    /// <summary>The window's picture was lost (minimised, resized): the next frame draws whatever its key.</summary>
    public void Forget() => _shownKey = null;
}
