using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;

namespace Velmora.Host;

/// <summary>
/// Drives the real window from a script, through the same input queue as the window's own events. Each step
/// waits for the frames it needs (an input step gives the app two frames to answer before the next step). A
/// <c>wait</c> counts the app's own time, the time its timers count, from the first frame: a start that a loaded
/// machine makes slow, or frames it stalls, do not eat into it, so "wait 4" is past the start-up cover and its timers
/// wherever it runs. It ends by the clock <see cref="WaitMargin"/> seconds later at the latest (a minimized window's
/// scene does not run).
/// </summary>
public sealed class AutomationRunner : IFrameDriver
{
    private readonly List<ScriptStep> steps;
    private int next;
    // the scene's time at which a wait ends, and the clock's time by which it ends at the latest
    private double waitUntil, waitLimit;
    private int framesToWait;
    private string? shotPending;
    private readonly HashSet<int> scrolledFor = new();
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    public AutomationRunner(List<ScriptStep> steps) => this.steps = steps;

    /// <summary>How much longer than its own time a wait may take by the clock.</summary>
    public const double WaitMargin = 30;

    public bool Failed { get; private set; }
    public bool Finished => next >= steps.Count;

    /// <summary>Runs the steps that are due; returns an exit status when the run is over.</summary>
    public int? BeforeFrame(DesktopHost host)
    {
        var scene = host.Scene!;
        if (shotPending != null) return null;
        if (framesToWait > 0) { framesToWait--; return null; }
        if (scene.Time < waitUntil && clock.Elapsed.TotalSeconds < waitLimit) return null;
        while (next < steps.Count)
        {
            var step = steps[next];
            switch (step.Kind)
            {
                case StepKind.Wait:
                    next++;
                    waitUntil = scene.Time + step.Number;
                    waitLimit = clock.Elapsed.TotalSeconds + step.Number + WaitMargin;
                    return null;
                case StepKind.Tap:
                {
                    // as a person's next tap: once the screen that the last tap opened takes taps
                    if (scene.Time < scene.Input.PressesDroppedUntil) return null;
                    var target = SceneQueries.FindTarget(scene, step.Argument);
                    if (target == null && !scrolledFor.Contains(next) && SceneQueries.FindScrolledAway(scene, step.Argument) is { } away)
                    {
                        // scrolled out of its view: scroll to it as a person would, then tap it
                        scrolledFor.Add(next);
                        Velmora.Engine.Ui.ScrollView.BringIntoView(away);
                        framesToWait = 2;
                        return null;
                    }
                    if (target == null) return Fail(step, $"target not found: {step.Argument}");
                    var p = target.ScreenRect.Center;
                    scene.Input.Enqueue(new PointerMove(p));
                    scene.Input.Enqueue(new PointerDown(p));
                    scene.Input.Enqueue(new PointerUp(p));
                    next++;
                    framesToWait = 2;
                    return null;
                }
                case StepKind.Key:
                    scene.Input.Enqueue(new KeyDown(ScriptParser.Keys[step.Argument]));
                    next++;
                    framesToWait = 2;
                    return null;
                case StepKind.Type:
                    scene.Input.Enqueue(new TextInput(step.Argument));
                    next++;
                    framesToWait = 2;
                    return null;
                case StepKind.Scroll:
                {
                    var target = SceneQueries.FindTarget(scene, step.Argument);
                    if (target == null) return Fail(step, $"target not found: {step.Argument}");
                    scene.Input.Enqueue(new Wheel(target.ScreenRect.Center, (float)step.Number));
                    next++;
                    framesToWait = 2;
                    return null;
                }
                case StepKind.Shot:
                    shotPending = step.Argument;
                    host.Renderer!.PendingShot = step.Argument;
                    scene.Redraw.ForceWhole = true;
                    next++;
                    return null;
                case StepKind.Dump:
                    try { File.WriteAllText(step.Argument, SceneQueries.Dump(scene)); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail(step, e.Message); }
                    next++;
                    continue;
                case StepKind.Expect:
                    if (!SceneQueries.ShowsText(scene, step.Argument)) return Fail(step, $"no visible label shows \"{step.Argument}\"");
                    next++;
                    continue;
                case StepKind.Quit:
                    next++;
                    return 0;
                case StepKind.Resize:
                {
                    var p = step.Argument.ToLowerInvariant().Split('x');
                    Raylib_cs.Raylib.SetWindowSize(int.Parse(p[0]), int.Parse(p[1]));
                    next++;
                    framesToWait = 6;
                    return null;
                }
                case StepKind.Minimize:
                    Raylib_cs.Raylib.MinimizeWindow();
                    next++;
                    ClockWait(0.5);
                    return null;
                case StepKind.Restore:
                    Raylib_cs.Raylib.RestoreWindow();
                    next++;
                    ClockWait(0.5);
                    return null;
            }
        }
        return 0;
    }

    public double SecondsToNextStep(Scene scene)
    {
        if (shotPending != null || framesToWait > 0) return 0;
        // the last step may be a wait: the run ends when it is over
        double wait = Math.Min(waitUntil - scene.Time, waitLimit - clock.Elapsed.TotalSeconds);
        if (wait > 0) return wait;
        if (Finished) return 0;
        // a tap waits for the screen to take taps again
        if (steps[next].Kind == StepKind.Tap && scene.Time < scene.Input.PressesDroppedUntil) return scene.Input.PressesDroppedUntil - scene.Time;
        return 0;
    }

    public void AfterFrame(DesktopHost host)
    {
        if (shotPending == null || !host.Scene!.LastFrameDrawn) return;
        var err = host.Renderer!.LastShotError;
        var step = steps[next - 1];
        shotPending = null;
        if (err != null) { Fail(step, err); }
    }

    /// <summary>A wait by the clock alone: what the window system does meanwhile does not run the scene.</summary>
    private void ClockWait(double seconds)
    {
        waitUntil = double.PositiveInfinity;
        waitLimit = clock.Elapsed.TotalSeconds + seconds;
    }

    private int Fail(ScriptStep step, string reason)
    {
        Console.Error.WriteLine($"script line {step.Line}: {reason}");
        Failed = true;
        next = steps.Count;
        return 1;
    }
}
