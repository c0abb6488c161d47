namespace Velmora.Tests.Support;

/// <summary>
/// Only one Orca per user may run at a time, and every Orca test of the machine takes this lock while its Orca runs
/// (the same file <c>flock /tmp/velmora-orca.lock ...</c> locks: an advisory lock of the whole file). When a process
/// this one runs under holds it already (a run wrapped in that command), it is not taken again.
/// </summary>
public sealed class OrcaLock : IDisposable
{
    public const string Path = "/tmp/velmora-orca.lock";
    private readonly FileStream? held;

    private OrcaLock(FileStream? held) => this.held = held;

    /// <summary>Takes the lock, waiting up to <paramref name="wait"/>; null when another holds it that long.</summary>
    public static OrcaLock? Take(TimeSpan wait)
    {
        if (HeldByAncestor()) return new OrcaLock(null);
        var until = DateTime.UtcNow + wait;
        while (true)
        {
            // .NET locks the whole file with flock(2) for FileShare.None, as the flock command does
            try { return new OrcaLock(new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(500); }
            catch (IOException) { return null; }
        }
    }

    /// <summary>Whether a process this one runs under has the lock file open (the flock command holding it).</summary>
    private static bool HeldByAncestor()
    {
        try
        {
            for (int pid = Parent(Environment.ProcessId); pid > 1; pid = Parent(pid))
                foreach (var fd in Directory.EnumerateFileSystemEntries($"/proc/{pid}/fd"))
                    if (new FileInfo(fd).LinkTarget == Path) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return false;
    }

    /// <summary>The parent of a process, from /proc (the field after the parenthesised name).</summary>
    private static int Parent(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(rest[1]);
    }

    public void Dispose() => held?.Dispose();
}
