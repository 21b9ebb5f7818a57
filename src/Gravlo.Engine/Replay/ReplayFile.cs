using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Gravlo.Engine.Replay;

/// <summary>A replay file that cannot be played: the message says why in one line.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// Everything a replay needs, and nothing more: which build made it, how the run was started (seed, options, the
/// settings, remote values and saved record it began with), the wall-clock time it began at, every frame's time step
/// and input, and what the run did (its journal), for the replay to check. The layout is described in the README
/// ("Replay files"); <see cref="FormatVersion"/> goes up whenever it changes.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The first eight bytes of every replay file.</summary>
    public static ReadOnlySpan<byte> Magic => "GRAVLORP"u8;

    /// <summary>The layout this build writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>The largest file read at all, and the most its packed part may unpack to.</summary>
    public const int MostFileBytes = 32 << 20, MostBodyBytes = 128 << 20;

    /// <summary>The most frames one replay may hold (about three days at 60 a second), and the most journal entries.</summary>
    public const int MostFrames = 16_000_000, MostEntries = 4_000_000;

    /// <summary>The build that made it ("1.0.0+&lt;commit&gt;").</summary>
    public string Build { get; init; } = "";

    /// <summary>"window" or "headless": how the run was shown.</summary>
    public string Host { get; init; } = "";

    /// <summary>The wall-clock time the run began at; the replay's clock starts there and moves with the frames.</summary>
    public DateTimeOffset Start { get; init; }

    public int Seed { get; init; }

    /// <summary>The run's options (flag name without dashes → value).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Options { get; init; } = [];

    /// <summary>The files of the data folder the run began with (saved record, settings, remote values), by name.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Files { get; init; } = [];

    /// <summary>Frames the tape holds.</summary>
    public int Frames { get; init; }

    /// <summary>The packed frames (see <see cref="ReplayTape"/>).</summary>
    public byte[] Tape { get; init; } = [];

    /// <summary>Frames played as fast as possible before the replay keeps the asked pace (a saved "last minutes" replay); 0 for none.</summary>
    public int FastUntilFrame { get; init; }

    /// <summary>What the run did.</summary>
    public IReadOnlyList<JournalEntry> Journal { get; init; } = [];

    public string? Option(string name) => Options.FirstOrDefault(o => o.Key == name).Value;

    // ---- writing ---------------------------------------------------------------------------------------------

    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        Text(body, Build);
        Text(body, Host);
        Varint.WriteSigned(body, Start.ToUnixTimeMilliseconds());
        Varint.WriteSigned(body, (long)Start.Offset.TotalMinutes);
        Varint.WriteSigned(body, Seed);
        Pairs(body, Options);
        Pairs(body, Files);
        Varint.Write(body, (ulong)Frames);
        Varint.Write(body, (ulong)FastUntilFrame);
        Varint.Write(body, (ulong)Tape.Length);
        body.Write(Tape);
        Varint.Write(body, (ulong)Journal.Count);
        var lastFrame = 0;
        Span<byte> four = stackalloc byte[4];
        foreach (var e in Journal)
        {
            body.WriteByte((byte)e.Kind);
            // Frames only go forward: the step from the entry before is small.
            Varint.Write(body, (ulong)(e.Frame - lastFrame));
            lastFrame = e.Frame;
            Text(body, e.Text);
            var objects = e.Objects ?? [];
            Varint.Write(body, (ulong)objects.Length);
            foreach (var h in objects)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(four, h);
                body.Write(four);
            }
        }
        var packed = new MemoryStream();
        packed.Write(Magic);
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head, FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(head[2..], (uint)body.Length);
        packed.Write(head);
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            body.Position = 0;
            body.CopyTo(brotli);
        }
        return packed.ToArray();
    }

    /// <summary>Writes the file whole or not at all (a temporary file moved over the name).</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".part";
        File.WriteAllBytes(temp, ToBytes());
        File.Move(temp, full, overwrite: true);
    }

    static void Text(Stream s, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Varint.Write(s, (ulong)bytes.Length);
        s.Write(bytes);
    }

    static void Pairs(Stream s, IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        Varint.Write(s, (ulong)pairs.Count);
        foreach (var (k, v) in pairs)
        {
            Text(s, k);
            Text(s, v);
        }
    }

    // ---- reading ---------------------------------------------------------------------------------------------

    /// <summary>Reads a replay file; anything wrong with it (missing, damaged, too big, unknown layout) throws <see cref="ReplayFileException"/>.</summary>
    public static ReplayFile Load(string path)
    {
        // The game's one reader of outside files: no pipe or device is opened, nothing past the bound is read.
        var read = Storage.OutsideFile.Read(path, MostFileBytes);
        return read.Status switch
        {
            Storage.OutsideFile.Status.Read => Parse(read.Bytes),
            Storage.OutsideFile.Status.Missing => throw new ReplayFileException("there is no such file"),
            Storage.OutsideFile.Status.TooLarge => throw new ReplayFileException($"it is larger than a replay can be ({MostFileBytes >> 20} MB)"),
            _ => throw new ReplayFileException($"it cannot be read: {read.Problem}"),
        };
    }

    /// <summary>Reads a replay from its bytes (see <see cref="Load"/>).</summary>
    public static ReplayFile Parse(byte[] bytes)
    {
        if (bytes.Length < Magic.Length + 6 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFileException("it is not a Gravlo replay");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(Magic.Length));
        if (version != FormatVersion)
            throw new ReplayFileException(version > FormatVersion
                ? $"it was written in replay format {version}, newer than this build reads ({FormatVersion}); play it with a newer build"
                : $"it was written in replay format {version}, which this build no longer reads ({FormatVersion})");
        var declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(Magic.Length + 2));
        if (declared > MostBodyBytes) throw new ReplayFileException($"it says it unpacks to {declared / (1 << 20)} MB, more than a replay can be");
        byte[] body;
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(bytes, Magic.Length + 6, bytes.Length - Magic.Length - 6), CompressionMode.Decompress);
            // Grown as the bytes really come, so a small file that only claims a large body costs nothing.
            var unpacked = new MemoryStream((int)Math.Min(declared, 1 << 20));
            var chunk = new byte[64 << 10];
            while (unpacked.Length < declared && brotli.Read(chunk, 0, (int)Math.Min(chunk.Length, declared - unpacked.Length)) is var got and > 0)
                unpacked.Write(chunk, 0, got);
            if (unpacked.Length != declared) throw new ReplayFileException($"it is cut short ({unpacked.Length} of {declared} bytes unpack)");
            if (brotli.ReadByte() >= 0) throw new ReplayFileException("it unpacks to more than it says");
            body = unpacked.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFileException($"it is damaged ({e.Message})");
        }
        try
        {
            return ParseBody(body);
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFileException($"it is damaged: {e.Message}");
        }
    }

    static ReplayFile ParseBody(byte[] b)
    {
        var at = 0;
        var build = ReadText(b, ref at, 200);
        var host = ReadText(b, ref at, 20);
        var ms = Varint.ReadSigned(b, ref at);
        var offset = Varint.ReadSigned(b, ref at);
        if (ms is < -62_135_596_800_000 or > 253_402_300_799_000 || offset is < -14 * 60 or > 14 * 60)
            throw new InvalidDataException("its starting time is not a time");
        var start = DateTimeOffset.FromUnixTimeMilliseconds(ms).ToOffset(TimeSpan.FromMinutes(offset));
        var seed = Varint.ReadSigned(b, ref at);
        if (seed is < int.MinValue or > int.MaxValue) throw new InvalidDataException("its seed is out of range");
        var options = ReadPairs(b, ref at, 64, 4096);
        var files = ReadPairs(b, ref at, 16, 4 << 20);
        var frames = ReadCount(b, ref at, MostFrames, "frames");
        var fastUntil = ReadCount(b, ref at, frames, "frames to skip");
        var tapeLength = ReadCount(b, ref at, b.Length - at, "bytes of frames");
        var tape = b.AsSpan(at, tapeLength).ToArray();
        at += tapeLength;
        var count = ReadCount(b, ref at, MostEntries, "journal entries");
        var journal = new List<JournalEntry>(Math.Min(count, 65_536));
        var frame = 0L;
        for (var i = 0; i < count; i++)
        {
            if (at >= b.Length) throw new InvalidDataException("the journal ends early");
            var kind = (JournalKind)b[at++];
            if (kind is < JournalKind.Level or > JournalKind.Record) throw new InvalidDataException($"journal entry {i} is of an unknown kind {(int)kind}");
            frame += (long)Varint.Read(b, ref at);
            if (frame > frames + 1L) throw new InvalidDataException($"journal entry {i} is after the last frame");
            var text = ReadText(b, ref at, 64 << 10);
            var n = ReadCount(b, ref at, (b.Length - at) / 4, "objects");
            uint[]? objects = null;
            if (kind == JournalKind.Bodies)
            {
                objects = new uint[n];
                for (var j = 0; j < n; j++) objects[j] = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4 * j));
            }
            else if (n != 0) throw new InvalidDataException($"journal entry {i} holds objects it cannot have");
            at += 4 * n;
            journal.Add(new JournalEntry((int)frame, kind, text, objects));
        }
        if (at != b.Length) throw new InvalidDataException($"{b.Length - at} bytes follow its end");
        return new ReplayFile
        {
            Build = build, Host = host, Start = start, Seed = (int)seed, Options = options, Files = files,
            Frames = frames, FastUntilFrame = fastUntil, Tape = tape, Journal = journal,
        };
    }

    static int ReadCount(byte[] b, ref int at, int most, string what)
    {
        var v = Varint.Read(b, ref at);
        if (v > (ulong)Math.Max(most, 0)) throw new InvalidDataException($"it claims {v} {what}, more than it can hold");
        return (int)v;
    }

    static string ReadText(byte[] b, ref int at, int most)
    {
        var n = ReadCount(b, ref at, Math.Min(most, b.Length - at), "bytes of text");
        var text = Encoding.UTF8.GetString(b, at, n);
        at += n;
        return text;
    }

    static List<KeyValuePair<string, string>> ReadPairs(byte[] b, ref int at, int most, int longest)
    {
        var n = ReadCount(b, ref at, most, "named values");
        var list = new List<KeyValuePair<string, string>>(n);
        for (var i = 0; i < n; i++) list.Add(new(ReadText(b, ref at, 100), ReadText(b, ref at, longest)));
        return list;
    }
}
