/*
 * Loads a whole TrueType file and answers glyph questions from memory. The constructor checks the
 * version, indexes the table directory by tag, and only then calls ReadCmap, which finds its data
 * through that index. Each Unicode subtable in format 4 or 12 feeds one shared map from code point
 * to glyph, where the first subtable to name a code point wins. Outline sizes are worked out from
 * the raw bytes on each call. Multi-byte numbers are read as big-endian throughout.
 */
using System.Buffers.Binary;

namespace Twinlink.Tests.Assets;

/// <summary>Reads a TrueType file's character map and glyph sizes: which code points it can really draw.</summary>
sealed class TrueTypeFont
{
    private readonly byte[] data;
    private readonly Dictionary<string, (int offset, int length)> tables = [];
    private readonly Dictionary<int, int> cmap = [];

    public TrueTypeFont(string path)
    {
        data = File.ReadAllBytes(path);
        uint version = U32(0);
        if (version != 0x00010000 && version != 0x74727565) throw new InvalidDataException(path + ": not a single TrueType font");
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            // Directory records start at byte 12 and take 16 bytes each: tag, checksum, offset,
            // length. Record 2 begins at 44, so its offset is read at 52.
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[tag] = ((int)U32(rec + 8), (int)U32(rec + 12));
        }
        ReadCmap();
    }

    public bool HasTable(string tag) => tables.ContainsKey(tag);

    /// <summary>
    /// An unmapped code point gives 0, because zero glyphs are not stored from format 4 and 0 is
    /// the lookup's default.
    /// </summary>
    public int GlyphFor(int codePoint) => cmap.GetValueOrDefault(codePoint);

    /// <summary>The size in bytes of a glyph's outline; 0 for an empty glyph such as a space.</summary>
    public int OutlineBytes(int glyph)
    {
        var (loca, _) = tables["loca"];
        bool longOffsets = U16(tables["head"].offset + 50) == 1;
        // Neighbouring entries bound a glyph, so equal ones mean size 0. Short entries hold half
        // the byte offset: 100 and 130 give 60 bytes.
        return longOffsets
            ? (int)(U32(loca + (glyph + 1) * 4) - U32(loca + glyph * 4))
            : (U16(loca + (glyph + 1) * 2) - U16(loca + glyph * 2)) * 2;
    }

    private void ReadCmap()
    {
        int baseAt = tables["cmap"].offset;
        int count = U16(baseAt + 2);
        for (int i = 0; i < count; i++)
        {
            int platform = U16(baseAt + 4 + i * 8), encoding = U16(baseAt + 6 + i * 8);
            int at = baseAt + (int)U32(baseAt + 8 + i * 8);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            switch (U16(at))
            {
                case 4: ReadFormat4(at); break;
                case 12: ReadFormat12(at); break;
            }
        }
    }

    private void ReadFormat4(int at)
    {
        int segments = U16(at + 6) / 2;
        // The extra 2 steps over the padding word between the end codes and the start codes.
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2);
            short delta = (short)U16(deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(rangeAt);
            // 0xFFFF is the end marker of the segment list, not a character to map.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the position of its own entry, hence rangeAt
                    // rather than the start of the subtable.
                    glyph = U16(rangeAt + range + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) cmap.TryAdd(c, glyph);
            }
        }
    }

    private void ReadFormat12(int at)
    {
        uint groups = U32(at + 12);
        for (int g = 0; g < groups; g++)
        {
            int rec = at + 16 + g * 12;
            uint start = U32(rec), end = U32(rec + 4), glyph = U32(rec + 8);
            for (uint c = start; c <= end; c++) cmap.TryAdd((int)c, (int)(glyph + c - start));
        }
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
}
