/*
 * Packs made-up frames and a sample replay, reads them back, then hands the readers files and
 * tapes broken in known ways. Frames feeds Pack, which runs them through the tape writer, and
 * Sample wraps that tape in a whole ReplayFile. WithBody and Body build and open the outer
 * container by hand, so Make can alter the header or the unpacked content separately. File damage
 * must surface as ReplayFileException, whereas a tape read directly reports InvalidDataException.
 */
using System.Buffers.Binary;
using System.Numerics;
using Gravlo.Engine.Replay;

namespace Gravlo.Engine.Tests.Replay;

/// <summary>
/// The replay file: what goes in comes out exactly (every time step, every kind of input, in order), and a damaged,
/// hostile or oversized file is refused with a reason rather than played or allowed to eat memory.
/// </summary>
public class ReplayFormatTests
{
    static readonly float Sixtieth = 1f / 60f;

    // Frames as a window records them: rounded measured steps, a fixed step, long quiet stretches, every input kind,
    // pointer moves by whole pixels and off the pixel grid.
    static List<(float Step, InputOp[] Input)> Frames()
    {
        // Ten frames here, then 500 quiet ones and three more below: 513 in all, indexes 0 to 512.
        // The last journal entry in Sample sits on frame 512.
        var frames = new List<(float, InputOp[])>
        {
            (ReplayTape.Quantize(0.0171f), [InputOp.WindowSize(540, 960), InputOp.Focus(true)]),
            (ReplayTape.Quantize(0.0162f), [InputOp.Pointer(new Vector2(100, 200), false)]),
            (ReplayTape.Quantize(0.0162f), [InputOp.Pointer(new Vector2(103, 190), true), InputOp.Pointer(new Vector2(103, 190), false)]),
            (Sixtieth, [InputOp.Pointer(new Vector2(10.25f, 7.5f), true)]),
            (Sixtieth, [InputOp.KeyChange(Key.W, true), InputOp.KeyChange(Key.Space, true), InputOp.Char('é'), InputOp.Char('a')]),
            (Sixtieth, [InputOp.Stick(new Vector2(0.7f, -0.31f)), InputOp.PadButton(GamepadButton.Start, true), InputOp.Scroll(-1.5f)]),
            (Sixtieth, [InputOp.Pause(true), InputOp.Pause(false), InputOp.Focus(false), InputOp.WindowSize(1280, 720)]),
            (Sixtieth, [InputOp.Gamepad(true, "Wireless Pad ÷ 2"), InputOp.PadButton(GamepadButton.RightShoulder, true), InputOp.Gamepad(false, "")]),
            (0.25f, []),
            (0.0333333f, [InputOp.KeyChange(Key.W, false)]),
        };
        // The list above ends on a step of 0.0333333, so the first quiet frame changes the step
        // and the other 499 repeat it. After them come input that ends the stretch, one quiet
        // frame, and a quiet frame with a different step.
        for (var i = 0; i < 500; i++) frames.Add((Sixtieth, []));
        frames.Add((Sixtieth, [InputOp.Pointer(new Vector2(50, 50), false)]));
        frames.Add((Sixtieth, []));
        frames.Add((ReplayTape.Quantize(0.02f), []));
        return frames;
    }

    static byte[] Pack(IEnumerable<(float Step, InputOp[] Input)> frames, out int count)
    {
        var w = new ReplayTape.Writer();
        foreach (var (step, input) in frames) w.Add(step, input);
        count = w.Frames;
        return w.ToArray();
    }

    [Fact]
    public void Every_frame_comes_back_with_its_exact_time_step_and_input_in_order()
    {
        var frames = Frames();
        var packed = Pack(frames, out var count);
        var r = new ReplayTape.Reader(packed, count);
        // One list serves for the whole loop, so Next must replace its content; if it appended,
        // the comparison with want would fail on the second frame.
        var input = new List<InputOp>();
        foreach (var (step, want) in frames)
        {
            Assert.True(r.Next(out var got, input));
            // Compares bit patterns, so a step that is off by the last bit of the float counts as
            // wrong.
            Assert.Equal(BitConverter.SingleToInt32Bits(step), BitConverter.SingleToInt32Bits(got));
            Assert.Equal(want, input);
        }
        Assert.False(r.Next(out _, input));
        // 500 quiet frames cost a couple of bytes, not 500.
        Assert.True(packed.Length < 200, $"{packed.Length} bytes");
    }

