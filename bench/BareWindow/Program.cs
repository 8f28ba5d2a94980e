using Raylib_cs;

// Opens a window as the game does, clears it and draws one rectangle, then prints when that first frame
// was shown ("first-frame-us", Unix microseconds) and closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(30, 107, 58, 255));
Raylib.DrawRectangle(540, 260, 200, 300, Color.White);
Raylib.EndDrawing();
var shown = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMicrosecond;
Console.WriteLine("first-frame-us " + shown);
Raylib.CloseWindow();
