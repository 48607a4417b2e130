using System.Net;

namespace Zorvic.Pancake.Net;

/// <summary>
/// A LAN server with a table of joined clients, kept in join order. Additions, removals and
/// clearing take <see cref="LanServer.connectedClientsLock"/>, as does any frame-thread reader;
/// the listening thread, the only writer, reads without it.
/// The table is bounded: at most <see cref="MaxSeats"/> seats (a joiner beyond them is refused
/// with <see cref="LanLimits.RoomFullEvent"/>), a silent seat is freed (after
/// <see cref="SeatTimeout"/> once it pings in a session, <see cref="QuietSeatTimeout"/> before), a seat's relays are rate-limited, and a seat is proven once a datagram comes from its
/// address after the server answered it: until then it gets at most the small allowance of
/// <see cref="LanServer.MaxUnprovenAnswers"/> per datagram, and what is held back waits (a few
/// datagrams) for it to speak.
/// </summary>
public abstract class ClientTableServer<TClient> : LanServer where TClient : class
{
    /// <summary>How long a seat may stay silent before it is freed, once it has shown that it
    /// pings during a session (a "PING" after its join). Any datagram from the seat's address
    /// counts as a sign of life.</summary>
    public static readonly TimeSpan DefaultSeatTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The same for a seat that has sent no ping since it joined: a peer that stops
    /// pinging once it found the server (older builds do) may wait that long for the other
    /// player's move without losing its seat, and a seat taken and left by a stranger still frees.</summary>
    public static readonly TimeSpan DefaultQuietSeatTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Relays one seat may send of one kind: a steady rate above the fastest honest
    /// stream (a drag report per frame at up to 360 frames a second) and a burst for bunched delivery.</summary>
    public const double RelaysPerSecond = 400;
    public const double RelayBurst = 200;

    /// <summary>Datagrams held back for an unproven seat until it speaks; older ones go first.</summary>
    private const int MaxPending = 16;

    // Refusals go to addresses that proved nothing: a few a second at most, whoever asks.
    private const double RefusalsPerSecond = 20;

    private static readonly TimeSpan SweepEvery = TimeSpan.FromMilliseconds(250);

    public int onlinePlayers;
    public OrderedDictionary<string, TClient> connectedClients = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Seat> seats = new(StringComparer.Ordinal);
    private readonly LanRate refusals = new(RefusalsPerSecond, RefusalsPerSecond);
    private long lastSweep;
    private long relaysRefused;
    private long joinsRefused;
    private long seatsTimedOut;

    /// <summary>The most seats this server's table holds.</summary>
    public abstract int MaxSeats { get; }

    public TimeSpan SeatTimeout { get; set; } = DefaultSeatTimeout;

    public TimeSpan QuietSeatTimeout { get; set; } = DefaultQuietSeatTimeout;

    /// <summary>Relays dropped by the per-seat rate limit.</summary>
    public long RelaysRefused => Interlocked.Read(ref relaysRefused);

    /// <summary>Joins refused because the table was full.</summary>
    public long JoinsRefused => Interlocked.Read(ref joinsRefused);

    /// <summary>Seats freed after <see cref="SeatTimeout"/> of silence.</summary>
    public long SeatsTimedOut => Interlocked.Read(ref seatsTimedOut);

    /// <summary>Where every datagram to this client goes.</summary>
    protected abstract IPEndPoint EndPointOf(TClient client);

    /// <summary>A seat whose address stayed silent past its time-out; the server
    /// frees it and tells the others its own way. Listening thread.</summary>
    protected abstract void OnSeatSilent(string id);

    /// <summary>True while the table has a free seat.</summary>
    protected bool HasFreeSeat => connectedClients.Count < MaxSeats;

    /// <summary>Adds a client under its id and returns the table's new size, also stored in
    /// <see cref="onlinePlayers"/>. A joiner whose address was just answered (its ping's pong) is
    /// proven at once.</summary>
    protected int AddClient(string id, TClient client)
    {
        var at = EndPointOf(client);
        var now = Engine.Clock.GetTimestamp();
        var seat = new Seat(at, now, WasAnsweredRecently(at, now));
        lock (connectedClientsLock)
        {
            connectedClients[id] = client;
            seats[id] = seat;
            onlinePlayers = connectedClients.Count;
            return onlinePlayers;
        }
    }

