using System.Numerics;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>
/// The cube sample's client: searches for a server for one period, hosts one itself when none
/// answers, joins exactly once with a fresh id (the hosting device once its own server answers),
/// shows its own cube and one per other device, and relays the own cube's pose.
/// </summary>
public sealed class BasicNetworkManager : Component, IStarted, IUpdate, IApplicationQuit
{
    /// <summary>Game seconds a search waits for an answer before this device hosts.</summary>
    public const float SearchSeconds = 3f;

    /// <summary>After a table was lost, up to this much more at random, so the devices left do
    /// not all host at the same moment.</summary>
    public const float SearchJitterSeconds = 1.5f;

    /// <summary>Real seconds between the poses a still cube sends, so the others know it is there.</summary>
    public const float PresenceSeconds = 0.4f;

    /// <summary>Real seconds without a pose after which another cube counts as gone (ten presence
    /// poses lost in a row): within 5 s of its device's death.</summary>
    public const float PeerSilentSeconds = 4.25f;

    public const string TableLostNotice = "The table stopped answering: looking for one again";
    public const string CubeLeftNotice = "A cube left the table";
    public const string TableFullNotice = "The table is full: try again later";
    public const string RivalNotice = "Another table answered: joining it";

    private static readonly InstanceSlot<BasicNetworkManager> Slot = new();

    public static BasicNetworkManager? instance => Slot.Current;

    public string local_player_id = "";
    public Template[] cubePrefabs = [];
    public Transform[] spawnPoints = [];
    public SceneObject? myPlayer;
    public UDPClientComponent? udpClient;
    public int serverPort = LanServer.DefaultServerPort;
    public bool serverFound;
    public bool waitingSearch;
    public bool serverAlreadyStarted;
    public Dictionary<string, CubeManager> networkPlayers = new(StringComparer.Ordinal);
    /// <summary>The client port; 0 draws one from 3001 to 3309 at the start.</summary>
    public int clientPort;
    /// <summary>Set once this device has sent its one join.</summary>
    public bool joinSent;

    private LanClientSession? session;
    private LanPeerWatch? peers;
    private int joinTicket;
    private float extraSearch;
    private bool refused;

    /// <summary>What happened a moment ago, for the status line (a lost table, a cube gone); empty for none.</summary>
    public string Notice { get; private set; } = "";

    /// <summary>Engine real time until which <see cref="Notice"/> stands.</summary>
    public float NoticeUntil { get; private set; }

    /// <summary>The table answered the join with "full": this device neither sits nor hosts.</summary>
    public bool Refused => refused;

    /// <summary>The other cubes' last poses, by id.</summary>
    public LanPeerWatch Peers => peers ??= new LanPeerWatch(Engine, PeerSilentSeconds);

    public void OnStart()
    {
        if (!Slot.ClaimAndKeepOnLoad(this)) return;
        udpClient = GetComponent<UDPClientComponent>();
        ConnectToUDPServer();
        Session.ServerSilent += OnServerSilent;
    }

    public void ConnectToUDPServer()
    {
        if (udpClient is null) return;
        if (clientPort == 0) clientPort = LanClientPorts.Pick(Engine);
        Session.Connect(serverPort, clientPort, client =>
        {
            client.On(CubeMessages.Pong, OnPrintPongMsg);
            client.On(CubeMessages.JoinSuccess, OnJoinGame);
            client.On(CubeMessages.SpawnPlayer, OnSpawnPlayer);
            client.On(CubeMessages.UpdatePosAndRot, OnUpdatePosAndRot);
            client.On(CubeMessages.UserDisconnected, OnUserDisconnected);
            client.On(LanLimits.RoomFullEvent, OnTableFull);
        });
    }

    /// <summary>The connect, ping, heartbeat and repeats this controller shares with the other LAN games.</summary>
    public LanClientSession Session => session ??= LanClientSession.Of(this);

    public void OnUpdate()
    {
        // A ping sent before the socket is bound is dropped, and a search without its ping would
        // end in hosting next to a server that is already there.
        if (!serverFound && !waitingSearch && udpClient is { udpSocketState: UDPSocketState.CONNECTED }) StartSequence(PingPong());
        WatchCubes();
    }

