using Gravlo.Desktop.Hosting;

namespace Gravlo.Desktop.Tests.Rendering;

/// <summary>
/// The display the in-process window tests share, kept busy by a connection of our own for as long as they run. Each
/// test closes its window; a plain X server (xvfb-run's) left without a client resets and hangs up on whoever
/// connects meanwhile, and Raylib does not survive its window layer being hung up on: the next test's window would
/// take the whole test process down.
/// </summary>
public sealed class InProcessDisplay : IDisposable
{
    readonly VirtualDisplay _display = new();
    readonly DisplayProbe _probe;

    public InProcessDisplay()
    {
        _probe = DisplayProbe.Open();
        if (_probe.Problem is { } problem)
        {
            Dispose();
            throw new InvalidOperationException($"the in-process window tests cannot open a window: {problem}");
        }
    }

    public void Dispose()
    {
        _probe?.Dispose();
        _display.Dispose();
    }
}
