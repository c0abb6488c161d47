using System.Globalization;
using Raylib_cs;

namespace Velmora.Host;

/// <summary>
/// Where the window opens and how large: as it was when the app last closed, when that still fits a monitor's work
/// area, and otherwise at the asked size shrunk into the work area (at most 90% of its width and height, keeping the
/// shape) and centred in it. The last geometry is kept in the user's state directory: <c>$XDG_STATE_HOME/APP/window</c>,
/// or <c>~/.local/state/APP/window</c> (APP: the app's id).
/// </summary>
public sealed class WindowGeometryStore
{
    public readonly record struct Rect(int X, int Y, int Width, int Height)
    {
        public bool Contains(Rect r) => r.X >= X && r.Y >= Y && r.X + r.Width <= X + Width && r.Y + r.Height <= Y + Height;

        public Rect Intersect(Rect r)
        {
            int x = Math.Max(X, r.X), y = Math.Max(Y, r.Y);
            return new Rect(x, y, Math.Max(0, Math.Min(X + Width, r.X + r.Width) - x), Math.Max(0, Math.Min(Y + Height, r.Y + r.Height) - y));
        }
    }

    /// <summary>The share of a monitor's width and height that a window opened without a stored geometry may take.</summary>
    public const float MaxShare = 0.9f;
    private const int MinSide = 160, MaxSide = 8192;

    public WindowGeometryStore(string path) => Path = path;

    public string Path { get; }

    /// <summary>The store in the user's state directory, or null when there is none (no usable XDG_STATE_HOME or HOME).</summary>
    public static WindowGeometryStore? ForUser(string appId, Func<string, string?>? env = null) =>
        StateDirectory(appId, env) is { } dir ? new WindowGeometryStore(System.IO.Path.Combine(dir, "window")) : null;

    /// <summary>The app's directory in the user's state directory (<c>$XDG_STATE_HOME/APPID</c>, or
    /// <c>~/.local/state/APPID</c>), or null when there is none.</summary>
    public static string? StateDirectory(string appId, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        // a relative XDG_STATE_HOME is to be ignored
        var state = env("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !System.IO.Path.IsPathRooted(state))
        {
            var home = env("HOME");
            if (string.IsNullOrEmpty(home) || !System.IO.Path.IsPathRooted(home)) return null;
            state = System.IO.Path.Combine(home, ".local", "state");
        }
        return System.IO.Path.Combine(state, appId);
    }

    /// <summary>The most that a geometry file may hold: four short lines.</summary>
    public const int MaxBytes = 4096;

    /// <summary>The stored geometry, or null when there is none or it cannot be read. A file that is not a regular
    /// file of at most <see cref="MaxBytes"/> bytes of text is not read, with one log line. Read once: a start asks twice.</summary>
    public Rect? Load()
    {
        if (loaded) return kept;
        loaded = true;
        return kept = Read();
    }

    private bool loaded;
    private Rect? kept;

    private Rect? Read()
    {
        var (text, refusal) = Velmora.Engine.Platform.BoundedFile.ReadText(Path, MaxBytes);
        if (text != null) return Parse(text);
        if (refusal != Velmora.Engine.Platform.BoundedFile.Refusal.Missing)
            ConsoleMessages.Write($"the stored window size is ignored: {Path} is {Velmora.Engine.Platform.BoundedFile.Describe(refusal, MaxBytes)}");
        return null;
    }

    /// <summary>Stores the geometry (written whole, then moved into place); a failure is reported and changes nothing.</summary>
    public void Save(Rect r)
    {
        try
        {
            Velmora.Engine.Platform.BoundedFile.WriteAtomic(Path, System.Text.Encoding.UTF8.GetBytes(Format(r)),
                UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleMessages.Write($"could not store the window's size and position: {e.Message}");
        }
    }

    public static string Format(Rect r) => string.Create(CultureInfo.InvariantCulture, $"x={r.X}\ny={r.Y}\nwidth={r.Width}\nheight={r.Height}\n");

    /// <summary>A geometry as <see cref="Format"/> writes it; null when a value is missing, repeated, not a number or out of range.</summary>
    public static Rect? Parse(string text)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) return null;
            var key = line[..eq].Trim();
            if (key is not ("x" or "y" or "width" or "height") || values.ContainsKey(key)) return null;
            if (!int.TryParse(line[(eq + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return null;
            values[key] = v;
        }
        if (values.Count != 4) return null;
        var r = new Rect(values["x"], values["y"], values["width"], values["height"]);
        bool sideOk(int s) => s >= MinSide && s <= MaxSide;
        return sideOk(r.Width) && sideOk(r.Height) ? r : null;
    }

    /// <summary>
    /// Where a window opens, given the work areas of the monitors (the one it opens on first): the stored geometry when
    /// it lies wholly in one of them; otherwise the asked size, shrunk to at most 90% of the first one's width and
    /// height with its shape kept, centred in it. Without a monitor the asked size, unplaced (X and Y are then -1).
    /// </summary>
    public static Rect Place(int width, int height, Rect? stored, IReadOnlyList<Rect> areas)
    {
        if (stored is { } s && areas.Any(a => a.Contains(s))) return s;
        if (areas.Count == 0) return new Rect(-1, -1, width, height);
        var m = areas[0];
        float scale = Math.Min(1f, Math.Min(m.Width * MaxShare / width, m.Height * MaxShare / height));
        int w = Math.Max(MinSide, (int)MathF.Floor(width * scale)), h = Math.Max(MinSide, (int)MathF.Floor(height * scale));
        return new Rect(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h);
    }

    /// <summary>
    /// Each monitor less the panels and docks: its part of the desktop's work area (which spans every monitor), or the
    /// whole monitor when the work area is unknown or leaves nothing of it.
    /// </summary>
    public static List<Rect> WorkAreas(IReadOnlyList<Rect> monitors, Rect? workArea)
    {
        var list = new List<Rect>(monitors.Count);
        foreach (var m in monitors)
        {
            var part = workArea is { } w ? m.Intersect(w) : m;
            list.Add(part.Width >= MinSide && part.Height >= MinSide ? part : m);
        }
        return list;
    }

    // ---------------------------------------------------------------- the real window

    /// <summary>
    /// Sizes and places the freshly opened (still hidden) window: from the store, or fitted into the monitor it opened
    /// on. A size given on the command line is kept as it is.
    /// </summary>
    public static void PlaceWindow(WindowGeometryStore? store, int width, int height, bool sizeGiven)
    {
        if (sizeGiven) return;
        var monitors = new List<Rect>();
        int current = Raylib.GetCurrentMonitor();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            var r = new Rect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (r.Width <= 0 || r.Height <= 0) continue;
            // the monitor the window opened on is the one to fit into
            if (i == current) monitors.Insert(0, r); else monitors.Add(r);
        }
        var place = Place(width, height, store?.Load(), WorkAreas(monitors, X11WorkArea.Read()));
        if (place.Width != Raylib.GetScreenWidth() || place.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(place.Width, place.Height);
        if (place.X >= 0) Raylib.SetWindowPosition(place.X, place.Y);
    }

    /// <summary>Keeps the window's size and position for the next run (not while it is minimised).</summary>
    public static void Remember(WindowGeometryStore? store)
    {
        if (store == null || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        store.Save(new Rect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }
}
