using System.Buffers.Binary;

namespace Velmora.Engine.Platform;

/// <summary>
/// A picture file read only when it is a regular file of at most <see cref="MostBytes"/> (through
/// <see cref="BoundedFile"/>) and a whole PNG whose header declares a size the app can decode: each side at most
/// <see cref="MostSide"/> pixels and at most <see cref="MostPixels"/> in all, so that decoding it never asks for more
/// than a few tens of megabytes. Checked from the header, before anything is decoded.
/// </summary>
public static class PngFile
{
    /// <summary>The largest picture file read: the largest the app ships, an article's photograph, is about 120 KB.</summary>
    public const int MostBytes = 4 << 20;
    /// <summary>The longest side decoded: the largest pictures shipped are 800 x 450.</summary>
    public const int MostSide = 4096;
    /// <summary>The most pixels decoded (16 MB as RGBA): about eleven times the largest picture shipped.</summary>
    public const long MostPixels = 2048 * 2048;

    /// <summary>A picture file's bytes and declared size, or null bytes and why it was refused, in words.</summary>
    public readonly record struct Checked(byte[]? Bytes, int Width, int Height, string? Problem, bool Missing = false);

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> End => [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>The file at <paramref name="path"/>, checked.</summary>
    public static Checked Read(string path)
    {
        var r = BoundedFile.Read(path, MostBytes);
        if (r.Bytes is not { } bytes) return new(null, 0, 0, BoundedFile.Describe(r.Refusal, MostBytes), r.Refusal == BoundedFile.Refusal.Missing);
        var (w, h, problem) = Check(bytes);
        return problem == null ? new(bytes, w, h, null) : new(null, w, h, problem);
    }

    /// <summary>The declared width and height of a PNG file's bytes, and what makes it unusable (null when nothing).</summary>
    public static (int Width, int Height, string? Problem) Check(ReadOnlySpan<byte> f)
    {
        if (f.Length < 33 || !f[..8].SequenceEqual(Signature)) return (0, 0, "not a PNG file");
        // the first chunk is the header: 13 bytes of it, the width and height first
        if (BinaryPrimitives.ReadUInt32BigEndian(f[8..]) != 13 || !f[12..16].SequenceEqual("IHDR"u8)) return (0, 0, "a PNG file without its header");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(f[16..]), h = BinaryPrimitives.ReadUInt32BigEndian(f[20..]);
        if (w == 0 || h == 0) return (0, 0, "a PNG file of no pixels");
        if (w > MostSide || h > MostSide || (long)w * h > MostPixels)
            return (0, 0, $"a PNG file of {w}x{h} pixels, more than {MostSide} a side or {MostPixels} in all");
        if (!f[^End.Length..].SequenceEqual(End)) return ((int)w, (int)h, "a PNG file cut short");
        return ((int)w, (int)h, null);
    }
}
