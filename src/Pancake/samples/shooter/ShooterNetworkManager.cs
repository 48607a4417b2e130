using System.Net;
using System.Numerics;
using UDPClientModule;
using UDPServerModule;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>
/// The shooter's client controller on every device, the host's included: pings once a second until
/// a server answers, hosts on the first join attempt when none does, spawns the local and the other
/// player from the server's answers, relays the local player's moves and shots, shows the damage
/// and both endings, and says goodbye (four times) when the player leaves.
/// </summary>
public sealed class ShooterNetworkManager : Component, IStarted, IUpdate, IApplicationQuit
{
    public const string NoNetworkStatus = "Please Connect to Wifi Hotspot";
    public const string WinAlert = "YOU WIN!!!";
    public const string LoseAlert = "YOU LOSE!!!";
    /// <summary>The colour of the local player's name tag (the others' are white).</summary>
    public static readonly Color LocalTagColor = ScenePalette.Butter;
    /// <summary>How often the goodbye is sent: datagrams can be lost.</summary>
    public const int DisconnectRepeats = LanGoodbye.Repeats;
    public const string RoomFullAlert = "The room is full: try again later";
    public const string GameInProgressAlert = "A game is in progress here: JOIN again when it ends";
    public const string RoomSilentAlert = "The room stopped answering: back to the lobby";
    public const string NoAnswerMessage = "No answer from the room";
    public const string RivalMessage = "Another room answered: joining it";
    /// <summary>The alert when the other gunner's device went silent: no win for shooting a frozen gunner.</summary>
    public static string PeerSilentAlert(string name) => name + " stopped answering: the game is over";
    /// <summary>Real seconds between the poses an idle gunner still sends, so the other device knows it is there.</summary>
    public const float PresenceSeconds = 0.4f;
    /// <summary>Real seconds without a word from the other gunner after which it counts as gone
    /// (ten presence poses lost in a row): within 5 s of its device's death.</summary>
    public const float PeerSilentSeconds = 4.25f;

    private static readonly InstanceSlot<ShooterNetworkManager> Slot = new();

    public UDPClientComponent? udpClient;
    public bool onLogged;
    public string myId = "";
    public string local_player_id = "";
    public int serverPort = LanServer.DefaultServerPort;
    public int clientPort = 3000;
    public bool waitingAnswer;
    public bool serverFound;
    public bool waitingSearch;
    public List<string> _localAddresses = [];
    public PlayerType playerType = PlayerType.NONE;
    public bool myTurn;
    public string myType = "";
    public bool startedGame;
    public bool serverAlreadyStarted;
    public SceneObject? myPlayer;
    public Dictionary<string, Player2DManager> networkPlayers = new(StringComparer.Ordinal);
    public List<SceneObject> playersNames = [];
    public Template[] localPlayersPrefabs = [];
    public Template[] networkPlayerPrefabs = [];
    public Template? txtPlayerNamePref;
    public Transform[] spawnPoints = [];
    public CameraFollow2D? cameraFollow;
    public bool isGameOver;

    /// <summary>Picks the client port at connect; by default a free one drawn from 3001 to 3309.</summary>
    public Func<int>? PickClientPort { get; set; }

    private LanClientSession? session;
    private float joinGivesUpAt = float.PositiveInfinity;
    private readonly List<SceneObject> doomed = [];
    private LanPeerWatch? peers;
    private int joinTicket;
    private string rejoinId = "";
    private IPEndPoint? yieldedTo;
    private float yieldedUntil;
    private string refusedId = "";
    private float lastPoseAt = float.NegativeInfinity;
    // The number of this device's last reported hit.
    private int shotNumber;
    // The health shown for each gunner of this game: a repeated or late copy of an older one changes nothing.
    private readonly Dictionary<string, int> healths = new(StringComparer.Ordinal);
    // The players of games that just ended, with when: a late repeat of their spawn shows no ghost.
    private readonly Dictionary<string, float> ended = new(StringComparer.Ordinal);

