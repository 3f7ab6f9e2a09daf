/*
 * Turns the bytes of a font file into lookup tables once, so that measuring text later costs only
 * dictionary and array reads. Load reads the file and Parse runs the private constructor, which
 * finds the font, indexes its tables by tag and decodes them in a fixed order. The glyph count
 * must be known before the character map is read, because both map readers drop glyphs outside it.
 * Queries then go from character to glyph with GlyphIndex, and from glyph to font units with
 * AdvanceWidth and Kerning; Font scales the results to a size. The byte array is not kept, and
 * nothing changes after construction.
 */
using System.Buffers.Binary;
using System.Text;

namespace ZelkEngine;

/// <summary>Thrown when a font file cannot be read.</summary>
public sealed class FontFormatException(string message) : Exception(message);

/// <summary>
/// A managed reader of the TrueType/OpenType tables text layout needs: units per em, vertical metrics,
/// the character map, advance widths and the kerning pairs of the old-style kern table.
/// Collections (.ttc) are read from their first font.
/// </summary>
public sealed class TrueTypeFile
{
    /// <summary>
    /// Holds only glyphs from 1 to GlyphCount - 1, so a character mapped to glyph 0 looks the same
    /// as one that is absent.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOfCodepoint = new();
    private readonly ushort[] _advances;
    /// <summary>
    /// Keyed by the left glyph in the high 16 bits and the right glyph in the low 16: left 3 and
    /// right 5 give 0x00030005.
    /// </summary>
    private readonly Dictionary<uint, short> _kerning = new();

    private TrueTypeFile(byte[] data)
    {
        var font = FontOffset(data);
        // The whole file is passed along with the font's start because table offsets count from
        // the start of the file, even inside a collection.
        var tables = ReadTableDirectory(data, font);

        var head = Require(tables, "head", 54, data);
        if (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(head + 12)) != 0x5F0F3CF5)
            throw new FontFormatException("The head table has a wrong magic number.");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        // Besides rejecting damaged files, this keeps the value above zero, and Font divides every
        // measurement by it.
        if (UnitsPerEm is < 16 or > 16384) throw new FontFormatException($"Units per em {UnitsPerEm} is out of range.");

