/*
 * Plays the shooter scene through ShooterWorld, with real UDP messages and stepped frames, and
 * checks what the device shows, logs and sends. Some tests let the device host its own server, and
 * HostAndSeatAnother then seats a raw socket as the second player. The others pass fakeRoom: true,
 * so the test plays the room itself: it writes the room's messages with ToDevice and reads the
 * device's with Heard or HeardAll. Datagrams arrive in their own time, so most results are awaited
 * with PumpUntil before they are checked.
 */
using Zorvic.Engine.Input;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Samples.Shooter;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Shooter;

/// <summary>The shooter scene on one device, its own server and a raw socket as the second device.</summary>
[Collection(GameCollection.Name)]
public class ShooterGameTests
{
    private const string Other = "f0000000000000009";

    /// <summary>The first JOIN on a network with no server hosts, pings its own server and joins
    /// with spawn point "0"; a second device then gets "1" and hears of the first.</summary>
    private static System.Net.Sockets.Socket HostAndSeatAnother(ShooterWorld w)
    {
        // JOIN hosts only while no server has been found, so a server already answering on the
        // network would spoil the setup.
        Assert.False(w.Network.serverFound);
        w.Click("JoinButton");
        // Which flag is set depends on timing: the server may still be waiting for its own pong,
        // or the pong may already have been handled. Once the player is seated,
        // serverAlreadyStarted must be false again.
        Assert.True(w.Network.serverAlreadyStarted || w.Network.serverFound);
        Assert.True(w.PumpUntil(() => w.Local is not null), "the host did not join its own server; errors: " + string.Join(" | ", w.Errors));
        Assert.True(w.Server.serverRunning);
        Assert.False(w.Network.serverAlreadyStarted);
        Assert.Equal(ShooterScene.SpawnPoints[0], w.Local!.Transform.Position);
        Assert.Equal(1, w.Screens.currentMenu);
        Assert.Equal("100", w.Screens.txtLocalPlayerHealth!.Text);
        Assert.Contains("receive pong", w.Log.Lines);
        // Alone in the room: the other's panel waits, with no blank face.
        Assert.Equal(ShooterCanvasManager.NoOpponentName, w.Screens.txtNetworkPlayerName!.Text);
        Assert.False(w.Screens.networkPlayerImg!.Enabled);
        Assert.Equal("", w.Screens.txtNetworkPlayerHealth!.Text);

        var second = w.Raw();
        LanTestBed.Send(second, "JOIN_GAME:" + Other + ":Zed:3", w.ServerPort);
        // The answer repeats id, name and avatar and adds the spawn point, so "3:1" is avatar 3 at
        // point 1. The player already seated follows as a separate SPAWN_PLAYER message, and the
        // two reads rely on that order.
        Assert.Equal("JOIN_SUCCESS:" + Other + ":Zed:3:1", LanTestBed.Receive(second));
        Assert.Equal("SPAWN_PLAYER:" + w.Network.myId + ":Player:0:0", LanTestBed.Receive(second));
        Assert.True(w.PumpUntil(() => w.Network.networkPlayers.ContainsKey(Other)), "the second player did not appear");
        var otherPlayer = w.Network.networkPlayers[Other];
        Assert.False(otherPlayer.isLocalPlayer);
        Assert.Equal(Player2DManager.NetworkPlayerTag, otherPlayer.SceneObject.Tag);
        Assert.Equal(ShooterScene.SpawnPoints[1], otherPlayer.Transform.Position);
        Assert.Equal("Zed", w.Screens.txtNetworkPlayerName!.Text);
        Assert.True(w.Screens.networkPlayerImg!.Enabled);
        Assert.Equal("100", w.Screens.txtNetworkPlayerHealth.Text);
        Assert.Same(w.Screens.FaceOf(3), w.Screens.networkPlayerImg.Sprite);
        Assert.Equal(2, w.Network.playersNames.Count);
        // Who is who, also with one gunner and one name picked twice: the own tag is gold.
        Assert.Equal([ShooterNetworkManager.LocalTagColor, ScenePalette.TextLight],
            w.Network.playersNames.Select(t => t.GetComponent<Zorvic.Engine.Rendering.TextMesh>()!.Color));
        return second;
    }