    /// <summary>The live controller; a destroyed one counts as empty.</summary>
    public static ShooterNetworkManager? instance => Slot.Current;

    private static ShooterCanvasManager? Canvas => ShooterCanvasManager.instance;

    public void OnStart()
    {
        if (!Slot.ClaimAndKeepOnLoad(this)) return;
        udpClient = GetComponent<UDPClientComponent>();
        serverPort = LanPortOptions.ServerPortOf(Engine);
        playersNames = [];
        ConnectToUDPServer();
        Session.ServerSilent += OnServerSilent;
    }

    /// <summary>The other gunners' last words, by id.</summary>
    public LanPeerWatch Peers => peers ??= new LanPeerWatch(Engine, PeerSilentSeconds);

    /// <summary>This device asked to join and was told the room is full or the game not its own.</summary>
    public bool Refused => refusedId.Length > 0 && refusedId == myId;

    public void ConnectToUDPServer()
    {
        if (udpClient is null) return;
        Session.Connect(serverPort, PickClientPort?.Invoke() ?? 0, client =>
        {
            client.On(ShooterMessages.Pong, OnPrintPongMsg);
            client.On(ShooterMessages.JoinSuccess, OnJoinGame);
            client.On(ShooterMessages.SpawnPlayer, OnSpawnPlayer);
            client.On(ShooterMessages.UpdatePosAndRot, OnUpdatePosAndRot);
            client.On(ShooterMessages.UpdateJump, OnUpdateJump);
            client.On(ShooterMessages.UpdatePlayerDamage, OnUpdatePlayerDamage);
            client.On(ShooterMessages.GameOver, OnGameOver);
            client.On(ShooterMessages.UpdatePlayerAnimator, OnUpdateAnim);
            client.On(ShooterMessages.UserDisconnected, OnUserDisconnected);
            client.On(LanLimits.RoomFullEvent, OnRoomFull);
        });
    }

    /// <summary>The connect, ping, heartbeat and repeats this controller shares with the other LAN games.</summary>
    public LanClientSession Session => session ??= LanClientSession.Of(this);

    public void OnUpdate()
    {
        var canvas = Canvas;
        var noNetwork = udpClient is null || udpClient.noNetwork;
        if (noNetwork)
        {
            if (canvas?.txtSearchServerStatus is { } status) status.Text = NoNetworkStatus;
            serverFound = false;
            canvas?.ShowLoadingImg();
        }
        if (!serverFound)
        {
            if (canvas?.txtSearchServerStatus is { } status) status.Text = noNetwork ? NoNetworkStatus + " " : "";
            EmitPing();
        }
        if (Engine.Time.GameTime >= joinGivesUpAt)
        {
            // The join was not answered: let the player see the lobby again instead of a spinner.
            joinGivesUpAt = float.PositiveInfinity;
            canvas?.CloseLoadingImg();
            canvas?.ShowMessage(NoAnswerMessage);
        }
        if (myPlayer is { Exists: true } own)
        {
            KeepPresent(own);
            WatchOpponent();
            SeparateNameTags();
        }
    }

    /// <summary>Height of a name tag over its gunner, in gunner radii, and how much higher the other
    /// gunner's tag goes while the two tags would run into each other.</summary>
    public const float TagHeight = 2.5f;
    public const float TagLift = 1.2f;

    // Gunners side by side: the other's tag moves up a line, so two names never merge.
    private void SeparateNameTags()
    {
        if (playersNames.Count < 2) return;
        Follow? mine = null, theirs = null;
        float mineWidth = 0f, theirsWidth = 0f;
        foreach (var tag in playersNames)
        {
            if (!tag.Exists || tag.GetComponent<Follow>() is not { target: { } target } follow || tag.GetComponent<TextMesh>() is not { } text) continue;
            var width = TagWidth(text);
            if (ReferenceEquals(target.SceneObject, myPlayer)) (mine, mineWidth) = (follow, width);
            else (theirs, theirsWidth) = (follow, width);
        }
        if (mine?.target is not { } a || theirs?.target is not { } b) return;
        var overlap = MathF.Abs(a.Position.X - b.Position.X) < (mineWidth + theirsWidth) * 0.5f + 0.1f;
        var wanted = overlap ? TagHeight + TagLift : TagHeight;
        if (theirs.offset.Y != wanted) theirs.offset = new Vector3(theirs.offset.X, wanted, theirs.offset.Z);
    }

