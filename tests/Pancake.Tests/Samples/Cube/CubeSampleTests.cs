/*
 * Plays the cube scene over real UDP sockets, with its client (BasicNetworkManager) and its server
 * (BasicServer) in one process. Table sets up the usual start: this device hosts and sits, then
 * device B joins. From there a test either sends to the server as a device would, through
 * World.Send, or hands a message straight to the client through ToClient, steps frames, and checks
 * where the cubes stand or what the sockets heard. Tests about searching and joining do without
 * Table and bind a socket to the server's port, so that this device meets another table or a
 * blocked port. The client port is set in the callback given to World.Load, and both parts are
 * reached through static instances, so one world runs at a time.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Zorvic.Engine.Input;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Samples.Cube;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Cube;

/// <summary>The cube scene on the frame loop with its real client and server; plain sockets of the
/// test are the other devices.</summary>
[Collection(GameCollection.Name)]
public class CubeSampleTests
{
    /// <summary>The scene hosted on this device with its own cube seated, and device B seated too.</summary>
    private sealed class Table : IDisposable
    {
        public readonly SampleWorld World = new();
        public readonly Socket B;
        public readonly string BId = "b0b0b0b0b0b0b0b0b";

        /// <summary>
        /// The order matters: this device must be hosting before B can join, and B's first answers
        /// are read before frames are stepped until the client shows B's cube. What B hears after
        /// that is kept apart as Welcome.
        /// </summary>
        public Table()
        {
            World.Load(CubeSample.SceneName, () => World.Engine.FindComponent<BasicNetworkManager>()!.clientPort = LanTestBed.FreePort());
            // The device hosts only after its search has found nobody, so the wait has to cover
            // the search period as well as the join.
            Assert.True(World.PumpUntil(() => Manager.myPlayer is { Exists: true }, 10), "the device did not host and join");
            B = World.Device();
            // B found the table by a ping first, as the clients do.
            LanTestBed.PingFirst(B, World.ServerPort);
            World.Send(B, "JOIN_GAME:" + BId);
            var answers = SampleWorld.Drain(B);
            // The whole list is compared, so the order counts and an extra datagram fails the
            // setup: first B's own answer, then the cube already seated.
            Assert.Equal(["JOIN_SUCCESS:" + BId, "SPAWN_PLAYER:" + Manager.local_player_id], answers);
            Assert.True(World.PumpUntil(() => Manager.networkPlayers.ContainsKey(BId)));
            Welcome = SampleWorld.Drain(B);
        }

        /// <summary>What B heard once this device had its cube.</summary>
        public List<string> Welcome { get; }

        public BasicNetworkManager Manager => BasicNetworkManager.instance!;
        public CubeManager Own => Manager.myPlayer!.GetComponent<CubeManager>()!;
        /// <summary>
        /// Looked up anew at each use. It throws while B is not in the map, but goes on working
        /// after B has left, because the client keeps the entry of a departed cube.
        /// </summary>
        public CubeManager Other => Manager.networkPlayers[BId];

        /// <summary>Seats a third device and waits until this device shows its cube (and has told it
        /// where its own stands); what both devices heard so far is drained.</summary>
        public void Seat(Socket device, string id)
        {
            World.Send(device, "JOIN_GAME:" + id);
            Assert.True(World.PumpUntil(() => Manager.networkPlayers.ContainsKey(id)));
            SampleWorld.Drain(device);
            // B is told of the newcomer too, and that must not turn up in what a test later reads
            // from B.
            SampleWorld.Drain(B);
        }

        /// <summary>Steps frames for a span of real time while B's cube stands still and says so, as a
        /// live device does (a cube that says nothing for a while counts as gone).</summary>
        public void Pump(double seconds)
        {
            // The span is measured on the clock because datagrams need real time to arrive; the
            // short sleep lets them. Each report puts B's cube at 2.5;0.5;2, so a test that has
            // placed it elsewhere must step World directly.
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            for (var frame = 0; DateTime.UtcNow < deadline; frame++)
            {
                if (frame % 20 == 0) World.Send(B, "POS_AND_ROT:" + BId + ":2.5;0.5;2:0;0;0;1");
                World.Step();
                Thread.Sleep(1);
            }
        }

        /// <summary>Steps frames while B's cube stands still and says so.</summary>
        public void Step(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                // Frame 0 reports first and then every twentieth: 240 frames send 12 poses. Unlike
                // in Pump the length is a count of frames, for tests that need an exact span of
                // game time.
                if (frame % 20 == 0) World.Send(B, "POS_AND_ROT:" + BId + ":2.5;0.5;2:0;0;0;1");
                World.Step();
            }
        }

        /// <summary>What B heard, without this device's cube saying now and then where it stands.</summary>
        public List<string> DrainB() =>
            SampleWorld.Drain(B).Where(m => !m.StartsWith("UPDATE_POS_AND_ROT:" + Manager.local_player_id + ":", StringComparison.Ordinal)).ToList();

        /// <summary>Sends straight to this device's client, as a server would answer it.</summary>
        public void ToClient(string text) => B.SendTo(System.Text.Encoding.UTF8.GetBytes(text), new IPEndPoint(IPAddress.Loopback, Manager.clientPort));

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_lone_device_hosts_after_one_search_and_joins_its_own_server_exactly_once()
    {
        using var world = new SampleWorld();
        world.Load(CubeSample.SceneName, () => world.Engine.FindComponent<BasicNetworkManager>()!.clientPort = LanTestBed.FreePort());
        var manager = BasicNetworkManager.instance!;
        // Just short of the search period no server may run yet, which shows that the device looks
        // for a table before it opens one.
        world.StepSeconds(BasicNetworkManager.SearchSeconds - 0.2f);
        Assert.False(BasicServer.instance!.serverRunning);

        Assert.True(world.PumpUntil(() => manager.myPlayer is { Exists: true }, 10));
        // Further time after the cube has appeared, so that a second join would show up in the
        // counts below.
        world.Pump(0.3);

        Assert.True(BasicServer.instance.serverRunning);
        Assert.Single(BasicServer.instance.connectedClients);
        Assert.Equal(manager.local_player_id, BasicServer.instance.connectedClients.GetAt(0).Key);
        Assert.Single(world.Log.Lines, l => l.StartsWith("[INFO] player ", StringComparison.Ordinal));
        Assert.True(manager.Own().isLocalPlayer);
        Assert.Equal(manager.local_player_id, manager.myPlayer!.Name);
    }

    [Fact]
    public void A_device_that_cannot_host_says_so_never_says_hosting_and_hosts_once_the_port_is_free()
    {
        using var world = new SampleWorld();
        world.ExpectErrors();
        // Another program holds the port and answers nothing.
        var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        holder.Bind(new IPEndPoint(IPAddress.Any, world.ServerPort));
        world.Load(CubeSample.SceneName, () => world.Engine.FindComponent<BasicNetworkManager>()!.clientPort = LanTestBed.FreePort());
        var status = world.Find("StatusText").GetComponent<UiText>()!;
        // Collects the status line of every frame, so that a "Hosting" shown for only one frame
        // would be caught too.
        var lines = new HashSet<string>();
        // Runs one second past the search period at 60 frames a second, so the attempt to host has
        // been made and has failed.
        for (var i = 0; i < (BasicNetworkManager.SearchSeconds + 1f) * 60; i++)
        {
            world.Step();
            lines.Add(status.Text);
        }
        Assert.False(BasicServer.instance!.serverRunning);
        Assert.StartsWith("Could not host here (", status.Text);
        Assert.DoesNotContain(lines, l => l.StartsWith("Hosting", StringComparison.Ordinal));

        holder.Dispose();
        // Nothing prompts the device here: it has to try again by itself once the port is free.
        Assert.True(world.PumpUntil(() => BasicNetworkManager.instance!.myPlayer is { Exists: true }, 15), "the device did not host once the port was free");
        world.Step();
        Assert.Equal("Hosting: waiting for other cubes", status.Text);
    }

    [Fact]
    public void A_device_that_finds_a_server_joins_it_and_does_not_host()
    {
        using var world = new SampleWorld();
        // Another device's server on the same port, answering pings and joins.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        listener.Bind(new IPEndPoint(IPAddress.Any, world.ServerPort));
        world.Load(CubeSample.SceneName, () => world.Engine.FindComponent<BasicNetworkManager>()!.clientPort = LanTestBed.FreePort());
        var manager = BasicNetworkManager.instance!;
        var seen = new List<string>();
        var deadline = DateTime.UtcNow.AddSeconds(5);
        var frames = 0;
        // The other device's table goes on answering pings past the search period, as a live one does.
        while (DateTime.UtcNow < deadline && (frames < (BasicNetworkManager.SearchSeconds + 0.5f) * 60 || !seen.Exists(s => s.StartsWith("JOIN_GAME:", StringComparison.Ordinal))))
        {
            // The loop runs at least half a second past the search period even if the join came
            // early, since the device could still start hosting then. Five seconds of real time is
            // the limit if no join comes.
            frames++;
            world.Step();
            // At most one datagram is taken per frame. After 5 ms without one ReceiveFrom throws,
            // and the empty catch treats that as nothing heard.
            listener.ReceiveTimeout = 5;
            var buffer = new byte[256];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            try
            {
                var n = listener.ReceiveFrom(buffer, ref from);
                var text = System.Text.Encoding.ASCII.GetString(buffer, 0, n);
                seen.Add(text);
                if (text.StartsWith("PING:", StringComparison.Ordinal)) listener.SendTo("PONG:pong!!!!"u8.ToArray(), from);
                // The answer repeats the sender's id: "JOIN_GAME:" is ten characters long, so
                // text[10..] is what follows it.
                if (text.StartsWith("JOIN_GAME:", StringComparison.Ordinal)) listener.SendTo(System.Text.Encoding.ASCII.GetBytes("JOIN_SUCCESS:" + text[10..]), from);
            }
            catch (SocketException)
            {
            }
        }
        Assert.Single(seen, s => s.StartsWith("JOIN_GAME:", StringComparison.Ordinal));
        Assert.False(BasicServer.instance!.serverRunning, string.Join("\n", world.Log.Lines));
        Assert.True(manager.myPlayer is { Exists: true });
    }

    [Fact]
    public void Join_and_spawn_messages_that_repeat_what_is_shown_spawn_nothing()
    {
        using var table = new Table();
        // Counted before the messages go out; a cube spawned by mistake would raise the number of
        // root objects even if the player map stayed the same.
        var cubes = table.World.Engine.RootObjects.Count;
        var own = table.Manager.myPlayer;
        // The own join and one for an unknown id, then the spawns of both cubes already on the
        // table. The client has a seat by now, so none of them may replace its cube or add one.
        string[] repeats =
        [
            "JOIN_SUCCESS:" + table.Manager.local_player_id,
            "JOIN_SUCCESS:ffffffffffffffff1",
            "SPAWN_PLAYER:" + table.Manager.local_player_id,
            "SPAWN_PLAYER:" + table.BId,
        ];
        foreach (var text in repeats) table.ToClient(text);
        table.Pump(0.3);

        Assert.Same(own, table.Manager.myPlayer);
        Assert.Equal(2, table.Manager.networkPlayers.Count);
        Assert.Equal(cubes, table.World.Engine.RootObjects.Count);
        // This line was logged once during the setup; a second one would mean that a repeated
        // message got as far as creating a player.
        Assert.Single(table.World.Log.Lines, l => l == "creating a new player");
        // Every device paints a player's cube in the colour of its id, its own included.
        Assert.All(table.Manager.networkPlayers, p =>
            Assert.Equal(Zorvic.Pancake.Samples.SampleSceneKit.ColorOf(p.Key), p.Value.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Color));
    }

    [Fact]
    public void A_newcomer_hears_where_the_cubes_at_the_table_stand()
    {
        using var table = new Table();
        // The own cube has not moved since B joined, so its present pose, written by the same
        // LanValues helpers, must match the text B received character by character.
        var pose = table.Own.Transform;
        Assert.Contains("UPDATE_POS_AND_ROT:" + table.Manager.local_player_id + ":" + Zorvic.Pancake.Net.LanValues.Vector3ToString(pose.Position)
            + ":" + Zorvic.Pancake.Net.LanValues.Vector4ToString(pose.Rotation), table.Welcome);
    }

    [Fact]
    public void Holding_Horizontal_for_one_second_turns_150_degrees_with_one_relayed_pose_per_frame()
    {
        using var table = new Table();
        // Empties what B heard during the setup, so that the count below holds only poses sent
        // while turning.
        SampleWorld.Drain(table.B, 100);
        var before = table.Own.Transform.Rotation;
        table.World.Engine.Input.SetKey(Key.Right, true);
        // Sixty frames make one second, so 150 degrees is 2.5 a frame. The one frame after the key
        // is released must add no pose, or the count would exceed 60.
        table.World.Step(60);
        table.World.Engine.Input.SetKey(Key.Right, false);
        table.World.Step();
        var relayed = SampleWorld.Drain(table.B, 300);

        var turned = Quaternion.Concatenate(Quaternion.Inverse(before), table.Own.Transform.Rotation);
        // The angle of a rotation is twice the arc cosine of W: 150 degrees gives W = cos 75,
        // about 0.259. The absolute value is taken because a quaternion and its negative are the
        // same rotation, and the clamp keeps rounding from pushing acos out of its range.
        var degrees = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turned.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(degrees, 149.5f, 150.5f);
        Assert.Equal(60, relayed.Count);
        Assert.All(relayed, r => Assert.StartsWith("UPDATE_POS_AND_ROT:" + table.Manager.local_player_id + ":", r));
        // Splitting at the colons gives the message name, the id, the position and the rotation,
        // so index 2 is the position.
        var last = relayed[^1].Split(':');
        Assert.Equal(table.Own.Transform.Position, Zorvic.Pancake.Net.LanValues.StringToVector3(last[2]));
    }

    [Fact]
    public void Dragging_another_devices_cube_moves_it_here_only()
    {
        using var table = new Table();
        var other = table.Other;
        // Put at a known spot, so that its place on the screen can be worked out and the pointer
        // pressed exactly on it.
        other.Transform.Position = new Vector3(1f, 0.5f, 0f);
        var cam = table.World.Engine.MainCamera!;
        var at = cam.WorldToScreen(other.Transform.Position);
        var input = table.World.Engine.Input;
        input.SetPointer(new Vector2(at.X, at.Y), true);
        // The press gets a frame of its own, so the cube is picked up before the pointer moves 60
        // pixels to the right.
        table.World.Step();
        input.SetPointer(new Vector2(at.X + 60f, at.Y), true);
        table.World.Step(3);
        input.SetPointer(new Vector2(at.X + 60f, at.Y), false);
        table.World.Step();

        Assert.True(other.Transform.Position.X > 1.3f, "the dragged cube should follow the pointer");
        // Nothing heard at B means that the drag changed only this screen.
        Assert.Empty(SampleWorld.Drain(table.B, 300));
    }

    [Fact]
    public void Four_disconnect_datagrams_are_relayed_once_and_unseat_only_the_leaver()
    {
        using var table = new Table();
        var c = table.World.Device();
        // C is the witness: it takes no part in the goodbye and hears only what the server relays.
        table.Seat(c, "c0c0c0c0c0c0c0c0c");
        for (var i = 0; i < 4; i++) table.World.Send(table.B, "disconnect:" + table.BId + ":false");

        Assert.Equal(["USER_DISCONNECTED:" + table.BId + ":false"], SampleWorld.Drain(c));
        Assert.True(table.World.PumpUntil(() => !table.Other.SceneObject.Exists));
        Assert.True(table.Manager.networkPlayers.ContainsKey(table.BId), "the map keeps the departed entry");
        // The two maps differ on purpose of the check: the server has dropped B's seat, while the
        // client keeps the entry and only its cube is gone.
        Assert.False(Zorvic.Pancake.Samples.Cube.BasicServer.instance!.connectedClients.ContainsKey(table.BId));
        // The others still play: a move of this device still reaches C.
        table.Own.Steer(10f, 0f);
        // Steering the own cube once must reach C as exactly one pose, which shows that neither of
        // the remaining seats was lost with B's.
        Assert.Single(SampleWorld.Drain(c), r => r.StartsWith("UPDATE_POS_AND_ROT:", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_sends_four_identical_goodbyes_of_which_the_others_hear_one()
    {
        using var table = new Table();
        SampleWorld.Drain(table.B, 100);
        // The server runs on this same device and must still relay the goodbye. B receives it
        // once, with the last field true, where B's own goodbye in the test above carried false.
        table.Manager.EmitDisconnect();

        Assert.Equal(["USER_DISCONNECTED:" + table.Manager.local_player_id + ":true"], SampleWorld.Drain(table.B));
    }

    /// <summary>
    /// The rows cover a position that is not finite, too large, short of a number or not numeric, a
    /// rotation of all zeros or with NaN, missing fields, and an id that nobody at the table has.
    /// The last row has no placeholder, so formatting leaves it as it is.
    /// </summary>
    [Theory]
    [InlineData("UPDATE_POS_AND_ROT:{0}:NaN;0;0:0;0;0;1")]
    [InlineData("UPDATE_POS_AND_ROT:{0}:Infinity;0;0:0;0;0;1")]
    [InlineData("UPDATE_POS_AND_ROT:{0}:10001;0;0:0;0;0;1")]
    [InlineData("UPDATE_POS_AND_ROT:{0}:1;2:0;0;0;1")]
    [InlineData("UPDATE_POS_AND_ROT:{0}:a;b;c:0;0;0;1")]
    [InlineData("UPDATE_POS_AND_ROT:{0}:1;2;3:0;0;0;0")]
    [InlineData("UPDATE_POS_AND_ROT:{0}:1;2;3:NaN;0;0;1")]
    [InlineData("UPDATE_POS_AND_ROT:{0}:1;2;3")]
    [InlineData("UPDATE_POS_AND_ROT:{0}")]
    [InlineData("UPDATE_POS_AND_ROT:ffffffffffffffff1:1;2;3:0;0;0;1")]
    public void A_relayed_pose_that_does_not_read_moves_nothing(string format)
    {
        using var table = new Table();
        var other = table.Other;
        var before = other.Transform.Position;
        table.ToClient(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, table.BId));
        // A good pose follows the bad one, so the wait has a definite end: once the cube has
        // moved, the message sent before it has had its turn. The cube must then stand exactly at
        // the good pose, with no error logged.
        table.ToClient("UPDATE_POS_AND_ROT:" + table.BId + ":1;0.5;2:0;0;0;1");
        Assert.True(table.World.PumpUntil(() => other.Transform.Position != before));

        Assert.Equal(new Vector3(1f, 0.5f, 2f), other.Transform.Position);
        Assert.Empty(table.World.Errors);
    }

    [Fact]
    public void The_own_cube_stays_on_the_table_and_stops_at_another_cube()
    {
        using var table = new Table();
        var own = table.Own;
        var input = table.World.Engine.Input;
        // Four seconds of Down, then of Up: the cube stops at the near edge, then at the far one.
        foreach (var (key, edge) in new[] { (Key.Down, -1f), (Key.Up, 1f) })
        {
            // Without rotation Up and Down move the cube along Z. At x = -4 it is well clear of
            // B's cube, which table.Step keeps at x = 2.5, so only the table's edge can stop it.
            own.Transform.Rotation = System.Numerics.Quaternion.Identity;
            own.Transform.Position = new Vector3(-4f, 0.5f, 0f);
            input.SetKey(key, true);
            table.Step(240);
            input.SetKey(key, false);
            // The centre stops half a cube short of the edge, so that the side of the cube is
            // level with it.
            Assert.Equal(edge * (CubeScene.TableHalfDepth - CubeScene.CubeSize / 2f), own.Transform.Position.Z, 3);
        }
        // Wherever the table lets it stand, the whole cube is on the screen.
        var cam = table.World.Engine.MainCamera!;
        var screen = table.World.Engine.Screen;
        foreach (var corner in new[] { new Vector3(-9f, 0.5f, -9f), new Vector3(9f, 0.5f, -9f), new Vector3(-9f, 0.5f, 9f), new Vector3(9f, 0.5f, 9f) })
        {
            // The corners at 9 are far outside, and OnScreenTable brings each back to the nearest
            // spot it allows. The loops then project the eight corners of a cube standing there;
            // dx and dz take just the two values -0.5 and 0.5.
            var at = own.OnScreenTable(corner);
            for (var dx = -0.5f; dx <= 0.5f; dx += 1f)
            {
                for (var dz = -0.5f; dz <= 0.5f; dz += 1f)
                {
                    foreach (var dy in new[] { -0.5f, 0.5f })
                    {
                        var p = cam.WorldToScreen(at + new Vector3(dx, dy, dz));
                        Assert.True(p.X >= 0f && p.X <= screen.Width && p.Y >= 0f && p.Y <= screen.Height, "a cube at " + at + " leaves the screen at " + p);
                    }
                }
            }
        }

        // A relayed pose past the far edge shows the cube on the edge, not over the wall.
        table.ToClient("UPDATE_POS_AND_ROT:" + table.BId + ":0;0.5;40:0;0;0;1");
        // Waits on X, which goes from 2.5 to 0 when the pose arrives, because Z is the value under
        // test and must not be presumed.
        Assert.True(table.World.PumpUntil(() => table.Other.Transform.Position.X == 0f));
        Assert.Equal(CubeScene.TableHalfDepth - CubeScene.CubeSize / 2f, table.Other.Transform.Position.Z, 3);

        // Driving into B's cube stops with the faces touching, not inside it.
        table.ToClient("UPDATE_POS_AND_ROT:" + table.BId + ":0;0.5;2:0;0;0;1");
        Assert.True(table.World.PumpUntil(() => table.Other.Transform.Position.Z == 2f));
        own.Transform.Position = new Vector3(0f, 0.5f, -2f);
        input.SetKey(Key.Up, true);
        // Steps World and not the table, since table.Step would report B's cube back at its usual
        // place and clear the way.
        table.World.Step(120);
        input.SetKey(Key.Up, false);
        var gap = table.Other.Transform.Position.Z - own.Transform.Position.Z;
        // The lower bound shows that the cubes do not overlap; the extra 0.1 allows for the last
        // step that would have gone too far.
        Assert.InRange(gap, CubeManager.MinGap, CubeManager.MinGap + 0.1f);

        // Each device picks its cube's spot before it knows where the others stand, so two cubes
        // may start inside each other: the own one drives out, never deeper in.
        table.ToClient("UPDATE_POS_AND_ROT:" + table.BId + ":0;0.5;0.3:0;0;0;1");
        // The centres are now only 0.3 apart once the own cube is at 0, so the two start inside
        // each other.
        Assert.True(table.World.PumpUntil(() => table.Other.Transform.Position.Z == 0.3f));
        own.Transform.Position = new Vector3(0f, 0.5f, 0f);
        foreach (var key in new[] { Key.Up, Key.Down })
        {
            input.SetKey(key, true);
            // Up leads towards B's centre and may not move the cube at all, hence the exact
            // comparison; Down leads away and must bring it clear within 60 frames.
            table.World.Step(key == Key.Up ? 30 : 60);
            input.SetKey(key, false);
            if (key == Key.Up) Assert.Equal(new Vector3(0f, 0.5f, 0f), own.Transform.Position);
        }
        Assert.True(table.Other.Transform.Position.Z - own.Transform.Position.Z > CubeManager.MinGap, "the cube stayed inside the other at " + own.Transform.Position);
    }

    [Fact]
    public void A_lost_join_is_sent_again_and_its_answer_acknowledged()
    {
        using var world = new SampleWorld();
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 5 };
        listener.Bind(new IPEndPoint(IPAddress.Any, world.ServerPort));
        world.Load(CubeSample.SceneName, () => world.Engine.FindComponent<BasicNetworkManager>()!.clientPort = LanTestBed.FreePort());
        var joins = new List<string>();
        string? ack = null;
        // The first join is left unanswered, as if it had been lost, and the second is accepted.
        // Serve ends when the acknowledgement of that answer has come in.
        Serve(world, listener, (text, from) =>
        {
            if (text.StartsWith("LAN_ACK:JOIN_SUCCESS:", StringComparison.Ordinal)) ack = text;
            if (!text.StartsWith("JOIN_GAME:", StringComparison.Ordinal)) return;
            joins.Add(text);
            // The table never got the first one.
            if (joins.Count == 2) listener.SendTo(System.Text.Encoding.ASCII.GetBytes("JOIN_SUCCESS:" + text[10..]), from);
        }, () => ack is not null);
        // A third join may already be on its way when the answer arrives, so the count has a lower
        // bound only. All of them must be the same text, since a new id would ask for another
        // seat.
        Assert.True(joins.Count >= 2, "the join was not sent again");
        Assert.Single(joins.Distinct());
        Assert.Equal("LAN_ACK:JOIN_SUCCESS:" + joins[0][10..], ack);
        Assert.True(BasicNetworkManager.instance!.myPlayer is { Exists: true });
        Assert.False(BasicServer.instance!.serverRunning);
    }

    /// <summary>Steps the world while a socket of the test plays another device's table: it answers
    /// pings and hands every other datagram to <paramref name="heard"/>, until <paramref name="done"/> or 8 s.</summary>
    private static void Serve(SampleWorld world, Socket listener, Action<string, EndPoint> heard, Func<bool> done)
    {
        // Running out of time is not reported here; the method simply returns, and the caller's
        // own checks have to notice what is missing.
        var deadline = DateTime.UtcNow.AddSeconds(8);
        // The done callback is asked once per frame, before the step, so a caller can also use it
        // to count frames.
        while (DateTime.UtcNow < deadline && !done())
        {
            world.Step();
            var buffer = new byte[256];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            try
            {
                // The listener must have a receive timeout, as both callers set, because without
                // one this call would block and no further frame would be stepped.
                var text = System.Text.Encoding.ASCII.GetString(buffer, 0, listener.ReceiveFrom(buffer, ref from));
                if (text.StartsWith("PING:", StringComparison.Ordinal)) listener.SendTo("PONG:pong!!!!"u8.ToArray(), from);
                else heard(text, from);
            }
            catch (SocketException)
            {
            }
        }
    }

    [Fact]
    public void A_full_table_is_said_and_this_device_neither_sits_nor_hosts()
    {
        using var world = new SampleWorld();
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 5 };
        listener.Bind(new IPEndPoint(IPAddress.Any, world.ServerPort));
        world.Load(CubeSample.SceneName, () => world.Engine.FindComponent<BasicNetworkManager>()!.clientPort = LanTestBed.FreePort());
        var joins = 0;
        // Counted only after the first join has been refused: the world then runs 300 more frames,
        // in which the device must neither ask again nor open a table of its own.
        var frames = 0;
        Serve(world, listener, (text, from) =>
        {
            if (!text.StartsWith("JOIN_GAME:", StringComparison.Ordinal)) return;
            joins++;
            listener.SendTo("ROOM_FULL:room full"u8.ToArray(), from);
        }, () => joins > 0 && ++frames > 5 * 60);
        Assert.Equal(1, joins);
        Assert.True(BasicNetworkManager.instance!.Refused);
        Assert.Null(BasicNetworkManager.instance.myPlayer);
        Assert.False(BasicServer.instance!.serverRunning);
        Assert.Equal(BasicNetworkManager.TableFullNotice, world.Find("StatusText").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_silent_cube_goes_within_five_seconds_and_a_silent_table_is_left_for_a_new_search()
    {
        using var table = new Table();
        // While B reports its pose the cube has to stay, so its going later is due to the silence
        // alone.
        table.Pump(0.5);
        Assert.True(table.Other.SceneObject.Exists);
        // B says nothing any more: its cube goes and the line says so.
        var frames = 0;
        // If the cube goes after k frames, the count stays at k because the second condition is no
        // longer evaluated. If it never goes, the count ends at 301 and fails the range check
        // below.
        while (table.Other.SceneObject.Exists && frames++ < 5 * 60)
        {
            table.World.Step();
            Thread.Sleep(1);
        }
        Assert.InRange(frames, 1, 5 * 60 - 1);
        Assert.Equal(BasicNetworkManager.CubeLeftNotice, table.World.Find("StatusText").GetComponent<UiText>()!.Text);

        // The table's server stops: the cubes go, the line says so, and the device searches again
        // (here it hosts anew, since nobody else answers) and sits at the new table.
        BasicServer.instance!.CloseServer();
        // The own player becomes null when the client gives up the silent table. One more frame is
        // stepped before the status line is read.
        Assert.True(table.World.PumpUntil(() => table.Manager.myPlayer is null, 10));
        table.World.Step();
        Assert.Equal(BasicNetworkManager.TableLostNotice, table.World.Find("StatusText").GetComponent<UiText>()!.Text);
        Assert.Empty(table.Manager.networkPlayers);
        Assert.True(table.World.PumpUntil(() => table.Manager.myPlayer is { Exists: true }, 15), "the device did not sit at a table again");
        Assert.True(BasicServer.instance.IsListening);
    }

    [Fact]
    public void The_cube_screen_joins_by_a_typed_address_and_refuses_anything_else()
    {
        using var world = new SampleWorld();
        using var host = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 3000 };
        host.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.9"), world.ServerPort));
        world.Load(CubeSample.SceneName, () => world.Engine.FindComponent<BasicNetworkManager>()!.clientPort = LanTestBed.FreePort());
        var field = world.Find("AddressField").GetComponent<UiInputField>()!;
        var line = world.Find("AddressLine").GetComponent<UiText>()!;
        // The field needs the focus for its text to be submitted by Enter.
        field.Focus();
        field.Text = "127.0.0.9";
        world.Press(Key.Enter);
        Assert.Equal("127.0.0.9", BasicNetworkManager.instance!.udpClient!.directAddress);
        // The next search ping goes to the typed host.
        Assert.True(world.PumpUntil(() => host.Available > 0, 5));
        Assert.Equal("PING:ping!!!!", LanTestBed.Receive(host));

        field.Focus();
        field.Text = "host.lan";
        world.Press(Key.Enter);
        Assert.Equal("\"host.lan\" is not an address like 192.168.1.20", line.Text);
        // A refused entry leaves the earlier address in force and does not clear it.
        Assert.Equal("127.0.0.9", BasicNetworkManager.instance.udpClient.directAddress);
    }

    [Fact]
    public void A_pose_naming_a_seat_from_another_address_is_not_relayed()
    {
        using var table = new Table();
        var c = table.World.Device();
        table.Seat(c, "c0c0c0c0c0c0c0c0c");
        var before = table.Own.Transform.Position;
        // C has a seat of its own but names B's, then an id without a seat. The server has to
        // match the id with the sender's address, so neither pose may be passed on.
        table.World.Send(c, "POS_AND_ROT:" + table.BId + ":1;2;3:0;0;0;1");
        table.World.Send(c, "POS_AND_ROT:nobody:1;2;3:0;0;0;1");

        Assert.Empty(table.DrainB());
        table.Pump(0.2);
        // Nor is anything sent back to the device it names (this one), so its cube stays put.
        table.World.Send(c, "POS_AND_ROT:" + table.Manager.local_player_id + ":9;0.5;9:0;0;0;1");
        table.Pump(0.2);
        // The pose named this device's own seat, so an unmoved cube shows that the server did not
        // send it back to the client either.
        Assert.Equal(before, table.Own.Transform.Position);
        Assert.Empty(table.DrainB());
    }
}

internal static class CubeTestExtensions
{
    /// <summary>
    /// Needs a seated cube: while myPlayer is null, as during the search or after a lost table, the
    /// call throws.
    /// </summary>
    public static CubeManager Own(this BasicNetworkManager manager) => manager.myPlayer!.GetComponent<CubeManager>()!;
}
