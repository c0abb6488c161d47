using System.Diagnostics;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Host;

/// <summary>
/// When the loop's next frame runs. Until it is due the pacer reads the window's events as soon as they come
/// (Raylib keeps the keys and characters of one poll only, and a key typed through a keymap that the typing program
/// changes for that one key must be looked up while the change lasts); input ends the wait early, so it is answered
/// at once. When the scene is settled the next frame is due when a timer, a redraw or the driver's next step is, or
/// when something wakes the loop.
/// </summary>
public sealed class FramePacer : IDisposable
{
    // the longest sleep of a settled loop: nothing is known to need it, it only bounds what an unforeseen event would wait
    private const double LongestSleep = 2.0;

    private readonly LoopWait? loopWait;
    private readonly RaylibInput input;
    private readonly bool offscreen;

    // whether the window's events of the last poll are still to be read: Raylib forgets them at the next poll
    private bool unread;

    /// <param name="loopWait">the window's waiter, or null where the loop polls</param>
    /// <param name="offscreen">the app draws offscreen: the window's own events are not read</param>
    public FramePacer(LoopWait? loopWait, RaylibInput input, bool offscreen)
    {
        this.loopWait = loopWait;
        this.input = input;
        this.offscreen = offscreen;
    }

    /// <summary>Whether the last wait went on past the frame-rate target because the scene was settled (then the
    /// clock advances by all of the sleep).</summary>
    public bool SleptSettled { get; private set; }

    /// <summary>Notes a drawn frame: it ended with a poll of the window's events (in EndDrawing), still to be read.</summary>
    public void FrameDrawn(bool drawn) => unread |= drawn;

    /// <summary>Waits until the frame due at <paramref name="due"/> (seconds of <paramref name="clock"/>), or a
    /// settled scene's next due time, or input.</summary>
    public void WaitForNextFrame(Scene scene, Stopwatch clock, double due, IFrameDriver? runner)
    {
        // input that can wait (wheel turns, pointer moves) runs the next frame no sooner than the frame-rate target
        // after a drawn one: a burst of it is applied whole in that frame, and fast scrolling draws at the target
        double paced = scene.LastFrameDrawn ? due : 0;
        SleptSettled = false;
        if (scene.Settled && loopWait is { WatchesWindow: true })
        {
            double until = Math.Min(scene.SecondsUntilDue ?? LongestSleep, runner?.SecondsToNextStep(scene) ?? LongestSleep);
            double settledDue = clock.Elapsed.TotalSeconds + Math.Min(LongestSleep, until);
            if (settledDue > due) { due = settledDue; SleptSettled = true; }
        }
        bool woken = false;
        while (true)
        {
            if (unread && !offscreen)
            {
                // Raylib's resize flag, like its input, lasts one poll
                if (Raylib.IsWindowResized()) scene.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                input.Read(scene);
            }
            unread = false;
            // in a settled sleep any event for the window runs a frame: a resize, the window gaining the keyboard
            // (which the screen reader hears of after a frame), an exposure
            if (scene.QuitRequested || woken) { input.TakeUrgent(); return; }
            double now = clock.Elapsed.TotalSeconds;
            if (scene.Input.HasPending && (input.TakeUrgent() | now >= paced)) return;
            double left = (scene.Input.HasPending ? Math.Min(due, paced) : due) - now;
            if (left <= 0) return;
            // the window's own events, raw keys and buttons and wake requests end the sleep; without the window's
            // connection, while a person types or clicks the loop polls every two milliseconds and at rest sleeps until
            // the X server has a key or a button for it (or the frame is due), or without X Input 2, polls every 16 ms
            if (scene.WakeRequested) return;
            var buttons = input.Buttons;
            if (loopWait is { WatchesWindow: true }) woken = loopWait.Wait((int)Math.Ceiling(left * 1000), buttons) && SleptSettled;
            else if (Environment.TickCount64 - input.LastInputAt < 300) { if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.002))); }
            else if (buttons != null && loopWait != null) loopWait.Wait((int)Math.Ceiling(left * 1000), buttons);
            else Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.016)));
            Raylib.PollInputEvents();
            unread = true;
            if (Raylib.WindowShouldClose()) return;
        }
    }

    /// <summary>
    /// While the window is minimized no frame runs: the loop sleeps until the window or another thread wakes it (or,
    /// without the window's connection, for 50 ms at a time). Presses made meanwhile are on other windows: they are
    /// read and dropped, so that none is taken for the window's once it is back under the pointer.
    /// </summary>
    public void WaitMinimized(Scene scene, IFrameDriver? runner)
    {
        Raylib.PollInputEvents();
        input.DropPresses();
        if (loopWait is { WatchesWindow: true })
            loopWait.Wait((int)Math.Ceiling(1000 * Math.Min(LongestSleep, runner?.SecondsToNextStep(scene) ?? LongestSleep)), input.Buttons);
        else Thread.Sleep(50);
    }

    /// <summary>Ends the current or next wait; safe from any thread.</summary>
    public void Wake() => loopWait?.Wake();

    public void Dispose() => loopWait?.Dispose();
}
