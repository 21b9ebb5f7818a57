using System.Buffers.Binary;
using System.Globalization;

namespace Gravlo.Engine.Audio;

/// <summary>
/// Records the mix to a 16-bit mono WAV file as it is made, and measures it on the way (peak, samples at full scale,
/// DC offset, loudness), so a run can be listened to afterwards and its figures read from the log.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    const int HeaderBytes = 44;

    readonly FileStream _file;
    readonly byte[] _buffer = new byte[8192];
    bool _closed;

    /// <summary>Opens (or replaces) <paramref name="path"/>; IO errors are the caller's to report.</summary>
    public AudioCapture(string path, int sampleRate)
    {
        Path = System.IO.Path.GetFullPath(path);
        SampleRate = sampleRate;
        Meter = new LoudnessMeter(sampleRate);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader(0);
    }

    public string Path { get; }
    public int SampleRate { get; }
    public LoudnessMeter Meter { get; }

    /// <summary>Seconds recorded so far.</summary>
    public double Seconds => Meter.Count / (double)SampleRate;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_closed) return;
        Meter.Add(samples);
        while (samples.Length > 0)
        {
            var n = Math.Min(samples.Length, _buffer.Length / 2);
            for (var i = 0; i < n; i++)
            {
                var v = (short)Math.Clamp((int)MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(2 * i), v);
            }
            _file.Write(_buffer, 0, 2 * n);
            samples = samples[n..];
        }
    }

    /// <summary>One line of figures for the log.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "audio capture {0}: {1:0.0} s at {2} Hz, peak {3:0.00} dBFS, {4} samples at full scale, DC {5:0.00000}, loudness {6:0.0} LUFS integrated, loudest 400 ms {7:0.0} LUFS",
            Path, Seconds, SampleRate, Meter.PeakDb, Meter.FullScaleCount, Meter.DcOffset, Meter.Integrated, Meter.MomentaryMax);
    }

    void WriteHeader(long dataBytes)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        var size = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], size + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // integer PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], size);
        _file.Seek(0, SeekOrigin.Begin);
        _file.Write(h);
        _file.Seek(0, SeekOrigin.End);
    }

    /// <summary>Finishes the file (its header gets the final length).</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        WriteHeader(_file.Length - HeaderBytes);
        _file.Dispose();
    }
}
