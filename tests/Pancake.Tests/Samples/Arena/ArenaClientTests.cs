/*
 * Runs the arena's client and lobby frame by frame and checks what they send, show and ignore. In
 * about half of the cases a FakeServer on the world's port answers the client, but it reads its
 * socket only when Serve is called, so PumpServing and StepServing call it between frames. InGame
 * takes a client through the order it needs: server found, join sent, join answered. The other
 * cases host the arena's own server and use plain sockets as further players, or run with no
 * server at first. Results are read from the canvas, the network manager's player table and the
 * datagrams the FakeServer heard.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using UDPServerModule;
using Zorvic.Engine.Input;
using Zorvic.Pancake.Samples.Arena;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Arena;

/// <summary>The arena's client controller and lobby on the frame loop; a plain socket plays the
/// other players, or a server of the test's own where the case needs one that misbehaves.</summary>
[Collection(GameCollection.Name)]
public class ArenaClientTests
{
    /// <summary>
    /// The id of the other player in these cases. It must hold no colon, because messages are split
    /// into fields at colons.
    /// </summary>
    private const string A = "aaaaaaaaaaaaaaaa1";

    /// <summary>A stand-in server on the arena's port: it answers pings and, when told to, joins.</summary>
    private sealed class FakeServer : IDisposable
    {
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        /// <summary>
        /// Each datagram in order of arrival, also the ones left unanswered on purpose, so a test
        /// can count how often the client repeated itself.
        /// </summary>
        public readonly List<string> Heard = new();
        /// <summary>
        /// Can be switched during a test: off makes a server that was already found fall silent, on
        /// brings it back.
        /// </summary>
        public bool AnswerPings = true;
        public bool AnswerJoins = true;
        /// <summary>Joins and hits to drop before answering, as a lossy link would.</summary>
        public int LoseJoins;
        /// <summary>
        /// Counts down with each hit. With 2, the first two hits are dropped (2, then 1) and the
        /// third, finding 0, is answered.
        /// </summary>
        public int LoseHits;
        /// <summary>
        /// The whole datagram to send in place of JOIN_SUCCESS. When set it wins over AnswerJoins,
        /// and LoseJoins is not counted down.
        /// </summary>
        public string? RefuseJoinsWith;
        public int HitsAnswered;
        /// <summary>
        /// The sender of the latest datagram, and the only address Say sends to. It is null until
        /// the client has been heard once.
        /// </summary>
        public EndPoint? Client;

        public FakeServer(int port)
        {
            // Binding to any address lets the client reach this socket by whichever local address
            // it tries. The port stays taken until Dispose, which one test uses to make hosting
            // fail. The receive timeout of one millisecond keeps Serve from holding up the frame
            // loop.
            socket.Bind(new IPEndPoint(IPAddress.Any, port));
            socket.ReceiveTimeout = 1;
        }

        /// <summary>Answers what arrived since the last look.</summary>
        public void Serve()
        {
            var buffer = new byte[2048];
            // Empties the whole queue in one call; the loop ends only through the receive timeout
            // below.
            while (true)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n;
                try
                {
                    n = socket.ReceiveFrom(buffer, ref from);
                }
                catch (SocketException)
                {
                    // An empty queue shows up as a timeout exception, so this is the normal way
                    // out and not a failure.
                    return;
                }
                var text = Encoding.ASCII.GetString(buffer, 0, n);
                // Noted before any decision to drop or answer, so lost joins and hits are counted
                // too.
                Heard.Add(text);
                Client = from;
                var pack = text.Split(':');
                if (pack[0] == "PING" && AnswerPings) socket.SendTo("PONG:pong!!!!"u8.ToArray(), from);
                // A join carries name, id and place, while the answer puts the id first:
                // "JOIN:Ann:a1:1:0:2" gives "JOIN_SUCCESS:a1:Ann:1:0:2:0:0:0:0". The last four
                // fields are always zeros here.
                if (pack[0] == "JOIN" && RefuseJoinsWith is { } refusal) Say(refusal);
                else if (pack[0] == "JOIN" && AnswerJoins && LoseJoins-- <= 0)
                    Say("JOIN_SUCCESS:" + pack[2] + ":" + pack[1] + ":" + pack[3] + ":" + pack[4] + ":" + pack[5] + ":0:0:0:0");
                // The relay reports 90 whatever came before, since no health is kept here. Tests
                // that need another value send it with Say.
                if (pack[0] == "PHISICS_DAMAGE" && LoseHits-- <= 0)
                {
                    HitsAnswered++;
                    Say("UPDATE_PHISICS_DAMAGE:" + pack[1] + ":" + pack[2] + ":90");
                }
            }
        }

        /// <summary>
        /// Sends a message the client did not ask for. Before the first datagram from the client
        /// there is no address, and the call does nothing.
        /// </summary>
        public void Say(string text)
        {
            if (Client is not null) socket.SendTo(Encoding.ASCII.GetBytes(text), Client);
        }

        public void Dispose() => socket.Dispose();
    }

    /// <summary>
    /// Serves inside the condition, so each check first answers what the client has sent and then
    /// looks at the outcome. A false result means the outcome did not come within the given
    /// seconds.
    /// </summary>
    private static bool PumpServing(ArenaWorld arena, FakeServer server, Func<bool> done, double seconds = 5)
        => arena.World.PumpUntil(() =>
        {
            server.Serve();
            return done();
        }, seconds);

    /// <summary>Steps a span of game time with the stand-in server answering between frames.</summary>
    private static void StepServing(ArenaWorld arena, FakeServer server, float seconds)
    {
        // Counts frames at 60 a second, rounded up. The small subtraction keeps a float product
        // just above a whole number from costing an extra frame: half a second is 29.999, so 30
        // frames, and a product a hair over 12 stays 12.
        for (var frame = 0; frame < (int)MathF.Ceiling(seconds * 60f - 1e-3f); frame++)
        {
            server.Serve();
            arena.World.Step();
        }
    }

    private static ArenaWorld InGame(FakeServer? fake, out FakeServer server)
    {
        var arena = new ArenaWorld(watchServer: true);
        server = fake ?? new FakeServer(arena.World.ServerPort);
        var s = server;
        // The join has to wait for this: EmitJoin with no server found only opens a dialog asking
        // to start one.
        Assert.True(PumpServing(arena, s, () => arena.Network.serverFound));
        arena.Network.EmitJoin();
        Assert.True(PumpServing(arena, s, () => arena.Network.gameIsRunning));
        return arena;
    }

    /// <summary>
    /// Follows one name through two cleanings. Typing turns "Zoë:the\tchef" into "Zoe:thechef",
    /// with the accent and the tab gone, and sending turns the colon into a semicolon so that it
    /// cannot split the message.
    /// </summary>
    [Fact]
    public void The_name_is_cleaned_before_it_is_sent_and_the_join_shows_the_own_avatar()
    {
        using var arena = new ArenaWorld();
        using var server = new FakeServer(arena.World.ServerPort);
        Assert.True(PumpServing(arena, server, () => arena.Network.serverFound));
        Assert.Equal(Zorvic.Pancake.Net.LanServer.RunningLogLine, arena.Canvas.txtSearchServerStatus!.Text);
        // From the keyboard alone: Enter on JOIN GAME, the join screen takes the typed name, Enter ends it, Enter again joins.
        arena.World.Press(Key.Enter);
        Assert.Equal(2, arena.Canvas.currentMenu);
        arena.World.Engine.Input.TypeText("Zoë:the\tchef");
        arena.World.Step();
        // The field shows the name in plain letters as it is typed, the way the others will see it.
        Assert.Equal("Zoe:thechef", arena.Canvas.inputLogin!.Text);
        arena.World.Press(Key.Enter);
        // The first Enter only leaves the text field. If it also joined, the player could not look
        // the name over first.
        Assert.False(arena.Network.tryJoinServer);
        arena.World.Press(Key.Enter);

        Assert.True(PumpServing(arena, server, () => arena.Network.gameIsRunning));
        var join = server.Heard.Single(h => h.StartsWith("JOIN:", StringComparison.Ordinal)).Split(':');
        Assert.Equal("Zoe;thechef", join[1]);
        Assert.Equal(arena.Network.myId, join[2]);
        // JOIN, name, id and three coordinates make six fields. A colon left in the name would
        // make seven.
        Assert.Equal(6, join.Length);
        Assert.Equal(3, arena.Canvas.currentMenu);
        Assert.Equal("HP 100 / 100", arena.Canvas.txtHealth!.Text);
        Assert.Equal("Zoe;thechef", arena.Own.SceneObject.GetComponentInChildren<Zorvic.Engine.Rendering.TextMesh>()!.Text);
        Assert.False(arena.Canvas.lobbyCamera!.ActiveSelf);
    }

    /// <summary>
    /// Each row shows one rule: an empty name, or one of control characters only, becomes "Player";
    /// colons become semicolons; accented letters become plain ones; and the alphabet is cut after
    /// "p", its 16th letter.
    /// </summary>
    [Theory]
    [InlineData("", "Player")]
    [InlineData(":::", ";;;")]
    [InlineData("Zoë", "Zoe")]
    [InlineData("Björn Ø", "Bjorn O")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("\u0001\u0002", "Player")]
    public void Names_are_cut_to_one_field(string typed, string sent)
        => Assert.Equal(sent, Zorvic.Pancake.Samples.LanSampleReads.Name(typed));

    /// <summary>
    /// The two steps close in on the limit from both sides: 0.2 seconds before it the loading image
    /// still shows, and 0.2 seconds after it the dialog has taken its place.
    /// </summary>
    [Fact]
    public void A_lost_join_answer_says_so_after_five_seconds_and_a_retry_uses_a_new_id()
    {
        using var arena = new ArenaWorld();
        using var server = new FakeServer(arena.World.ServerPort) { AnswerJoins = false };
        Assert.True(PumpServing(arena, server, () => arena.Network.serverFound));
        arena.Network.EmitJoin();
        var first = arena.Network.myId;
        StepServing(arena, server, NetworkManager.JoinAnswerSeconds - 0.2f);
        Assert.False(arena.Canvas.alertgameDialog!.ActiveSelf);
        Assert.True(arena.Canvas.loadingImg!.ActiveSelf);
        StepServing(arena, server, 0.4f);

        Assert.True(arena.Canvas.alertgameDialog.ActiveSelf);
        Assert.Equal(SampleWorld.Plain(NetworkManager.LostPackage), SampleWorld.Plain(arena.Canvas.alertDialogText!.Text));
        Assert.False(arena.Canvas.loadingImg.ActiveSelf);
        arena.Network.EmitJoin();
        // The id changes with each EmitJoin, unlike the automatic repeats of a single join, which
        // keep theirs.
        Assert.NotEqual(first, arena.Network.myId);
    }

    /// <summary>
    /// With two joins lost the third is answered, so three are heard. The further 1.5 seconds would
    /// show a repeat that went on after the answer.
    /// </summary>
    [Fact]
    public void A_join_is_repeated_with_its_id_until_answered_and_not_after()
    {
        using var arena = new ArenaWorld();
        using var server = new FakeServer(arena.World.ServerPort) { LoseJoins = 2 };
        Assert.True(PumpServing(arena, server, () => arena.Network.serverFound));
        arena.Network.EmitJoin();
        Assert.True(PumpServing(arena, server, () => arena.Network.gameIsRunning));
        StepServing(arena, server, 1.5f);

        var joins = server.Heard.Where(h => h.StartsWith("JOIN:", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, joins.Count);
        // The same id in each repeat lets a server see one join and not three players.
        Assert.All(joins, j => Assert.Equal(arena.Network.myId, j.Split(':')[2]));
        Assert.Single(arena.Network.networkPlayers);
        Assert.False(arena.Canvas.alertgameDialog!.ActiveSelf);
    }

    /// <summary>
    /// A refusal must end the wait for an answer as a success does; otherwise the lost-package
    /// dialog would follow it.
    /// </summary>
    [Fact]
    public void A_full_arena_says_so_and_no_lost_package_follows()
    {
        using var arena = new ArenaWorld();
        using var server = new FakeServer(arena.World.ServerPort) { RefuseJoinsWith = "ROOM_FULL:room full" };
        Assert.True(PumpServing(arena, server, () => arena.Network.serverFound));
        arena.Network.EmitJoin();
        Assert.True(PumpServing(arena, server, () => arena.Canvas.alertgameDialog!.ActiveSelf));
        Assert.Equal(SampleWorld.Plain(NetworkManager.RoomFullText), SampleWorld.Plain(arena.Canvas.alertDialogText!.Text));
        Assert.False(arena.Canvas.loadingImg!.ActiveSelf);

        // Closed first, so that a late dialog would be seen as a new opening once the answer limit
        // has passed.
        arena.Canvas.CloseAlertDialog();
        StepServing(arena, server, NetworkManager.JoinAnswerSeconds + 0.5f);
        Assert.False(arena.Canvas.alertgameDialog!.ActiveSelf);
        Assert.False(arena.Network.gameIsRunning);
        // One join in all: a refused join is not repeated either.
        Assert.Single(server.Heard, h => h.StartsWith("JOIN:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Checks both ends of the silence limit: after 3 seconds without a ping answer the game still
    /// runs, and after 5 it has ended, with the player table empty and the main menu back.
    /// </summary>
    [Fact]
    public void A_silent_server_ends_the_game_on_screen_within_five_seconds_and_the_lobby_searches_again()
    {
        using var arena = InGame(null, out var server);
        using var _ = server;
        server.AnswerPings = false;
        StepServing(arena, server, 3f);
        Assert.True(arena.Network.gameIsRunning);

        StepServing(arena, server, 2f);
        Assert.False(arena.Network.gameIsRunning);
        Assert.Equal(0, arena.Canvas.currentMenu);
        Assert.Equal(SampleWorld.Plain(NetworkManager.ServerSilentText), SampleWorld.Plain(arena.Canvas.alertDialogText!.Text));
        Assert.True(arena.Canvas.alertgameDialog!.ActiveSelf);
        Assert.Empty(arena.Network.networkPlayers);
        Assert.Equal(NetworkManager.SearchAgain, arena.Canvas.txtSearchServerStatus!.Text);

        // Back again: found, and said so; silent in the lobby: no longer said.
        server.AnswerPings = true;
        // The search goes on from the lobby by itself; no button is pressed before the server is
        // found again.
        Assert.True(PumpServing(arena, server, () => arena.Network.serverFound));
        Assert.Equal(Zorvic.Pancake.Net.LanServer.RunningLogLine, arena.Canvas.txtSearchServerStatus.Text);
        // Silence in the lobby only changes the status line and serverFound, as there is no game
        // to end.
        server.AnswerPings = false;
        StepServing(arena, server, 4f);
        Assert.False(arena.Network.serverFound);
        Assert.Equal(NetworkManager.Looking, arena.Canvas.txtSearchServerStatus.Text);
    }

    /// <summary>
    /// Covers both directions of a hit: the own hit, sent again until its relay arrives, and a hit
    /// from another player whose relay arrives twice.
    /// </summary>
    [Fact]
    public void A_hit_is_repeated_until_its_relay_comes_back_and_a_relay_twice_hurts_once()
    {
        using var arena = InGame(null, out var server);
        using var _ = server;
        server.LoseHits = 2;
        arena.Network.EmitPhisicstDamage(arena.Network.local_player_id, A);
        StepServing(arena, server, 2f);
        var hits = server.Heard.Where(h => h.StartsWith("PHISICS_DAMAGE:", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, hits.Count);
        // The three datagrams are identical, number included, which is how a server can tell a
        // repeat from a new hit.
        Assert.Single(hits.Distinct());
        Assert.Equal(1, server.HitsAnswered);

        var own = arena.Own.GetComponent<PlayerHealth>()!;
        // The last field is the health that remains, not the damage. Two relays of 90 leave 90,
        // where taking off ten for each would give 80; the later relay of 80 then shows that a new
        // hit still counts.
        server.Say("UPDATE_PHISICS_DAMAGE:" + A + ":" + arena.Network.local_player_id + ":90");
        server.Say("UPDATE_PHISICS_DAMAGE:" + A + ":" + arena.Network.local_player_id + ":90");
        StepServing(arena, server, 0.5f);
        Assert.Equal(90, own.health);
        server.Say("UPDATE_PHISICS_DAMAGE:" + A + ":" + arena.Network.local_player_id + ":80");
        StepServing(arena, server, 0.5f);
        Assert.Equal(80, own.health);
    }

    /// <summary>
    /// The closing word "true" marks the host leaving. It is sent several times because a datagram
    /// can be lost, so the copies after the first must do nothing.
    /// </summary>
    [Fact]
    public void The_host_closing_tells_the_players_once_with_a_message()
    {
        using var arena = InGame(null, out var server);
        using var _ = server;
        for (var i = 0; i < 3; i++) server.Say("USER_DISCONNECTED:" + A + ":true");
        StepServing(arena, server, 0.3f);
        Assert.False(arena.Network.gameIsRunning);
        Assert.Equal(SampleWorld.Plain(NetworkManager.HostLeftText), SampleWorld.Plain(arena.Canvas.alertDialogText!.Text));
        // Opens the join screen so that a late copy would be noticed: handling it again would send
        // the player back to the main menu.
        arena.Canvas.OpenScreen(2);
        for (var i = 0; i < 2; i++) server.Say("USER_DISCONNECTED:" + A + ":true");
        StepServing(arena, server, 0.3f);
        Assert.Equal(2, arena.Canvas.currentMenu);
    }

    [Fact]
    public void A_host_whose_port_is_taken_says_why_and_joins_the_arena_that_then_answers()
    {
        using var arena = new ArenaWorld();
        using var server = new FakeServer(arena.World.ServerPort) { AnswerPings = false };
        arena.World.ExpectErrors();
        StepServing(arena, server, 0.5f);
        arena.Canvas.OpenScreen(1);
        arena.Server.CreateServer();
        Assert.False(arena.Server.serverRunning);
        Assert.StartsWith("Could not start the server here: ", SampleWorld.Plain(arena.Canvas.alertDialogText!.Text));
        Assert.True(arena.Canvas.alertgameDialog!.ActiveSelf);

        server.AnswerPings = true;
        // No EmitJoin is called here: after the failed start the client joins on its own as soon
        // as a server answers, and the dialog closes.
        Assert.True(PumpServing(arena, server, () => arena.Network.gameIsRunning));
        Assert.False(arena.Canvas.alertgameDialog.ActiveSelf);
    }

    [Fact]
    public void Spawn_messages_before_the_own_join_or_for_a_shown_player_create_nothing()
    {
        using var arena = new ArenaWorld();
        // The other device sends nothing after its spawn messages, so without this its avatar
        // could be taken away as silent during the test.
        arena.Network.Peers.SilentSeconds = float.MaxValue;
        var other = arena.World.Device();
        arena.World.Pump(0.1);
        // There is no own player yet, so this spawn must be dropped and not kept for later.
        arena.ToClient(other, "SPAWN_PLAYER:" + A + ":Ann:1:0:1:0:0:0:0");
        arena.World.Pump(0.3);
        Assert.Empty(arena.Network.networkPlayers);

        arena.Hosted();
        arena.ToClient(other, "SPAWN_PLAYER:" + A + ":Ann:1:0:1:0:0:0:0");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.ContainsKey(A)));
        var shown = arena.Network.networkPlayers[A];
        // Both repeats name a player already shown and give another place. The table must keep its
        // two entries and the same object for A.
        arena.ToClient(other, "SPAWN_PLAYER:" + A + ":Ann:5:0:5:0:0:0:0");
        arena.ToClient(other, "SPAWN_PLAYER:" + arena.Network.local_player_id + ":Master:5:0:5:0:0:0:0");
        arena.World.Pump(0.3);

        Assert.Equal(2, arena.Network.networkPlayers.Count);
        Assert.Same(shown, arena.Network.networkPlayers[A]);
        // The log line is written once for A's avatar; a second one would mean that a repeat had
        // built another, even if the table hid it.
        Assert.Single(arena.World.Log.Lines, l => l == "creating a new player");
    }

    [Fact]
    public void Another_player_leaving_removes_its_avatar_and_the_host_leaving_returns_everyone_to_the_lobby()
    {
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        var b = arena.World.Device();
        arena.Join(a, "Ann", A);
        arena.Join(b, "Bob", "bbbbbbbbbbbbbbbb2");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.Count == 3));
        // Taken now, because the table entry is gone once Ann has left and the object could no
        // longer be reached through it.
        var annAvatar = arena.Network.networkPlayers[A].SceneObject;

        arena.World.Send(a, "disconnect:" + A + ":false");
        Assert.True(arena.World.PumpUntil(() => !annAvatar.Exists));
        Assert.Equal(2, arena.Network.networkPlayers.Count);
        Assert.True(arena.Network.gameIsRunning);

        // Bob is not the hosting device, so it is the "true" in his message that ends the game for
        // everyone, where Ann's "false" removed only her.
        arena.World.Send(b, "disconnect:bbbbbbbbbbbbbbbb2:true");
        Assert.True(arena.World.PumpUntil(() => !arena.Network.gameIsRunning));
        Assert.Empty(arena.Network.networkPlayers);
        Assert.Equal(0, arena.Canvas.currentMenu);
        Assert.True(arena.Canvas.lobbyCamera!.ActiveSelf);
        Assert.Null(arena.Network.camRig);
    }

    /// <summary>
    /// Each row breaks one rule: a number that is not finite or lies beyond 10 000, a missing
    /// field, text in place of a number, a rotation of all zeros, or a flag that is neither true
    /// nor false.
    /// </summary>
    [Theory]
    [InlineData("UPDATE_MOVE:{A}:NaN:0:0")]
    [InlineData("UPDATE_MOVE:{A}:-Infinity:0:0")]
    [InlineData("UPDATE_MOVE:{A}:10000.5:0:0")]
    [InlineData("UPDATE_MOVE:{A}:1:0")]
    [InlineData("UPDATE_MOVE:{A}:x:0:0")]
    [InlineData("UPDATE_ROTATE:{A}:NaN:0:0:1")]
    [InlineData("UPDATE_ROTATE:{A}:0:0:0:0")]
    [InlineData("UPDATE_ROTATE:{A}:0:0:1")]
    [InlineData("UPDATE_PHISICS_DAMAGE:{A}:{A}:lots")]
    [InlineData("USER_DISCONNECTED:{A}:maybe")]
    public void A_relayed_update_that_does_not_read_changes_nothing(string format)
    {
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        // Placed away from the origin, so that a message read only in part, such as "1:0" with its
        // third number missing, would move the avatar visibly.
        arena.Join(a, "Ann", A, "2:0:2");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.ContainsKey(A)));
        var ann = arena.Network.networkPlayers[A];
        var pose = (ann.Transform.Position, ann.Transform.Rotation);

        arena.ToClient(a, format.Replace("{A}", A, StringComparison.Ordinal));
        arena.World.Pump(0.3);

        Assert.True(ann.SceneObject.Exists);
        Assert.Equal(pose, (ann.Transform.Position, ann.Transform.Rotation));
        Assert.Empty(arena.World.Errors);
    }

    /// <summary>
    /// A null address stands for a device without a network. Joining and hosting each have their
    /// own text for it, and the server must not start.
    /// </summary>
    [Fact]
    public void With_no_network_the_client_never_connects_and_the_buttons_say_so()
    {
        using var arena = new ArenaWorld(lanAddress: null);
        arena.World.Pump(0.2);
        Assert.True(arena.Network.udpClient!.noNetwork);
        Assert.Equal(UDPClientModule.UDPSocketState.DISCONNECTED, arena.Network.udpClient.udpSocketState);

        arena.Network.EmitJoin();
        Assert.Equal(SampleWorld.Plain(NetworkManager.NoNetwork), SampleWorld.Plain(arena.Canvas.alertDialogText!.Text));
        arena.Server.CreateServer();
        Assert.Equal(SampleWorld.Plain(UDPServer.NoNetwork), SampleWorld.Plain(arena.Canvas.alertDialogText.Text));
        Assert.False(arena.Server.serverRunning);
    }

    /// <summary>
    /// The counterpart to the taken port: here the other server has answered, so CreateServer
    /// refuses before it starts anything.
    /// </summary>
    [Fact]
    public void Join_without_a_server_asks_to_start_one_and_a_second_host_is_refused_when_another_answered()
    {
        using var arena = new ArenaWorld();
        arena.Network.EmitJoin();
        Assert.Equal(SampleWorld.Plain(NetworkManager.StartTheServer), SampleWorld.Plain(arena.Canvas.alertDialogText!.Text));
        using var server = new FakeServer(arena.World.ServerPort);
        Assert.True(PumpServing(arena, server, () => arena.Network.serverFound));
        arena.Server.CreateServer();
        Assert.Equal(SampleWorld.Plain(UDPServer.AlreadyRunning), SampleWorld.Plain(arena.Canvas.alertDialogText.Text));
        Assert.False(arena.Server.serverRunning);
    }

    /// <summary>
    /// The hold must last a second: 0.2 does nothing, 0.95 still nothing, and 1.05 goes back from
    /// the join screen to the main menu. One hold gives one step, however long it lasts.
    /// </summary>
    [Fact]
    public void Esc_held_a_second_goes_one_step_back_a_tap_does_nothing_and_a_long_hold_goes_no_further()
    {
        using var arena = new ArenaWorld();
        arena.Canvas.OpenScreen(2);
        var input = arena.World.Engine.Input;
        input.SetKey(Key.Escape, true);
        arena.World.StepSeconds(0.2f);
        input.SetKey(Key.Escape, false);
        arena.World.Step();
        Assert.Equal(2, arena.Canvas.currentMenu);

        input.SetKey(Key.Escape, true);
        arena.World.StepSeconds(0.95f);
        Assert.Equal(2, arena.Canvas.currentMenu);
        arena.World.StepSeconds(0.1f);
        Assert.Equal(0, arena.Canvas.currentMenu);
        Assert.True(arena.Canvas.mainMenu!.ActiveSelf);
        Assert.False(arena.Canvas.uijoin!.ActiveSelf);
        // Held on past the main menu: still there.
        arena.World.StepSeconds(1.5f);
        Assert.Equal("Arena", arena.World.Engine.Scenes.ActiveName);

        // The key has to be seen released for a frame before a new hold can count; this second
        // hold then leaves the arena from the main menu.
        input.SetKey(Key.Escape, false);
        arena.World.Step();
        input.SetKey(Key.Escape, true);
        arena.World.StepSeconds(1.05f);
        input.SetKey(Key.Escape, false);
        arena.World.Step(2);
        Assert.Equal(PancakeScenes.Menu, arena.World.Engine.Scenes.ActiveName);
        Assert.Null(arena.World.Engine.FindComponent<NetworkManager>());
    }

    /// <summary>
    /// Digits on the main menu go to the address without opening the join screen, so the menu is
    /// still 0 after Enter. The address is a loopback one, which keeps the datagram on this
    /// machine.
    /// </summary>
    [Fact]
    public void Digits_typed_on_the_main_menu_start_the_join_address_and_Enter_sends_there()
    {
        using var arena = new ArenaWorld();
        arena.World.Step();
        arena.World.Engine.Input.TypeText("127.0.0.9");
        arena.World.Step();
        arena.World.Press(Key.Enter);
        Assert.Equal("127.0.0.9", arena.Network.udpClient!.directAddress);
        Assert.Equal(0, arena.Canvas.currentMenu);
    }
}
