/*
 * Reads a TrueType font's tables at construction and then answers width, kerning and glyph
 * questions per character, mostly in ems. Load keeps one face per full path, FromBytes builds one
 * without the cache, and Fallback makes one with fixed metrics and no font data. Widths of low
 * code points come from a table filled in the constructor; other lookups go through LookupGlyph,
 * which searches the format 12 groups or, when there are none, the format 4 subtable in the raw
 * bytes. Glyph 0 means "not in the font" throughout. Instance state is written only during
 * construction.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Dreadhold.Platform;

/// <summary>
/// Metrics of one TrueType face read from the font file itself (cmap formats 4 and 12, hmtx,
/// hhea, head and the classic kern table), so headless layout measures exactly what the
/// desktop draws. Values are in font units; divide by <see cref="UnitsPerEm"/> for ems.
/// </summary>
public sealed class FontFace
{
    private const int DenseLimit = 0x2400;

    /// <summary>
    /// Indexed by glyph, in font units. Empty in a fallback face, so lookups must return before
    /// indexing it.
    /// </summary>
    private readonly ushort[] _advances = Array.Empty<ushort>();
    private readonly float[] _denseAdvance = new float[DenseLimit]; // ems; NaN = not in the font
    private readonly Dictionary<uint, short> _kerning = new();
    /// <summary>
    /// Binary searched in file order, so it relies on the font listing its groups ascending and
    /// without overlap.
    /// </summary>
    private readonly List<(uint start, uint end, uint glyph)> _groups = new(); // cmap 12
    /// <summary>
    /// Kept after construction because Cmap4 reads it on each lookup; null only in a fallback face.
    /// </summary>
    private readonly byte[]? _data;
    private readonly int _cmap4;
    private readonly float _fallbackAdvance;

    private static readonly ConcurrentDictionary<string, FontFace> s_byPath = new();

    private FontFace(string name, float fallbackAdvanceEm)
    {
        Name = name;
        UnitsPerEm = 1000;
        // With the descender and no gap this gives a line height of (930 + 240) / 1000 = 1.17 em.
        Ascender = 930;
        Descender = -240;
        LineGap = 0;
        IsFallback = true;
        _fallbackAdvance = fallbackAdvanceEm;
        Array.Fill(_denseAdvance, fallbackAdvanceEm);
    }

    private FontFace(string name, byte[] data)
    {
        Name = name;
        // Must be set before the first U16, S16 or U32 call, since they read from it.
        _data = data;
        var tables = ReadTables(data);
        int head = Table(tables, "head"), hhea = Table(tables, "hhea"), hmtx = Table(tables, "hmtx"), cmap = Table(tables, "cmap");
        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        int longMetrics = U16(hhea + 34);
        int glyphCount = tables.TryGetValue("maxp", out var maxp) ? U16(maxp + 4) : longMetrics;
        _advances = new ushort[Math.Max(glyphCount, longMetrics)];
        // Only the first longMetrics glyphs have a 4-byte record; later ones share the last
        // advance. With 3 records, glyph 7 reads record 2, at hmtx + 8.
        for (int g = 0; g < _advances.Length; g++)
            _advances[g] = U16(hmtx + 4 * Math.Min(g, longMetrics - 1));

        _cmap4 = -1;
        int best12 = -1;
        int subtables = U16(cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
            int offset = cmap + (int)U32(cmap + 8 + 8 * i);
            int format = U16(offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // The first Unicode subtable of each format wins; others are ignored.
            if (format == 4 && _cmap4 < 0) _cmap4 = offset;
            if (format == 12 && best12 < 0) best12 = offset;
        }
        if (best12 >= 0)
        {
            uint groups = U32(best12 + 12);
            for (uint i = 0; i < groups; i++)
            {
                int at = best12 + 16 + (int)(12 * i);
                _groups.Add((U32(at), U32(at + 4), U32(at + 8)));
            }
        }
        if (_cmap4 < 0 && best12 < 0) throw new InvalidDataException($"Font \"{name}\" has no Unicode character map.");

        if (tables.TryGetValue("kern", out int kern)) ReadKern(kern);

        // Needs the character map, advances and UnitsPerEm, so it comes after them. NaN rather
        // than 0 marks a missing character, because a present glyph may have zero width.
        for (int cp = 0; cp < DenseLimit; cp++)
        {
            int g = LookupGlyph(cp);
            _denseAdvance[cp] = g == 0 ? float.NaN : _advances[g] / (float)UnitsPerEm;
        }
    }

    public string Name { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descender { get; }
    public int LineGap { get; }
    /// <summary>True for the stand-in used when the font file could not be read.</summary>
    public bool IsFallback { get; }

    /// <summary>Ascent above the baseline in ems.</summary>
    public float AscentEm => Ascender / (float)UnitsPerEm;
    public float DescentEm => -Descender / (float)UnitsPerEm;
    /// <summary>Distance between two baselines in ems.</summary>
    public float LineHeightEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    /// <summary>
    /// Relative and absolute spellings of a path share one face. A failed load caches nothing, so
    /// the next call reads the file again; a successful one never sees later changes to the file.
    /// </summary>
    public static FontFace Load(string path) => s_byPath.GetOrAdd(Path.GetFullPath(path), p => FromBytes(System.IO.Path.GetFileName(p), File.ReadAllBytes(p)));

    public static FontFace FromBytes(string name, byte[] data)
    {
        try { return new FontFace(name, data); }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // Offsets that point outside the data surface as range exceptions; callers get the
            // same exception type as for a missing table.
            throw new InvalidDataException($"Font \"{name}\" is damaged: {ex.Message}", ex);
        }
    }

    /// <summary>Metrics that keep layout going when the font file is missing: every glyph the same width.</summary>
    public static FontFace Fallback(string name) => new(name, 0.6f);

    /// <summary>
    /// A fallback face claims every code point from 32 up, though GlyphIndex gives 0 for it.
    /// </summary>
    public bool HasGlyph(int codepoint) =>
        IsFallback ? codepoint >= 32 : codepoint is >= 0 and < DenseLimit ? !float.IsNaN(_denseAdvance[codepoint]) : LookupGlyph(codepoint) != 0;

    public int GlyphIndex(int codepoint) => IsFallback ? 0 : LookupGlyph(codepoint);

    /// <summary>Advance width in ems (the missing-glyph box's for characters the font lacks).</summary>
    public float AdvanceEm(int codepoint)
    {
        if (IsFallback) return _fallbackAdvance;
        if (codepoint is >= 0 and < DenseLimit)
        {
            float a = _denseAdvance[codepoint];
            if (!float.IsNaN(a)) return a;
            return _advances[0] / (float)UnitsPerEm;
        }
        return _advances[LookupGlyph(codepoint)] / (float)UnitsPerEm;
    }

    /// <summary>Kerning between two characters in ems (0 when the pair has none).</summary>
    public float KerningEm(int left, int right)
    {
        // Skips two glyph searches when there are no pairs, as in a fallback face.
        if (_kerning.Count == 0) return 0f;
        int gl = LookupGlyph(left), gr = LookupGlyph(right);
        if (gl == 0 || gr == 0) return 0f;
        return _kerning.TryGetValue(((uint)gl << 16) | (uint)gr, out short v) ? v / (float)UnitsPerEm : 0f;
    }

    /// <summary>
    /// A nonzero result is below _advances.Length, so callers can index with it.
    /// </summary>
    private int LookupGlyph(int codepoint)
    {
        if (codepoint < 0 || _data == null) return 0;
        if (_groups.Count > 0)
        {
            int lo = 0, hi = _groups.Count - 1;
            uint c = (uint)codepoint;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                var g = _groups[mid];
                if (c < g.start) hi = mid - 1;
                else if (c > g.end) lo = mid + 1;
                else
                {
                    // For a group starting at 0x1F600 with glyph 500, 0x1F602 gives 502.
                    uint glyph = g.glyph + (c - g.start);
                    return glyph < _advances.Length ? (int)glyph : 0;
                }
            }
            // Once format 12 groups exist, format 4 is not tried for a miss.
            return 0;
        }
        if (codepoint > 0xFFFF) return 0;
        return Cmap4(_cmap4, codepoint);
    }

    private int Cmap4(int table, int c)
    {
        int segX2 = U16(table + 6);
        // The four arrays follow one another, with 2 padding bytes after the ends. For segX2 = 8
        // they start at table + 14, + 24, + 32 and + 40.
        int ends = table + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(ends + 2 * mid);
            int start = U16(starts + 2 * mid);
            if (c > end) { lo = mid + 1; continue; }
            if (c < start) { hi = mid - 1; continue; }
            int delta = S16(deltas + 2 * mid);
            int rangeAt = ranges + 2 * mid;
            int range = U16(rangeAt);
            int glyph;
            // The sum wraps at 16 bits: 0xF020 + 0x0FE3 = 0x10003 gives glyph 3.
            if (range == 0) glyph = (c + delta) & 0xFFFF;
            else
            {
                // The range offset counts bytes from its own position, hence rangeAt in the sum.
                // Delta applies only to nonzero entries, as 0 means missing.
                int g = U16(rangeAt + range + 2 * (c - start));
                glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return glyph < _advances.Length ? glyph : 0;
        }
        return 0;
    }

    private void ReadKern(int kern)
    {
        int version = U16(kern);
        if (version != 0) return; // the Apple layout is not used by our fonts
        int count = U16(kern + 2);
        int at = kern + 4;
        for (int t = 0; t < count; t++)
        {
            int length = U16(at + 2);
            int coverage = U16(at + 4);
            int format = coverage >> 8;
            bool horizontal = (coverage & 1) != 0, minimum = (coverage & 2) != 0, cross = (coverage & 4) != 0;
            // Other subtables are skipped, but their length still moves the position on.
            if (format == 0 && horizontal && !minimum && !cross)
            {
                int pairs = U16(at + 6);
                for (int i = 0; i < pairs; i++)
                {
                    int p = at + 14 + 6 * i;
                    // Left glyph in the high 16 bits, right in the low; KerningEm must pack the
                    // same way. A pair repeated in a later subtable replaces the earlier value.
                    uint key = ((uint)U16(p) << 16) | U16(p + 2);
                    _kerning[key] = (short)S16(p + 4);
                }
                // A large table overflows its 16-bit length; the pair count is what counts.
                length = Math.Max(length, 14 + 6 * pairs);
            }
            at += length;
        }
    }

    private static Dictionary<string, int> ReadTables(byte[] d)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            // Records of 16 bytes follow a 12-byte header, with the tag first and the table's file
            // offset at byte 8.
            int rec = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out int at) ? at : throw new InvalidDataException($"The font has no '{tag}' table.");

    /// <summary>
    /// TrueType numbers are big-endian. Reading past the end throws, which FromBytes relies on to
    /// detect damage.
    /// </summary>
    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
