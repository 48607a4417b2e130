using System.Numerics;
using UDPClientModule;
using UDPServerModule;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>
/// The arena's client controller: finds the server by pinging once a second, joins with the name
/// typed in the lobby, creates the own avatar and one per other player, applies the relayed
/// updates to them, and goes back to the lobby when the server stops answering or the host leaves.
/// </summary>
public sealed class NetworkManager : Component, IStarted, IUpdate, IApplicationQuit
{
    public const int DefaultClientPort = 3000;
    public const float JoinAnswerSeconds = 5f;
    public const string NoNetwork = "PLEASE CONNECT TO ANY WIFI NETWORK";
    public const string StartTheServer = "PLEASE START THE SERVER";
    public const string LostPackage = "LOST PACKAGE! PLEASE TRY AGAIN! ";
    public const string SearchAgain = "PLEASE START SERVER";

    public static NetworkManager? instance;

    static NetworkManager() => InstanceSlots.Track(static () => instance = null);

    public UDPClientComponent? udpClient;
    public static readonly char[] Delimiter = [':'];
    public bool onLogged;
    public SceneObject? myPlayer;
    public string myId = "";
    public string local_player_id = "";
    public Dictionary<string, PlayerManager> networkPlayers = new(StringComparer.Ordinal);
    public Template[] localPlayersPrefabs = [];
    public Template[] networkPlayerPrefabs = [];
    public Transform[] spawnPoints = [];
    public Template? camRigPref;
    public SceneObject? camRig;
    public int serverPort = LanServer.DefaultServerPort;
    /// <summary>Where the server's would-block fallback sends; the client itself binds <see cref="boundPort"/>.</summary>
    public int clientPort = DefaultClientPort;
    /// <summary>The port the client binds; 0 draws one from 3001 to 3309 at the start.</summary>
    public int boundPort;
    public bool tryJoinServer;
    public bool waitingAnswer;
    public bool serverFound;
    public bool waitingSearch;
    public bool gameIsRunning;
    public int maxReconnectTimes = 10;
    public int contTimes;
    public float maxTimeOut;
    public float timeOut;
    public List<string> _localAddresses = [];

    private readonly List<PlayerManager> leaving = [];
    private LanClientSession? session;

    public void OnStart()
    {
        if (!LanSingleton.Claim(ref instance, this)) return;
        udpClient = GetComponent<UDPClientComponent>();
        if (boundPort == 0) boundPort = LanClientPorts.Pick(Engine);
        ConnectToUDPServer(serverPort, boundPort);
    }

    public void ConnectToUDPServer(int _serverPort, int _clientPort)
    {
        if (udpClient is null) return;
        Session.Connect(_serverPort, _clientPort, client =>
        {
            client.On(ArenaMessages.Pong, OnPong);
            client.On(ArenaMessages.JoinSuccess, OnJoinSuccess);
            client.On(ArenaMessages.SpawnPlayer, OnSpawnPlayer);
            client.On(ArenaMessages.UpdateMove, OnUpdateMove);
            client.On(ArenaMessages.UpdateRotate, OnUpdateRotate);
            client.On(ArenaMessages.UpdateAtack, OnUpdateAtack);
            client.On(ArenaMessages.UpdatePhisicsDamage, OnUpdatePhisicsDamage);
            client.On(ArenaMessages.UpdatePlayerAnimator, OnUpdatePlayerAnimator);
            client.On(ArenaMessages.UserDisconnected, OnUserDisconnected);
        });
    }

    /// <summary>The connect, ping, heartbeat and repeats this controller shares with the other LAN games.</summary>
    public LanClientSession Session => session ??= LanClientSession.Of(this);

    public void OnUpdate()
    {
        if ((!serverFound || gameIsRunning) && !waitingSearch) StartSequence(PingPong());
    }

    public IEnumerator<Wait> PingPong()
    {
        waitingSearch = true;
        EmitPing();
        if (gameIsRunning) contTimes++;
        yield return Wait.ForSeconds(1f);
        if (contTimes > maxReconnectTimes)
        {
            contTimes = 0;
            RestartGame();
        }
        waitingSearch = false;
    }

    public void EmitPing() => Session.EmitPing();

    /// <summary>The join button.</summary>
    public void EmitJoin()
    {
        var canvas = CanvasManager.instance;
        if (udpClient is null || udpClient.noNetwork) canvas?.ShowAlertDialog(NoNetwork);
        else if (serverFound || UDPServer.instance is { serverRunning: true }) TryJoinServer();
        else canvas?.ShowAlertDialog(StartTheServer);
    }

