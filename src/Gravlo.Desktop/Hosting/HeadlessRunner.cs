using System.Diagnostics;
using Gravlo.Engine;
using Gravlo.Engine.Audio;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// The same game loop with no window: nothing draws, input stays idle. With a frame budget it runs flat out on a
/// fixed frame time as a replayable run (<see cref="EngineOptions.Lockstep"/>: the physics solves in a fixed order
/// and the service stand-ins answer on a host-time schedule), so a seed plays the same first levels every time (a long run can
/// still drift: which resting body the physics wakes first may differ between processes); without
/// one it keeps real time until asked to quit.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(LaunchOptions options, PlatformSettings settings, Action<Engine.Engine>? content)
    {
        // Listening before anything starts: a kill during start-up still ends the run properly.
        using var signals = new QuitSignals();
        using var engine = EngineSetup.Create(options, settings);
        DesktopWindow.SetHeadlessSize(options.Width, options.Height);
        var fixedDelta = 1f / (options.FrameRate > 0 ? options.FrameRate : LaunchOptions.DefaultFrameRate);
        string reason;
        // No sound card headless; a recording still gets the mix a player would have heard.
        if (options.AudioCapturePath is { } capture)
            AudioSystem.Get().Device = MixerAudioDevice.Recording(new AudioMixer(), capture);
        try
        {
            content?.Invoke(engine);
            reason = Loop(options, engine, signals, fixedDelta);
        }
        catch (Exception e)
        {
            // A fault in the game still ends the run properly: the progress is saved and the log says why.
            Log.Error($"the game stopped on an error: {e}");
            try { engine.NotifyQuit(); }
            catch (Exception again) { Log.Error($"saving at quit failed too: {again.Message}"); }
            engine.EndReason = $"error ({e.GetType().Name}: {e.Message}), exit code {Launcher.ExitCrashed}";
            return Launcher.ExitCrashed;
        }
        engine.NotifyQuit();
        Log.Info($"headless run ended after {engine.Time.FrameCount} frames, aiming at {EngineSetup.FrameRate(options, engine)} frames a second");
        var code = EngineSetup.ExitCode(engine, 0);
        engine.EndReason = $"{reason}, exit code {code}";
        return code;
    }

    /// <summary>A long budgeted run logs a health line this often (about ten levels of autoplay).</summary>
    public const int HealthEveryFrames = 20_000;

    /// <summary>The line a soak reads to see memory and the scene stay flat level after level.</summary>
    public const string HealthLine = "health:";

    static void LogHealth(Engine.Engine engine)
    {
        // A full collection first, so the figure is what is really kept rather than garbage not yet swept.
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        var objects = engine.Scenes.AllObjects(true).Count();
        var bodies = engine.GetSystem<PhysicsWorld>()?.BodyCount ?? 0;
        using var self = Process.GetCurrentProcess();
        Log.Info($"{HealthLine} frame {engine.Time.FrameCount}, managed {managed / 1024} KB, rss {self.WorkingSet64 / (1024 * 1024)} MB, " +
                 $"objects {objects}, bodies {bodies}, scripts {engine.LiveScriptCount}, sequences {engine.WaitingSequenceCount}, " +
                 $"textures made {Gravlo.Engine.Rendering.Texture2D.CreatedCount}");
    }

    static string Loop(LaunchOptions options, Engine.Engine engine, QuitSignals signals, float fixedDelta)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (var frame = 0; !signals.Requested && !engine.Application.QuitRequested; frame++)
        {
            if (options.Frames is { } n)
            {
                if (frame >= n) return $"frame limit ({n} frames)";
                // A replayable run keeps its fixed frame time; what the machine spent on the frame before is
                // what its frame-time figures report.
                var started = clock.Elapsed;
                engine.Frame(fixedDelta);
                engine.Time.MeasuredFrameSeconds = (float)(clock.Elapsed - started).TotalSeconds;
                if (frame > 0 && frame % HealthEveryFrames == 0) LogHealth(engine);
                continue;
            }
            var rate = EngineSetup.FrameRate(options, engine);
            if (rate > 0)
            {
                var due = last + TimeSpan.FromSeconds(1.0 / rate);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
            var now = clock.Elapsed;
            var delta = frame == 0 ? fixedDelta : (float)(now - last).TotalSeconds;
            engine.Time.MeasuredFrameSeconds = delta;
            engine.Frame(delta);
            last = now;
        }
        return signals.Requested ? "signal" : engine.Application.Failure is not null ? "start-up failed" : "quit";
    }
}
