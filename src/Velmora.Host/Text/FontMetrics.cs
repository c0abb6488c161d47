using System.Buffers.Binary;

namespace Velmora.Host;

/// <summary>
/// Horizontal advances read straight from a TrueType file (tables head, hhea, hmtx and a Unicode cmap), scaled the
/// way the glyph rasteriser scales them: by pixel height over ascent minus descent. Measuring needs no rasterising.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> glyphOf = new();
    private readonly ushort[] advances;
    private readonly float emHeight;
    private readonly Func<int, int> lookup;

    private FontMetrics(Func<int, int> lookup, ushort[] adv, float height)
    {
        this.lookup = lookup;
        advances = adv;
        emHeight = height;
    }

    /// <summary>The font's glyph for a code point (0: none), looked up in its character map once.</summary>
    private int Glyph(int codepoint)
    {
        if (glyphOf.TryGetValue(codepoint, out var g)) return g;
        try { g = lookup(codepoint); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or ArgumentOutOfRangeException) { g = 0; }
        glyphOf[codepoint] = g;
        return g;
    }

    public bool Has(int codepoint) => Glyph(codepoint) != 0;

    /// <summary>The advance of a code point at a pixel size, or null when the font lacks it.</summary>
    public float? Advance(int codepoint, float px)
    {
        int g = Glyph(codepoint);
        if (g == 0) return null;
        int a = advances.Length == 0 ? 0 : advances[Math.Min(g, advances.Length - 1)];
        return a * px / emHeight;
    }

    /// <summary>Reads the metrics of a font; null when the file is not a usable TrueType font, or not a regular file
    /// of at most <see cref="FontCheck.MostBytes"/> (<see cref="FontCheck.Read"/>).</summary>
    public static FontMetrics? Read(string path, IEnumerable<int> codepoints)
    {
        var file = FontCheck.Read(path, out _);
        return file == null || FontCheck.Problem(file) != null ? null : Read(file, codepoints);
    }

    /// <summary>Reads the metrics of a font file's bytes (which they keep); null when it is not a usable TrueType font.</summary>
    public static FontMetrics? Read(byte[] file, IEnumerable<int> codepoints)
    {
        try
        {
            var m = Parse(file);
            if (m != null) foreach (var cp in codepoints) m.Glyph(cp);
            return m;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static FontMetrics? Parse(byte[] f)
    {
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
        short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at));

        int numTables = U16(4);
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(f, rec, 4)] = (int)U32(rec + 8);
        }
        if (!tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
            return null;
        float height = S16(hhea + 4) - S16(hhea + 6);
        int metrics = U16(hhea + 34);
        var adv = new ushort[metrics];
        for (int i = 0; i < metrics; i++) adv[i] = U16(hmtx + 4 * i);

        // a Unicode subtable: format 12 (the whole range) when there is one, else format 4 (the basic plane)
        int sub4 = -1, sub12 = -1;
        int n = U16(cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int off = cmap + (int)U32(rec + 4);
            if (platform != 0 && platform != 3) continue;
            int format = U16(off);
            if (format == 4 && sub4 < 0 && (platform == 0 || encoding == 1)) sub4 = off;
            if (format == 12 && sub12 < 0 && (platform == 0 || encoding == 10)) sub12 = off;
        }
        if (sub4 < 0 && sub12 < 0 || height <= 0) return null;
        if (sub12 >= 0)
        {
            int groups = (int)U32(sub12 + 12);
            return new FontMetrics(cp =>
            {
                int lo = 0, hi = groups - 1;
                while (lo <= hi)
                {
                    int mid = (lo + hi) / 2, g = sub12 + 16 + 12 * mid;
                    uint start = U32(g), end = U32(g + 4);
                    if (cp < start) hi = mid - 1;
                    else if (cp > end) lo = mid + 1;
                    else return (int)(U32(g + 8) + (cp - start));
                }
                return 0;
            }, adv, height);
        }
        int sub = sub4;
        int segX2 = U16(sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        return new FontMetrics(cp =>
        {
            if (cp > 0xFFFF) return 0;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(ends + 2 * s);
                if (cp > end) continue;
                int start = U16(starts + 2 * s);
                if (cp < start) return 0;
                int delta = S16(deltas + 2 * s), range = U16(ranges + 2 * s);
                if (range == 0) return (cp + delta) & 0xFFFF;
                int g = U16(ranges + 2 * s + range + 2 * (cp - start));
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return 0;
        }, adv, height);
    }
}
