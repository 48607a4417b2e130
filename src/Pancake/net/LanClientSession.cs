using UDPClientModule;
using Zorvic.Engine;

namespace Zorvic.Pancake.Net;

/// <summary>
/// What every LAN game's network manager shares, on the manager's scene object next to its
/// <see cref="UDPClientComponent"/>: the connect (client port, server address, the game's handlers
/// registered once per client), the ping, the join-by-address rule, and the watch on the server.
/// Once a server has answered, the pings go on once a second as a heartbeat; a server that then
/// says nothing for <see cref="silentSeconds"/> of real time raises <see cref="ServerSilent"/>, and
/// its next datagram <see cref="ServerBack"/>. The pings keep going to the same address and port
/// meanwhile, so a server restarted there is found again. Messages that must arrive go through
/// <see cref="Resender"/>; their handlers apply a copy once with <see cref="Duplicates"/>.
/// </summary>
public sealed class LanClientSession : Component, IUpdate
{
    /// <summary>One ping per second, searching or watching.</summary>
    public const float PingSeconds = 1f;

    /// <summary>Three missed heartbeats and a quarter: a screen can say so well within 5 s of a death.</summary>
    public const float DefaultSilentSeconds = 3.25f;

    /// <summary>Real seconds without a datagram after which the server counts as silent.</summary>
    public float silentSeconds = DefaultSilentSeconds;

    /// <summary>Whether pings go on once a server answered; off where a ping means something to the player.</summary>
    public bool heartbeat = true;

    private UDPClientComponent? client;
    private UDPClientComponent? registeredOn;
    private LanResender? resender;
    private long heardCount;
    private float lastPingReal = float.NegativeInfinity;
    private float lastPingGame = float.NegativeInfinity;
    private Thread? watchedListener;

    /// <summary>The server went quiet (raised once per silence, on the frame thread).</summary>
    public event Action? ServerSilent;

    /// <summary>A silent server spoke again.</summary>
    public event Action? ServerBack;

    /// <summary>The client component on this object.</summary>
    public UDPClientComponent? Client => client ??= GetComponent<UDPClientComponent>();

    /// <summary>A server answered since the last <see cref="Connect"/>: the heartbeat runs.</summary>
    public bool Watching { get; private set; }

    /// <summary>The server has been silent for longer than <see cref="silentSeconds"/>.</summary>
    public bool Silent { get; private set; }

    /// <summary>Engine real time of the last datagram; negative infinity before the first.</summary>
    public float LastHeard { get; private set; } = float.NegativeInfinity;

    /// <summary>Real seconds since the last datagram from the server.</summary>
    public float SecondsSinceHeard => Engine.Time.RealTime - LastHeard;

    /// <summary>Repeats messages until their effect is seen; driven by this component's frame.</summary>
    public LanResender Resender => resender ??= new LanResender(Client ?? throw new InvalidOperationException("no LAN client on " + SceneObject.Name));

    /// <summary>Applies repeated or late copies once.</summary>
    public LanDuplicateFilter Duplicates { get; } = new();

    /// <summary>The session of a manager's object, added when the scene did not bring one.</summary>
    public static LanClientSession Of(Component manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return manager.GetComponent<LanClientSession>() ?? manager.SceneObject.AddComponent<LanClientSession>();
    }

    /// <summary>
    /// Connects the client to <paramref name="serverPort"/> from <paramref name="clientPort"/> (0:
    /// one drawn from 3001 to 3309 that no socket here holds) and registers the game's handlers
    /// (and the acknowledgement's) the first time for this client. False, with nothing done, when
    /// the device has no network. The watch starts over: it begins with the first answer.
    /// </summary>
    public bool Connect(int serverPort, int clientPort, Action<UDPClientComponent> registerHandlers)
    {
        ArgumentNullException.ThrowIfNull(registerHandlers);
        var udp = Client;
        if (udp is null) return false;
        var address = udp.GetServerIP();
        if (address.Length == 0) return false;
        var port = clientPort > 0 ? clientPort : LanClientPorts.Pick(Engine);
        udp.connect(address, serverPort, port);
        if (!ReferenceEquals(registeredOn, udp))
        {
            registeredOn = udp;
            registerHandlers(udp);
            udp.On(LanMessages.Ack, OnAck);
        }
        Restart();
        watchedListener = udp.tListenner;
        return true;
    }

