using Velmora.Engine;

namespace Velmora.Host;

/// <summary>
/// Something that drives the window between frames (a script, random use).
/// </summary>
public interface IFrameDriver
{
    /// <summary>Runs before a frame; an exit status ends the run.</summary>
    int? BeforeFrame(DesktopHost host);
    void AfterFrame(DesktopHost host);
    bool Failed { get; }
    /// <summary>Seconds until the driver has something to do (0: at the next frame), when the scene is settled.</summary>
    double SecondsToNextStep(Scene scene) => 0;
}
