using System.Buffers.Binary;
using Gravlo.Game.Content.Art;

namespace Gravlo.Game;

/// <summary>
/// The game's icon as the desktops want it: a PNG at each size (Linux icon themes, the window), a Windows .ico and a
/// macOS .icns, both holding PNG pictures (which every Windows since Vista and every macOS since 10.7 reads).
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes a Windows .ico holds; 256 is the largest the format names.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns picture types with PNG data, by size.</summary>
    public static readonly (int Size, string Type)[] IcnsTypes =
        [(16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09"), (1024, "ic10")];

    /// <summary>The icon at <paramref name="size"/> pixels as PNG bytes, with its clear background.</summary>
    public static byte[] Png(int size) => PngEncoder.Encode(GameIcon.Paint(size), withAlpha: true);

    /// <summary>A Windows icon file holding each of <paramref name="pngs"/> (size → PNG bytes).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pngs)
    {
        const int header = 6, entry = 16;
        var length = header + entry * pngs.Count + pngs.Sum(p => p.Png.Length);
        var file = new byte[length];
        var s = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], (ushort)pngs.Count);
        var offset = header + entry * pngs.Count;
        for (var i = 0; i < pngs.Count; i++)
        {
            var (size, png) = pngs[i];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(pngs), size, "an .ico picture is 1 to 256 pixels");
            var e = s[(header + entry * i)..];
            e[0] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            e[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            png.CopyTo(s[offset..]);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>A macOS icon file holding each of <paramref name="pngs"/> (size → PNG bytes) under its type.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> pngs)
    {
        var length = 8 + pngs.Sum(p => 8 + p.Png.Length);
        var file = new byte[length];
        var s = file.AsSpan();
        "icns"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], (uint)length);
        var offset = 8;
        foreach (var (size, png) in pngs)
        {
            var type = Array.Find(IcnsTypes, t => t.Size == size).Type
                       ?? throw new ArgumentOutOfRangeException(nameof(pngs), size, "no .icns type holds a picture of this size");
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(s[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(s[(offset + 4)..], (uint)(8 + png.Length));
            png.CopyTo(s[(offset + 8)..]);
            offset += 8 + png.Length;
        }
        return file;
    }

    /// <summary>
    /// Writes gravlo-SIZE.png for every size in <see cref="GameIcon.Sizes"/>, gravlo.ico and gravlo.icns into
    /// <paramref name="folder"/> (made when missing); returns the files written.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = GameIcon.Sizes.Select(size => (Size: size, Png: Png(size))).ToList();
        var written = new List<string>();
        foreach (var (size, png) in pngs) written.Add(Write($"gravlo-{size}.png", png));
        written.Add(Write("gravlo.ico", Ico(pngs.Where(p => IcoSizes.Contains(p.Size)).ToList())));
        written.Add(Write("gravlo.icns", Icns(pngs.Where(p => IcnsTypes.Any(t => t.Size == p.Size)).ToList())));
        return written;

        string Write(string name, byte[] bytes)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            return path;
        }
    }
}
