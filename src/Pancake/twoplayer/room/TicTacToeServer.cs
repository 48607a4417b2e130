using System.Net;
using Zorvic.Engine;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.TwoPlayer;

namespace TicTacToeServerModule;

/// <summary>
/// The room for the two-player games: seats players in join order, tells the first that it joined
/// and both when the second arrives, and relays the game messages to everyone in the room. It keeps
/// no board, turn or score. "UPDATE_BOARD", "GAME_OVER", "disconnect", "STACK2" and "PANCAKE_FELL2"
/// are only taken from the address the named player joined from. Every handler runs on the listening thread.
/// </summary>
public sealed class TicTacToeServer : ClientTableServer<TicTacToeServer.Client>
{
    /// <summary>One seat of the room.</summary>
    public sealed class Client
    {
        public string id = "";
        public string type = "";
        public float timeOut;
        public IPEndPoint remoteEP = new(IPAddress.Any, 0);
    }

    private static readonly InstanceSlot<TicTacToeServer> Slot = new();

    public TicTacToeServer()
    {
        Handle("JOIN_GAME", OnReceiveJoinGame);
        Handle("UPDATE_BOARD", OnReceiveUpdateBoard);
        Handle("GAME_OVER", OnReceiveGameOver);
        Handle("THROW2", OnReceiveThrow);
        Handle("ONPANCAKE_LOCATION", OnReceiveLocation);
        Handle("TEST2", OnReceiveTest);
        Handle(RoomMessages.Stack2, OnReceiveStack);
        Handle("disconnect", OnReceiveDisconnect);
        Handle(LanMessages.Ack, OnReceiveAck);
        Handle(RoomMessages.PeerAlive, OnReceivePeerAlive);
        Handle(RoomMessages.PancakeFell2, OnReceivePancakeFell);
    }

    public static TicTacToeServer? instance => Slot.Current;

