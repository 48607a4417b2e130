using System.Net;
using System.Net.Sockets;
using UDPClientModule;
using Zorvic.Engine;

namespace Zorvic.Pancake.Net;

/// <summary>
/// What every LAN server shares: a background listening thread on the server port that waits at
/// most 300 ms per datagram (so a stop request is seen within that time), decodes each datagram as
/// ASCII, cuts it at ":" and calls the handler registered for its event name with the fields and
/// the sender. "PING" is answered with "PONG" to the sender. A server registers its own handlers
/// with <see cref="Handle"/> in its constructor and overrides the hooks it varies.
/// </summary>
public abstract class LanServer : Component, ICreated, IStarted, IDestroyed
{
    /// <summary>The port every LAN server listens on unless the scene sets another.</summary>
    public const int DefaultServerPort = 3310;

    public const string RunningLogLine = "------- server is running -------";

    private const int ReceiveTimeoutMilliseconds = 300;

    /// <summary>What a server asks the system for as its receive buffer, so a burst of datagrams
    /// waits in the socket instead of being dropped (the usual default holds about 200 KiB).</summary>
    public const int WantedReceiveBufferBytes = 4 << 20;

    /// <summary>Datagrams a server sends, in answer to one datagram, to addresses that have not
    /// proved they are what they claim (see <see cref="IsProven"/>).</summary>
    public const int MaxUnprovenAnswers = 2;

    public UDPClientComponent? udpClient;
    public int serverSocketPort;
    public Socket? udpServer;
    public readonly object connectedClientsLock = new();
    public static readonly char[] Delimiter = LanText.Delimiters;
    public string[]? pack;
    public Thread? tListenner;
    public string receivedMsg = "";
    public int serverPort = DefaultServerPort;
    public bool serverRunning;

    private readonly Dictionary<string, Action<string[], IPEndPoint>> receivers = new(StringComparer.Ordinal);
    private readonly object socketGate = new();
    private int serverState;
    private int stopRequested;
    private LanListener? listener;
    private LanFailureLog? failures;
    private byte[]? pongBytes;
    private int unprovenAnswersLeft = int.MaxValue;
    private readonly RecentAnswers answered = new();
    private string? startFailure;

    protected LanServer()
    {
        Handle("PING", OnReceivePing);
    }

    /// <summary>Written by the listening thread and the frame thread.</summary>
    public UDPServerState udpServerState
    {
        get => (UDPServerState)Volatile.Read(ref serverState);
        set => Volatile.Write(ref serverState, (int)value);
    }

    /// <summary>Stop request for the listening loop, written by the frame thread.</summary>
    public bool stopServer
    {
        get => Volatile.Read(ref stopRequested) != 0;
        set => Volatile.Write(ref stopRequested, value ? 1 : 0);
    }

    /// <summary>The field of the "PONG" answer.</summary>
    protected virtual string PongField => "pong!!!!";

    /// <summary>Logged for each "PING"; null for none.</summary>
    protected virtual string? PingLogLine => "receive ping";

    /// <summary>Whether this device's client already heard another server answer its ping.</summary>
    protected virtual bool ClientFoundServer => false;

    /// <summary>Claims the server's static instance slot; false when another live server holds it.</summary>
    protected abstract bool ClaimInstance();

    public virtual void OnCreated()
    {
        udpServerState = UDPServerState.DISCONNECTED;
    }

    /// <summary>Keeps one live server per run: a second one destroys its own object; the survivor
    /// outlives scene loads and takes the client component on its object.</summary>
    public virtual void OnStart()
    {
        if (!ClaimInstance())
        {
            Engine.Destroy(SceneObject);
            return;
        }
        SceneObject.KeepOnLoad();
        udpClient = GetComponent<UDPClientComponent>();
    }

    /// <summary>A server that goes away stops listening, so its port and thread go with it.</summary>
    public virtual void OnDestroyed() => CloseServer();

    /// <summary>Starts the server once per run when the device has a network and no other server
    /// answered yet. Servers that show alerts or join at once override this.</summary>
    public virtual void CreateServer()
    {
        if (GetServerIP().Length == 0) return;
        if (ClientFoundServer || serverRunning) return;
        StartAndAnnounce();
    }

    /// <summary>Starts listening at once, whatever the network looks like and with no game around
    /// it (--server NAME): no alert, no join. Whether it listens is <see cref="IsListening"/>, and
    /// why not <see cref="StartFailure"/>, which the dedicated host reports before it exits.</summary>
    public virtual void StartDedicated()
    {
        if (serverRunning) return;
        StartAndAnnounce();
    }

