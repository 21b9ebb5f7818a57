/*
 * Turns the command-line arguments into one LaunchOptions and passes it to a callback that runs
 * the game. Create builds the options, their checks and the action that fills in the
 * LaunchOptions; Run parses with the command Create made, then either invokes that action or
 * prints the errors and returns 1. Numbers are mostly checked in two steps: a custom parser
 * reports text that is not a whole number, and a validator on the option then judges the range.
 * Rules that involve two flags sit on the root command. The helpers below Run hold the checks
 * shared by several options, and nothing is remembered from one parse to the next.
 */
using System.CommandLine;
using System.Globalization;
using System.CommandLine.Parsing;
using Gravlo.Desktop.Galleries;
using Gravlo.Engine;

namespace Gravlo.Desktop.Hosting;

/// <summary>The game's command line: every flag, its checks, and the hand-over of a valid one to the runner.</summary>
public static class GravloCommandLine
{
    /// <summary>
    /// ParseLogLevel has to know these names too: one added here alone would be accepted and then
    /// silently treated as info.
    /// </summary>
    static readonly string[] LogLevels = ["debug", "info", "warning", "error"];
    /// <summary>
    /// The accepted word goes into LaunchOptions.LevelType as typed, so a new name here must also
    /// be understood by whatever reads that property.
    /// </summary>
    static readonly string[] LevelTypes = ["default", "bonus", "fall", "bomb"];

