namespace Zorvic.Pancake.Net;

/// <summary>
/// Lets a handler apply a repeated or late copy of a message once. Two ways to name a message:
/// a sender id with a sequence number (each sender's highest number and the 64 below it are
/// remembered; older ones count as seen), or a state key of the caller's own ("the move at 1,2",
/// "the goodbye of id X"). Both tables are bounded, so a peer sending endless ids or keys cannot
/// grow them: beyond the bound the least recently used sender, or the oldest key, is forgotten.
/// Frame thread only.
/// </summary>
public sealed class LanDuplicateFilter
{
    public const int DefaultMaxSenders = 32;
    public const int DefaultMaxKeys = 256;

    /// <summary>Longest sender id or key kept; a longer one is refused (never applied).</summary>
    public const int MaxKeyLength = 128;

    private const int Window = 64;

    private readonly int maxSenders;
    private readonly int maxKeys;
    private readonly Dictionary<string, SenderWindow> senders = new(StringComparer.Ordinal);
    private readonly HashSet<string> keys = new(StringComparer.Ordinal);
    private readonly Queue<string> keyOrder = new();
    private long touches;

    public LanDuplicateFilter(int maxSenders = DefaultMaxSenders, int maxKeys = DefaultMaxKeys)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSenders, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxKeys, 1);
        this.maxSenders = maxSenders;
        this.maxKeys = maxKeys;
    }

    /// <summary>True the first time this sender's <paramref name="sequence"/> is offered; false
    /// for a repeat, for a number more than 64 below the sender's highest, and for an id that is
    /// empty or longer than <see cref="MaxKeyLength"/>.</summary>
    public bool FirstTime(string senderId, long sequence)
    {
        if (string.IsNullOrEmpty(senderId) || senderId.Length > MaxKeyLength) return false;
        if (!senders.TryGetValue(senderId, out var window))
        {
            if (senders.Count >= maxSenders) ForgetLeastRecentSender();
            window = new SenderWindow { Highest = sequence, Seen = 1 };
            window.Touched = ++touches;
            senders[senderId] = window;
            return true;
        }
        window.Touched = ++touches;
        if (sequence > window.Highest)
        {
            // Unsigned: a peer's numbers may be anywhere in the range, and the gap must not overflow.
            var shift = unchecked((ulong)sequence - (ulong)window.Highest);
            window.Seen = shift >= Window ? 1UL : (window.Seen << (int)shift) | 1UL;
            window.Highest = sequence;
            return true;
        }
        var behind = unchecked((ulong)window.Highest - (ulong)sequence);
        if (behind >= Window) return false;
        var bit = 1UL << (int)behind;
        if ((window.Seen & bit) != 0) return false;
        window.Seen |= bit;
        return true;
    }

    /// <summary>True the first time <paramref name="stateKey"/> is offered since it was last
    /// forgotten; false for a repeat and for a key that is empty or too long.</summary>
    public bool FirstTime(string stateKey)
    {
        if (string.IsNullOrEmpty(stateKey) || stateKey.Length > MaxKeyLength) return false;
        if (!keys.Add(stateKey)) return false;
        keyOrder.Enqueue(stateKey);
        while (keys.Count > maxKeys) keys.Remove(keyOrder.Dequeue());
        return true;
    }

    /// <summary>A sender that left or rejoined starts again from any number.</summary>
    public void ForgetSender(string senderId) => senders.Remove(senderId);

    /// <summary>Everything is new again (a new game).</summary>
    public void Clear()
    {
        senders.Clear();
        keys.Clear();
        keyOrder.Clear();
    }

    public int SenderCount => senders.Count;

    public int KeyCount => keys.Count;

    private void ForgetLeastRecentSender()
    {
        string? oldest = null;
        var at = long.MaxValue;
        foreach (var entry in senders)
        {
            if (entry.Value.Touched >= at) continue;
            at = entry.Value.Touched;
            oldest = entry.Key;
        }
        if (oldest is not null) senders.Remove(oldest);
    }

    private sealed class SenderWindow
    {
        public long Highest;
        // Bit k set: the number Highest - k was seen.
        public ulong Seen;
        public long Touched;
    }
}
