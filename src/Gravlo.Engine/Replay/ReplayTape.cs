using System.Numerics;

namespace Gravlo.Engine.Replay;

/// <summary>
/// The frames of a replay, packed: each frame's time step and the input handed over before it. Most frames repeat
/// the last time step and bring nothing new, so a stretch of them is one byte and a count; a time step is stored as
/// a count of 1/7680 s ticks when it is exactly that (every time step a window records is rounded to it), else as
/// its four bytes; a pointer that moved by whole pixels is stored as the move.
/// </summary>
/// <remarks>
/// Frame header byte: bits 0-1 the time step (0 as before, 1 ticks follow, 2 a float follows), bit 2 input follows
/// (a count, then each item), bit 3 a run: this many more frames like this one follow (a count). Items start with
/// their <see cref="InputOpKind"/>.
/// </remarks>
public static class ReplayTape
{
    /// <summary>Ticks a second a recorded time step is rounded to.</summary>
    public const int TicksPerSecond = 7680;

    const int StepSame = 0, StepTicks = 1, StepFloat = 2, HasInput = 4, IsRun = 8;

    /// <summary>The longest gamepad name kept, in bytes.</summary>
    const int MostNameBytes = 200;

    static readonly int LastButton = Enum.GetValues<GamepadButton>().Max(b => (int)b);

    /// <summary>A measured time step rounded to whole ticks, as a recording window hands it to the game.</summary>
    public static float Quantize(float seconds)
    {
        if (!(seconds > 0)) return 0f;
        var ticks = (int)MathF.Round(MathF.Min(seconds, 1f) * TicksPerSecond);
        return Math.Max(ticks, 1) / (float)TicksPerSecond;
    }

    /// <summary>Packs frames one at a time.</summary>
    public sealed class Writer
    {
        readonly MemoryStream _out = new();
        float _lastStep = float.NaN;
        Vector2 _lastPointer;
        int _pendingRun;

        /// <summary>Frames written so far.</summary>
        public int Frames { get; private set; }

        /// <summary>Bytes written so far (a stretch of quiet frames still open is not counted yet).</summary>
        public long Length => _out.Length;

        public void Add(float step, IReadOnlyList<InputOp> input)
        {
            Frames++;
            var sameStep = BitConverter.SingleToInt32Bits(step) == BitConverter.SingleToInt32Bits(_lastStep);
            if (sameStep && input.Count == 0)
            {
                _pendingRun++;
                return;
            }
            FlushRun();
            var header = sameStep ? StepSame : TicksOf(step) is not null ? StepTicks : StepFloat;
            if (input.Count > 0) header |= HasInput;
            _out.WriteByte((byte)header);
            if ((header & 3) == StepTicks) Varint.Write(_out, (ulong)TicksOf(step)!.Value);
            else if ((header & 3) == StepFloat) Varint.WriteFloat(_out, step);
            _lastStep = step;
            if (input.Count == 0) return;
            Varint.Write(_out, (ulong)input.Count);
            foreach (var op in input) WriteOp(op);
        }

        void FlushRun()
        {
            if (_pendingRun == 0) return;
            // The first quiet frame is a plain header; a longer stretch says how many more follow.
            _out.WriteByte((byte)(_pendingRun == 1 ? StepSame : StepSame | IsRun));
            if (_pendingRun > 1) Varint.Write(_out, (ulong)(_pendingRun - 1));
            _pendingRun = 0;
        }

        static int? TicksOf(float step)
        {
            var ticks = MathF.Round(step * TicksPerSecond);
            if (ticks is < 1 or > TicksPerSecond) return null;
            return ticks / TicksPerSecond == step ? (int)ticks : null;
        }

