using System.Diagnostics;
using System.Net;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Bench.Net;

/// <summary>The skeleton with nothing of its own but a counter, so the figures are the skeleton's.</summary>
internal sealed class BenchLanServer : LanServer
{
    private static readonly InstanceSlot<BenchLanServer> Slot = new();

    public static BenchLanServer? instance => Slot.Current;

    private long counted;
    private long firstTimestamp;
    private long lastTimestamp;

    public BenchLanServer()
    {
        Handle("COUNT", OnReceiveCount);
    }

    public long Counted => Interlocked.Read(ref counted);

    /// <summary>Time between the first and the last counted datagram.</summary>
    public TimeSpan CountSpan => Stopwatch.GetElapsedTime(Interlocked.Read(ref firstTimestamp), Interlocked.Read(ref lastTimestamp));

    public void ResetCount()
    {
        Interlocked.Exchange(ref counted, 0);
        Interlocked.Exchange(ref firstTimestamp, 0);
    }

    // The arena server logs no ping line either; a log write per ping would measure the log.
    protected override string? PingLogLine => null;

    protected override bool ClaimInstance() => Slot.TryClaim(this);

    private void OnReceiveCount(string[] pack, IPEndPoint anyIP)
    {
        var now = Stopwatch.GetTimestamp();
        if (Interlocked.Read(ref firstTimestamp) == 0) Interlocked.Exchange(ref firstTimestamp, now);
        Interlocked.Exchange(ref lastTimestamp, now);
        Interlocked.Increment(ref counted);
    }
}
