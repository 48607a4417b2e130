using Zorvic.Engine.Services;

namespace Zorvic.Bench.Game;

/// <summary>A log that keeps nothing (the measurement is not the console's speed) but shows errors:
/// a game failing mid-run must not pass for a fast one.</summary>
internal sealed class QuietLog : ILog
{
    private int errors;

    public int Errors => Volatile.Read(ref errors);

    public void Write(string line)
    {
    }

    public void Warning(string line)
    {
    }

    public void Error(string line)
    {
        if (Interlocked.Increment(ref errors) <= 5) Console.Error.WriteLine("game error: " + line);
    }
}
