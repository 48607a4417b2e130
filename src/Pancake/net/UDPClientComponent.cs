using System.Net;
using System.Net.Sockets;
using System.Text;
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
    public const int MaxDatagramBytes = 65507;

    private static readonly TimeSpan ListenerJoinLimit = TimeSpan.FromSeconds(2);

    public string serverURL = "";
    public int serverPort;
    public int clientPort;
    public Socket? udpClient;
    public readonly object udpClientLock = new();
    public static readonly char[] Delimiter = [':'];
    public Dictionary<string, List<Action<SocketUDPEvent>>> handlers = new(StringComparer.Ordinal);
    public Queue<SocketUDPEvent> eventQueue = new();
    public readonly object eventQueueLock = new();
    public IPEndPoint? endPoint;
    public Thread? tListenner;
    public string serverIP = "";
    public bool noNetwork;
    /// <summary>When set (an IPv4 address typed by the player), messages go to this address instead
    /// of the subnet broadcast: for networks where broadcasts do not arrive. Servers answer the
    /// sender either way.</summary>
    public string directAddress = "";

    private int socketState;
    // Bumped by connect and disconnect under the socket lock; a listening thread whose number is
    // stale closes what it opened and ends. This is how a thread is stopped without an abort.
    private int connection;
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
    /// listening thread has bound the socket.</summary>
    public void connect(string _serverURL, int _serverPort, int _clientPort)
    {
        if (tListenner is { IsAlive: true } previous)
        {
            disconnect();
            if (!previous.Join(ListenerJoinLimit))
                Engine.Log.Warning("LAN client: the previous listening thread did not end in time");
        }
        serverURL = _serverURL;
        serverPort = _serverPort;
        clientPort = _clientPort;
        Engine.Log.Write(LanAddressing.Describe(Engine));

        int number;
        lock (udpClientLock) number = ++connection;
        var port = clientPort;
        var thread = new Thread(() => OnListeningServer(number, port))
        {
            IsBackground = true,
            Name = "LAN client " + port,
        };
        tListenner = thread;
        thread.Start();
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

    /// <summary>Sends callbackID + ":" + _pack to the subnet broadcast address on the server port.
    /// Dropped before the socket is bound; a message that cannot be sent is lost.</summary>
    public void Emit(string callbackID, string _pack)
    {
        if (udpSocketState != UDPSocketState.CONNECTED) return;
        lock (udpClientLock)
        {
            try
            {
                udpClient ??= OpenSocket(clientPort);
                udpSocketState = UDPSocketState.SENDING_MESSAGE;
                var bytes = Encoding.UTF8.GetBytes(callbackID + ":" + _pack);
                serverIP = directAddress.Length > 0 ? directAddress : LanAddressing.BroadcastOf(LanAddressing.QueryLanAddress(Engine));
                try
                {
                    udpClient.SendTo(bytes, Destination(serverIP, serverPort));
                }
                catch (SocketException e)
                {
                    Failures.Write(Engine.Log, "LAN send to " + serverIP + ":" + serverPort + " failed: " + e.Message);
                }
            }
            catch (Exception e) when (e is FormatException or SocketException or ObjectDisposedException)
            {
                // Back to CONNECTED: one bad lookup must not silence every later message.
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
            connection++;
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
        if (!handlers.TryGetValue(ev.name, out var list)) return;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            try
            {
                list[i](ev);
            }
            catch (Exception)
            {
                // A handler that fails on a malformed message stops there; the others still run.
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

    private LanFailureLog Failures => failures ??= new LanFailureLog(Engine.Clock);

    /// <summary>The endpoint for an address and port, kept while they stay the same (the address is
    /// asked for anew with every message, but rarely changes).</summary>
    private IPEndPoint Destination(string address, int port)
    {
        if (destination is null || port != destination.Port || !string.Equals(address, destinationText, StringComparison.Ordinal))
        {
            destination = new IPEndPoint(IPAddress.Parse(address), port);
            destinationText = address;
        }
        return destination;
    }

    /// <summary>Binds the socket, then plays the receive routine: each datagram is queued under the
    /// socket lock and the queue lock, until the socket is closed.</summary>
    private void OnListeningServer(int number, int port)
    {
        Socket socket;
        lock (udpClientLock)
        {
            if (number != connection) return;
            try
            {
                // A send-only socket made by Emit after a disconnect would share the port; ours replaces it.
                udpClient?.Close();
                udpClient = null;
                socket = OpenSocket(port);
            }
            catch (SocketException e)
            {
                Engine.Log.Error("LAN client could not open port " + port + ": " + e.Message);
                return;
            }
            udpClient = socket;
            udpSocketState = UDPSocketState.CONNECTED;
        }
        ReceiveUntilClosed(socket, number);
    }

    private void ReceiveUntilClosed(Socket socket, int number)
    {
        var buffer = new byte[MaxDatagramBytes + 1];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (true)
        {
            int length;
            try
            {
                ReceiveSpin.AwaitNext(socket);
                length = socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.MessageSize)
            {
                // An earlier send hit a closed port (reported on the next receive on some systems).
                continue;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return; // closed by disconnect
            }

            lock (udpClientLock)
            {
                if (number != connection) return;
                endPoint = (IPEndPoint)from;
                if (length == 0) continue;
                var text = Encoding.UTF8.GetString(buffer, 0, length);
                var cut = text.IndexOf(':', StringComparison.Ordinal);
                var ev = new SocketUDPEvent(cut < 0 ? text : text[..cut], text);
                lock (eventQueueLock) eventQueue.Enqueue(ev);
            }
        }
    }

    private static Socket OpenSocket(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            if (OperatingSystem.IsWindows()) socket.ExclusiveAddressUse = false;
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            socket.Bind(new IPEndPoint(IPAddress.Any, port));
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
