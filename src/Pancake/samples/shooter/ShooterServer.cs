using System.Net;
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Shooter;

namespace UDPServerModule;

/// <summary>
/// The shooter's room: seats the players that join (the first gets spawn point "0", every later one
/// "1"), tells the first two about each other, relays moves, jumps and animations to the others,
/// counts the hits on each player and ends the game on the tenth. Every message except "PING" and
/// "JOIN_GAME" must come from a seated player's own address; anything malformed is dropped and
/// changes nothing.
/// </summary>
public sealed class ShooterServer : RepeatingTableServer<ShooterServer.Client>
{
    public const string NoNetworkAlert = "PLEASE CONNECT TO A WIFI NETWORK";
    /// <summary>Health points a hit costs.</summary>
    public const int HitDamage = 10;

    /// <summary>The two gunners and at most two silent members.</summary>
    public const int Seats = 4;

    /// <summary>A gun's rounds and the time between its shots: no gunner hits more often or more
    /// times in one game than its gun can fire.</summary>
    public const int GunRounds = 30;
    public const float SecondsBetweenShots = 0.15f;

    // Two shots fired 0.15 s apart may land closer together (a nearer target, a bunched delivery).
    private const int HitBurst = 2;

    private static readonly InstanceSlot<ShooterServer> Slot = new();

    // Kept for the room's shape; nothing reads them.
    public string serverHostName = "";
    public bool tryCreateServer;
    public bool waitingAnswer;
    public float maxTimeOut;
    public int cont;

    public ShooterServer()
    {
        Handle("disconnect", OnReceiveDisconnect);
        Handle("JUMP", OnReceiveJump);
        Handle("ANIMATION", OnReceiveAnimation);
        Handle("DAMAGE", OnReceiveDamage);
        Handle("POS_AND_ROT", OnReceivePosAndRot);
        Handle("JOIN_GAME", OnReceiveJoinGame);
    }

    /// <summary>One seated player.</summary>
    public sealed class Client
    {
        public Client(string id, string name, string avatar, IPEndPoint remoteEP)
        {
            this.id = id;
            this.name = name;
            this.avatar = avatar;
            this.remoteEP = remoteEP;
        }

        public string id;
        public string name;
        public string avatar;
        public Vector3 position;
        public Quaternion rotation;
        public string animation = "";
        public int kills;
        public int health = 100;
        public float timeOut;
        public IPEndPoint remoteEP;

        // The hits this gunner has had counted: at the gun's rate, and no more than its rounds.
        internal readonly LanRate gun = new(1 / SecondsBetweenShots, HitBurst);
        internal int hitsCounted;
        // The shot numbers counted so far: no more than the gun's rounds.
        internal readonly HashSet<int> shotsCounted = [];
    }

    /// <summary>The live server; a destroyed one counts as empty.</summary>
    public static ShooterServer? instance => Slot.Current;

    protected override bool ClientFoundServer => ShooterNetworkManager.instance is { serverFound: true };

    protected override bool ClaimInstance() => Slot.TryClaim(this);

    protected override IPEndPoint EndPointOf(Client client) => client.remoteEP;

    public override int MaxSeats => Seats;

    /// <summary>A gunner gone silent leaves as a "disconnect" would: the others are told and the
    /// room empties. A silent member only loses its seat.</summary>
    protected override void OnSeatSilent(string id)
    {
        if (connectedClients.IndexOf(id) is < 0 or >= 2) return;
        SendSure(id, "USER_DISCONNECTED:" + id + ":false", "USER_DISCONNECTED:" + id, logBeforeEach: "send disconnect");
        ClearClients();
    }

    public override void CreateServer()
    {
        if (GetServerIP().Length == 0)
        {
            ShooterCanvasManager.instance?.ShowAlertDialog(NoNetworkAlert);
            return;
        }
        if (ClientFoundServer || serverRunning) return;
        StartAndAnnounce();
    }

    /// <summary>A copy of one seated player's record, taken under the table lock (for the frame thread).</summary>
    public bool TryGetRecord(string id, out int health, out string name, out string avatar)
    {
        lock (connectedClientsLock)
        {
            if (connectedClients.TryGetValue(id, out var client))
            {
                health = client.health;
                name = client.name;
                avatar = client.avatar;
                return true;
            }
        }
        health = 0;
        name = avatar = "";
        return false;
    }