    /// <summary>About how wide a tag's text is in world units (a bold glyph is some 0.6 of its size).</summary>
    public static float TagWidth(TextMesh text) => text.Text.Length * text.CharacterSize * 0.6f;

    // A gunner that stands still sends nothing of its own: its pose now and then tells the other
    // device it is still there (and heals a lost last position).
    private void KeepPresent(SceneObject own)
    {
        if (Engine.Time.RealTime - lastPoseAt < PresenceSeconds) return;
        var t = own.Transform;
        EmitPosAndRot(local_player_id + ":" + Vector3ToString(t.Position) + ":" + LanValues.Vector4ToString(t.Rotation));
    }

    // The other gunner's device went silent while the room still answers: its gunner goes, and
    // this player is told, instead of winning by shooting a frozen gunner.
    private void WatchOpponent()
    {
        if (Opponent() is not { } other || !Peers.IsSilent(other.id)) return;
        if (Session.Silent || Session.SecondsSinceHeard > 1.5f) return; // the room itself is quiet: its own watch says so
        var name = Canvas?.txtNetworkPlayerName?.Text is { Length: > 0 } shown ? shown : "The other player";
        Engine.Log.Write("Shooter: " + LanText.ForLog(other.id) + " silent for " + LanValues.WriteReal(PeerSilentSeconds) + " s");
        // Leave the seat, so the room empties and both can start a new game.
        EmitDisconnect();
        EndGame(PeerSilentAlert(name), roomStays: true);
    }

    private void OnServerSilent()
    {
        serverFound = false;
        serverAlreadyStarted = false;
        joinGivesUpAt = float.PositiveInfinity;
        Session.Resender.CancelAll();
        var inGame = myPlayer is { Exists: true };
        Canvas?.CloseLoadingImg();
        // No room answers now: the status line no longer says one runs.
        if (Canvas?.txtSearchServerStatus is { } status) status.Text = "";
        if (inGame) EndGame(RoomSilentAlert, roomStays: false);
        else if (Canvas is { } canvas) canvas.ShowMessage(RoomSilentAlert);
    }

    /// <summary>Ends this device's game without a winner: players and tags go, the lobby opens with the alert.</summary>
    private void EndGame(string alert, bool roomStays)
    {
        isGameOver = roomStays;
        ClearPlayers();
        DestroyNameTags();
        var canvas = Canvas;
        ResetHealthTexts(canvas);
        canvas?.OpenScreen(0);
        Engine.Log.Write("Game ended: " + alert);
        canvas?.ShowAlertDialog(alert);
    }

    /// <summary>The other gunner of this game, when it is shown.</summary>
    public Player2DManager? Opponent()
    {
        foreach (var entry in networkPlayers)
        {
            if (!entry.Value.isLocalPlayer && entry.Value.SceneObject.Exists) return entry.Value;
        }
        return null;
    }

    /// <summary>One "PING" per game second while no server has answered.</summary>
    public void EmitPing()
    {
        if (Session.PingIfDue()) waitingSearch = true;
    }