    protected override bool ClaimInstance() => Slot.TryClaim(this);

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        Slot.Release(this);
    }

    protected override bool ClientFoundServer => TicTacNetworkManager.instance is { serverFound: true };

    protected override IPEndPoint EndPointOf(Client client) => client.remoteEP;

    /// <summary>A room opened again starts empty: seats of its last run would answer a new joiner
    /// with a game long gone.</summary>
    public override void CreateServer()
    {
        if (!IsListening) ClearClients();
        base.CreateServer();
    }

    /// <summary>The dedicated room starts empty too; it answers the clients that reach it, by
    /// broadcast or by its address.</summary>
    public override void StartDedicated()
    {
        if (!serverRunning && !IsListening) ClearClients();
        base.StartDedicated();
    }

    /// <summary>The two players and at most two silent members.</summary>
    public const int Seats = 4;

    public override int MaxSeats => Seats;

    public void OnReceiveJoinGame(string[] pack, IPEndPoint anyIP)
    {
        var id = pack[1];
        if (!LanLimits.IsId(id)) return;
        // A lost JOIN_SUCCESS or START_GAME is given again to the seat's own repeat.
        var count = SeatJoiner(id, anyIP, () => AnswerAgain(id, anyIP), () => new Client { id = id, remoteEP = anyIP });
        if (count == 0) return;
        if (count == 1)
        {
            SendTo("JOIN_SUCCESS:player joined!", anyIP);
            Engine.Log.Write("[INFO]sended to first connected player : JOIN_SUCCESS");
            return;
        }
        if (count > 2)
        {
            // Seated to listen, as before, and now told why nothing starts for it.
            Refuse(anyIP, LanLimits.GameInProgressReason, seated: true);
            return;
        }
        SendToAll("START_GAME:starting game for 2 players connected!");
    }

    private void AnswerAgain(string id, IPEndPoint to)
    {
        var index = connectedClients.IndexOf(id);
        if (index >= 2) Refuse(to, LanLimits.GameInProgressReason, seated: true);
        else if (connectedClients.Count == 1) SendTo("JOIN_SUCCESS:player joined!", to);
        else
        {
            // The first seat hears its seat again before the start: a device whose JOIN_SUCCESS was
            // lost, or overtaken by the start, learns from it that it plays first.
            if (index == 0) SendTo("JOIN_SUCCESS:player joined!", to);
            SendTo("START_GAME:starting game for 2 players connected!", to);
        }
    }

    public void OnReceiveUpdateBoard(string[] pack, IPEndPoint anyIP)
    {
        if (!IsSeatedAt(pack[1], anyIP) || !MayRelay(pack[1], "UPDATE_BOARD")) return;
        Engine.Log.Write("receive update board");
        var text = string.Concat("UPDATE_BOARD:", pack[1], ":", pack[2], ":", pack[3], ":" + pack[4]);
        SendToAll(text, "send update board");
    }

    public void OnReceiveGameOver(string[] pack, IPEndPoint anyIP)
    {
        if (!IsSeatedAt(pack[1], anyIP)) return;
        Engine.Log.Write("receive game over");
        SendToAll("GAME_OVER:" + pack[1], "send game over");
        ClearClients();
    }

    public void OnReceiveThrow(string[] pack, IPEndPoint anyIP)
    {
        if (!FromSeat(anyIP, "THROW2")) return;
        Engine.Log.Write("receive movement from game client");
        SendToAll("THROW:" + pack[1], null, "SendTO ALl");
    }

    public void OnReceiveLocation(string[] pack, IPEndPoint anyIP)
    {
        if (!FromSeat(anyIP, "ONPANCAKE_LOCATION")) return;
        Engine.Log.Write("receive movement from game client");
        SendToAll("PANCAKE_LOCATION:" + pack[1], null, "SendTO ALL");
    }

    public void OnReceiveTest(string[] pack, IPEndPoint anyIP)
    {
        if (!FromSeat(anyIP, "TEST2")) return;
        Engine.Log.Write("receive movement from game client");
        SendToAll("TEST:" + pack[1]);
    }

    /// <summary>A stack from the seat it names, relayed whole (its fields are the pancakes) within the
    /// seat's rate; the clients read and check it.</summary>
    public void OnReceiveStack(string[] pack, IPEndPoint anyIP)
    {
        if (!IsSeatedAt(pack[1], anyIP) || !MayRelay(pack[1], RoomMessages.Stack2)) return;
        SendToAll(RoomMessages.Stack + ":" + string.Join(':', pack, 1, pack.Length - 1));
    }

    /// <summary>A player's acknowledgement of a message it received goes to the room, so the sender
    /// stops repeating it; only from a seat, within its rate, and only keys of a sane length.</summary>
    public void OnReceiveAck(string[] pack, IPEndPoint anyIP)
    {
        if (pack.Length < 2 || !FromSeat(anyIP, LanMessages.Ack)) return;
        var key = string.Join(':', pack, 1, pack.Length - 1);
        if (key.Length is 0 or > LanDuplicateFilter.MaxKeyLength) return;
        SendToAll(LanMessages.Ack + ":" + key);
    }

    /// <summary>A player's "still here" during a game, relayed so the other device notices a silent friend.</summary>
    public void OnReceivePeerAlive(string[] pack, IPEndPoint anyIP)
    {
        if (!IsSeatedAt(pack[1], anyIP) || !MayRelay(pack[1], RoomMessages.PeerAlive)) return;
        SendToAll(RoomMessages.PeerAlive + ":" + pack[1]);
    }

    /// <summary>A player's view of a fallen pancake, relayed so both devices end the game alike; only
    /// from one of the two players' own seats, within its rate.</summary>
    public void OnReceivePancakeFell(string[] pack, IPEndPoint anyIP)
    {
        if (pack.Length < 4 || !IsSeatedAt(pack[1], anyIP) || connectedClients.IndexOf(pack[1]) >= 2 || !MayRelay(pack[1], RoomMessages.PancakeFell2)) return;
        SendToAll(string.Concat(RoomMessages.PancakeFell + ":", pack[1], ":", pack[2], ":" + pack[3]));
    }

    /// <summary>Relays are taken only from a seat's own address, within its rate.</summary>
    private bool FromSeat(IPEndPoint sender, string eventName) => SeatAt(sender) is { } id && MayRelay(id, eventName);

    /// <summary>A player gone silent leaves the room as a "disconnect" would: the others are told
    /// and the room empties, so both can join a new game. A silent member only loses its seat.</summary>
    protected override void OnSeatSilent(string id)
    {
        if (connectedClients.IndexOf(id) is < 0 or >= 2) return;
        SendToAllBut(id, LanText.ServerEncoding.GetBytes("USER_DISCONNECTED:" + id + ":false"), "send disconnect");
        ClearClients();
    }

    public void OnReceiveDisconnect(string[] pack, IPEndPoint anyIP)
    {
        try
        {
            if (!IsSeatedAt(pack[1], anyIP)) return;
            var text = "USER_DISCONNECTED:" + pack[1] + ":" + pack[2];
            SendToAll(text, "send disconnect");
            ClearClients();
        }
        finally
        {
            Interlocked.Increment(ref disconnectsHandled);
        }
    }

    private int disconnectsHandled;

    /// <summary>How many "disconnect" messages the listening thread has finished with (relayed or dropped).</summary>
    public int DisconnectsHandled => Volatile.Read(ref disconnectsHandled);

    /// <summary>
    /// Closes the room once the listening thread has finished with a "disconnect" after the
    /// <paramref name="handledBefore"/>-th, or after <paramref name="limit"/>. The host's own leave
    /// message goes to its own room, so closing at once would often drop it before the other
    /// player hears of it.
    /// </summary>
    public void CloseAfterDisconnect(int handledBefore, TimeSpan limit)
    {
        if (udpServerState == Zorvic.Pancake.Net.UDPServerState.CONNECTED)
        {
            var deadline = DateTime.UtcNow + limit;
            while (DisconnectsHandled <= handledBefore && DateTime.UtcNow < deadline) Thread.Sleep(1);
        }
        CloseServer();
    }
}