    /// <summary>Ends the watch and the repeats (the player left the game); the next answer starts it again.</summary>
    public void Stop()
    {
        resender?.CancelAll();
        Watching = false;
        Silent = false;
    }

    /// <summary>Sends "PING" now.</summary>
    public void EmitPing()
    {
        lastPingReal = Engine.Time.RealTime;
        lastPingGame = Engine.Time.GameTime;
        Client?.Emit(LanMessages.Ping, LanMessages.PingField);
    }

    /// <summary>The search: a ping when a game second has passed since the last one; true when it went out.</summary>
    public bool PingIfDue()
    {
        if (Engine.Time.GameTime - lastPingGame < PingSeconds) return false;
        EmitPing();
        return true;
    }

    /// <summary>
    /// Sends a join through the <see cref="Resender"/> (see <see cref="LanResender.Send"/>) and,
    /// with the heartbeat on, a ping right behind it: a server frees a seat that pings after its
    /// join within seconds of its silence, and one that has not pinged yet only after half a
    /// minute, so a device that dies in the second after its join is noticed in time too.
    /// </summary>
    public int SendJoin(string name, string payload, Func<bool>? seen = null, Action<string>? gaveUp = null)
    {
        var ticket = Resender.Send(name, payload, seen, gaveUp: gaveUp);
        if (heartbeat) EmitPing();
        return ticket;
    }

    /// <summary>Tells the sender that the message it repeats under <paramref name="key"/> arrived.</summary>
    public void EmitAck(string key) => Client?.Emit(LanMessages.Ack, key);

    /// <summary>
    /// The join-by-address rule of every lobby: a typed IPv4 address makes every message go there
    /// instead of the broadcast (for networks where broadcasts do not arrive, or a server elsewhere);
    /// blank goes back to the broadcast. Anything else is refused with one log line, the address in
    /// use stays, and <paramref name="problem"/> says why for the screen.
    /// </summary>
    public bool SetDirectAddress(string? text, out string problem)
    {
        problem = "";
        var udp = Client;
        if (udp is null) return false;
        if (string.IsNullOrWhiteSpace(text))
        {
            udp.directAddress = "";
            return true;
        }
        var address = LanAddressing.Normalize(text);
        if (address is null)
        {
            problem = "\"" + text.Trim() + "\" is not an address like 192.168.1.20";
            Engine.Log.Warning("LAN direct address \"" + LanText.ForLog(text) + "\" refused (not an IPv4 address)");
            return false;
        }
        udp.directAddress = address;
        return true;
    }

    public void OnUpdate()
    {
        var udp = Client;
        if (udp is null) return;
        var now = Engine.Time.RealTime;
        var heard = udp.Counters.Received;
        if (heard != heardCount)
        {
            heardCount = heard;
            LastHeard = now;
            if (watchedListener is not null) Watching = true;
            if (Silent)
            {
                Silent = false;
                Engine.Log.Write("LAN: the server answers again");
                Raise(ServerBack);
            }
        }
        resender?.Update();
        if (!Watching) return;
        // The listener ends with a disconnect: a session left must not ping on a fresh send-only socket.
        if (watchedListener is not { IsAlive: true } || !ReferenceEquals(watchedListener, udp.tListenner))
        {
            Stop();
            watchedListener = null;
            return;
        }
        // Without pings a quiet server is no sign of a dead one.
        if (!heartbeat) return;
        // A little over the second, so a game's own search ping in the same frame goes first.
        if (now - lastPingReal >= PingSeconds * 1.05f) EmitPing();
        if (!Silent && now - LastHeard > silentSeconds)
        {
            Silent = true;
            Engine.Log.Write("LAN: no word from the server for " + LanValues.WriteReal(silentSeconds) + " s");
            Raise(ServerSilent);
        }
    }

    private void Restart()
    {
        resender?.CancelAll();
        Watching = false;
        Silent = false;
        heardCount = Client?.Counters.Received ?? 0;
        LastHeard = float.NegativeInfinity;
        lastPingReal = lastPingGame = float.NegativeInfinity;
    }

    private void OnAck(SocketUDPEvent ev)
    {
        if (resender is null || ev.pack.Length < 2) return;
        resender.Acknowledge(ev.pack.Length == 2 ? ev.pack[1] : string.Join(LanText.Delimiter, ev.pack, 1, ev.pack.Length - 1));
    }

    private void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler).Invoke();
            }
            catch (Exception e)
            {
                Engine.Log.Write("LAN: a session handler failed: " + e.Message);
            }
        }
    }
}
