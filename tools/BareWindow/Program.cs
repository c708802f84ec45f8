using Raylib_cs;

// Opens a window of the game's size, draws two frames, prints the line the game prints after its
// first frame and closes: the least a Raylib-cs program does before a player sees anything.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "BareWindow");
for (var frame = 0; frame < 2; frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.DrawText("bare", 20, 20, 40, Color.DarkGray);
    Raylib.EndDrawing();
    if (frame == 0) Console.WriteLine("[info] First frame shown");
}
Raylib.CloseWindow();
