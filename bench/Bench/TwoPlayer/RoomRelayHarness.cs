using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TicTacToeServerModule;
using UDPClientModule;
using Zorvic.Bench.Net;
using Zorvic.Engine;
using Zorvic.Engine.Services;

namespace Zorvic.Bench.TwoPlayer;

/// <summary>
/// The room's relay: a "TEST2" from client A through the room server to client B (two
/// UDPClientComponents seated in the room, B's handler run by an unthrottled headless frame loop),
/// side by side with a raw two-hop UDP relay (A → relay thread → A and B); then the relayed
/// datagrams per second with both seated and the loss, kept within a window of messages in flight
/// and at full rate. Usage: harness room-relay [trips per kind, default 20000] [flood, default 200000]
/// [window, default 32].
/// Every loop is bounded in count and time; nothing leaves 127.0.0.1.
/// </summary>
internal sealed class RoomRelayHarness : IHarness
{
    private const int Blocks = 10;
    /// <summary>Relays in flight at most in the flow-controlled run: a handful of frames' worth
    /// of drag reports, well inside every socket buffer on the way.</summary>
    private const int Window = 32;
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan PhaseLimit = TimeSpan.FromSeconds(60);

    public string Name => "room-relay";

    public int Run(string[] args)
    {
        var trips = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20000;
        var flood = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200000;
        var window = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : Window;
        var perBlock = Math.Max(1, trips / Blocks);

        using var room = new RoomPath();
        using var raw = new RawRelayPath();
        IRelay[] paths = [room, raw];
        var samples = new[] { new List<double>(), new List<double>() };
        var lost = new int[2];
        var ignored = 0;
        foreach (var path in paths)
            for (var i = 0; i < Math.Min(2000, perBlock); i++) _ = Time(path, out ignored);
        // Interleaved blocks, so a change in the machine's load hits both alike.
        for (var block = 0; block < Blocks; block++)
        {
            for (var p = 0; p < paths.Length; p++)
            {
                for (var i = 0; i < perBlock; i++)
                {
                    var micros = Time(paths[p], out var failed);
                    if (failed == 0) samples[p].Add(micros);
                    lost[p] += failed;
                }
            }
        }

        Console.WriteLine("relay A -> room -> B on loopback, " + perBlock * Blocks + " per kind (microseconds)");
        Console.WriteLine("kind                                        median      p10      p90      p99    lost");
        var medians = new double[2];
        for (var p = 0; p < paths.Length; p++)
        {
            var sorted = samples[p].Order().ToArray();
            medians[p] = Percentile(sorted, 0.5);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{paths[p].Label,-42} {medians[p],8:F1} {Percentile(sorted, 0.1),8:F1} {Percentile(sorted, 0.9),8:F1} {Percentile(sorted, 0.99),8:F1} {lost[p],7}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"room / raw relay = {medians[0] / medians[1]:F2} (goal <= 1.2)"));

