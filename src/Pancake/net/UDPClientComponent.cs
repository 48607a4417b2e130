using System.Net;
using System.Net.Sockets;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace UDPClientModule;

/// <summary>
/// The device's one LAN endpoint: sends every message as a broadcast to the subnet on the server
/// port and hands received messages to registered handlers on the frame thread, once per frame.
/// Received datagrams are queued by a background receiving thread. Lock order: the socket lock
/// <see cref="udpClientLock"/> before the queue lock <see cref="eventQueueLock"/>; handlers run with
/// neither held, because they call <see cref="Emit"/>.
/// </summary>
public class UDPClientComponent : Component, ICreated, IUpdate, IApplicationQuit, IDestroyed
{
    /// <summary>Largest payload a UDP datagram over IPv4 can carry.</summary>
    public const int MaxDatagramBytes = LanText.MaxDatagramBytes;

    public string serverURL = "";
    public int serverPort;
    public int clientPort;
    public Socket? udpClient;
    public readonly object udpClientLock = new();
    public static readonly char[] Delimiter = LanText.Delimiters;
    public Dictionary<string, List<Action<SocketUDPEvent>>> handlers = new(StringComparer.Ordinal);
    public Queue<SocketUDPEvent> eventQueue = new();
    public readonly object eventQueueLock = new();
    public IPEndPoint? endPoint;
    public Thread? tListenner;
    public string serverIP = "";
    public bool noNetwork;
    /// <summary>When set (an IPv4 address typed by the player), messages go to this address instead
    /// of the subnet broadcast: for networks where broadcasts do not arrive. Servers answer the
    /// sender either way. Any other text (a host name, "1.2.3") is refused with one log line per
    /// value, and the broadcast is used.</summary>
    public string directAddress = "";

    private int socketState;
    // Its number is bumped by connect and disconnect under the socket lock; a listening thread
    // whose number is stale ends. This is how a thread is stopped without an abort.
    private LanListener? listener;
    private string? refusedDirectAddress;
    private readonly List<SocketUDPEvent> dispatching = new();
    private LanFailureLog? failures;
    private IPEndPoint? destination;
    private string? destinationText;

    /// <summary>Written by the listening thread and by <see cref="Emit"/>, read without a lock.</summary>
    public UDPSocketState udpSocketState
    {
        get => (UDPSocketState)Volatile.Read(ref socketState);
        set => Volatile.Write(ref socketState, (int)value);
    }

    public void OnCreated()
    {
        udpSocketState = UDPSocketState.DISCONNECTED;
    }

    /// <summary>Starts a new connection and returns at once; the state turns CONNECTED when the
    /// listening thread has bound the socket. A port that cannot be bound (taken, or outside 0 to
    /// 65535) is logged by that thread and the state stays as it was.</summary>
    public void connect(string _serverURL, int _serverPort, int _clientPort)
    {
        Listener.StopPrevious(tListenner, disconnect);
        serverURL = _serverURL;
        serverPort = _serverPort;
        clientPort = _clientPort;
        Engine.Log.Write(LanAddressing.Describe(Engine));
        var port = clientPort;
        tListenner = Listener.Start(port, number => OnListeningServer(number, port), _ => true, null, OnReceived, OnListenerEnded);
    }

    /// <summary>Adds a handler for an event name. Handlers run on the frame thread in registration order.</summary>
    public void On(string ev, Action<SocketUDPEvent> callback)
    {
        if (!handlers.TryGetValue(ev, out var list))
        {
            list = new List<Action<SocketUDPEvent>>();
            handlers[ev] = list;
        }
        list.Add(callback);
    }

    /// <summary>Removes one registration of a handler added with <see cref="On"/>; a component that
    /// lives shorter than the client calls it when it is destroyed. Returns whether one was found.
    /// The list is replaced, not changed, so a dispatch under way runs on as it started.</summary>
    public bool Off(string ev, Action<SocketUDPEvent> callback)
    {
        if (!handlers.TryGetValue(ev, out var list)) return false;
        var at = list.IndexOf(callback);
        if (at < 0) return false;
        var rest = new List<Action<SocketUDPEvent>>(list);
        rest.RemoveAt(at);
        handlers[ev] = rest;
        return true;
    }

