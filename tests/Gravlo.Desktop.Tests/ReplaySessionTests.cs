/*
 * Drives a recording session by hand in the order a window's loop would, then decodes the tape and
 * checks which input each frame carries.
 */
using Gravlo.Desktop.Hosting;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Replay;

namespace Gravlo.Desktop.Tests;

/// <summary>What a window hands the game is recorded whole, even across stretches in which no frame runs.</summary>
public sealed class ReplaySessionTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-session-").FullName;

    /// <summary>
    /// The test's host, which is given this directory, is disposed when the method returns, so
    /// before this delete.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Input_given_while_a_minimised_window_runs_no_frame_goes_with_the_next_frame()
    {
        var session = ReplaySession.Record(new LaunchOptions { DataDirectory = _dir, Headless = true, Seed = 1 });
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, DataDirectory = _dir });
        var engine = host.Engine;
        session.Attach(engine);
        // Minimised: the window's loop goes round without a frame, then comes back.
        session.BeginInput(engine, 540, 960);
        session.Note(InputOp.Pause(true));
        session.BeginInput(engine, 540, 960);
        // Key and gamepad changes go to the engine's input without a Note call, yet the tape must
        // hold them between the two pauses.
        engine.Input.SetKey(Key.A, true);
        engine.Input.SetGamepad(true, "Pad");
        session.BeginInput(engine, 540, 960);
        session.Note(InputOp.Pause(false));
        session.EndFrame(engine, 1f / 60f, measured: false);
        // The next frame starts afresh.
        session.BeginInput(engine, 540, 960);
        // The size is still 540 by 960 and nothing was noted, so this frame must record no input.
        session.EndFrame(engine, 1f / 60f, measured: false);

        var file = session.ToFile(0);
        var tape = new ReplayTape.Reader(file.Tape, file.Frames);
        var input = new List<InputOp>();
        Assert.True(tape.Next(out _, input));
        Assert.Equal([InputOp.WindowSize(540, 960), InputOp.Pause(true), InputOp.KeyChange(Key.A, true), InputOp.Gamepad(true, "Pad"), InputOp.Pause(false)], input);
        Assert.True(tape.Next(out _, input));
        Assert.Empty(input);
        // Four BeginInput calls but two EndFrame calls make two frames, so a third read must fail.
        Assert.False(tape.Next(out _, input));
    }
}
