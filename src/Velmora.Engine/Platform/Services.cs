namespace Velmora.Engine.Platform;

/// <summary>Opens a URL with the system.</summary>
public interface IUrlOpener
{
    /// <summary>Hands the URL over; false when nothing could take it at once.</summary>
    bool Open(string url);

    /// <summary>Hands the URL over without waiting for it to open, and calls <paramref name="notOpened"/> (on any
    /// thread) when it was not opened: no opener, one that failed or one that did not answer in time.</summary>
    void Open(string url, Action notOpened)
    {
        if (!Open(url)) notOpened();
    }
}

/// <summary>The engine's log: one line per entry.</summary>
public interface ILogSink { void Write(string line); }

public interface IDeviceInfo
{
    string Name { get; }
    string Model { get; }
}

/// <summary>Loads the app's pictures by name; a missing name gives an empty picture (and one log line).</summary>
public interface IPictureLoader { Picture Load(string name); }

public interface IClipboard
{
    string? GetText();
    void SetText(string text);
    /// <summary>The primary selection (X11's PRIMARY: what was last selected anywhere, pasted by a middle click); null
    /// where the desktop has none.</summary>
    string? GetPrimary() => null;
    /// <summary>Makes <paramref name="text"/> the primary selection.</summary>
    void SetPrimary(string text) { }
}

/// <summary>The platform services a scene uses. Hosts fill it with real implementations, tests with recording ones.</summary>
public sealed class PlatformServices
{
    public required IUrlOpener Urls { get; init; }
    public required ILogSink Log { get; init; }
    public required IDeviceInfo Device { get; init; }
    public required IPictureLoader Pictures { get; init; }
    public required IClipboard Clipboard { get; init; }
    /// <summary>Whether log lines that hold what a person typed or looked for (the search's word and counts) are
    /// written: a desktop writes them only when asked (<c>--log</c>), since its log ends in the user's journal.</summary>
    public bool LogsTyped { get; init; } = true;

    /// <summary>Other services, by type (for example the mail client or the advertising SDK).</summary>
    public Dictionary<Type, object> Extra { get; } = new();

    public T Get<T>() where T : class =>
        Extra.TryGetValue(typeof(T), out var v) ? (T)v : throw new InvalidOperationException($"No {typeof(T).Name} service.");

    public T? TryGet<T>() where T : class => Extra.TryGetValue(typeof(T), out var v) ? (T)v : null;
    public PlatformServices With<T>(T service) where T : class { Extra[typeof(T)] = service; return this; }
}

/// <summary>Recording implementations for tests and the headless host.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public bool Handles { get; set; } = true;
    public bool Open(string url) { Opened.Add(url); return Handles; }
}

public sealed class RecordingLog : ILogSink
{
    private readonly object gate = new();
    public List<string> Lines { get; } = new();
    public void Write(string line) { lock (gate) Lines.Add(line); }
}

public sealed class ConsoleLog : ILogSink
{
    public void Write(string line) => Console.Out.WriteLine(line);
}

public sealed class FixedDevice : IDeviceInfo
{
    public FixedDevice(string name, string model) { Name = name; Model = model; }
    public string Name { get; }
    public string Model { get; }
}

public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }
    public string? Primary { get; set; }
    public string? GetText() => Text;
    public void SetText(string text) => Text = text;
    public string? GetPrimary() => Primary;
    public void SetPrimary(string text) => Primary = text;
}

/// <summary>Pictures known by name only (sizes given or a default square); unknown names give an empty picture.</summary>
public sealed class NamedPictures : IPictureLoader
{
    private readonly ILogSink log;
    private readonly HashSet<string>? known;
    public NamedPictures(ILogSink log, IEnumerable<string>? known = null)
    {
        this.log = log;
        this.known = known == null ? null : new HashSet<string>(known);
    }

    public Picture Load(string name)
    {
        if (known != null && !known.Contains(name))
        {
            log.Write($"Picture not found: {name}");
            return Picture.Empty(name);
        }
        return new Picture(name, 256, 256);
    }
}
