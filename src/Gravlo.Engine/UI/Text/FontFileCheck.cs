/*
 * Walks a font's structure in dependency order and returns a description of the first fault it
 * meets. Problem reads the header, then the table directory, then the sizes and counts in the
 * required tables, and each step relies on the bounds proved by the ones before it. Character maps
 * go to CmapProblem, and each outline that 'loca' delimits in 'glyf' goes to GlyphProblem. Numbers
 * are read big-endian through U16 and U32, which give 0 instead of throwing when out of range.
 * Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Gravlo.Engine.UI.Text;

/// <summary>
/// Looks over a TrueType or OpenType font file before the window library's font reader gets it. That reader trusts
/// every offset in the file, so random bytes or a font cut short would make it read past the end and bring the game
/// down. This check follows the same offsets and refuses any that lead outside the file.
/// </summary>
public static class FontFileCheck
{
    /// <summary>No interface font comes near this size.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>Null when <paramref name="font"/> can be handed on; otherwise what is wrong with it, in a few words.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "it is too short to be a font";
        if (font.Length > MaxBytes) return "it is too large to be a font";
        var version = U32(font, 0);
        var offset = 0;
        if (version == Tag("ttcf"))
        {
            // A collection: the first font in it is the one used.
            if (font.Length < 16 || U32(font, 8) == 0) return "the font collection is empty";
            var first = U32(font, 12);
            // Leaves room for a 12-byte font header at the offset, and keeps the value small
            // enough for the cast to int below.
            if (first > font.Length - 12) return "the font collection points past its end";
            offset = (int)first;
            version = U32(font, offset);
        }
        if (version != 0x00010000 && version != Tag("true") && version != Tag("OTTO")) return "it is not a TrueType or OpenType font";
        int tableCount = U16(font, offset + 4);
        if (tableCount == 0 || tableCount > 256) return "its table count is not believable";
        // The header takes 12 bytes and each table record 16, so 10 tables at offset 0 end at byte
        // 172.
        var directoryEnd = (long)offset + 12 + 16L * tableCount;
        if (directoryEnd > font.Length) return "it is cut short inside its table directory";
        var tables = new Dictionary<uint, (int Start, int Length)>();
        for (var i = 0; i < tableCount; i++)
        {
            var at = offset + 12 + 16 * i;
            var tag = U32(font, at);
            var start = U32(font, at + 8);
            var length = U32(font, at + 12);
            // The sum is done in long because two large uint values could wrap round and look
            // small. Passing it also makes the int casts below lossless.
            if ((long)start + length > font.Length) return $"its '{TagText(tag)}' table runs past the end of the file (cut short?)";
            // When a tag is repeated, the first record is kept and the later checks use that one.
            tables.TryAdd(tag, ((int)start, (int)length));
        }
        // The lookups by indexer further down throw on a missing key, so these tables must be
        // proved present first.
        foreach (var need in new[] { "head", "cmap", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(Tag(need))) return $"it has no '{need}' table";
        var head = tables[Tag("head")];
        if (head.Length < 54) return "its 'head' table is too short";
        if (U32(font, head.Start + 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        var maxp = tables[Tag("maxp")];
        if (maxp.Length < 6) return "its 'maxp' table is too short";
        int glyphs = U16(font, maxp.Start + 4);
        if (glyphs == 0) return "it holds no glyphs";
        var hhea = tables[Tag("hhea")];
        if (hhea.Length < 36) return "its 'hhea' table is too short";
        int metrics = U16(font, hhea.Start + 34);
        if (metrics == 0 || metrics > glyphs) return "its 'hhea' table is damaged";
        // Each full metric takes 4 bytes, so 100 of them need 400.
        if (tables[Tag("hmtx")].Length < 4L * metrics) return "its 'hmtx' table is too short";
        if (CmapProblem(font, tables[Tag("cmap")]) is { } cmap) return cmap;
        if (tables.TryGetValue(Tag("glyf"), out var glyf))
        {
            if (!tables.TryGetValue(Tag("loca"), out var loca)) return "it has glyph outlines but no 'loca' table";
            var longOffsets = U16(font, head.Start + 50) != 0;
            var entry = longOffsets ? 4 : 2;
            // There is one entry more than there are glyphs, because the last marks where the
            // final glyph ends: 100 glyphs with short entries need 202 bytes.
            if ((long)loca.Length < (long)entry * (glyphs + 1)) return "its 'loca' table is too short";
            var previous = 0u;
            for (var g = 0; g <= glyphs; g++)
            {
                var at = loca.Start + g * entry;
                // Short entries store half the real offset, hence the doubling.
                var glyphAt = longOffsets ? U32(font, at) : 2u * U16(font, at);
                // Offsets may repeat but not fall, which keeps the slice length below from going
                // negative.
                if (glyphAt > glyf.Length || glyphAt < previous) return "a glyph lies outside its 'glyf' table";
                // Entry g closes glyph g - 1, so nothing can be checked at entry 0.
                if (g > 0 && GlyphProblem(font.Slice(glyf.Start + (int)previous, (int)(glyphAt - previous))) is { } bad) return bad;
                previous = glyphAt;
            }
        }
        else if (!tables.ContainsKey(Tag("CFF ")))
        {
            return "it holds no glyph outlines";
        }
        return null;
    }

    // A simple glyph's contour ends and instructions must lie inside the glyph.
    static string? GlyphProblem(ReadOnlySpan<byte> glyph)
    {
        // Two equal 'loca' offsets mean a glyph with no outline, such as a space.
        if (glyph.Length == 0) return null;
        if (glyph.Length < 10) return "a glyph is cut short";
        var contours = (short)U16(glyph, 0);
        // A negative count marks a composite glyph, which has no contour end list to read.
        if (contours < 0) return null;
        var instructionsAt = 10 + 2 * contours;
        if (instructionsAt + 2 > glyph.Length) return "a glyph is cut short";
        if (instructionsAt + 2 + U16(glyph, instructionsAt) > glyph.Length) return "a glyph is cut short";
        var last = -1;
        for (var c = 0; c < contours; c++)
        {
            int end = U16(glyph, 10 + 2 * c);
            if (end < last) return "a glyph is damaged";
            last = end;
        }
        // The point flags and coordinates the contours promise must fit in the glyph too.
        var at = instructionsAt + 2 + U16(glyph, instructionsAt);
        // Contour ends are point indexes, so ends of 3 and 7 give 8 points; no contours leaves
        // last at -1 and gives 0.
        var points = last + 1;
        long coordinates = 0;
        for (var p = 0; p < points;)
        {
            if (at >= glyph.Length) return "a glyph is cut short";
            var flag = glyph[at++];
            var repeat = 1;
            // Bit 8 means the next byte says how many further points share this flag.
            if ((flag & 8) != 0)
            {
                if (at >= glyph.Length) return "a glyph is cut short";
                repeat += glyph[at++];
            }
            // A coordinate takes one byte when its short bit is set, none when it repeats the
            // previous value, and otherwise two. A flag of 8 followed by 3 covers 4 points of 4
            // bytes each, adding 16.
            var x = (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
            var y = (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
            coordinates += (long)(x + y) * repeat;
            p += repeat;
        }
        return at + coordinates > glyph.Length ? "a glyph is cut short" : null;
    }

    static string? CmapProblem(ReadOnlySpan<byte> font, (int Start, int Length) cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is too short";
        int count = U16(font, cmap.Start + 2);
        if (count == 0 || 4L + 8L * count > cmap.Length) return "its 'cmap' table is damaged";
        for (var i = 0; i < count; i++)
        {
            var sub = U32(font, cmap.Start + 4 + 8 * i + 4);
            // Subtable offsets count from the start of 'cmap'; four bytes must remain for the
            // format and a 16-bit length.
            if (sub > cmap.Length - 4) return "its 'cmap' table points past its end";
            var at = cmap.Start + (int)sub;
            int format = U16(font, at);
            // The length field's place and width depend on the format. An unknown format, or one
            // without room for its length field, gives -1 and is refused below.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(font, at + 2),
                8 or 10 or 12 or 13 when sub <= cmap.Length - 8 => U32(font, at + 4),
                14 when sub <= cmap.Length - 6 => U32(font, at + 2),
                _ => -1,
            };
            if (length < 0 || sub + length > cmap.Length) return "a character map runs past its 'cmap' table";
        }
        return null;
    }

    /// <summary>
    /// Since 0 can also be a genuine value, callers check lengths themselves wherever the
    /// difference matters.
    /// </summary>
    static uint U32(ReadOnlySpan<byte> b, int at) => at >= 0 && at + 4 <= b.Length ? BinaryPrimitives.ReadUInt32BigEndian(b[at..]) : 0;

    static ushort U16(ReadOnlySpan<byte> b, int at) => at >= 0 && at + 2 <= b.Length ? BinaryPrimitives.ReadUInt16BigEndian(b[at..]) : (ushort)0;

    /// <summary>
    /// Packs four characters in the order U32 reads them, so "head" becomes 0x68656164. Shorter
    /// tags need padding with spaces, as in "CFF ", or the indexing throws.
    /// </summary>
    static uint Tag(string t) => (uint)(t[0] << 24 | t[1] << 16 | t[2] << 8 | t[3]);

    static string TagText(uint tag)
    {
        Span<char> c = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            // The tag comes straight from the file, so bytes outside printable ASCII become '?' in
            // the message.
            var ch = (char)((tag >> (24 - 8 * i)) & 0xFF);
            c[i] = ch is >= ' ' and <= '~' ? ch : '?';
        }
        return new string(c);
    }
}
