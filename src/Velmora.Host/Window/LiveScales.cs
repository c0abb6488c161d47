using Velmora.Engine;

namespace Velmora.Host;

/// <summary>
/// The window's scales (<see cref="ScaleSources"/>) as they are and as they change: the desktop's text size is
/// asked of the settings portal as the program starts and followed through its <c>SettingChanged</c> signal, the X
/// resources (<c>Xft.dpi</c>) through the resource manager's property, and the monitor's scale when the window moves
/// to another monitor. Nothing here waits on the window's thread: what the portal and the X server say arrives on
/// threads of their own, wakes the loop, and is taken by <see cref="Apply"/> before the next frame.
/// </summary>
public sealed class LiveScales : IDisposable
{
    private float? option;
    private readonly Func<string, string?> env;
    private readonly SettingsPortal? portal;
    private readonly Task<PortalValue?>? firstRead;
    private IDisposable? subscription;
    private X11Resources? resources;
    // NaN until the portal says
    private volatile float portalText = float.NaN;
    private volatile bool changed;
    private Scene? scene;
    private float? window;
    private int monitor = -1;
    private long? monitorSeenAt;
    private readonly Func<long> clock;
    private readonly Func<string?> readResources;

    /// <param name="option">the <c>--scale</c> option</param>
    /// <param name="desktop">false for offscreen pictures, which are the same on every machine: only the option counts</param>
    /// <param name="env">the environment's variables</param>
    /// <param name="clock">milliseconds of a monotonic clock (the system's)</param>
    /// <param name="resources">the X resources' text (the resource manager's)</param>
    public LiveScales(float? option, bool desktop, Func<string, string?>? env = null, Func<long>? clock = null, Func<string?>? resources = null)
    {
        this.option = option;
        this.clock = clock ?? (() => Environment.TickCount64);
        readResources = resources ?? X11Resources.Read;
        this.env = desktop ? env ?? Environment.GetEnvironmentVariable : _ => null;
        if (!desktop || option != null) return;
        portal = SettingsPortal.ForSession(this.env);
        firstRead = portal.ReadAsync(ScaleSources.TextNamespace, ScaleSources.TextKey);
        firstRead.ContinueWith(t => { if (t.Result?.AsDouble() is { } f) Portal((float)f); }, TaskScheduler.Default);
        subscription = portal.Subscribe(ScaleSources.TextNamespace, ScaleSources.TextKey, v => { if (v.AsDouble() is { } f) Portal((float)f); });
    }

    private void Portal(float f)
    {
        portalText = f;
        changed = true;
        scene?.Wake();
    }

    /// <summary>The scales as known now; <paramref name="content"/> is the window system's content scale for the
    /// window's monitor (null before the window opens).</summary>
    public WindowScales Now(float? content)
    {
        window = content ?? window;
        float? dpi = portal == null ? null : ScaleSources.XftDpi(readResources());
        float p = portalText;
        return ScaleSources.Choose(option, env, float.IsNaN(p) ? null : p, dpi, window);
    }

    /// <summary>From now on changes are applied to <paramref name="s"/>; the X resources are watched from here on.</summary>
    public void Follow(Scene s)
    {
        scene = s;
        if (portal != null) resources = X11Resources.Watch(() => scene?.Wake());
        // a portal that answered while the scene was being built
        if (!float.IsNaN(portalText)) changed = true;
    }

    /// <summary>
    /// Before a frame: the monitor the window is on is looked at (at most twice a second), and when it, the
    /// desktop's text size or the X resources changed, the scene gets the new scales (and lays itself out anew).
    /// </summary>
    public void Apply(Func<int> currentMonitor, Func<float> currentContent)
    {
        if (scene == null || portal == null) return;
        if (resources?.TakeNews() == true) changed = true;
        long now = clock();
        if (monitorSeenAt is not { } seen || now - seen >= 500)
        {
            monitorSeenAt = now;
            int m = currentMonitor();
            if (m != monitor)
            {
                if (monitor >= 0) changed = true;
                monitor = m;
            }
        }
        if (!changed) return;
        changed = false;
        var e = Now(currentContent());
        scene.UiScale = e.Monitor;
        scene.TextScale = e.Text;
    }

    /// <summary>The UI scale that a later start's <c>--scale</c> asked for, from now on instead of the monitor's and
    /// the desktop's text size (as at a start with the option), applied to the scene at once.</summary>
    public void Fix(float scale, float content)
    {
        option = scale;
        if (scene == null) return;
        var e = Now(content);
        scene.UiScale = e.Monitor;
        scene.TextScale = e.Text;
    }

    public void Dispose()
    {
        subscription?.Dispose();
        resources?.Dispose();
        portal?.Dispose();
    }
}