        var hhea = Require(tables, "hhea", 36, data);
        Ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        LineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));

        var maxp = Require(tables, "maxp", 6, data);
        GlyphCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(maxp + 4));
        // A count of zero would make metricCount - 1 negative below and read in front of the hmtx
        // table.
        if (metricCount == 0 || metricCount > GlyphCount) throw new FontFormatException("The hhea table's metric count does not fit the glyph count.");

        // Each full metric takes four bytes, the advance and then a side bearing that is not read.
        var hmtx = Require(tables, "hmtx", metricCount * 4, data);
        _advances = new ushort[GlyphCount];
        for (int g = 0; g < GlyphCount; g++)
        {
            // Glyphs past the last full metric share its advance.
            var m = Math.Min(g, metricCount - 1);
            // With 5 glyphs and 3 metrics, glyphs 3 and 4 both read record 2.
            _advances[g] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + m * 4));
        }

        // Arguments are evaluated left to right, so Require has already reported a missing cmap
        // table when the indexer runs.
        ReadCmap(data, Require(tables, "cmap", 4, data), tables["cmap"].Length);
        if (tables.TryGetValue("kern", out var kern)) ReadKern(data, kern.Offset, kern.Length);
        FamilyName = tables.TryGetValue("name", out var name) ? ReadFamilyName(data, name.Offset, name.Length) : null;
    }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (hhea).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units, negative (hhea).</summary>
    public int Descender { get; }

    /// <summary>
    /// Extra space between lines in font units; Font.LineHeight adds it to the ascender minus the
    /// descender, so 900, -200 and 30 give 1130.
    /// </summary>
    public int LineGap { get; }

    public int GlyphCount { get; }

    /// <summary>The family name from the name table, or null when the font has none.</summary>
    public string? FamilyName { get; }

    /// <summary>Number of kerning pairs read.</summary>
    public int KerningPairCount => _kerning.Count;

    /// <summary>Number of characters the character map covers.</summary>
    public int MappedCodepointCount => _glyphOfCodepoint.Count;

    public static TrueTypeFile Load(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>
    /// The readers mostly index without checking first: a read past the end of the array throws
    /// ArgumentOutOfRangeException, which becomes the FontFormatException that Font and FontLocator
    /// handle.
    /// </summary>
    public static TrueTypeFile Parse(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return new TrueTypeFile(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new FontFormatException("A table reaches past the end of the file.");
        }
    }

    /// <summary>The glyph of a character, 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndex(int codepoint) => _glyphOfCodepoint.TryGetValue(codepoint, out var g) ? g : 0;

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceWidth(int glyph) => glyph >= 0 && glyph < _advances.Length ? _advances[glyph] : 0;

    /// <summary>Kerning adjustment in font units between two glyphs (0 when the pair is not kerned).</summary>
    public int Kerning(int left, int right) =>
        _kerning.TryGetValue(((uint)left << 16) | (uint)right, out var v) ? v : 0;

    private readonly record struct TableRecord(int Offset, int Length);

    private static int FontOffset(byte[] data)
    {
        if (data.Length < 12) throw new FontFormatException("The file is too short to be a font.");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) // "ttcf": take the first font of the collection
        {
            if (data.Length < 16) throw new FontFormatException("The font collection header is truncated.");
            // The first font's offset follows the tag, the version and the font count, four bytes
            // each.
            return checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12)));
        }
        return 0;
    }

    private static Dictionary<string, TableRecord> ReadTableDirectory(byte[] data, int font)
    {
        var version = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(font));
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) // 1.0, "OTTO", "true"
            throw new FontFormatException("The file is not a TrueType or OpenType font.");
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(font + 4));
        var tables = new Dictionary<string, TableRecord>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            // A 12-byte header comes before the records; each has 16 bytes: tag, checksum (not
            // read), offset and length.
            var rec = font + 12 + i * 16;
            var tag = Encoding.ASCII.GetString(data, rec, 4);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12));
            // Subtracting instead of adding keeps the sum from wrapping: in a 1000-byte file,
            // offset 900 with length 200 fails because 200 > 100. Passing also means that both
            // values fit the int casts below.
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
                throw new FontFormatException($"The {tag.Trim()} table reaches past the end of the file.");
            tables[tag] = new TableRecord((int)offset, (int)length);
        }
        return tables;
    }

    /// <summary>
    /// Returns the table's offset once at least minLength bytes are known to be there, so the fixed
    /// fields can be read directly; data beyond that length needs its own check.
    /// </summary>
    private static int Require(Dictionary<string, TableRecord> tables, string tag, int minLength, byte[] data)
    {
        if (!tables.TryGetValue(tag, out var t)) throw new FontFormatException($"The font has no {tag} table.");
        if (t.Length < minLength || t.Offset + minLength > data.Length) throw new FontFormatException($"The {tag} table is truncated.");
        return t.Offset;
    }

    private void ReadCmap(byte[] data, int cmap, int length)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        // Prefer a full-repertoire Unicode map (format 12) over a BMP one (format 4).
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec + 2));
            var offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            if (offset + 2 > (uint)length) continue;
            // Subtable offsets count from the start of the cmap table, not of the file.
            var sub = cmap + (int)offset;
            int format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub));
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the BMP and 10
            // the full repertoire.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int rank = format switch { 12 => 2, 4 => 1, _ => 0 };
            // Strictly greater, so the first of two equally ranked maps wins and formats of rank 0
            // are never chosen.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }
        if (best < 0) throw new FontFormatException("The font has no Unicode character map of format 4 or 12.");
        if (bestRank == 2) ReadCmap12(data, best);
        else ReadCmap4(data, best);
    }

    private void ReadCmap4(byte[] data, int sub)
    {
        // The file stores twice the segment count.
        int segCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub + 6)) / 2;
        var ends = sub + 14;
        // Four parallel arrays follow each other, with a 2-byte pad after the first. For 3
        // segments they begin at sub + 14, + 22, + 28 and + 34.
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + s * 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + s * 2));
            int delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + s * 2));
            var rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeOffsetAt));
            if (start > end) continue;
            // 0xFFFF is left out because the format ends with a closing segment for it, which is
            // not a real character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The mask gives the arithmetic modulo 65536 that the format requires: character
                // 65 with delta -29 is glyph 36, and a negative sum wraps round.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file: an offset of 4
                    // for the third character of a segment reads 4 + 2 * 2 = 8 bytes past
                    // rangeOffsetAt.
                    var at = rangeOffsetAt + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                    // A stored 0 means no glyph, so adding the delta would turn it into a wrong
                    // one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < GlyphCount) _glyphOfCodepoint[c] = glyph;
            }
        }
    }

    private void ReadCmap12(byte[] data, int sub)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(sub + 12));
        for (uint i = 0; i < groups; i++)
        {
            var g = sub + 16 + (int)i * 12;
            var start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g));
            var end = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 4));
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 8));
            // The upper limit also bounds the loop, so a damaged group cannot make it run through
            // billions of values.
            if (end > 0x10FFFF || start > end) continue;
            // Glyphs rise with the characters: a group from 0x41 to 0x43 starting at glyph 36
            // gives 36, 37 and 38.
            for (uint c = start; c <= end; c++, glyph++)
                if (glyph != 0 && glyph < GlyphCount) _glyphOfCodepoint[(int)c] = (int)glyph;
        }
    }

    private void ReadKern(byte[] data, int kern, int length)
    {
        if (length < 4 || BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(kern)) != 0) return; // only the Windows-style version 0
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(kern + 2));
        var sub = kern + 4;
        for (int t = 0; t < tables && sub + 6 <= kern + length; t++)
        {
            int subLength = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub + 2));
            int coverage = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub + 4));
            bool horizontal = (coverage & 1) != 0, minimum = (coverage & 2) != 0, cross = (coverage & 4) != 0;
            // The high byte of the coverage is the subtable format; only format 0, a plain list of
            // pairs, is read. Subtables with minimum values or cross-stream kerning are stepped
            // over.
            if (coverage >> 8 == 0 && horizontal && !minimum && !cross)
            {
                int pairs = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub + 6));
                // The pair count is authoritative: large tables overflow the 16-bit sub-table length.
                for (int p = 0; p < pairs; p++)
                {
                    // Pairs start after 14 bytes of headers, and each has 6 bytes: left glyph,
                    // right glyph and value.
                    var at = sub + 14 + p * 6;
                    if (at + 6 > kern + length) break;
                    // Reading both glyph numbers as one big-endian value yields the key that
                    // Kerning builds. A pair that occurs again replaces the earlier value.
                    var key = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
                    _kerning[key] = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at + 4));
                }
                // Stepping by the pair count finds the next subtable even when the length
                // overflowed: 11000 pairs need 66014 bytes, which 16 bits would store as 478.
                sub += 14 + pairs * 6;
            }
            else sub += subLength;
        }
    }

    /// <summary>
    /// Returns at once on a Unicode-platform name or a Windows name in US English (0x0409);
    /// otherwise the first other usable family name is kept as the fallback, or null if there is
    /// none.
    /// </summary>
    private static string? ReadFamilyName(byte[] data, int name, int length)
    {
        if (length < 6) return null;
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(name + 2));
        var storage = name + BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(name + 4));
        string? fallback = null;
        for (int i = 0; i < count && name + 6 + (i + 1) * 12 <= name + length; i++)
        {
            var rec = name + 6 + i * 12;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec));
            int language = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec + 4));
            int nameId = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec + 6));
            int len = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec + 8));
            var at = storage + BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec + 10));
            // Name ID 1 is the family. Records whose text would run past the table are skipped,
            // not treated as an error, since the name is optional.
            if (nameId != 1 || at + len > name + length) continue;
            if (platform is 0 or 3)
            {
                // Platforms 0 and 3 store text as big-endian UTF-16, and len counts bytes, not
                // characters.
                var text = Encoding.BigEndianUnicode.GetString(data, at, len);
                if (platform == 0 || language == 0x0409) return text;
                fallback ??= text;
            }
            else if (platform == 1) fallback ??= Encoding.Latin1.GetString(data, at, len);
        }
        return fallback;
    }
}
