using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Engine.Storage;

namespace Gravlo.Platform.Analytics;

/// <summary>
/// Where the stand-in analytics service "sends" to: analytics.jsonl in the data folder, one JSON object a line, in
/// the order things happened. Each line reaches the file as one write the moment it is made, so a crash or a kill
/// loses nothing already sent; a line torn by a power cut is cut off (and kept aside) the next time the file is opened.
/// Past <see cref="RollOverBytes"/> the file moves to analytics.1.jsonl and a fresh one starts.
/// </summary>
public sealed class AnalyticsLog
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>The previous file's name, kept after a roll-over.</summary>
    public const string RolledFileName = "analytics.1.jsonl";

    /// <summary>A few megabytes: enough for weeks of play, small enough to open in an editor.</summary>
    public const long DefaultRollOverBytes = 4L * 1024 * 1024;

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object _gate = new();
    readonly Func<DateTimeOffset> _now;
    bool _checked;

    public AnalyticsLog(string directory, Func<DateTimeOffset> now, long rollOverBytes = DefaultRollOverBytes)
    {
        FilePath = Path.Combine(directory, FileName);
        RolledPath = Path.Combine(directory, RolledFileName);
        _now = now;
        RollOverBytes = Math.Max(1024, rollOverBytes);
    }

    public string FilePath { get; }
    public string RolledPath { get; }
    public long RollOverBytes { get; }

    /// <summary>Lines written by this run.</summary>
    public int LinesWritten { get; private set; }

    /// <summary>The last write failed (disk full, no permission); later writes keep trying.</summary>
    public bool LastWriteFailed { get; private set; }

    /// <summary>
    /// The disk ran out of room: nothing more is written this run, so the last bytes on the disk go to the progress,
    /// not to analytics.
    /// </summary>
    public bool StoppedForSpace { get; private set; }

    /// <summary>Below this much free room on the disk no line is written (the progress needs it more).</summary>
    public const long ReserveBytes = 1024 * 1024;

    /// <summary>The longest line ever written is far shorter; a file whose last line break is further back than this is not ours.</summary>
    public const int LongestLine = 64 * 1024;

    bool _errorLogged;

    /// <summary>An event with its parameters in the order given; <paramref name="attribution"/> marks the attribution service's events.</summary>
    public void WriteEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters, bool attribution = false)
        => Append(w =>
        {
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters) w.WriteString(key, value);
            w.WriteEndObject();
            if (attribution) w.WriteBoolean("attribution", true);
        });

    /// <summary>
    /// An event whose parameters are text or numbers, in the order given: a number (any integer or floating type) is
    /// written as a JSON number, anything else as its invariant text.
    /// </summary>
    public void WriteEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
        => Append(w =>
        {
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, (double)f); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    // A number JSON cannot hold (NaN, infinity) goes as 0 rather than as text in a number's place.
                    case double or float: w.WriteNumber(key, 0); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""); break;
                }
            }
            w.WriteEndObject();
        });

    /// <summary>A user property and its new value.</summary>
    public void WriteUserProperty(string name, string value)
        => Append(w =>
        {
            w.WriteString("property", name);
            w.WriteString("value", value);
        });

    /// <summary>The time stamp of a line: local time to the millisecond with its offset.</summary>
    public static string Stamp(DateTimeOffset t) => t.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);

    void Append(Action<Utf8JsonWriter> body)
    {
        var line = new MemoryStream(160);
        using (var w = new Utf8JsonWriter(line, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("t", Stamp(_now()));
            body(w);
            w.WriteEndObject();
        }
        line.WriteByte((byte)'\n');
        lock (_gate)
        {
            if (StoppedForSpace) return;
            try
            {
                if (FileKind.NotRegular(FilePath) is { } kind) SetAside($"it is {kind}, not a file");
                if (!_checked)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                    CutTornTail();
                    _checked = true;
                }
                if (LinesWritten % 64 == 0 && FreeSpace() is { } free && free < ReserveBytes)
                    throw new IOException($"only {free / 1024} KB are free on the disk", DiskFull);
                if (File.Exists(FilePath) && new FileInfo(FilePath).Length + line.Length > RollOverBytes) RollOver();
                // Opened for each line: one write of the whole line, handed to the system before this returns.
                using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                fs.Write(line.GetBuffer(), 0, (int)line.Length);
                LinesWritten++;
                LastWriteFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LastWriteFailed = true;
                if (IsOutOfSpace(e))
                {
                    StoppedForSpace = true;
                    Log.Error($"analytics ({PlatformInfo.StandInLabel}): the disk is full or nearly so ({e.Message}); nothing more is written to {FileName} this run, so the progress keeps the room");
                    return;
                }
                // Once a run: a lasting fault would otherwise repeat at every event.
                if (_errorLogged) return;
                _errorLogged = true;
                Log.Error($"analytics ({PlatformInfo.StandInLabel}): could not write to {FilePath}: {e.Message}");
            }
        }
    }

    const int DiskFull = 28; // ENOSPC

    static bool IsOutOfSpace(Exception e)
        => e.HResult == DiskFull || (e.HResult & 0xFFFF) == 0x70 || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase);

    long? FreeSpace()
    {
        try { return new DriveInfo(Path.GetFullPath(Path.GetDirectoryName(FilePath)!)).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <summary>Moves whatever is at the file's place aside and starts a new file; one warning says where it went.</summary>
    void SetAside(string why)
    {
        var stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.aside-{stamp}";
        for (var i = 1; File.Exists(aside) || Directory.Exists(aside); i++) aside = $"{FilePath}.aside-{stamp}-{i}";
        if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
        else File.Move(FilePath, aside);
        Log.Warning($"analytics ({PlatformInfo.StandInLabel}): {FileName} could not be used ({why}); kept it as {Path.GetFileName(aside)} and started a new file");
    }

    void RollOver()
    {
        File.Move(FilePath, RolledPath, overwrite: true);
        Log.Info($"analytics ({PlatformInfo.StandInLabel}): {FileName} passed {RollOverBytes / 1024} KB; the old lines are in {RolledFileName}");
    }

    /// <summary>
    /// A file that does not end with a line break lost the end of its last line (the machine went down mid-write).
    /// That torn piece is kept beside the file and cut off, so every line in the file stays a whole object.
    /// </summary>
    void CutTornTail()
    {
        var tail = OutsideFile.ReadTail(FilePath, LongestLine + 1);
        if (!tail.Ok) return;
        long length;
        try { length = new FileInfo(FilePath).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var cut = TornTail(tail.Bytes, length);
        if (cut is null) return;
        if (cut < 0)
        {
            SetAside($"its last {LongestLine / 1024} KB hold no line break, so it was not written by this game");
            return;
        }
        var keep = cut.Value;
        var torn = tail.Bytes[(int)(tail.Bytes.Length - (length - keep))..];
        var aside = $"{FilePath}.torn-{_now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (var i = 1; File.Exists(aside); i++) aside = $"{FilePath}.torn-{_now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{i}";
        File.WriteAllBytes(aside, torn);
        using (var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Write, FileShare.Read)) fs.SetLength(keep);
        Log.Warning($"analytics ({PlatformInfo.StandInLabel}): the last line of {FileName} was cut short ({torn.Length} bytes); kept it as {Path.GetFileName(aside)} and carried on after the last whole line");
    }

    /// <summary>
    /// Where to cut a file of <paramref name="length"/> bytes whose last bytes are <paramref name="tail"/>: null when
    /// it ends with a line break (or is empty), the length to keep when its last line was torn, or -1 when no line
    /// break is found within <see cref="LongestLine"/> bytes of the end (not a file of ours: it goes aside whole).
    /// </summary>
    public static long? TornTail(ReadOnlySpan<byte> tail, long length)
    {
        if (length <= 0 || tail.Length == 0) return null;
        if (tail[^1] == (byte)'\n') return null;
        var at = tail.LastIndexOf((byte)'\n');
        if (at >= 0) return length - tail.Length + at + 1;
        // The whole file is in the tail and has no line break: one torn line, nothing to keep.
        if (tail.Length >= length && length <= LongestLine) return 0;
        return -1;
    }

    /// <summary>Reads the lines of an analytics file back (for the tools and tests that look at what was sent).</summary>
    public static IReadOnlyList<JsonElement> ReadAll(string path)
    {
        if (!File.Exists(path)) return Array.Empty<JsonElement>();
        var lines = new List<JsonElement>();
        foreach (var text in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (text.Length == 0) continue;
            using var doc = JsonDocument.Parse(text);
            lines.Add(doc.RootElement.Clone());
        }
        return lines;
    }
}
