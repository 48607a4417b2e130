namespace Zorvic.Pancake.Net;

/// <summary>
/// What one LAN endpoint received and what it dropped, counted since it was created. Written by
/// the receiving thread (and, for handler failures at a client, the frame thread); safe to read
/// from any thread.
/// </summary>
public sealed class LanDatagramCounters
{
    private long received;
    private long empty;
    private long unhandled;
    private long malformed;
    private long receiveErrors;

    /// <summary>Datagrams taken from the socket, whatever became of them.</summary>
    public long Received => Interlocked.Read(ref received);

    /// <summary>Empty datagrams, which carry no event and are skipped.</summary>
    public long Empty => Interlocked.Read(ref empty);

    /// <summary>Messages whose event name nothing handles.</summary>
    public long Unhandled => Interlocked.Read(ref unhandled);

    /// <summary>Messages whose handler failed (too few fields, a field that does not read).</summary>
    public long Malformed => Interlocked.Read(ref malformed);

    /// <summary>Receives that failed for a reason other than the socket being closed or the wait timing out.</summary>
    public long ReceiveErrors => Interlocked.Read(ref receiveErrors);

    /// <summary>Everything that produced no handled message: empty, unhandled and malformed.</summary>
    public long Dropped => Empty + Unhandled + Malformed;

    internal void CountReceived() => Interlocked.Increment(ref received);

    internal void CountEmpty() => Interlocked.Increment(ref empty);

    internal void CountUnhandled() => Interlocked.Increment(ref unhandled);

    internal long CountMalformed() => Interlocked.Increment(ref malformed);

    internal long CountReceiveError() => Interlocked.Increment(ref receiveErrors);

    public override string ToString() =>
        "received " + Received + ", empty " + Empty + ", unhandled " + Unhandled + ", malformed " + Malformed + ", receive errors " + ReceiveErrors;
}
