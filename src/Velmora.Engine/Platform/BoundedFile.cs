using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Engine.Platform;

/// <summary>
/// Reads a file only when it is a regular file of at most a given size, checked on the opened file itself (so a
/// symlink swapped in between cannot slip past): a FIFO, a device, a directory or a file too large is refused
/// without reading a byte or waiting for a writer. Writes a file whole and moves it into place, never through a
/// link left where its temporary copy goes.
/// </summary>
public static class BoundedFile
{
    /// <summary>Why a file was not read.</summary>
    public enum Refusal { None, Missing, NotRegular, TooLarge, Unreadable, NotText }

    public readonly record struct Result(byte[]? Bytes, Refusal Refusal)
    {
        public bool Ok => Bytes != null;
    }

    /// <summary>The refusal in words, for a log line (the limit in bytes for a file too large).</summary>
    public static string Describe(Refusal r, long limit) => r switch
    {
        Refusal.Missing => "no such file",
        Refusal.NotRegular => "not a regular file",
        Refusal.TooLarge => $"larger than {limit} bytes",
        Refusal.NotText => "not UTF-8 text",
        _ => "cannot be read",
    };

    /// <summary>The file's bytes when it is a regular file of at most <paramref name="limit"/> bytes.</summary>
    public static Result Read(string path, int limit)
    {
        if (!OperatingSystem.IsLinux()) return ReadPortable(path, limit);
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0) return new(null, Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? Refusal.Missing : Refusal.Unreadable);
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var stat = new byte[256];
        if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, stat) != 0) return new(null, Refusal.Unreadable);
        int mode = BitConverter.ToUInt16(stat, 28);
        long size = (long)BitConverter.ToUInt64(stat, 40);
        if ((mode & S_IFMT) != S_IFREG) return new(null, Refusal.NotRegular);
        if (size > limit) return new(null, Refusal.TooLarge);
        return ReadAtMost(handle, limit);
    }

    /// <summary>As <see cref="Read"/>, decoded as UTF-8 (a byte-order mark is dropped); anything else is refused.</summary>
    public static (string? Text, Refusal Refusal) ReadText(string path, int limit)
    {
        var r = Read(path, limit);
        if (r.Bytes == null) return (null, r.Refusal);
        try { return (Strict.GetString(r.Bytes).TrimStart('\uFEFF'), Refusal.None); }
        catch (DecoderFallbackException) { return (null, Refusal.NotText); }
    }

    /// <summary>UTF-8 that refuses what is not UTF-8 instead of putting U+FFFD in its place.</summary>
    public static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static Result ReadAtMost(SafeFileHandle handle, int limit)
    {
        try
        {
            using var f = new FileStream(handle, FileAccess.Read, 1);
            var buffer = new byte[Math.Min(limit, 64 * 1024) + 1];
            using var into = new MemoryStream();
            int n;
            while ((n = f.Read(buffer, 0, buffer.Length)) > 0)
            {
                into.Write(buffer, 0, n);
                // it grew since it was looked at
                if (into.Length > limit) return new(null, Refusal.TooLarge);
            }
            return new(into.ToArray(), Refusal.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { return new(null, Refusal.Unreadable); }
    }

    private static Result ReadPortable(string path, int limit)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new(null, Directory.Exists(path) ? Refusal.NotRegular : Refusal.Missing);
            if (info.LinkTarget != null && info.ResolveLinkTarget(true) is not FileInfo { Exists: true }) return new(null, Refusal.NotRegular);
            if (info.Length > limit) return new(null, Refusal.TooLarge);
            return ReadAtMost(File.OpenHandle(path), limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(null, Refusal.Unreadable); }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new temporary file beside <paramref name="path"/> (created exclusively, with
    /// <paramref name="mode"/>, never through a link) and moves it over <paramref name="path"/>: a reader finds the old
    /// file or the new one, never a part. The directory is made (for the user alone) when missing.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; nothing was changed.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
            using (var f = new FileStream(tmp, options)) f.Write(bytes);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int ENOENT = 2, ENOTDIR = 20;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