        void WriteOp(InputOp op)
        {
            _out.WriteByte((byte)op.Kind);
            switch (op.Kind)
            {
                case InputOpKind.Pointer:
                    var at = new Vector2(op.X, op.Y);
                    var move = at - _lastPointer;
                    var whole = move.X == MathF.Round(move.X) && move.Y == MathF.Round(move.Y) && MathF.Abs(move.X) < 1e6f && MathF.Abs(move.Y) < 1e6f
                        && _lastPointer + move == at;
                    _out.WriteByte((byte)((op.Down ? 1 : 0) | (whole ? 2 : 0)));
                    if (whole)
                    {
                        Varint.WriteSigned(_out, (long)move.X);
                        Varint.WriteSigned(_out, (long)move.Y);
                    }
                    else
                    {
                        Varint.WriteFloat(_out, op.X);
                        Varint.WriteFloat(_out, op.Y);
                    }
                    _lastPointer = at;
                    break;
                case InputOpKind.Key:
                case InputOpKind.PadButton:
                    Varint.Write(_out, (ulong)op.A);
                    _out.WriteByte(op.Down ? (byte)1 : (byte)0);
                    break;
                case InputOpKind.Stick:
                    Varint.WriteFloat(_out, op.X);
                    Varint.WriteFloat(_out, op.Y);
                    break;
                case InputOpKind.Char:
                    Varint.Write(_out, (ulong)op.A);
                    break;
                case InputOpKind.Scroll:
                    Varint.WriteFloat(_out, op.X);
                    break;
                case InputOpKind.Focus:
                case InputOpKind.Pause:
                    _out.WriteByte(op.Down ? (byte)1 : (byte)0);
                    break;
                case InputOpKind.WindowSize:
                    Varint.Write(_out, (ulong)op.A);
                    Varint.Write(_out, (ulong)op.X);
                    break;
                case InputOpKind.Gamepad:
                    _out.WriteByte(op.Down ? (byte)1 : (byte)0);
                    var name = System.Text.Encoding.UTF8.GetBytes(op.Text ?? "");
                    if (name.Length > MostNameBytes) name = name[..MostNameBytes];
                    Varint.Write(_out, (ulong)name.Length);
                    _out.Write(name);
                    break;
                default:
                    throw new ArgumentException($"no such input kind {op.Kind}");
            }
        }

        /// <summary>The packed frames so far.</summary>
        public byte[] ToArray()
        {
            var run = _pendingRun;
            FlushRun();
            var bytes = _out.ToArray();
            // Still open for more frames: the stretch written out goes back to being pending.
            if (run > 0)
            {
                _out.SetLength(_out.Length - (run == 1 ? 1 : 1 + Varint.Size((ulong)(run - 1))));
                _pendingRun = run;
            }
            return bytes;
        }
    }

    /// <summary>Unpacks frames in order; anything that does not make sense throws <see cref="InvalidDataException"/>.</summary>
    public sealed class Reader(byte[] packed, int frames)
    {
        int _at;
        float _lastStep = float.NaN;
        Vector2 _lastPointer;
        int _runLeft;
        int _read;

        /// <summary>The frames the tape holds.</summary>
        public int Frames => frames;

        /// <summary>Frames read so far.</summary>
        public int Read => _read;

        public bool Next(out float step, List<InputOp> input)
        {
            input.Clear();
            step = _lastStep;
            if (_read >= frames) return false;
            _read++;
            if (_runLeft > 0)
            {
                _runLeft--;
                return true;
            }
            var header = Byte();
            if ((header & ~0xF) != 0 || (header & 3) == 3) throw new InvalidDataException($"frame {_read} has an unknown header {header}");
            if ((header & IsRun) != 0)
            {
                if ((header & ~IsRun) != StepSame) throw new InvalidDataException($"frame {_read} starts a run with a new time step");
                _runLeft = Count(frames - _read);
            }
            switch (header & 3)
            {
                case StepTicks:
                    var ticks = Varint.Read(packed, ref _at);
                    if (ticks is < 1 or > TicksPerSecond) throw new InvalidDataException($"frame {_read} has a time step of {ticks} ticks");
                    step = _lastStep = (int)ticks / (float)TicksPerSecond;
                    break;
                case StepFloat:
                    var f = Varint.ReadFloat(packed, ref _at);
                    if (!(f >= 0f && f <= 1f)) throw new InvalidDataException($"frame {_read} has a time step of {f} s");
                    step = _lastStep = f;
                    break;
            }
            if (float.IsNaN(step)) throw new InvalidDataException("the first frame has no time step");
            if ((header & HasInput) == 0) return true;
            var n = Count(4096);
            for (var i = 0; i < n; i++) input.Add(ReadOp());
            return true;
        }

