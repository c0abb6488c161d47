/*
 * Starts a private D-Bus session with an accessibility bus on it, then times the accessibility
 * bridge against that bus. BusAccesible brings the processes up one after another, each needing an
 * address printed or served by an earlier one, and keeps a client connection that plays the screen
 * reader. AccesibilidadBench runs two bridges over one scene: one whose environment lookup yields
 * nothing, and one pointed at the private bus. Its set-up must have the client registered before
 * the second bridge is awaited, and the benchmarks then share the scene, the bridges and the flag
 * that says which button takes the focus next.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Tmds.DBus.Protocol;
using Velmora.Accessibility;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.Bench;

/// <summary>
/// A private session bus with the system's accessibility bus and registry, started by the benchmark and stopped with
/// it (only the processes it started).
/// </summary>
public sealed class BusAccesible : IDisposable
{
    /// <summary>
    /// In start order, which Dispose walks backwards.
    /// </summary>
    private readonly List<Process> procesos = new();
    private readonly string carpeta = Directory.CreateTempSubdirectory("velmora-bus-").FullName;

    public BusAccesible()
    {
        // the buses' sockets in a folder of the benchmark's own
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = carpeta, ["HOME"] = carpeta };
        // --nofork keeps the daemon as the very process held in procesos, so Dispose can end it;
        // --print-address=1 writes its address to standard output, the only output redirected
        // here.
        var daemon = Iniciar("dbus-daemon", new[] { "--session", "--nofork", "--print-address=1" }, env, salida: true);
        Sesion = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon gave no address");
        // The dictionary grows between starts: the launcher gets the session address, and the
        // registry later gets the accessibility bus address as well.
        env["DBUS_SESSION_BUS_ADDRESS"] = Sesion;
        Iniciar("/usr/libexec/at-spi-bus-launcher", new[] { "--launch-immediately" }, env);
        using (var s = new DBusConnection(Sesion))
        {
            s.ConnectAsync().AsTask().Wait();
            // The process having started does not mean its name is on the bus, and GetAddress can
            // only be answered by the name's owner.
            Esperar(s, "org.a11y.Bus");
            var w = s.GetMessageWriter();
            w.WriteMethodCallHeader("org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", null, MessageFlags.None);
            Accesibilidad = s.CallMethodAsync(w.CreateMessage(), static (m, _) => m.GetBodyReader().ReadString(), null).Result;
            w.Dispose();
        }
        env["AT_SPI_BUS_ADDRESS"] = Accesibilidad;
        Iniciar("/usr/libexec/at-spi2-registryd", Array.Empty<string>(), env);
        Cliente = new DBusConnection(Accesibilidad);
        Cliente.ConnectAsync().AsTask().Wait();
        // Escuchar calls the registry by this name, so the constructor returns only once the name
        // has an owner.
        Esperar(Cliente, Atspi.RegistryName);
    }

    public string Sesion { get; }
    public string Accesibilidad { get; }
    /// <summary>A client's connection to the accessibility bus.</summary>
    public DBusConnection Cliente { get; }

    /// <summary>Tells the registry that this client listens to an event (as a screen reader does at start).</summary>
    public void Escuchar(string evento)
    {
        var w = Cliente.GetMessageWriter();
        w.WriteMethodCallHeader(Atspi.RegistryName, "/org/a11y/atspi/registry", "org.a11y.atspi.Registry", "RegisterEvent", "s", MessageFlags.None);
        w.WriteString(evento);
        // Waiting for the reply means the registry has handled the registration before the caller
        // goes on.
        Cliente.CallMethodAsync(w.CreateMessage()).Wait();
        w.Dispose();
    }

    /// <summary>
    /// Asks the bus daemon whether the name has an owner, at once and then every 50 ms, and throws
    /// after about 15 s without one.
    /// </summary>
    private static void Esperar(DBusConnection c, string nombre)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(15))
        {
            var w = c.GetMessageWriter();
            w.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "NameHasOwner", "s", MessageFlags.None);
            w.WriteString(nombre);
            bool hay = c.CallMethodAsync(w.CreateMessage(), static (m, _) => m.GetBodyReader().ReadBool(), null).Result;
            w.Dispose();
            if (hay) return;
            Thread.Sleep(50);
        }
        throw new InvalidOperationException($"{nombre} did not appear on the bus");
    }

    private Process Iniciar(string programa, string[] args, Dictionary<string, string>? env, bool salida = false)
    {
        // Without the shell, .NET allows both the redirected output and the changed environment;
        // the entries of env are laid over the inherited variables.
        var psi = new ProcessStartInfo(programa) { UseShellExecute = false, RedirectStandardOutput = salida };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"{programa} did not start");
        procesos.Add(p);
        return p;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        Cliente.Dispose();
        // Last started, first ended: the registry, then the launcher, then the session daemon they
        // depend on. Each has 5 s to end before it is killed.
        foreach (var p in Enumerable.Reverse(procesos))
        {
            // asked to end (SIGTERM), so that the bus launcher ends the bus it started too
            try { if (!p.HasExited) { kill(p.Id, 15); if (!p.WaitForExit(5000)) p.Kill(); } }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(carpeta, true); } catch (IOException) { }
    }
}

/// <summary>
/// What the screen-reader bridge costs: a frame in which nothing changed, without a bus and with a listening client on
/// a real accessibility bus; a frame with a focus move (the tree read again, the diff and its events); the tree of
/// the whole scene (the 216-row list shown); a client's GetItems of that scene; and the time from a focus move to
/// its event at the client. In process: the bus, the registry and the client are the system's own.
/// </summary>
[Config(typeof(EnProceso))]
[MemoryDiagnoser]
public class AccesibilidadBench
{
    private sealed class EnProceso : ManualConfig
    {
        public EnProceso() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private EscenaDePrueba app = null!;
    private BusAccesible bus = null!;
    private AccessibilityBridge sinBus = null!, conCliente = null!;
    private TreeBuilder arbol = null!;
    private Button a = null!, b = null!;
    /// <summary>
    /// Flipped before each focus move and shared by both focus benchmarks, so every move goes to
    /// the other button: the first to a, the next to b.
    /// </summary>
    private bool alterna;
    /// <summary>
    /// Null until FocoHastaEvento first runs; the signal handler skips it then, so focus events
    /// from FrameConFoco do no harm.
    /// </summary>
    private TaskCompletionSource<bool>? evento;

    [GlobalSetup]
    public void Preparar()
    {
        app = new EscenaDePrueba();
        app.MostrarTodo();
        arbol = new TreeBuilder("Velmora App", "Velmora App");
        sinBus = AccessibilityBridge.Start(app.Scene, "Velmora App", env: _ => null);
        bus = new BusAccesible();
        bus.Escuchar("object:state-changed:focused");
        // Only the bus address is answered; any other variable reads as null, which keeps the
        // desktop's own settings out of the measurement.
        conCliente = AccessibilityBridge.Start(app.Scene, "Velmora App", env: v => v == "AT_SPI_BUS_ADDRESS" ? bus.Accesibilidad : null);
        var sw = Stopwatch.StartNew();
        // Both flags must hold before anything is timed, or the client benchmarks would measure a
        // bridge that has no listener yet.
        while (!(conCliente.Registered && conCliente.Listening))
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(15)) throw new InvalidOperationException("the bridge did not register: " + conCliente.Status);
            conCliente.AfterFrame(false);
            Thread.Sleep(20);
        }
        conCliente.AfterFrame(true);
        a = app.Scene.FindByName("botonUno")!.GetComponent<Button>()!;
        b = app.Scene.FindByName("botonDos")!.GetComponent<Button>()!;
        // The signal body starts with the state's name and a number. Only "focused" with 1
        // completes the wait; the same state with 0, or another state, is ignored.
        bus.Cliente.WatchSignalAsync(conCliente.BusName, null, AtspiEvent.ObjectInterface, "StateChanged",
            static (m, _) => { var r = m.GetBodyReader(); return (r.ReadString(), r.ReadInt32()); },
            n => { if (n.HasValue && n.Value.Item1 == "focused" && n.Value.Item2 == 1) evento?.TrySetResult(true); },
            ObserverFlags.None, false, null).AsTask().Wait();
        Console.WriteLine($"// {conCliente.Current!.Count} accessible objects");
    }

    [GlobalCleanup]
    public void Terminar()
    {
        conCliente.Dispose();
        sinBus.Dispose();
        bus.Dispose();
    }

    [Benchmark(Description = "unchanged frame, no bus")]
    public void FrameSinBus() => sinBus.AfterFrame(false);

    [Benchmark(Description = "unchanged frame, client listening")]
    public void FrameConCliente() => conCliente.AfterFrame(false);

    [Benchmark(Description = "frame with a focus move, client listening")]
    public void FrameConFoco()
    {
        // No scene frame is run here, so the figure covers the focus change and the bridge's work,
        // without layout or drawing.
        app.Scene.Focus.Set((alterna = !alterna) ? a : b);
        conCliente.AfterFrame(true);
    }

    [Benchmark(Description = "tree of the whole scene")]
    public int Arbol() => arbol.Build(app.Scene).Count;

    [Benchmark(Description = "GetItems of the whole scene, at a client")]
    public int GetItems()
    {
        var w = bus.Cliente.GetMessageWriter();
        w.WriteMethodCallHeader(conCliente.BusName, Atspi.CachePath, "org.a11y.atspi.Cache", "GetItems", null, MessageFlags.None);
        int n = bus.Cliente.CallMethodAsync(w.CreateMessage(), static (m, _) =>
        {
            var r = m.GetBodyReader();
            // D-Bus values carry no field names, so each item must be read whole and in wire order
            // to reach the next: three (name, path) pairs, two integers, a string array, a string,
            // an unsigned integer, a string and an array of unsigned integers.
            var end = r.ReadArrayStart(DBusType.Struct);
            int count = 0;
            while (r.HasNext(end))
            {
                r.AlignStruct();
                for (int i = 0; i < 3; i++) { r.AlignStruct(); r.ReadString(); r.ReadObjectPath(); }
                r.ReadInt32(); r.ReadInt32(); r.ReadArrayOfString(); r.ReadString(); r.ReadUInt32(); r.ReadString(); r.ReadArrayOfUInt32();
                count++;
            }
            return count;
        }, null).Result;
        w.Dispose();
        return n;
    }

    [Benchmark(Description = "focus move to its event at the client")]
    public bool FocoHastaEvento()
    {
        // Renewed before the focus moves, so that an event arriving early still finds the source
        // it must complete. A wait of 2 s without the event returns false instead of throwing.
        evento = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        app.Scene.Focus.Set((alterna = !alterna) ? a : b);
        app.Host.Frame();
        // Unlike FrameConFoco, a real scene frame runs first and its own drawn flag is passed on,
        // so the time includes that frame.
        conCliente.AfterFrame(app.Scene.LastFrameDrawn);
        return evento.Task.Wait(2000);
    }
}
