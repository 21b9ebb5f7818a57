/*
 * Decodes a PNG file into a flat array of bytes, so that tests can inspect a screenshot and count
 * its colours. Read checks the signature, walks the chunks, inflates the collected image data and
 * undoes the row filters, then hands the result to the private constructor. Rows must be decoded
 * from the top, because a filter may refer to the finished row above. Unsupported formats and too
 * little pixel data raise InvalidDataException; chunk checksums are stepped over without being
 * compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gravlo.Desktop.Tests;

/// <summary>Just enough of a PNG reader to look at a screenshot: 8-bit, non-interlaced, grey or colour, with or without alpha.</summary>
public sealed class PngImage
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }

    /// <summary>Rows top to bottom, <see cref="Channels"/> bytes a pixel.</summary>
    public byte[] Pixels { get; }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at + 12 <= bytes.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum. The 13
            // data bytes of IHDR therefore move the position from 8 to 33.
            at += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    var depth = data[8];
                    var colourType = data[9];
                    var interlace = data[12];
                    if (depth != 8 || interlace != 0) throw new InvalidDataException($"unsupported PNG: depth {depth}, interlace {interlace}");
                    // Maps the colour type to bytes per pixel; palette images (type 3) are
                    // refused.
                    channels = colourType switch
                    {
                        0 => 1,
                        2 => 3,
                        4 => 2,
                        6 => 4,
                        _ => throw new InvalidDataException($"unsupported PNG colour type {colourType}"),
                    };
                    break;
                case "IDAT":
                    // The IDAT chunks are slices of one zlib stream, cut anywhere, so they have to
                    // be joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    // Ends the loop through its condition, since a break here leaves only the
                    // switch.
                    at = bytes.Length;
                    break;
            }
        }
        if (channels == 0) throw new InvalidDataException("PNG has no header");

        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * channels;
        // Each row has one filter byte in front: a 4 by 4 RGB image has a stride of 12 and needs 4
        // * 13 = 52 bytes.
        if (raw.Length < height * (stride + 1)) throw new InvalidDataException("PNG image data is short");
        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // a, b and c are the decoded bytes to the left, above and above left, in the same
                // channel; those outside the image count as 0.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                // The sums are made as int and the cast wraps them modulo 256, as PNG requires:
                // 250 + 10 gives 4.
                row[i] = filter switch
                {
                    0 => src[i],
                    1 => (byte)(src[i] + a),
                    2 => (byte)(src[i] + b),
                    3 => (byte)(src[i] + (a + b) / 2),
                    4 => (byte)(src[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"bad PNG filter {filter} on row {y}"),
                };
            }
        }
        return new PngImage(width, height, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For 10, 20 and 15 the estimate is 15, so c wins.
    /// Ties go to a, then b, and that order must match the encoder's.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different colours the image holds (alpha ignored).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        var colour = Math.Min(Channels, 3);
        for (var i = 0; i < Pixels.Length; i += Channels)
        {
            var key = 0;
            // Packs the bytes into one int so that equal colours share a key: 1, 2, 3 becomes
            // 0x010203. In four-channel images the alpha byte is left out.
            for (var k = 0; k < colour; k++) key = (key << 8) | Pixels[i + k];
            seen.Add(key);
        }
        return seen.Count;
    }
}
