/*
 * Plays the two-player kitchen as one device in a LAN room, while the test stands in for the other
 * device. A test builds a TwoPlayerWorld, takes the first turn with StartGameAsFirst, then works
 * the plate or the launcher directly or sends the other device's messages with OtherSend.
 * StepUntil runs frames until an effect shows, and OtherReceived hands over the messages that
 * arrived since it was last read. Both directions name the same event differently: this device's
 * THROW, TEST and STACK come from the other side as THROW2, TEST2 and STACK2.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Tests.TwoPlayer;

/// <summary>The pancake exchange in the real two-player kitchen, playing player O against a plain
/// socket as the other device.</summary>
[Collection(GameCollection.Name)]
public sealed class PancakeExchangeTests
{
    private const string Scene = TwoPlayerFeature.PancakeSceneName;

    /// <summary>
    /// Looked up on each use, because a rebuilt kitchen has a new manager and a new plate; a test
    /// that follows one plate keeps it in a local.
    /// </summary>
    private static MultiplayerTouch Plate => MultiplayerManager.Instance!.Plate!.GetComponent<MultiplayerTouch>()!;

    [Fact(Timeout = 30000)]
    public async Task A_press_in_ones_turn_sends_the_throw_values_and_then_the_throw_in_the_same_frame()
    {
        // Gives the runner its task at once. The rest of the body blocks, so without this yield
        // the Timeout could not take effect before the test had already ended.
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        Assert.Equal(2f, w.Engine.Time.Scale);

        Plate.Press();
        // No frame is stepped between the press and this read, so both messages must have been
        // sent by Press itself.
        var got = w.OtherReceived();

        Assert.Equal(2, got.Count);
        Assert.StartsWith("PANCAKE_LOCATION:", got[0], StringComparison.Ordinal);
        Assert.Equal("THROW:throw", got[1]);
        // The three fields are randomArc, randomZ and randomTime, in that order; the second is the
        // side offset the pancake is aimed at.
        var v = LanValues.StringToVector3(got[0]["PANCAKE_LOCATION:".Length..]);
        Assert.InRange(v.X, 3f, 5f);
        Assert.InRange(v.Y, -3.41f, 3.75f);
        Assert.InRange(v.Z, 2.7f, 3.2f);
    }

    [Fact(Timeout = 30000)]
    public async Task The_turn_passes_four_and_a_half_real_seconds_after_the_press()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        // The plate is not moved under the pancake here, and a miss would end the game before the
        // turn could pass.
        NoMisses(w);
        var pressedAt = w.Engine.Time.RealTime;

        Plate.Press();
        var frames = 0;
        // At 60 frames a second, 4.5 s are about 270 frames; the limit of 600 ends the loop if the
        // turn never passes, and the assert below reports it.
        while (w.Net.myTurn && frames < 600)
        {
            w.Step();
            frames++;
        }

        Assert.False(w.Net.myTurn);
        // RealTime does not follow the game speed of 2, so this is 4.5 s and not 9; the tolerance
        // of 0.05 s is three frames.
        Assert.Equal(4.5f, w.Engine.Time.RealTime - pressedAt, 0.05f);
        Assert.Contains("UPDATE_BOARD:" + w.Net.myId + ":square:0:0", w.OtherReceived());
    }

    [Fact(Timeout = 60000)]
    public async Task A_second_press_in_the_same_turn_throws_nothing_more_and_the_turn_passes_once()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        NoMisses(w);

        Plate.Press();
        // 60 frames are one second, so the second press falls well inside the turn; the 300 after
        // it lead past the pass at 4.5 s.
        w.Step(60);
        Plate.Press();
        w.Step(300);

        // Repeats go out until the other device acknowledges; a second throw would carry new values.
        var got = w.OtherReceived();
        // Distinct folds the repeats of one throw into one entry, while a second throw with its
        // own values would leave two.
        Assert.Single(got.Where(m => m.StartsWith("PANCAKE_LOCATION:", StringComparison.Ordinal)).Distinct());
        Assert.Contains("THROW:throw", got);
        Assert.Contains("UPDATE_BOARD:" + w.Net.myId + ":square:0:0", got);
        Assert.False(w.Net.myTurn);
    }

    [Fact(Timeout = 60000)]
    public async Task The_others_throw_waits_for_its_values_goes_once_and_a_late_pass_does_not_take_the_turn_back()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        NoMisses(w);
        Plate.Press();
        w.StepUntil(() => !w.Net.myTurn, "the own turn passed", realSeconds: 10);
        var launcher = MultiProjectileHelper.Instance!;
        var chef = launcher.chefcontroller!;
        // The flag is cleared by hand, so when it is true again below, only the other device's
        // throw can have set it.
        chef.hasThrown = false;

        // The throw overtook its values: the chef waits for them.
        w.OtherSend("THROW2:throw");
        Handed(w);
        Assert.False(chef.hasThrown);
        const string values = "4.1234567;-1.7654321;2.8765432";
        w.OtherSend("ONPANCAKE_LOCATION:" + values);
        Handed(w);
        Assert.True(chef.hasThrown);
        Assert.Equal(-1.7654321f, launcher.randomZ);

        // Copies of the throw throw nothing more, and each is acknowledged.
        chef.hasThrown = false;
        w.OtherSend("THROW2:throw");
        w.OtherSend("THROW2:throw");
        Handed(w);
        Assert.False(chef.hasThrown);
        var got = w.OtherReceived();
        // A throw is acknowledged by its values and not by the word it was sent with, so a copy
        // can be matched to its throw. Two copies were sent, hence at least two answers.
        Assert.True(got.Count(m => m == "LAN_ACK:THROW:" + values) >= 2, "acknowledgements: " + string.Join(", ", got));
        Assert.Contains("LAN_ACK:PANCAKE_LOCATION:" + values, got);

        var pass = "UPDATE_BOARD:" + TwoPlayerWorld.OtherId + ":x:0:0";
        w.OtherSend(pass);
        w.StepUntil(() => w.Net.myTurn, "the other's pass");
        // Gives the turn away again without a throw. If the late copy below were taken as a new
        // pass, myTurn would be true once more.
        w.Net.EmitUpdateBoard(0, 0);
        w.OtherSend(pass); // the same pass, late
        Handed(w);
        Assert.False(w.Net.myTurn);
    }

    /// <summary>
    /// Outside one's turn the other's game over normally means a win, as
    /// The_others_game_over_is_read_by_whose_turn_it_was shows. Here this device has thrown and the
    /// other has not, so the fallen pancake is this device's and the same message means a loss.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task A_game_over_while_the_turn_is_on_its_way_counts_against_the_last_thrower()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        NoMisses(w);
        Plate.Press();
        w.StepUntil(() => !w.Net.myTurn, "the own turn passed", realSeconds: 10);

        // The other device saw this device's pancake fall before it took the turn.
        w.OtherSend("GAME_OVER:" + TwoPlayerWorld.OtherId);
        // currentMenu is 1 while the game is on and goes to 0 when it ends, so it serves as the
        // end signal in these tests.
        w.StepUntil(() => w.Canvas.currentMenu == 0, "the end of the game");
        Assert.Equal("YOU LOSE!!!", w.Canvas.alertDialogText!.Text);
        Assert.True(w.Banners.YouLose!.ActiveSelf);
        Assert.False(w.Banners.YouWin!.ActiveSelf);
    }

    /// <summary>
    /// othersView holds whether the other device lost by its own view, and the throws it counts. In
    /// the first row this device holds true:1 and the other true:2: both claim the loss, and the
    /// view with the higher count decides, so the other lost. In the second row true:1 here and
    /// false:1 there agree that this device lost. In the third this device saw no fall and takes
    /// over the other's view.
    /// </summary>
    [Theory(Timeout = 60000)]
    [InlineData("the other threw after this device's throw, unseen here, and saw a pancake fall", true, "true:2", "YOU WIN!!!")]
    [InlineData("both saw this device's pancake fall", true, "false:1", "YOU LOSE!!!")]
    [InlineData("only the other saw this device's pancake fall", false, "false:1", "YOU LOSE!!!")]
    public async Task A_fall_ends_the_game_on_both_devices_views_with_one_loser(string name, bool fallHere, string othersView, string alert)
    {
        await Task.Yield();
        // The name only labels the row in the test report.
        _ = name;
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        NoMisses(w);
        var id = w.Net.myId;
        // This device's throw, the first of the game, and its turn passed: by its own view it threw last.
        Plate.Press();
        w.StepUntil(() => !w.Net.myTurn, "the own turn passed", realSeconds: 10);
        // Empties the list of received messages, so the reads below hold only what follows the
        // turn pass.
        w.OtherReceived();

        if (fallHere)
        {
            // The miss zone is switched off, so the fall is reported by hand through the hook.
            w.Engine.GetService<Zorvic.Pancake.Game.IMultiplayerGameHooks>()!.EmitGameOver();
            Handed(w);
            // No result on this device's view alone: the other's may differ.
            Assert.Equal(1, w.Canvas.currentMenu);
            Assert.False(w.Banners.YouLose!.ActiveSelf);
        }
        var view = "PANCAKE_FELL2:" + TwoPlayerWorld.OtherId + ":" + othersView;
        w.OtherSend(view);
        w.OtherSend(view); // a copy
        w.StepUntil(() => w.Canvas.currentMenu == 0, "the end of the game");
        Handed(w);

        Assert.Equal(alert, w.Canvas.alertDialogText!.Text);
        Assert.Equal(alert == "YOU LOSE!!!", w.Banners.YouLose!.ActiveSelf);
        Assert.Equal(alert == "YOU WIN!!!", w.Banners.YouWin!.ActiveSelf);
        var got = w.OtherReceived();
        // The answer names a view by its sender and throw count only: true:2 is acknowledged with
        // 2. As the view was sent twice, two answers are due.
        var throws = othersView.Split(':')[1];
        Assert.True(got.Count(m => m == "LAN_ACK:PANCAKE_FELL:" + TwoPlayerWorld.OtherId + ":" + throws) >= 2, string.Join(" ", got));
        // This device's own view, or the other's taken on as its own, goes back to the other.
        var ownView = "PANCAKE_FELL:" + id + ":" + (alert == "YOU LOSE!!!" || fallHere ? "true" : "false") + ":1";
        Assert.True(got.Contains(ownView), ownView + " in " + string.Join(" ", got));
        // The game over waits until the other holds this device's view: the room empties on it.
        Assert.DoesNotContain("GAME_OVER:" + id, got);
        w.OtherSend("LAN_ACK:PANCAKE_FELL:" + id + ":1");
        Handed(w);
        Assert.Contains("GAME_OVER:" + id, w.OtherReceived());
        Assert.Equal(alert, w.Canvas.alertDialogText!.Text);
    }

    /// <summary>
    /// aLost and aThrows belong to first and bLost and bThrows to second, whichever id each has.
    /// Both claims true with counts 3 and 4 means that first reads its own loss at 3 throws and its
    /// win at 4, and second reads the reverse. With equal counts and contrary claims only the ids
    /// are left to decide by, so both orders of the ids are tried.
    /// </summary>
    [Fact]
    public void Any_two_views_of_a_fall_name_the_same_loser_on_both_devices()
    {
        const string a = "0123456789abcdef0", b = "fedcba98765432100";
        foreach (var aLost in new[] { true, false })
            foreach (var bLost in new[] { true, false })
                foreach (var (aThrows, bThrows) in new[] { (3, 3), (3, 4), (4, 3), (0, 1) })
                    foreach (var (first, second) in new[] { (a, b), (b, a) })
                    {
                        // Each device reads both views: its own, and the other's with the loss turned round.
                        var onFirst = TicTacNetworkManager.LostByBoth(new(aLost, aThrows, first), new(!bLost, bThrows, second));
                        var onSecond = TicTacNetworkManager.LostByBoth(new(bLost, bThrows, second), new(!aLost, aThrows, first));
                        Assert.True(onFirst != onSecond, $"{first} lost {aLost} after {aThrows}, {second} lost {bLost} after {bThrows}: both {(onFirst ? "lose" : "win")}");
                        if (aLost != bLost) Assert.Equal(aLost, onFirst); // the two views agree: they hold
                    }
    }

    // Lets the room relay what the other device sent and the client hand it over, in a few frames.
    private static void Handed(TwoPlayerWorld w)
    {
        // The room relays without waiting for the engine's frames, so it needs real time first;
        // the frames after that let the client take the messages in. This suits checks that
        // something did not happen, where there is no change to wait for.
        Thread.Sleep(100);
        w.Step(3);
    }

    [Fact(Timeout = 30000)]
    public async Task A_drag_outside_ones_turn_moves_nothing_and_a_drag_in_it_reports_the_plate()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        var plate = Plate;
        var start = plate.Transform.Position;

        // The turn is set directly, so no throw or pass adds messages to the ones checked below.
        w.Net.myTurn = false;
        plate.Drag(start + new Vector3(0f, 0f, 2f));
        Assert.Equal(start, plate.Transform.Position);
        Assert.Empty(w.OtherReceived());

        w.Net.myTurn = true;
        // With a zero offset the plate's goal is the dragged point itself, so 0.5 along Z must
        // come out as exactly that move.
        plate.mOffset = Vector3.Zero;
        plate.Drag(start + new Vector3(0f, 0f, 0.5f));
        Assert.Equal(start.Z + 0.5f, plate.Transform.Position.Z, 4);
        Assert.Equal(["TEST:" + LanValues.Vector3ToString(plate.Transform.Position)], w.OtherReceived());
    }

    [Theory(Timeout = 30000)]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_flick_or_a_far_report_moves_the_plate_no_further_a_frame_than_the_physics_sweeps(bool ownDrag)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        w.StepUntil(() => Plate.SceneObject.ActiveInHierarchy, "the plate handed over", realSeconds: 15);
        var plate = Plate;
        var start = plate.Transform.Position;
        // The end of the range on the side away from the plate, so that the way there is as long
        // as it can be.
        var goal = start with { Z = start.Z > 0f ? -MultiplayerTouch.Reach : MultiplayerTouch.Reach };
        plate.mOffset = Vector3.Zero;
        // The turn decides which path is open: a drag by this device in its own turn, or a report
        // from the other device outside it.
        w.Net.myTurn = ownDrag;

        var before = plate.Transform.Position;
        if (ownDrag) plate.Drag(goal);
        else plate.UpdatePosition(goal);
        // The call itself may already move the plate, so that first move is measured as well as
        // the ones in the ten frames after it.
        var steps = new List<float> { Vector3.Distance(before, plate.Transform.Position) };
        for (var i = 0; i < 10; i++)
        {
            before = plate.Transform.Position;
            w.Step();
            steps.Add(Vector3.Distance(before, plate.Transform.Position));
        }

        // A physics step sweeps a move of up to one unit; a longer one would teleport the plate.
        Assert.All(steps, d => Assert.True(d <= 1f, $"a jump of {d}"));
        Assert.Equal(goal.Z, plate.Transform.Position.Z, 4);
        var reports = w.OtherReceived().Where(m => m.StartsWith("TEST:", StringComparison.Ordinal)).ToList();
        if (!ownDrag)
        {
            Assert.Empty(reports);
            return;
        }
        // The other device is told every frame's position on the way, the last one where it stopped.
        Assert.True(reports.Count >= 3, string.Join(" ", reports));
        Assert.Equal("TEST:" + LanValues.Vector3ToString(goal), reports[^1]);
    }

    [Fact(Timeout = 30000)]
    public async Task Kitchen_rebuilds_leave_the_client_with_the_handlers_it_had_and_the_new_kitchen_listening()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene, autoplay: true);
        w.Step(2);
        var client = w.Net.udpClient!;
        // Counts the handlers over all message names. A kitchen that left its own behind when the
        // scene is rebuilt would raise the sum with each of the three loads.
        int Registered() => client.handlers.Values.Sum(list => list.Count);
        var first = Registered();

        for (var i = 0; i < 3; i++)
        {
            w.Engine.Scenes.LoadNow(Scene);
            w.Step(2);
        }

        Assert.Same(client, w.Net.udpClient);
        Assert.Equal(first, Registered());
        // An equal count would also result if the old kitchen's handlers had stayed and the new
        // one had none, so a game is started to show that the new one reacts.
        w.StartGameAsFirst();
        w.Step(2);
        Assert.StartsWith("Your turn", w.Canvas.txtFooter!.Text, StringComparison.Ordinal);
    }

    [Fact(Timeout = 30000)]
    public async Task A_pancake_missed_in_ones_turn_ends_the_game_here_as_lost_and_tells_the_other()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        var id = w.Net.myId;

        Plate.Press();
        var launcher = MultiProjectileHelper.Instance!;
        var aim = launcher.randomZ;
        // The chef's release, without waiting for his animation; well away from the plate.
        Plate.UpdatePosition(Plate.Transform.Position with { Z = aim > 0f ? aim - 4.5f : aim + 4.5f });
        launcher.Throw(launcher.throwPoint!);
        // The miss ends play at once, but the result is still open until the other device's view
        // has come in.
        w.StepUntil(() => !w.Net.inGame, "the pancake in the miss zone", realSeconds: 15);
        // The other device saw the same fall the same way.
        Assert.Contains("PANCAKE_FELL:" + id + ":true:1", w.OtherReceived());
        w.OtherSend("PANCAKE_FELL2:" + TwoPlayerWorld.OtherId + ":false:1");
        // Answers this device's own view; until that answer arrives its GAME_OVER is held back.
        w.OtherSend("LAN_ACK:PANCAKE_FELL:" + id + ":1");
        w.StepUntil(() => w.Canvas.currentMenu == 0, "the end of the game");
        Assert.True(w.Banners.YouLose!.ActiveSelf);

        Handed(w);
        Assert.Contains("GAME_OVER:" + id, w.OtherReceived());
        // The condition is never true, so this simply keeps the world running for 0.05 s.
        w.PumpUntil(() => false, 0.05); // the echo comes back
        Assert.Equal("YOU LOSE!!!", w.Canvas.alertDialogText!.Text);
        Assert.False(w.Banners.YouWin!.ActiveSelf); // not even on the echo
        Assert.False(w.Net.myTurn);
        // During the game this device plays as square, as its UPDATE_BOARD messages show; the end
        // of the game leaves the type at x.
        Assert.Equal("x", w.Net.GetPlayerType());
    }

    [Fact(Timeout = 30000)]
    public async Task A_join_right_after_a_game_starts_the_next_one_in_a_fresh_kitchen()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        var manager = MultiplayerManager.Instance;
        Plate.Press(); // a throw sequence that would pass the turn in the next game
        w.OtherSend("GAME_OVER:" + TwoPlayerWorld.OtherId);
        w.StepUntil(() => w.Canvas.currentMenu == 0, "the end of the game");

        w.Click("JoinButton");
        w.StepUntil(() => w.Canvas.currentMenu == 1, "JOIN_SUCCESS");
        w.OtherSend("JOIN_GAME:" + TwoPlayerWorld.OtherId);
        w.StepUntil(() => w.Net.myTurn, "START_GAME");

        // A new manager shows that the kitchen was rebuilt, which is what ends the throw sequence
        // started above.
        Assert.NotSame(manager, MultiplayerManager.Instance);
        // 600 frames are 10 s, while the press would pass the turn after 4.5 s, so a sequence that
        // had lived on would have cleared myTurn by now.
        w.Step(600); // past the old sequence's turn pass
        Assert.True(w.Net.myTurn);
    }

    [Theory(Timeout = 30000)]
    [InlineData(true, "YOU LOSE!!!")]
    [InlineData(false, "YOU WIN!!!")]
    public async Task The_others_game_over_is_read_by_whose_turn_it_was(bool myTurn, string alert)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        // Nobody has thrown in this game, so the turn alone decides who lost: a fall in one's own
        // turn is one's own loss.
        w.Net.myTurn = myTurn;

        w.OtherSend("GAME_OVER:" + TwoPlayerWorld.OtherId);
        w.StepUntil(() => w.Canvas.currentMenu == 0, "the end of the game");

        Assert.Equal(alert, w.Canvas.alertDialogText!.Text);
        Assert.Equal(myTurn, w.Banners.YouLose!.ActiveSelf);
        Assert.Equal(!myTurn, w.Banners.YouWin!.ActiveSelf);
    }

    [Fact(Timeout = 30000)]
    public async Task When_both_devices_see_the_miss_each_ends_its_game_once()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        w.Net.myTurn = false;

        // The other device's game over reaches the room first; this device's own, sent a moment
        // later for the same pancake, finds the room empty.
        w.OtherSend("GAME_OVER:" + TwoPlayerWorld.OtherId);
        // This wait steps no frames, so the relay has left the room but the client has not handled
        // it yet. That lets this device still send its own game over below.
        Assert.True(LanTestBed.WaitFor(() => w.Log.Contains("send game over")), "the room's relay");
        var relayed = w.Log.Count("receive game over");
        w.Engine.GetService<Zorvic.Pancake.Game.IMultiplayerGameHooks>()!.EmitGameOver();
        w.StepUntil(() => w.Canvas.currentMenu == 0, "the end of the game");
        // With the first alert closed, a second end of the game would show as a new one.
        w.Canvas.CloseAlertDialog();
        w.PumpUntil(() => false, 0.3);

        Assert.False(w.Canvas.AlertShown);
        Assert.Equal(1, relayed);
        // The log still holds one receipt, the other device's, so this device's message was not
        // handled as a second game over.
        Assert.Equal(1, w.Log.Count("receive game over"));
    }

    [Fact(Timeout = 30000)]
    public async Task The_other_players_reports_move_this_plate()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        w.Net.myTurn = false;

        // 1.75 has an exact float value, so the plain comparison below holds after the way through
        // text.
        w.OtherSend("TEST2:0;-4.6;1.75");
        w.StepUntil(() => Plate.Transform.Position.Z == 1.75f, "the relayed position");
        // A position far out of range and a text that is no vector: both must leave the plate at
        // 1.75.
        w.OtherSend("TEST2:0;1e30;0");
        w.OtherSend("TEST2:nope");
        w.OtherReceived();
        w.PumpUntil(() => false, 0.3);

        Assert.Equal(new Vector3(0f, -4.6f, 1.75f), Plate.Transform.Position);
    }

    [Theory(Timeout = 30000)]
    [InlineData(3.75f, 9f)]
    [InlineData(-3.41f, -9f)]
    public async Task The_plate_stays_on_screen_and_still_catches_a_pancake_at_the_end_of_the_range(float aim, float reported)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        w.StepUntil(() => Plate.SceneObject.ActiveInHierarchy, "the plate handed over", realSeconds: 15);
        var plate = Plate;
        var stack = plate.Transform.GetChild(0);

        plate.mOffset = Vector3.Zero;
        plate.Drag(plate.Transform.Position with { Z = reported });
        // The plate moves at most one unit a frame, so it needs some frames to reach the end of
        // its range.
        w.Step(5);
        // A report of 9 or -9 lies beyond the range and is cut to Reach on the same side.
        Assert.Equal(MathF.Sign(reported) * MultiplayerTouch.Reach, plate.Transform.Position.Z);
        var cam = w.Engine.MainCamera!;
        foreach (var edge in new[] { -1.5f, 1.5f })
        {
            // The plate's picture is 3 units wide: both of its ends in the 540 × 960 window.
            var x = cam.WorldToScreen(plate.Transform.Position + new Vector3(0f, 0f, edge)).X;
            Assert.InRange(x, 0f, w.Engine.Screen.Width);
        }
        w.Net.myTurn = false;
        // The same far position now comes as the other device's report, which must be held to the
        // same limit.
        w.OtherSend("TEST2:0;-4.6;" + LanValues.WriteReal(reported));
        w.OtherReceived();
        w.PumpUntil(() => false, 0.1);
        Assert.Equal(MathF.Sign(reported) * MultiplayerTouch.Reach, plate.Transform.Position.Z);

        var launcher = MultiProjectileHelper.Instance!;
        // Aimed at the very end of the range that throws are drawn from, with the plate at its own
        // end on that side.
        launcher.randomZ = aim;
        launcher.randomTime = 3f;
        launcher.Throw(launcher.throwPoint!);
        // Waits for either outcome, a catch or the end of the game, so a miss fails the asserts
        // below instead of running into the time limit.
        w.StepUntil(() => stack.ChildCount > 0 || w.Canvas.currentMenu == 0, "the pancake down", realSeconds: 15);

        Assert.Equal(1, stack.ChildCount);
        Assert.Equal(1, w.Canvas.currentMenu);
    }

    [Fact(Timeout = 30000)]
    public async Task Both_devices_hold_the_throw_values_as_the_text_carries_them()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        var launcher = MultiProjectileHelper.Instance!;

        Plate.Press();
        // Read after Press has sent them, so these are the values this device will throw with and
        // not the ones it first drew.
        var sent = (launcher.randomArc, launcher.randomZ, launcher.randomTime);
        var relayed = LanValues.StringToVector3(w.OtherReceived()[0]["PANCAKE_LOCATION:".Length..]);
        // The thrower keeps its values as the text carries them, bit for bit.
        Assert.Equal(BitConverter.SingleToInt32Bits(sent.randomArc), BitConverter.SingleToInt32Bits(relayed.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(sent.randomZ), BitConverter.SingleToInt32Bits(relayed.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(sent.randomTime), BitConverter.SingleToInt32Bits(relayed.Z));

        // The other device stores what the room relays from the thrower, bit for bit.
        var theirs = "4.1234567;-1.7654321;2.8765432";
        var expected = LanValues.StringToVector3(theirs);
        // Cleared, so values left from the press cannot be mistaken for the relayed ones.
        launcher.randomArc = launcher.randomZ = launcher.randomTime = 0f;
        w.OtherSend("ONPANCAKE_LOCATION:" + theirs);
        w.StepUntil(() => launcher.randomTime == expected.Z, "the relayed values");
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(launcher.randomArc));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(launcher.randomZ));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(launcher.randomTime));
    }

    [Theory(Timeout = 30000)]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Releasing_the_shared_object_passes_the_turn_whoever_had_it(bool myTurn)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        // A separate object with only the touch component, so the pass comes from the release
        // itself and not from a throw.
        var shared = w.Engine.Create<TouchController>("Shared");
        w.Net.myTurn = myTurn;

        shared.OnPointerUp(new Zorvic.Engine.UI.PointerEvent());

        Assert.False(w.Net.myTurn);
        Assert.Equal(["UPDATE_BOARD:" + w.Net.myId + ":square:0:0"], w.OtherReceived());
    }

    /// <summary>
    /// The fields are arc, side offset and flight time. The rows have a field missing, a time of
    /// zero, a negative time, an offset that is no number, and a time that is far too long; the
    /// velocity divides by the time, so zero could give no arc.
    /// </summary>
    [Theory(Timeout = 30000)]
    [InlineData("1;2")]
    [InlineData("4;1.5;0")]
    [InlineData("4;1.5;-3")]
    [InlineData("4;NaN;3")]
    [InlineData("4;1.5;20000")]
    public async Task Throw_values_that_give_no_arc_are_dropped(string values)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        var launcher = MultiProjectileHelper.Instance!;
        w.StartGameAsFirst();
        w.Net.myTurn = false;
        var before = (launcher.randomArc, launcher.randomZ, launcher.randomTime);

        w.OtherSend("ONPANCAKE_LOCATION:" + values);
        // A plate report relayed after them shows the values were handled.
        w.OtherSend("TEST2:0;-4.6;1.75");
        w.StepUntil(() => Plate.Transform.Position.Z == 1.75f, "the plate report sent after the values");

        Assert.Equal(before, (launcher.randomArc, launcher.randomZ, launcher.randomTime));
    }

    [Fact(Timeout = 30000)]
    public async Task A_pancake_aims_at_the_plates_height_and_the_given_side_offset()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        var launcher = MultiProjectileHelper.Instance!;
        launcher.randomZ = 1.5f;
        launcher.randomTime = 2.8f;
        var origin = launcher.throwPoint!.Position;
        var plate = launcher.Target.Position;

        var velocity = Released(launcher, launcher.throwPoint);

        // The target takes X and Y from the plate but Z from randomZ, so a throw does not follow
        // the plate when it moves sideways.
        Assert.Equal(launcher.CalculateVelocity(new Vector3(plate.X, plate.Y, 1.5f), origin, 2.8f), velocity);
        Assert.Equal(plate.Y, launcher.multiplier);
    }

    [Fact]
    public void The_launch_velocities()
    {
        // Up: (2 - 10) / 2 to cover the height, plus 10 * 2 / 2 against gravity, which is -4 + 10
        // = 6. Along Z: 3 / 2 = 1.5.
        Assert.Equal(new Vector3(0f, 6f, 1.5f), Zorvic.Pancake.Game.ProjectileHelper.ArcVelocity(new Vector3(0, 2, 3), new Vector3(0, 10, 0), 2f, -10f));
        var v = Test.LaunchVelocity(Vector3.Zero, new Vector3(4f, 0f, 0f), 1f);
        Assert.Equal(4f, v.X, 4);
        // Start and target are level, so only half of 9.81 times the one second remains.
        Assert.Equal(4.905f, v.Y, 4);
    }

    [Fact(Timeout = 60000)]
    public async Task The_device_whose_turn_ends_sends_its_stack_before_the_turn_until_the_other_device_acknowledges_it()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        NoMisses(w);
        var stack = Stacked(w, 2);
        // Drops the messages received so far, so the stack found below belongs to this turn.
        w.OtherReceived();

        Plate.Press();
        var frames = 0;
        while (w.Net.myTurn && frames++ < 600) w.Step();
        // Taken with no frame stepped since the turn passed, so the poses are those that were
        // sent. The pancake just thrown may have landed too, hence the count is read here and not
        // taken as 2.
        var expected = Poses(stack);

        var got = w.OtherReceived();
        var at = got.FindIndex(m => m.StartsWith("STACK:", StringComparison.Ordinal));
        // The stack must come before the pass, so the other device has it when its own turn
        // begins.
        Assert.True(at >= 0 && at < got.IndexOf("UPDATE_BOARD:" + w.Net.myId + ":square:0:0"), string.Join(" ", got));
        // The fields are head, sender, sequence number and count, then a position and a rotation
        // for each pancake: two pancakes make 4 + 2 * 2 = 8 fields.
        var f = got[at].Split(':');
        Assert.Equal(w.Net.myId, f[1]);
        Assert.Equal(expected.Count, int.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(4 + 2 * expected.Count, f.Length);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i].At, LanValues.StringToVector3(f[4 + 2 * i])) < 1e-4f, $"pancake {i}");
            Assert.True(StackSync.AngleDegrees(expected[i].Turn, LanValues.StringToQuaternion(f[5 + 2 * i])) < 0.01f, $"pancake {i} turned");
        }
        // The room's echo came back long ago; the copy to the other device may still be lost, so
        // the repeats go on until that device says it has the stack.
        for (var i = 0; i < 60; i++) w.Step();
        Assert.Contains(w.OtherReceived(), m => m.StartsWith("STACK:" + w.Net.myId + ":" + f[2] + ":", StringComparison.Ordinal));
        // The answer names the stack by sender and sequence number, so it ends the repeats of this
        // stack only.
        w.OtherSend("LAN_ACK:stack " + w.Net.myId + " " + f[2]);
        w.StepUntil(() => w.Net.Session.Resender.Pending == 0, "the other device's answer that ends the repeats");
        for (var i = 0; i < 60; i++) w.Step();
        // A second of frames without a STACK message shows that the repeats have ended.
        Assert.DoesNotContain(w.OtherReceived(), m => m.StartsWith("STACK:", StringComparison.Ordinal));
    }

    [Theory(Timeout = 60000)]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("beyond")]
    [InlineData("count too high")]
    [InlineData("count too low")]
    [InlineData("no rotation")]
    [InlineData("within tolerance")]
    [InlineData("repeat")]
    public async Task The_other_kitchens_stack_is_laid_once_when_it_disagrees_and_a_bad_one_changes_nothing(string kind)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        NoMisses(w);
        var stack = Stacked(w, 2);
        w.Net.myTurn = false;
        var here = Poses(stack);
        // The other kitchen's stack floats above its plate.
        var floating = here.Select(p => (p.At + new Vector3(0f, 0.6f, 0f), p.Turn)).ToList();

        // Each kind but the repeat is a first message that must change nothing. Fields 4 and 5 are
        // the first pancake's position and rotation, 6 and 7 the second's. The wrong counts of 3
        // and 1 stand over two pancakes. The shift of 0.02 on two axes is about 0.028 in length,
        // close enough to the stack here to be left alone.
        var first = kind switch
        {
            "NaN" => Message(1, floating, field: 4, replace: "0;NaN;0"),
            "Infinity" => Message(1, floating, field: 5, replace: "0;0;Infinity;1"),
            "beyond" => Message(1, floating, field: 6, replace: "0;10001;0"),
            "count too high" => Message(1, floating, count: 3),
            "count too low" => Message(1, floating, count: 1),
            "no rotation" => Message(1, floating, field: 7, replace: "0;0;0;0"),
            "within tolerance" => Message(1, here.Select(p => (p.At + new Vector3(0.02f, 0.02f, 0f), p.Turn)).ToList()),
            _ => Message(7, floating),
        };
        w.OtherSend(first);
        // Carries the number 7 again but other poses, so laying it would show that the number was
        // not remembered.
        if (kind == "repeat") w.OtherSend(Message(7, here.Select(p => (p.At + new Vector3(0f, 1.2f, 0f), p.Turn)).ToList()));
        var last = here.Select(p => (p.At + new Vector3(0f, 1.8f, 0f), p.Turn)).ToList();
        // A good stack with a higher number, sent last. Once it is laid, the messages before it
        // have been dealt with.
        w.OtherSend(Message(9, last));
        w.StepUntil(() => w.Log.Contains("stack 9 laid: 2 pancakes as the other kitchen has them"), "the last stack laid");

        // Both kitchens now agree within the tolerance.
        for (var i = 0; i < 2; i++)
        {
            var p = stack.GetChild(i);
            Assert.True(Vector3.Distance(p.LocalPosition, last[i].Item1) <= StackSync.PositionTolerance, $"pancake {i} at {p.LocalPosition}");
            Assert.True(StackSync.AngleDegrees(p.LocalRotation, last[i].Turn) <= StackSync.AngleToleranceDegrees, $"pancake {i} turned");
        }
        var laid = w.Log.Lines.Where(l => l.StartsWith("stack ", StringComparison.Ordinal) && l.Contains(" laid: ", StringComparison.Ordinal)).ToList();
        // The repeat may log two stacks, 7 and the last one. The other kinds may log only the
        // last, so their first message laid nothing.
        Assert.Equal(kind == "repeat" ? ["stack 7 laid: 2 pancakes as the other kitchen has them", laid[^1]] : [laid[^1]], laid);
    }

    /// <summary>
    /// Writes a STACK2 message from the other player. count changes only the number written, not
    /// the poses that follow, and replace overwrites the one field at the index field, which must
    /// then be given.
    /// </summary>
    private static string Message(long sequence, List<(Vector3 At, Quaternion Turn)> poses, int? count = null, int field = -1, string? replace = null)
    {
        var fields = new List<string> { "STACK2", TwoPlayerWorld.OtherId, sequence.ToString(System.Globalization.CultureInfo.InvariantCulture), LanValues.WriteInt(count ?? poses.Count) };
        foreach (var (at, turn) in poses)
        {
            fields.Add(LanValues.Vector3ToString(at));
            fields.Add(LanValues.Vector4ToString(turn));
        }
        if (replace is not null) fields[field] = replace;
        return string.Join(':', fields);
    }

    /// <summary>
    /// Poses are relative to the stack container, so moving the plate does not change them, and
    /// they are listed in child order, the order the message has them in.
    /// </summary>
    private static List<(Vector3 At, Quaternion Turn)> Poses(Transform stack)
    {
        var poses = new List<(Vector3, Quaternion)>();
        for (var i = 0; i < stack.ChildCount; i++) poses.Add((stack.GetChild(i).LocalPosition, stack.GetChild(i).LocalRotation));
        return poses;
    }

    /// <summary><paramref name="count"/> pancakes thrown straight onto the plate and settled there; the stack container.</summary>
    private static Transform Stacked(TwoPlayerWorld w, int count)
    {
        // The plate has to be active before anything can land on it.
        w.StepUntil(() => Plate.SceneObject.ActiveInHierarchy, "the plate handed over", realSeconds: 15);
        var launcher = MultiProjectileHelper.Instance!;
        var stack = Plate.Transform.GetChild(0);
        for (var k = 0; k < count; k++)
        {
            // Aims at the plate's present position. Throw is called on the launcher directly, so
            // the turn is not used up and a test can still press afterwards.
            launcher.randomZ = Plate.Transform.Position.Z;
            launcher.randomTime = 3f;
            launcher.Throw(launcher.throwPoint!);
            // The next pancake is thrown only when this one has joined the stack, so they land one
            // by one.
            w.StepUntil(() => stack.ChildCount > k, "a pancake on the plate", realSeconds: 15);
        }
        // Three seconds for the stack to come to rest; the count after it shows that no pancake
        // slid off meanwhile.
        w.Step(180);
        Assert.Equal(count, stack.ChildCount);
        return stack;
    }

    /// <summary>Takes the miss zone away, so no pancake that falls past the plate ends the game
    /// before the test has seen the throws and turn passes it waits for.</summary>
    private static void NoMisses(TwoPlayerWorld w) =>
        w.Engine.FindComponent<Zorvic.Pancake.Game.GameTriggerHelper>()!.SceneObject.SetActive(false);

    private static Vector3 Released(MultiProjectileHelper launcher, Transform from)
    {
        // The velocity is read with no frame between, before gravity can change it.
        launcher.Throw(from);
        return launcher.LastThrown!.GetComponent<Rigidbody>()!.Velocity;
    }
}