    /// <summary>
    /// Builds the parser. A valid command line becomes a <see cref="LaunchOptions"/> passed to <paramref name="run"/>,
    /// whose result is the exit code; a bad one prints what is wrong and exits non-zero without running anything.
    /// </summary>
    public static RootCommand Create(GalleryRegistry galleries, Func<LaunchOptions, int> run)
    {
        // On Windows and macOS the default folder is looked up while the parser is being built,
        // whether or not help is asked for; elsewhere the help states the rule instead of a
        // resolved path.
        var dataDir = PathOption("--data-dir", PathKind.Folder,
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
                ? $"Folder for saved data, the log and screenshots (default: {EngineOptions.DefaultDataDirectory()})."
                : "Folder for saved data, the log and screenshots (default: $XDG_DATA_HOME/Gravlo, else ~/.local/share/Gravlo).");
        // The whole int range is allowed, so there is no range validator, and the value stays null
        // when the flag is absent, which keeps "no seed given" apart from a seed of 0.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed for the game's random numbers, to replay a run exactly.",
            HelpName = "N",
            CustomParser = r => Whole(r, "--seed", int.MinValue, int.MaxValue),
        };
        var offline = new Option<bool>("--offline") { Description = "Treat the network as unreachable." };
        var frames = CountOption("--frames", "Quit after N frames.", int.MaxValue);
        var screenshot = PathOption("--screenshot", PathKind.File,
            "Write a PNG of the last frame to PATH when the game quits (or after --frames N).");
        var audioCapture = PathOption("--audio-capture", PathKind.File,
            "Record the game's mixed sound to a WAV file at PATH (with or without a sound card, headless too); the log's last lines give its peak, full-scale samples and loudness.");
        var headless = new Option<bool>("--headless") { Description = "Run the same game loop without a window." };
        var gallery = new Option<string?>("--gallery")
        {
            Description = "Show a gallery instead of the game" + (galleries.Names.Count > 0 ? $" ({string.Join("|", galleries.Names)})." : "."),
            HelpName = "NAME",
        };
        // The check works on the typed token, so an absent value is skipped here, and an unknown
        // name is answered with the registry's own message.
        gallery.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && r.Tokens[^1].Value is var name && !galleries.Contains(name)) r.AddError(galleries.UnknownMessage(name));
        });
        // Whole returns null for text it cannot read, and the default then stands in only so that
        // parsing can finish; the error it added still keeps the run from starting. Zero is a real
        // value here, meaning no limit.
        var fps = new Option<int>("--fps")
        {
            Description = "Target frame rate; 0 runs as fast as possible.",
            HelpName = "N",
            DefaultValueFactory = _ => LaunchOptions.DefaultFrameRate,
            CustomParser = r => Whole(r, "--fps", 0, 1000) ?? LaunchOptions.DefaultFrameRate,
        };
        fps.Validators.Add(r =>
        {
            // Whole uses 0 and 1000 only to word its message, so this is where the range is
            // enforced, and the two places must agree. With "--fps 2000" Whole returns 2000 and
            // this line refuses it; with "--fps abc" GivenInt gives null and only Whole's error
            // appears.
            if (GivenInt(r) is { } v and (< 0 or > 1000)) r.AddError($"--fps must be between 0 and 1000, not {v}");
        });
        var width = WindowSizeOption("--width", "Window width in pixels (at least 360).", LaunchOptions.DefaultWidth, LaunchOptions.MinWidth);
        var height = WindowSizeOption("--height", "Window height in pixels (at least 480).", LaunchOptions.DefaultHeight, LaunchOptions.MinHeight);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles it)." };
        var settings = PathOption("--settings", PathKind.File,
            "JSON settings file for the ads, analytics and store stand-ins (default: settings.json in the data folder).");
        // The value is optional, so a bare --autoplay parses to null, the same as no flag at all.
        // The action below therefore looks at whether the flag was given, and uses the value only
        // to spot 'novice'.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "Let the autopilot play: it starts each level and steers the player, with a window or --headless. "
                + "'novice' plays as a first-time player would: late to react, only ever heading for the sticker.",
            HelpName = "novice",
            Arity = ArgumentArity.ZeroOrOne,
        };
        autoplay.AcceptOnlyFromAmong("novice");
        var autoplayKeys = new Option<string?>("--autoplay-keys")
        {
            Description = "The autopilot uses no mouse: 'keyboard' (Tab, Enter, Escape, the arrows) or 'gamepad' (the D-pad, A, B, Start, the stick) "
                + "for every screen, the level start and a pause in each level. Implies --autoplay.",
            HelpName = "keyboard|gamepad",
        };
        autoplayKeys.AcceptOnlyFromAmong("keyboard", "gamepad");
        var autoplayAds = new Option<bool>("--autoplay-ads") { Description = "With --autoplay: take the rewarded offers on the screens (triple coins, revive, skip) instead of the plain buttons." };
        var logLevel = new Option<string>("--log-level")
        {
            Description = "Least serious log lines to keep: debug, info, warning or error.",
            HelpName = "LEVEL",
            DefaultValueFactory = _ => "info",
        };
        logLevel.AcceptOnlyFromAmong(LogLevels);
        var level = CountOption("--level", "Play level N (the saved progress moves there, as if reached).", MaxLevel);
        // CountOption already refuses numbers below 1, so only the upper end is left to check:
        // 1000000 passes and 1000001 is refused here.
        level.Validators.Add(r =>
        {
            if (GivenInt(r) is { } v and > MaxLevel) r.AddError($"--level must be at most {MaxLevel}, not {v}");
        });
        var levelType = new Option<string?>("--type") { Description = "The type of that level: default, bonus, fall or bomb.", HelpName = "TYPE" };
        levelType.AcceptOnlyFromAmong(LevelTypes);
        var record = PathOption("--record", PathKind.File,
            "Record the run to a replay file at PATH (its seed, settings, starting record, and every frame's time step and input).");
        var replay = PathOption("--replay", PathKind.File,
            "Play a replay file instead of the devices, in a window or with --headless (--fps 0 as fast as possible), and say at the end whether it did what the recording did.");
        var party = new Option<int?>("--party") { Description = "Open the party mode with N seats taken (2 to 4): players sharing the screen, each on a keyboard half or a gamepad.", HelpName = "N" };
        party.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is { } n && n is < 2 or > 4) r.AddError("--party takes 2, 3 or 4 seats");
        });
        var noAnalytics = new Option<bool>("--no-analytics") { Description = "Run with the analytics service unavailable (its start-up check fails; nothing is reported)." };

        // An option is recognised only once it is added to the root, in this list or by the calls
        // after it; one that is merely declared above would be reported as an unknown argument.
        var root = new RootCommand("Gravlo: a casual 3D party brawl. Knock the bots off the floor, grow with every knock-out, be the last one standing.")
        {
            dataDir, seed, offline, frames, screenshot, headless, gallery, fps, width, height, fullscreen, settings, logLevel,
            level, levelType,
        };
        root.Options.Add(autoplay);
        root.Options.Add(party);
        root.Options.Add(noAnalytics);
        root.Options.Add(autoplayAds);
        root.Options.Add(autoplayKeys);
        root.Options.Add(audioCapture);
        root.Options.Add(record);
        root.Options.Add(replay);
        // These rules compare two options, so they belong to the root, which sees both results.
        // For --headless both presence and value count, so "--headless false" can still go with a
        // screenshot; for the path flags, having a token is what counts as given.
        root.Validators.Add(r =>
        {
            // A screenshot needs something drawn; the headless loop draws nothing.
            if (r.GetResult(headless) is { Implicit: false } h && h.GetValueOrDefault<bool>() && r.GetResult(screenshot) is { Tokens.Count: > 0 })
                r.AddError("--screenshot needs a window; it cannot be combined with --headless");
            // Kept in a variable because two rules use it. The rules are independent: giving
            // --replay, --record and --gallery together reports both errors.
            var replaying = r.GetResult(replay) is { Tokens.Count: > 0 };
            if (replaying && r.GetResult(record) is { Tokens.Count: > 0 })
                r.AddError("--replay plays a recording; it cannot be combined with --record");
            if ((replaying || r.GetResult(record) is { Tokens.Count: > 0 }) && r.GetResult(gallery) is { Tokens.Count: > 0 })
                r.AddError("--record and --replay are for the game; they cannot be combined with --gallery");
        });
        // Runs only when the parse is invoked, which Run does only without errors, so the values
        // here have passed the checks above. "Implicit: false" means the flag was typed rather
        // than filled in from its default: typing the default frame rate still sets
        // FrameRateGiven, and EngineSetup.FrameRate then puts that rate back each time it is
        // called. Any one of the three autoplay flags turns the autopilot on, and without
        // --autoplay-keys it uses the pointer.
        root.SetAction(parse => run(new LaunchOptions
        {
            DataDirectory = parse.GetValue(dataDir),
            Seed = parse.GetValue(seed),
            Offline = parse.GetValue(offline),
            Frames = parse.GetValue(frames),
            ScreenshotPath = parse.GetValue(screenshot),
            Headless = parse.GetValue(headless),
            Gallery = parse.GetValue(gallery),
            FrameRate = parse.GetValue(fps),
            FrameRateGiven = parse.GetResult(fps) is { Implicit: false },
            Width = parse.GetValue(width),
            Height = parse.GetValue(height),
            Fullscreen = parse.GetValue(fullscreen),
            WindowSizeGiven = parse.GetResult(width) is { Implicit: false } || parse.GetResult(height) is { Implicit: false },
            SettingsPath = parse.GetValue(settings),
            LogLevel = ParseLogLevel(parse.GetValue(logLevel)),
            Level = parse.GetValue(level),
            Party = parse.GetValue(party),
            LevelType = parse.GetValue(levelType),
            Autoplay = parse.GetResult(autoplay) is { Implicit: false } || parse.GetValue(autoplayAds) || parse.GetValue(autoplayKeys) is not null,
            AutoplayDevice = parse.GetValue(autoplayKeys) switch
            {
                "keyboard" => Gravlo.Engine.InputDevice.Keyboard,
                "gamepad" => Gravlo.Engine.InputDevice.Gamepad,
                _ => Gravlo.Engine.InputDevice.Pointer,
            },
            AutoplayNovice = parse.GetValue(autoplay) == "novice",
            AutoplayAds = parse.GetValue(autoplayAds),
            NoAnalytics = parse.GetValue(noAnalytics),
            AudioCapturePath = parse.GetValue(audioCapture),
            RecordPath = parse.GetValue(record),
            ReplayPath = parse.GetValue(replay),
        }));
        return root;
    }

    /// <summary>The highest level the command line can ask for.</summary>
    public const int MaxLevel = 1_000_000;

    const int MinWindow = 64, MaxWindow = 16384;

    /// <summary>What follows every refused command line: one pointer to the help instead of the whole of it.</summary>
    public const string HelpPointer = "Run 'gravlo --help' to see every flag.";

    // A value that is not a whole number gets one line in the player's words, not the parser's type name.
    static int? Whole(ArgumentResult r, string flag, int min, int max)
    {
        // No text means nothing to convert, so this returns null without adding an error.
        if (r.Tokens.Count == 0) return null;
        // The validators read the last token as well, so the value and its range check concern the
        // same text.
        var text = r.Tokens[^1].Value;
        // A number outside min and max is returned unchanged, because the range is the validators'
        // job: "--frames -5" comes back as -5 and RequirePositive refuses it. Text such as "1.5",
        // or a number too big for an int, fails here and gets the message below.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        // Extreme limits are left out of the wording: --seed names no range, --frames says "from 1
        // up" and --fps says "from 0 to 1000".
        var range = min == int.MinValue ? "" : max == int.MaxValue ? $" from {min} up" : $" from {min} to {max}";
        r.AddError($"{flag} needs a whole number{range}, got '{text}'");
        return null;
    }

    /// <summary>
    /// Parses and runs <paramref name="args"/>: a valid command line runs, a bad one prints each problem on a line
    /// of its own and a pointer to --help, and exits with 1.
    /// </summary>
    public static int Run(RootCommand root, string[] args, InvocationConfiguration? configuration = null)
    {
        var parse = root.Parse(args);
        // Invoke is reached only with an empty error list, so the callback never sees a refused
        // command line, and its result becomes the exit code.
        if (parse.Errors.Count == 0) return configuration is null ? parse.Invoke() : parse.Invoke(configuration);
        // Errors go to the configuration's writer when one is passed, so a caller can capture
        // them; otherwise they go to standard error.
        var error = configuration?.Error ?? Console.Error;
        foreach (var e in parse.Errors) error.WriteLine($"gravlo: {e.Message}");
        error.WriteLine(HelpPointer);
        return 1;
    }

    /// <summary>
    /// Both "info" and null end in the last arm. Unknown names would as well, but the option's list
    /// of accepted words stops them earlier.
    /// </summary>
    static LogLevel ParseLogLevel(string? name) => name switch
    {
        "debug" => LogLevel.Debug,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => LogLevel.Info,
    };

    // Validators read the typed-in token rather than the converted value: a token that is not a number already has
    // its own error, and converting it again here would throw instead of reporting.
    static int? GivenInt(OptionResult r) =>
        r.Tokens.Count > 0 && int.TryParse(r.Tokens[^1].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>
    /// Zero and negative numbers are refused. Text that is not a number gives null from GivenInt
    /// and is passed over, since Whole has already reported it.
    /// </summary>
    static void RequirePositive(OptionResult r, string flag)
    {
        if (GivenInt(r) is { } v && v <= 0) r.AddError($"{flag} must be at least 1, not {v}");
    }

    /// <summary>
    /// Decides which mistake RequirePath looks for: a folder or special file where a file is
    /// wanted, or a file where a folder is wanted.
    /// </summary>
    enum PathKind { File, Folder }

    /// <summary>
    /// The validator only checks; the option's value stays the text as typed, so a relative path is
    /// still relative when it reaches LaunchOptions.
    /// </summary>
    static Option<string?> PathOption(string flag, PathKind kind, string description)
    {
        var option = new Option<string?>(flag) { Description = description, HelpName = "PATH" };
        option.Validators.Add(r => RequirePath(r, flag, kind));
        return option;
    }

    // A count from 1 up to max: a word or a zero gets its own line.
    static Option<int?> CountOption(string flag, string description, int max)
    {
        // Here max only shapes Whole's message and the validator enforces just the lower end. A
        // caller with a real upper limit must add its own validator, as --level does.
        var option = new Option<int?>(flag) { Description = description, HelpName = "N", CustomParser = r => Whole(r, flag, 1, max) };
        option.Validators.Add(r => RequirePositive(r, flag));
        return option;
    }

    /// <summary>
    /// The fallback serves twice: as the default when the flag is absent, and as a filler when the
    /// text is not a number, where the error already added stops the run.
    /// </summary>
    static Option<int> WindowSizeOption(string flag, string description, int fallback, int least)
    {
        var option = new Option<int>(flag)
        {
            Description = description,
            HelpName = "PX",
            DefaultValueFactory = _ => fallback,
            CustomParser = r => Whole(r, flag, MinWindow, MaxWindow) ?? fallback,
        };
        option.Validators.Add(r => RequireWindowSize(r, flag, least));
        return option;
    }

    // Every path is checked here, where a mistake can still be one clear line, rather than deep in the run.
    static void RequirePath(OptionResult r, string flag, PathKind kind)
    {
        if (r.Tokens.Count == 0) return;
        var given = r.Tokens[^1].Value;
        // An empty text can come from an unset variable in a script; returning here gives it its
        // own message instead of a second one from the path checks.
        if (string.IsNullOrWhiteSpace(given))
        {
            r.AddError($"{flag} needs a path, not an empty text");
            return;
        }
        string full;
        try
        {
            // Thrown inside the try so that the catch below reports it in the same form as a path
            // GetFullPath rejects.
            if (given.Contains('\0')) throw new ArgumentException("it holds a NUL character");
            full = Path.GetFullPath(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"{flag} '{given}' is not a usable path: {e.Message}");
            return;
        }
        // At most one of these errors is added. The trailing slash is tested on the text as given,
        // so "shots/" is refused as a file name even when no such folder exists yet. For a folder
        // flag, only an existing file in its place is an error, so a folder that is not there yet
        // passes.
        if (kind == PathKind.File && (Directory.Exists(full) || given.EndsWith('/')))
            r.AddError($"{flag} '{given}' is a folder; name a file");
        else if (kind == PathKind.File && Gravlo.Engine.Storage.FileKind.NotRegular(full) is { } what)
            r.AddError($"{flag} '{given}' is {what}; name a regular file");
        else if (kind == PathKind.Folder && File.Exists(full))
            r.AddError($"{flag} '{given}' is a file; name a folder");
    }

    static void RequireWindowSize(OptionResult r, string flag, int least)
    {
        // Both ends are allowed: a size equal to least passes, as does 16384, while 16385 is
        // refused. The lower limit comes from the caller because width and height have different
        // minimums.
        if (GivenInt(r) is { } v && (v < least || v > 16384)) r.AddError($"{flag} must be between {least} and 16384 pixels, not {v}");
    }
}