    [Fact]
    public void A_tape_read_while_still_being_written_holds_every_frame_so_far()
    {
        var w = new ReplayTape.Writer();
        for (var i = 0; i < 10; i++) w.Add(Sixtieth, []);
        // Taken in the middle of a run of identical quiet frames. The bytes must already account
        // for all ten, and taking them must not disturb the writer, which gets six more frames.
        var early = w.ToArray();
        for (var i = 0; i < 5; i++) w.Add(Sixtieth, []);
        w.Add(Sixtieth, [InputOp.KeyChange(Key.A, true)]);
        var input = new List<InputOp>();
        var r = new ReplayTape.Reader(early, 10);
        for (var i = 0; i < 10; i++) Assert.True(r.Next(out _, input));
        // 16 is 10 + 5 quiet frames + 1 with a key. Had the early ToArray lost or doubled part of
        // the run, the key would not turn up on the sixteenth.
        var whole = new ReplayTape.Reader(w.ToArray(), 16);
        for (var i = 0; i < 15; i++) Assert.True(whole.Next(out _, input) && input.Count == 0);
        Assert.True(whole.Next(out _, input));
        Assert.Equal([InputOp.KeyChange(Key.A, true)], input);
    }

    /// <summary>
    /// Uses values that are easy to lose: a negative seed, milliseconds and a two-hour offset in
    /// the start time, quotes inside file text, two journal entries on one frame, and an Objects
    /// value with all 32 bits set.
    /// </summary>
    static ReplayFile Sample() => new()
    {
        Build = "1.0.0+abc",
        Host = "window",
        Start = new DateTimeOffset(2027, 1, 3, 18, 0, 0, 123, TimeSpan.FromHours(2)),
        Seed = -42,
        Options = [new("width", "540"), new("autoplay", "true")],
        Files = [new("prefs.json", "{\"GameData\":{}}"), new("settings.json", "{ \"ads\": {} }")],
        Frames = Frames().Count,
        Tape = Pack(Frames(), out _),
        FastUntilFrame = 3,
        Journal =
        [
            new JournalEntry(2, JournalKind.Level, "level 1 DEFAULT started"),
            new JournalEntry(2, JournalKind.Event, "Gravlo_StartLevel level=1"),
            new JournalEntry(400, JournalKind.Bodies, "level 1", [1u, 0xFFFFFFFFu, 7u]),
            new JournalEntry(512, JournalKind.Record, "record 00ff, 10 characters"),
        ],
    };

    [Fact]
    public void A_written_file_reads_back_the_same()
    {
        var file = Sample();
        var back = ReplayFile.Parse(file.ToBytes());
        Assert.Equal(file.Build, back.Build);
        Assert.Equal(file.Host, back.Host);
        Assert.Equal(file.Start, back.Start);
        // DateTimeOffset equality compares the instant and ignores the offset, so the offset needs
        // its own check.
        Assert.Equal(file.Start.Offset, back.Start.Offset);
        Assert.Equal(file.Seed, back.Seed);
        Assert.Equal(file.Options, back.Options);
        Assert.Equal(file.Files, back.Files);
        Assert.Equal(file.Frames, back.Frames);
        Assert.Equal(file.FastUntilFrame, back.FastUntilFrame);
        Assert.Equal(file.Tape, back.Tape);
        Assert.Equal(file.Journal.Select(e => (e.Frame, e.Kind, e.Text, string.Join(",", e.Objects ?? []))),
            back.Journal.Select(e => (e.Frame, e.Kind, e.Text, string.Join(",", e.Objects ?? []))));
    }

