using System.Runtime.InteropServices;
using Gravlo.Desktop.Hosting;

namespace Gravlo.Desktop.Tests;

/// <summary>
/// The check before the window opens, on a plain X server of the tests' own with nobody else on it: such a server
/// resets whenever its last client leaves and hangs up on anyone connecting meanwhile, which is what made the game
/// crash at start now and then (Raylib's window layer connecting into the reset its check had just caused).
/// </summary>
public sealed class DisplayProbeTests : IDisposable
{
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    // Each round leaves the server empty once; a reset catches roughly one connection in four, so a probe that let
    // the server go idle would all but surely be caught out within this many rounds.
    const int Rounds = 40;

    readonly PrivateXvfb _server = PrivateXvfb.Start();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void While_the_probe_holds_the_display_a_window_connecting_after_it_always_gets_in()
    {
        using var probe = DisplayProbe.Open(_server.Name);
        Assert.Null(probe.Problem);
        for (var i = 0; i < Rounds; i++)
        {
            // The window layer's connection, and then the window closing again.
            var window = XOpenDisplay(_server.Name);
            Assert.True(window != IntPtr.Zero, $"the display hung up on round {i + 1}: the server reset while the probe was meant to hold it");
            XCloseDisplay(window);
        }
    }

    [Fact]
    public void The_probe_gets_through_a_reset_the_last_client_leaving_has_just_started()
    {
        for (var i = 0; i < Rounds; i++)
        {
            // Each probe is the server's only client; letting go of it starts a reset the next one runs into.
            using var probe = DisplayProbe.Open(_server.Name);
            Assert.True(probe.Problem is null, $"round {i + 1}: {probe.Problem}");
        }
    }

    [Fact]
    public void A_display_that_is_not_there_is_reported()
    {
        using var probe = DisplayProbe.Open(":9139");
        Assert.Contains("cannot be opened", probe.Problem);
    }
}

/// <summary>
/// A display that lets the game's check in and then refuses the window layer (here: it has room for one more client
/// only). Raylib carries on into the window it failed to make and crashes; the game must end with its "no window"
/// code and say why instead.
/// </summary>
public sealed class RefusedWindowTests : IDisposable
{
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    // The smallest limit the server takes.
    readonly PrivateXvfb _server = PrivateXvfb.Start("-maxclients", "64");
    readonly List<IntPtr> _clients = [];
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-refused-").FullName;

    public void Dispose()
    {
        foreach (var c in _clients) XCloseDisplay(c);
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_display_that_refuses_the_window_after_the_check_ends_the_run_with_the_no_window_code()
    {
        // Take every place on the server, then give one back: the game's check gets it, its window layer gets none.
        for (var c = XOpenDisplay(_server.Name); c != IntPtr.Zero; c = XOpenDisplay(_server.Name)) _clients.Add(c);
        Assert.True(_clients.Count > 1, "the test server took no clients");
        XCloseDisplay(_clients[^1]);
        _clients.RemoveAt(_clients.Count - 1);

        var run = GameProcess.Run(["--frames", "5", "--data-dir", _dir], TimeSpan.FromMinutes(2), display: _server.Name);

        Assert.True(run.ExitCode == Gravlo.Desktop.Hosting.DesktopHost.ExitNoWindow, $"exit code {run.ExitCode}; output:\n{run.Output}");
        Assert.Contains("could not open a window", run.Output, StringComparison.Ordinal);
        Assert.Contains("run ended: no window, exit code 3", File.ReadAllText(Path.Combine(_dir, "gravlo.log")), StringComparison.Ordinal);
    }
}
