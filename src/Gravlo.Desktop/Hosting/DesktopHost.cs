using System.Diagnostics;
using System.Runtime.InteropServices;
using Gravlo.Desktop.Audio;
using Gravlo.Desktop.Input;
using Gravlo.Engine;
using Gravlo.Engine.Audio;
using Raylib_cs;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// The game in a window: opens it, runs the engine once per frame at the target rate, feeds it the keyboard, mouse
/// and gamepad, tells it about focus, minimising and closing, and takes screenshots. See <see cref="DesktopWindow"/>
/// for how systems draw into the frame.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>The window could not be opened.</summary>
    public const int ExitNoWindow = 3;

    /// <summary>The screenshot asked for on the command line could not be written.</summary>
    public const int ExitScreenshotFailed = 4;

    readonly LaunchOptions _options;
    readonly PlatformSettings _settings;
    string? _scratch;
    Image? _finalShot;
    string _endReason = "quit";
    StartupTimes? _startup;

    public DesktopHost(LaunchOptions options, PlatformSettings settings)
    {
        _options = options;
        _settings = settings;
    }

    /// <summary>
    /// Runs until the player quits, the game asks to, or the frame budget is spent. <paramref name="content"/> sets
    /// up what to show once the window exists; without it the start-up screen shows. Returns the exit code.
    /// </summary>
    public int Run(Action<Engine.Engine>? content)
    {
        _startup = new StartupTimes();
        // Listening before anything starts: a kill during start-up still ends the run properly.
        using var signals = new QuitSignals();
        using var engine = EngineSetup.Create(_options, _settings);
        _startup.Watch(engine);
        if (!OpenWindow(engine))
        {
            DeleteScratch();
            engine.EndReason = $"no window, exit code {ExitNoWindow}";
            return ExitNoWindow;
        }
        try
        {
            int code;
            try
            {
                // Without a sound device (CI, a virtual display) this logs once and hands back a silent one.
                AudioSystem.Get().Device = RaylibAudioDevice.Open(_options.AudioCapturePath);
                Rendering.WorldRenderer.AddTo(engine);
                UI.UiRenderer.AddTo(engine);
                // The stand-in ad network's overlays and banner, above everything else.
                UI.AdOverlayRenderer.AddTo(engine);
                // Icons drawn from the models need the window's graphics context; content may ask for them while it loads.
                Rendering.RaylibIconRenderer.AddTo(engine);
                if (content is null) engine.AddSystem(new StartupScreen(engine.Time));
                else content(engine);
                engine.AddSystem(new SaveProblemNotice(engine.Preferences, engine.Time));
                code = Loop(engine, signals);
                _startup?.Stop();
                RememberWindow(engine);
                engine.NotifyQuit();
                if (_options.Replay is { } session) code = session.Finish(engine, code);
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
            // The last frame was grabbed while it was on screen; it is written only now, after the progress is
            // saved, so a screenshot that cannot be written costs nothing but itself.
            if (_finalShot is { } shot && _options.ScreenshotPath is { } path && !TryWrite(shot, path)) code = ExitScreenshotFailed;
            code = EngineSetup.ExitCode(engine, code);
            engine.EndReason = $"{_endReason}, exit code {code}";
            return code;
        }
        finally
        {
            // Systems free their Raylib resources (fonts, sounds, the audio device) while shutting down, which
            // needs the window still open.
            engine.Dispose();
            if (_finalShot is { } grabbed) Raylib.UnloadImage(grabbed);
            _finalShot = null;
            DesktopWindow.IsOpen = false;
            Raylib.CloseWindow();
            DeleteScratch();
        }
    }

    bool OpenWindow(Engine.Engine engine)
    {
        // A build for a platform the window library does not come for (it is not in the Raylib-cs package) and a
        // system without it installed: say so, rather than fail inside the first call into it.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _))
        {
            Log.Error($"could not open a window: the window library (raylib) is neither beside the game in {AppContext.BaseDirectory} nor installed; --headless runs without it");
            return false;
        }
        // Held until the window has its own connection: see DisplayProbe.
        using var display = DisplayProbe.Open();
        if (display.Problem is { } problem)
        {
            Log.Error($"could not open a window: {problem}");
            return false;
        }
        LibraryChatter.Install();
        // A software renderer (a virtual display, a machine without a driver) would spend most of a frame on the extra
        // samples of multisampling, so the window asks for them only when the display did not say it draws in
        // software (see DisplayProbe). Should the window still turn out to be drawn in software, the 3D view at
        // least is drawn single-sampled.
        var multisampled = DesktopWindow.WantsMultisampling;
        RendererThreads.Apply();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisampled ? ConfigFlags.Msaa4xHint : 0));
        // Raylib saves its own copy of every F12 screenshot into whatever folder was current when the window
        // opened. Open it from a private scratch folder, so that copy lands there (and is thrown away) instead of
        // littering the player's folder.
        var cwd = Environment.CurrentDirectory;
        try
        {
            _scratch = Directory.CreateTempSubdirectory("gravlo-").FullName;
            Environment.CurrentDirectory = _scratch;
        }
        catch (IOException e)
        {
            Log.Debug($"no scratch folder for the window: {e.Message}");
        }
        // The game's own window comes back as the player left it, unless the command line says otherwise for this run.
        _remembered = _options.Gallery is null ? WindowMemory.Read(_settings) : null;
        var useSize = _remembered is { Width: > 0 } && !_options.WindowSizeGiven;
        var width = useSize ? _remembered!.Value.Width : _options.Width;
        var height = useSize ? _remembered!.Value.Height : _options.Height;
        try
        {
            display.OpenWindow(width, height, "Gravlo", ExitNoWindow, giveUp: () =>
            {
                // The same end as a window that could not open at all, from inside Raylib's call.
                engine.EndReason = $"no window, exit code {ExitNoWindow}";
                engine.Dispose();
                DeleteScratch();
            });
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error($"could not open a window on display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
            return false;
        }
        WindowIcon.Apply();
        DesktopWindow.Renderer = DesktopWindow.ReadRenderer() ?? DesktopWindow.ProbedRenderer.Name ?? "";
        DesktopWindow.SingleSampledWorld = multisampled && DesktopWindow.DrawsInSoftware;
        if (!multisampled) Log.Info($"software renderer ({DesktopWindow.Renderer}): drawing without multisampling");
        else if (DesktopWindow.SingleSampledWorld) Log.Info($"software renderer ({DesktopWindow.Renderer}): the 3D view is drawn without multisampling");
        else Log.Debug($"renderer: {(DesktopWindow.Renderer.Length > 0 ? DesktopWindow.Renderer : "unknown")}, 4x multisampling");
        DesktopWindow.IsOpen = true;
        // Escape belongs to the game (back, close a popup); only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(LaunchOptions.MinWidth, LaunchOptions.MinHeight);
        if (useSize && _remembered is { X: { } x, Y: { } y }) Raylib.SetWindowPosition(x, y);
        engine.Application.FullScreen = _options.Fullscreen || _remembered is { FullScreen: true };
        FollowFullScreen(engine);
        _placedAtStart = Placement(engine);
        return true;
    }

    int Loop(Engine.Engine engine, QuitSignals signals)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var appliedRate = int.MinValue;
        var focused = true;
        var minimised = false;
        var shots = Path.Combine(engine.DataDirectory, "screenshots");
        var screenshotTaken = false;
        using var poller = new RaylibInputPoller();
        // A replay hands the game its recorded input; the devices still serve the window's own keys (F11, F12).
        var session = _options.Replay;
        var replaying = session is { Replaying: true };
        var recording = session is { Replaying: false };
        var devices = replaying ? new InputState() : engine.Input;
        var still = new StillFrames();
        var ads = engine.GetSystem<UI.AdOverlayRenderer>();
        var notice = engine.GetSystem<SaveProblemNotice>();
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // GRAVLO_DRAW_EVERY_FRAME=1 draws even the frames that cannot have changed, to compare.
        var drawEveryFrame = Environment.GetEnvironmentVariable("GRAVLO_DRAW_EVERY_FRAME") == "1";
        var usage = new WindowUsage(clock.Elapsed);

        for (var frame = 0; ; frame++)
        {
            if (screenshotTaken) ClearScratch();
            var windowClosed = Raylib.WindowShouldClose();
            var closing = windowClosed || signals.Requested;
            if (recording) session!.BeginInput(engine, DesktopWindow.Width, DesktopWindow.Height);

            var nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                Log.Debug(focused ? "window focused" : "window lost focus");
                if (!replaying) engine.NotifyFocus(focused);
                if (recording) session!.Note(Engine.Replay.InputOp.Focus(focused));
            }
            var nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                Log.Debug(minimised ? "window minimised: pausing" : "window restored: resuming");
                if (!replaying) engine.NotifyPause(minimised);
                if (recording) session!.Note(Engine.Replay.InputOp.Pause(minimised));
            }

            poller.Poll(devices, pointer: !_options.Autoplay && !replaying);
            // While a text field has the keyboard, every key is the field's.
            var typing = Gravlo.Engine.UI.UiInput.IsTyping;
            if (poller.WasPressed(KeyboardKey.F11) && !typing) engine.Application.FullScreen = !engine.Application.FullScreen;
            FollowFullScreen(engine);
            if (!minimised) _windowed = WindowedPlacement() ?? _windowed;

            // A minimised window is not drawn at all: the loop only listens for its return (or its closing).
            if (minimised && !closing)
            {
                Raylib.PollInputEvents();
                Thread.Sleep(30);
                last = clock.Elapsed;
                frame--;
                continue;
            }
            var screenshotKey = poller.WasPressed(KeyboardKey.F12) && !typing;
            var replayKey = recording && poller.WasPressed(KeyboardKey.F9) && !typing;

            // The game may change its frame rate while running; follow it (a replay's lead-in runs flat out).
            var rate = EngineSetup.FrameRate(_options, engine);
            if (replaying && frame < session!.FastUntilFrame) rate = 0;
            if (rate != appliedRate)
            {
                Log.Debug($"aiming at {rate} frames a second");
                Raylib.SetTargetFPS(Math.Max(0, rate));
                appliedRate = rate;
            }

            var now = clock.Elapsed;
            var delta = frame == 0 ? 1f / Math.Max(rate, 30) : (float)(now - last).TotalSeconds;
            last = now;
            engine.Time.MeasuredFrameSeconds = delta;
            if (recording) delta = session!.EndFrame(engine, delta, measured: true);
            if (replaying && !session!.NextFrame(engine, out delta))
            {
                _endReason = "replay ended";
                return 0;
            }

            // A frame whose picture cannot have changed is not drawn (a minimised window, a still full-screen ad
            // between its countdown ticks): the game runs it, the window's events are pumped, nothing is drawn or
            // swapped. The picture as it was stays on screen.
            var nowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (nowSize != size || minimised) still.Forget();
            size = nowSize;
            var stillKey = notice is { Shown: true } ? null : ads?.StillKey();
            var mustDraw = drawEveryFrame || screenshotKey || replayKey || closing || _options.Frames is { } limit && frame + 1 >= limit
                || replaying && session!.AtEnd;
            usage.Frame(clock.Elapsed, still.Skipped);
            HeapTrim.Frame(clock.Elapsed);
            if (still.CanSkip(minimised, stillKey, mustDraw, now.TotalSeconds))
            {
                DesktopWindow.Undrawn = true;
                try
                {
                    engine.Frame(delta);
                }
                finally
                {
                    DesktopWindow.Undrawn = false;
                }
                if (engine.Application.QuitRequested)
                {
                    // The last frame is drawn, for a screenshot asked for at the end.
                    if (_options.ScreenshotPath is not null) Redraw(engine);
                    _endReason = "quit";
                    return 0;
                }
                Raylib.PollInputEvents();
                // Paced as a drawn frame would be (a minimised window at a tenth of a second, enough to notice it
                // come back), so an undrawn frame costs next to nothing.
                var pace = minimised ? 0.1 : 1.0 / (rate > 0 ? rate : LaunchOptions.DefaultFrameRate);
                var left = pace - (clock.Elapsed - now).TotalSeconds;
                // A replay asked to go flat out does not wait for the clock.
                if (left > 0 && !(replaying && rate == 0)) Thread.Sleep(TimeSpan.FromSeconds(left));
                continue;
            }
            still.Drawn(stillKey, now.TotalSeconds);

            DesktopWindow.FrameStartedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopWindow.ClearColor);
            DesktopWindow.CanDraw = true;
            try
            {
                engine.Frame(delta);

                var final = closing || engine.Application.QuitRequested || (_options.Frames is { } n && frame + 1 >= n) || (replaying && session!.AtEnd);
                if (final && _options.ScreenshotPath is not null) _finalShot = ScreenCapture.Grab();
                if (screenshotKey) TrySave(ScreenCapture.NextPath(shots, engine.WallClock.Now));
                if (replayKey) session!.SaveLastMinutes(engine);
                screenshotTaken = screenshotKey;
                if (final)
                {
                    _endReason = signals.Requested ? "signal"
                        : windowClosed ? "window closed"
                        : engine.Application.Failure is not null ? "start-up failed"
                        : engine.Application.QuitRequested ? "quit"
                        : replaying && session!.AtEnd ? "replay ended"
                        : $"frame limit ({_options.Frames} frames)";
                    return 0;
                }
            }
            finally
            {
                DesktopWindow.CanDraw = false;
                DesktopWindow.FrameStartedAt = 0;
                Raylib.EndDrawing();
                _startup?.FrameShown(engine, frame);
            }
        }
    }

    // What the window costs, logged (debug level) every few seconds: frames drawn and left undrawn, and the CPU time
    // of the whole process a second of wall time beside them.
    sealed class WindowUsage(TimeSpan start)
    {
        static readonly TimeSpan Every = TimeSpan.FromSeconds(5);
        TimeSpan _since = start, _cpu = ProcessorTime();
        long _frames, _skipped;

        public void Frame(TimeSpan now, long skippedSoFar)
        {
            _frames++;
            if (now - _since < Every) return;
            var seconds = (now - _since).TotalSeconds;
            var cpu = ProcessorTime();
            var undrawn = skippedSoFar - _skipped;
            Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window: {(_frames - undrawn) / seconds:0.0} frames drawn a second, {undrawn / seconds:0.0} left undrawn, {(cpu - _cpu).TotalSeconds / seconds:0.00} cores of CPU (whole process) over {seconds:0.0} s"));
            (_since, _cpu, _frames, _skipped) = (now, cpu, 0, skippedSoFar);
        }

        static TimeSpan ProcessorTime()
        {
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime;
        }
    }

    // Draws the frame as it stands without running the game on, for the final screenshot after an undrawn frame.
    void Redraw(Engine.Engine engine)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopWindow.ClearColor);
        DesktopWindow.CanDraw = true;
        try
        {
            engine.Redraw();
            _finalShot = ScreenCapture.Grab();
        }
        finally
        {
            DesktopWindow.CanDraw = false;
            Raylib.EndDrawing();
        }
    }

    void ClearScratch()
    {
        if (_scratch is null) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(_scratch)) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"could not clear {_scratch}: {e.Message}");
        }
    }

    void DeleteScratch()
    {
        if (_scratch is null) return;
        try
        {
            Directory.Delete(_scratch, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"could not remove {_scratch}: {e.Message}");
        }
        _scratch = null;
    }

    static bool TrySave(string path)
    {
        try
        {
            var saved = ScreenCapture.Save(path);
            Log.Info($"screenshot saved to {saved}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not save a screenshot to {path}: {e.Message}");
            return false;
        }
    }

    static bool TryWrite(Image image, string path)
    {
        try
        {
            Log.Info($"screenshot saved to {ScreenCapture.Write(image, path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not save a screenshot to {path}: {e.Message}");
            return false;
        }
    }

    // Borderless full screen rather than a video mode change: the desktop keeps its resolution, switching is
    // instant, and a portrait game simply gets a taller canvas.
    static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    WindowPlacement? _remembered, _placedAtStart, _windowed;
    bool _fullScreen;

    // The game (the settings' switch) or F11 asks through the application state; the window follows.
    void FollowFullScreen(Engine.Engine engine)
    {
        var want = engine.Application.FullScreen;
        if (want == _fullScreen) return;
        if (want) _windowed = WindowedPlacement() ?? _windowed;
        ToggleFullscreen();
        _fullScreen = want;
        Log.Debug(want ? "full screen" : "windowed");
    }

    // The window's size and place while it is a window (in full screen the last windowed ones are kept).
    WindowPlacement? WindowedPlacement()
    {
        if (_fullScreen) return null;
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y, false);
    }

    WindowPlacement Placement(Engine.Engine engine)
    {
        var w = _windowed ?? WindowedPlacement() ?? new WindowPlacement(_options.Width, _options.Height, null, null, false);
        return w with { FullScreen = engine.Application.FullScreen };
    }

    // Kept only when the player changed something: a run sized by the command line leaves the remembered window be.
    void RememberWindow(Engine.Engine engine)
    {
        if (_options.Gallery is not null || _placedAtStart is null) return;
        var now = Placement(engine);
        if (now == _placedAtStart) return;
        WindowMemory.Write(_options.ResolvedSettingsPath, now);
    }
}
