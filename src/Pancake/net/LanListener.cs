using System.Net;
using System.Net.Sockets;
using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Net;

/// <summary>
/// The listening thread that the client component and the server skeleton share: it starts a
/// background thread per connection, opens the socket there, receives until stopped and contains
/// every failure (the thread never throws, so a bad port or a broken socket cannot end the
/// process). Each start gets a number; a stop makes that number stale, and a stale thread closes
/// what it opened and ends, so no thread is aborted. The owner keeps its own locks: it opens and
/// publishes the socket in <c>open</c>, checks <see cref="IsCurrent"/> under its lock, and bumps
/// the number with <see cref="Invalidate"/> under the same lock before it closes the socket.
/// </summary>
internal sealed class LanListener
{
    /// <summary>How long a start waits for the previous thread to end before it goes on anyway.</summary>
    public static readonly TimeSpan JoinLimit = TimeSpan.FromSeconds(2);

    // A receive error that repeats at once must not spin a core.
    private static readonly TimeSpan ErrorPause = TimeSpan.FromMilliseconds(10);

    public delegate void DatagramHandler(int number, byte[] buffer, int length, IPEndPoint from);

    private readonly string owner;
    private readonly ILog log;
    private readonly LanFailureLog malformedLog;
    private readonly LanFailureLog errorLog;
    private int generation;

    /// <param name="owner">Starts every log line ("LAN client", "UDP Server").</param>
    public LanListener(string owner, ILog log, TimeProvider clock, LanDatagramCounters counters)
    {
        this.owner = owner;
        this.log = log;
        Counters = counters;
        malformedLog = new LanFailureLog(clock);
        errorLog = new LanFailureLog(clock);
    }

    public LanDatagramCounters Counters { get; }

    /// <summary>Makes every running thread stale; the owner calls it under its socket lock.</summary>
    public int Invalidate() => Interlocked.Increment(ref generation);

    public bool IsCurrent(int number) => number == Volatile.Read(ref generation);

    public static bool IsPort(int port) => port is >= IPEndPoint.MinPort and <= IPEndPoint.MaxPort;

    /// <summary>Stops a previous thread that still runs and waits for it, at most <see cref="JoinLimit"/>.</summary>
    public void StopPrevious(Thread? previous, Action stop)
    {
        if (previous is not { IsAlive: true }) return;
        stop();
        if (!previous.Join(JoinLimit)) log.Warning(owner + ": the previous listening thread did not end in time");
    }

    /// <summary>
    /// Starts a background thread that opens a socket on <paramref name="port"/> with
    /// <paramref name="open"/> (null: the start went stale, nothing to do), then receives while
    /// <paramref name="keepGoing"/> holds and hands each datagram to <paramref name="handle"/>;
    /// <paramref name="ended"/> runs with the socket when the loop ends. Returns the thread.
    /// </summary>
    public Thread Start(int port, Func<int, Socket?> open, Func<int, bool> keepGoing, Action<int>? beforeReceive,
        DatagramHandler handle, Action<Socket> ended)
    {
        var number = Invalidate();
        var thread = new Thread(() => Run(number, port, open, keepGoing, beforeReceive, handle, ended))
        {
            IsBackground = true,
            Name = owner + " " + port,
        };
        thread.Start();
        return thread;
    }

    /// <summary>Counts a message whose handler failed and writes a rate-limited line naming it.</summary>
    public void ReportMalformed(string eventName, IPEndPoint? from, Exception failure)
    {
        var count = Counters.CountMalformed();
        malformedLog.Write(log, owner + " dropped a malformed \"" + LanText.ForLog(eventName) + "\" message"
            + (from is null ? "" : " from " + from) + ": " + failure.GetType().Name + ": " + LanText.ForLog(failure.Message, 120)
            + " (" + count + " malformed so far)");
    }

    private void Run(int number, int port, Func<int, Socket?> open, Func<int, bool> keepGoing, Action<int>? beforeReceive,
        DatagramHandler handle, Action<Socket> ended)
    {
        Socket? socket;
        try
        {
            if (!IsPort(port))
            {
                log.Error(owner + " could not listen on port " + port + ": not a UDP port (0 to 65535)");
                return;
            }
            socket = open(number);
        }
        catch (Exception e)
        {
            log.Error(owner + " could not listen on port " + port + ": " + e.Message);
            return;
        }
        if (socket is null) return;
        try
        {
            Receive(socket, number, keepGoing, beforeReceive, handle);
        }
        catch (Exception e)
        {
            log.Error(owner + " listening thread failed: " + e.Message);
        }
        finally
        {
            try
            {
                ended(socket);
            }
            catch (Exception e)
            {
                log.Error(owner + " could not close its socket: " + e.Message);
            }
            log.Write(owner + " stopped listening on port " + port + " (" + Counters + ")");
        }
    }

    private void Receive(Socket socket, int number, Func<int, bool> keepGoing, Action<int>? beforeReceive, DatagramHandler handle)
    {
        // Big enough for any UDP datagram, so nothing is cut.
        var buffer = new byte[LanText.MaxDatagramBytes + 1];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (IsCurrent(number) && keepGoing(number))
        {
            beforeReceive?.Invoke(number);
            int length;
            try
            {
                ReceiveSpin.AwaitNext(socket);
                length = socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.TimedOut or SocketError.ConnectionReset)
            {
                continue; // the wait timed out, or an earlier send hit a closed port
            }
            catch (ObjectDisposedException)
            {
                return; // closed by a stop
            }
            catch (SocketException e)
            {
                if (!IsCurrent(number) || !keepGoing(number)) return;
                var count = Counters.CountReceiveError();
                errorLog.Write(log, owner + " receive failed: " + e.Message + " (" + count + " receive errors so far)");
                Thread.Sleep(ErrorPause);
                continue;
            }
            Counters.CountReceived();
            try
            {
                handle(number, buffer, length, (IPEndPoint)from);
            }
            catch (Exception e)
            {
                ReportMalformed("?", (IPEndPoint)from, e);
            }
        }
    }
}