    /// <summary>
    /// Builds the container: the magic, a two-byte version and a four-byte unpacked length, both
    /// little-endian, then the body packed with Brotli. With no declared length the true one is
    /// written, so a case falsifies just the field it names.
    /// </summary>
    static byte[] WithBody(byte[] body, uint? declared = null, ushort version = ReplayFile.FormatVersion)
    {
        var s = new MemoryStream();
        s.Write(ReplayFile.Magic);
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head, version);
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(2), declared ?? (uint)body.Length);
        s.Write(head);
        // Disposing the Brotli stream writes out its final block, so that has to happen before
        // ToArray is called.
        using (var b = new System.IO.Compression.BrotliStream(s, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) b.Write(body);
        return s.ToArray();
    }

    static byte[] Body(byte[] file)
    {
        // The packed part starts at byte 14, after the magic and the six header bytes WithBody
        // writes. A change to the header size has to be made here too.
        using var b = new System.IO.Compression.BrotliStream(new MemoryStream(file, 14, file.Length - 14), System.IO.Compression.CompressionMode.Decompress);
        var m = new MemoryStream();
        b.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>
    /// Pairs a damage name, which Make turns into bytes, with a piece of the expected message. The
    /// empty piece for "cut" matches any text, so that case checks the exception type and the
    /// single-line message.
    /// </summary>
    public static TheoryData<string, string> Damaged()
    {
        var data = new TheoryData<string, string>
        {
            { "empty", "not a Gravlo replay" },
            { "text", "not a Gravlo replay" },
            { "newer", "newer than this build reads" },
            { "cut", "" },
            { "claims 2 GB", "more than a replay can be" },
            { "says less than it holds", "unpacks to more than it says" },
            { "says more than it holds", "cut short" },
            { "tail", "follow its end" },
            { "a billion frames", "more than it can hold" },
            { "flipped byte", "damaged" },
        };
        return data;
    }

    static byte[] Make(string damage)
    {
        var good = Sample().ToBytes();
        var body = Body(good);
        switch (damage)
        {
            case "empty": return [];
            case "text": return "level 1 DEFAULT started\n"u8.ToArray();
            case "newer": return WithBody(body, version: ReplayFile.FormatVersion + 1);
            case "cut": return good[..(good.Length / 2)];
            // 2u << 30 is 2,147,483,648, one more than int.MaxValue, while the body behind it
            // stays small; the refusal must rest on the declared figure.
            case "claims 2 GB": return WithBody(body, declared: 2u << 30);
            case "says less than it holds": return WithBody(body, declared: (uint)body.Length - 10);
            case "says more than it holds": return WithBody(body, declared: (uint)body.Length + 10);
            // WithBody declares a length that includes the three extra bytes, so the size agrees
            // and the leftovers show up after the last field.
            case "tail": return WithBody([.. body, 0, 0, 0]);
            case "a billion frames":
            {
                // The frame count sits after the texts, the time, the seed and the two lists: rewrite the file with a
                // huge one in its place by building the body again.
                var f = Sample();
                var huge = new ReplayFile
                {
                    Build = f.Build, Host = f.Host, Start = f.Start, Seed = f.Seed, Options = f.Options, Files = f.Files,
                    Frames = 1_000_000_000, Tape = f.Tape, Journal = [],
                };
                return huge.ToBytes();
            }
            case "flipped byte":
            {
                var b = (byte[])body.Clone();
                // Changes every seventh byte, starting with the first. WithBody then packs the
                // result afresh with a matching length, so unpacking succeeds and the damage has
                // to be noticed in the content.
                for (var i = 0; i < b.Length; i += 7) b[i] ^= 0x5A;
                return WithBody(b);
            }
        }
        throw new ArgumentException(damage);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_hostile_file_is_refused_with_a_reason(string damage, string reason)
    {
        // Assert.Throws accepts this exact type, so an exception escaping from Brotli or a stream
        // would fail the test.
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(Make(damage)));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_file_larger_than_any_replay_is_refused_before_it_is_read()
    {
        var path = Path.Combine(Path.GetTempPath(), $"gravlo-huge-{Environment.ProcessId}.gravlo-replay");
        try
        {
            // SetLength makes the file one byte too long without writing any content. The using
            // closes it before Load opens the same path.
            using (var f = File.Create(path)) f.SetLength(ReplayFile.MostFileBytes + 1L);
            var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Load(path));
            Assert.Contains("larger than a replay can be", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<byte[]> DamagedTapes => new()
    {
        // A header with bits no frame uses.
        { new byte[] { 0xF0 } },
        // A time step of zero ticks.
        { new byte[] { 1, 0 } },
        // A first frame that says "as before".
        { new byte[] { 0 } },
        // An input item of no known kind.
        { new byte[] { 1 | 4, 128, 1, 1, 99 } },
        // A key past the last key.
        { new byte[] { 1 | 4, 128, 1, 1, (byte)InputOpKind.Key, 0xFF, 0x7F, 1 } },
        // A run longer than the tape.
        { new byte[] { 1, 128, 1, 8, 100 } },
        // Cut in the middle of a pointer.
        { new byte[] { 1 | 4, 128, 1, 1, (byte)InputOpKind.Pointer, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(DamagedTapes))]
    public void A_damaged_tape_stops_with_a_reason(byte[] tape)
    {
        // Three frames are announced so that the reader cannot finish by count before it gets to
        // the fault.
        var r = new ReplayTape.Reader(tape, 3);
        var input = new List<InputOp>();
        // If Next returned false instead of throwing, the loop would end quietly and the assertion
        // would fail.
        Assert.Throws<InvalidDataException>(() => { while (r.Next(out _, input)) { } });
    }
}
