using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Zorvic.Engine;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples;
using Zorvic.Pancake.Samples.Arena;

namespace UDPServerModule;

/// <summary>
/// The arena sample's server: seats players by "JOIN", tells each about the others, and relays
/// every seated player's moves, turns, attacks, damage and animation to all players. Messages that
/// name a player are taken only from that player's own address.
/// </summary>
public sealed class UDPServer : ClientTableServer<UDPServer.Client>, IUpdate, IApplicationQuit
{
    public const string NoNetwork = "PLEASE CONNECT TO A WIFI NETWORK";
    public const string AlreadyRunning = "SERVER ALREADY RUNNING ON NETWORK!";
    /// <summary>
    /// PlayerHealth.damageValue has the same default and is subtracted separately on the avatar, so
    /// keep the two equal.
    /// </summary>
    public const int DamagePerHit = 10;

    /// <summary>How many times the closing host's server tells each player; the clients act on the first.</summary>
    public const int GoodbyeRepeats = 3;

    /// <summary>The most players in one arena.</summary>
    public const int Seats = 8;

    /// <summary>How far apart, on the floor, the server lets a swing land: the avatar's reach and
    /// a margin for the target's last reported position lagging behind it.</summary>
    public const float HitReach = PlayerManager.AttackReach + 1f;

    private static readonly InstanceSlot<UDPServer> Slot = new();

    public static UDPServer? instance => Slot.Current;

    public const int bufSize = 8192;
    public bool tryCreateServer;
    public bool waitingAnswer;
    public float maxTimeOut;
    public int cont;

    public UDPServer()
    {
        Handle("ATTACK", OnReceiveAttack);
        Handle("ROTATE", OnReceiveRotate);
        Handle("disconnect", OnReceiveDisconnect);
        Handle("PHISICS_DAMAGE", OnReceivePhisicsDamage);
        Handle("JOIN", OnReceiveJoin);
        Handle("ANIMATION", OnReceiveAnimation);
        Handle("MOVE", OnReceiveMove);
        Handle(ArenaMessages.Who, OnReceiveWho);
        Handle("PONG", OnReceivePong);
    }

    /// <summary>How long after its start a server asks whether another one runs, and how often.</summary>
    public const float ProbeSeconds = 6f;
    public const float ProbeEverySeconds = 0.5f;

    private float probeUntil = float.NegativeInfinity;
    private float nextProbe;
    private volatile string? yieldTo;

    /// <summary>One seated player.</summary>
    public sealed class Client
    {
        public string id = "";
        public string name = "";
        public Vector3 position;
        public Quaternion rotation = new(0f, 0f, 0f, 0f);
        public string animation = "";
        public int kills;
        public int health = 100;
        public float timeOut;
        public IPEndPoint remoteEP = new(IPAddress.Any, 0);
        /// <summary>The number of this player's last counted hit and the relay it made, sent again for a repeat.</summary>
        public long lastHitNumber;
        public string? lastHitRelay;
    }

    protected override string? PingLogLine => null;

    protected override bool ClientFoundServer => NetworkManager.instance is { serverFound: true };

    protected override bool ClaimInstance() => Slot.TryClaim(this);

    protected override IPEndPoint EndPointOf(Client client) => client.remoteEP;

    public override int MaxSeats => Seats;

    /// <summary>A player gone silent is gone: the others drop its avatar.</summary>
    protected override void OnSeatSilent(string id) =>
        SendToAllBut(id, Encoding.ASCII.GetBytes("USER_DISCONNECTED:" + id + ":" + LanValues.WriteFlag(false)));

    /// <summary>The host leaving: its server tells every other player itself, then closes, so the
    /// goodbye cannot be lost to a socket that closed before the host's own "disconnect" came through.</summary>
    public void CloseAfterGoodbye()
    {
        if (IsListening)
        {
            var hostId = NetworkManager.instance?.local_player_id ?? "";
            var bytes = Encoding.ASCII.GetBytes("USER_DISCONNECTED:" + hostId + ":" + LanValues.WriteFlag(true));
            List<IPEndPoint> others = [];
            lock (connectedClientsLock)
            {
                foreach (var entry in connectedClients)
                {
                    if (entry.Key != hostId) others.Add(entry.Value.remoteEP);
                }
            }
            // As often as a leaving player says its own goodbye, since one datagram may be lost.
            for (var i = 0; i < GoodbyeRepeats; i++)
            {
                foreach (var to in others) TrySend(bytes, to);
            }
        }
        CloseServer();
    }