    /// <summary>The join button: joins the server that answered, or hosts one and joins it once it answers.</summary>
    public void EmitJoinGame()
    {
        var canvas = Canvas;
        try
        {
            var name = LanNames.Clean(canvas?.inputLogin?.Text);
            // The field shows the name as the others will see it.
            if (canvas?.inputLogin is { } field) field.Text = name;
            var avatar = LanValues.WriteInt(ButtonChooseManager.instance?.currentAvatar ?? 0);
            if (isGameOver)
            {
                SendJoin(name, avatar);
            }
            else if (udpClient is null || udpClient.noNetwork)
            {
                canvas?.ShowAlertDialog(NoNetworkStatus);
            }
            else if (serverFound)
            {
                SendJoin(name, avatar);
            }
            else
            {
                serverAlreadyStarted = true;
                canvas?.ShowLoadingImg();
                joinGivesUpAt = Engine.Time.GameTime + 6f;
                var server = ShooterServer.instance ?? throw new InvalidOperationException("no shooter server on this device");
                server.CreateServer();
                // Another device may hold the port (it hosted a moment earlier): this one joins
                // that room when it answers, and JOIN tries hosting again later.
                if (!server.serverRunning && server.StartFailure is { } why) canvas?.ShowMessage(CouldNotHost(why));
            }
        }
        catch (Exception e)
        {
            if (canvas?.txtLog is { } log) log.Text = e.Message;
        }
    }

    /// <summary>What the lobby says when this device's server could not listen.</summary>
    public static string CouldNotHost(string why) => "Could not host: " + why;

    // A fresh id for every game, so a late copy of the last game's messages cannot touch this one
    // (a join moved to the room this device gave way to keeps its id). The join is repeated until
    // its answer (or a refusal) arrives.
    private void SendJoin(string name, string avatar)
    {
        if (myPlayer is { Exists: true }) return;
        myId = rejoinId.Length > 0 ? rejoinId : generateID();
        rejoinId = "";
        Session.Resender.Cancel(joinTicket);
        joinTicket = Session.SendJoin(ShooterMessages.JoinGame, myId + ":" + name + ":" + avatar,
            () => myPlayer is { Exists: true } || Refused, gaveUp: _ =>
            {
                Canvas?.CloseLoadingImg();
                Canvas?.ShowMessage(NoAnswerMessage);
            });
        Canvas?.ShowLoadingImg();
        joinGivesUpAt = float.PositiveInfinity;
    }

    public void EmitPosAndRot(string _data)
    {
        lastPoseAt = Engine.Time.RealTime;
        udpClient?.Emit(ShooterMessages.PosAndRot, _data);
    }

    /// <summary>Tells the others that the local player jumped.</summary>
    public void EmitJump() => udpClient?.Emit(ShooterMessages.Jump, local_player_id);

    public void EmitAnimation(string _animation) => udpClient?.Emit(ShooterMessages.Animation, local_player_id + ":" + _animation);

    /// <summary>Reports a hit of this device's bullet on the named player, numbered so the room
    /// counts it once, and repeats it until the room acknowledges it or this game ends.</summary>
    public void EmitPlayerDamage(string _networkPlayerID)
    {
        if (udpClient is null) return;
        shotNumber = shotNumber == int.MaxValue ? 1 : shotNumber + 1;
        var shot = LanValues.WriteInt(shotNumber);
        var game = myPlayer;
        Session.Resender.Send(ShooterMessages.Damage, _networkPlayerID + ":" + shot,
            () => game is not { Exists: true } || !ReferenceEquals(game, myPlayer),
            ShooterServer.HitAckKey(_networkPlayerID, shot));
    }

    /// <summary>Says goodbye four times, since datagrams can be lost.</summary>
    public void EmitDisconnect()
    {
        if (myPlayer is not { Exists: true }) return;
        LanGoodbye.Send(udpClient, local_player_id, ShooterServer.instance is { serverRunning: true });
    }

