using System.Runtime.InteropServices;

namespace Velmora.Tests.Support;

/// <summary>What the tests need of the C library: FIFOs and signals.</summary>
public static partial class Posix
{
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int kill(int pid, int sig);

    /// <summary>Makes a FIFO (mode 0600); 0 when it was made.</summary>
    public static int MkFifo(string path) => mkfifo(path, 0x180);

    /// <summary>Sends a signal to a process; 0 when it was sent.</summary>
    public static int Kill(int pid, int signal) => kill(pid, signal);
}
