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
/// What a lost datagram would stall or split is repeated (the join until its answer, a hit until
/// its relay comes back) and applied once; a player not heard for a few seconds is taken off.
/// </summary>
public sealed class NetworkManager : Component, IStarted, IUpdate, IApplicationQuit, IDestroyed
{
    public const int DefaultClientPort = 3000;
    public const float JoinAnswerSeconds = 5f;
    public const string NoNetwork = "PLEASE CONNECT TO ANY WIFI NETWORK";
    public const string StartTheServer = "PLEASE START THE SERVER";
    public const string LostPackage = "LOST PACKAGE! PLEASE TRY AGAIN! ";
    public const string SearchAgain = "PLEASE START SERVER";
    public const string Looking = "Looking for a server…";
    public const string ServerSilentText = "The server stopped answering.\nBack in the lobby, looking for it again.";
    public const string HostLeftText = "The host closed the arena.\nBack in the lobby.";
    public const string RoomFullText = "This arena is full.\nTry again when someone leaves.";

    /// <summary>The own avatar reports its place at least this often, standing still too, so the
    /// others know it is there (and a lost last move is put right).</summary>
    public const float KeepAliveSeconds = 0.5f;

    /// <summary>How long a repeated damage relay (same shooter, target and health) counts as the same hit.</summary>
    public const float SameHitSeconds = 3f;

    /// <summary>How close two avatars may stand at a spawn: two capsules and a little air.</summary>
    public const float SpawnClearance = 1.4f;

    private static readonly InstanceSlot<NetworkManager> Slot = new();

    public static NetworkManager? instance => Slot.Current;

    public UDPClientComponent? udpClient;
    public static readonly char[] Delimiter = [':'];
    public bool onLogged;
    public SceneObject? myPlayer;
    /// <summary>
    /// The id drawn for the latest join attempt. The messages sent in play use local_player_id
    /// instead, which is taken from the server's answer.
    /// </summary>
    public string myId = "";
    public string local_player_id = "";
    /// <summary>
    /// Keyed by player id and holding the own avatar too, so relayed updates and the players line
    /// treat it like the others. An entry's scene object may already be gone, so check Exists
    /// before using it.
    /// </summary>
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
    /// <summary>
    /// True from sending a join until it succeeds or times out. waitingAnswer differs: it stays
    /// true for the full wait even when the answer comes early.
    /// </summary>
    public bool tryJoinServer;
    public bool waitingAnswer;
    public bool serverFound;
    public bool waitingSearch;
    public bool gameIsRunning;
    public int maxReconnectTimes = 10;
    /// <summary>
    /// Pings sent in play since the server was last heard. With a limit of 10, the eleventh silent
    /// ping crosses it, and the check a second later returns to the lobby, after roughly eleven
    /// seconds.
    /// </summary>
    public int contTimes;
    public float maxTimeOut;
    public float timeOut;
    public List<string> _localAddresses = [];

