using Raylib_cs;

// Opens a window of the game's size, draws one frame, says so the moment it is on screen, and
// closes. The start-up benchmark times this against the game's first battle frame.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Kivo bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("the window could not be opened");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("one frame", 40, 40, 40, Color.DarkGray);
Raylib.EndDrawing();
Console.WriteLine(args.Length > 0 ? args[0] : "frame shown");
Console.Out.Flush();
Raylib.CloseWindow();
return 0;
