namespace Gravlo.Engine;

/// <summary>How serious a log line is.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log: every line goes to standard error and, once a data folder is known, to gravlo.log in it, each
/// with the machine's time. Writing to the file never throws; a full disk only loses log lines.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    // Log lines carry the machine's own time even when a test runs the game on a hand-set clock.
    static readonly SystemWallClock MachineClock = new();

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>A copy of the lines written lately (the last few thousand), without their time stamps; tests read it.</summary>
    /// <remarks>A copy, because other threads (tests running side by side, loaders) may be writing meanwhile.</remarks>
    public static IReadOnlyList<string> Recent
    {
        get { lock (Gate) return _recent.ToArray(); }
    }

    static readonly List<string> _recent = new();

    // Deep enough that tests running side by side rarely push out a line another test is about to look for; a test
    // that must never miss its own lines uses Capture.
    const int RecentKept = 4000;

    // Lines written in one flow of work (a test and the tasks it starts), whatever other threads write meanwhile.
    static readonly AsyncLocal<LogCapture?> _capture = new();

    /// <summary>
    /// Collects, until disposed, every line written from the calling flow and the tasks it starts (no time stamps).
    /// Unlike <see cref="Recent"/>, lines written by work running side by side never push them out.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(_capture.Value);
        _capture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (ReferenceEquals(_capture.Value, capture)) _capture.Value = capture.Outer;
    }

    /// <summary>How many earlier runs' logs are kept beside the current one (gravlo.log.1 the latest).</summary>
    public const int KeptLogs = 4;

    /// <summary>
    /// Also write to <paramref name="path"/>. The earlier logs move one place down (the previous run's becomes
    /// path.1, the oldest of <see cref="KeptLogs"/> goes), so the last five runs can be read after a bad one.
    /// </summary>
    public static void OpenFile(string path)
    {
        string? problem = null;
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                _file = null;
                // Opening a pipe waits for the other end: a log in such a place is written to the terminal only.
                if (Storage.FileKind.NotRegular(path) is { } kind) throw new IOException($"it is {kind}, not a file");
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path)) ShiftOlder(path);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                problem = e.Message;
            }
        }
        if (problem is not null) Warning($"cannot open log file {path}: {problem}");
    }

    // path.3 -> path.4, ..., path -> path.1; a gap (a log deleted by hand) just moves along with the rest.
    static void ShiftOlder(string path)
    {
        for (var i = KeptLogs - 1; i >= 1; i--)
        {
            var from = $"{path}.{i}";
            if (File.Exists(from)) File.Move(from, $"{path}.{i + 1}", overwrite: true);
        }
        File.Move(path, path + ".1", overwrite: true);
    }

    /// <summary>Stop writing to the file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A line written whatever the level: how a run began and how it ended belong in every log.</summary>
    public static void Note(string message) => Emit(LogLevel.Info, message, toTerminal: true);

    /// <summary>
    /// What the window, graphics and sound libraries say about themselves: kept in the log file at debug level only,
    /// never on the terminal, where it would bury the game's own lines.
    /// </summary>
    public static void Library(string source, string message)
    {
        if (MinimumLevel > LogLevel.Debug) return;
        Emit(LogLevel.Debug, $"{source}: {message}", toTerminal: false);
    }

    public static void Write(LogLevel level, string message)
    {
        // A recorded or replayed run keeps its level lines whatever the log keeps (on the main thread only).
        if (level == LogLevel.Info) Engine.Current?.Journal?.NoteLog(message);
        if (level < MinimumLevel) return;
        Emit(level, message, toTerminal: true);
    }

    static void Emit(LogLevel level, string message, bool toTerminal)
    {
        var tag = level switch { LogLevel.Debug => "debug", LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
        var line = $"[{tag}] {message}";
        var stamp = MachineClock.Now.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture);
        // At debug level each line also names the frame it was written on (from the main thread; a worker has no
        // engine), so two runs of one seed can be compared frame by frame.
        var frame = MinimumLevel == LogLevel.Debug && Engine.Current is { } engine ? $" f{engine.Time.FrameCount}" : "";
        var stamped = $"{stamp}{frame} {line}";
        Engine.CurrentSink?.Add(level, line);
        for (var c = _capture.Value; c is not null; c = c.Outer) c.Add(line);
        lock (Gate)
        {
            if (toTerminal) Console.Error.WriteLine(stamped);
            _recent.Add(line);
            if (_recent.Count > RecentKept) _recent.RemoveRange(0, RecentKept / 2);
            try { _file?.WriteLine(stamped); }
            catch (IOException) { _file = null; }
        }
    }
}

/// <summary>The lines one flow of work wrote while it was open (see <see cref="Log.Capture"/>).</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> _lines = new();
    internal LogCapture? Outer { get; }

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal void Add(string line)
    {
        lock (_lines) _lines.Add(line);
    }

    /// <summary>A copy of the lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Dispose() => Log.EndCapture(this);
}