    [Theory(Timeout = 60000)]
    [InlineData(true, ShooterNetworkManager.LoseAlert)]
    [InlineData(false, ShooterNetworkManager.WinAlert)]
    public async Task Ten_hits_show_nine_healths_then_the_ending_on_the_device(bool localIsHit, string ending)
    {
        await Task.Yield();
        using var w = new ShooterWorld();
        var second = HostAndSeatAnother(w);
        // Reads away what the seating left queued, ending at the first 100 ms without a datagram.
        while (LanTestBed.Receive(second, 100) is not null) { }
        var hitId = localIsHit ? w.Network.myId : Other;
        var healthText = localIsHit ? w.Screens.txtLocalPlayerHealth! : w.Screens.txtNetworkPlayerHealth!;
        var shown = new List<string>();

        for (var hit = 1; hit <= 10; hit++)
        {
            // A gun fires every 0.15 s at most, and the server counts no faster; a hit counts only
            // from the hit player's opponent, so this device reports its own bullets' hits.
            Thread.Sleep(160);
            if (localIsHit) LanTestBed.Send(second, "DAMAGE:" + hitId, w.ServerPort);
            else w.Network.EmitPlayerDamage(hitId);
            // The third hit should show 100 - 30 = "70". The tenth has no health to show, since
            // the game ends instead of displaying 0, so null switches the wait to isGameOver.
            var expected = hit < 10 ? (100 - 10 * hit).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
            Assert.True(w.PumpUntil(() => expected is null ? w.Network.isGameOver : healthText.Text == expected), "hit " + hit + " not shown");
            if (expected is not null) shown.Add(healthText.Text);
        }

        Assert.Equal(["90", "80", "70", "60", "50", "40", "30", "20", "10"], shown);
        // The tenth hit plays no hit clip; it goes straight to the ending.
        Assert.Equal(9, w.Audio.Played.Count(p => p.ClipName.EndsWith("hit", StringComparison.Ordinal)));
        Assert.True(w.Screens.alertgameDialog!.Enabled);
        Assert.Equal(ending, w.Screens.alertDialogText!.Text);
        Assert.Equal(0, w.Screens.currentMenu);
        Assert.Null(w.Network.myPlayer);
        Assert.Empty(w.Network.networkPlayers);
        Assert.Empty(w.Network.playersNames);
        Assert.Equal("100", w.Screens.txtLocalPlayerHealth!.Text);
        // The ending also empties the room's seats, which is why the rejoin below gets spawn point
        // 0 again.
        Assert.Equal(0, w.Server.SeatCount);

        // The next join goes straight to the room and seats a fresh game.
        w.Screens.CloseAlertDialog();
        w.Click("JoinButton");
        Assert.True(w.PumpUntil(() => w.Local is not null), "the rejoin did not seat the player");
        Assert.Equal(ShooterScene.SpawnPoints[0], w.Local!.Transform.Position);
        Assert.Empty(w.Errors);
    }

    [Fact(Timeout = 60000)]
    public async Task Spawns_naming_an_avatar_or_spawn_point_the_device_lacks_are_refused_with_a_line()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        Assert.NotNull(w.Heard("PING:ping!!!!"));
        // The fields after the name are avatar and spawn point. Valid avatars are 0 to 4 and valid
        // points 0 and 1, so 9, 5 and -1 fail as avatars and 2 as a point. The rest fail on a
        // letter, a number too big for an int, and missing fields.
        w.ToDevice("JOIN_SUCCESS:" + Other + ":Zed:9:0");
        w.ToDevice("JOIN_SUCCESS:" + Other + ":Zed:0:2");
        w.ToDevice("JOIN_SUCCESS:" + Other + ":Zed:-1:0");
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:5:1");
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:x:1");
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:1:99999999999");
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed");
        // Seven bad messages must give exactly seven log lines, one refusal each, whether they
        // came as JOIN_SUCCESS or SPAWN_PLAYER.
        Assert.True(w.PumpUntil(() => w.Log.Entries.Count(e => e.Text.StartsWith("Shooter: ", StringComparison.Ordinal)) == 7));
        Assert.Null(w.Network.myPlayer);
        Assert.Empty(w.Network.networkPlayers);
        Assert.Empty(w.Network.playersNames);
        Assert.Empty(w.Errors);