    /// <summary>Sends "JOIN" with a fresh id for this attempt and waits for the answer.</summary>
    public void TryJoinServer()
    {
        myId = generateID();
        var name = LanSampleReads.Name(CanvasManager.instance?.inputLogin?.Text);
        var at = spawnPoints.Length > 0 ? spawnPoints[0].Position : Vector3.Zero;
        udpClient?.Emit(ArenaMessages.Join, name + ":" + myId + ":" + LanValues.WriteReal(at.X) + ":" + LanValues.WriteReal(at.Y) + ":" + LanValues.WriteReal(at.Z));
        StartSequence(WaitAnswer());
    }

    public IEnumerator<Wait> WaitAnswer()
    {
        if (waitingAnswer) yield break;
        tryJoinServer = true;
        waitingAnswer = true;
        CanvasManager.instance?.ShowLoadingImg();
        yield return Wait.ForSeconds(JoinAnswerSeconds);
        CanvasManager.instance?.CloseLoadingImg();
        waitingAnswer = false;
        if (tryJoinServer)
        {
            tryJoinServer = false;
            CanvasManager.instance?.ShowAlertDialog(LostPackage);
        }
    }

    public void EmitPosition(Vector3 position) => udpClient?.Emit(ArenaMessages.Move, local_player_id + ":" + Fields(position));

    public void EmitRotation(Quaternion rotation) => udpClient?.Emit(ArenaMessages.Rotate, local_player_id + ":" + Fields(rotation));

    /// <summary>Sends <paramref name="callback_name"/> with the caller's fields ("ATTACK" with id, position and rotation).</summary>
    public void EmitAttack(string callback_name, string _data) => udpClient?.Emit(callback_name, _data);

    public void EmitPhisicstDamage(string _shooterId, string _targetId) => udpClient?.Emit(ArenaMessages.PhisicsDamage, _shooterId + ":" + _targetId);

    public void EmitAnimation(string _animation) => udpClient?.Emit(ArenaMessages.Animation, local_player_id + ":" + _animation);

    public static string Fields(Vector3 v) => LanValues.WriteReal(v.X) + ":" + LanValues.WriteReal(v.Y) + ":" + LanValues.WriteReal(v.Z);

    public static string Fields(Quaternion q) => LanValues.WriteReal(q.X) + ":" + LanValues.WriteReal(q.Y) + ":" + LanValues.WriteReal(q.Z) + ":" + LanValues.WriteReal(q.W);

    public string generateID() => LanValues.NewPlayerId();

    public void OnPong(SocketUDPEvent data)
    {
        contTimes = 0;
        serverFound = true;
        if (CanvasManager.instance?.txtSearchServerStatus is { } status) status.Text = LanServer.RunningLogLine;
    }

    public void OnJoinSuccess(SocketUDPEvent data)
    {
        Engine.Log.Write("Login successful, joining game");
        if (myPlayer is { Exists: true }) return;
        var pack = data.pack;
        var position = ReadPosition(pack, 3);
        if (localPlayersPrefabs.Length == 0) return;
        var obj = Engine.Instantiate(localPlayersPrefabs[0], position, Quaternion.Identity);
        Engine.Log.Write("player instantiated");
        var player = obj.GetComponent<PlayerManager>()!;
        player.isOnline = true;
        player.isLocalPlayer = true;
        player.id = pack[1];
        player.Set3DName(pack[2]);
        networkPlayers[pack[1]] = player;
        myPlayer = obj;
        local_player_id = pack[1];

        if (camRigPref is not null)
        {
            camRig = Engine.Instantiate(camRigPref, Vector3.Zero, Quaternion.Identity);
            if (camRig.GetComponent<CameraFollow>() is { } follow)
            {
                follow.localPlayerTarget = obj.Transform;
                follow.cameraToTarget = player.cameraTotarget ?? obj.Transform;
            }
            if (camRig.GetComponentInChildren<Camera>() is { } cam) Engine.MainCamera = cam;
        }
        var canvas = CanvasManager.instance;
        if (canvas is not null && obj.GetComponent<PlayerHealth>() is { } health)
        {
            if (canvas.healthSlider is { } slider) slider.Value = health.health;
            if (canvas.txtHealth is { } text) text.Text = HealthText(LanValues.WriteReal(health.health), health.maxHealth);
        }
        canvas?.OpenScreen(3);
        canvas?.CloseLoadingImg();
        canvas?.lobbyCamera?.SetActive(false);
        gameIsRunning = true;
        tryJoinServer = false;
        onLogged = true;
        Engine.Log.Write("player in game");
    }

    public static string HealthText(string health, float maxHealth) => "HP " + health + " / " + LanValues.WriteReal(maxHealth);

