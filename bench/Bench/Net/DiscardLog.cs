using Zorvic.Engine.Services;

namespace Zorvic.Bench.Net;

/// <summary>A log that keeps nothing, so the measurement is not the console's speed.</summary>
internal sealed class DiscardLog : ILog
{
    public int Lines;

    public void Write(string line) => Interlocked.Increment(ref Lines);
    public void Warning(string line) => Interlocked.Increment(ref Lines);
    public void Error(string line) => Console.Error.WriteLine(line);
}
