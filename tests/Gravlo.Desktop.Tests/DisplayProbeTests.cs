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
        using var probe = DisplayProbe.Open(":398");
        Assert.Contains("cannot be opened", probe.Problem);
    }
}