    /// <summary>Sends callbackID + ":" + _pack to <see cref="directAddress"/> when it holds an IPv4
    /// address, else to the subnet broadcast address, on the server port. Dropped before the socket
    /// is bound; a message that cannot be sent is lost, with a rate-limited log line.</summary>
    public void Emit(string callbackID, string _pack)
    {
        if (udpSocketState != UDPSocketState.CONNECTED) return;
        lock (udpClientLock)
        {
            try
            {
                udpClient ??= OpenSocket(clientPort);
                udpSocketState = UDPSocketState.SENDING_MESSAGE;
                var bytes = LanText.ClientEncoding.GetBytes(callbackID + ":" + _pack);
                serverIP = SendAddress();
                try
                {
                    udpClient.SendTo(bytes, Destination(serverIP, serverPort));
                }
                catch (SocketException e)
                {
                    Failures.Write(Engine.Log, "LAN send to " + serverIP + ":" + serverPort + " failed: " + e.Message);
                }
            }
            catch (Exception e)
            {
                // Back to CONNECTED: one bad lookup or port must not silence every later message.
                Failures.Write(Engine.Log, "LAN message " + callbackID + " not sent: " + e.Message);
            }
            finally
            {
                udpSocketState = UDPSocketState.CONNECTED;
            }
        }
    }

    /// <summary>The subnet broadcast address a.b.c.255 from the host's own addresses; "" and
    /// <see cref="noNetwork"/> set when there is none.</summary>
    public string GetServerIP()
    {
        serverIP = "";
        var result = LanAddressing.HostBroadcastAddress(Engine);
        noNetwork = result.Length == 0;
        serverIP = result;
        return result;
    }

    /// <summary>Closes the socket; the listening thread sees it and ends. The state stays as it was,
    /// so a later <see cref="Emit"/> still sends on a fresh socket (without receiving).</summary>
    public void disconnect()
    {
        lock (udpClientLock)
        {
            Listener.Invalidate();
            if (udpClient is not null)
            {
                udpClient.Close();
                udpClient = null;
            }
        }
    }