    private readonly List<PlayerManager> leaving = [];
    private readonly Dictionary<string, float> askedWho = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Key, float At)> lastDamage = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> hitSeenAt = new(StringComparer.Ordinal);
    private LanClientSession? session;
    private LanPeerWatch? peers;
    private int joinTicket;
    private long hitSequence;
    private float lastOwnReport = float.NegativeInfinity;
    private float joinedAt = float.NegativeInfinity;
    private float joinWhenFoundUntil = float.NegativeInfinity;

    /// <summary>The last line about who came or went, and when (real time), for the game screen.</summary>
    public string Note { get; private set; } = "";
    public float NoteAt { get; private set; } = float.NegativeInfinity;

    /// <summary>When each other player was last heard.</summary>
    public LanPeerWatch Peers => peers ??= new LanPeerWatch(Engine);

    public void OnStart()
    {
        if (!Slot.ClaimAndKeepOnLoad(this)) return;
        udpClient = GetComponent<UDPClientComponent>();
        if (boundPort == 0) boundPort = LanClientPorts.Pick(Engine);
        Session.ServerSilent += OnServerSilent;
        ConnectToUDPServer(serverPort, boundPort);
    }

    public void OnDestroyed()
    {
        if (session is not null) session.ServerSilent -= OnServerSilent;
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
            client.On(ArenaMessages.RoomFull, OnRoomFull);
        });
    }

    /// <summary>The connect, ping, heartbeat and repeats this controller shares with the other LAN games.</summary>
    public LanClientSession Session => session ??= LanClientSession.Of(this);

    public void OnUpdate()
    {
        if ((!serverFound || gameIsRunning) && !waitingSearch) StartSequence(PingPong());
        if (!gameIsRunning) return;
        DropSilentPlayers();
        if (myPlayer is { Exists: true } && Engine.Time.RealTime - lastOwnReport >= KeepAliveSeconds)
            myPlayer.GetComponent<PlayerManager>()?.UpdateStatusToServer();
    }

    /// <summary>The server went quiet: a game ends on screen with the reason; the lobby stops
    /// saying a server runs. The search goes on either way.</summary>
    private void OnServerSilent()
    {
        if (gameIsRunning || tryJoinServer)
        {
            Session.Resender.Cancel(joinTicket);
            tryJoinServer = false;
            RestartGame();
            CanvasManager.instance?.CloseLoadingImg();
            CanvasManager.instance?.ShowAlertDialog(ServerSilentText);
            return;
        }
        serverFound = false;
        if (CanvasManager.instance?.txtSearchServerStatus is { } status) status.Text = Looking;
    }

    // Another player that sent nothing (its moves go out at least twice a second) is gone.
    private void DropSilentPlayers()
    {
        foreach (var entry in networkPlayers)
        {
            var player = entry.Value;
            if (!player.isLocalPlayer && player.SceneObject.Exists && Peers.IsSilent(entry.Key)) leaving.Add(player);
        }
        foreach (var player in leaving) RemovePlayer(player.id, player.name + " stopped answering");
        leaving.Clear();
    }

    private void RemovePlayer(string id, string note)
    {
        if (!networkPlayers.TryGetValue(id, out var player)) return;
        if (player.SceneObject.Exists) Engine.Destroy(player.SceneObject);
        networkPlayers.Remove(id);
        Peers.Forget(id);
        Say(note);
    }

    private void Say(string note)
    {
        Note = note;
        NoteAt = Engine.Time.RealTime;
    }

    /// <summary>This device's server closed for another that runs on the network: this device
    /// leaves its game and joins that one as soon as it answers.</summary>
    public void OnServerGaveWay()
    {
        if (gameIsRunning || tryJoinServer)
        {
            Session.Resender.Cancel(joinTicket);
            tryJoinServer = false;
            RestartGame();
        }
        joinWhenFoundUntil = Engine.Time.RealTime + 4f;
    }

    /// <summary>This device could not start its server (the port is taken: another copy hosts, or
    /// hosted a moment ago). Said on screen; HOST stays pressable, and an arena that answers is joined.</summary>
    public void OnHostFailed(string? reason)
    {
        var text = "Could not start the server here: " + (reason ?? "unknown error") + ".";
        if (CanvasManager.instance?.txtSearchServerStatus is { } status) status.Text = "Could not start the server";
        if (serverFound)
        {
            EmitJoin();
            return;
        }
        joinWhenFoundUntil = Engine.Time.RealTime + 4f;
        CanvasManager.instance?.ShowAlertDialog(text + "\nIs another copy hosting? Try again.");
    }

    public IEnumerator<Wait> PingPong()
    {
        waitingSearch = true;
        EmitPing();
        // Silence in the lobby is not counted, so only a running game can be ended by it.
        if (gameIsRunning) contTimes++;
        yield return Wait.ForSeconds(1f);
        // Checked after the wait, which gives the ping just sent a second to be answered and to
        // reset the count.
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
        // The missing network is reported first, since no server could be found without one. A
        // host may join as soon as its own server runs, even before the first answer to a ping.
        if (udpClient is null || udpClient.noNetwork) canvas?.ShowAlertDialog(NoNetwork);
        else if (serverFound || UDPServer.instance is { serverRunning: true }) TryJoinServer();
        else canvas?.ShowAlertDialog(StartTheServer);
    }

    /// <summary>Sends "JOIN" with a fresh id for this attempt, repeated with that id until the
    /// answer comes, and waits for it.</summary>
    public void TryJoinServer()
    {
        myId = generateID();
        var name = LanSampleReads.Name(CanvasManager.instance?.inputLogin?.Text);
        var at = spawnPoints.Length > 0 ? spawnPoints[0].Position : Vector3.Zero;
        var payload = name + ":" + myId + ":" + LanValues.WriteReal(at.X) + ":" + LanValues.WriteReal(at.Y) + ":" + LanValues.WriteReal(at.Z);
        Session.Resender.Cancel(joinTicket);
        var attempt = myId;
        joinTicket = Session.SendJoin(ArenaMessages.Join, payload, () => onLogged || !tryJoinServer || myId != attempt);
        StartSequence(WaitAnswer());
    }

    public IEnumerator<Wait> WaitAnswer()
    {
        // Another press during the wait sends a new join but does not start a second timer.
        if (waitingAnswer) yield break;
        tryJoinServer = true;
        waitingAnswer = true;
        CanvasManager.instance?.ShowLoadingImg();
        yield return Wait.ForSeconds(JoinAnswerSeconds);
        CanvasManager.instance?.CloseLoadingImg();
        waitingAnswer = false;
        // OnJoinSuccess clears this flag, so finding it still set after five seconds means that no
        // join succeeded.
        if (tryJoinServer)
        {
            tryJoinServer = false;
            CanvasManager.instance?.ShowAlertDialog(LostPackage);
        }
    }

    public void EmitPosition(Vector3 position)
    {
        lastOwnReport = Engine.Time.RealTime;
        udpClient?.Emit(ArenaMessages.Move, local_player_id + ":" + Fields(position));
    }

    public void EmitRotation(Quaternion rotation) => udpClient?.Emit(ArenaMessages.Rotate, local_player_id + ":" + Fields(rotation));

    /// <summary>Sends <paramref name="callback_name"/> with the caller's fields ("ATTACK" with id, position and rotation).</summary>
    public void EmitAttack(string callback_name, string _data) => udpClient?.Emit(callback_name, _data);

    /// <summary>Sends a hit, numbered so the server counts a repeat once, and repeats it until the
    /// server's relay of a hit on that target comes back.</summary>
    public void EmitPhisicstDamage(string _shooterId, string _targetId)
    {
        var sentAt = Engine.Time.RealTime;
        var payload = _shooterId + ":" + _targetId + ":" + LanValues.WriteInt((int)(++hitSequence % int.MaxValue));
        Session.Resender.Send(ArenaMessages.PhisicsDamage, payload, () => hitSeenAt.TryGetValue(_targetId, out var seen) && seen >= sentAt);
    }

    public void EmitAnimation(string _animation) => udpClient?.Emit(ArenaMessages.Animation, local_player_id + ":" + _animation);

    public static string Fields(Vector3 v) => LanValues.WriteReal(v.X) + ":" + LanValues.WriteReal(v.Y) + ":" + LanValues.WriteReal(v.Z);

    public static string Fields(Quaternion q) => LanValues.WriteReal(q.X) + ":" + LanValues.WriteReal(q.Y) + ":" + LanValues.WriteReal(q.Z) + ":" + LanValues.WriteReal(q.W);

    public string generateID() => LanValues.NewPlayerId();

    public void OnPong(SocketUDPEvent data)
    {
        contTimes = 0;
        serverFound = true;
        if (CanvasManager.instance?.txtSearchServerStatus is { } status && !gameIsRunning) status.Text = LanServer.RunningLogLine;
        if (Engine.Time.RealTime > joinWhenFoundUntil || gameIsRunning || tryJoinServer) return;
        // HOST could not start here because another copy hosts: join that one.
        joinWhenFoundUntil = float.NegativeInfinity;
        CanvasManager.instance?.CloseAlertDialog();
        EmitJoin();
    }

    /// <summary>The server seats nobody more: the join ends with the reason on screen.</summary>
    public void OnRoomFull(SocketUDPEvent data)
    {
        if (!tryJoinServer) return;
        tryJoinServer = false;
        Session.Resender.Cancel(joinTicket);
        CanvasManager.instance?.CloseLoadingImg();
        CanvasManager.instance?.ShowAlertDialog(RoomFullText);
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
        joinedAt = Engine.Time.RealTime;
        lastOwnReport = joinedAt;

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
        Peers.Heard(pack[1]);
        StepAsideIfCrowded();
    }

    /// <summary>Just after the own join, an avatar standing where ours appeared sends ours to the
    /// nearest free spot, so nobody starts inside anybody.</summary>
    private void StepAsideIfCrowded()
    {
        if (myPlayer is not { Exists: true } own || Engine.Time.RealTime - joinedAt > 3f) return;
        var at = own.Transform.Position;
        if (IsClear(at)) return;
        for (var ring = 1; ring <= 4; ring++)
        {
            for (var k = 0; k < 12; k++)
            {
                var angle = k * MathF.Tau / 12f;
                var spot = ArenaBounds.Clamp(at + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (ring * SpawnClearance));
                if (!IsClear(spot)) continue;
                own.Transform.Position = spot;
                EmitPosition(spot);
                return;
            }
        }
    }

    private bool IsClear(Vector3 spot)
    {
        // The pancake tower in the middle is solid too.
        if (new Vector2(spot.X, spot.Z).Length() < 0.7f + SpawnClearance / 2f) return false;
        foreach (var entry in networkPlayers)
        {
            var other = entry.Value;
            if (other.SceneObject == myPlayer || !other.SceneObject.Exists) continue;
            var d = other.Transform.Position - spot;
            if (new Vector2(d.X, d.Z).Length() < SpawnClearance) return false;
        }
        return true;
    }

    // Updates of a player this screen does not show: its spawn was lost (or it was taken off
    // while silent); the server is asked again, once a second per player at most.
    private void AskWho(string id)
    {
        if (!onLogged || id == local_player_id || !LanLimits.IsId(id)) return;
        var now = Engine.Time.RealTime;
        if (askedWho.TryGetValue(id, out var at) && now - at < 1f) return;
        if (askedWho.Count >= LanPeerWatch.MaxPeers) askedWho.Clear();
        askedWho[id] = now;
        udpClient?.Emit(ArenaMessages.Who, local_player_id + ":" + id);
    }

    public void OnUpdateMove(SocketUDPEvent data)
    {
        contTimes = 0;
        var pack = data.pack;
        var position = ReadPosition(pack, 2);
        if (!Heard(pack[1], out var player)) return;
        player.timeOut = 0f;
        player.UpdatePosition(position.X, position.Y, position.Z);
    }

    public void OnUpdateRotate(SocketUDPEvent data)
    {
        contTimes = 0;
        var pack = data.pack;
        var rotation = LanSampleReads.Rotation(pack, 2);
        if (!Heard(pack[1], out var player)) return;
        player.timeOut = 0f;
        player.UpdateRotation(rotation.X, rotation.Y, rotation.Z, rotation.W);
    }

    public void OnUpdateAtack(SocketUDPEvent data)
    {
        if (Heard(data.pack[1], out var player)) player.UpdateAnimator("IsAtack");
    }

    public void OnUpdatePhisicsDamage(SocketUDPEvent data)
    {
        var pack = data.pack;
        var health = LanValues.ReadInt(pack[3]);
        var now = Engine.Time.RealTime;
        // The own hit came back: its repeats stop, also when the target is no longer shown here.
        if (pack[1] == local_player_id && LanLimits.IsId(pack[2]) && (hitSeenAt.Count < LanPeerWatch.MaxPeers || hitSeenAt.ContainsKey(pack[2])))
            hitSeenAt[pack[2]] = now;
        if (!Avatar(pack[2], out var target)) return;
        // The server sends a hit again when the shooter repeated it: one flash per hit.
        var key = pack[1] + ":" + pack[3];
        if (lastDamage.TryGetValue(pack[2], out var last) && last.Key == key && now - last.At < SameHitSeconds) return;
        lastDamage[pack[2]] = (key, now);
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
        if (!Heard(pack[1], out var player)) return;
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
            // The host's server says it several times; one return to the lobby.
            if (!gameIsRunning || !Session.Duplicates.FirstTime("goodbye " + pack[1])) return;
            RestartGame();
            CanvasManager.instance?.ShowAlertDialog(HostLeftText);
            return;
        }
        if (networkPlayers.TryGetValue(pack[1], out var player) && !player.isLocalPlayer) RemovePlayer(pack[1], player.name + " left");
    }

    /// <summary>
    /// False for an unknown id and for an avatar already destroyed. The out value may then be null,
    /// so callers use it only after a true result.
    /// </summary>
    private bool Avatar(string id, out PlayerManager player) =>
        networkPlayers.TryGetValue(id, out player!) && player.SceneObject.Exists;

    /// <summary>A relayed update of a player: it is alive; one this screen does not show is asked for.</summary>
    private bool Heard(string id, out PlayerManager player)
    {
        if (Avatar(id, out player))
        {
            Peers.Heard(id);
            return true;
        }
        AskWho(id);
        return false;
    }

    private static Vector3 ReadPosition(string[] pack, int first) => LanSampleReads.Position(pack, first);

    public void OnApplicationQuit()
    {
        Engine.Log.Write("Application ending after " + LanValues.WriteReal(Engine.Time.RealTime) + " seconds");
        GameOver();
    }

    /// <summary>Says goodbye four times (one datagram may be lost), then closes the client.</summary>
    public void GameOver()
    {
        // Sent before the disconnect, which would leave nothing to send it through, and only if
        // this client has an avatar in the game. The last argument tells the others whether the
        // host is going.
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
        Peers.Clear();
        askedWho.Clear();
        lastDamage.Clear();
        hitSeenAt.Clear();
        Session.Resender.CancelAll();
        myPlayer = null;
        gameIsRunning = false;
        serverFound = false;
        onLogged = false;
        myId = "";
        canvas?.lobbyCamera?.SetActive(true);
        canvas?.OpenScreen(0);
    }
}