    /// <summary>The host button: starts the server once (the name becomes "Master"), then joins it.</summary>
    public override void CreateServer()
    {
        var canvas = CanvasManager.instance;
        if (GetServerIP().Length == 0)
        {
            canvas?.ShowAlertDialog(NoNetwork);
            return;
        }
        if (ClientFoundServer && !serverRunning)
        {
            canvas?.ShowAlertDialog(AlreadyRunning);
            return;
        }
        if (!serverRunning)
        {
            if (!StartAndAnnounce())
            {
                NetworkManager.instance?.OnHostFailed(StartFailure);
                return;
            }
            probeUntil = Engine.Time.RealTime + ProbeSeconds;
            nextProbe = 0f;
            if (canvas?.inputLogin is { } login) login.Text = "Master";
            // A join sent before the listening socket is open would be lost, so it waits for it.
            StartSequence(JoinWhenListening());
            return;
        }
        NetworkManager.instance?.EmitJoin();
    }

    private IEnumerator<Wait> JoinWhenListening()
    {
        for (var frame = 0; frame < 120 && !ClientReady(); frame++) yield return Wait.NextFrame;
        NetworkManager.instance?.EmitJoin();
    }

    private bool ClientReady() => IsListening
        && NetworkManager.instance?.udpClient is not { udpSocketState: not UDPClientModule.UDPSocketState.CONNECTED };

    /// <summary>Every frame: each seated player's time since its last move grows; just after the
    /// start, another server on the network is looked for; one found with a lower address stays and
    /// this one stops.</summary>
    public void OnUpdate()
    {
        Probe();
        var dt = Engine.Time.DeltaTime;
        lock (connectedClientsLock)
        {
            foreach (var entry in connectedClients) entry.Value.timeOut += dt;
        }
    }

    public void OnApplicationQuit() => CloseAfterGoodbye();

    // Two devices that press HOST at once both listen. Each server pings the network from its own
    // port for a few seconds; the one that hears a server with a lower address closes as a leaving
    // host does (its players go back to the lobby and find the other), and its own device joins that one.
    private void Probe()
    {
        if (yieldTo is { } other)
        {
            yieldTo = null;
            probeUntil = float.NegativeInfinity;
            Engine.Log.Write("UDP Server: another arena server answers at " + other + ": this one stops, its players go there");
            CloseAfterGoodbye();
            NetworkManager.instance?.OnServerGaveWay();
            return;
        }
        var now = Engine.Time.RealTime;
        if (!IsListening || now > probeUntil || now < nextProbe) return;
        nextProbe = now + ProbeEverySeconds;
        var broadcast = GetServerIP();
        if (broadcast.Length == 0 || udpServer is not { } socket) return;
        try
        {
            socket.EnableBroadcast = true;
            TrySend(Encoding.ASCII.GetBytes("PING:ping!!!!"), new IPEndPoint(IPAddress.Parse(broadcast), serverPort));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or FormatException)
        {
            Engine.Log.Write("UDP Server: the look for another server failed: " + e.Message);
        }
    }

    /// <summary>A server's answer to this server's look: the higher address of the two gives way
    /// (the rule every LAN game's two hosts settle by).</summary>
    public void OnReceivePong(string[] pack, IPEndPoint anyIP)
    {
        if (anyIP.Port == serverPort && LanRivalHost.ShouldYield(Engine, anyIP)) yieldTo = anyIP.Address.ToString();
    }

    /// <summary>True when <paramref name="id"/> is seated at the datagram's source.</summary>
    private bool From(string id, IPEndPoint sender, out Client client)
    {
        // Both the id and the full end point must match: a player seated from port 3001 is not
        // accepted from port 3002. Callers hold connectedClientsLock, and must not touch client
        // after a false result because it is null.
        if (connectedClients.TryGetValue(id, out client!) && client.remoteEP.Equals(sender)) return true;
        client = null!;
        return false;
    }

    public void OnReceiveJoin(string[] pack, IPEndPoint anyIP)
    {
        var id = pack[2];
        if (!LanLimits.IsId(id)) return;
        var position = LanSampleReads.Position(pack, 3);
        // Names reach the log and every screen: they lose what would break a field or a line.
        var name = LanNames.Clean(pack[1]);
        var client = new Client { id = id, name = name, health = 100, position = position, remoteEP = anyIP };
        void AnswerAgain()
        {
            if (MayRelay(id, "JOIN")) TellJoiner(id, connectedClients[id]);
        }
        if (SeatJoiner(id, anyIP, AnswerAgain, () => client, logName: name) == 0) return;
        TellJoiner(id, client);
        SendToAllBut(id, Encoding.ASCII.GetBytes(PlayerText("SPAWN_PLAYER", client)));
    }