        room.Throughput(flood, window);
        room.Throughput(flood, int.MaxValue);
        return 0;
    }

    private static double Time(IRelay path, out int failed)
    {
        var start = Stopwatch.GetTimestamp();
        failed = path.Relay() ? 0 : 1;
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private interface IRelay
    {
        string Label { get; }
        bool Relay();
    }

    /// <summary>Two client components sending to the room's address (the direct-address path, so
    /// nothing is broadcast) and the room server, in one headless engine.</summary>
    private sealed class RoomPath : IRelay, IDisposable
    {
        private readonly GameEngine engine;
        private readonly UDPClientComponent a;
        private readonly UDPClientComponent b;
        private long received;
        private long lastFrame = Stopwatch.GetTimestamp();

        public RoomPath()
        {
            engine = new GameEngine(EngineServices.ForTests(log: new DiscardLog()));
            engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery(() => [], () => [], _ => null) { UserAddress = "127.0.0.2" });
            var port = FreePort();
            var server = engine.Create<TicTacToeServer>("room", s => s.serverPort = port);
            a = engine.Create<UDPClientComponent>("A", c => c.directAddress = "127.0.0.1");
            b = engine.Create<UDPClientComponent>("B", c => c.directAddress = "127.0.0.1");
            b.On("TEST", _ => received++);
            var started = false;
            b.On("START_GAME", _ => started = true);
            engine.Step(0f);
            server.StartDedicated();
            a.connect("127.0.0.1", port, FreePort());
            b.connect("127.0.0.1", port, FreePort());
            var watch = Stopwatch.StartNew();
            while ((a.udpSocketState != UDPSocketState.CONNECTED || b.udpSocketState != UDPSocketState.CONNECTED || server.GetServerStatus() != "CONNECTED")
                   && watch.Elapsed < AnswerLimit * 5)
                Thread.Sleep(1);
            a.Emit("JOIN_GAME", "aaaaaaaaaaaaaaaaa");
            Thread.Sleep(20);
            b.Emit("JOIN_GAME", "bbbbbbbbbbbbbbbbb");
            while (!started && watch.Elapsed < AnswerLimit * 5) Frame();
            if (!started) throw new InvalidOperationException("the room did not seat both clients");
        }

        public string Label => "UDPClientComponent -> room -> component";

        public bool Relay()
        {
            var before = received;
            a.Emit("TEST2", "1.5;-4.6;2.25");
            var limit = Stopwatch.GetTimestamp() + (long)(AnswerLimit.TotalSeconds * Stopwatch.Frequency);
            while (received == before)
            {
                if (Stopwatch.GetTimestamp() > limit) return false;
                Frame();
            }
            return true;
        }

        /// <summary>Sends <paramref name="count"/> relays from A with at most <paramref name="window"/>
        /// not yet seen at B, then waits for stragglers; prints the rate and the loss.</summary>
        public void Throughput(int count, int window)
        {
            var start = received;
            var sent = 0L;
            var watch = Stopwatch.StartNew();
            while (sent < count && watch.Elapsed < PhaseLimit)
            {
                var inFlight = sent - (received - start);
                if (inFlight < window)
                {
                    a.Emit("TEST2", "1.5;-4.6;2.25");
                    sent++;
                    if ((sent & 63) != 0) continue;
                }
                Frame();
            }
            var sending = watch.Elapsed.TotalSeconds;
            var quiet = Stopwatch.StartNew();
            var seen = received;
            while (quiet.Elapsed < TimeSpan.FromMilliseconds(500) && received - start < sent)
            {
                Frame();
                if (received != seen)
                {
                    seen = received;
                    quiet.Restart();
                }
            }
            var got = received - start;
            var total = watch.Elapsed.TotalSeconds - (received - start < sent ? 0.5 : 0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"relayed to B, {(window == int.MaxValue ? "full rate" : "window " + window)}: sent {sent} in {sending:F2} s, received {got} at {got / Math.Max(1e-9, total):F0}/s, lost {sent - got} ({100.0 * (sent - got) / Math.Max(1, sent):F2} %)"));
        }

        private void Frame()
        {
            var now = Stopwatch.GetTimestamp();
            engine.Step((float)Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds);
            lastFrame = now;
        }

        public void Dispose() => engine.Quit();
    }

    /// <summary>A relay thread that sends every datagram on to both clients, as the room does, and
    /// receives as the room does; the caller sends from A and polls B as the frame loop does.</summary>
    private sealed class RawRelayPath : IRelay, IDisposable
    {
        private readonly Socket relay = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly Socket a = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly Socket b = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly Thread thread;
        private readonly IPEndPoint target;
        private readonly byte[] message = Encoding.ASCII.GetBytes("TEST2:1.5;-4.6;2.25");
        private readonly byte[] buffer = new byte[2048];

        public RawRelayPath()
        {
            relay.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            a.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            b.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            b.ReceiveTimeout = (int)AnswerLimit.TotalMilliseconds;
            target = (IPEndPoint)relay.LocalEndPoint!;
            var toA = (IPEndPoint)a.LocalEndPoint!;
            var toB = (IPEndPoint)b.LocalEndPoint!;
            thread = new Thread(() => Forward(toA, toB)) { IsBackground = true, Name = "raw relay" };
            thread.Start();
        }

        public string Label => "raw UDP relay (A -> relay -> A and B)";

        private void Forward(IPEndPoint toA, IPEndPoint toB)
        {
            var inbox = new byte[2048];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            while (true)
            {
                try
                {
                    SpinForData(relay);
                    var length = relay.ReceiveFrom(inbox, ref from);
                    relay.SendTo(inbox.AsSpan(0, length), SocketFlags.None, toA);
                    relay.SendTo(inbox.AsSpan(0, length), SocketFlags.None, toB);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
            }
        }

        public bool Relay()
        {
            a.SendTo(message, target);
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            try
            {
                // B polls as the room's frame loop does, so neither side pays for a wake-up there.
                var limit = Stopwatch.GetTimestamp() + (long)(AnswerLimit.TotalSeconds * Stopwatch.Frequency);
                while (b.Available == 0)
                    if (Stopwatch.GetTimestamp() > limit) return false;
                b.ReceiveFrom(buffer, ref from);
                // A's own copy is read too, so its buffer never fills.
                if (a.Available > 0) a.ReceiveFrom(buffer, ref from);
                return true;
            }
            catch (SocketException)
            {
                return false;
            }
        }

        /// <summary>The room server's receive habit: watch the socket for 40 µs after a datagram before blocking.</summary>
        private static void SpinForData(Socket socket)
        {
            var end = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 40 / 1_000_000;
            while (socket.Available == 0 && Stopwatch.GetTimestamp() < end) Thread.SpinWait(16);
        }

        public void Dispose()
        {
            relay.Close();
            a.Close();
            b.Close();
            thread.Join(AnswerLimit);
        }
    }
}
