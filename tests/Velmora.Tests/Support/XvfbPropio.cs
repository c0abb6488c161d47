using System.Diagnostics;
using System.Net.Sockets;

namespace Velmora.Tests.Support;

/// <summary>
/// An Xvfb display of a test's own. The number is found by starting the server, not by looking for free lock files:
/// tests that run side by side cannot take the same number (the server refuses one in use and the next is tried),
/// and the lock file and socket that a killed server left behind do not use the numbers up (the server replaces a
/// lock whose process is gone). Disposed, the server is asked to end, and what it could not remove is removed.
/// </summary>
public sealed class XvfbPropio : IDisposable
{
    public Process Proceso { get; }
    public int Numero { get; }
    public string Display => $":{Numero}";

    /// <param name="desde">the first number tried; each start tries up to 200 numbers from a random one above it</param>
    /// <param name="argumentos">the server's arguments after the display (screen, options)</param>
    public XvfbPropio(int desde, params string[] argumentos)
    {
        int inicio = desde + Random.Shared.Next(200);
        for (int k = 0; k < 200; k++)
        {
            int n = inicio + k;
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add($":{n}");
            foreach (var a in argumentos) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            // ready once its lock file names it and its socket answers (a socket left by a killed server does not);
            // a number in use makes it exit at once
            var reloj = Stopwatch.StartNew();
            while (!p.HasExited && reloj.Elapsed < TimeSpan.FromSeconds(10) && !(NombraA(n, p.Id) && Escucha(n)))
                Thread.Sleep(20);
            if (!p.HasExited && NombraA(n, p.Id))
            {
                Proceso = p;
                Numero = n;
                return;
            }
            try { if (!p.HasExited) p.Kill(); p.WaitForExit(2000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        throw new InvalidOperationException($"no free X display from :{inicio} on");
    }

    private static bool Escucha(int n)
    {
        using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try { s.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}")); return true; }
        catch (SocketException) { return false; }
    }

    private static bool NombraA(int n, int pid)
    {
        try { return File.ReadAllText($"/tmp/.X{n}-lock").Trim() == pid.ToString(); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Ends the server at once, as a crash would (its lock file and socket stay until disposed).</summary>
    public void Matar() => Proceso.Kill();

    public void Dispose()
    {
        int pid = Proceso.Id;
        try
        {
            if (!Proceso.HasExited) using (var k = Process.Start("kill", new[] { "-TERM", pid.ToString() })) k.WaitForExit();
            if (!Proceso.WaitForExit(5000)) { Proceso.Kill(); Proceso.WaitForExit(2000); }
        }
        catch (InvalidOperationException) { }
        // a server that was killed leaves its lock and socket: remove them when they are still its own
        if (NombraA(Numero, pid))
        {
            try { File.Delete($"/tmp/.X11-unix/X{Numero}"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            try { File.Delete($"/tmp/.X{Numero}-lock"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Proceso.Dispose();
    }
}
