using System.Diagnostics;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// While the loading overlay covers the game, puts the pictures of the interface waiting beneath it (the lobby, built
/// behind the start-up ad) on the graphics card a few a frame. Its first drawn frame then finds them there instead of
/// uploading them all at once, which would hold the lobby back a tenth of a second after the ad closes. It runs on
/// frozen frames too: that is when the lobby is waiting.
/// </summary>
public sealed class InterfaceUploadsAhead : IEngineSystem
{
    /// <summary>How long one frame may spend uploading before it leaves the rest for the next.</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(20);

    readonly Func<bool> _covered;
    readonly UiRenderer _renderer;

    public InterfaceUploadsAhead(UiRenderer renderer, Func<bool> covered)
    {
        _renderer = renderer;
        _covered = covered;
    }

    // Before the interface draws, so a picture uploaded here is drawn from the card in the same frame.
    public int Order => DrawOrder.Interface - 2;

    public bool RunsWhileFrozen => true;

    /// <summary>Pictures of the shown interface still waiting for their upload after the last covered frame.</summary>
    public int Pending { get; private set; }

    /// <summary>Pictures this system has uploaded so far.</summary>
    public int Uploaded { get; private set; }

    public void OnDraw()
    {
        if (!(DesktopWindow.CanDraw || DesktopWindow.Undrawn) || !_covered()) return;
        var started = Stopwatch.GetTimestamp();
        var pending = 0;
        foreach (var image in EngineObject.FindObjectsOfType<Image>())
        {
            if (!image.Enabled || image.Sprite?.Texture is not { } texture) continue;
            if (Stopwatch.GetElapsedTime(started) > Budget || DesktopWindow.FrameIsFull)
            {
                // Counted, not uploaded: the next frame takes it.
                if (!_renderer.IsOnCard(texture)) pending++;
                continue;
            }
            if (_renderer.Preload(texture)) Uploaded++;
        }
        Pending = pending;
    }
}
