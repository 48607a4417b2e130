using UDPClientModule;

namespace Zorvic.Pancake.Net;

/// <summary>
/// Repeats messages whose loss would stall a game: each one goes out at once and again every
/// <see cref="IntervalSeconds"/> of real time until its effect is seen (the caller's predicate),
/// its acknowledgement arrives (<see cref="Acknowledge"/>), or it has gone out
/// <see cref="MaxSends"/> times or for <see cref="MaxSeconds"/>: then it is given up, with one log
/// line and the caller's give-up action. Frame thread only; entries are reused, so a steady game
/// allocates nothing here beyond the caller's own texts and delegates.
/// </summary>
public sealed class LanResender
{
    /// <summary>Within the 0.25 to 0.3 s that survive a lost datagram without the peer noticing a stall.</summary>
    public const float DefaultIntervalSeconds = 0.28f;

    public const int DefaultMaxSends = 12;

    public const float DefaultMaxSeconds = 4f;

    /// <summary>More pending messages than any game has; beyond it the oldest is given up.</summary>
    public const int MaxPending = 64;

    private readonly UDPClientComponent client;
    private readonly List<Entry> pending = new();
    private readonly Stack<Entry> free = new();
    private int nextTicket;

    public LanResender(UDPClientComponent client) => this.client = client ?? throw new ArgumentNullException(nameof(client));

    public float IntervalSeconds { get; set; } = DefaultIntervalSeconds;

    public int MaxSends { get; set; } = DefaultMaxSends;

    public float MaxSeconds { get; set; } = DefaultMaxSeconds;

    /// <summary>Messages still being repeated.</summary>
    public int Pending => pending.Count;

    /// <summary>Messages given up since creation.</summary>
    public int GivenUp { get; private set; }

    /// <summary>
    /// Sends <paramref name="name"/> with <paramref name="payload"/> now and repeats it until
    /// <paramref name="seen"/> returns true, <see cref="Acknowledge"/> is called with
    /// <paramref name="ackKey"/>, or the bounds pass; <paramref name="gaveUp"/> then runs with the
    /// event name. A message with the same non-null <paramref name="ackKey"/> replaces the older one.
    /// Returns a ticket for <see cref="Cancel"/>.
    /// </summary>
    public int Send(string name, string payload, Func<bool>? seen = null, string? ackKey = null, Action<string>? gaveUp = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(payload);
        if (ackKey is not null) Acknowledge(ackKey, report: false);
        if (pending.Count >= MaxPending) GiveUp(0);
        var entry = free.Count > 0 ? free.Pop() : new Entry();
        entry.Ticket = ++nextTicket;
        entry.Name = name;
        entry.Payload = payload;
        entry.Seen = seen;
        entry.AckKey = ackKey;
        entry.GaveUp = gaveUp;
        entry.FirstAt = Now;
        entry.Sends = 0;
        pending.Add(entry);
        Transmit(entry);
        return entry.Ticket;
    }

    /// <summary>The acknowledgement for <paramref name="ackKey"/> arrived: its message stops. A late
    /// or repeated acknowledgement finds nothing and returns false.</summary>
    public bool Acknowledge(string ackKey) => Acknowledge(ackKey, report: true);

    /// <summary>Stops one message without giving it up (its effect no longer matters).</summary>
    public bool Cancel(int ticket)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Ticket != ticket) continue;
            Release(i);
            return true;
        }
        return false;
    }

    /// <summary>Whether the message of <paramref name="ticket"/> is still being repeated.</summary>
    public bool IsPending(int ticket)
    {
        for (var i = 0; i < pending.Count; i++)
            if (pending[i].Ticket == ticket) return true;
        return false;
    }

    /// <summary>Stops every message (a game ends, the session is left).</summary>
    public void CancelAll()
    {
        while (pending.Count > 0) Release(pending.Count - 1);
    }

    /// <summary>Each frame: drops what is seen, gives up what is past its bounds, repeats what is due.</summary>
    public void Update()
    {
        var now = Now;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (i >= pending.Count) continue; // a predicate or give-up action cancelled some
            var entry = pending[i];
            if (IsSeen(entry))
            {
                Release(i);
                continue;
            }
            if (now - entry.LastAt < IntervalSeconds) continue;
            if (entry.Sends >= MaxSends || now - entry.FirstAt >= MaxSeconds) GiveUp(i);
            else Transmit(entry);
        }
    }

    private float Now => client.Engine.Time.RealTime;

    private bool Acknowledge(string ackKey, bool report)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (!string.Equals(pending[i].AckKey, ackKey, StringComparison.Ordinal)) continue;
            Release(i);
            return report;
        }
        return false;
    }

    private static bool IsSeen(Entry entry)
    {
        try
        {
            return entry.Seen?.Invoke() == true;
        }
        catch (Exception)
        {
            // A predicate that fails on a scene part gone away: its effect cannot be seen any more.
            return true;
        }
    }

    private void Transmit(Entry entry)
    {
        entry.Sends++;
        entry.LastAt = Now;
        client.Emit(entry.Name, entry.Payload);
    }

    private void GiveUp(int index)
    {
        var entry = pending[index];
        var name = entry.Name;
        var action = entry.GaveUp;
        var sends = entry.Sends;
        Release(index);
        GivenUp++;
        client.Engine.Log.Write("LAN: gave up \"" + LanText.ForLog(name) + "\" after " + sends + " sends without an answer");
        try
        {
            action?.Invoke(name);
        }
        catch (Exception e)
        {
            client.Engine.Log.Write("LAN: give-up action for \"" + LanText.ForLog(name) + "\" failed: " + e.Message);
        }
    }

    private void Release(int index)
    {
        var entry = pending[index];
        pending.RemoveAt(index);
        entry.Seen = null;
        entry.GaveUp = null;
        entry.Payload = entry.Name = "";
        entry.AckKey = null;
        free.Push(entry);
    }

    private sealed class Entry
    {
        public int Ticket;
        public string Name = "";
        public string Payload = "";
        public Func<bool>? Seen;
        public string? AckKey;
        public Action<string>? GaveUp;
        public float FirstAt;
        public float LastAt;
        public int Sends;
    }
}
