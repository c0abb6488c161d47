using System.Runtime.InteropServices;

namespace Velmora.Host;

/// <summary>
/// The signals that end a desktop program (SIGTERM at logout, SIGHUP when the session or its terminal goes, SIGINT,
/// SIGQUIT): each is caught and noted, so that the window's loop ends as it does for the close button, storing
/// what it keeps, instead of the runtime ending the process where it stands.
/// </summary>
public sealed class FinSenales : IDisposable
{
    private readonly List<PosixSignalRegistration> registros = new();
    private readonly Action despertar;
    private int llego;

    public FinSenales(Action despertar)
    {
        this.despertar = despertar;
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT, PosixSignal.SIGQUIT })
            registros.Add(PosixSignalRegistration.Create(s, Notar));
    }

    /// <summary>Whether one of the signals came.</summary>
    public bool Llego => Volatile.Read(ref llego) != 0;

    private void Notar(PosixSignalContext c)
    {
        c.Cancel = true;
        Volatile.Write(ref llego, 1);
        despertar();
    }

    public void Dispose()
    {
        foreach (var r in registros) r.Dispose();
    }
}