    public void OnPrintPongMsg(SocketUDPEvent ev)
    {
        Engine.Log.Write("receive pong");
        // Another device hosted at the same moment: with nobody to play here yet, this room closes
        // and the player goes to that one, as JOIN meant.
        if (ShooterServer.instance is { IsListening: true } own && Opponent() is null && LanRivalHost.ShouldYield(Engine, ev.from))
        {
            Engine.Log.Write("Shooter: another room answers from " + ev.from!.Address + "; closing this one and joining it");
            // A join still waiting for this room's answer goes to that room too, under the same id:
            // the broadcast join may have a seat there already. Only that room's answer seats this
            // device now; this room's may still be on the way.
            var wasIn = myPlayer is { Exists: true } || Session.Resender.IsPending(joinTicket);
            if (wasIn)
            {
                rejoinId = myId;
                yieldedTo = ev.from;
                yieldedUntil = Engine.Time.RealTime + LanResender.DefaultMaxSeconds;
            }
            own.CloseServer();
            ClearPlayers();
            DestroyNameTags();
            Canvas?.OpenScreen(0);
            Canvas?.ShowMessage(RivalMessage);
            serverFound = true;
            if (wasIn) serverAlreadyStarted = true;
        }
        serverFound = true;
        if (serverAlreadyStarted)
        {
            EmitJoinGame();
            serverAlreadyStarted = false;
        }
        if (Canvas?.txtSearchServerStatus is { } status) status.Text = LanServer.RunningLogLine;
    }

    /// <summary>"JOIN_SUCCESS": id, name, avatar, spawn point — the local player enters.</summary>
    public void OnJoinGame(SocketUDPEvent ev)
    {
        var pack = ev.pack;
        Engine.Log.Write("\n joining ...\n");
        Engine.Log.Write("Login successful, joining game");
        if (!TryReadSpawn(pack, localPlayersPrefabs, "JOIN_SUCCESS", out var id, out var name, out var avatar, out var template, out var at)) return;
        Session.EmitAck(ShooterMessages.JoinSuccess + ":" + id);
        // Only the answer to this device's own join, once: repeats, late copies and a watcher's seat spawn nothing.
        if (myPlayer is { Exists: true } || id != myId || id == refusedId) return;
        if (yieldedTo is not null && Engine.Time.RealTime < yieldedUntil && !yieldedTo.Equals(ev.from)) return;
        healths.Clear();
        healths[id] = 100;

        joinGivesUpAt = float.PositiveInfinity;
        var canvas = Canvas;
        canvas?.CloseLoadingImg();
        var player = Spawn(template, at, id, isLocal: true);
        myPlayer = player.SceneObject;
        local_player_id = id;
        if (cameraFollow is not null) cameraFollow.target = player.Transform;
        if (canvas is not null)
        {
            ShooterCanvasManager.ShowFace(canvas.localPlayerImg, canvas.FaceOf(avatar));
            if (canvas.txtLocalPlayerName is { } label) label.Text = name;
            if (canvas.txtLocalPlayerHealth is { } health) health.Text = "100";
            // The other's panel waits for them, unless their spawn came first.
            if (networkPlayers.Count == 1) canvas.ShowNoOpponent();
            canvas.OpenScreen(1);
        }
        AddNameTag(name, player.Transform, isLocal: true);
        Engine.Log.Write("player instantiated");
        Engine.Log.Write("player in game");
    }

    /// <summary>"SPAWN_PLAYER": id, name, avatar, spawn point — the other player enters.</summary>
    public void OnSpawnPlayer(SocketUDPEvent ev)
    {
        var pack = ev.pack;
        Engine.Log.Write("\n spawning network player ...\n");
        if (pack.Length >= 2 && ShooterWire.IsPlayerId(pack[1])) Session.EmitAck(ShooterMessages.SpawnPlayer + ":" + pack[1]);
        if (pack.Length < 2 || networkPlayers.TryGetValue(pack[1], out var known) && known.SceneObject.Exists) return;
        if (!TryReadSpawn(pack, networkPlayerPrefabs, "SPAWN_PLAYER", out var id, out var name, out var avatar, out var template, out var at)) return;
        if (id == local_player_id || ended.TryGetValue(id, out var endedAt) && Engine.Time.RealTime - endedAt < LanResender.DefaultMaxSeconds + 1f) return;
        Engine.Log.Write("creating a new player");
        healths[id] = 100;
        Peers.Heard(id);
        var player = Spawn(template, at, id, isLocal: false);
        var canvas = Canvas;
        if (canvas is not null)
        {
            ShooterCanvasManager.ShowFace(canvas.networkPlayerImg, canvas.FaceOf(avatar));
            if (canvas.txtNetworkPlayerName is { } label) label.Text = name;
            if (canvas.txtNetworkPlayerHealth is { } health) health.Text = "100";
            canvas.ShowMessage(name + " joined");
        }
        AddNameTag(name, player.Transform, isLocal: false);
    }

