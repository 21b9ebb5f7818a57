namespace Gravlo.Engine;

/// <summary>How serious a log line is.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log: every line goes to standard error and, once a data folder is known, to gravlo.log in it.
/// Writing to the file never throws; a full disk only loses log lines.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>A copy of the lines written lately (kept short; tests and the on-screen notice read it).</summary>
    /// <remarks>A copy, because other threads (tests running side by side, loaders) may be writing meanwhile.</remarks>
    public static IReadOnlyList<string> Recent
    {
        get { lock (Gate) return _recent.ToArray(); }
    }

    static readonly List<string> _recent = new();

    /// <summary>Also write to <paramref name="path"/>; the previous log is kept as gravlo.log.1.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path)) File.Copy(path, path + ".1", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"[warn] cannot open log file {path}: {e.Message}");
            }
        }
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

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var tag = level switch { LogLevel.Debug => "debug", LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
        var line = $"[{tag}] {message}";
        lock (Gate)
        {
            Console.Error.WriteLine(line);
            _recent.Add(line);
            if (_recent.Count > 200) _recent.RemoveRange(0, 100);
            try { _file?.WriteLine(line); }
            catch (IOException) { _file = null; }
        }
    }
}
