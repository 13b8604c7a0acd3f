using System.Diagnostics;
using Raylib_cs;

namespace Dreadhold.Desktop;

/// <summary>
/// The yardstick of start-up: a window opened as the game opens its own, one frame cleared and
/// shown, measured the same way (process start to the end of the first drawn frame).
/// </summary>
internal static class BareWindow
{
    public static int Run((int w, int h) size, bool vsync)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(size.w, size.h, "Dreadhold");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(12, 14, 18, 255));
        Raylib.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"start-up: first frame drawn {ms:F0} ms after process start (bare window)");
        Raylib.CloseWindow();
        return 0;
    }
}
