/*
 * Compares the latency of three ping paths on loopback, then measures how fast the server skeleton
 * handles a flood. Run warms the paths up, calls Measure on them in alternating blocks and prints
 * percentiles and ratios; each path hides its transport behind IRoundTrip, so the same timing code
 * serves them all. SkeletonPath makes progress only while its engine is stepped, whereas the other
 * two get their answers through threads running beside the caller. Flood comes last and reuses the
 * skeleton's server, reading either the server's counter or its own tally of replies.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Engine.Services;

namespace Zorvic.Bench.Net;

/// <summary>
/// PING→PONG round trips through the client component (its dispatch pumped by an unthrottled
/// headless frame loop) and the server skeleton, next to a raw UDP echo and a LiteNetLib
/// unconnected-message echo, all on loopback; then how many datagrams per second the skeleton
/// handles. Usage: harness lan-rtt [round trips per kind, default 20000] [flood datagrams, default 200000].
/// Every loop is bounded in count and time; nothing leaves 127.0.0.0/8.
/// </summary>
internal sealed class LanRoundTripHarness : IHarness
{
    /// <summary>
    /// Each path's round trips are split into this many turns; the default 20000 gives 2000 per
    /// turn.
    /// </summary>
    private const int Blocks = 10;
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan PhaseLimit = TimeSpan.FromSeconds(60);
    private static readonly IPEndPoint AnyEndPoint = new(IPAddress.Any, 0);

    public string Name => "lan-rtt";

    public int Run(string[] args)
    {
        var roundTrips = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20000;
        var floodCount = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200000;
        // Integer division drops the remainder and the floor is one trip per block: 25 requested
        // gives 2 per block and 20 in all, 5 requested gives 10. The table heading therefore
        // prints perBlock * Blocks rather than the argument.
        var perBlock = Math.Max(1, roundTrips / Blocks);

        using var skeleton = new SkeletonPath();
        using var raw = new RawEchoPath();
        using var lite = new LiteNetLibPath();
        // The order matters: the ratios printed below take index 0 as the skeleton, 1 as the raw
        // echo and 2 as LiteNetLib.
        IRoundTrip[] paths = [skeleton, raw, lite];
        var samples = paths.Select(_ => new List<double>()).ToArray();
        var lost = new int[paths.Length];

        // Warm-up of at most 2000 trips per path, so that JIT compilation and first-use costs stay
        // out of the figures. Its samples go into throwaway lists and its losses into lost[0],
        // which is why the array is cleared before the measured blocks.
        foreach (var path in paths) Measure(path, Math.Min(2000, perBlock), new List<double>(), ref lost[0]);
        Array.Clear(lost);
        // Interleaved blocks, so drift in the machine's load hits every path alike.
        for (var block = 0; block < Blocks; block++)
            for (var p = 0; p < paths.Length; p++)
                Measure(paths[p], perBlock, samples[p], ref lost[p]);

        Console.WriteLine("PING->PONG round trip on loopback, " + perBlock * Blocks + " per kind (microseconds)");
        Console.WriteLine("kind                                   median      p10      p90      p99    lost");
        var medians = new double[paths.Length];
        for (var p = 0; p < paths.Length; p++)
        {
            // Percentile expects ascending input, and samples arrive in the order they were taken.
            var sorted = samples[p].Order().ToArray();
            medians[p] = Percentile(sorted, 0.5);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{paths[p].Label,-36} {medians[p],8:F1} {Percentile(sorted, 0.1),8:F1} {Percentile(sorted, 0.9),8:F1} {Percentile(sorted, 0.99),8:F1} {lost[p],7}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"client+skeleton / raw echo = {medians[0] / medians[1]:F2} (goal <= 1.2); / LiteNetLib = {medians[0] / medians[2]:F2} (goal < 1)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames stepped per round trip: {skeleton.FramesPerTrip:F1}"));

        Flood(skeleton, "COUNT:1", floodCount);
        Flood(skeleton, "PING:ping!!!!", floodCount);
        return 0;
    }

    private static void Measure(IRoundTrip path, int count, List<double> into, ref int lost)
    {
        // The limit is converted to Stopwatch ticks once and checked only between trips, so a
        // block can overrun it by the length of its last trip.
        var phaseEnd = Stopwatch.GetTimestamp() + (long)(PhaseLimit.TotalSeconds * Stopwatch.Frequency);
        for (var i = 0; i < count && Stopwatch.GetTimestamp() < phaseEnd; i++)
        {
            var start = Stopwatch.GetTimestamp();
            // A lost trip adds no sample, so the percentiles describe answered trips alone and the
            // losses show only in their own column.
            if (path.RoundTrip()) into.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            else lost++;
        }
    }

    /// <summary>Floods the skeleton from several sender threads at full rate (bounded in count and
    /// time) and reports the rate at which it handled them: counted datagrams, or pongs sent back.</summary>
    private static void Flood(SkeletonPath skeleton, string message, int count)
    {
        // Each sender gets count / senders datagrams in integer division: 200000 becomes 66666
        // each, 199998 in all. The printed total is what was really sent.
        const int senders = 3;
        var server = skeleton.Server;
        // Also zeroes the server's first timestamp, which makes the next counted datagram the
        // start of the measured span.
        server.ResetCount();
        var target = new IPEndPoint(IPAddress.Loopback, skeleton.ServerPort);
        var bytes = Encoding.ASCII.GetBytes(message);
        var answered = 0L;
        var firstAnswer = 0L;
        var lastAnswer = 0L;
        var sent = 0L;
        var sockets = new Socket[senders];
        var threads = new List<Thread>();
        var watch = Stopwatch.StartNew();
        for (var s = 0; s < senders; s++)
        {
            // One sending and one receiving thread share this socket, because a pong comes back to
            // the port its ping left from. The local is declared inside the loop, so each pair of
            // lambdas captures its own socket.
            var socket = sockets[s] = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.ReceiveTimeout = 500;
            // 4 MiB, so that bursts of pongs can wait in the kernel while the receiving thread
            // catches up.
            socket.ReceiveBufferSize = 4 << 20;
            threads.Add(new Thread(() =>
            {
                var mine = 0L;
                for (var i = 0; i < count / senders && watch.Elapsed < PhaseLimit; i++)
                {
                    try
                    {
                        socket.SendTo(bytes, target);
                        mine++;
                    }
                    catch (SocketException)
                    {
                        // full send buffer: this one is dropped
                    }
                }
                // Added once at the end, which keeps the senders from contending for a shared
                // counter on each datagram.
                Interlocked.Add(ref sent, mine);
            }));
            threads.Add(new Thread(() =>
            {
                var inbox = new byte[256];
                EndPoint from = AnyEndPoint;
                while (watch.Elapsed < PhaseLimit)
                {
                    try
                    {
                        socket.ReceiveFrom(inbox, ref from);
                    }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException)
                    {
                        return; // half a second without an answer: the flood is over
                    }
                    var now = Stopwatch.GetTimestamp();
                    // Stores the time only while the field is still 0, so one receiver among the
                    // three sets the start and later answers leave it alone.
                    Interlocked.CompareExchange(ref firstAnswer, now, 0);
                    Interlocked.Exchange(ref lastAnswer, now);
                    Interlocked.Increment(ref answered);
                }
            }));
        }
        foreach (var thread in threads) thread.Start();
        // The wait per thread is slightly longer than PhaseLimit, the time at which both loops
        // stop by themselves. Sockets are disposed after the joins; a receiver still blocked by
        // then gets an exception, which it catches to return.
        foreach (var thread in threads) thread.Join(PhaseLimit + TimeSpan.FromSeconds(5));
        var sendSeconds = watch.Elapsed.TotalSeconds;
        foreach (var socket in sockets) socket.Dispose();

        var counting = message.StartsWith("COUNT", StringComparison.Ordinal);
        var handled = counting ? server.Counted : Interlocked.Read(ref answered);
        // The span runs from the first to the last handled datagram, so thread start-up and the
        // silent half second at the end do not lower the rate. The lower bound of 1e-9 in the
        // printed rate avoids a division by zero when the span is empty.
        var span = counting ? server.CountSpan.TotalSeconds : Stopwatch.GetElapsedTime(firstAnswer, lastAnswer).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"skeleton, {(counting ? "counting handler" : "PING answered with PONG")}: {senders} senders sent {Interlocked.Read(ref sent)}, handled {handled} at {handled / Math.Max(1e-9, span):F0}/s"));
    }

    /// <summary>
    /// Picks an actual sample without interpolating: with 10 values, q 0.5 gives index 5 and q 0.99
    /// gives (int)9.9 = 9. The Min keeps q = 1 inside the array, and an empty array yields NaN, so
    /// a path with no answers still prints a row.
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>
    /// One transport under test. RoundTrip sends a single ping and holds the caller until the
    /// answer arrives or AnswerLimit has passed; false means lost, and Measure goes on with the
    /// next trip.
    /// </summary>
    private interface IRoundTrip
    {
        string Label { get; }
        bool RoundTrip();
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The probe socket is closed on
    /// return, so that the caller can bind the number itself.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>UDPClientComponent → 127.0.0.255 → the skeleton → PONG → the component's queue →
    /// the next frame's dispatch → the handler.</summary>
    private sealed class SkeletonPath : IRoundTrip, IDisposable
    {
        private readonly GameEngine engine;
        private readonly UDPClientComponent client;
        /// <summary>
        /// Set by the PONG handler during engine.Step, on the same thread that polls it, so unlike
        /// the flag in LiteNetLibPath it is not volatile.
        /// </summary>
        private bool answered;
        /// <summary>
        /// Counts every step taken inside RoundTrip, including those of warm-up and of trips that
        /// timed out, while trips grows only on an answer.
        /// </summary>
        private long frames;
        private long trips;
        private long lastFrame;

        public SkeletonPath()
        {
            engine = new GameEngine(EngineServices.ForTests(log: new DiscardLog()));
            // The broadcast of 127.0.0.2 is 127.0.0.255, which loopback delivers locally.
            engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery(() => [], () => [], _ => null) { UserAddress = "127.0.0.2" });
            ServerPort = FreePort();
            Server = engine.Create<BenchLanServer>("server", s => s.serverPort = ServerPort);
            client = Server.SceneObject.AddComponent<UDPClientComponent>();
            client.On("PONG", _ => answered = true);
            engine.Step(0f);
            Server.CreateServer();
            client.connect(client.GetServerIP(), ServerPort, FreePort());
            var deadline = Stopwatch.StartNew();
            // Both ends start asynchronously, so their states are polled for up to five seconds.
            // The same condition is tested again afterwards, because the loop also ends on the
            // deadline.
            while ((client.udpSocketState != UDPSocketState.CONNECTED || Server.GetServerStatus() != "CONNECTED") && deadline.Elapsed < AnswerLimit * 5)
                Thread.Sleep(1);
            if (client.udpSocketState != UDPSocketState.CONNECTED || Server.GetServerStatus() != "CONNECTED")
                throw new InvalidOperationException("client or server did not start on loopback");
            // Taken last, so that the first measured step does not receive the start-up time as
            // its frame time.
            lastFrame = Stopwatch.GetTimestamp();
        }

        public BenchLanServer Server { get; }
        public int ServerPort { get; }
        public string Label => "UDPClientComponent + skeleton";
        public double FramesPerTrip => trips == 0 ? 0 : (double)frames / trips;

        public bool RoundTrip()
        {
            // Cleared before the send; a flag left over from the previous trip would end the loop
            // without a single step.
            answered = false;
            client.Emit("PING", "ping!!!!");
            var limit = Stopwatch.GetTimestamp() + (long)(AnswerLimit.TotalSeconds * Stopwatch.Frequency);
            while (!answered)
            {
                var now = Stopwatch.GetTimestamp();
                if (now > limit) return false;
                // Steps back to back without sleeping, so the latency is not rounded up to a
                // display frame. The engine is given the real time since its last step, which at
                // the start of a block includes the turns of the other paths.
                engine.Step((float)Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds);
                lastFrame = now;
                frames++;
            }
            trips++;
            return true;
        }

        public void Dispose() => engine.Quit();
    }

    /// <summary>A blocking socket echoing on its own thread; the caller sends and blocks for the answer.</summary>
    private sealed class RawEchoPath : IRoundTrip, IDisposable
    {
        private readonly Socket echo = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly Socket caller = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly Thread thread;
        private readonly IPEndPoint target;
        private readonly byte[] ping = Encoding.ASCII.GetBytes("PING:ping!!!!");
        private readonly byte[] buffer = new byte[2048];

        public RawEchoPath()
        {
            echo.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            caller.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            // Turns a missing answer into a SocketException, which RoundTrip reports as a lost
            // trip.
            caller.ReceiveTimeout = (int)AnswerLimit.TotalMilliseconds;
            target = (IPEndPoint)echo.LocalEndPoint!;
            // A background thread, so a blocked receive cannot keep the process alive.
            thread = new Thread(Echo) { IsBackground = true, Name = "raw echo" };
            thread.Start();
        }

        public string Label => "raw UDP echo";

        private void Echo()
        {
            var pong = Encoding.ASCII.GetBytes("PONG:pong!!!!");
            var inbox = new byte[2048];
            EndPoint from = AnyEndPoint;
            while (true)
            {
                try
                {
                    // The call overwrites from with the sender's endpoint, which is then the
                    // address of the reply.
                    echo.ReceiveFrom(inbox, ref from);
                    echo.SendTo(pong, from);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
            }
        }

        public bool RoundTrip()
        {
            caller.SendTo(ping, target);
            EndPoint from = AnyEndPoint;
            try
            {
                caller.ReceiveFrom(buffer, ref from);
                return true;
            }
            catch (SocketException)
            {
                return false;
            }
        }

        public void Dispose()
        {
            // Closing the socket is what ends the echo thread: its blocked receive throws and Echo
            // returns. Joining before the close would only wait out the limit.
            echo.Close();
            caller.Close();
            thread.Join(AnswerLimit);
        }
    }

    /// <summary>LiteNetLib in its quickest setting: events raised at once on its own threads, the
    /// server answering each unconnected message from its receive callback.</summary>
    private sealed class LiteNetLibPath : IRoundTrip, IDisposable
    {
        private readonly NetManager server;
        private readonly NetManager client;
        private readonly IPEndPoint target;
        private readonly byte[] ping = Encoding.ASCII.GetBytes("PING:ping!!!!");
        /// <summary>
        /// Written on a LiteNetLib thread and polled by RoundTrip on the caller's; volatile keeps
        /// the JIT from reading it once and spinning on the old value.
        /// </summary>
        private volatile bool answered;

        public LiteNetLibPath()
        {
            var pong = Encoding.ASCII.GetBytes("PONG:pong!!!!");
            var serverEvents = new EventBasedNetListener();
            server = new NetManager(serverEvents) { UnconnectedMessagesEnabled = true, UnsyncedEvents = true, IPv6Enabled = false };
            serverEvents.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
            {
                server.SendUnconnectedMessage(pong, from);
                reader.Recycle();
            };
            var clientEvents = new EventBasedNetListener();
            client = new NetManager(clientEvents) { UnconnectedMessagesEnabled = true, UnsyncedEvents = true, IPv6Enabled = false };
            clientEvents.NetworkReceiveUnconnectedEvent += (_, reader, _) =>
            {
                reader.Recycle();
                answered = true;
            };
            if (!server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0) || !client.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0))
                throw new InvalidOperationException("LiteNetLib did not start on loopback");
            // The server was started on port 0, so its real port is known only after Start has
            // succeeded.
            target = new IPEndPoint(IPAddress.Loopback, server.LocalPort);
        }

        public string Label => "LiteNetLib unconnected echo";

        public bool RoundTrip()
        {
            answered = false;
            client.SendUnconnectedMessage(ping, target);
            var limit = Stopwatch.GetTimestamp() + (long)(AnswerLimit.TotalSeconds * Stopwatch.Frequency);
            // Spins instead of blocking, so no thread wake-up on the caller's side is added to the
            // measured time.
            while (!answered)
                if (Stopwatch.GetTimestamp() > limit) return false;
            return true;
        }

        public void Dispose()
        {
            client.Stop();
            server.Stop();
        }
    }
}