    public void OnUpdatePosAndRot(SocketUDPEvent ev)
    {
        var pack = ev.pack;
        if (pack.Length < 4 || !networkPlayers.TryGetValue(pack[1], out var player)) return;
        // Numbers from another device: not finite or beyond ±10 000 is dropped.
        if (!LanValues.TryReadVector3(pack[2], out var position) || !ShooterWire.TryReadRotation(pack[3], out var rotation)) return;
        Peers.Heard(player.id);
        player.UpdatePosition(position);
        if (!player.isLocalPlayer) player.UpdateRotation(rotation);
    }

    public void OnUpdateJump(SocketUDPEvent ev)
    {
        if (ev.pack.Length < 2 || !networkPlayers.TryGetValue(ev.pack[1], out var player)) return;
        Peers.Heard(player.id);
        player.UpdateJump();
    }

    public void OnUpdateAnim(SocketUDPEvent ev)
    {
        if (ev.pack.Length < 3 || !networkPlayers.TryGetValue(ev.pack[1], out var player)) return;
        Peers.Heard(player.id);
        player.UpdateAnimator(ev.pack[2]);
    }

    /// <summary>"UPDATE_PLAYER_DAMAGE": id, health.</summary>
    public void OnUpdatePlayerDamage(SocketUDPEvent ev)
    {
        var pack = ev.pack;
        if (pack.Length < 3 || !networkPlayers.TryGetValue(pack[1], out var player)) return;
        var health = LanValues.ReadInt(pack[2]);
        var text = LanValues.WriteInt(health);
        Session.EmitAck(ShooterMessages.UpdatePlayerDamage + ":" + pack[1] + ":" + text);
        // Health only falls within a game: a repeat or a late older count is no new hit.
        if (healths.TryGetValue(pack[1], out var shown) && health >= shown) return;
        healths[pack[1]] = health;
        var canvas = Canvas;
        var label = player.isLocalPlayer ? canvas?.txtLocalPlayerHealth : canvas?.txtNetworkPlayerHealth;
        if (label is not null) label.Text = text;
        Engine.Log.Write("Health of " + (player.isLocalPlayer ? "local" : "network") + " player " + pack[1] + ": " + text);
        player.UpdateAnimator("OnDamage");
        canvas?.PlayHit();
    }

    /// <summary>"GAME_OVER": the id of the player who lost.</summary>
    public void OnGameOver(SocketUDPEvent ev)
    {
        if (ev.pack.Length < 2) return;
        Session.EmitAck(ShooterMessages.GameOver + ":" + ev.pack[1]);
        // Once, and only for a game this device plays: a watcher or a repeat sees no banner.
        if (myPlayer is not { Exists: true } || !networkPlayers.ContainsKey(ev.pack[1])) return;
        isGameOver = true;
        // How many shots the game took: a lost hit costs a round.
        if (myPlayer.GetComponentInChildren<Gun>() is { } gun) Engine.Log.Write("Shooter: the game ended with " + LanValues.WriteInt(gun.ammo) + " rounds left");
        if (ev.pack[1] == local_player_id) ResetGameForLoserPlayer();
        else ResetGame();
        DestroyNameTags();
    }

    public void ResetGameForLoserPlayer()
    {
        ClearPlayers();
        var canvas = Canvas;
        ResetHealthTexts(canvas);
        canvas?.OpenScreen(0);
        Engine.Log.Write("Game over: " + LoseAlert);
        canvas?.ShowAlertDialog(LoseAlert);
    }

