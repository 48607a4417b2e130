using System.Net;
using System.Net.Sockets;
using System.Text;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>
/// One headless engine whose LAN address is 127.0.0.2, so every broadcast goes to 127.0.0.255 and
/// stays on loopback. Every wait is bounded; ports come fresh from the system. The singletons'
/// slots are empty when it starts and when it ends.
/// </summary>
internal sealed class LanTestBed : IDisposable
{
    public const string LanAddress = "127.0.0.2";
    public const string Broadcast = "127.0.0.255";
    private static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(5);
    private readonly List<Socket> sockets = new();

    public LanTestBed(TimeProvider? clock = null, IReadOnlyList<IPAddress>? hostAddresses = null, string? userAddress = LanAddress)
    {
        InstanceSlots.ClearAll();
        Log = new CapturingLog();
        Engine = new GameEngine(EngineServices.ForTests(clock: clock, log: Log));
        Query = LoopbackQuery(userAddress, hostAddresses);
        Engine.SetService<ILanAddressQuery>(Query);
    }

    /// <summary>An address query that sees no network interface, only the given host addresses
    /// (loopback), and the address a user typed.</summary>
    public static DesktopLanAddressQuery LoopbackQuery(string? userAddress = LanAddress, IReadOnlyList<IPAddress>? hostAddresses = null) =>
        new(() => [], () => hostAddresses ?? [IPAddress.Loopback], _ => null) { UserAddress = userAddress };

    public GameEngine Engine { get; }
    public CapturingLog Log { get; }
    public DesktopLanAddressQuery Query { get; }

    public UDPClientComponent CreateClient() => Engine.Create<UDPClientComponent>("network");

    public TestLanServer CreateServer(int port)
    {
        var server = Engine.Create<TestLanServer>("server", s => s.serverPort = port);
        Engine.Step(0.016f); // start hook: claims the instance slot
        return server;
    }

    /// <summary>Steps frames until the condition holds; false when the limit passed first.</summary>
    public bool PumpUntil(Func<bool> condition, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? DefaultLimit);
        while (DateTime.UtcNow < deadline)
        {
            Engine.Step(0.016f);
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Waits until the condition holds, running <paramref name="meanwhile"/> between looks.</summary>
    public static bool WaitFor(Func<bool> condition, TimeSpan? limit = null, Action? meanwhile = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? DefaultLimit);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            meanwhile?.Invoke();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>A plain socket on loopback; bound to any address when it must hear 127.0.0.255.</summary>
    public Socket Raw(int port = 0, bool anyAddress = false)
    {
        var socket = OpenSocket(port, anyAddress);
        sockets.Add(socket);
        return socket;
    }

    /// <summary><see cref="Raw"/> for a world of its own, which disposes it.</summary>
    public static Socket OpenSocket(int port = 0, bool anyAddress = false)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 2000 };
        socket.Bind(new IPEndPoint(anyAddress ? IPAddress.Any : IPAddress.Loopback, port));
        return socket;
    }

    public static int Port(Socket socket) => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>A UDP port nobody uses right now.</summary>
    public static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return Port(probe);
    }

    public static void Send(Socket from, string text, int port) => from.SendTo(Encoding.UTF8.GetBytes(text), new IPEndPoint(IPAddress.Loopback, port));

    /// <summary>What an honest client does before it joins: it finds the server by a ping and takes
    /// the pong, so the server has answered its address and its join proves it. Also a barrier:
    /// the server answers the ping after everything the socket sent before it; returns what the
    /// socket was sent meanwhile.</summary>
    public static List<string> PingFirst(Socket from, int port)
    {
        Send(from, "PING:ping!!!!", port);
        var before = new List<string>();
        while (Receive(from) is { } text)
        {
            if (text.StartsWith("PONG:", StringComparison.Ordinal)) return before;
            before.Add(text);
        }
        throw new InvalidOperationException("no pong; before it: " + string.Join(" | ", before));
    }

    /// <summary>The next datagram's text, or null when none comes within the limit.</summary>
    public static string? Receive(Socket socket, int milliseconds = 2000)
    {
        socket.ReceiveTimeout = milliseconds;
        var buffer = new byte[70000];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        try
        {
            var length = socket.ReceiveFrom(buffer, ref from);
            return Encoding.UTF8.GetString(buffer, 0, length);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return null;
        }
    }

    public void Dispose()
    {
        Engine.Quit();
        InstanceSlots.ClearAll();
        foreach (var socket in sockets) socket.Dispose();
    }
}
