/*
 * Finds the characters a font can draw, which FontSet.Load uses as the list of glyphs to bake.
 * ReadCodepoints locates the cmap table through TryFindTable, ranks its subtables, and hands the
 * best one to ReadFormat12 or ReadFormat4. Those add code points to one sorted set, which gives
 * ascending order without duplicates. An empty array means no usable mapping was found, and Load
 * then returns null.
 */
using System.Buffers.Binary;

namespace Redline.Desktop;

/// <summary>Reads which characters an OpenType or TrueType font maps to glyphs (its "cmap" table).</summary>
public static class OpenTypeCmap
{
    /// <summary>The code points with a glyph other than .notdef, ascending. Malformed data gives what could be read.</summary>
    public static int[] ReadCodepoints(ReadOnlySpan<byte> font)
    {
        var set = new SortedSet<int>();
        if (!TryFindTable(font, "cmap", out int offset, out int length)) return [];
        var cmap = font.Slice(offset, Math.Min(length, font.Length - offset));
        if (cmap.Length < 4) return [];
        int count = U16(cmap, 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = 4 + i * 8;
            if (rec + 8 > cmap.Length) break;
            int platform = U16(cmap, rec), encoding = U16(cmap, rec + 2);
            int sub = (int)U32(cmap, rec + 4);
            if (sub + 2 > cmap.Length) continue;
            int format = U16(cmap, sub);
            // Prefer full-repertoire Unicode tables, then the basic-plane ones.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) or (0, _, 4) => 2,
                (_, _, 12) => 1,
                _ => -1,
            };
            // The strict comparison keeps the first subtable among equals, and a rank of -1 never
            // wins, so best can only point at format 4 or 12.
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) return [];
        var table = cmap[best..];
        if (U16(table, 0) == 12) ReadFormat12(table, set); else ReadFormat4(table, set);
        // A format 4 table closes with a segment for 0xFFFF, which is not a character to bake.
        set.Remove(0xFFFF);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    static void ReadFormat4(ReadOnlySpan<byte> t, SortedSet<int> set)
    {
        if (t.Length < 14) return;
        int segX2 = U16(t, 6);
        // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the end
        // codes. With two segments segX2 is 4, and the arrays start at 14, 20, 24 and 28.
        int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        if (rangeOffsets + segX2 > t.Length) return;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(t, ends + 2 * s), start = U16(t, starts + 2 * s);
            int delta = (short)U16(t, deltas + 2 * s);
            int ro = U16(t, rangeOffsets + 2 * s);
            for (int c = start; c <= end && c <= 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range offset counts bytes from its own position in the
                    // rangeOffsets array, so the address starts there and moves 2 bytes per
                    // character.
                    int at = rangeOffsets + 2 * s + ro + 2 * (c - start);
                    if (at + 2 > t.Length) break;
                    glyph = U16(t, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> t, SortedSet<int> set)
    {
        if (t.Length < 16) return;
        long groups = U32(t, 12);
        for (long g = 0; g < groups; g++)
        {
            int at = 16 + (int)g * 12;
            if (at + 12 > t.Length) break;
            long start = U32(t, at), end = U32(t, at + 4), glyph = U32(t, at + 8);
            // A bad group is skipped and the later ones are still read. The upper limit also
            // bounds the loop and makes the cast to int fit.
            if (end > 0x10FFFF || end < start || end - start > 0x10FFFF) continue;
            for (long c = start; c <= end; c++) if (glyph + (c - start) != 0) set.Add((int)c);
        }
    }

    static bool TryFindTable(ReadOnlySpan<byte> font, string tag, out int offset, out int length)
    {
        offset = length = 0;
        if (font.Length < 12) return false;
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > font.Length) return false;
            if (font[rec] == tag[0] && font[rec + 1] == tag[1] && font[rec + 2] == tag[2] && font[rec + 3] == tag[3])
            {
                long off = U32(font, rec + 8), len = U32(font, rec + 12);
                if (off >= font.Length) return false;
                offset = (int)off;
                length = (int)Math.Min(len, font.Length - off);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Both readers give 0 when the value would run past the end of the span.
    /// </summary>
    static int U16(ReadOnlySpan<byte> b, int at) => at + 2 <= b.Length ? BinaryPrimitives.ReadUInt16BigEndian(b[at..]) : 0;
    static long U32(ReadOnlySpan<byte> b, int at) => at + 4 <= b.Length ? BinaryPrimitives.ReadUInt32BigEndian(b[at..]) : 0;
}
