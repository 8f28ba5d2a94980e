using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

// Without arguments: opens a window as the game does, clears it and draws one rectangle, then prints when
// that first frame was shown ("first-frame-us", Unix microseconds) and closes.
// "drag SECONDS" / "whole SECONDS": the floor of a moving card under this GL driver. A card-sized texture
// goes round the same circle as bench/play.sh's drag at 60 frames a second over a cleared table; "drag"
// draws each frame only inside the changed area and shows only that area (GLX_MESA_copy_sub_buffer, as
// the game does), "whole" draws and swaps every frame whole (as the game's flights do). Prints
// "cpu-seconds" (the process's CPU over the frames), "frames", whether only changed areas were shown, and
// "resident-kb", the resident set after the frames.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Bare window");
if (args.Length == 2 && args[0] is "drag" or "whole" && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
{
    Console.WriteLine(Moving.Run(args[0] == "drag", seconds));
}
else
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Moving.Table);
    Raylib.DrawRectangle(540, 260, 200, 300, Color.White);
    Raylib.EndDrawing();
    var shown = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMicrosecond;
    Console.WriteLine("first-frame-us " + shown);
}

Raylib.CloseWindow();

internal static unsafe class Moving
{
    public static readonly Color Table = new(30, 107, 58, 255);

    public static string Run(bool changedAreaOnly, double seconds)
    {
        Raylib.SetTargetFPS(0);
        var copy = changedAreaOnly ? CopySubBuffer() : null;
        var image = Raylib.GenImageChecked(146, 218, 12, 12, Color.White, Color.Red);
        var card = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(card, TextureFilter.Bilinear);
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var size = new Vector2(73, 109);
        var centre = new Vector2(width / 2f, height / 2f - 60);
        for (var i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Table);
            Raylib.EndDrawing();
        }

        var frames = (int)(seconds * 60);
        var before = Place(centre, 0);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (var i = 1; i <= frames; i++)
        {
            var now = Place(centre, i);
            var (x0, y0) = ((int)MathF.Min(before.X, now.X) - 3, (int)MathF.Min(before.Y, now.Y) - 3);
            var (x1, y1) = ((int)MathF.Ceiling(MathF.Max(before.X, now.X) + size.X) + 3, (int)MathF.Ceiling(MathF.Max(before.Y, now.Y) + size.Y) + 3);
            Raylib.BeginDrawing();
            if (copy is not null) Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            Raylib.ClearBackground(Table);
            Raylib.DrawTexturePro(card, new Rectangle(0, 0, card.Width, card.Height), new Rectangle(now, size), Vector2.Zero, 0f, Color.White);
            if (copy is not null)
            {
                Raylib.EndScissorMode();
                Rlgl.DrawRenderBatchActive();
                copy(x0, height - y1, x1 - x0, y1 - y0);
                Raylib.PollInputEvents();
            }
            else
            {
                Raylib.EndDrawing();
            }

            before = now;
            var wait = i / 60.0 - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }

        var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        var resident = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
        Raylib.UnloadTexture(card);
        return $"cpu-seconds {used.TotalSeconds:F3}\nframes {frames}\nchanged-area-only {(copy is null ? "no" : "yes")}\nresident-kb {resident ?? "0"}";
    }

    // The drag's circle: 150 pixels across, 100 down, once a second.
    private static Vector2 Place(Vector2 centre, int frame) =>
        centre + new Vector2(150 * MathF.Cos(frame * MathF.PI / 30), 100 * MathF.Sin(frame * MathF.PI / 30));

    // Shows a rectangle of the back buffer (GL rows, from the bottom); null where the driver offers no such copy: every frame is then swapped whole.
    private static Action<int, int, int, int>? CopySubBuffer()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXCopySubBufferMESA", out var copy))
        {
            return null;
        }

        var display = ((delegate* unmanaged<nint>)getDisplay)();
        var drawable = ((delegate* unmanaged<nint>)getDrawable)();
        var copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
        return (x, y, w, h) => copySubBuffer(display, drawable, x, y, w, h);
    }
}
