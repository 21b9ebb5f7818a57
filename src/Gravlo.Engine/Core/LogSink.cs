namespace Gravlo.Engine;

/// <summary>
/// The log lines of one engine: those written on its main thread, or by work it started, while it runs. Engines
/// running side by side (tests, tools) each read their own lines here instead of one shared short buffer.
/// </summary>
public sealed class LogSink
{
    /// <summary>Lines kept; past this the older half goes (errors are kept apart and never dropped up to <see cref="MaxErrors"/>).</summary>
    public const int MaxLines = 50_000;

    /// <summary>Error lines kept.</summary>
    public const int MaxErrors = 1_000;

    readonly object _gate = new();
    readonly List<string> _lines = new();
    readonly List<string> _errors = new();

    /// <summary>A copy of the lines so far, each "[level] message" without its time stamp.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>A copy of the error lines so far.</summary>
    public IReadOnlyList<string> Errors
    {
        get { lock (_gate) return _errors.ToArray(); }
    }

    /// <summary>Whether any line so far holds <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment)
    {
        lock (_gate) return _lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    internal void Add(LogLevel level, string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > MaxLines) _lines.RemoveRange(0, MaxLines / 2);
            if (level == LogLevel.Error && _errors.Count < MaxErrors) _errors.Add(line);
        }
    }
}
