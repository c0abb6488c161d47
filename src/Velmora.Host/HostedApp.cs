using Velmora.Engine;
using Velmora.Engine.Platform;

namespace Velmora.Host;

/// <summary>
/// What the program that starts the host gives it: the app's name (the window's title, the name screen readers
/// say), its id (the folder of its state and cache, the prefix of its messages), the scene it builds, and the
/// services only the app knows of. The host itself knows no app.
/// </summary>
/// <param name="Name">the app's name as people read it</param>
/// <param name="Id">the app's short id: lower case, no spaces (a folder's name)</param>
/// <param name="Build">builds the app's scene</param>
public sealed record HostedApp(string Name, string Id, Action<Scene> Build)
{
    /// <summary>Adds the app's own services to the desktop's (links, log, pictures, clipboard, device).</summary>
    public Action<PlatformServices>? AddServices { get; init; }

    /// <summary>The window's icon: a PNG of the assets' images folder, by name without extension.</summary>
    public string? Icon { get; init; }

    /// <summary>The app's id on the desktop (reverse domain name): the window's <c>WM_CLASS</c>, which its desktop
    /// entry's <c>StartupWMClass</c> and its icon's name repeat.</summary>
    public string? DesktopId { get; init; }

    /// <summary>Where later starts of the app ask for its window (<see cref="SingleInstance"/>); none: each start is
    /// its own.</summary>
    public IActivations? Activations { get; init; }

    /// <summary>What the running window does with the arguments a later start handed over: the request it reads
    /// from them (null: it only raises its window). The window is raised either way.</summary>
    public Func<IReadOnlyList<string>, WindowRequest?>? HandedArguments { get; init; }
}

/// <summary>What a later start asks of the running window: a size in pixels, a UI scale (pixels per point); each
/// null when not asked.</summary>
public sealed record WindowRequest((int Width, int Height)? Size, float? Scale);

/// <summary>Requests for the window from elsewhere (a later start of the app, the desktop), taken on the window's
/// thread; <see cref="Wake"/> is set by the host to bring its loop round when one comes.</summary>
public interface IActivations
{
    bool Take(out string[] args);
    Action? Wake { get; set; }
}
