using System.Globalization;
using Gravlo.Engine;
using Gravlo.Engine.Replay;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// A run that is recorded (with <c>--record</c>, and in memory in every windowed game, for F9) or replayed
/// (<c>--replay</c>). Recording, each frame the host hands the session the input it gave the game and the frame's
/// time step; replaying, the session hands them back instead of the devices and the clock. Both keep the game's
/// journal, and at the end a replay says whether it did what the recording did.
/// </summary>
public sealed class ReplaySession
{
    /// <summary>A replay played and did something else than its recording.</summary>
    public const int ExitReplayDiffers = 8;

    /// <summary>The replay file could not be used.</summary>
    public const int ExitBadReplay = 9;

    /// <summary>How much of the end of a run F9 keeps at its own pace; the frames before it replay as fast as they can.</summary>
    public static readonly TimeSpan LastMinutes = TimeSpan.FromMinutes(2);

    /// <summary>The data folder's files a run starts from: the saved record, the remote values, the notifications.</summary>
    static readonly string[] StartFiles =
    [
        "prefs.json",
        Gravlo.Platform.RemoteConfig.RemoteConfigService.ServerFileName,
        Gravlo.Platform.RemoteConfig.RemoteConfigService.ActiveFileName,
        Gravlo.Platform.Notifications.NotificationService.FileName,
    ];

    /// <summary>The name the settings file goes by inside a replay.</summary>
    const string SettingsName = "settings.json";

    const long LargestStartFile = Engine.Storage.OutsideFile.DataLimit;

    readonly ReplayFile? _playing;
    readonly ReplayTape.Writer? _tape;
    readonly ReplayTape.Reader? _reader;
    readonly List<InputOp> _input = new();
    readonly List<KeyValuePair<string, string>> _startFiles = new();
    readonly List<KeyValuePair<string, string>> _options;
    readonly DateTimeOffset _start;
    readonly int _seed;
    readonly string _host;
    readonly string? _recordPath;
    readonly string? _replayPath;
    (int W, int H) _size = (-1, -1);
    ReplayJournal? _journal;

    ReplaySession(ReplayFile playing, string path)
    {
        _playing = playing;
        _replayPath = path;
        _reader = new ReplayTape.Reader(playing.Tape, playing.Frames);
        _start = playing.Start;
        _seed = playing.Seed;
        _options = [.. playing.Options];
        _host = playing.Host;
    }

    ReplaySession(LaunchOptions options, int seed, DateTimeOffset start)
    {
        _recordPath = options.RecordPath;
        _tape = new ReplayTape.Writer();
        _start = start;
        _seed = seed;
        _host = options.Headless ? "headless" : "window";
        _options = OptionsOf(options);
    }

    /// <summary>A replay has handed over its last recorded frame.</summary>
    public bool AtEnd => _reader is { } r && r.Read >= r.Frames;

    /// <summary>The seed the run plays with.</summary>
    public int Seed => _seed;

    /// <summary>Replaying (else recording).</summary>
    public bool Replaying => _playing is not null;

    /// <summary>The recording being played.</summary>
    public ReplayFile? Playing => _playing;

    /// <summary>The frames recorded so far.</summary>
    public int FramesRecorded => _tape?.Frames ?? 0;

    /// <summary>Frames to play flat out before keeping the asked pace (the lead-in of an F9 replay).</summary>
    public int FastUntilFrame => _playing?.FastUntilFrame ?? 0;

    /// <summary>The wall clock of the run: it starts where the recording started and moves with the frames.</summary>
    public IWallClock ClockFor(Func<double> hostTime) => new FrameWallClock(_start, hostTime);

    // ---- setting up ------------------------------------------------------------------------------------------

    /// <summary>
    /// A session that records this run, with the files its data folder starts with; the machine's clock gives the
    /// starting time and the seed comes from the options or the clock.
    /// </summary>
    public static ReplaySession Record(LaunchOptions options)
    {
        var session = new ReplaySession(options, options.Seed ?? Environment.TickCount, LaunchOptions.MachineNow());
        foreach (var name in StartFiles) session.TakeStartFile(name, Path.Combine(options.ResolvedDataDirectory, name));
        session.TakeStartFile(SettingsName, options.ResolvedSettingsPath);
        return session;
    }

    void TakeStartFile(string name, string path)
    {
        var read = Engine.Storage.OutsideFile.Read(path, LargestStartFile);
        if (read.Ok) _startFiles.Add(new(name, Engine.Storage.OutsideFile.Text(read.Bytes)));
        else if (read.Status != Engine.Storage.OutsideFile.Status.Missing)
            Log.Warning($"replay: {path} is not kept in the recording ({read.Problem}); the replay starts without it");
    }

