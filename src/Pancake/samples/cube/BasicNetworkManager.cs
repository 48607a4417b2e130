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

    public static BasicNetworkManager? instance;

    static BasicNetworkManager() => InstanceSlots.Track(static () => instance = null);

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

    public void OnStart()
    {
        if (!LanSingleton.Claim(ref instance, this)) return;
        udpClient = GetComponent<UDPClientComponent>();
        ConnectToUDPServer();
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
        });
    }

    /// <summary>The connect, ping, heartbeat and repeats this controller shares with the other LAN games.</summary>
    public LanClientSession Session => session ??= LanClientSession.Of(this);

    public void OnUpdate()
    {
        // A ping sent before the socket is bound is dropped, and a search without its ping would
        // end in hosting next to a server that is already there.
        if (!serverFound && !waitingSearch && udpClient is { udpSocketState: UDPSocketState.CONNECTED }) StartSequence(PingPong());
    }

    public IEnumerator<Wait> PingPong()
    {
        if (waitingSearch) yield break;
        waitingSearch = true;
        EmitPing();
        yield return Wait.ForSeconds(SearchSeconds);
        waitingSearch = false;
        if (!serverFound) EmitJoinGame();
    }

    public void EmitPing() => Session.EmitPing();

    public void OnPrintPongMsg(SocketUDPEvent data)
    {
        Engine.Log.Write("receive pong");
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
        else if (!joinSent)
        {
            local_player_id = generateID();
            udpClient?.Emit(CubeMessages.JoinGame, local_player_id);
            joinSent = true;
        }
        serverAlreadyStarted = true;
    }

    public string generateID() => LanValues.NewPlayerId();

    public void OnJoinGame(SocketUDPEvent data)
    {
        Engine.Log.Write("Login successful, joining game");
        if (myPlayer is not null && myPlayer.Exists) return;
        var id = data.pack[1];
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
        if (id == local_player_id) return;
        foreach (var entry in networkPlayers)
        {
            if (entry.Value.id == id) return;
        }
        Engine.Log.Write("creating a new player");
        if (Spawn(1, id, isLocal: false) is null) return;
        // A pose goes out only when a cube moves: tell the newcomer where this device's cube stands,
        // or it shows it at a spawn point of its own until the cube moves.
        if (myPlayer is { Exists: true } && myPlayer.GetComponent<CubeManager>() is { } own) own.UpdateStatusToServer();
    }

    private CubeManager? Spawn(int template, string id, bool isLocal)
    {
        if (cubePrefabs.Length <= template) return null;
        var at = spawnPoints.Length == 0 ? Vector3.Zero : spawnPoints[Engine.Random.Range(0, spawnPoints.Length)].Position;
        var obj = Engine.Instantiate(cubePrefabs[template], at, Quaternion.Identity);
        obj.Name = id;
        var cube = obj.GetComponent<CubeManager>() ?? obj.AddComponent<CubeManager>();
        cube.isLocalPlayer = isLocal;
        cube.id = id;
        cube.isOnline = true;
        networkPlayers[id] = cube;
        return cube;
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
        // The entry stays, pointing at the destroyed cube.
        foreach (var entry in networkPlayers)
        {
            if (entry.Value.id == id && entry.Value.SceneObject.Exists) Engine.Destroy(entry.Value.SceneObject);
        }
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
