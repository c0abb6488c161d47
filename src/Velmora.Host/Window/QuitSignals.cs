using System.Runtime.InteropServices;

namespace Velmora.Host;

/// <summary>
/// The signals that end a desktop program (SIGTERM at logout, SIGHUP when the session or its terminal goes, SIGINT,
/// SIGQUIT): each is caught and noted, so that the window's loop ends as it does for the close button, storing
/// what it keeps, instead of the runtime ending the process where it stands.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly Action wake;
    private int arrived;

    public QuitSignals(Action wake)
    {
        this.wake = wake;
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT, PosixSignal.SIGQUIT })
            registrations.Add(PosixSignalRegistration.Create(s, Note));
    }

    /// <summary>Whether one of the signals came.</summary>
    public bool Arrived => Volatile.Read(ref arrived) != 0;

    private void Note(PosixSignalContext c)
    {
        c.Cancel = true;
        Volatile.Write(ref arrived, 1);
        wake();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