        // A good spawn after the bad ones still works.
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:4:1");
        // Avatar 4 and point 1 are the highest valid values, so this also checks that the limits
        // are not one too low.
        Assert.True(w.PumpUntil(() => w.Network.networkPlayers.ContainsKey(Other)));
    }

    [Fact(Timeout = 60000)]
    public async Task The_name_is_cleaned_before_it_is_sent_and_the_field_shows_it()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        // The cut to 16 characters comes before the cleaning. It leaves "Ann:Lee", the control
        // character and " the gre"; then the colon, which separates message fields, becomes a
        // semicolon and the control character goes, leaving 15. Cleaning first would have kept one
        // more letter, "grea".
        w.Screens.inputLogin!.Text = "Ann:Lee\u0001 the great sharpshooter";
        w.JoinFakeRoom();
        // The field keeps 16 characters; the colon and the control character are mended on the way out.
        Assert.Equal("Ann;Lee the gre", w.Screens.inputLogin.Text);
        Assert.Equal("Ann;Lee the gre", w.Screens.txtLocalPlayerName!.Text);
    }

    [Fact(Timeout = 60000)]
    public async Task A_name_with_letters_beyond_ASCII_shows_folded_while_typed_and_on_the_panel_and_tag()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        Assert.NotNull(w.Heard("PING:ping!!!!"));
        // The first letter gets a frame of its own because it is what moves the focus from the
        // button to the name field.
        w.Engine.Input.TypeText("R");
        w.Step();
        // Accented letters fold to their base letter and the sharp s becomes two letters, so the
        // folded name can be longer than what was typed.
        w.Engine.Input.TypeText("en\u00e9e \u00d6laf\u00df");
        w.Step();
        Assert.Equal("Renee Olafss", w.Screens.inputLogin!.Text);
        w.Press(Key.Enter);
        w.JoinFakeRoom();
        Assert.Equal("Renee Olafss", w.Screens.txtLocalPlayerName!.Text);
        Assert.Equal("Renee Olafss", Assert.Single(w.Network.playersNames).GetComponent<Zorvic.Engine.Rendering.TextMesh>()!.Text);
    }

    [Fact(Timeout = 60000)]
    public async Task Relayed_moves_that_are_not_finite_or_too_far_are_dropped()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        w.JoinFakeRoom();
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:1:1");
        Assert.True(w.PumpUntil(() => w.Network.networkPlayers.ContainsKey(Other)));
        var other = w.Network.networkPlayers[Other];
        var start = other.Transform.Position;

        // One bad move of each kind: a position that is not a number, one too far away, an
        // infinite rotation and a position with only two parts. Each must be dropped whole, so
        // neither position nor rotation may change.
        w.ToDevice("UPDATE_POS_AND_ROT:" + Other + ":NaN;0;0:0;0;0;1");
        w.ToDevice("UPDATE_POS_AND_ROT:" + Other + ":1;-1E+05;0:0;0;0;1");
        w.ToDevice("UPDATE_POS_AND_ROT:" + Other + ":1;1;0:0;Infinity;0;1");
        w.ToDevice("UPDATE_POS_AND_ROT:" + Other + ":1;1:0;0;0;1");
        // A jump after them shows when they have all been handled.
        w.ToDevice("UPDATE_JUMP:" + Other);
        Assert.True(w.PumpUntil(() => other.m_jump));
        Assert.Equal(start, other.Transform.Position);
        Assert.True(other.Transform.Right.X > 0.99f);

        // The rotation is written x;y;z;w, so 0;1;0;0 is a half turn about the vertical axis and
        // the right vector flips from 1 to -1 in X. The wait can compare X exactly because 0.5 has
        // an exact float value; -2.35 has none and is compared to three decimals.
        w.ToDevice("UPDATE_POS_AND_ROT:" + Other + ":0.5;-2.35;0:0;1;0;0");
        Assert.True(w.PumpUntil(() => other.Transform.Position.X == 0.5f));
        Assert.Equal(-2.35f, other.Transform.Position.Y, 3);
        Assert.True(other.Transform.Right.X < -0.99f, "the remote player turns as relayed");
        Assert.Empty(w.Errors);
    }

    [Fact(Timeout = 60000)]
    public async Task The_arrows_stop_at_both_ends_of_the_five_gunners()
    {
        await Task.Yield();
        using var w = new ShooterWorld();
        var chooser = ButtonChooseManager.instance!;
        Assert.Equal("JoinButton", w.Engine.Ui.KeyboardFocused?.SceneObject.Name);
        Assert.Equal(0, chooser.currentAvatar);
        Assert.False(chooser.prevButton!.ActiveSelf);
        Assert.True(chooser.nextButton!.ActiveSelf);
        Assert.Equal("Gunner Black", chooser.txtCharName!.Text);

        string[] names = [];
        for (var i = 1; i < 5; i++)
        {
            w.Click("NextAvatarButton");
            names = [.. names, chooser.txtCharName.Text];
        }
        Assert.Equal(["Gunner Blue", "Gunner Green", "Gunner  Red", "Gunner Yellow"], names);
        Assert.Equal(4, chooser.currentAvatar);
        Assert.True(chooser.prevButton.ActiveSelf);
        Assert.False(chooser.nextButton.ActiveSelf);
        Assert.Equal("IsYellow", chooser.charAnim!.CurrentStateName);

        // The arrow is hidden at the last gunner, so the method is called directly to show that it
        // stops there by itself.
        chooser.NextAvatar();
        Assert.Equal(4, chooser.currentAvatar);
        Assert.Equal("Gunner Yellow", chooser.txtCharName.Text);

        // The keyboard: Tab to the previous-arrow and press it with Enter.
        for (var i = 0; i < 8 && w.Engine.Ui.KeyboardFocused?.SceneObject.Name != "PrevAvatarButton"; i++) w.Hold(Key.Tab, 1);
        w.Hold(Key.Enter, 1);
        Assert.Equal(3, chooser.currentAvatar);
        Assert.True(chooser.nextButton.ActiveSelf);
    }

    [Fact(Timeout = 60000)]
    public async Task Escape_in_the_first_second_does_nothing_and_later_goes_back_to_the_menu()
    {
        await Task.Yield();
        using var w = new ShooterWorld();
        // At 60 frames a second this is half a second, inside the time when Escape is ignored. The
        // 40 frames below bring the total to 70, past the first second.
        w.Hold(Key.Escape, 30);
        Assert.Equal(ShooterSample.SceneName, w.Engine.Scenes.ActiveName);

        w.Step(40);
        w.Hold(Key.Escape, 2);
        w.Step(2);
        Assert.Equal(PancakeScenes.Menu, w.Engine.Scenes.ActiveName);
        // The static instances must be cleared with the scene, or later code would reach managers
        // of a scene that is gone.
        Assert.Null(ShooterNetworkManager.instance);
        Assert.Null(ShooterCanvasManager.instance);
        Assert.Empty(w.Errors);
    }

    [Fact(Timeout = 60000)]
    public async Task Leaving_as_host_tells_the_other_player_once_and_closes_the_server()
    {
        await Task.Yield();
        using var w = new ShooterWorld();
        var second = HostAndSeatAnother(w);
        while (LanTestBed.Receive(second, 100) is not null) { }
        // Server and id are taken while the scene is live, because they are needed after the menu
        // has replaced it.
        var server = w.Server;
        var myId = w.Network.myId;

        w.Step(70);
        w.Hold(Key.Escape, 2);
        w.Step(2);

        Assert.Equal(PancakeScenes.Menu, w.Engine.Scenes.ActiveName);
        // Beside the host's presence poses, one goodbye, then nothing.
        var heard = ShooterRoom.Drain(second, 300);
        // The final "true" says that the player who left was the host. Comparing the whole
        // filtered list makes a second goodbye fail as well as a missing one.
        Assert.Equal(["USER_DISCONNECTED:" + myId + ":true"], heard.Where(m => !m.StartsWith("UPDATE_POS_AND_ROT:", StringComparison.Ordinal)));
        Assert.StartsWith("USER_DISCONNECTED:", heard[^1]);
        Assert.Equal("DISCONNECTED", server.GetServerStatus());
    }

    [Fact(Timeout = 60000)]
    public async Task Leaving_a_game_sends_the_goodbye_four_times()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        var id = w.JoinFakeRoom();
        w.Step(70);
        // The key is set without stepping, so that HeardAll runs the frames itself and collects
        // what they send. Any single UDP goodbye may be lost, so the number of copies matters.
        w.Engine.Input.SetKey(Key.Escape, true);
        var sent = w.HeardAll(3);
        Assert.Equal(4, sent.Count(m => m == "disconnect:" + id + ":false"));
        Assert.Contains(PancakeScenes.Menu, w.Engine.Scenes.ActiveName);
    }

    [Theory(Timeout = 60000)]
    [InlineData("false", true)]
    [InlineData("true", false)]
    public async Task When_the_other_player_leaves_this_one_wins_and_rejoins_the_room_that_is_left(string hostLeft, bool roomStays)
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        w.JoinFakeRoom();
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:1:1");
        Assert.True(w.PumpUntil(() => w.Network.networkPlayers.ContainsKey(Other)));

        w.ToDevice("USER_DISCONNECTED:" + Other + ":" + hostLeft);
        Assert.True(w.PumpUntil(() => w.Network.myPlayer is null));
        Assert.Equal(ShooterNetworkManager.WinAlert, w.Screens.alertDialogText!.Text);
        Assert.Equal("Zed left", w.Screens.messageText!.Text);
        Assert.Empty(w.Network.playersNames);
        Assert.Equal(0, w.Screens.currentMenu);
        Assert.Contains("disconnect!", w.Log.Lines);
        // A guest left: the room is still there, so the next JOIN goes straight to it. The host
        // left: its room went with it, so this device searches again (and would host).
        Assert.Equal(roomStays, w.Network.isGameOver);
        Assert.Equal(roomStays, w.Network.serverFound);
        if (!roomStays) Assert.NotNull(w.Heard("PING:ping!!!!"));
    }

    [Fact(Timeout = 60000)]
    public async Task The_lobby_tells_whether_a_game_answered_and_a_name_typed_from_the_keyboard_alone_joins()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        Assert.NotNull(w.Heard("PING:ping!!!!"));
        // Until a game answers, the lobby says that JOIN would start one here.
        Assert.True(w.Screens.txtSearchHint!.Enabled);
        w.ToDevice("PONG:pong!!!!");
        Assert.True(w.PumpUntil(() => w.Network.serverFound));
        // One more frame lets the lobby's texts follow serverFound.
        w.Step();
        Assert.False(w.Screens.txtSearchHint.Enabled);
        Assert.Equal(Zorvic.Pancake.Net.LanServer.RunningLogLine, w.Screens.txtSearchServerStatus!.Text);
        var field = w.Screens.inputLogin!;

        // Space is the focused button's key, not the start of a name.
        w.Engine.Input.TypeText(" ");
        w.Step();
        Assert.False(field.IsFocused);
        w.Engine.Input.TypeText("B");
        w.Step();
        w.Engine.Input.TypeText("o");
        w.Step();
        Assert.True(field.IsFocused);
        Assert.Equal("Bo", field.Text);

        w.Press(Key.Enter); // ends the edit
        Assert.False(field.IsFocused);
        w.Press(Key.Enter); // JOIN, the lobby's default button
        var join = w.Heard("JOIN_GAME:");
        Assert.NotNull(join);
        // A join reads JOIN_GAME:id:name:avatar, so index 2 is the name.
        Assert.Equal("Bo", join!.Split(':')[2]);
    }

    [Fact(Timeout = 60000)]
    public async Task A_message_stays_four_game_seconds_and_a_newer_one_starts_its_own_four()
    {
        await Task.Yield();
        using var w = new ShooterWorld();
        var text = w.Screens.messageText!;
        w.Screens.ShowMessage("first");
        w.Step(120);
        w.Screens.ShowMessage("second");
        // Four seconds are 240 frames. Here 350 have passed since "first", whose time would have
        // run out, but only 230 since "second", so it still shows. The next 15 make 245 and clear
        // it.
        w.Step(230);
        Assert.True(text.Enabled);
        Assert.Equal("second", text.Text);
        w.Step(15);
        Assert.False(text.Enabled);
        Assert.Equal("", text.Text);
    }
}