    /// <summary>Runs the handlers of one event in registration order; a failing handler is abandoned
    /// and the next one still runs.</summary>
    public void InvokEvent(SocketUDPEvent ev)
    {
        if (!handlers.TryGetValue(ev.name, out var list))
        {
            // Quietly: a newer peer may speak events this build has no use for.
            Counters.CountUnhandled();
            return;
        }
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            try
            {
                list[i](ev);
            }
            catch (Exception e)
            {
                // A handler that fails on a malformed message stops there; the others still run.
                Listener.ReportMalformed(ev.name, null, e);
            }
        }
    }

    public void OnUpdate()
    {
        lock (eventQueueLock)
        {
            if (eventQueue.Count == 0) return;
            while (eventQueue.Count > 0) dispatching.Add(eventQueue.Dequeue());
        }
        try
        {
            for (var i = 0; i < dispatching.Count; i++) InvokEvent(dispatching[i]);
        }
        finally
        {
            dispatching.Clear();
        }
    }

    public void OnApplicationQuit() => disconnect();

    public void OnDestroyed() => disconnect();

    /// <summary>What this client received and dropped; handler failures count as malformed.</summary>
    public LanDatagramCounters Counters { get; } = new();

    private LanFailureLog Failures => failures ??= new LanFailureLog(Engine.Clock);

    private LanListener Listener => listener ??= new LanListener("LAN client", Engine.Log, Engine.Clock, Counters);

    /// <summary>Where the next message goes: the direct address when it is an IPv4 address (a text
    /// that is not is refused once, with a log line), else the broadcast address.</summary>
    private string SendAddress()
    {
        var direct = directAddress;
        if (!string.IsNullOrWhiteSpace(direct))
        {
            if (LanAddressing.Normalize(direct) is { } address) return address;
            if (!string.Equals(direct, refusedDirectAddress, StringComparison.Ordinal))
            {
                refusedDirectAddress = direct;
                Engine.Log.Warning("LAN direct address \"" + LanText.ForLog(direct) + "\" refused (not an IPv4 address); sending to the broadcast address");
            }
        }
        return LanAddressing.BroadcastAddress(Engine);
    }

    /// <summary>The endpoint for an address and port, kept while they stay the same (the address is
    /// asked for anew with every message, but rarely changes).</summary>
    private IPEndPoint Destination(string address, int port)
    {
        if (!LanListener.IsPort(port)) throw new InvalidOperationException("server port " + port + " is not a UDP port (0 to 65535)");
        if (destination is null || port != destination.Port || !string.Equals(address, destinationText, StringComparison.Ordinal))
        {
            destination = new IPEndPoint(IPAddress.Parse(address), port);
            destinationText = address;
        }
        return destination;
    }

    /// <summary>Binds the socket and publishes it; null when a later connect or disconnect made
    /// this start stale.</summary>
    private Socket? OnListeningServer(int number, int port)
    {
        lock (udpClientLock)
        {
            if (!Listener.IsCurrent(number)) return null;
            // A send-only socket made by Emit after a disconnect would share the port; ours replaces it.
            udpClient?.Close();
            udpClient = null;
            var socket = OpenSocket(port);
            udpClient = socket;
            udpSocketState = UDPSocketState.CONNECTED;
            return socket;
        }
    }

    /// <summary>The receive routine: each datagram is queued under the socket lock and the queue lock.</summary>
    private void OnReceived(int number, byte[] buffer, int length, IPEndPoint from)
    {
        lock (udpClientLock)
        {
            if (!Listener.IsCurrent(number)) return;
            endPoint = from;
            if (length == 0)
            {
                Counters.CountEmpty();
                return;
            }
            var text = LanText.ClientEncoding.GetString(buffer, 0, length);
            var ev = new SocketUDPEvent(LanText.NameOf(text), text) { from = from };
            lock (eventQueueLock) eventQueue.Enqueue(ev);
        }
    }

    /// <summary>A listening thread that ends on its own (not by disconnect) gives its socket up, so
    /// the next Emit opens a fresh one.</summary>
    private void OnListenerEnded(Socket socket)
    {
        lock (udpClientLock)
        {
            if (ReferenceEquals(udpClient, socket)) udpClient = null;
        }
        socket.Dispose();
    }

    /// <summary>
    /// Binds the client socket, which lets other sockets share its address. A drawn port
    /// (<see cref="LanClientPorts.IsDrawn"/>) is bound alone first: two windows on one computer that
    /// drew the same port at the same moment would each get only some of their answers, so the later
    /// one moves to the next free port (and <see cref="clientPort"/> with it). A port the game set is
    /// shared as it is.
    /// </summary>
    private Socket OpenSocket(int port)
    {
        if (!LanListener.IsPort(port)) throw new ArgumentOutOfRangeException(nameof(port), port, "not a UDP port (0 to 65535)");
        if (!LanClientPorts.IsDrawn(port)) return Bind(port, shared: true);
        for (var tries = 1; ; tries++)
        {
            try
            {
                var socket = Bind(port, shared: false);
                if (port != clientPort) Engine.Log.Write("LAN client port " + clientPort + " is held by another socket here; using " + port);
                clientPort = port;
                return socket;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && tries < LanClientPorts.Tries)
            {
                port = LanClientPorts.Next(port);
            }
        }
    }

    private static Socket Bind(int port, bool shared)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            if (OperatingSystem.IsWindows()) socket.ExclusiveAddressUse = false;
            if (shared) socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            socket.Bind(new IPEndPoint(IPAddress.Any, port));
            // Bound alone, it still lets others share it afterwards, as every client socket does.
            if (!shared) socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            // Every message goes to the subnet broadcast address.
            socket.EnableBroadcast = true;
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
