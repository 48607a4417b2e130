using System.Diagnostics.Tracing;

namespace Zorvic.Bench.Game;

/// <summary>
/// Listens to the runtime's GCAllocationTick events (one roughly every 100 KB allocated, naming the
/// type of the object that crossed the mark) from one thread, and sums the sampled bytes per type:
/// over a long enough run the shares name what allocates.
/// </summary>
internal sealed class AllocationTickListener : EventListener
{
    private const int AllocationTickEventId = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly object gate = new();
    private readonly Dictionary<string, (int Ticks, long Bytes)> byType = new(StringComparer.Ordinal);
    private readonly long threadId;
    private volatile bool recording;

    /// <param name="osThreadId">Only ticks raised on this operating-system thread count.</param>
    public AllocationTickListener(long osThreadId) => threadId = osThreadId;

    public int Ticks { get; private set; }

    /// <summary>The calling thread's id as the kernel knows it (the events carry that one).</summary>
    public static long CurrentOsThreadId()
    {
        // /proc/thread-self links to "<pid>/task/<tid>" for the thread that reads it.
        var target = new FileInfo("/proc/thread-self").LinkTarget ?? throw new PlatformNotSupportedException("no /proc/thread-self");
        return long.Parse(target[(target.LastIndexOf('/') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Start() => recording = true;

    public void Stop() => recording = false;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventId != AllocationTickEventId || e.OSThreadId != threadId || e.PayloadNames is null) return;
        var type = "?";
        long amount = 0;
        for (var i = 0; i < e.PayloadNames.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeName": type = e.Payload![i] as string ?? "?"; break;
                case "AllocationAmount64": amount = Convert.ToInt64(e.Payload![i], System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }
        lock (gate)
        {
            byType.TryGetValue(type, out var sum);
            byType[type] = (sum.Ticks + 1, sum.Bytes + amount);
            Ticks++;
        }
    }

    /// <summary>Types by sampled bytes, largest first.</summary>
    public List<(string Type, int Ticks, long Bytes)> Top(int count)
    {
        lock (gate)
            return byType.Select(kv => (kv.Key, kv.Value.Ticks, kv.Value.Bytes)).OrderByDescending(t => t.Bytes).Take(count).ToList();
    }
}
