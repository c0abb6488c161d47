using System.Buffers.Binary;
using Velmora.Engine.Platform;

namespace Velmora.Host;

/// <summary>
/// Checks a TrueType file before it reaches the rasteriser, which trusts the file and crashes the process on a
/// damaged one: the table directory lies inside the file, the tables the rasteriser reads are there and inside the
/// file, each table's checksum matches, and the glyph locations lie inside the glyph table.
/// </summary>
public static class FontCheck
{
    private static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" };

    /// <summary>
    /// Null when the font is usable, otherwise what is wrong with it. A colour bitmap font has no
    /// <paramref name="outlines"/>: then only its directory, tables and checksums are checked.
    /// </summary>
    public static string? Problem(string path, bool outlines = true)
    {
        var f = Read(path, out var why);
        return f == null ? why : Problem(f, outlines);
    }

    /// <summary>The largest font file read: Noto Color Emoji, the largest the app uses, is about 10 MB.</summary>
    public const int MostBytes = 32 << 20;

    /// <summary>
    /// A font file's bytes when it is a regular file (through any link: the .deb's fonts are links into the system's
    /// font packages) of at most <see cref="MostBytes"/>, checked on the opened file, so that a FIFO, a device or a
    /// file too large is refused without reading it; otherwise null and why, in words.
    /// </summary>
    public static byte[]? Read(string path, out string? why)
    {
        var r = BoundedFile.Read(path, MostBytes);
        why = r.Refusal switch
        {
            BoundedFile.Refusal.None => null,
            BoundedFile.Refusal.NotRegular => "it is not a regular file",
            BoundedFile.Refusal.TooLarge => $"it is larger than {MostBytes >> 20} MB",
            _ => "it cannot be read",
        };
        return r.Bytes;
    }

    public static string? Problem(byte[] f, bool outlines = true)
    {
        if (f.Length < 12) return "it is too short";
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at));
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
        uint version = U32(0);
        if (version != 0x00010000 && version != 0x74727565) return "it is not a TrueType font";
        int count = U16(4);
        if (count == 0 || 12 + 16L * count > f.Length) return "its table directory is cut short";
        var tables = new Dictionary<string, (int at, int length)>();
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(f, rec, 4);
            uint sum = U32(rec + 4), at = U32(rec + 8), length = U32(rec + 12);
            if ((long)at + length > f.Length) return $"its table {tag} runs past the end of the file";
            if (Checksum(f, (int)at, (int)length, tag == "head") != sum) return $"its table {tag} is damaged";
            tables[tag] = ((int)at, (int)length);
        }
        if (!outlines) return tables.ContainsKey("cmap") ? null : "it has no cmap table";
        foreach (var t in Required)
            if (!tables.ContainsKey(t)) return $"it has no {t} table";
        var head = tables["head"];
        var maxp = tables["maxp"];
        var loca = tables["loca"];
        var glyf = tables["glyf"];
        if (head.length < 54 || U32(head.at + 12) != 0x5F0F3CF5) return "its head table is damaged";
        if (maxp.length < 6) return "its maxp table is damaged";
        int glyphs = U16(maxp.at + 4);
        bool longOffsets = U16(head.at + 50) != 0;
        if (loca.length < (glyphs + 1) * (longOffsets ? 4 : 2)) return "its loca table is cut short";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            long off = longOffsets ? U32(loca.at + 4 * g) : 2L * U16(loca.at + 2 * g);
            if (off < previous || off > glyf.length) return "its glyph locations are damaged";
            previous = off;
        }
        return null;
    }

    /// <summary>The sum of a table's big-endian words (the head table's checksum adjustment counts as zero).</summary>
    private static uint Checksum(byte[] f, int at, int length, bool head)
    {
        uint sum = 0;
        for (int i = 0; i < length; i += 4)
        {
            uint word = 0;
            for (int b = 0; b < 4; b++) word = (word << 8) | (i + b < length ? f[at + i + b] : 0u);
            if (head && i == 8) word = 0;
            sum += word;
        }
        return sum;
    }
}