    /// <summary>One search period: a ping each second (one lost ping must not make a second table),
    /// then, with no answer, this device hosts.</summary>
    public IEnumerator<Wait> PingPong()
    {
        if (waitingSearch) yield break;
        waitingSearch = true;
        var period = SearchSeconds + extraSearch;
        extraSearch = 0f;
        for (var waited = 0f; waited < period && !serverFound; waited += 1f)
        {
            EmitPing();
            yield return Wait.ForSeconds(MathF.Min(1f, period - waited));
        }
        waitingSearch = false;
        if (!serverFound) EmitJoinGame();
    }

    // Another device's cube whose poses stopped while the table still answers: its device is gone.
    private void WatchCubes()
    {
        if (Session.Silent || Session.SecondsSinceHeard > 1.5f) return;
        foreach (var entry in networkPlayers)
        {
            var cube = entry.Value;
            if (cube.isLocalPlayer || !cube.SceneObject.Exists || !Peers.IsSilent(cube.id)) continue;
            Engine.Log.Write("Cube " + LanText.ForLog(cube.id) + " silent for " + LanValues.WriteReal(PeerSilentSeconds) + " s");
            Engine.Destroy(cube.SceneObject);
            Peers.Forget(cube.id);
            Tell(CubeLeftNotice);
        }
    }

    // The table's server went quiet: every cube goes with it, and the search starts over (hosting
    // when nobody answers), so the devices left meet again at one table.
    private void OnServerSilent() => LeaveTable(TableLostNotice);

    private void LeaveTable(string notice)
    {
        Session.Resender.CancelAll();
        foreach (var entry in networkPlayers)
        {
            if (entry.Value.SceneObject.Exists) Engine.Destroy(entry.Value.SceneObject);
        }
        networkPlayers.Clear();
        Peers.Clear();
        myPlayer = null;
        joinSent = false;
        serverFound = false;
        serverAlreadyStarted = false;
        extraSearch = Engine.Random.Range(0f, SearchJitterSeconds);
        Tell(notice);
    }

    private void Tell(string notice)
    {
        Engine.Log.Write("Cube: " + notice);
        Notice = notice;
        NoticeUntil = Engine.Time.RealTime + 4f;
    }

    public void EmitPing() => Session.EmitPing();

    public void OnPrintPongMsg(SocketUDPEvent data)
    {
        Engine.Log.Write("receive pong");
        if (BasicServer.instance is { IsListening: true } own && LanRivalHost.ShouldYield(Engine, data.from))
        {
            // Another device hosted at the same moment: its table stays, this one closes and joins it.
            Engine.Log.Write("Cube: another table answers from " + data.from!.Address + "; closing this one and joining it");
            own.CloseServer();
            LeaveTable(RivalNotice);
        }
        serverFound = true;
        // Every device joins the server that answered, the host once its own server does.
        if (!joinSent) EmitJoinGame();
        serverAlreadyStarted = false;
    }

    /// <summary>
    /// With no server found yet, this device hosts one and asks to join; the join itself goes out
    /// when a server answers (its own, once listening), so it is never lost to a socket not yet open.
    /// With a server found, it sends this device's one "JOIN_GAME" with a fresh id.
    /// </summary>
    public void EmitJoinGame()
    {
        if (!serverFound)
        {
            BasicServer.instance?.CreateServer();
        }
        else if (!joinSent && !refused)
        {
            local_player_id = generateID();
            // Repeated until the table answers: a lost join would leave this device without a cube.
            joinTicket = Session.SendJoin(CubeMessages.JoinGame, local_player_id, () => myPlayer is { Exists: true } || refused,
                gaveUp: _ => joinSent = false);
            joinSent = true;
        }
        serverAlreadyStarted = true;
    }

    public string generateID() => LanValues.NewPlayerId();

    public void OnJoinGame(SocketUDPEvent data)
    {
        Engine.Log.Write("Login successful, joining game");
        var id = data.pack[1];
        Session.EmitAck(CubeMessages.JoinSuccess + ":" + id);
        if (myPlayer is not null && myPlayer.Exists) return;
        if (id != local_player_id) return; // another join's answer, or one of an earlier table
        var cube = Spawn(0, id, isLocal: true);
        if (cube is null) return;
        myPlayer = cube.SceneObject;
        Engine.Log.Write("player instantiated");
        Engine.Log.Write("player in game");
    }

