using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Tidecrest.Measure;

/// <summary>
/// The yardstick: a plain raylib window of the game's size that clears, writes one line of text and
/// holds 30 frames a second. It reports the same lines the game's log does, so both are read alike.
/// </summary>
public static class BareWindow
{
    public static int Run(int frames, string logPath)
    {
        var started = Process.GetCurrentProcess().StartTime;
        using var log = new StreamWriter(logPath) { AutoFlush = true };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Bare window");
        Raylib.SetTargetFPS(30);
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(8, 30, 52, 255));
            Raylib.DrawText("A bare window, for comparison", 40, 460, 28, Color.White);
            Raylib.EndDrawing();
            if (frame == 1)
            {
                var ms = (DateTime.Now - started).TotalMilliseconds;
                log.WriteLine(string.Format(CultureInfo.InvariantCulture, "First frame of the splash {0:F0} ms after process start.", ms));
                log.WriteLine(string.Format(CultureInfo.InvariantCulture, "First frame of the main screen {0:F0} ms after process start (frame 1).", ms));
            }
        }
        Raylib.CloseWindow();
        log.WriteLine(string.Format(CultureInfo.InvariantCulture, "Reached procedure 'Bare' after {0} frames.", frames));
        return 0;
    }
}
