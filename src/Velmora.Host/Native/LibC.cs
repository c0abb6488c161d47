using System.Runtime.InteropServices;

namespace Velmora.Host.Native;

/// <summary>The C library's calls that the host makes (Linux), in one place beside <see cref="X11Native"/>.</summary>
internal static unsafe class LibC
{
    private const string C = "libc";

    public const int EfdNonBlock = 0x800, EfdCloexec = 0x80000;
    public const short PollIn = 1;

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd { public int Fd; public short Events; public short Revents; }

    [DllImport(C)] public static extern int eventfd(uint initval, int flags);
    [DllImport(C)] public static extern nint write(int fd, void* buf, nuint count);
    [DllImport(C)] public static extern nint read(int fd, void* buf, nuint count);
    [DllImport(C)] public static extern int close(int fd);
    [DllImport(C)] public static extern int poll(PollFd* fds, ulong count, int timeout);
    /// <summary>Changes the process's own environment, which native libraries read (not .NET's copy of it).</summary>
    [DllImport(C, SetLastError = true)] public static extern int setenv(string name, string value, int overwrite);
    [DllImport(C)] public static extern int malloc_trim(nuint pad);
}
