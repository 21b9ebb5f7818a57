/*
 * Checks the painted icon pixel by pixel, then parses the ico and icns containers byte by byte to
 * see that each picture is listed and stored whole. The container tests feed IconFiles with short
 * byte blocks from Pictures, so lengths and contents are known exactly. Both parsers carry a
 * running offset from entry to entry and compare it with the file length at the end. The last test
 * writes the real files to a temporary folder and reads them back.
 */
using System.Buffers.Binary;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Art;

namespace Gravlo.Game.Tests.Art;

/// <summary>The game's icon, and the icon files the builds carry for each desktop.</summary>
public sealed class GameIconTests
{
    /// <summary>
    /// Pictures puts these bytes in front of its blocks, and the file test expects them at the
    /// start of each written PNG.
    /// </summary>
    static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_bright_rounded_tile_on_a_clear_background(int size)
    {
        var icon = GameIcon.Paint(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // rounded corners: the very corner pixels are clear, the middle is solid
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.True(icon.GetPixel(x, y).A < 0.05f, $"corner ({x}, {y}) of the {size} px icon is not clear");
        Assert.True(icon.GetPixel(size / 2, size / 2).A > 0.99f);
        // lively, never a grey placeholder: most of the opaque picture is strongly coloured
        var opaque = 0;
        var colourful = 0;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var c = icon.GetPixel(x, y);
                // Clear corners and half-transparent edge pixels count neither as solid nor as
                // colourful.
                if (c.A < 0.99f) continue;
                opaque++;
                var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
                var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
                // The gap between the strongest and weakest channel is 0 for any grey, however
                // light or dark.
                if (max - min > 0.3f) colourful++;
            }
        // At 16 px that is more than 179.2 of 256 pixels; the colour share below is taken of the
        // solid pixels only.
        Assert.True(opaque > size * size * 0.7f, $"only {opaque} of {size * size} pixels are solid");
        Assert.True(colourful > opaque * 0.6f, $"only {colourful} of {opaque} solid pixels are strongly coloured");
    }

    /// <summary>
    /// Each block is the signature, the size as four bytes and s % 7 zeros. Size 16 gives 8 + 4 + 2
    /// = 14 bytes and size 48 gives 18, so a swapped picture or a wrong offset shows up in the
    /// comparison.
    /// </summary>
    static List<(int Size, byte[] Png)> Pictures(params int[] sizes)
        => sizes.Select(s => (s, PngSignature.Concat(BitConverter.GetBytes(s)).Concat(new byte[s % 7]).ToArray())).ToList();

    [Theory]
    [InlineData(new[] { 16 })]
    [InlineData(new[] { 16, 32, 48, 256 })]
    [InlineData(new[] { 16, 24, 32, 48, 64, 128, 256 })]
    public void An_ico_file_lists_every_picture_where_it_lies(int[] sizes)
    {
        var pictures = Pictures(sizes);
        var ico = IconFiles.Ico(pictures);
        var s = ico.AsSpan();
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(s));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(s[2..]));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(s[4..]));
        // Picture data starts after the 6-byte header and one 16-byte entry per picture: four
        // pictures start at 6 + 64 = 70.
        var end = 6 + 16 * sizes.Length;
        for (var i = 0; i < sizes.Length; i++)
        {
            var e = s[(6 + 16 * i)..];
            // Width and height have one byte each, which cannot hold 256, so the format writes 256
            // as 0.
            var shown = e[0] == 0 ? 256 : e[0];
            Assert.Equal(sizes[i], shown);
            Assert.Equal(e[0], e[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            Assert.Equal(end, offset); // pictures follow one another with no gap or overlap
            Assert.Equal(pictures[i].Png, s.Slice(offset, length).ToArray());
            end = offset + length;
        }
        // Nothing may follow the last picture.
        Assert.Equal(ico.Length, end);
    }

    [Theory]
    [InlineData(new[] { 16 }, new[] { "icp4" })]
    [InlineData(new[] { 32, 128, 1024 }, new[] { "icp5", "ic07", "ic10" })]
    [InlineData(new[] { 16, 32, 64, 128, 256, 512, 1024 }, new[] { "icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10" })]
    public void An_icns_file_holds_each_picture_under_the_type_of_its_size(int[] sizes, string[] types)
    {
        var pictures = Pictures(sizes);
        var icns = IconFiles.Icns(pictures);
        var s = icns.AsSpan();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(s[..4]));
        // Unlike ico, icns numbers are big-endian, and this length covers the whole file with its
        // 8-byte header.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(s[4..]));
        var at = 8;
        for (var i = 0; i < sizes.Length; i++)
        {
            Assert.Equal(types[i], System.Text.Encoding.ASCII.GetString(s.Slice(at, 4)));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(at + 4)..]);
            // An entry's length includes its own 8 bytes of type and length: the 14-byte block for
            // size 16 is stored with length 22.
            Assert.Equal(pictures[i].Png, s.Slice(at + 8, length - 8).ToArray());
            at += length;
        }
        Assert.Equal(icns.Length, at);
    }

    [Fact]
    public void Sizes_a_format_cannot_hold_are_refused()
    {
        // The ico size byte has no value for 512, as 0 already stands for 256.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico(Pictures(512)));
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Icns(Pictures(48)));
    }

    [Fact]
    public void Every_size_is_written_with_the_two_containers()
    {
        // A fresh name per run keeps leftovers or a parallel run from mixing with the files
        // checked here.
        var folder = Path.Combine(Path.GetTempPath(), "gravlo-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = IconFiles.WriteAll(folder).Select(Path.GetFileName).ToList();
            // The order counts too: the PNGs as Sizes lists them, then the ico, then the icns.
            Assert.Equal(GameIcon.Sizes.Select(s => $"gravlo-{s}.png").Append("gravlo.ico").Append("gravlo.icns"), written);
            foreach (var size in GameIcon.Sizes)
            {
                // The IHDR data starts at byte 16, after the 8-byte signature and the chunk's
                // 4-byte length and 4-byte type; that puts the height at 20, the bit depth at 24
                // and the colour type at 25.
                var png = File.ReadAllBytes(Path.Combine(folder, $"gravlo-{size}.png"));
                Assert.Equal(PngSignature, png[..8]);
                // IHDR: width and height, and colour type 6 (RGBA) so the rounded corners stay clear
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
                Assert.Equal(6, png[25]);
            }
            var ico = File.ReadAllBytes(Path.Combine(folder, "gravlo.ico"));
            Assert.Equal(IconFiles.IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        }
        finally
        {
            // Runs after a failed assertion as well; the folder may be missing if WriteAll threw
            // early.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