    /// <summary>Starts listening on <see cref="serverPort"/>; when the socket is bound, marks the
    /// server running and logs the two start lines, with <paramref name="betweenLogLines"/> run
    /// between them. False (and nothing marked) when the port cannot be bound: the reason is in
    /// <see cref="StartFailure"/> and the log.</summary>
    protected bool StartAndAnnounce(Action? betweenLogLines = null)
    {
        if (!StartServer(serverPort)) return false;
        serverRunning = true;
        Engine.Log.Write("UDP Server listening on IP " + GetServerIP() + " and port " + LanValues.WriteInt(serverPort));
        betweenLogLines?.Invoke();
        Engine.Log.Write(RunningLogLine);
        return true;
    }

    /// <summary>Why the last start could not listen ("Address already in use", ...); null after a
    /// start that bound its socket, and before any start. A lobby shows it and lets the player try again.</summary>
    public string? StartFailure => Volatile.Read(ref startFailure);

    /// <summary>True while this server's socket is bound and its loop runs: the only time a status
    /// line may say the server is running.</summary>
    public bool IsListening => udpServer is not null && !stopServer;

    /// <summary>Binds the port on the calling thread (after stopping a running server), so the caller
    /// learns at once whether it listens, then starts the listening thread on that socket. A port
    /// that cannot be bound (taken, or outside 0 to 65535) gives false, a log line and
    /// <see cref="StartFailure"/>; the state stays DISCONNECTED.</summary>
    public bool StartServer(int _serverPort)
    {
        Listener.StopPrevious(tListenner, CloseServer);
        stopServer = false;
        serverSocketPort = _serverPort;
        var port = _serverPort;
        Socket socket;
        try
        {
            socket = Bind(port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            var reason = LanListener.IsPort(port) ? e.Message : "not a UDP port (0 to 65535)";
            Volatile.Write(ref startFailure, reason);
            udpServerState = UDPServerState.DISCONNECTED;
            Engine.Log.Error("UDP Server could not listen on port " + port + ": " + reason);
            return false;
        }
        Volatile.Write(ref startFailure, null);
        lock (socketGate) udpServer = socket;
        udpServerState = UDPServerState.CONNECTED;
        tListenner = Listener.Start(port, number => Adopt(number, socket), _ => !stopServer, MarkConnected, OnDatagram, OnListenerEnded);
        return true;
    }

    /// <summary>Stops listening: the socket is closed, so a waiting receive fails and the loop ends.
    /// <see cref="serverRunning"/> stays set.</summary>
    public void CloseServer()
    {
        udpServerState = UDPServerState.DISCONNECTED;
        stopServer = true;
        Socket? socket;
        lock (socketGate)
        {
            Listener.Invalidate();
            socket = udpServer;
            udpServer = null;
        }
        socket?.Close();
        serverRunning = false;
    }

    public string GetServerStatus() => udpServerState switch
    {
        UDPServerState.DISCONNECTED => "DISCONNECTED",
        UDPServerState.CONNECTED => "CONNECTED",
        UDPServerState.ERROR => "ERROR",
        UDPServerState.SENDING_MESSAGE => "SENDING_MESSAGE",
        _ => "",
    };

    /// <summary>The subnet broadcast address from the host's own addresses; "" when there is none.</summary>
    public string GetServerIP() => LanAddressing.HostBroadcastAddress(Engine);

    /// <summary>A fresh random identifier in its 32-digit form.</summary>
    public string generateID() => LanValues.NewIdentifier();

    /// <summary>What this server received and dropped: unknown event names, handler failures.</summary>
    public LanDatagramCounters Counters { get; } = new();

    /// <summary>Opens the listening socket: no address sharing, the 300 ms receive time-out, and a
    /// receive buffer for bursts (what the system gave is logged).</summary>
    private Socket Bind(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Any, port));
            socket.ReceiveTimeout = ReceiveTimeoutMilliseconds;
            Engine.Log.Write("UDP Server receive buffer: asked " + WantedReceiveBufferBytes + " bytes, the system gave " + LanReceiveBuffer.Grow(socket, WantedReceiveBufferBytes));
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return socket;
    }

    /// <summary>The listening thread takes the socket bound for it, unless a stop came first; then
    /// the socket closes and no longer counts as this server's.</summary>
    private Socket? Adopt(int number, Socket socket)
    {
        lock (socketGate)
        {
            if (Listener.IsCurrent(number) && !stopServer && ReferenceEquals(udpServer, socket)) return socket;
            if (ReferenceEquals(udpServer, socket)) udpServer = null;
        }
        socket.Dispose();
        return null;
    }

    private void OnListenerEnded(Socket socket)
    {
        lock (socketGate)
        {
            if (ReferenceEquals(udpServer, socket)) udpServer = null;
        }
        socket.Dispose();
    }

    /// <summary>Decodes one datagram as server text, cuts it and calls the handler of its event
    /// name. Unknown names are counted and dropped without answer; a handler that fails is counted
    /// and logged (rate-limited), and what it did before failing stays.</summary>
    private void OnDatagram(int number, byte[] buffer, int length, IPEndPoint from)
    {
        receivedMsg = LanText.ServerEncoding.GetString(buffer, 0, length);
        var received = LanText.Cut(receivedMsg);
        pack = received;
        var now = Engine.Clock.GetTimestamp();
        OnTraffic(from, received[0], now);
        if (!receivers.TryGetValue(received[0], out var handler))
        {
            if (length == 0) Counters.CountEmpty();
            else Counters.CountUnhandled();
            return;
        }
        unprovenAnswersLeft = MaxUnprovenAnswers;
        try
        {
            handler(received, from);
        }
        catch (Exception e)
        {
            Listener.ReportMalformed(received[0], from, e);
        }
        finally
        {
            unprovenAnswersLeft = int.MaxValue;
        }
    }

    /// <summary>Every datagram, before its handler, on the listening thread: a server with seats
    /// notes who is still there.</summary>
    protected virtual void OnTraffic(IPEndPoint from, string eventName, long now)
    {
    }

    /// <summary>Every pass of the listening loop (at least every 300 ms), on the listening thread.</summary>
    protected virtual void OnLoopPass(long now)
    {
    }

    /// <summary>Whether an address has shown it is really there (a seat that spoke after it was
    /// answered). Sends to other addresses are bounded per received datagram.</summary>
    protected virtual bool IsProven(IPEndPoint to) => false;

    /// <summary>True when <paramref name="from"/> was sent something by this server within the last
    /// few seconds, so a datagram from it now is a reply.</summary>
    protected bool WasAnsweredRecently(IPEndPoint from, long now) => answered.Contains(from, now, Engine.Clock);

    /// <summary>What the bounds held back: sends to unproven addresses beyond the per-datagram allowance.</summary>
    public long SendsWithheld => Interlocked.Read(ref withheld);

    private long withheld;

    /// <summary>Whether one more datagram may go to <paramref name="to"/> in answer to the datagram
    /// being handled, taking it from the allowance when the address is unproven.</summary>
    private bool MaySend(IPEndPoint to)
    {
        if (unprovenAnswersLeft == int.MaxValue || IsProven(to)) return true;
        if (unprovenAnswersLeft <= 0)
        {
            Interlocked.Increment(ref withheld);
            return false;
        }
        unprovenAnswersLeft--;
        answered.Add(to, Engine.Clock.GetTimestamp());
        return true;
    }

    private void MarkConnected(int number)
    {
        OnLoopPass(Engine.Clock.GetTimestamp());
        if (udpServerState == UDPServerState.CONNECTED) return;
        // Under the gate, so a CloseServer that just ran is not undone by a loop pass in flight.
        lock (socketGate)
        {
            if (Listener.IsCurrent(number) && !stopServer) udpServerState = UDPServerState.CONNECTED;
        }
    }

    /// <summary>Registers the handler for an event name (exact, case-sensitive match).</summary>
    protected void Handle(string eventName, Action<string[], IPEndPoint> handler) => receivers[eventName] = handler;

    /// <summary>Answers "PONG" to the sender's address and port; the ping's own fields are not read.</summary>
    public virtual void OnReceivePing(string[] pack, IPEndPoint anyIP)
    {
        if (PingLogLine is { } line) Engine.Log.Write(line);
        var socket = udpServer ?? throw new ObjectDisposedException("UDP Server socket");
        if (MaySend(anyIP)) socket.SendTo(pongBytes ??= LanText.ServerEncoding.GetBytes("PONG:" + PongField), anyIP);
    }

    /// <summary>Sends one message (ASCII) from the listening socket. A failure ends the calling
    /// handler; a send the bounds hold back is skipped.</summary>
    protected void SendTo(string text, IPEndPoint to)
    {
        var socket = udpServer ?? throw new ObjectDisposedException("UDP Server socket");
        if (MaySend(to)) socket.SendTo(LanText.ServerEncoding.GetBytes(text), to);
    }

    /// <summary>Sends already encoded bytes to one endpoint, logging a failure instead of throwing.
    /// False when it failed or the bounds held it back.</summary>
    protected bool TrySend(byte[] bytes, IPEndPoint to) => Deliver(bytes, to) == Delivery.Sent;

    protected enum Delivery
    {
        Sent,
        Withheld,
        Failed,
    }

    /// <summary><see cref="TrySend"/>, telling a send the bounds held back from one that failed.</summary>
    protected Delivery Deliver(byte[] bytes, IPEndPoint to)
    {
        if (!MaySend(to)) return Delivery.Withheld;
        try
        {
            var socket = udpServer ?? throw new ObjectDisposedException("UDP Server socket");
            socket.SendTo(bytes, to);
            return Delivery.Sent;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Failures.Write(Engine.Log, "UDP Server send to " + to + " failed: " + e.Message);
            return Delivery.Failed;
        }
    }

    private LanFailureLog Failures => failures ??= new LanFailureLog(Engine.Clock);

    private LanListener Listener => listener ??= new LanListener("UDP Server", Engine.Log, Engine.Clock, Counters);
}