    /// <summary>The joiner's answer and one "SPAWN_PLAYER" per other player.</summary>
    private void TellJoiner(string id, Client client)
    {
        SendToSeat(id, Encoding.ASCII.GetBytes(PlayerText("JOIN_SUCCESS", client)));
        Engine.Log.Write("[INFO]sended : JOIN_SUCCESS");
        foreach (var entry in connectedClients)
        {
            if (entry.Key == id) continue;
            SendToSeat(id, Encoding.ASCII.GetBytes(PlayerText("SPAWN_PLAYER", entry.Value)));
        }
    }

    /// <summary>A seated player whose screen missed another's spawn asks for it again.</summary>
    public void OnReceiveWho(string[] pack, IPEndPoint anyIP)
    {
        Client? other;
        lock (connectedClientsLock)
        {
            if (!From(pack[1], anyIP, out _) || !connectedClients.TryGetValue(pack[2], out other) || !MayRelay(pack[1], ArenaMessages.Who)) return;
        }
        SendToSeat(pack[1], Encoding.ASCII.GetBytes(PlayerText("SPAWN_PLAYER", other)));
    }

    /// <summary>
    /// Shared by JOIN_SUCCESS and SPAWN_PLAYER. After the message name come id at 1, name at 2,
    /// position at 3 to 5 and rotation at 6 to 9, so a colon inside a name would shift every later
    /// field.
    /// </summary>
    private static string PlayerText(string name, Client c) => string.Concat(
        name + ":" + c.id + ":" + c.name + ":",
        LanValues.WriteReal(c.position.X) + ":" + LanValues.WriteReal(c.position.Y) + ":" + LanValues.WriteReal(c.position.Z) + ":",
        LanValues.WriteReal(c.rotation.X) + ":" + LanValues.WriteReal(c.rotation.Y) + ":" + LanValues.WriteReal(c.rotation.Z) + ":",
        LanValues.WriteReal(c.rotation.W));

    public void OnReceiveMove(string[] pack, IPEndPoint anyIP)
    {
        var position = LanSampleReads.Position(pack, 2);
        lock (connectedClientsLock)
        {
            if (!From(pack[1], anyIP, out var client) || !MayRelay(pack[1], "MOVE")) return;
            client.position = position;
            client.timeOut = 0f;
        }
        SendToAll("UPDATE_MOVE:" + pack[1] + ":" + LanValues.WriteReal(position.X) + ":" + LanValues.WriteReal(position.Y) + ":" + LanValues.WriteReal(position.Z));
    }

    public void OnReceiveRotate(string[] pack, IPEndPoint anyIP)
    {
        var rotation = ReadRotation(pack, 2);
        lock (connectedClientsLock)
        {
            if (!From(pack[1], anyIP, out var client) || !MayRelay(pack[1], "ROTATE")) return;
            client.rotation = rotation;
            client.timeOut = 0f;
        }
        SendToAll("UPDATE_ROTATE:" + pack[1] + ":" + RotationText(rotation));
    }

    public void OnReceiveAttack(string[] pack, IPEndPoint anyIP)
    {
        var position = LanSampleReads.Position(pack, 2);
        var rotation = ReadRotation(pack, 5);
        lock (connectedClientsLock)
        {
            if (!From(pack[1], anyIP, out var client) || !MayRelay(pack[1], "ATTACK")) return;
            client.position = position;
            client.rotation = rotation;
            client.timeOut = 0f;
        }
        SendToAll("UPDATE_ATACK:" + pack[1]);
    }

    /// <summary>A hit by a seated shooter on another seated player within swing reach of the
    /// shooter's last reported position costs it 10; health that would reach 0 starts again at 100.
    /// Shooters number their hits (a field after the target) and repeat them until the relay comes
    /// back: a number already counted only sends its relay again.</summary>
    public void OnReceivePhisicsDamage(string[] pack, IPEndPoint anyIP)
    {
        // Hits from clients that do not number them count each time, as they always did.
        var number = pack.Length > 3 ? LanValues.ReadInt(pack[3]) : 0;
        string relay;
        lock (connectedClientsLock)
        {
            if (!From(pack[1], anyIP, out var shooter)) return;
            if (number > 0 && number <= shooter.lastHitNumber)
            {
                if (number != shooter.lastHitNumber || shooter.lastHitRelay is null || !MayRelay(pack[1], "PHISICS_DAMAGE")) return;
                relay = shooter.lastHitRelay;
            }
            else
            {
                if (pack[2] == pack[1] || !connectedClients.TryGetValue(pack[2], out var target)) return;
                if (!WithinReach(shooter.position, target.position) || !MayRelay(pack[1], "PHISICS_DAMAGE"))
                {
                    Interlocked.Increment(ref hitsRefused);
                    return;
                }
                target.health -= DamagePerHit;
                if (target.health <= 0) target.health = 100;
                relay = "UPDATE_PHISICS_DAMAGE:" + pack[1] + ":" + pack[2] + ":" + LanValues.WriteInt(target.health);
                if (number > 0)
                {
                    shooter.lastHitNumber = number;
                    shooter.lastHitRelay = relay;
                }
            }
        }
        SendToAll(relay);
    }