    public void ResetGame()
    {
        ClearPlayers();
        var canvas = Canvas;
        Engine.Log.Write("Game over: " + WinAlert);
        canvas?.ShowAlertDialog(WinAlert);
        ResetHealthTexts(canvas);
        canvas?.OpenScreen(0);
    }

    /// <summary>"USER_DISCONNECTED": id, whether the leaving device ran the server.</summary>
    public void OnUserDisconnected(SocketUDPEvent ev)
    {
        if (ev.pack.Length < 3) return;
        Engine.Log.Write("disconnect!");
        var hostLeft = LanValues.ReadFlag(ev.pack[2]);
        Session.EmitAck(ShooterMessages.UserDisconnected + ":" + ev.pack[1]);
        // Only the other gunner's goodbye ends this device's game, once; in the lobby or as a
        // watcher it only says whether the room went with it.
        if (myPlayer is not { Exists: true } || ev.pack[1] == local_player_id)
        {
            if (hostLeft && ev.pack[1] != local_player_id) serverFound = false;
            return;
        }
        // Say why the game ended: the win below is only that the other went away.
        var canvas = Canvas;
        if (ev.pack[1] != local_player_id && canvas is not null)
            canvas.ShowMessage((canvas.txtNetworkPlayerName?.Text is { Length: > 0 } who && networkPlayers.ContainsKey(ev.pack[1]) ? who : "The other player") + " left");
        // The room stays only when a guest left; when the host left its server went with it, so
        // the next join searches again (and hosts when nobody answers).
        isGameOver = !hostLeft;
        if (hostLeft) serverFound = false;
        DestroyNameTags();
        ResetGame();
    }

    /// <summary>"ROOM_FULL": the reason. This device is not one of the room's two gunners: it is
    /// told so, and no banner of the others' game reaches it.</summary>
    public void OnRoomFull(SocketUDPEvent ev)
    {
        if (ev.pack.Length < 2) return;
        var reason = ev.pack[1];
        Session.EmitAck(LanLimits.RoomFullEvent + ":" + reason);
        if (myId.Length == 0 || Refused) return;
        refusedId = myId;
        joinGivesUpAt = float.PositiveInfinity;
        var canvas = Canvas;
        canvas?.CloseLoadingImg();
        ClearPlayers();
        DestroyNameTags();
        canvas?.OpenScreen(0);
        var alert = reason == LanLimits.GameInProgressReason ? GameInProgressAlert : RoomFullAlert;
        Engine.Log.Write("Shooter: " + alert);
        canvas?.ShowAlertDialog(alert);
    }

    public void OnApplicationQuit()
    {
        Engine.Log.Write("Application ending after " + LanValues.WriteReal(Engine.Time.GameTime) + " seconds");
        LeaveRoom();
    }

    /// <summary>The goodbye (four times), then the client closes. On the host the server stays up
    /// until it has passed the goodbye on (at most half a second), so the other player hears it.</summary>
    public void LeaveRoom()
    {
        var hosting = ShooterServer.instance is { serverRunning: true } server && server.SeatCount > 0 && myPlayer is { Exists: true };
        EmitDisconnect();
        udpClient?.disconnect();
        if (!hosting) return;
        var deadline = Environment.TickCount64 + 500;
        while (ShooterServer.instance is { SeatCount: > 0 } && Environment.TickCount64 < deadline) Thread.Sleep(2);
    }

    public string generateID() => LanValues.NewPlayerId();

    public Vector3 StringToVector3(string target) => LanValues.StringToVector3(target);

    public Vector4 StringToVector4(string target) => LanValues.StringToVector4(target);

    public string Vector3ToString(Vector3 vet) => LanValues.Vector3ToString(vet);

    public string Vector4ToString(Vector4 vet) => LanValues.Vector4ToString(vet);

