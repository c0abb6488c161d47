using System.Buffers.Binary;

namespace Velmora.Desktop;

/// <summary>
/// Horizontal advances read straight from a TrueType file (tables head, hhea, hmtx and a Unicode cmap), scaled the
/// way the glyph rasteriser scales them: by pixel height over ascent minus descent. Measuring needs no rasterising.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> glyphOf = new();
    private readonly ushort[] advances;
    private readonly float emHeight;

    private FontMetrics(Dictionary<int, int> glyphs, ushort[] adv, float height)
    {
        glyphOf = glyphs;
        advances = adv;
        emHeight = height;
    }

    public bool Has(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>The advance of a code point at a pixel size, or null when the font lacks it.</summary>
    public float? Advance(int codepoint, float px)
    {
        if (!glyphOf.TryGetValue(codepoint, out var g)) return null;
        int a = advances.Length == 0 ? 0 : advances[Math.Min(g, advances.Length - 1)];
        return a * px / emHeight;
    }

    /// <summary>Reads the metrics of the code points asked for; null when the file is not a usable TrueType font.</summary>
    public static FontMetrics? Read(string path, IEnumerable<int> codepoints)
    {
        try { return Parse(File.ReadAllBytes(path), codepoints); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static FontMetrics? Parse(byte[] f, IEnumerable<int> codepoints)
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

        // a format 4 subtable for Unicode (Windows BMP or Unicode platform)
        int sub = -1;
        int n = U16(cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int off = cmap + (int)U32(rec + 4);
            if (U16(off) == 4 && (platform == 3 && encoding == 1 || platform == 0)) { sub = off; break; }
        }
        if (sub < 0 || height <= 0) return null;
        int segX2 = U16(sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        var glyphs = new Dictionary<int, int>();
        foreach (var cp in codepoints)
        {
            if (cp > 0xFFFF) continue;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(ends + 2 * s);
                if (cp > end) continue;
                int start = U16(starts + 2 * s);
                if (cp < start) break;
                int delta = S16(deltas + 2 * s), range = U16(ranges + 2 * s);
                int g;
                if (range == 0) g = (cp + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + range + 2 * (cp - start);
                    g = U16(at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) glyphs[cp] = g;
                break;
            }
        }
        return new FontMetrics(glyphs, adv, height);
    }
}