    public void OnSpawnPlayer(SocketUDPEvent data)
    {
        if (!onLogged) return;
        var pack = data.pack;
        if (networkPlayers.ContainsKey(pack[1])) return;
        var position = ReadPosition(pack, 3);
        if (networkPlayerPrefabs.Length == 0) return;
        Engine.Log.Write("creating a new player");
        var obj = Engine.Instantiate(networkPlayerPrefabs[0], position, Quaternion.Identity);
        var player = obj.GetComponent<PlayerManager>()!;
        player.isOnline = true;
        player.isLocalPlayer = false;
        player.id = pack[1];
        player.Set3DName(pack[2]);
        obj.Name = pack[1];
        networkPlayers[pack[1]] = player;
    }

    public void OnUpdateMove(SocketUDPEvent data)
    {
        contTimes = 0;
        var pack = data.pack;
        var position = ReadPosition(pack, 2);
        if (!Avatar(pack[1], out var player)) return;
        player.timeOut = 0f;
        player.UpdatePosition(position.X, position.Y, position.Z);
    }

    public void OnUpdateRotate(SocketUDPEvent data)
    {
        contTimes = 0;
        var pack = data.pack;
        var rotation = LanSampleReads.Rotation(pack, 2);
        if (!Avatar(pack[1], out var player)) return;
        player.timeOut = 0f;
        player.UpdateRotation(rotation.X, rotation.Y, rotation.Z, rotation.W);
    }

    public void OnUpdateAtack(SocketUDPEvent data)
    {
        if (Avatar(data.pack[1], out var player)) player.UpdateAnimator("IsAtack");
    }

    public void OnUpdatePhisicsDamage(SocketUDPEvent data)
    {
        var pack = data.pack;
        var health = LanValues.ReadInt(pack[3]);
        if (!Avatar(pack[2], out var target)) return;
        target.GetComponent<PlayerHealth>()?.TakeDamage();
        if (target.SceneObject != myPlayer) return;
        var canvas = CanvasManager.instance;
        if (canvas?.healthSlider is { } slider) slider.Value = health;
        if (canvas?.txtHealth is { } text) text.Text = HealthText(pack[3], target.GetComponent<PlayerHealth>()?.maxHealth ?? 100f);
    }

    public void OnUpdatePlayerAnimator(SocketUDPEvent data)
    {
        contTimes = 0;
        var pack = data.pack;
        var animation = pack[2];
        if (!Avatar(pack[1], out var player)) return;
        player.timeOut = 0f;
        player.UpdateAnimator(animation);
    }

    public void OnUserDisconnected(SocketUDPEvent data)
    {
        Engine.Log.Write("disconnect!");
        var pack = data.pack;
        var hostLeft = LanValues.ReadFlag(pack[2]);
        if (hostLeft)
        {
            RestartGame();
            return;
        }
        if (networkPlayers.TryGetValue(pack[1], out var player))
        {
            if (player.SceneObject.Exists) Engine.Destroy(player.SceneObject);
            networkPlayers.Remove(pack[1]);
        }
    }

    private bool Avatar(string id, out PlayerManager player) =>
        networkPlayers.TryGetValue(id, out player!) && player.SceneObject.Exists;

    private static Vector3 ReadPosition(string[] pack, int first) => LanSampleReads.Position(pack, first);

    public void OnApplicationQuit()
    {
        Engine.Log.Write("Application ending after " + LanValues.WriteReal(Engine.Time.RealTime) + " seconds");
        GameOver();
    }

    /// <summary>Says goodbye four times (one datagram may be lost), then closes the client.</summary>
    public void GameOver()
    {
        if (myPlayer is { Exists: true }) LanGoodbye.Send(udpClient, local_player_id, UDPServer.instance is { serverRunning: true });
        udpClient?.disconnect();
    }

    /// <summary>Back to the lobby: the avatars and the camera rig go, and a later join starts again.</summary>
    public void RestartGame()
    {
        var canvas = CanvasManager.instance;
        if (canvas?.txtSearchServerStatus is { } status) status.Text = SearchAgain;
        if (camRig is { Exists: true }) Engine.Destroy(camRig);
        camRig = null;
        leaving.Clear();
        foreach (var entry in networkPlayers) leaving.Add(entry.Value);
        foreach (var player in leaving)
        {
            if (player.SceneObject.Exists) Engine.Destroy(player.SceneObject);
        }
        leaving.Clear();
        networkPlayers.Clear();
        myPlayer = null;
        gameIsRunning = false;
        serverFound = false;
        onLogged = false;
        myId = "";
        canvas?.lobbyCamera?.SetActive(true);
        canvas?.OpenScreen(0);
    }
}