    /// <summary>
    /// The steps every table takes with a join: a repeat from the seat's own address gets its
    /// answer again (<paramref name="answerAgain"/>), a join to a full table is refused, and any
    /// other joiner is seated with the record <paramref name="create"/> makes and logged under
    /// <paramref name="logName"/> (its id when null). Returns the table's new size, or 0 when
    /// nobody was seated.
    /// </summary>
    protected int SeatJoiner(string id, IPEndPoint from, Action answerAgain, Func<TClient> create, string? logName = null)
    {
        ArgumentNullException.ThrowIfNull(answerAgain);
        ArgumentNullException.ThrowIfNull(create);
        if (connectedClients.ContainsKey(id))
        {
            // A joiner repeats its join until it hears an answer: the seat's own repeat gets the
            // answer again, so a lost answer does not leave it waiting.
            if (IsSeatedAt(id, from)) answerAgain();
            return 0;
        }
        if (!HasFreeSeat)
        {
            Refuse(from, LanLimits.RoomFullReason, seated: false);
            return 0;
        }
        var client = create();
        // The id or name is the peer's text: printed safely, stored as it came.
        Engine.Log.Write("[INFO] player " + LanText.ForLog(logName ?? id) + ": logged!");
        var count = AddClient(id, client);
        Engine.Log.Write("[INFO] Total players: " + LanValues.WriteInt(count));
        return count;
    }

    protected bool RemoveClient(string id)
    {
        lock (connectedClientsLock)
        {
            seats.Remove(id);
            return connectedClients.Remove(id);
        }
    }

    protected void ClearClients()
    {
        lock (connectedClientsLock)
        {
            connectedClients.Clear();
            seats.Clear();
        }
    }

    /// <summary>True when <paramref name="id"/> is seated and its datagrams come from <paramref name="sender"/>.</summary>
    protected bool IsSeatedAt(string id, IPEndPoint sender) =>
        connectedClients.TryGetValue(id, out var client) && EndPointOf(client).Equals(sender);

    /// <summary>The id of the seat whose datagrams come from <paramref name="sender"/>; null for none.</summary>
    protected string? SeatAt(IPEndPoint sender)
    {
        foreach (var entry in seats)
        {
            if (entry.Value.At.Equals(sender)) return entry.Key;
        }
        return null;
    }

    /// <summary>Takes one relay of <paramref name="eventName"/> from seat <paramref name="id"/> from
    /// its rate limit; false (and counted) when the seat is over it.</summary>
    protected bool MayRelay(string id, string eventName)
    {
        if (!seats.TryGetValue(id, out var seat)) return false;
        seat.Relays ??= new Dictionary<string, LanRate>(StringComparer.Ordinal);
        if (!seat.Relays.TryGetValue(eventName, out var rate))
        {
            rate = new LanRate(RelaysPerSecond, RelayBurst);
            seat.Relays[eventName] = rate;
        }
        if (rate.TryTake(Engine.Clock.GetTimestamp(), Engine.Clock)) return true;
        Interlocked.Increment(ref relaysRefused);
        return false;
    }

    /// <summary>Tells a joiner that it is not seated, or seated only to listen, with the reason;
    /// a few a second at most, since the address proved nothing.</summary>
    protected void Refuse(IPEndPoint to, string reason, bool seated)
    {
        if (!seated) Interlocked.Increment(ref joinsRefused);
        if (!refusals.TryTake(Engine.Clock.GetTimestamp(), Engine.Clock)) return;
        TrySend(LanText.ServerEncoding.GetBytes(LanLimits.RoomFullEvent + ":" + reason), to);
    }

