using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Platform;

namespace Velmora.Host;

/// <summary>The desktop's services: links, the log, pictures, the clipboard, the device.</summary>
public static class DesktopServices
{
    /// <summary>The services of this desktop; pictures come from <paramref name="assetsDirectory"/>'s images folder.
    /// In random use (<paramref name="randomUse"/>) links go to a recording opener; <paramref name="logsTyped"/>: the
    /// log lines that hold what a person typed are written.</summary>
    public static PlatformServices Create(string assetsDirectory, ILogSink log, bool randomUse, bool logsTyped) => new()
    {
        Urls = randomUse ? new RecordingUrlOpener() : new XdgUrlOpener(log),
        Log = log,
        LogsTyped = logsTyped,
        Device = new DesktopDevice(),
        Pictures = new FilePictures(Path.Combine(assetsDirectory, "images"), log),
        Clipboard = new RaylibClipboard(),
    };
}

/// <summary>
/// Opens URLs with the desktop's opener (xdg-open), given the URL as one argument: no shell ever sees it. The opener
/// is started and waited for off the window's thread, so a slow or hanging opener costs the window nothing.
/// </summary>
/// <remarks>
/// The opener gets no pipes: it shares the app's standard streams, so nothing stays open on the app's side for an
/// opener (or the browser it starts) that keeps running, and the process handle is released once it ends. An opener
/// that is missing, exits with a status other than 0 or has not answered within <see cref="Veredicto"/> counts as not
/// opened (one log line; the caller copies the link or the number instead); one that answers later is left to run.
/// </remarks>
public sealed class XdgUrlOpener : IUrlOpener
{
    /// <summary>How long an opener has to answer before the link counts as not opened.</summary>
    public static readonly TimeSpan Veredicto = TimeSpan.FromSeconds(3);

    private const string NoAbierto = "No application opened the link.";

    private readonly ILogSink log;
    private readonly string opener;

    public XdgUrlOpener(ILogSink log, string? opener = null)
    {
        this.log = log;
        this.opener = opener ?? Environment.GetEnvironmentVariable("VELMORA_URL_OPENER") ?? "xdg-open";
    }

    /// <summary>Starts the opener and returns at once; false when it could not be started (a later failure is logged).</summary>
    public bool Open(string url)
    {
        var p = Start(url);
        if (p == null) return false;
        ReleaseWhenDone(p);
        return true;
    }

    /// <summary>Starts the opener and waits for its answer on a thread of the pool; <paramref name="notOpened"/> runs
    /// there when it is missing, fails or does not answer in time.</summary>
    public void Open(string url, Action notOpened)
    {
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            var p = Start(url);
            if (p == null) { notOpened(); return; }
            bool answered = p.WaitForExit(Veredicto);
            if (answered)
            {
                int code = p.ExitCode;
                p.Dispose();
                if (code == 0) return;
                log.Write(NoAbierto);
            }
            else
            {
                log.Write("The link's opener did not answer in time.");
                ReleaseWhenDone(p);
            }
            notOpened();
        }, null);
    }

    private Process? Start(string url)
    {
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            if (Process.Start(psi) is { } p) return p;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { }
        log.Write(NoAbierto);
        return null;
    }

    /// <summary>Releases the process handle once the opener ends, with a log line if it failed.</summary>
    private void ReleaseWhenDone(Process p)
    {
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) =>
        {
            if (p.ExitCode != 0) log.Write(NoAbierto);
            p.Dispose();
        };
    }
}

/// <summary>
/// Pictures from the app's image folder (name + ".png"); the texture is created when first drawn. A file that is
/// missing gives an empty picture; one that is not a regular file, too large, not a whole PNG or declares more pixels
/// than <see cref="PngFile"/> allows is refused with one line in the log, and a placeholder is drawn in its place.
/// </summary>
public sealed class FilePictures : IPictureLoader
{
    private readonly string directory;
    private readonly ILogSink log;
    private readonly Dictionary<string, Picture> cache = new();

    public FilePictures(string directory, ILogSink log)
    {
        this.directory = directory;
        this.log = log;
    }

    public Picture Load(string name)
    {
        if (cache.TryGetValue(name, out var p)) return p;
        var path = Path.Combine(directory, name + ".png");
        var file = PngFile.Read(path);
        if (file.Missing)
        {
            ConsoleMessages.Write($"picture not found: {path}");
            log.Write($"Picture not found: {name}");
            p = Picture.Empty(name);
        }
        else if (file.Problem is { } problem)
        {
            log.Write($"Picture refused: {path} is {problem}; a placeholder is drawn instead");
            // the placeholder keeps the shape the header gave, when it gave a usable one
            p = file.Width > 0 ? new Picture(name, file.Width, file.Height, Unusable) : new Picture(name, 1, 1, Unusable);
        }
        else p = new Picture(name, file.Width, file.Height, path);
        cache[name] = p;
        return p;
    }

    /// <summary>The handle of a picture that cannot be drawn: the renderer draws a placeholder for it.</summary>
    public const bool Unusable = false;
}

/// <summary>The desktop's clipboard (through the window library) and, on X11, its PRIMARY selection (opened at the
/// first use).</summary>
public sealed class RaylibClipboard : IClipboard
{
    private readonly Lazy<X11Selection?> primary = new(X11Selection.TryOpen);

    public string? GetText()
    {
        try { return Raylib.GetClipboardText_(); } catch { return null; }
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);

    public string? GetPrimary() => primary.Value?.Read();

    public void SetPrimary(string text) => primary.Value?.Offer(text);
}

public sealed class DesktopDevice : IDeviceInfo
{
    public string Name { get; } = Environment.MachineName;
    public string Model { get; } = $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}".Trim();
}