    public int SeatCount
    {
        get
        {
            lock (connectedClientsLock) return connectedClients.Count;
        }
    }

    /// <summary>"JOIN_GAME": id, name, avatar.</summary>
    public void OnReceiveJoinGame(string[] pack, IPEndPoint anyIP)
    {
        if (pack.Length != 4 || !ShooterWire.IsPlayerId(pack[1])) return;
        // The avatar picks a template on every device: one no device has is refused here already.
        if (!LanValues.TryReadIndex(pack[3], ShooterGunners.Count, out _)) return;
        var id = pack[1];
        var name = LanNames.Clean(pack[2]);
        var avatar = pack[3];
        if (SeatJoiner(id, anyIP, () => AnswerJoin(id, connectedClients.IndexOf(id) < 2), () => new Client(id, name, avatar, anyIP)) == 0) return;
        AnswerJoin(id, onlinePlayers <= 2);
        Engine.Log.Write("[INFO]sended to first connected player : JOIN_SUCCESS");
        // Later players are told nothing about the others, only that the game is not theirs.
        if (onlinePlayers > 2) return;
        SendSure(id, "SPAWN_PLAYER:" + id + ":" + name + ":" + avatar + ":1", "SPAWN_PLAYER:" + id);
    }

    /// <summary>The joiner's "JOIN_SUCCESS" and, for a gunner, "SPAWN_PLAYER" of the other gunner;
    /// a later joiner is told instead that the game is not its own. Each repeated until acknowledged.</summary>
    private void AnswerJoin(string id, bool gunner)
    {
        var record = connectedClients[id];
        var spawn = connectedClients.IndexOf(id) == 0 ? "0" : "1";
        SendSureTo(id, "JOIN_SUCCESS:" + id + ":" + record.name + ":" + record.avatar + ":" + spawn, "JOIN_SUCCESS:" + id);
        if (!gunner)
        {
            SendSureTo(id, LanLimits.RoomFullEvent + ":" + LanLimits.GameInProgressReason, LanLimits.RoomFullEvent + ":" + LanLimits.GameInProgressReason);
            return;
        }
        foreach (var entry in connectedClients)
        {
            var other = entry.Value;
            if (other == record || connectedClients.IndexOf(entry.Key) >= 2) continue;
            SendSureTo(id, "SPAWN_PLAYER:" + other.id + ":" + other.name + ":" + other.avatar + ":0", "SPAWN_PLAYER:" + other.id);
        }
    }

    /// <summary>"POS_AND_ROT": id, position x;y;z, rotation x;y;z;w — relayed to the others.</summary>
    public void OnReceivePosAndRot(string[] pack, IPEndPoint anyIP)
    {
        if (pack.Length != 4) return;
        if (!LanValues.TryReadVector3(pack[2], out _) || !ShooterWire.TryReadRotation(pack[3], out _)) return;
        lock (connectedClientsLock)
        {
            if (!IsSeatedAt(pack[1], anyIP) || !MayRelay(pack[1], "POS_AND_ROT")) return;
            SendToOthers(pack[1], "UPDATE_POS_AND_ROT:" + pack[1] + ":" + pack[2] + ":" + pack[3]);
        }
    }

    /// <summary>"JUMP": id — relayed to the others.</summary>
    public void OnReceiveJump(string[] pack, IPEndPoint anyIP)
    {
        if (pack.Length != 2) return;
        lock (connectedClientsLock)
        {
            if (!IsSeatedAt(pack[1], anyIP) || !MayRelay(pack[1], "JUMP")) return;
            SendToOthers(pack[1], "UPDATE_JUMP:" + pack[1]);
        }
    }

    /// <summary>"ANIMATION": id, animation name — stored and relayed to the others.</summary>
    public void OnReceiveAnimation(string[] pack, IPEndPoint anyIP)
    {
        if (pack.Length != 3 || !LanLimits.IsShortText(pack[2])) return;
        lock (connectedClientsLock)
        {
            if (!IsSeatedAt(pack[1], anyIP) || !MayRelay(pack[1], "ANIMATION")) return;
            connectedClients[pack[1]].animation = pack[2];
            SendToOthers(pack[1], "UPDATE_PLAYER_ANIMATOR:" + pack[1] + ":" + pack[2]);
        }
    }

