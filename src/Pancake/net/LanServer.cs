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
    // Its number is bumped by every start and stop; a listening thread whose number is stale ends
    // and closes its socket.
    private LanListener? listener;
    private LanFailureLog? failures;
    private byte[]? pongBytes;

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

    /// <summary>Starts listening on <see cref="serverPort"/>, marks the server running and logs the
    /// two start lines, with <paramref name="betweenLogLines"/> run between them.</summary>
    protected void StartAndAnnounce(Action? betweenLogLines = null)
    {
        StartServer(serverPort);
        serverRunning = true;
        Engine.Log.Write("UDP Server listening on IP " + GetServerIP() + " and port " + LanValues.WriteInt(serverPort));
        betweenLogLines?.Invoke();
        Engine.Log.Write(RunningLogLine);
    }

    /// <summary>Starts the listening thread on the given port, after stopping a running one. A port
    /// that cannot be bound (taken, or outside 0 to 65535) is logged by that thread and the state
    /// stays DISCONNECTED.</summary>
    public void StartServer(int _serverPort)
    {
        Listener.StopPrevious(tListenner, CloseServer);
        stopServer = false;
        serverSocketPort = _serverPort;
        var port = _serverPort;
        tListenner = Listener.Start(port, number => OpenListeningSocket(number, port), _ => !stopServer, MarkConnected, OnDatagram, OnListenerEnded);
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

    /// <summary>The listening thread's start (the loop itself is the shared listener's): opens the
    /// socket (no address sharing, 300 ms receive time-out) and publishes it; null when a stop came first.</summary>
    private Socket? OpenListeningSocket(int number, int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Any, port));
            socket.ReceiveTimeout = ReceiveTimeoutMilliseconds;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        lock (socketGate)
        {
            if (!Listener.IsCurrent(number) || stopServer)
            {
                socket.Dispose();
                return null;
            }
            udpServer = socket;
        }
        return socket;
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
        if (!receivers.TryGetValue(received[0], out var handler))
        {
            if (length == 0) Counters.CountEmpty();
            else Counters.CountUnhandled();
            return;
        }
        try
        {
            handler(received, from);
        }
        catch (Exception e)
        {
            Listener.ReportMalformed(received[0], from, e);
        }
    }

    private void MarkConnected(int number)
    {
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
        socket.SendTo(pongBytes ??= LanText.ServerEncoding.GetBytes("PONG:" + PongField), anyIP);
    }

    /// <summary>Sends one message (ASCII) from the listening socket. A failure ends the calling handler.</summary>
    protected void SendTo(string text, IPEndPoint to)
    {
        var socket = udpServer ?? throw new ObjectDisposedException("UDP Server socket");
        socket.SendTo(LanText.ServerEncoding.GetBytes(text), to);
    }

    /// <summary>Sends already encoded bytes to one endpoint, logging a failure instead of throwing.</summary>
    protected bool TrySend(byte[] bytes, IPEndPoint to)
    {
        try
        {
            var socket = udpServer ?? throw new ObjectDisposedException("UDP Server socket");
            socket.SendTo(bytes, to);
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Failures.Write(Engine.Log, "UDP Server send to " + to + " failed: " + e.Message);
            return false;
        }
    }

    private LanFailureLog Failures => failures ??= new LanFailureLog(Engine.Clock);

    private LanListener Listener => listener ??= new LanListener("UDP Server", Engine.Log, Engine.Clock, Counters);
}
