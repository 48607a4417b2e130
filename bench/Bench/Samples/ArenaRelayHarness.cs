/*
 * Loads the arena server with moving clients and reports how many relays arrive and what they cost
 * the listening thread. Run starts the server, binds the clients, seats them with JOIN and then
 * runs two phases over the same connections, one paced and one not. Server, clients and handlers
 * share one engine, so waiting anywhere means stepping it: Until does so during set-up and Phase
 * does so while sending and draining. The two /proc helpers at the end find the listening thread
 * and read its CPU time, which relies on Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using UDPClientModule;
using UDPServerModule;
using Zorvic.Bench.Net;
using Zorvic.Engine;
using Zorvic.Engine.Services;

namespace Zorvic.Bench.Samples;

/// <summary>
/// The arena server with 8 seated clients (real client components on one headless frame loop),
/// every client sending "MOVE" every frame: relayed "UPDATE_MOVE" per second, how many of them were
/// lost, and the server's listening-thread CPU per relayed datagram. One phase at 60 frames per
/// second, one flat out. Usage: harness arena-relay [seconds per phase, default 5]. Loopback only;
/// every loop is bounded in time.
/// </summary>
internal sealed class ArenaRelayHarness : IHarness
{
    private const int Clients = 8;

    public string Name => "arena-relay";

    public int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5.0;
        var engine = new GameEngine(EngineServices.ForTests(log: new DiscardLog()));
        engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery(() => [], () => [], _ => null) { UserAddress = "127.0.0.2" });
        var port = FreePort();
        var server = engine.Create<UDPServer>("server", s => s.serverPort = port);
        engine.Step(1f / 60f);
        server.StartServer(port);
        server.serverRunning = true;
        if (!Until(() => server.GetServerStatus() == "CONNECTED", engine)) return Fail("the server did not start");

        var clients = new UDPClientComponent[Clients];
        var ids = new string[Clients];
        var received = new long[Clients];
        for (var i = 0; i < Clients; i++)
        {
            // The loop variable is shared by all lambdas created in the loop. Without this copy
            // each handler would see its final value, 8, and index past the end of received.
            var index = i;
            clients[i] = engine.Create<UDPClientComponent>("client" + i);
            clients[i].On("UPDATE_MOVE", _ => received[index]++);
            clients[i].connect(clients[i].GetServerIP(), port, FreePort());
            // The id sent with JOIN is repeated in each MOVE of the same client.
            ids[i] = Zorvic.Pancake.Net.LanValues.NewPlayerId();
        }
        // JOIN is sent only once all clients are bound, and the phases start only once all are
        // seated, since the relays due are computed for the full number of clients.
        if (!Until(() => clients.All(c => c.udpSocketState == UDPSocketState.CONNECTED), engine)) return Fail("the clients did not bind");
        for (var i = 0; i < Clients; i++) clients[i].Emit("JOIN", "Bench" + i + ":" + ids[i] + ":0:0:0");
        if (!Until(() => server.connectedClients.Count == Clients, engine)) return Fail("not every client was seated");
        engine.Step(1f / 60f);

        // Looked up after the server reports CONNECTED, because the thread has to exist to be
        // found by name.
        var tid = ListenerThreadId(port);
        Console.WriteLine($"arena relay: {Clients} seated clients on loopback, every client moves every frame; listening thread {(tid is null ? "not found" : "tid " + tid)}");
        Console.WriteLine("phase              frames   moves sent   relays due   relays got   lost %   relays/s   server CPU per relay received");
        Phase("60 frames/s", paced: true);
        Phase("flat out", paced: false);
        engine.Quit();
        return 0;

        void Phase(string label, bool paced)
        {
            // The handlers keep counting into the same array, so each phase starts from zero.
            Array.Clear(received);
            var cpuBefore = ThreadCpuNanoseconds(tid);
            var frames = 0L;
            var clock = Stopwatch.StartNew();
            var frameTicks = Stopwatch.Frequency / 60;
            var next = Stopwatch.GetTimestamp();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                var t = (float)clock.Elapsed.TotalSeconds;
                for (var i = 0; i < Clients; i++)
                {
                    // Each client circles at radius 5, one radian ahead of the one before; at t =
                    // 0 client 0 sends x 0 and z 5.
                    var x = MathF.Sin(t + i) * 5f;
                    var z = MathF.Cos(t + i) * 5f;
                    clients[i].Emit("MOVE", ids[i] + ":" + Zorvic.Pancake.Net.LanValues.WriteReal(x) + ":0:" + Zorvic.Pancake.Net.LanValues.WriteReal(z));
                }
                engine.Step(1f / 60f);
                frames++;
                if (!paced) continue;
                // The due time advances by a fixed step rather than from the current time, so
                // after a slow frame the following ones run without waiting until the average is
                // back at 60 per second.
                next += frameTicks;
                while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(50);
            }
            var elapsed = clock.Elapsed.TotalSeconds;
            // Let the last relays land, then dispatch them.
            var drain = Stopwatch.StartNew();
            // These 300 ms are outside elapsed, which was read before, but relays arriving now
            // still count as received. The CPU time is read after the drain, so it covers the same
            // relays.
            while (drain.ElapsedMilliseconds < 300)
            {
                engine.Step(1f / 60f);
                Thread.Sleep(1);
            }
            var cpu = ThreadCpuNanoseconds(tid) - cpuBefore;
            var sent = frames * Clients;
            // A move is due at every client, its sender included: 300 frames give 2400 moves and
            // 19200 relays.
            var due = sent * Clients;
            var got = received.Sum();
            var lost = due == 0 ? 0 : 100.0 * (due - got) / due;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label,-16} {frames,8} {sent,12} {due,12} {got,12} {lost,8:F2} {got / elapsed,10:F0} {(cpu < 0 || got == 0 ? "n/a" : (cpu / (double)got / 1000.0).ToString("F2", CultureInfo.InvariantCulture) + " µs"),18}"));
        }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("arena relay: " + why);
        return 1;
    }

    /// <summary>
    /// Steps the engine before each test, since the awaited states may depend on frames being run,
    /// and sleeps 1 ms to let the socket threads work. After five seconds the condition gets one
    /// last test, whose result is returned.
    /// </summary>
    private static bool Until(Func<bool> done, GameEngine engine)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline)
        {
            engine.Step(1f / 60f);
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>The server's listening thread among this process's threads, by its name.</summary>
    private static string? ListenerThreadId(int port)
    {
        var name = ("LAN server " + port.ToString(CultureInfo.InvariantCulture));
        // Linux keeps at most 15 characters of a thread's name in comm, so the wanted name is cut
        // to match: "LAN server 54321" has 16 and becomes "LAN server 5432".
        name = name[..Math.Min(15, name.Length)];
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                // A thread can end between the listing and this read; the IOException is swallowed
                // and the search moves on to the next one.
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() == name) return Path.GetFileName(task);
            }
            catch (IOException)
            {
            }
        }
        return null;
    }

    /// <summary>The thread's CPU time so far (the first field of its schedstat); −1 when unknown.</summary>
    private static long ThreadCpuNanoseconds(string? tid)
    {
        if (tid is null) return -1;
        try
        {
            var text = File.ReadAllText("/proc/self/task/" + tid + "/schedstat");
            return long.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            return -1;
        }
    }
}
