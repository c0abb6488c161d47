using Raylib_cs;

// An empty Raylib-cs window of the given size at the given frame-rate target, drawing a cleared frame each
// frame. With VELMORA_EXIT_AFTER_FIRST_FRAME=1 it exits right after presenting its first frame.
int w = 450, h = 800, fps = 60;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--size" && i + 1 < args.Length) { var p = args[++i].Split('x'); w = int.Parse(p[0]); h = int.Parse(p[1]); }
    else if (args[i] == "--fps" && i + 1 < args.Length) fps = int.Parse(args[++i]);
}
bool exitAfterFirst = Environment.GetEnvironmentVariable("VELMORA_EXIT_AFTER_FIRST_FRAME") == "1";
Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(w, h, "Empty window");
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(fps);
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.EndDrawing();
    if (exitAfterFirst) break;
}
Raylib.CloseWindow();
