using System.Net;

namespace Zorvic.Pancake.Net;

/// <summary>
/// A server's side of delivery: a message whose loss would stall a game or split the devices'
/// views (a join's answer, a spawn, a game over, a goodbye) is sent again to its receiver every
/// <see cref="IntervalSeconds"/> until the receiver acknowledges it ("LAN_ACK:" + key, from the
/// address it was sent to) or it has gone out <see cref="MaxSends"/> times or for
/// <see cref="MaxSeconds"/>. A newer message under the same receiver and replace key replaces the
/// older one (a health that went down again). Repeats go only to addresses that have acknowledged
/// something already: a peer that does not speak "LAN_ACK" gets each message once, as before.
/// Bounded to <see cref="MaxPending"/>; the oldest goes first. Listening thread only.
/// </summary>
public sealed class LanServerRepeats
{
    public const float IntervalSeconds = LanResender.DefaultIntervalSeconds;
    public const int MaxSends = LanResender.DefaultMaxSends;
    public const float MaxSeconds = LanResender.DefaultMaxSeconds;
    public const int MaxPending = 64;

    private readonly TimeProvider clock;
    private readonly Func<byte[], IPEndPoint, bool> send;
    private readonly List<Entry> pending = [];
    private readonly HashSet<IPEndPoint> ackers = [];
    private const int MaxAckers = 256;

    /// <param name="send">Sends one datagram (the server's own bounded send).</param>
    public LanServerRepeats(TimeProvider clock, Func<byte[], IPEndPoint, bool> send)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.send = send ?? throw new ArgumentNullException(nameof(send));
    }

    public int Pending => pending.Count;

    /// <summary>Messages whose receiver never acknowledged them.</summary>
    public long GivenUp { get; private set; }

    /// <summary>Repeats <paramref name="bytes"/>, already sent once by the caller, to
    /// <paramref name="to"/> until <paramref name="ackKey"/> is acknowledged from there.</summary>
    public void Add(IPEndPoint to, string ackKey, byte[] bytes, long now, string? replaceKey = null)
    {
        var replace = replaceKey ?? ackKey;
        pending.RemoveAll(e => e.To.Equals(to) && string.Equals(e.ReplaceKey, replace, StringComparison.Ordinal));
        if (pending.Count >= MaxPending)
        {
            pending.RemoveAt(0);
            GivenUp++;
        }
        pending.Add(new Entry(to, ackKey, replace, bytes, now));
    }

    /// <summary>"LAN_ACK" fields after the name, from <paramref name="from"/>: stops the message
    /// sent there under that key. Anything else changes nothing.</summary>
    public bool Acknowledge(string[] pack, IPEndPoint from)
    {
        if (pack.Length < 2) return false;
        var key = pack.Length == 2 ? pack[1] : string.Join(LanText.Delimiter, pack, 1, pack.Length - 1);
        if (!ackers.Contains(from))
        {
            if (ackers.Count >= MaxAckers) ackers.Clear();
            ackers.Add(from);
        }
        return pending.RemoveAll(e => e.To.Equals(from) && string.Equals(e.AckKey, key, StringComparison.Ordinal)) > 0;
    }

    /// <summary>Sends again what is due and drops what is past its bounds; every loop pass.</summary>
    public void Update(long now)
    {
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var entry = pending[i];
            if (clock.GetElapsedTime(entry.LastAt, now).TotalSeconds < IntervalSeconds) continue;
            var speaksAck = ackers.Contains(entry.To);
            if (entry.Sends >= MaxSends || clock.GetElapsedTime(entry.FirstAt, now).TotalSeconds >= MaxSeconds)
            {
                pending.RemoveAt(i);
                GivenUp++;
                continue;
            }
            if (!speaksAck) continue;
            entry.Sends++;
            entry.LastAt = now;
            send(entry.Bytes, entry.To);
        }
    }

    public void Clear()
    {
        pending.Clear();
        ackers.Clear();
    }

    private sealed class Entry(IPEndPoint to, string ackKey, string replaceKey, byte[] bytes, long now)
    {
        public IPEndPoint To { get; } = to;
        public string AckKey { get; } = ackKey;
        public string ReplaceKey { get; } = replaceKey;
        public byte[] Bytes { get; } = bytes;
        public long FirstAt { get; } = now;
        public long LastAt { get; set; } = now;
        public int Sends { get; set; } = 1;
    }
}