    public void OnSpawnPlayer(SocketUDPEvent data)
    {
        Engine.Log.Write("\n spawning network player ...\n");
        var id = data.pack[1];
        if (!LanLimits.IsId(id)) return;
        Session.EmitAck(CubeMessages.SpawnPlayer + ":" + id);
        if (id == local_player_id) return;
        foreach (var entry in networkPlayers)
        {
            if (entry.Value.id == id) return;
        }
        Engine.Log.Write("creating a new player");
        if (Spawn(1, id, isLocal: false) is null) return;
        Peers.Heard(id);
        // A pose goes out only when a cube moves: tell the newcomer where this device's cube stands,
        // or it shows it at a spawn point of its own until the cube moves.
        if (myPlayer is { Exists: true } && myPlayer.GetComponent<CubeManager>() is { } own) own.UpdateStatusToServer();
    }

    private CubeManager? Spawn(int template, string id, bool isLocal)
    {
        if (cubePrefabs.Length <= template) return null;
        var at = SpawnPoint();
        var obj = Engine.Instantiate(cubePrefabs[template], at, Quaternion.Identity);
        obj.Name = id;
        var cube = obj.GetComponent<CubeManager>() ?? obj.AddComponent<CubeManager>();
        cube.isLocalPlayer = isLocal;
        cube.id = id;
        cube.isOnline = true;
        networkPlayers[id] = cube;
        return cube;
    }

    // A spawn point drawn at random, the next free one when a cube stands there (a newcomer
    // appears beside the others, not inside one).
    private Vector3 SpawnPoint()
    {
        if (spawnPoints.Length == 0) return Vector3.Zero;
        var first = Engine.Random.Range(0, spawnPoints.Length);
        for (var i = 0; i < spawnPoints.Length; i++)
        {
            var at = spawnPoints[(first + i) % spawnPoints.Length].Position;
            if (!Occupied(at)) return at;
        }
        return spawnPoints[first].Position;
    }

    private bool Occupied(Vector3 at)
    {
        foreach (var entry in networkPlayers)
        {
            if (entry.Value.SceneObject.Exists && CubeManager.FlatDistanceSquared(entry.Value.Transform.Position, at) < CubeManager.MinGap * CubeManager.MinGap) return true;
        }
        return false;
    }

    public void EmitPosAndRot(string _data) => udpClient?.Emit(CubeMessages.PosAndRot, _data);

    /// <summary>Moves another device's cube; a pose that does not read (too few fields, not numbers,
    /// not finite, beyond ±10 000) changes nothing.</summary>
    public void OnUpdatePosAndRot(SocketUDPEvent data)
    {
        var pack = data.pack;
        if (!networkPlayers.TryGetValue(pack[1], out var cube) || !cube.SceneObject.Exists) return;
        var position = StringToVector3(pack[2]);
        var rotation = LanSampleReads.Rotation(pack[3]);
        Peers.Heard(cube.id);
        cube.UpdatePosition(position);
        cube.UpdateRotation(rotation);
    }

    public void OnApplicationQuit()
    {
        Engine.Log.Write("Application ending after " + LanValues.WriteReal(Engine.Time.GameTime) + " seconds");
        EmitDisconnect();
    }

    /// <summary>Says goodbye four times (one datagram may be lost), then closes the client.</summary>
    public void EmitDisconnect()
    {
        if (myPlayer is not null && myPlayer.Exists) LanGoodbye.Send(udpClient, local_player_id, BasicServer.instance is { serverRunning: true });
        udpClient?.disconnect();
    }

    public void OnUserDisconnected(SocketUDPEvent data)
    {
        Engine.Log.Write("disconnect!");
        var id = data.pack[1];
        Session.EmitAck(CubeMessages.UserDisconnected + ":" + id);
        // The entry stays, pointing at the destroyed cube.
        foreach (var entry in networkPlayers)
        {
            if (entry.Value.id == id && entry.Value.SceneObject.Exists) Engine.Destroy(entry.Value.SceneObject);
        }
    }

    /// <summary>"ROOM_FULL": every seat at the table is taken; this device neither sits nor hosts a second table.</summary>
    public void OnTableFull(SocketUDPEvent data)
    {
        if (data.pack.Length < 2) return;
        Session.EmitAck(LanLimits.RoomFullEvent + ":" + data.pack[1]);
        if (myPlayer is { Exists: true } || refused) return;
        refused = true;
        Session.Resender.Cancel(joinTicket);
        Engine.Log.Write("Cube: " + TableFullNotice);
    }

    public Vector3 StringToVector3(string target) => LanSampleReads.Position(target);

    public Vector4 StringToVector4(string target)
    {
        var q = LanSampleReads.Rotation(target);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    public string Vector3ToString(Vector3 value) => LanValues.Vector3ToString(value);

    public string Vector4ToString(Vector4 value) => LanValues.Vector4ToString(value);
}
