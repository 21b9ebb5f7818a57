using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Gravlo.Engine;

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
            try
            {
                if (!_checked)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                    CutTornTail();
                    _checked = true;
                }
                if (File.Exists(FilePath) && new FileInfo(FilePath).Length + line.Length > RollOverBytes) RollOver();
                // Opened for each line: one write of the whole line, handed to the system before this returns.
                using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                fs.Write(line.GetBuffer(), 0, (int)line.Length);
                LinesWritten++;
                LastWriteFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!LastWriteFailed) Log.Error($"analytics ({PlatformInfo.StandInLabel}): could not write to {FilePath}: {e.Message}");
                LastWriteFailed = true;
            }
        }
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
        if (!File.Exists(FilePath)) return;
        using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        if (fs.Length == 0) return;
        fs.Seek(-1, SeekOrigin.End);
        if (fs.ReadByte() == '\n') return;
        // Look back for the last whole line.
        var keep = fs.Length;
        var buffer = new byte[4096];
        while (keep > 0)
        {
            var start = Math.Max(0, keep - buffer.Length);
            fs.Seek(start, SeekOrigin.Begin);
            var n = (int)(keep - start);
            fs.ReadExactly(buffer, 0, n);
            var at = Array.LastIndexOf(buffer, (byte)'\n', n - 1, n);
            if (at >= 0)
            {
                keep = start + at + 1;
                break;
            }
            keep = start;
        }
        var torn = new byte[fs.Length - keep];
        fs.Seek(keep, SeekOrigin.Begin);
        fs.ReadExactly(torn);
        var aside = $"{FilePath}.torn-{_now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (var i = 1; File.Exists(aside); i++) aside = $"{FilePath}.torn-{_now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{i}";
        File.WriteAllBytes(aside, torn);
        fs.SetLength(keep);
        Log.Warning($"analytics ({PlatformInfo.StandInLabel}): the last line of {FileName} was cut short ({torn.Length} bytes); kept it as {Path.GetFileName(aside)} and carried on after the last whole line");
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
