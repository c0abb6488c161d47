using System.Diagnostics;
using Raylib_cs;

// An empty Raylib-cs window of the given size at the given frame-rate target. By default it draws a cleared frame
// each frame. With --on-change it is the floor of a program that draws only when something changed: it draws its
// first frame, then, like the app's loop when nothing changes, reads the input once a frame and sleeps until the next
// frame is due, drawing again only when the window is resized or input arrives.
// With VELMORA_EXIT_AFTER_FIRST_FRAME=1 it exits right after presenting its first frame.
int w = 450, h = 800, fps = 60;
bool onChange = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--size" && i + 1 < args.Length) { var p = args[++i].Split('x'); w = int.Parse(p[0]); h = int.Parse(p[1]); }
    else if (args[i] == "--fps" && i + 1 < args.Length) fps = int.Parse(args[++i]);
    else if (args[i] == "--on-change") onChange = true;
}
bool exitAfterFirst = Environment.GetEnvironmentVariable("VELMORA_EXIT_AFTER_FIRST_FRAME") == "1";
Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(w, h, "Empty window");
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(fps);
var clock = Stopwatch.StartNew();
bool draw = true, dark = false;
var lastMouse = Raylib.GetMousePosition();
while (!Raylib.WindowShouldClose())
{
    if (!onChange || draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(dark ? Color.DarkGray : Color.RayWhite);
        Raylib.EndDrawing();
        draw = false;
        if (exitAfterFirst) break;
        continue;
    }
    double start = clock.Elapsed.TotalSeconds;
    var mouse = Raylib.GetMousePosition();
    bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) | Raylib.GetKeyPressed() != 0;
    if (pressed) dark = !dark;
    draw = pressed || Raylib.IsWindowResized() || mouse != lastMouse || Raylib.GetCharPressed() != 0
        || Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.GetMouseWheelMove() != 0;
    lastMouse = mouse;
    if (draw) continue;
    double rest = 1.0 / fps - (clock.Elapsed.TotalSeconds - start);
    if (rest > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(rest));
    Raylib.PollInputEvents();
}
Raylib.CloseWindow();