    /// <summary>Sends to one seated client; a send the bounds hold back waits for the seat to speak.</summary>
    protected bool SendToSeat(string id, byte[] bytes)
    {
        if (!seats.TryGetValue(id, out var seat)) return false;
        var result = Deliver(bytes, seat.At);
        if (result != Delivery.Withheld) return result == Delivery.Sent;
        seat.Pending ??= new Queue<byte[]>();
        if (seat.Pending.Count == MaxPending) seat.Pending.Dequeue();
        seat.Pending.Enqueue(bytes);
        return false;
    }

    /// <summary>
    /// Sends the same message to every client in join order. Each send stands alone: a client
    /// whose send fails is logged and skipped, and the others still get the message.
    /// </summary>
    /// <param name="logBeforeEach">Logged before each send; null for none.</param>
    /// <param name="logAfterEach">Logged after each successful send; null for none.</param>
    /// <returns>How many sends succeeded.</returns>
    protected int SendToAll(string text, string? logBeforeEach = null, string? logAfterEach = null) =>
        SendToAllBut(null, LanText.ServerEncoding.GetBytes(text), logBeforeEach, logAfterEach);

    /// <summary><see cref="SendToAll"/> to every seat except <paramref name="exceptId"/>.</summary>
    protected int SendToAllBut(string? exceptId, byte[] bytes, string? logBeforeEach = null, string? logAfterEach = null)
    {
        var sent = 0;
        foreach (var entry in connectedClients)
        {
            if (exceptId is not null && string.Equals(entry.Key, exceptId, StringComparison.Ordinal)) continue;
            if (logBeforeEach is not null) Engine.Log.Write(logBeforeEach);
            if (!SendToSeat(entry.Key, bytes)) continue;
            sent++;
            if (logAfterEach is not null) Engine.Log.Write(logAfterEach);
        }
        return sent;
    }

    protected override bool IsProven(IPEndPoint to)
    {
        foreach (var seat in seats.Values)
        {
            if (seat.Proven && seat.At.Equals(to)) return true;
        }
        return false;
    }

    protected override void OnTraffic(IPEndPoint from, string eventName, long now)
    {
        foreach (var seat in seats.Values)
        {
            if (!seat.At.Equals(from)) continue;
            seat.LastHeard = now;
            if (eventName == "PING") seat.Pings = true;
            if (seat.Proven) continue;
            seat.Proven = true;
            while (seat.Pending is { Count: > 0 } pending) TrySend(pending.Dequeue(), seat.At);
        }
    }

    protected override void OnLoopPass(long now)
    {
        if (seats.Count == 0 || Engine.Clock.GetElapsedTime(lastSweep, now) < SweepEvery) return;
        lastSweep = now;
        List<string>? silent = null;
        foreach (var entry in seats)
        {
            var limit = entry.Value.Pings ? SeatTimeout : QuietSeatTimeout;
            if (Engine.Clock.GetElapsedTime(entry.Value.LastHeard, now) > limit) (silent ??= []).Add(entry.Key);
        }
        if (silent is null) return;
        foreach (var id in silent)
        {
            // An earlier one may have emptied the table already.
            if (!seats.ContainsKey(id)) continue;
            Interlocked.Increment(ref seatsTimedOut);
            var limit = seats[id].Pings ? SeatTimeout : QuietSeatTimeout;
            Engine.Log.Write("UDP Server: seat " + LanText.ForLog(id) + " silent for " + LanValues.WriteReal((float)limit.TotalSeconds) + " s, freed");
            OnSeatSilent(id);
            RemoveClient(id);
        }
    }

    /// <summary>What the server knows of a seat beyond its record: where it speaks from, when it was
    /// last heard, whether it proved its address, its relay budgets and what waits for it.</summary>
    private sealed class Seat(IPEndPoint at, long heard, bool proven)
    {
        public IPEndPoint At { get; } = at;
        public long LastHeard { get; set; } = heard;
        public bool Proven { get; set; } = proven;
        public bool Pings { get; set; }
        public Dictionary<string, LanRate>? Relays { get; set; }
        public Queue<byte[]>? Pending { get; set; }
    }
}
