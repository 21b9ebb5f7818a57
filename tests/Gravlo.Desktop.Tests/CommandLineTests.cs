/*
 * Feeds command lines to the game's real parser and checks what comes out, without starting a
 * game. Invoke builds the root command with a callback that only records the launch options, and
 * returns them with the exit code and the captured output and error text. Refusal tests expect a
 * non-zero code, a reason in the error text and no recorded options; acceptance tests compare the
 * options themselves. The path tests use Linux paths and a named pipe made through libc.
 */
using System.CommandLine;
using Gravlo.Desktop.Galleries;
using Gravlo.Desktop.Hosting;
using Gravlo.Engine;

namespace Gravlo.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Gives the registry something to name; Build does nothing, as no engine runs here.
    /// </summary>
    sealed class NamedGallery(string name) : IGallery
    {
        public string Name => name;
        public void Build(Engine.Engine engine) { }
    }

    /// <summary>
    /// Registered with world before ui, while the refusal of an unknown gallery is expected to list
    /// "ui, world", so the message can't just follow this order.
    /// </summary>
    static readonly GalleryRegistry Galleries = new(new Dictionary<string, Func<IGallery>>
    {
        ["world"] = () => new NamedGallery("world"),
        ["ui"] = () => new NamedGallery("ui"),
    });

    /// <summary>
    /// Launched is null when the launch callback was not reached, which is how the tests tell that
    /// nothing ran.
    /// </summary>
    sealed record Outcome(int ExitCode, string Output, string Errors, LaunchOptions? Launched);

    /// <summary>
    /// Splits on spaces with no quoting, and an empty string gives no arguments. An argument that
    /// is empty or holds a space has to go through the array overload.
    /// </summary>
    static Outcome Invoke(string commandLine) => Invoke(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    static Outcome Invoke(string[] args)
    {
        LaunchOptions? launched = null;
        // Stands where the game would start: it keeps the options and returns 0 as the exit code
        // of a successful launch.
        var root = GravloCommandLine.Create(Galleries, o =>
        {
            launched = o;
            return 0;
        });
        var output = new StringWriter();
        var errors = new StringWriter();
        // Output and errors go to separate writers, so a test can require a reason to be in the
        // error text and not merely printed somewhere.
        var code = GravloCommandLine.Run(root, args, new InvocationConfiguration { Output = output, Error = errors });
        return new Outcome(code, output.ToString(), errors.ToString(), launched);
    }

    /// <summary>
    /// Each reason is a fragment of the error text. The rows cover unknown flags, missing values,
    /// numbers just outside their range (479 against a minimum of 480), unknown names and flags
    /// that exclude each other.
    /// </summary>
    [Theory]
    [InlineData("--nope", "--nope")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames lots", "lots")]
    [InlineData("--seed", "--seed")]
    [InlineData("--width 10", "--width must be between")]
    [InlineData("--width 100 --height 100", "--width must be between 360 and 16384 pixels, not 100")]
    [InlineData("--height 479", "--height must be between 480 and 16384 pixels, not 479")]
    [InlineData("--height 99999", "--height must be between")]
    [InlineData("--fps -1", "--fps must be between")]
    [InlineData("--gallery attic", "known galleries: ui, world")]
    [InlineData("--log-level loud", "loud")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--level 0", "--level must be at least 1")]
    [InlineData("--type boss", "boss")]
    [InlineData("--autoplay expert", "expert")]
    public void A_bad_command_line_is_refused_with_a_reason_and_nothing_runs(string commandLine, string reason)
        => AssertRefused(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), reason);

    /// <summary>
    /// Two kinds of failure are told apart: text that can't be read as a number gets "needs a whole
    /// number", a readable one out of range gets "must be at most". 9999999999 belongs to the first
    /// kind, being too large for a 32-bit integer, and 1e3 does too, as exponents are not accepted.
    /// </summary>
    [Theory]
    [InlineData("--level x", "--level needs a whole number from 1 to 1000000, got 'x'")]
    [InlineData("--level 2000000", "--level must be at most 1000000, not 2000000")]
    [InlineData("--seed 1.5", "--seed needs a whole number, got '1.5'")]
    [InlineData("--frames many", "--frames needs a whole number from 1 up, got 'many'")]
    [InlineData("--width wide", "--width needs a whole number from 64 to 16384, got 'wide'")]
    [InlineData("--height 1e3", "--height needs a whole number from 64 to 16384, got '1e3'")]
    [InlineData("--fps 9999999999", "--fps needs a whole number from 0 to 1000, got '9999999999'")]
    public void A_bad_number_gets_one_line_in_words_and_a_pointer_to_help(string commandLine, string line)
    {
        var outcome = Invoke(commandLine);

        Assert.NotEqual(0, outcome.ExitCode);
        Assert.Null(outcome.Launched);
        // Compares the whole error text, not a fragment: exactly these two lines, in this order,
        // once blank lines and line-end whitespace are dropped.
        Assert.Equal([$"gravlo: {line}", GravloCommandLine.HelpPointer], outcome.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // Neither a framework type name nor the usage listing may leak into what the player reads.
        Assert.DoesNotContain("System.", outcome.Errors + outcome.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Usage:", outcome.Errors + outcome.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Flag and path are passed as separate arguments, so the rows can hold an empty path, a blank
    /// one and one with a NUL character. The folder and file rows need /tmp and /proc/version to
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "", "--data-dir needs a path")]
    [InlineData("--settings", " ", "--settings needs a path")]
    [InlineData("--screenshot", "", "--screenshot needs a path")]
    [InlineData("--screenshot", "/tmp", "is a folder")]
    [InlineData("--screenshot", "shots/", "is a folder")]
    [InlineData("--audio-capture", "/tmp", "is a folder")]
    [InlineData("--audio-capture", "", "--audio-capture needs a path")]
    [InlineData("--settings", "/tmp", "is a folder")]
    [InlineData("--data-dir", "/proc/version", "is a file")]
    [InlineData("--data-dir", "a\0b", "not a usable path")]
    public void An_unusable_path_is_refused_where_the_command_line_is_read(string flag, string path, string reason)
        => AssertRefused([flag, path], reason);

    [Fact]
    public void A_pipe_named_as_a_file_is_refused_before_anything_waits_on_it()
    {
        // The random name keeps concurrent or interrupted runs from colliding, since mkfifo fails
        // on a path that already exists.
        var fifo = Path.Combine(Path.GetTempPath(), $"gravlo-pipe-{Guid.NewGuid():N}");
        // 0x1B6 is octal 0666, read and write for everyone before the umask applies; mkfifo
        // returns 0 on success.
        Assert.Equal(0, MakeFifo(fifo, 0x1B6));
        try
        {
            // Opening a pipe with nobody at the other end blocks, so the kind of file has to be
            // found without opening it. If it were opened, this test would hang rather than fail.
            AssertRefused(["--settings", fifo], "is a named pipe (FIFO)");
            AssertRefused(["--screenshot", fifo], "is a named pipe (FIFO)");
        }
        finally { File.Delete(fifo); }
    }

    /// <summary>
    /// The path is marshalled as UTF-8, the form libc expects on Linux; the default marshalling is
    /// not relied on.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// A refusal needs all three: a non-zero exit code, no launch, and the reason in the error text
    /// rather than the normal output.
    /// </summary>
    static void AssertRefused(string[] args, string reason)
    {
        var outcome = Invoke(args);

        Assert.NotEqual(0, outcome.ExitCode);
        Assert.Null(outcome.Launched);
        Assert.Contains(reason, outcome.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_flag_and_runs_nothing()
    {
        var outcome = Invoke("--help");

        Assert.Equal(0, outcome.ExitCode);
        Assert.Null(outcome.Launched);
        foreach (var flag in new[]
                 {
                     "--data-dir", "--seed", "--offline", "--frames", "--screenshot", "--headless", "--gallery", "--fps",
                     "--width", "--height", "--fullscreen", "--settings", "--log-level", "--level", "--type", "--audio-capture", "--help",
                 })
            Assert.Contains(flag, outcome.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Flags_reach_the_launch_options_and_defaults_fill_the_rest()
    {
        var defaults = Invoke("").Launched;
        // Compares by value, so a flag that leaks into an empty command line shows up. The next
        // line pins the actual figures, which this comparison alone would let change unnoticed.
        Assert.Equal(new LaunchOptions(), defaults);
        Assert.Equal((540, 960, 60, LogLevel.Info), (defaults!.Width, defaults.Height, defaults.FrameRate, defaults.LogLevel));

        var full = Invoke("--data-dir /tmp/g --seed 7 --offline --frames 5 --screenshot s.png --gallery WORLD --fps 30 "
                          + "--width 600 --height 800 --fullscreen --settings my.json --log-level warning --level 12 --type fall --audio-capture mix.wav").Launched;
        // WORLD is accepted for the gallery registered as world and reaches the options as typed.
        // FrameRateGiven and WindowSizeGiven must be set as well, since the comparison covers
        // them.
        Assert.Equal(new LaunchOptions
        {
            DataDirectory = "/tmp/g",
            Seed = 7,
            Offline = true,
            Frames = 5,
            ScreenshotPath = "s.png",
            Gallery = "WORLD",
            FrameRate = 30,
            FrameRateGiven = true,
            Width = 600,
            Height = 800,
            Fullscreen = true,
            WindowSizeGiven = true,
            SettingsPath = "my.json",
            LogLevel = LogLevel.Warning,
            Level = 12,
            LevelType = "fall",
            AudioCapturePath = "mix.wav",
        }, full);
        // Without a settings path, the settings file is looked for in the data folder.
        Assert.Equal(Path.GetFullPath("/tmp/g/settings.json"), (full! with { SettingsPath = null }).ResolvedSettingsPath);
    }

    /// <summary>
    /// The device stays Pointer unless --autoplay-keys names another, and naming one turns autoplay
    /// on by itself.
    /// </summary>
    [Theory]
    [InlineData("", false, "Pointer")]
    [InlineData("--autoplay-keys keyboard", true, "Keyboard")]
    [InlineData("--autoplay-keys gamepad --headless", true, "Gamepad")]
    [InlineData("--autoplay", true, "Pointer")]
    public void Autoplay_keys_picks_the_device_and_implies_autoplay(string args, bool autoplay, string device)
    {
        var o = Invoke(args).Launched!;
        // The enum is compared by its text, because the rows name the device as a string.
        Assert.Equal((autoplay, device), (o.Autoplay, o.AutoplayDevice.ToString()));
    }

    /// <summary>
    /// Either dimension alone counts as a given size; --fullscreen on its own does not.
    /// </summary>
    [Theory]
    [InlineData("--width 700", true)]
    [InlineData("--height 900", true)]
    [InlineData("--fullscreen", false)]
    [InlineData("", false)]
    public void A_window_size_on_the_command_line_is_told_apart_from_the_default(string args, bool given)
        => Assert.Equal(given, Invoke(args).Launched!.WindowSizeGiven);

    [Fact]
    public void No_analytics_is_off_unless_asked_for()
    {
        Assert.False(Invoke("").Launched!.NoAnalytics);
        Assert.True(Invoke("--no-analytics --headless").Launched!.NoAnalytics);
        Assert.Contains("--no-analytics", Invoke("--help").Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// --autoplay takes an optional skill word, so "--autoplay --seed 3" must not swallow the next
    /// flag as its value. --autoplay-ads turns autoplay on even when --autoplay is absent.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", true, false, false)]
    [InlineData("--autoplay-ads", true, true, false)]
    [InlineData("--autoplay --autoplay-ads", true, true, false)]
    [InlineData("--autoplay novice", true, false, true)]
    [InlineData("--autoplay novice --seed 3", true, false, true)]
    [InlineData("--autoplay --seed 3", true, false, false)]
    [InlineData("", false, false, false)]
    public void The_autopilot_flags_decide_who_plays_how_well_and_whether_it_takes_the_rewarded_offers(string flags, bool autoplay, bool ads, bool novice)
    {
        var o = Invoke(flags);
        // Checked first, so a refused command line fails here rather than as a null reference on
        // Launched below.
        Assert.Equal(0, o.ExitCode);
        Assert.Equal((autoplay, ads, novice), (o.Launched!.Autoplay, o.Launched.AutoplayAds, o.Launched.AutoplayNovice));
    }
}
