using System.Buffers.Binary;
using System.IO.Compression;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>Writes textures as PNG files: 8 bits a channel, RGB or RGBA, each row filtered with "Sub".</summary>
public static class PngEncoder
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The texture as PNG bytes; without <paramref name="withAlpha"/> the alpha channel is dropped.</summary>
    public static byte[] Encode(Texture2D texture, bool withAlpha = false)
        => Encode(texture.Pixels, texture.Width, texture.Height, withAlpha);

    /// <summary>RGBA pixels, rows from the top, as PNG bytes.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, bool withAlpha)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer pixels than width × height", nameof(rgba));
        var channels = withAlpha ? 4 : 3;
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            raw[row] = 1; // Sub: each byte minus the same channel of the pixel to its left
            for (var x = 0; x < width; x++)
            {
                var src = (y * width + x) * 4;
                for (var c = 0; c < channels; c++)
                {
                    var v = rgba[src + c];
                    var left = x > 0 ? rgba[src - 4 + c] : (byte)0;
                    raw[row + 1 + x * channels + c] = (byte)(v - left);
                }
            }
        }
        byte[] compressed;
        using (var ms = new MemoryStream())
        {
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            compressed = ms.ToArray();
        }
        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;                          // bits per channel
        ihdr[9] = (byte)(withAlpha ? 6 : 2);  // truecolour, with or without alpha
        ihdr[10] = 0;                         // deflate
        ihdr[11] = 0;                         // adaptive filtering
        ihdr[12] = 0;                         // no interlace
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", compressed);
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = Crc32(head[4..], 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>The PNG flavour of CRC-32 over <paramref name="data"/>, continuing from <paramref name="crc"/>.</summary>
    internal static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