    /// <summary>
    /// Opens a replay and works out the run it replays: the recorded seed and options, over the given host options
    /// (window or not, the pace, the data folder). The recorded files go into the data folder (a fresh one unless
    /// one was named). A file that cannot be used throws <see cref="ReplayFileException"/>.
    /// </summary>
    public static LaunchOptions Replay(LaunchOptions given, out ReplaySession session, out string? scratchFolder)
    {
        var path = given.ReplayPath!;
        var file = ReplayFile.Load(path);
        session = new ReplaySession(file, Path.GetFullPath(path));
        scratchFolder = given.DataDirectory is null ? Directory.CreateTempSubdirectory("gravlo-replay-").FullName : null;
        var folder = given.DataDirectory is { } named ? Path.GetFullPath(named) : scratchFolder!;
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in file.Files)
        {
            // Only the names a recording writes, so a hostile file cannot write anywhere else.
            if (name != SettingsName && Array.IndexOf(StartFiles, name) < 0) throw new ReplayFileException($"it holds a file named '{name}', which no recording writes");
            File.WriteAllText(Path.Combine(folder, name), text);
        }
        var settingsPath = Path.Combine(folder, SettingsName);
        if (!file.Files.Any(f => f.Key == SettingsName)) File.Delete(settingsPath);
        return given with
        {
            Seed = file.Seed,
            DataDirectory = folder,
            SettingsPath = null,
            Width = Int(file.Option("width"), LaunchOptions.MinWidth, 16384, given.Width),
            Height = Int(file.Option("height"), LaunchOptions.MinHeight, 16384, given.Height),
            Level = file.Option("level") is { } l ? Int(l, 1, int.MaxValue, 1) : null,
            LevelType = file.Option("type") is "default" or "bonus" or "fall" or "bomb" ? file.Option("type") : null,
            Autoplay = file.Option("autoplay") == "true",
            AutoplayAds = file.Option("autoplay-ads") == "true",
            AutoplayNovice = file.Option("autoplay-novice") == "true",
            Offline = file.Option("offline") == "true",
            NoAnalytics = file.Option("no-analytics") == "true",
            Party = file.Option("party") is { } seats ? Int(seats, 2, 4, 2) : null,
            Fullscreen = false,
            RecordPath = null,
        };
    }

    static int Int(string? text, int least, int most, int fallback)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= least && v <= most ? v : fallback;

    static List<KeyValuePair<string, string>> OptionsOf(LaunchOptions o)
    {
        var list = new List<KeyValuePair<string, string>>
        {
            new("width", o.Width.ToString(CultureInfo.InvariantCulture)),
            new("height", o.Height.ToString(CultureInfo.InvariantCulture)),
            new("fps", o.FrameRate.ToString(CultureInfo.InvariantCulture)),
        };
        if (o.Level is { } level) list.Add(new("level", level.ToString(CultureInfo.InvariantCulture)));
        if (o.LevelType is { } type) list.Add(new("type", type));
        if (o.Autoplay) list.Add(new("autoplay", "true"));
        if (o.AutoplayAds) list.Add(new("autoplay-ads", "true"));
        if (o.AutoplayNovice) list.Add(new("autoplay-novice", "true"));
        if (o.Offline) list.Add(new("offline", "true"));
        if (o.NoAnalytics) list.Add(new("no-analytics", "true"));
        if (o.Party is { } seats) list.Add(new("party", seats.ToString(CultureInfo.InvariantCulture)));
        return list;
    }

    /// <summary>Starts keeping the journal of <paramref name="engine"/> (checked against the recording's when replaying).</summary>
    public void Attach(Engine.Engine engine)
    {
        _journal = new ReplayJournal(engine, _playing?.Journal);
        engine.Journal = _journal;
        if (_playing is { } p)
        {
            if (p.Build != BuildVersion.Current.Full)
                Log.Warning($"replay: {Path.GetFileName(_replayPath)} was made by Gravlo {p.Build}; this is {BuildVersion.Current.Full}, so it may play differently");
            Log.Info($"replay: playing {_replayPath} ({p.Frames:N0} frames recorded {(p.Host == "window" ? "in a window" : "headless")}, seed {p.Seed})");
        }
    }

    // ---- recording, frame by frame ---------------------------------------------------------------------------

    /// <summary>What the host hands the game from here until <see cref="EndFrame"/> is recorded.</summary>
    public void BeginInput(Engine.Engine engine, int width, int height)
    {
        // What came in while no frame ran (a minimised window) stays, to go with the next frame.
        if ((width, height) != _size)
        {
            _size = (width, height);
            _input.Add(InputOp.WindowSize(width, height));
        }
        engine.Input.Tape = _input;
    }

    /// <summary>A focus or pause change the host passed on.</summary>
    public void Note(InputOp op) => _input.Add(op);

    /// <summary>The input of this frame is complete; <paramref name="step"/> is the time step the game gets (returned rounded when measured).</summary>
    public float EndFrame(Engine.Engine engine, float step, bool measured)
    {
        engine.Input.Tape = null;
        if (measured) step = ReplayTape.Quantize(step);
        _tape!.Add(step, _input);
        _input.Clear();
        return step;
    }

    // ---- replaying, frame by frame ---------------------------------------------------------------------------

    /// <summary>Hands the next recorded frame's input to the game; false once every recorded frame has played.</summary>
    public bool NextFrame(Engine.Engine engine, out float step)
    {
        if (!_reader!.Next(out step, _input)) return false;
        foreach (var op in _input) op.ApplyTo(engine, DesktopWindow.SetReplaySize);
        return true;
    }

    // ---- the end ---------------------------------------------------------------------------------------------

    /// <summary>
    /// The run is over and its progress saved. A recording is written to its file; a replay says whether it did what
    /// the recording did and returns <see cref="ExitReplayDiffers"/> when not (else <paramref name="code"/>).
    /// </summary>
    public int Finish(Engine.Engine engine, int code)
    {
        var playedEveryFrame = _reader is null || _reader.Read >= _reader.Frames;
        if (_journal is null) return code;
        // A replay saved part-way through (F9) ends before the run saved its record for the last time.
        if (_playing is null || _playing.Journal.Count > 0 && _playing.Journal[^1].Kind == JournalKind.Record) _journal.NoteRecord(ReadRecord(engine));
        if (_playing is null)
        {
            if (_recordPath is { } path) Write(path, fastUntil: 0);
            return code;
        }
        if (playedEveryFrame) _journal.Finish();
        var counts = $"{Counted(_journal.LevelsEnded, "level")}, {Counted(_journal.Events, "event")}";
        if (_journal.Difference is { } where)
        {
            Log.Note($"replay differs: {where}");
            return code == 0 ? ExitReplayDiffers : code;
        }
        Log.Note(playedEveryFrame
            ? $"replay matched: {counts}"
            : $"replay matched so far: {counts} (stopped after {_reader!.Read:N0} of {_playing.Frames:N0} frames)");
        return code;
    }

    static string Counted(int n, string what) => $"{n.ToString("N0", CultureInfo.InvariantCulture)} {what}{(n == 1 ? "" : "s")}";

    static string ReadRecord(Engine.Engine engine)
    {
        try { return File.Exists(engine.Preferences.FilePath) ? File.ReadAllText(engine.Preferences.FilePath) : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"unreadable: {e.Message}"; }
    }

    /// <summary>The recording so far as a file.</summary>
    public ReplayFile ToFile(int fastUntil) => new()
    {
        Build = BuildVersion.Current.Full,
        Host = _host,
        Start = _start,
        Seed = _seed,
        Options = _options,
        Files = _startFiles,
        Frames = _tape?.Frames ?? 0,
        Tape = _tape?.ToArray() ?? [],
        FastUntilFrame = fastUntil,
        Journal = _journal?.Entries.ToArray() ?? [],
    };

    bool Write(string path, int fastUntil)
    {
        try
        {
            var file = ToFile(fastUntil);
            file.Save(path);
            var bytes = new FileInfo(path).Length;
            Log.Info($"replay saved to {Path.GetFullPath(path)} ({file.Frames:N0} frames, {bytes / 1024.0:0.0} KB)");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save the replay to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// F9: the run so far into the data folder's replays/, its last <see cref="LastMinutes"/> at the pace it was
    /// played (what came before plays as fast as it can, as the run must start from its beginning to come out the
    /// same). The log says where.
    /// </summary>
    public string? SaveLastMinutes(Engine.Engine engine)
    {
        if (_playing is not null || _journal is null) return null;
        var folder = Path.Combine(engine.DataDirectory, "replays");
        var name = $"gravlo-{engine.WallClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.gravlo-replay";
        var path = Path.Combine(folder, name);
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(name)}-{i}.gravlo-replay");
        var rate = Math.Max(engine.Time.TargetFrameRate, 1);
        var fastUntil = Math.Max(0, FramesRecorded - (int)(LastMinutes.TotalSeconds * rate));
        return Write(path, fastUntil) ? path : null;
    }
}
