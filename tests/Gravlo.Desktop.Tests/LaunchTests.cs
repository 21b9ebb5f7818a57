/*
 * Runs the game's launch path with different options and settings and judges it by the exit code
 * and by what gravlo.log says. Most tests call Launcher.Run headless inside the test process, with
 * a frame count that makes the run end. Those that need a second game or a signal start a separate
 * process. Log.Recent, Log.MinimumLevel and Console.Error are shared by the whole process, so a
 * test that changes them must put them back, and checks on recent lines look for particular texts
 * instead of counting.
 */
using System.Runtime.InteropServices;
using Gravlo.Desktop.Galleries;
using Gravlo.Desktop.Hosting;

namespace Gravlo.Desktop.Tests;

public sealed class LaunchTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so no log, save or settings file is carried
    /// over from one theory row to the next.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-launch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A null content means that no file is written, which is an error only because mustExist is
    /// true. The other rows write a file that breaks off in the middle and one that is valid JSON
    /// but has a list at the top.
    /// </summary>
    [Theory]
    [InlineData(null, true, "does not exist")]
    [InlineData("{ \"fillRate\": 0.8, ", false, "not valid JSON")]
    [InlineData("[1, 2]", false, "must hold a JSON object")]
    public void A_settings_file_that_cannot_be_used_is_an_error(string? content, bool mustExist, string reason)
    {
        var path = Path.Combine(_dir, "settings.json");
        if (content is not null) File.WriteAllText(path, content);

        var e = Assert.Throws<SettingsException>(() => PlatformSettings.Load(path, mustExist));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_are_read_as_top_level_values_and_a_missing_default_file_means_none()
    {
        var path = Path.Combine(_dir, "settings.json");
        // The same missing path that throws with mustExist set gives an empty set of values
        // without it.
        Assert.Empty(PlatformSettings.Load(path, mustExist: false).Values);

        // The text carries a comment and a trailing comma, both outside strict JSON, so this also
        // holds the loader to accepting them.
        File.WriteAllText(path, "{ // the ads stand-in\n \"fillRate\": 0.8, \"offline\": true, \"store\": \"https://example.org/gravlo\", \"ads\": { \"banner\": \"b1\" }, }");
        var settings = PlatformSettings.Load(path, mustExist: true);
        Assert.Equal(0.8, settings.GetNumber("fillRate"));
        Assert.True(settings.GetBool("offline"));
        Assert.Equal("https://example.org/gravlo", settings.GetString("store"));
        // A nested object stays a JSON element under its top-level name; its members are reached
        // through that element and not through the typed getters.
        Assert.Equal("b1", settings.Values["ads"].GetProperty("banner").GetString());
        // The number 0.8 is not turned into text: asking for the wrong type gives null.
        Assert.Null(settings.GetString("fillRate"));
    }

    [Fact]
    public void A_bad_settings_file_stops_the_launch_before_anything_starts()
    {
        var path = Path.Combine(_dir, "broken.json");
        File.WriteAllText(path, "not json");
        var options = new LaunchOptions { Headless = true, Frames = 1, DataDirectory = _dir, SettingsPath = path };

        Assert.Equal(Launcher.ExitBadSettings, Launcher.Run(options, GalleryRegistry.Default));
        // The missing log shows that the settings are read before the data folder is used for
        // logging. Opening the log first would break this.
        Assert.False(File.Exists(Path.Combine(_dir, "gravlo.log")));
    }

    [Fact]
    public void The_headless_loop_runs_the_frames_asked_for_and_quits()
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ \"offline\": true }");
        var options = new LaunchOptions { Headless = true, Frames = 30, DataDirectory = _dir, Seed = 3 };

        Assert.Equal(0, Launcher.Run(options, GalleryRegistry.Default));
        var lines = File.ReadAllLines(Path.Combine(_dir, "gravlo.log"));
        // The first line names the seed and the folder; the starting line adds only what the first does not say.
        Assert.Contains("seed 3, data in", lines[0], StringComparison.Ordinal);
        // Assert.Single with a condition demands exactly one match, so a second line repeating the
        // seed fails the test.
        Assert.Single(lines, l => l.Contains("seed 3", StringComparison.Ordinal));
        // The line about settings is left out because the settings path lies inside the folder and
        // so contains its name as well.
        Assert.Single(lines, l => l.Contains(_dir, StringComparison.Ordinal) && !l.Contains("settings from", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith($"Gravlo starting: settings from {Path.Combine(_dir, "settings.json")}, offline", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("after 30 frames", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_asked_for_on_the_command_line_is_played_and_logs_its_start_and_result()
    {
        // The frame count is 3000, and the level must both start and finish within it, since the
        // log is searched for its result too. The type asked for as "bomb" appears in the log as
        // BONUS_BOMB.
        var options = new LaunchOptions
        {
            Headless = true, Frames = 60 * 50, DataDirectory = _dir, Seed = 2, Autoplay = true, FrameRate = 0, Level = 15, LevelType = "bomb",
        };

        Assert.Equal(0, Launcher.Run(options, GalleryRegistry.Default));
        var log = File.ReadAllText(Path.Combine(_dir, "gravlo.log"));
        Assert.Contains("level 15 BONUS_BOMB started", log, StringComparison.Ordinal);
        // Winning and losing both pass, and the optional s allows "1 kill" as well as "12 kills",
        // so changes in how well the autopilot plays do not break the test.
        Assert.Matches(@"level 15 BONUS_BOMB (won|lost) after \d+\.\d s, \d+ kills?", log);
    }

    [Fact]
    public void With_the_autopilot_the_headless_game_plays_level_after_level()
    {
        // The 9000 frames have to cover all of level 1 and the start of level 2. A change that
        // makes levels longer may need a larger budget here.
        var options = new LaunchOptions { Headless = true, Autoplay = true, Frames = 9000, FrameRate = 0, DataDirectory = _dir, Seed = 2 };

        Assert.Equal(0, Launcher.Run(options, GalleryRegistry.Default));
        var log = File.ReadAllText(Path.Combine(_dir, "gravlo.log"));
        Assert.Contains("autopilot on", log, StringComparison.Ordinal);
        Assert.Contains("level 1 DEFAULT started", log, StringComparison.Ordinal);
        Assert.Matches(@"level 1 DEFAULT (won|lost) after [0-9.]+ s, [0-9]+ kills?", log);
        Assert.Contains("level 2 DEFAULT started", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Headless needs a frame count to run in lockstep: with 600 it does, with none it does not. A
    /// frame count alone is not enough, as the third row shows, while Replayable suffices without
    /// either.
    /// </summary>
    [Theory]
    [InlineData(true, 600, false, true)]
    [InlineData(true, null, false, false)]
    [InlineData(false, 600, false, false)]
    [InlineData(false, null, true, true)]
    public void Only_a_headless_run_with_a_frame_budget_or_one_asked_to_replay_runs_in_lockstep(bool headless, int? frames, bool replayable, bool lockstep)
        => Assert.Equal(lockstep, new LaunchOptions { Headless = headless, Frames = frames, Replayable = replayable, DataDirectory = _dir }.ToEngineOptions(offline: true).Lockstep);

    /// <summary>
    /// Both rows ask for 20 frames a second and differ only in FrameRateGiven, so the flag alone
    /// decides whether 20 survives or the saved setting's 60 replaces it.
    /// </summary>
    [Theory]
    [InlineData(false, 60)]
    [InlineData(true, 20)]
    public void A_frame_rate_given_on_the_command_line_wins_over_the_saved_graphics_setting(bool given, int expected)
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ \"offline\": true }");
        var options = new LaunchOptions { Headless = true, Frames = 200, DataDirectory = _dir, Seed = 3, FrameRate = 20, FrameRateGiven = given };

        Assert.Equal(0, Launcher.Run(options, GalleryRegistry.Default));
        var log = File.ReadAllText(Path.Combine(_dir, "gravlo.log"));
        // The game's own setting (high performance: 60) applies once it starts, unless the flag was given.
        Assert.Contains($"aiming at {expected} frames a second", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns 0 on success. The marshalling passes the path as UTF-8, which is what the C library
    /// takes on Linux.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public void A_screenshot_never_replaces_a_pipe_or_a_folder()
    {
        var fifo = Path.Combine(_dir, "pipe.png");
        Assert.Equal(0, MakeFifo(fifo, 0x1B6));
        var folder = Directory.CreateDirectory(Path.Combine(_dir, "folder.png")).FullName;
        // The image is made in ordinary memory, so no window is needed. Raylib allocates it
        // outside the garbage collector, hence the UnloadImage in the finally block.
        var image = Raylib_cs.Raylib.GenImageColor(4, 4, Raylib_cs.Color.Red);
        try
        {
            // The same words are expected from the exception and from FileKind.NotRegular, so a
            // change to the wording there has to be made here too.
            foreach (var (target, what) in new[] { (fifo, "a named pipe (FIFO)"), (folder, "a folder") })
            {
                var e = Assert.Throws<IOException>(() => ScreenCapture.Write(image, target));
                Assert.Contains(what, e.Message, StringComparison.Ordinal);
                Assert.Equal(what, Gravlo.Engine.Storage.FileKind.NotRegular(target));
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
        // GetFiles lists the pipe but not the folder. Finding the pipe alone shows that it was not
        // replaced and that the refused writes left no temporary file behind.
        Assert.Equal(new[] { fifo }, Directory.GetFiles(_dir));
    }

    [Fact]
    public void The_settings_file_named_on_the_command_line_is_the_one_every_part_reads()
    {
        // The data folder gets a settings file of its own with a different package name, so a part
        // that read the default path would show "com.example.folder" or miss the offline flag.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ \"PackageName\": \"com.example.folder\" }");
        var named = Path.Combine(_dir, "named.json");
        File.WriteAllText(named, "{ \"PackageName\": \"com.example.named\", \"offline\": true }");
        var options = new LaunchOptions { Headless = true, DataDirectory = _dir, SettingsPath = named };

        using var engine = EngineSetup.Create(options, PlatformSettings.Load(options.ResolvedSettingsPath, mustExist: true));
        // The game's settings are reached through a static property, so the value read here
        // depends on EngineSetup.Create having run first.
        Assert.Equal("com.example.named", Gravlo.Game.NBGameSetting.Current.PackageName);
        Assert.True(engine.Options.Offline);
    }

    [Fact]
    public void A_settings_member_of_the_wrong_type_is_reported_in_the_log()
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "{ \"offline\": \"yes\", \"fillRate\": [1], \"ui_font\": 3 }");
        var settings = PlatformSettings.Load(path, mustExist: true);

        // A member of the wrong type reads as null just as a missing one does. Only the log tells
        // them apart: the three wrong types are warned about, while "missing" must leave no line.
        Assert.Null(settings.GetBool("offline"));
        Assert.Null(settings.GetNumber("fillRate"));
        Assert.Null(settings.GetString("ui_font"));
        Assert.Null(settings.GetString("missing"));
        foreach (var line in new[] { "'offline' should be true or false, not a text", "'fillRate' should be a number, not a list", "'ui_font' should be a text, not a number" })
            Assert.Contains(Gravlo.Engine.Log.Recent, l => l.StartsWith("[warn]", StringComparison.Ordinal) && l.Contains(line, StringComparison.Ordinal));
        Assert.DoesNotContain(Gravlo.Engine.Log.Recent, l => l.Contains("'missing'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_headless_run_that_could_save_nothing_ends_with_its_own_exit_code()
    {
        // Linux lets nobody create files in /proc/sys, not even root, so saving fails whoever runs
        // the tests. No log file can be written there either, which is why the message is looked
        // for in Log.Recent.
        var options = new LaunchOptions { Headless = true, Frames = 30, DataDirectory = "/proc/sys", Seed = 3 };

        Assert.Equal(Launcher.ExitNotSaved, Launcher.Run(options, GalleryRegistry.Default));
        Assert.Contains(Gravlo.Engine.Log.Recent, l => l.Contains("progress could not be saved to /proc/sys", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_gets_its_own_exit_code_and_changes_nothing()
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(prefs, "{}");
        // Listed before the lock is taken, so the lock file is the one addition expected below. A
        // log file left by the refused game would fail that comparison.
        var before = Directory.GetFiles(_dir).Order().ToArray();
        // The test process holds the lock in place of a first game, and the game under test runs
        // as a separate process that finds it taken.
        Assert.Equal(Gravlo.Engine.Storage.DataFolderLock.Outcome.Taken, Gravlo.Engine.Storage.DataFolderLock.TryTake(_dir, out var held, out _));
        // The lock must be released at the end of this block, since the last run below uses the
        // same folder and expects exit code 0.
        using (held)
        {
            var run = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", _dir], TimeSpan.FromMinutes(2));

            Assert.True(run.ExitCode == Launcher.ExitAlreadyRunning, $"exit code {run.ExitCode}; output:\n{run.Output}");
            Assert.Contains("already running with the data folder", run.Output, StringComparison.Ordinal);
            Assert.Equal("{}", File.ReadAllText(prefs));
            Assert.Equal(before.Append(Path.Combine(_dir, Gravlo.Engine.Storage.DataFolderLock.FileName)).Order(), Directory.GetFiles(_dir).Order());
        }
        // Once the first run lets go, the folder is free again.
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "5", "--data-dir", _dir], TimeSpan.FromMinutes(2)).ExitCode);
    }

    /// <summary>
    /// With the level at Error the ordinary lines are filtered out, yet the opening and closing
    /// lines must still be there, so those two may not depend on the level.
    /// </summary>
    [Theory]
    [InlineData(Gravlo.Engine.LogLevel.Info)]
    [InlineData(Gravlo.Engine.LogLevel.Error)]
    public void Every_log_line_is_stamped_the_first_names_version_and_seed_and_the_last_how_the_run_ended(Gravlo.Engine.LogLevel level)
    {
        var options = new LaunchOptions { Headless = true, Frames = 30, DataDirectory = _dir, Seed = 3, LogLevel = level };

        Assert.Equal(0, Launcher.Run(options, GalleryRegistry.Default));
        var lines = File.ReadAllLines(Path.Combine(_dir, "gravlo.log"));
        // Each line needs a time with milliseconds and an offset such as +02:00, then the level in
        // brackets. A message spread over several lines would fail, as its later lines carry no
        // stamp.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d \[(debug|info|warn|error)\] ", l));
        Assert.Contains($"Gravlo {Gravlo.Engine.BuildVersion.Current.Full}, seed 3", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("run ended: frame limit (30 frames), exit code 0", lines[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Gravlo.Engine.LogLevel.Debug, true)]
    [InlineData(Gravlo.Engine.LogLevel.Info, false)]
    public void Debug_level_adds_the_game_detail(Gravlo.Engine.LogLevel level, bool detail)
    {
        var options = new LaunchOptions { Headless = true, Frames = 200, DataDirectory = _dir, Seed = 3, LogLevel = level };

        Assert.Equal(0, Launcher.Run(options, GalleryRegistry.Default));
        var log = File.ReadAllText(Path.Combine(_dir, "gravlo.log"));
        // Comparing with detail tests both directions: the line must be present at Debug and
        // absent at Info.
        Assert.Equal(detail, log.Contains("[debug] saved game written: level 1", StringComparison.Ordinal));
        Assert.Equal(detail, log.Contains("[debug] preferences written", StringComparison.Ordinal));
    }

    [Fact]
    public void Library_chatter_reaches_the_log_only_at_debug_level_and_never_the_terminal()
    {
        var terminal = new StringWriter();
        // Both values are process-wide and are restored together in the finally block, or later
        // tests would log at Debug into this writer.
        var saved = (Console.Error, Gravlo.Engine.Log.MinimumLevel);
        Console.SetError(terminal);
        try
        {
            Gravlo.Engine.Log.MinimumLevel = Gravlo.Engine.LogLevel.Info;
            Gravlo.Engine.Log.Library("alsa", "chatter at info");
            Gravlo.Engine.Log.MinimumLevel = Gravlo.Engine.LogLevel.Debug;
            Gravlo.Engine.Log.Library("raylib", "chatter at debug");
            Gravlo.Engine.Log.Info("the game's own line");
        }
        finally
        {
            Console.SetError(saved.Error);
            Gravlo.Engine.Log.MinimumLevel = saved.MinimumLevel;
        }
        Assert.DoesNotContain(Gravlo.Engine.Log.Recent, l => l.Contains("chatter at info", StringComparison.Ordinal));
        // This compares whole entries, so recent lines are kept without a time stamp and the
        // library's name is put in front of its message.
        Assert.Contains("[debug] raylib: chatter at debug", Gravlo.Engine.Log.Recent);
        Assert.DoesNotContain("chatter", terminal.ToString(), StringComparison.Ordinal);
        // Proves that the terminal was really being caught; without it the check that no chatter
        // appeared would also pass on a writer that received nothing.
        Assert.Contains("the game's own line", terminal.ToString(), StringComparison.Ordinal);
    }

    [DllImport("libc", EntryPoint = "kill")]
    static extern int Kill(int pid, int signal);

    [Fact]
    public async Task A_polite_kill_ends_the_run_normally_and_the_log_says_so()
    {
        // Prefers the dotnet host that runs the tests, if the variable names an existing file, and
        // otherwise relies on the one found through PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GameProcess.GameAssembly, "--headless", "--data-dir", _dir }) psi.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(psi)!;
        try
        {
            // Wait until the game is under way, then ask it to stop the way a desktop session does.
            var started = false;
            // Each line may take up to a minute. If the game ends early, ReadLineAsync gives null,
            // the loop stops and the assertion below reports it.
            while (!started && await game.StandardError.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1)) is { } line)
                started = line.Contains("Gravlo starting", StringComparison.Ordinal);
            Assert.True(started, "the game never said it was starting");
            Assert.Equal(0, Kill(game.Id, 15));
            // Keeps emptying the error stream while the game shuts down, because a full pipe would
            // block its writes and it would never exit. The text itself is not needed.
            _ = game.StandardError.ReadToEndAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        // A process ended by the signal itself would be reported as 128 + 15 = 143, so 0 shows
        // that the game handled it and left through its normal end.
        Assert.Equal(0, game.ExitCode);
        Assert.EndsWith("run ended: signal, exit code 0", File.ReadAllLines(Path.Combine(_dir, "gravlo.log"))[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Throws while the scene is being built, which stands for any unhandled error in game code.
    /// </summary>
    sealed class FailingGallery : IGallery
    {
        public string Name => "failing";
        public void Build(Gravlo.Engine.Engine engine) => throw new InvalidOperationException("the gallery broke");
    }

    [Fact]
    public void An_error_in_the_game_still_saves_ends_with_its_own_code_and_the_last_line_says_so()
    {
        var galleries = new GalleryRegistry(new Dictionary<string, Func<IGallery>> { ["failing"] = () => new FailingGallery() });
        var options = new LaunchOptions { Headless = true, Frames = 5, DataDirectory = _dir, Gallery = "failing" };

        Assert.Equal(Launcher.ExitCrashed, Launcher.Run(options, galleries));
        var lines = File.ReadAllLines(Path.Combine(_dir, "gravlo.log"));
        Assert.Contains(lines, l => l.Contains("[error] the game stopped on an error: System.InvalidOperationException: the gallery broke", StringComparison.Ordinal));
        // The closing line carries the exception's short type name and message, while the error
        // line above it has the full type name. Both must stay in the log, with the closing line
        // last.
        Assert.EndsWith("run ended: error (InvalidOperationException: the gallery broke), exit code 1", lines[^1], StringComparison.Ordinal);
    }
}
