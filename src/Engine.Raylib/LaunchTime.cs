using System.Diagnostics;
using System.Globalization;

namespace Zorvic.Engine.Raylib;

/// <summary>
/// Milliseconds since the program was launched: from FIRST_FRAME_T0_UNIX_MS when the launcher set
/// it just before starting us (the start-up benchmark does), else from the kernel's process start.
/// </summary>
public static class LaunchTime
{
    public const string LaunchVariable = "FIRST_FRAME_T0_UNIX_MS";

    public static double MillisecondsSinceLaunch()
    {
        var t0 = Environment.GetEnvironmentVariable(LaunchVariable);
        if (t0 is not null && double.TryParse(t0, NumberStyles.Float, CultureInfo.InvariantCulture, out var launchUnixMs))
            return (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds - launchUnixMs;
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
