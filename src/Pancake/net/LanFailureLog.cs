using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Net;

/// <summary>
/// Writes repeated network failures at most once a second, with the count of those held back, so
/// a broken route cannot flood the log. Safe to use from any thread.
/// </summary>
internal sealed class LanFailureLog
{
    private readonly object gate = new();
    private readonly TimeProvider clock;
    private long lastWritten = long.MinValue;
    private int suppressed;

    public LanFailureLog(TimeProvider clock) => this.clock = clock;

    public void Write(ILog log, string line)
    {
        int held;
        lock (gate)
        {
            var now = clock.GetTimestamp();
            if (lastWritten != long.MinValue && clock.GetElapsedTime(lastWritten, now) < TimeSpan.FromSeconds(1))
            {
                suppressed++;
                return;
            }
            lastWritten = now;
            held = suppressed;
            suppressed = 0;
        }
        log.Write(held == 0 ? line : line + " (" + held + " similar failures not shown)");
    }
}