    public string GetPlayerType() => playerType switch
    {
        PlayerType.NONE => "none",
        PlayerType.GIRL => "girl",
        PlayerType.BOY => "boy",
        _ => "",
    };

    public void SetPlayerType(string _playerType)
    {
        switch (_playerType)
        {
            case "none": playerType = PlayerType.NONE; break;
            case "boy": playerType = PlayerType.BOY; break;
            case "girl": playerType = PlayerType.GIRL; break;
        }
    }

    /// <summary>Reads a spawn message's fields. The avatar and the spawn point come from another
    /// device and pick from this device's arrays: out of range is refused with a log line.</summary>
    private bool TryReadSpawn(string[] pack, Template[] templates, string what, out string id, out string name, out int avatar,
        out Template template, out Vector3 at)
    {
        id = name = "";
        avatar = 0;
        template = null!;
        at = default;
        if (pack.Length < 5 || !ShooterWire.IsPlayerId(pack[1]))
        {
            Engine.Log.Warning("Shooter: " + what + " refused: it needs an id, a name, an avatar and a spawn point");
            return false;
        }
        if (!LanValues.TryReadIndex(pack[3], ShooterGunners.Count, out avatar) || avatar >= templates.Length || templates[avatar] is null)
        {
            Engine.Log.Warning("Shooter: " + what + " refused: no avatar \"" + LanText.ForLog(pack[3]) + "\"");
            return false;
        }
        if (!LanValues.TryReadIndex(pack[4], spawnPoints.Length, out var point) || spawnPoints[point] is not { } spawn)
        {
            Engine.Log.Warning("Shooter: " + what + " refused: no spawn point \"" + LanText.ForLog(pack[4]) + "\"");
            return false;
        }
        id = pack[1];
        name = LanNames.Clean(pack[2]);
        template = templates[avatar];
        at = spawn.Position;
        return true;
    }

    private Player2DManager Spawn(Template template, Vector3 at, string id, bool isLocal)
    {
        var obj = Engine.Instantiate(template, at, Quaternion.Identity);
        var player = obj.GetComponent<Player2DManager>() ?? obj.AddComponent<Player2DManager>();
        player.id = id;
        player.isOnline = true;
        player.isLocalPlayer = isLocal;
        obj.Name = id;
        networkPlayers[id] = player;
        return player;
    }

    private void AddNameTag(string name, Transform target, bool isLocal)
    {
        if (txtPlayerNamePref is null) return;
        var tag = Engine.Instantiate(txtPlayerNamePref, new Vector3(0f, 0f, -0.1f), Quaternion.Identity);
        tag.Name = name;
        tag.GetComponent<PlayerName>()?.setName(name);
        // Two players may pick one gunner and one name: the own tag is gold, the other's white.
        if (isLocal && tag.GetComponent<TextMesh>() is { } text) text.Color = LocalTagColor;
        if (tag.GetComponent<Follow>() is { } follow) follow.target = target;
        playersNames.Add(tag);
    }

    private void ClearPlayers()
    {
        myPlayer = null;
        Session.Resender.Cancel(joinTicket);
        var now = Engine.Time.RealTime;
        if (ended.Count > 16) ended.Clear();
        foreach (var entry in networkPlayers)
        {
            ended[entry.Key] = now;
            Peers.Forget(entry.Key);
            if (entry.Value.SceneObject.Exists) doomed.Add(entry.Value.SceneObject);
        }
        foreach (var obj in doomed) Engine.Destroy(obj);
        doomed.Clear();
        networkPlayers.Clear();
        if (cameraFollow is not null) cameraFollow.target = null;
    }

    private void DestroyNameTags()
    {
        foreach (var tag in playersNames) Engine.Destroy(tag);
        playersNames.Clear();
    }

    private static void ResetHealthTexts(ShooterCanvasManager? canvas)
    {
        if (canvas?.txtLocalPlayerHealth is { } local) local.Text = "100";
        if (canvas?.txtNetworkPlayerHealth is { } network) network.Text = "100";
    }
}