        InputOp ReadOp()
        {
            var kind = (InputOpKind)Byte();
            switch (kind)
            {
                case InputOpKind.Pointer:
                    var flags = Byte();
                    Vector2 at;
                    if ((flags & 2) != 0)
                        at = _lastPointer + new Vector2(Varint.ReadSigned(packed, ref _at), Varint.ReadSigned(packed, ref _at));
                    else
                        at = new Vector2(Varint.ReadFloat(packed, ref _at), Varint.ReadFloat(packed, ref _at));
                    if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) throw new InvalidDataException($"frame {_read} has a pointer off any screen");
                    _lastPointer = at;
                    return InputOp.Pointer(at, (flags & 1) != 0);
                case InputOpKind.Key:
                    var key = Count((int)Key.F12);
                    return InputOp.KeyChange((Key)key, Byte() != 0);
                case InputOpKind.PadButton:
                    var button = Count(LastButton);
                    return InputOp.PadButton((GamepadButton)button, Byte() != 0);
                case InputOpKind.Stick:
                    var stick = new Vector2(Varint.ReadFloat(packed, ref _at), Varint.ReadFloat(packed, ref _at));
                    if (!(MathF.Abs(stick.X) <= 1.5f && MathF.Abs(stick.Y) <= 1.5f)) throw new InvalidDataException($"frame {_read} has a stick at {stick}");
                    return InputOp.Stick(stick);
                case InputOpKind.Char:
                    return InputOp.Char((char)Count(char.MaxValue));
                case InputOpKind.Scroll:
                    var wheel = Varint.ReadFloat(packed, ref _at);
                    if (!float.IsFinite(wheel)) throw new InvalidDataException($"frame {_read} has a wheel move of {wheel}");
                    return InputOp.Scroll(wheel);
                case InputOpKind.Focus:
                    return InputOp.Focus(Byte() != 0);
                case InputOpKind.Pause:
                    return InputOp.Pause(Byte() != 0);
                case InputOpKind.WindowSize:
                    return InputOp.WindowSize(Count(16384), Count(16384));
                case InputOpKind.Gamepad:
                    var connected = Byte() != 0;
                    var length = Count(MostNameBytes);
                    if (_at + length > packed.Length) throw new InvalidDataException($"the frames end early, in frame {_read} of {frames}");
                    var text = System.Text.Encoding.UTF8.GetString(packed, _at, length);
                    _at += length;
                    return InputOp.Gamepad(connected, text);
                default:
                    throw new InvalidDataException($"frame {_read} has an unknown input kind {(int)kind}");
            }
        }

        int Byte()
        {
            if (_at >= packed.Length) throw new InvalidDataException($"the frames end early, in frame {_read} of {frames}");
            return packed[_at++];
        }

        int Count(int most)
        {
            var v = Varint.Read(packed, ref _at);
            if (v > (ulong)most) throw new InvalidDataException($"frame {_read} holds {v} where at most {most} can be");
            return (int)v;
        }
    }
}

/// <summary>Variable-length whole numbers (seven bits a byte, low first) and raw floats, over byte arrays.</summary>
public static class Varint
{
    public static void Write(Stream s, ulong v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    public static int Size(ulong v)
    {
        var n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }

    public static void WriteSigned(Stream s, long v) => Write(s, (ulong)((v << 1) ^ (v >> 63)));

    public static void WriteFloat(Stream s, float f)
    {
        Span<byte> b = stackalloc byte[4];
        BitConverter.TryWriteBytes(b, f);
        if (!BitConverter.IsLittleEndian) b.Reverse();
        s.Write(b);
    }

    public static ulong Read(byte[] data, ref int at)
    {
        ulong v = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= data.Length) throw new InvalidDataException("a number runs past the end");
            var b = data[at++];
            v |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new InvalidDataException("a number is longer than any number can be");
    }

    public static long ReadSigned(byte[] data, ref int at)
    {
        var v = Read(data, ref at);
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    public static float ReadFloat(byte[] data, ref int at)
    {
        if (at + 4 > data.Length) throw new InvalidDataException("a number runs past the end");
        Span<byte> b = stackalloc byte[4];
        data.AsSpan(at, 4).CopyTo(b);
        if (!BitConverter.IsLittleEndian) b.Reverse();
        at += 4;
        return BitConverter.ToSingle(b);
    }
}
