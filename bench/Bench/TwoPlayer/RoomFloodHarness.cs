using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TicTacToeServerModule;
using Zorvic.Bench.Game;
using Zorvic.Engine;
using Zorvic.Engine.Services;

namespace Zorvic.Bench.TwoPlayer;

/// <summary>
/// Two honest players in the room while a stranger sends joins with distinct ids: player A sends
/// a move 25 times a second that the room relays to B, B pings twice a second (its heartbeat), and
/// a third honest device pings 20 times a second and waits at most 40 ms for each pong. The same
/// run is made quiet, then with 10^5 hostile joins at 10 000 a second from eight source ports. It
/// prints A -> B relay latency (median, p95), pongs within 40 ms, and the managed heap and
/// working set before and after the hostile run. Usage: harness room-flood [hostile joins, default
/// 100000] [joins per second, default 10000].
/// Every loop is bounded in count and time; nothing leaves 127.0.0.1.
/// </summary>
internal sealed class RoomFloodHarness : IHarness
{
    private static readonly TimeSpan PongLimit = TimeSpan.FromMilliseconds(40);
    private static readonly TimeSpan RelayEvery = TimeSpan.FromMilliseconds(40);
    private static readonly TimeSpan PingEvery = TimeSpan.FromMilliseconds(50);

    public string Name => "room-flood";