    /// <summary>"DAMAGE": id of the hit player and, optionally, the shooter's number for the shot,
    /// sent by the shooter's device. Only a gunner's hit on the other gunner counts, at most at its
    /// gun's rate and rounds. Nine hits are counted; the tenth ends the game and empties the room
    /// (the record's health is left as it was). A numbered hit is acknowledged ("LAN_ACK:DAMAGE:"
    /// id ":" number) once counted, and its device repeats it until then: a repeat of a number
    /// already counted is acknowledged again and changes nothing; a hit refused by the gun's rate
    /// is not acknowledged, so its repeat may count once the gun could have fired again.</summary>
    public void OnReceiveDamage(string[] pack, IPEndPoint anyIP)
    {
        if (pack.Length is not (2 or 3)) return;
        // A peer that does not number its hits has each one counted, as before.
        var shot = 0;
        if (pack.Length == 3 && !ShooterWire.TryReadShotNumber(pack[2], out shot)) return;
        lock (connectedClientsLock)
        {
            if (SeatAt(anyIP) is not { } shooterId || !connectedClients.TryGetValue(pack[1], out var hit)) return;
            var shooter = connectedClients[shooterId];
            if (!IsOpponent(shooterId, pack[1])) return;
            if (shot > 0 && shooter.shotsCounted.Contains(shot))
            {
                // Its acknowledgement was lost: said again, and nothing else (not even the gun's rate).
                if (MayRelay(shooterId, ShooterMessages.Damage)) AcknowledgeHit(shooterId, pack);
                return;
            }
            if (shooter.hitsCounted >= GunRounds || !shooter.gun.TryTake(Engine.Clock.GetTimestamp(), Engine.Clock))
            {
                Interlocked.Increment(ref hitsRefused);
                return;
            }
            shooter.hitsCounted++;
            if (shot > 0)
            {
                shooter.shotsCounted.Add(shot);
                AcknowledgeHit(shooterId, pack);
            }
            if (hit.health - HitDamage > 0)
            {
                hit.health -= HitDamage;
                var health = LanValues.WriteInt(hit.health);
                SendSure(null, "UPDATE_PLAYER_DAMAGE:" + hit.id + ":" + health, "UPDATE_PLAYER_DAMAGE:" + hit.id + ":" + health, "UPDATE_PLAYER_DAMAGE:" + hit.id);
            }
            else
            {
                SendSure(null, "GAME_OVER:" + hit.id, "GAME_OVER:" + hit.id);
                ClearClients();
            }
        }
    }

    /// <summary>The key a shooter's device repeats a numbered hit under, as it wrote the fields.</summary>
    public static string HitAckKey(string hitId, string shot) => ShooterMessages.Damage + ":" + hitId + ":" + shot;

    private void AcknowledgeHit(string shooterId, string[] pack) =>
        SendToSeat(shooterId, ShooterWire.Bytes(LanMessages.Ack + ":" + HitAckKey(pack[1], pack[2])));

    private long hitsRefused;

    /// <summary>Hits from a gunner beyond its gun's rate or rounds.</summary>
    public long HitsRefused => Interlocked.Read(ref hitsRefused);

    /// <summary>True when both are the room's two gunners (the first two seats) and not the same one.</summary>
    private bool IsOpponent(string shooterId, string hitId) =>
        !string.Equals(shooterId, hitId, StringComparison.Ordinal)
        && connectedClients.IndexOf(shooterId) is 0 or 1 && connectedClients.IndexOf(hitId) is 0 or 1;

    /// <summary>"disconnect": id, whether the leaving device runs the server. Everyone is told and the room is emptied.</summary>
    public void OnReceiveDisconnect(string[] pack, IPEndPoint anyIP)
    {
        if (pack.Length != 3 || !ShooterWire.IsFlag(pack[2])) return;
        if (!IsSeatedAt(pack[1], anyIP)) return;
        SendSure(null, "USER_DISCONNECTED:" + pack[1] + ":" + pack[2], "USER_DISCONNECTED:" + pack[1], logBeforeEach: "send disconnect", noRepeatTo: pack[1]);
        ClearClients();
    }

    /// <summary>Sends to every seated player except the one the message is about.</summary>
    private void SendToOthers(string aboutId, string text) => SendToAllBut(aboutId, ShooterWire.Bytes(text));
}
