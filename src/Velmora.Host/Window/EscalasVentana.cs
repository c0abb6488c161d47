using Velmora.Engine;

namespace Velmora.Host;

/// <summary>
/// The window's scales (<see cref="EscalaMonitor"/>) as they are and as they change: the desktop's text size is
/// asked of the settings portal as the program starts and followed through its <c>SettingChanged</c> signal, the X
/// resources (<c>Xft.dpi</c>) through the resource manager's property, and the monitor's scale when the window moves
/// to another monitor. Nothing here waits on the window's thread: what the portal and the X server say arrives on
/// threads of their own, wakes the loop, and is taken by <see cref="Aplicar"/> before the next frame.
/// </summary>
public sealed class EscalasVentana : IDisposable
{
    private readonly float? opcion;
    private readonly Func<string, string?> entorno;
    private readonly SettingsPortal? portal;
    private readonly Task<PortalValue?>? primeraLectura;
    private IDisposable? suscripcion;
    private X11Recursos? recursos;
    // NaN until the portal says
    private volatile float textoPortal = float.NaN;
    private volatile bool cambiado;
    private Scene? scene;
    private float? ventana;
    private int monitor = -1;
    private long monitorVistoEn = long.MinValue;

    /// <param name="opcion">the <c>--scale</c> option</param>
    /// <param name="escritorio">false for offscreen pictures, which are the same on every machine: only the option counts</param>
    public EscalasVentana(float? opcion, bool escritorio, Func<string, string?>? entorno = null)
    {
        this.opcion = opcion;
        this.entorno = escritorio ? entorno ?? Environment.GetEnvironmentVariable : _ => null;
        if (!escritorio || opcion != null) return;
        portal = SettingsPortal.ForSession(this.entorno);
        primeraLectura = portal.ReadAsync(EscalaMonitor.EspacioTexto, EscalaMonitor.ClaveTexto);
        primeraLectura.ContinueWith(t => { if (t.Result?.AsDouble() is { } f) Portal((float)f); }, TaskScheduler.Default);
        suscripcion = portal.Subscribe(EscalaMonitor.EspacioTexto, EscalaMonitor.ClaveTexto, v => { if (v.AsDouble() is { } f) Portal((float)f); });
    }

    private void Portal(float f)
    {
        textoPortal = f;
        cambiado = true;
        scene?.Wake();
    }

    /// <summary>The scales as known now; <paramref name="contenido"/> is the window system's content scale for the
    /// window's monitor (null before the window opens).</summary>
    public Escalas Ahora(float? contenido)
    {
        ventana = contenido ?? ventana;
        float? dpi = portal == null ? null : EscalaMonitor.XftDpi(X11Recursos.Leer());
        float p = textoPortal;
        return EscalaMonitor.Elegir(opcion, entorno, float.IsNaN(p) ? null : p, dpi, ventana);
    }

    /// <summary>From now on changes are applied to <paramref name="s"/>; the X resources are watched from here on.</summary>
    public void Seguir(Scene s)
    {
        scene = s;
        if (portal != null) recursos = X11Recursos.Vigilar(() => scene?.Wake());
        // a portal that answered while the scene was being built
        if (!float.IsNaN(textoPortal)) cambiado = true;
    }

    /// <summary>
    /// Before a frame: the monitor the window is on is looked at (at most twice a second), and when it, the
    /// desktop's text size or the X resources changed, the scene gets the new scales (and lays itself out anew).
    /// </summary>
    public void Aplicar(Func<int> monitorActual, Func<float> contenidoActual)
    {
        if (scene == null || portal == null) return;
        if (recursos?.Leido() == true) cambiado = true;
        long ahora = Environment.TickCount64;
        if (ahora - monitorVistoEn >= 500)
        {
            monitorVistoEn = ahora;
            int m = monitorActual();
            if (m != monitor)
            {
                if (monitor >= 0) cambiado = true;
                monitor = m;
            }
        }
        if (!cambiado) return;
        cambiado = false;
        var e = Ahora(contenidoActual());
        scene.UiScale = e.Monitor;
        scene.TextScale = e.Texto;
    }

    public void Dispose()
    {
        suscripcion?.Dispose();
        recursos?.Dispose();
        portal?.Dispose();
    }
}
