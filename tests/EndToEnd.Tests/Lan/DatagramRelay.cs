using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The relay between the two segments of a <see cref="LossyLan"/>, in its own namespace: it takes
/// every datagram sent to the game's port on either segment (broadcast or to the relay's address)
/// and sends it on the other segment as a broadcast to the same port from a socket of its own per
/// sender, so the servers there answer that socket; their answers go back to the sender from the
/// game's port. Each datagram is sent 1 to 3 times, each copy after its own random delay of 0 to
/// 80 ms, so copies arrive repeated and out of order.
///
/// All sockets are made on the relay's one thread after it entered the namespace. It stops when
/// disposed, after its lifetime, or after a fixed number of datagrams, whichever comes first.
/// </summary>
public sealed partial class DatagramRelay : IDisposable
{
    public const int MaxCopies = 3;
    public const int MaxDelayMilliseconds = 80;
    private const int MaxSenders = 32;
    private const int MaxPending = 4096;
    private const long MaxDatagrams = 2_000_000;
    private const int CloneNewNet = 0x40000000;
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(15);

    private readonly string ns;
    private readonly int port;
    private readonly IPAddress one;
    private readonly IPAddress two;
    private readonly Random random;
    private readonly Thread thread;
    private readonly ManualResetEventSlim ready = new();
    private volatile bool stop;
    private Exception? failure;
    private long received;
    private long sent;

    public DatagramRelay(string ns, int port, string sideOne, string sideTwo, int seed)
    {
        this.ns = ns;
        this.port = port;
        one = IPAddress.Parse(sideOne);
        two = IPAddress.Parse(sideTwo);
        random = new Random(seed);
        thread = new Thread(Run) { IsBackground = true, Name = "datagram relay " + ns };
        thread.Start();
        if (!ready.Wait(TimeSpan.FromSeconds(10)) || failure is not null)
        {
            Dispose();
            throw new InvalidOperationException("the relay did not start in " + ns, failure);
        }
    }

    /// <summary>Datagrams taken in from either side.</summary>
    public long Received => Interlocked.Read(ref received);

    /// <summary>Copies sent out; more than <see cref="Received"/> once repeats happened.</summary>
    public long Sent => Interlocked.Read(ref sent);

    public void Dispose()
    {
        stop = true;
        if (thread.IsAlive) thread.Join(TimeSpan.FromSeconds(5));
        ready.Dispose();
    }

    private void Run()
    {
        Socket? listen = null;
        var upstream = new Dictionary<IPEndPoint, Socket>();
        var senders = new Dictionary<Socket, IPEndPoint>();
        try
        {
            using (var handle = File.OpenHandle("/run/netns/" + ns))
            {
                if (SetNs((int)handle.DangerousGetHandle(), CloneNewNet) != 0)
                    throw new InvalidOperationException("setns failed: " + Marshal.GetLastPInvokeError());
            }
            listen = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true };
            listen.Bind(new IPEndPoint(IPAddress.Any, port));
        }
        catch (Exception e)
        {
            failure = e;
            ready.Set();
            listen?.Dispose();
            return;
        }
        ready.Set();

        var pending = new PriorityQueue<(Socket Via, byte[] Data, IPEndPoint To), long>();
        var clock = Stopwatch.StartNew();
        var buffer = new byte[65536];
        var reads = new List<Socket>();
        var broadcastOne = Broadcast(one);
        var broadcastTwo = Broadcast(two);
        try
        {
            while (!stop && clock.Elapsed < Lifetime && Received < MaxDatagrams)
            {
                reads.Clear();
                reads.Add(listen);
                reads.AddRange(senders.Keys);
                var wait = pending.TryPeek(out _, out var due) ? Math.Clamp(due - clock.ElapsedMilliseconds, 0, 20) : 20;
                Socket.Select(reads, null, null, (int)wait * 1000);
                foreach (var socket in reads)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    int length;
                    try
                    {
                        length = socket.ReceiveFrom(buffer, ref from);
                    }
                    catch (SocketException)
                    {
                        continue;
                    }
                    var source = (IPEndPoint)from;
                    var data = buffer.AsSpan(0, length).ToArray();
                    if (socket == listen)
                    {
                        // Our own broadcasts come back to us; a sender on neither segment is not ours to carry.
                        if (source.Address.Equals(one) || source.Address.Equals(two)) continue;
                        var sideOne = SameSubnet(source.Address, one);
                        if (!sideOne && !SameSubnet(source.Address, two)) continue;
                        if (!upstream.TryGetValue(source, out var up))
                        {
                            if (upstream.Count >= MaxSenders) continue;
                            up = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true };
                            up.Bind(new IPEndPoint(sideOne ? two : one, 0));
                            upstream[source] = up;
                            senders[up] = source;
                        }
                        Schedule(pending, clock, up, data, new IPEndPoint(sideOne ? broadcastTwo : broadcastOne, port));
                    }
                    else
                    {
                        Schedule(pending, clock, listen, data, senders[socket]);
                    }
                    Interlocked.Increment(ref received);
                }
                while (pending.TryPeek(out var item, out var at) && at <= clock.ElapsedMilliseconds)
                {
                    pending.Dequeue();
                    try
                    {
                        item.Via.SendTo(item.Data, item.To);
                        Interlocked.Increment(ref sent);
                    }
                    catch (SocketException)
                    {
                        // A copy that cannot go is one more lost datagram.
                    }
                }
            }
        }
        finally
        {
            foreach (var socket in senders.Keys) socket.Dispose();
            listen.Dispose();
        }
    }

    private void Schedule(PriorityQueue<(Socket, byte[], IPEndPoint), long> pending, Stopwatch clock, Socket via, byte[] data, IPEndPoint to)
    {
        var copies = random.Next(1, MaxCopies + 1);
        for (var i = 0; i < copies && pending.Count < MaxPending; i++)
            pending.Enqueue((via, data, to), clock.ElapsedMilliseconds + random.Next(0, MaxDelayMilliseconds + 1));
    }

    private static bool SameSubnet(IPAddress a, IPAddress b)
    {
        var x = a.GetAddressBytes();
        var y = b.GetAddressBytes();
        return x.Length == 4 && y.Length == 4 && x[0] == y[0] && x[1] == y[1] && x[2] == y[2];
    }

    private static IPAddress Broadcast(IPAddress a)
    {
        var bytes = a.GetAddressBytes();
        bytes[3] = 255;
        return new IPAddress(bytes);
    }

    [LibraryImport("libc", EntryPoint = "setns", SetLastError = true)]
    private static partial int SetNs(int fd, int nstype);
}