    private long hitsRefused;

    /// <summary>Damage reports refused: out of reach, or over the rate.</summary>
    public long HitsRefused => Interlocked.Read(ref hitsRefused);

    private static bool WithinReach(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz <= HitReach * HitReach;
    }

    public void OnReceiveAnimation(string[] pack, IPEndPoint anyIP)
    {
        var animation = pack[2];
        if (!LanLimits.IsShortText(animation)) return;
        lock (connectedClientsLock)
        {
            if (!From(pack[1], anyIP, out var client) || !MayRelay(pack[1], "ANIMATION")) return;
            client.animation = animation;
        }
        SendToAll("UPDATE_PLAYER_ANIMATOR:" + pack[1] + ":" + animation);
    }

    /// <summary>A leaving player is unseated and the others are told, with whether it hosted.</summary>
    public void OnReceiveDisconnect(string[] pack, IPEndPoint anyIP)
    {
        var isMaster = LanValues.ReadFlag(pack[2]);
        lock (connectedClientsLock)
        {
            if (!From(pack[1], anyIP, out _)) return;
        }
        var text = "USER_DISCONNECTED:" + pack[1] + ":" + LanValues.WriteFlag(isMaster);
        // Removed before the loop, so the leaving player is not among those told.
        RemoveClient(pack[1]);
        var bytes = Encoding.ASCII.GetBytes(text);
        foreach (var entry in connectedClients)
        {
            // The try is inside the loop, so a failed send to one player does not keep the news
            // from the rest.
            try
            {
                // A missing socket is turned into an exception that the last catch logs like any
                // other failed send.
                var socket = udpServer ?? throw new ObjectDisposedException("UDP Server socket");
                socket.SendTo(bytes, entry.Value.remoteEP);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
            {
                // The filter for would-block has to come before the general catch, which would
                // otherwise only log it and never try the broadcast.
                SendBlockingToBroadcast(bytes);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Engine.Log.Write("UDP Server send to " + entry.Value.remoteEP + " failed: " + e.Message);
            }
        }
    }

    /// <summary>The would-block fallback (the platform's own would-block error): once more, blocking, to the subnet broadcast at the
    /// client port the arena client names.</summary>
    private void SendBlockingToBroadcast(byte[] bytes)
    {
        var socket = udpServer;
        if (socket is null) return;
        var broadcast = GetServerIP();
        // An empty address would make IPAddress.Parse throw a FormatException, which the catch
        // below does not handle.
        if (broadcast.Length == 0) return;
        var wasBlocking = socket.Blocking;
        // In blocking mode the send waits for buffer space instead of failing again with
        // would-block.
        socket.Blocking = true;
        try
        {
            // The socket refuses to send to a broadcast address until this is set.
            socket.EnableBroadcast = true;
            // Only devices listening on this one port can receive the broadcast.
            socket.SendTo(bytes, new IPEndPoint(IPAddress.Parse(broadcast), NetworkManager.instance?.clientPort ?? NetworkManager.DefaultClientPort));
        }
        catch (SocketException e)
        {
            Engine.Log.Write("UDP Server broadcast of a departure failed: " + e.Message);
        }
        finally
        {
            // Back to the mode the listening loop runs in.
            socket.Blocking = wasBlocking;
        }
    }

    // Stored as sent (the table starts all zero), so only the bounds are checked here.
    private static Quaternion ReadRotation(string[] pack, int first) =>
        LanValues.TryReadQuaternion(pack, first, out var q) ? q : throw new FormatException("not a rotation");

    /// <summary>
    /// W goes last, the same order PlayerText uses.
    /// </summary>
    private static string RotationText(Quaternion q) =>
        LanValues.WriteReal(q.X) + ":" + LanValues.WriteReal(q.Y) + ":" + LanValues.WriteReal(q.Z) + ":" + LanValues.WriteReal(q.W);
}
