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
    private const string A = "aaaaaaaaaaaaaaaa1";

    /// <summary>A stand-in server on the arena's port: it answers pings and, when told to, joins.</summary>
    private sealed class FakeServer : IDisposable
    {
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        public readonly List<string> Heard = new();
        public bool AnswerPings = true;
        public bool AnswerJoins = true;
        public EndPoint? Client;

        public FakeServer(int port)
        {
            socket.Bind(new IPEndPoint(IPAddress.Any, port));
            socket.ReceiveTimeout = 1;
        }

        /// <summary>Answers what arrived since the last look.</summary>
        public void Serve()
        {
            var buffer = new byte[2048];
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
                    return;
                }
                var text = Encoding.ASCII.GetString(buffer, 0, n);
                Heard.Add(text);
                Client = from;
                var pack = text.Split(':');
                if (pack[0] == "PING" && AnswerPings) socket.SendTo("PONG:pong!!!!"u8.ToArray(), from);
                if (pack[0] == "JOIN" && AnswerJoins)
                    socket.SendTo(Encoding.ASCII.GetBytes("JOIN_SUCCESS:" + pack[2] + ":" + pack[1] + ":" + pack[3] + ":" + pack[4] + ":" + pack[5] + ":0:0:0:0"), from);
            }
        }

        public void Dispose() => socket.Dispose();
    }

    private static bool PumpServing(ArenaWorld arena, FakeServer server, Func<bool> done, double seconds = 5)
        => arena.World.PumpUntil(() =>
        {
            server.Serve();
            return done();
        }, seconds);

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
        Assert.False(arena.Network.tryJoinServer);
        arena.World.Press(Key.Enter);

        Assert.True(PumpServing(arena, server, () => arena.Network.gameIsRunning));
        var join = server.Heard.Single(h => h.StartsWith("JOIN:", StringComparison.Ordinal)).Split(':');
        Assert.Equal("Zoe;thechef", join[1]);
        Assert.Equal(arena.Network.myId, join[2]);
        Assert.Equal(6, join.Length);
        Assert.Equal(3, arena.Canvas.currentMenu);
        Assert.Equal("HP 100 / 100", arena.Canvas.txtHealth!.Text);
        Assert.Equal("Zoe;thechef", arena.Own.SceneObject.GetComponentInChildren<Zorvic.Engine.Rendering.TextMesh>()!.Text);
        Assert.False(arena.Canvas.lobbyCamera!.ActiveSelf);
    }

    [Theory]
    [InlineData("", "Player")]
    [InlineData(":::", ";;;")]
    [InlineData("Zoë", "Zoe")]
    [InlineData("Björn Ø", "Bjorn O")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("\u0001\u0002", "Player")]
    public void Names_are_cut_to_one_field(string typed, string sent)
        => Assert.Equal(sent, Zorvic.Pancake.Samples.LanSampleReads.Name(typed));

    [Fact]
    public void A_lost_join_answer_says_so_after_five_seconds_and_a_retry_uses_a_new_id()
    {
        using var arena = new ArenaWorld();
        using var server = new FakeServer(arena.World.ServerPort) { AnswerJoins = false };
        Assert.True(PumpServing(arena, server, () => arena.Network.serverFound));
        arena.Network.EmitJoin();
        var first = arena.Network.myId;
        arena.World.StepSeconds(NetworkManager.JoinAnswerSeconds - 0.2f);
        Assert.False(arena.Canvas.alertgameDialog!.ActiveSelf);
        Assert.True(arena.Canvas.loadingImg!.ActiveSelf);
        arena.World.StepSeconds(0.4f);

        Assert.True(arena.Canvas.alertgameDialog.ActiveSelf);
        Assert.Equal(NetworkManager.LostPackage, arena.Canvas.alertDialogText!.Text);
        Assert.False(arena.Canvas.loadingImg.ActiveSelf);
        arena.Network.EmitJoin();
        Assert.NotEqual(first, arena.Network.myId);
    }

    [Fact]
    public void The_eleventh_unanswered_ping_in_game_returns_to_the_lobby()
    {
        using var arena = new ArenaWorld();
        using var server = new FakeServer(arena.World.ServerPort);
        Assert.True(PumpServing(arena, server, () => arena.Network.serverFound));
        arena.Network.EmitJoin();
        Assert.True(PumpServing(arena, server, () => arena.Network.gameIsRunning));
        server.AnswerPings = false;
        server.Serve();
        // Ten unanswered pings (one a second) are tolerated; the eleventh's second ends the game.
        arena.World.StepSeconds(9.9f);
        Assert.True(arena.Network.gameIsRunning);
        Assert.InRange(arena.Network.contTimes, 9, 10);

        arena.World.StepSeconds(3.2f);
        Assert.False(arena.Network.gameIsRunning, "contTimes " + arena.Network.contTimes + " " + string.Join("|", arena.World.Log.Lines.TakeLast(5)));
        Assert.Equal(0, arena.Canvas.currentMenu);
        Assert.Empty(arena.Network.networkPlayers);
        Assert.Equal(NetworkManager.SearchAgain, arena.Canvas.txtSearchServerStatus!.Text);
        Assert.Equal("", arena.Network.myId);
    }

    [Fact]
    public void Spawn_messages_before_the_own_join_or_for_a_shown_player_create_nothing()
    {
        using var arena = new ArenaWorld();
        var other = arena.World.Device();
        arena.World.Pump(0.1);
        arena.ToClient(other, "SPAWN_PLAYER:" + A + ":Ann:1:0:1:0:0:0:0");
        arena.World.Pump(0.3);
        Assert.Empty(arena.Network.networkPlayers);

        arena.Hosted();
        arena.ToClient(other, "SPAWN_PLAYER:" + A + ":Ann:1:0:1:0:0:0:0");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.ContainsKey(A)));
        var shown = arena.Network.networkPlayers[A];
        arena.ToClient(other, "SPAWN_PLAYER:" + A + ":Ann:5:0:5:0:0:0:0");
        arena.ToClient(other, "SPAWN_PLAYER:" + arena.Network.local_player_id + ":Master:5:0:5:0:0:0:0");
        arena.World.Pump(0.3);

        Assert.Equal(2, arena.Network.networkPlayers.Count);
        Assert.Same(shown, arena.Network.networkPlayers[A]);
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
        var annAvatar = arena.Network.networkPlayers[A].SceneObject;

        arena.World.Send(a, "disconnect:" + A + ":false");
        Assert.True(arena.World.PumpUntil(() => !annAvatar.Exists));
        Assert.Equal(2, arena.Network.networkPlayers.Count);
        Assert.True(arena.Network.gameIsRunning);

        arena.World.Send(b, "disconnect:bbbbbbbbbbbbbbbb2:true");
        Assert.True(arena.World.PumpUntil(() => !arena.Network.gameIsRunning));
        Assert.Empty(arena.Network.networkPlayers);
        Assert.Equal(0, arena.Canvas.currentMenu);
        Assert.True(arena.Canvas.lobbyCamera!.ActiveSelf);
        Assert.Null(arena.Network.camRig);
    }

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

    [Fact]
    public void With_no_network_the_client_never_connects_and_the_buttons_say_so()
    {
        using var arena = new ArenaWorld(lanAddress: null);
        arena.World.Pump(0.2);
        Assert.True(arena.Network.udpClient!.noNetwork);
        Assert.Equal(UDPClientModule.UDPSocketState.DISCONNECTED, arena.Network.udpClient.udpSocketState);

        arena.Network.EmitJoin();
        Assert.Equal(NetworkManager.NoNetwork, arena.Canvas.alertDialogText!.Text);
        arena.Server.CreateServer();
        Assert.Equal(UDPServer.NoNetwork, arena.Canvas.alertDialogText.Text);
        Assert.False(arena.Server.serverRunning);
    }

    [Fact]
    public void Join_without_a_server_asks_to_start_one_and_a_second_host_is_refused_when_another_answered()
    {
        using var arena = new ArenaWorld();
        arena.Network.EmitJoin();
        Assert.Equal(NetworkManager.StartTheServer, arena.Canvas.alertDialogText!.Text);
        using var server = new FakeServer(arena.World.ServerPort);
        Assert.True(PumpServing(arena, server, () => arena.Network.serverFound));
        arena.Server.CreateServer();
        Assert.Equal(UDPServer.AlreadyRunning, arena.Canvas.alertDialogText.Text);
        Assert.False(arena.Server.serverRunning);
    }

    [Fact]
    public void The_back_key_goes_from_the_join_screen_to_the_main_menu_and_held_there_leaves_the_sample()
    {
        using var arena = new ArenaWorld();
        arena.World.StepSeconds(1.1f);
        arena.Canvas.OpenScreen(2);
        arena.World.Engine.Input.SetKey(Key.Escape, true);
        arena.World.Step();
        Assert.Equal(0, arena.Canvas.currentMenu);
        Assert.True(arena.Canvas.mainMenu!.ActiveSelf);
        Assert.False(arena.Canvas.uijoin!.ActiveSelf);

        arena.World.StepSeconds(0.9f);
        Assert.Equal("Arena", arena.World.Engine.Scenes.ActiveName);
        arena.World.StepSeconds(0.3f);
        arena.World.Engine.Input.SetKey(Key.Escape, false);
        arena.World.Step(2);
        Assert.Equal(PancakeScenes.Menu, arena.World.Engine.Scenes.ActiveName);
        Assert.Null(arena.World.Engine.FindComponent<NetworkManager>());
    }
}
