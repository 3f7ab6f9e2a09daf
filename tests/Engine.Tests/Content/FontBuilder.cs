/*
 * Assembles the bytes of a small TrueType file in memory from the public fields, so that a test
 * can change one property and know every expected number. Build asks one method per table for its
 * bytes, then writes the optional collection header, the table directory and the table bodies in
 * that order. The table methods compose big-endian values with U16, U32 and Concat, or write into
 * a zeroed array at fixed offsets. Fields are read when Build is called, so they have to be set
 * before it. Checksums and search hints are written as 0, so the file suits only a reader that
 * does not depend on them.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Content;

/// <summary>Writes a minimal font file with known metrics, so that the reader's arithmetic can be checked exactly.</summary>
internal sealed class FontBuilder
{
    /// <summary>
    /// Divisor that turns font units into sizes; at 1000 a text measured at size 1000 gives the raw
    /// units.
    /// </summary>
    public int UnitsPerEm = 1000;
    public short Ascender = 800, Descender = -200, LineGap = 100;

    /// <summary>Advance of each glyph; glyph 0 is the missing glyph. Only the first <see cref="FullMetrics"/> are stored.</summary>
    public ushort[] Advances = [500, 600, 700, 700];

    /// <summary>
    /// Must not exceed Advances.Length. With 3 of 4 stored, glyph 3 takes the advance of glyph 2,
    /// and both are 700 above so that the array still states what a reader should return.
    /// </summary>
    public int FullMetrics = 3;
    /// <summary>
    /// Character code to glyph index. Every index should lie below Advances.Length, since that
    /// length is written as the glyph count.
    /// </summary>
    public Dictionary<int, int> Map = new() { ['A'] = 1, ['B'] = 2, ['ș'] = 3 };
    public bool Format4 = true, Format12;
    public List<(int Left, int Right, short Value)> Kerning = [(1, 2, -50)];
    public string? Family = "Test Sans";
    public bool Collection;

    public byte[] Build()
    {
        var tables = new List<(string Tag, byte[] Data)>
        {
            ("head", Head()), ("hhea", Hhea()), ("maxp", Maxp()), ("hmtx", Hmtx()), ("cmap", Cmap()),
        };
        // An empty kerning list or a null family leaves the table out entirely, and the directory
        // size below follows from the count.
        if (Kerning.Count > 0) tables.Add(("kern", Kern()));
        if (Family is not null) tables.Add(("name", Name()));

        var prefix = Collection ? 16 : 0;
        var directory = 12 + 16 * tables.Count;
        // Table offsets count from the start of the file, so the collection header has to be
        // included. With 7 tables and no collection the first one starts at 12 + 16 * 7 = 124.
        var offset = prefix + directory;
        var output = new List<byte>();
        // Four 32-bit values make up the 16 bytes of prefix; the last one points at the font
        // directory that follows directly.
        if (Collection) output.AddRange(Concat(U32(0x74746366), U32(0x00010000), U32(1), U32((uint)prefix)));
        output.AddRange(Concat(U32(0x00010000), U16(tables.Count), U16(0), U16(0), U16(0)));
        var body = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            output.AddRange(Encoding.ASCII.GetBytes(tag));
            // The length is that of the data without padding, and the offset is taken before the
            // data is appended to the body.
            output.AddRange(Concat(U32(0), U32((uint)(offset + body.Count)), U32((uint)data.Length)));
            // Padding keeps each table on a 4-byte boundary: head has 54 bytes and is filled up to
            // 56, so hhea starts at 124 + 56 = 180.
            body.AddRange(data);
            while (body.Count % 4 != 0) body.Add(0);
        }
        output.AddRange(body);
        return output.ToArray();
    }

    private byte[] Head()
    {
        var b = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(18), (ushort)UnitsPerEm);
        return b;
    }

    private byte[] Hhea()
    {
        var b = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(4), Ascender);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(6), Descender);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(8), LineGap);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(34), (ushort)FullMetrics);
        return b;
    }

    private byte[] Maxp() => Concat(U32(0x00005000), U16(Advances.Length));

    private byte[] Hmtx()
    {
        var parts = new List<byte[]>();
        // A full record is advance plus left side bearing, 4 bytes; the later glyphs get 2 bytes
        // each. The defaults give 3 * 4 + 2 = 14 bytes.
        for (int g = 0; g < FullMetrics; g++) parts.Add(Concat(U16(Advances[g]), U16(0)));
        for (int g = FullMetrics; g < Advances.Length; g++) parts.Add(U16(0)); // left side bearings only
        return Concat([.. parts]);
    }

    private byte[] Cmap()
    {
        var subtables = new List<(int Platform, int Encoding, byte[] Data)>();
        if (Format4) subtables.Add((3, 1, CmapFormat4()));
        if (Format12) subtables.Add((3, 10, CmapFormat12()));
        var header = Concat(U16(0), U16(subtables.Count));
        // Subtable offsets count from the start of the cmap table, past the 4-byte header and one
        // 8-byte record per subtable. A single subtable starts at 12, the first of two at 20.
        var offset = 4 + 8 * subtables.Count;
        var records = new List<byte[]>();
        var bodies = new List<byte[]>();
        foreach (var (platform, encoding, data) in subtables)
        {
            records.Add(Concat(U16(platform), U16(encoding), U32((uint)offset)));
            bodies.Add(data);
            offset += data.Length;
        }
        return Concat([header, .. records, .. bodies]);
    }

    /// <summary>One segment per character; every second one goes through the glyph array instead of a delta.</summary>
    private byte[] CmapFormat4()
    {
        // The format stores 16-bit codes in ascending order, so higher characters are dropped here
        // and reach the file only through format 12.
        var chars = Map.Where(kv => kv.Key <= 0xFFFF).OrderBy(kv => kv.Key).ToList();
        // The extra segment is the closing one for 0xFFFF that the format requires.
        int segCount = chars.Count + 1;
        var ends = new List<byte[]>();
        var starts = new List<byte[]>();
        var deltas = new List<byte[]>();
        var rangeOffsets = new List<byte[]>();
        var glyphArray = new List<byte[]>();
        for (int s = 0; s < chars.Count; s++)
        {
            var (c, g) = (chars[s].Key, chars[s].Value);
            ends.Add(U16(c));
            starts.Add(U16(c));
            if (s % 2 == 1)
            {
                deltas.Add(U16(0));
                // The offset is counted in bytes from this entry's own position: over the
                // remaining range offsets, then into the glyph array. For 'B', s = 1 of 4
                // segments, that is 3 * 2 + 0 = 6, the first array element.
                rangeOffsets.Add(U16((segCount - s) * 2 + glyphArray.Count * 2));
                glyphArray.Add(U16(g));
            }
            else
            {
                // The reader adds delta and code modulo 65536. For 'A' the delta is 1 - 65, stored
                // as 65472, and 65 + 65472 wraps to glyph 1.
                deltas.Add(U16((g - c) & 0xFFFF));
                rangeOffsets.Add(U16(0));
            }
        }
        ends.Add(U16(0xFFFF));
        starts.Add(U16(0xFFFF));
        // 0xFFFF + 1 wraps to 0, so the closing segment yields the missing glyph.
        deltas.Add(U16(1));
        rangeOffsets.Add(U16(0));
        var body = Concat([.. ends, U16(0), .. starts, .. deltas, .. rangeOffsets, .. glyphArray]);
        // The 14 bytes are the seven 16-bit header values. The pad word between ends and starts
        // belongs to the body and is counted there.
        return Concat(U16(4), U16(14 + body.Length), U16(0), U16(segCount * 2), U16(0), U16(0), U16(0), body);
    }

    private byte[] CmapFormat12()
    {
        // One 12-byte group per character with equal start and end, sorted by code as the format
        // demands.
        var groups = Map.OrderBy(kv => kv.Key).Select(kv => Concat(U32((uint)kv.Key), U32((uint)kv.Key), U32((uint)kv.Value))).ToArray();
        return Concat([U16(12), U16(0), U32((uint)(16 + 12 * groups.Length)), U32(0), U32((uint)groups.Length), .. groups]);
    }

    private byte[] Kern()
    {
        // Pairs are ordered by left and right glyph combined into one 32-bit key, the order a
        // binary search relies on. The value -50 is stored as its two's complement, 65486.
        var pairs = Kerning.OrderBy(p => (p.Left << 16) | p.Right).Select(p => Concat(U16(p.Left), U16(p.Right), U16((ushort)p.Value))).ToArray();
        var sub = Concat([U16(0), U16(14 + 6 * pairs.Length), U16(1), U16(pairs.Length), U16(0), U16(0), U16(0), .. pairs]);
        return Concat(U16(0), U16(1), sub);
    }

    private byte[] Name()
    {
        var text = Encoding.BigEndianUnicode.GetBytes(Family!);
        // One record for the family name in UTF-16 big-endian. The text starts at 18, after the
        // 6-byte header and the 12-byte record.
        return Concat(U16(0), U16(1), U16(6 + 12), U16(3), U16(1), U16(0x0409), U16(1), U16(text.Length), U16(0), text);
    }

    private static byte[] U16(int v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)v);
        return b;
    }

    private static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        return b;
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