    public int Run(string[] args)
    {
        int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
        var joins = Arg(0, 100_000);
        var rate = Arg(1, 10_000);
        var span = TimeSpan.FromSeconds(Math.Max(2.0, (double)joins / rate));

        var log = new BufferLog();
        var engine = new GameEngine(EngineServices.ForTests(log: log));
        var port = FreePort();
        var server = engine.Create<TicTacToeServer>("room", s => s.serverPort = port);
        engine.Step(0f);
        server.StartDedicated();
        if (!server.IsListening) throw new InvalidOperationException("the room did not start: " + server.StartFailure);
        foreach (var line in log.Lines.Where(l => l.StartsWith("UDP Server receive buffer", StringComparison.Ordinal))) Console.WriteLine(line);

        using var a = Open();
        using var b = Open();
        using var pinger = Open();
        var to = new IPEndPoint(IPAddress.Loopback, port);
        Seat(a, "aaaaaaaaaaaaaaaa1", to);
        Seat(b, "bbbbbbbbbbbbbbbb2", to);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"two players in the room, {span.TotalSeconds:F1} s per run; hostile: {joins} joins at {rate}/s"));
        Console.WriteLine("run        relays  median us    p95 us   lost   pings  <=40ms   share   refused joins");
        var quiet = Phase(a, b, pinger, to, span, null);
        Print("quiet", quiet, server);

        var before = Memory();
        var refusedBefore = server.JoinsRefused;
        var hostile = Phase(a, b, pinger, to, span, () => Flood(to, joins, rate, span + TimeSpan.FromSeconds(5)));
        var after = Memory();
        Print("hostile", hostile, server, server.JoinsRefused - refusedBefore);
        // Once more, with the code paths warm and the sender's threads and sockets made once already.
        refusedBefore = server.JoinsRefused;
        var again = Phase(a, b, pinger, to, span, () => Flood(to, joins, rate, span + TimeSpan.FromSeconds(5)));
        var last = Memory();
        Print("again", again, server, server.JoinsRefused - refusedBefore);

        var ratio = hostile.Median / quiet.Median;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median relay hostile / quiet = {ratio:F2} (goal <= 1.2)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pongs within 40 ms under the flood: {hostile.PingShare:P1} (goal >= 95 %)"));
        Console.WriteLine("managed heap after a full collection: " + Mb(before.Heap) + " -> " + Mb(after.Heap) + " -> " + Mb(last.Heap)
            + " (first hostile run " + Mb(after.Heap - before.Heap) + ", second " + Mb(last.Heap - after.Heap) + ")");
        Console.WriteLine("working set of the whole process, the hostile sender included: " + Mb(before.WorkingSet) + " -> " + Mb(after.WorkingSet) + " -> " + Mb(last.WorkingSet)
            + " (first " + Mb(after.WorkingSet - before.WorkingSet) + ", second " + Mb(last.WorkingSet - after.WorkingSet) + "; goal: the server grows by < 20 MB)");
        lock (server.connectedClientsLock) Console.WriteLine("seats at the end: " + server.connectedClients.Count + " of " + server.MaxSeats);
        server.CloseServer();
        engine.Quit();
        return 0;
    }

    private static void Print(string label, Result r, TicTacToeServer server, long refused = 0) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-8} {r.Relays,8} {r.Median,10:F0} {r.P95,9:F0} {r.Lost,6} {r.Pings,7} {r.Fast,7} {r.PingShare,7:P1} {refused,15}"));

    private sealed record Result(int Relays, double Median, double P95, int Lost, int Pings, int Fast)
    {
        public double PingShare => Pings == 0 ? 0 : (double)Fast / Pings;
    }

    private static string Mb(long bytes) => (bytes / 1e6).ToString("0.00", CultureInfo.InvariantCulture) + " MB";

    private static (long Heap, long WorkingSet) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return (GC.GetGCMemoryInfo(GCKind.FullBlocking).HeapSizeBytes, self.WorkingSet64);
    }

    /// <summary>One run: A's moves and B's receipts on their own threads, the pinger on this one,
    /// and the hostile sender (if any) on another, all for <paramref name="span"/>.</summary>
    private static Result Phase(Socket a, Socket b, Socket pinger, IPEndPoint to, TimeSpan span, Action? hostile)
    {
        var sent = new Dictionary<int, long>();
        var latencies = new List<double>();
        var stop = 0;
        var receiver = new Thread(() =>
        {
            var buffer = new byte[2048];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            b.ReceiveTimeout = 100;
            while (Volatile.Read(ref stop) == 0)
            {
                int length;
                try
                {
                    length = b.ReceiveFrom(buffer, ref from);
                }
                catch (SocketException)
                {
                    continue;
                }
                var now = Stopwatch.GetTimestamp();
                var text = Encoding.ASCII.GetString(buffer, 0, length);
                if (!text.StartsWith("TEST:", StringComparison.Ordinal)) continue;
                var seq = int.Parse(text.AsSpan(5, text.IndexOf(';') - 5), CultureInfo.InvariantCulture);
                lock (sent)
                {
                    if (sent.Remove(seq, out var at)) latencies.Add(Stopwatch.GetElapsedTime(at, now).TotalMicroseconds);
                }
            }
        });
        receiver.IsBackground = true;
        var mover = new Thread(() =>
        {
            var watch = Stopwatch.StartNew();
            var next = TimeSpan.Zero;
            var heartbeat = TimeSpan.Zero;
            for (var seq = 0; watch.Elapsed < span && seq < 100_000; seq++)
            {
                while (watch.Elapsed < next) Thread.Sleep(1);
                next += RelayEvery;
                lock (sent) sent[seq] = Stopwatch.GetTimestamp();
                a.SendTo(Encoding.ASCII.GetBytes("TEST2:" + seq.ToString(CultureInfo.InvariantCulture) + ";0.5;-2"), to);
                if (watch.Elapsed < heartbeat) continue;
                heartbeat += TimeSpan.FromMilliseconds(500);
                b.SendTo("PING:ping!!!!"u8.ToArray(), to);
            }
        });
        mover.IsBackground = true;
        var attacker = hostile is null ? null : new Thread(() => hostile()) { IsBackground = true };
        receiver.Start();
        attacker?.Start();
        mover.Start();

        var pings = 0;
        var fast = 0;
        var buffer = new byte[256];
        var clock = Stopwatch.StartNew();
        for (var n = 0; clock.Elapsed < span && n < 100_000; n++)
        {
            DrainLate(pinger, buffer);
            var started = Stopwatch.GetTimestamp();
            pinger.SendTo("PING:ping!!!!"u8.ToArray(), to);
            pings++;
            if (AwaitPong(pinger, buffer, started)) fast++;
            var rest = PingEvery - Stopwatch.GetElapsedTime(started);
            if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        }
        mover.Join();
        attacker?.Join();
        Thread.Sleep(300); // the last relays arrive
        Volatile.Write(ref stop, 1);
        receiver.Join();
        var sorted = latencies.Order().ToArray();
        int lost;
        lock (sent) lost = sent.Count;
        if (sorted.Length == 0) return new Result(0, double.NaN, double.NaN, lost, pings, fast);
        return new Result(sorted.Length, Spread.Percentile(sorted, 0.5), Spread.Percentile(sorted, 0.95), lost, pings, fast);
    }

    /// <summary>True when a pong arrives within 40 ms of <paramref name="started"/>.</summary>
    private static bool AwaitPong(Socket pinger, byte[] buffer, long started)
    {
        while (true)
        {
            var left = PongLimit - Stopwatch.GetElapsedTime(started);
            if (left <= TimeSpan.Zero) return false;
            if (!pinger.Poll((int)Math.Max(1, left.TotalMicroseconds), SelectMode.SelectRead)) return false;
            var length = pinger.Receive(buffer);
            if (length >= 4 && Encoding.ASCII.GetString(buffer, 0, 4) == "PONG") return Stopwatch.GetElapsedTime(started) <= PongLimit;
        }
    }

    /// <summary>Takes a late pong of an earlier ping off the socket, so it does not count for the next.</summary>
    private static void DrainLate(Socket pinger, byte[] buffer)
    {
        for (var i = 0; i < 100 && pinger.Available > 0; i++) pinger.Receive(buffer);
    }

    /// <summary>Joins with distinct ids at a steady rate from eight source ports, as many machines
    /// (or forged addresses) would; bounded by count and by time.</summary>
    private static void Flood(IPEndPoint to, int joins, int rate, TimeSpan limit)
    {
        var sockets = Enumerable.Range(0, 8).Select(_ => Open()).ToArray();
        try
        {
            var watch = Stopwatch.StartNew();
            for (var n = 0; n < joins && watch.Elapsed < limit; n++)
            {
                var due = TimeSpan.FromSeconds((double)n / rate);
                while (watch.Elapsed < due) Thread.SpinWait(50);
                var text = "JOIN_GAME:h" + n.ToString("x16", CultureInfo.InvariantCulture);
                try
                {
                    sockets[n % sockets.Length].SendTo(Encoding.ASCII.GetBytes(text), to);
                }
                catch (SocketException)
                {
                    // a full send buffer drops this one
                }
            }
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }

    private static void Seat(Socket device, string id, IPEndPoint to)
    {
        var buffer = new byte[256];
        device.ReceiveTimeout = 1000;
        device.SendTo("PING:ping!!!!"u8.ToArray(), to);
        device.Receive(buffer);
        device.SendTo(Encoding.ASCII.GetBytes("JOIN_GAME:" + id), to);
        device.Receive(buffer);
        device.ReceiveTimeout = 50;
        try
        {
            for (var i = 0; i < 10; i++) device.Receive(buffer);
        }
        catch (SocketException)
        {
            // drained
        }
    }

    private static Socket Open()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private static int FreePort()
    {
        using var probe = Open();
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>Keeps the lines the harness prints (the receive buffer's), drops the rest.</summary>
    private sealed class BufferLog : ILog
    {
        private readonly List<string> lines = new();

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (lines) return [.. lines];
            }
        }

        public void Write(string line)
        {
            if (!line.StartsWith("UDP Server receive buffer", StringComparison.Ordinal)) return;
            lock (lines) lines.Add(line);
        }

        public void Warning(string line) => Write(line);

        public void Error(string line) => Console.Error.WriteLine(line);
    }
}
