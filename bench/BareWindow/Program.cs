using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Zorvic.BareWindow;

/// <summary>
/// The start-up baseline: a Raylib-cs window opened with the game's window flags that presents
/// one frame, prints "first-frame-ms: N" (launch to first presented frame) and exits.
/// The launch instant is FIRST_FRAME_T0_UNIX_MS when the caller sets it just before exec
/// (bench/startup.sh does), else the kernel's process start time (10 ms resolution).
/// </summary>
public static class Program
{
    public static int Main()
    {
        if (!X11Display.IsUsable())
        {
            Console.Error.WriteLine("bare-window: no X display can be opened (DISPLAY unset or refused); run under xvfb-run -a");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-window: the window could not be opened");
            return 1;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 24, 32, 255));
        Raylib.EndDrawing();
        double elapsedMs = MillisecondsSinceLaunch();
        Console.WriteLine("first-frame-ms: " + elapsedMs.ToString("F1", CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
        return 0;
    }

    private static double MillisecondsSinceLaunch()
    {
        string? t0 = Environment.GetEnvironmentVariable("FIRST_FRAME_T0_UNIX_MS");
        if (t0 is not null && double.TryParse(t0, NumberStyles.Float, CultureInfo.InvariantCulture, out double launchUnixMs))
        {
            double nowUnixMs = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
            return nowUnixMs - launchUnixMs;
        }
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
