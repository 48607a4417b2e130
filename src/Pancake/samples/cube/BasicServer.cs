using System.Net;
using System.Numerics;
using System.Text;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>
/// The cube sample's server: seats each device that sends "JOIN_GAME", tells the seated players
/// about each other, relays "POS_AND_ROT" from a seated player to the others, and tells everyone
/// when a player leaves.
/// </summary>
public sealed class BasicServer : RepeatingTableServer<BasicServer.Client>
{
    private static readonly InstanceSlot<BasicServer> Slot = new();

    public static BasicServer? instance => Slot.Current;

    public BasicServer()
    {
        Handle("JOIN_GAME", OnReceiveJoinGame);
        Handle("POS_AND_ROT", OnReceivePosAndRot);
        Handle("disconnect", OnReceiveDisconnect);
    }

    /// <summary>One seated device; this sample fills only the id, the health and the address.</summary>
    public sealed class Client
    {
        public string id = "";
        public string name = "";
        public string avatar = "";
        public Vector3 position;
        public Quaternion rotation;
        public string animation = "";
        public int kills;
        public int health = 100;
        public float timeOut;
        public IPEndPoint remoteEP = new(IPAddress.Any, 0);
    }

    protected override bool ClaimInstance() => Slot.TryClaim(this);

    protected override bool ClientFoundServer => BasicNetworkManager.instance is { serverFound: true };

    protected override IPEndPoint EndPointOf(Client client) => client.remoteEP;

    /// <summary>The most cubes at one table.</summary>
    public const int Seats = 8;

    public override int MaxSeats => Seats;

    /// <summary>A cube gone silent is gone: the others drop it.</summary>
    protected override void OnSeatSilent(string id) =>
        SendSure(id, "USER_DISCONNECTED:" + id + ":" + LanValues.WriteFlag(false), "USER_DISCONNECTED:" + id);

    public void OnReceiveJoinGame(string[] pack, IPEndPoint anyIP)
    {
        var id = pack[1];
        if (!LanLimits.IsId(id)) return;
        if (SeatJoiner(id, anyIP, () => AnswerJoin(id), () => new Client { id = id, remoteEP = anyIP }) == 0) return;
        AnswerJoin(id);
        SendSure(id, "SPAWN_PLAYER:" + id, "SPAWN_PLAYER:" + id);
    }

    /// <summary>The joiner's "JOIN_SUCCESS" and a "SPAWN_PLAYER" per other cube, each repeated until acknowledged.</summary>
    private void AnswerJoin(string id)
    {
        SendSureTo(id, "JOIN_SUCCESS:" + id, "JOIN_SUCCESS:" + id);
        foreach (var entry in connectedClients)
        {
            if (entry.Key == id) continue;
            SendSureTo(id, "SPAWN_PLAYER:" + entry.Key, "SPAWN_PLAYER:" + entry.Key);
        }
    }

    /// <summary>Relays a seated player's pose to every other seated player; anything naming another
    /// seat, or coming from another address, is dropped.</summary>
    public void OnReceivePosAndRot(string[] pack, IPEndPoint anyIP)
    {
        lock (connectedClientsLock)
        {
            if (!IsSeatedAt(pack[1], anyIP) || !MayRelay(pack[1], "POS_AND_ROT")) return;
            SendToAllBut(pack[1], Encoding.ASCII.GetBytes("UPDATE_POS_AND_ROT:" + pack[1] + ":" + pack[2] + ":" + pack[3]));
        }
    }

    /// <summary>Tells every seated player that one left, then unseats the leaver. The later copies of
    /// the same datagram find it no longer seated.</summary>
    public void OnReceiveDisconnect(string[] pack, IPEndPoint anyIP)
    {
        if (!IsSeatedAt(pack[1], anyIP)) return;
        SendSure(null, "USER_DISCONNECTED:" + pack[1] + ":" + pack[2], "USER_DISCONNECTED:" + pack[1], logBeforeEach: "send disconnect", noRepeatTo: pack[1]);
        // Only the leaver loses its seat: the others go on playing and still see later joiners.
        RemoveClient(pack[1]);
    }
}
