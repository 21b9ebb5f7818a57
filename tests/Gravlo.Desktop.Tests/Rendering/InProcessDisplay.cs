using Gravlo.Desktop.Hosting;

namespace Gravlo.Desktop.Tests.Rendering;

/// <summary>
/// Keeps the display the in-process window tests share busy with a connection of our own for as long as they run.
/// Each test closes its window; a plain X server (xvfb-run's) left without a client resets and hangs up on whoever
/// connects meanwhile, and Raylib does not survive its window layer being hung up on: the next test's window would
/// take the whole test process down.
/// </summary>
public sealed class InProcessDisplay : IDisposable
{
    readonly DisplayProbe _probe;

    public InProcessDisplay()
    {
        VirtualDisplay.Ensure();
        _probe = DisplayProbe.Open();
        if (_probe.Problem is { } problem)
            throw new InvalidOperationException($"the in-process window tests cannot open a window: {problem}");
    }

    public void Dispose() => _probe.Dispose();
}
