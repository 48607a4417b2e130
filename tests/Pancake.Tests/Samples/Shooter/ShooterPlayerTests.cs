/*
 * Drives the real shooter scene through a ShooterWorld with a faked room, and judges walking,
 * shooting and jumping by the scene's state and by the messages the device sends. JoinFakeRoom
 * seats the local player and has to come before a test touches w.Local or its gun. ToDevice then
 * plays the room's side, which is how a second gunner appears, moves and shoots. Keys or the gun's
 * m_Shoot flag start an action, and Step, PumpUntil or HeardAll run the frames in which it takes
 * effect, HeardAll also returning what was sent. Tests that need the second gunner wait until
 * networkPlayers holds it before going on.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Samples.Shooter;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Shooter;

/// <summary>The players, guns and bullets of the real scene, on a device seated by a fake room that
/// hears everything the device sends.</summary>
[Collection(GameCollection.Name)]
public class ShooterPlayerTests
{
    /// <summary>
    /// Id of the second gunner. No device stands behind it: it exists through the lines passed to
    /// ToDevice, and the same text is its key in networkPlayers and the target named in DAMAGE
    /// messages.
    /// </summary>
    private const string Other = "f0000000000000009";

    private static Gun GunOf(Player2DManager player) => player.SceneObject.GetComponentInChildren<Gun>()!;

    /// <summary>
    /// Looks at root objects alone, so it relies on bullets being spawned without a parent. Exists
    /// leaves out a bullet that has been destroyed but is still listed.
    /// </summary>
    private static int Bullets(ShooterWorld w)
    {
        var count = 0;
        foreach (var root in w.Engine.RootObjects)
            if (root.Exists && root.GetComponent<BulletController>() is not null) count++;
        return count;
    }

    [Fact(Timeout = 60000)]
    public async Task An_idle_player_reports_only_its_unchanged_pose_now_and_then_unless_its_state_is_not_idle()
    {
        // The timeout of a Fact can take effect only once the method has handed back its task.
        // Without this yield the whole body would run synchronously before that.
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        var id = w.JoinFakeRoom();
        // Runs the first frames and throws their messages away, so that what joining causes is not
        // counted as idle traffic.
        w.HeardAll(10);
        // Standing still, it only says now and then that it is there, with the same pose.
        var idle = w.HeardAll(60).Where(m => !m.StartsWith("PING:", StringComparison.Ordinal)).ToList();
        // The lower bound also guarantees that idle[0] exists for the checks below.
        Assert.InRange(idle.Count, 2, 4);
        // Also rules out other kinds of message: one with a different first field does not match,
        // and one with fewer than four fields makes Standing throw.
        Assert.All(idle, m => Assert.Equal(Standing(idle[0]), Standing(m)));
        Assert.StartsWith("POS_AND_ROT:" + id + ":", idle[0]);

        // No key is held, so the state alone has to make the player send OnIdle, while its pose
        // stays where it was.
        w.Local!.currentStateBehaviour = statebehaviour.SHOOT;
        var sent = w.HeardAll(2);
        Assert.Contains("ANIMATION:" + id + ":OnIdle", sent);
        Assert.All(sent.Where(m => m.StartsWith("POS_AND_ROT", StringComparison.Ordinal)), m => Assert.Equal(Standing(idle[0]), Standing(m)));
    }

    // Where a pose stands across the floor and which way it faces (the body still settles a hair in height).
    private static string Standing(string pose)
    {
        // Keeps the x of the position and the whole rotation. For example,
        // POS_AND_ROT:id:2;-2.35;0:0;1;0;0 becomes POS_AND_ROT:id:2:0;1;0;0, so a change in height
        // does not count as a move.
        var fields = pose.Split(':');
        return fields[0] + ":" + fields[1] + ":" + fields[2].Split(';')[0] + ":" + fields[3];
    }

    /// <summary>Steps frames with a key held, the room answering the heartbeat.</summary>
    private static void Walk(ShooterWorld w, Key key, int frames)
    {
        w.Engine.Input.SetKey(key, true);
        for (var i = 0; i < frames; i++)
        {
            // Answers on frames 0, 30, 60 and so on, which makes four answers in a walk of 120
            // frames.
            if (i % 30 == 0) w.ToDevice("PONG:pong!!!!");
            w.Step();
        }
        w.Engine.Input.SetKey(key, false);
        // One more frame lets the game see the released key before the caller measures positions.
        w.Step();
    }

    /// <summary>Left and right world x of a sprite as drawn.</summary>
    private static (float Left, float Right) Extent(SceneObject obj)
    {
        var r = obj.GetComponent<Zorvic.Engine.Rendering.SpriteRenderer>()!;
        var size = r.DrawSize ?? r.Sprite!.WorldSize;
        // The pivot is a fraction of the width, so the edges lie at -pivot × width and (1 - pivot)
        // × width in local space. With pivot 0.25 and width 2 they are -0.5 and 1.5.
        var a = obj.Transform.TransformPoint(new Vector3(-r.Sprite!.Pivot.X * size.X, 0f, 0f)).X;
        var b = obj.Transform.TransformPoint(new Vector3((1f - r.Sprite.Pivot.X) * size.X, 0f, 0f)).X;
        // A sprite turned to face left has its local left edge on the world's right, so the two
        // are sorted.
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact(Timeout = 60000)]
    public async Task Gunners_stop_side_by_side_with_both_names_readable_and_at_the_limit_the_gun_stays_clear_of_the_pin()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        w.JoinFakeRoom();
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed Longname:1:1");
        Assert.True(w.PumpUntil(() => w.Network.networkPlayers.ContainsKey(Other)));
        var me = w.Local!;
        var other = w.Network.networkPlayers[Other];

        Walk(w, Key.D, 120);
        // The gap is signed: had the player walked through the other gunner, it would be negative
        // and fall outside the range.
        var gap = other.Transform.Position.X - me.Transform.Position.X;
        Assert.InRange(gap, Player2DManager.MinGap, Player2DManager.MinGap + 0.1f);
        // Side by side, the other's name goes up a line: the two tags never overlap.
        var tags = w.Network.playersNames.Select(t => t.Transform.Position).ToList();
        Assert.Equal(2, tags.Count);
        Assert.True(MathF.Abs(tags[0].Y - tags[1].Y) >= 0.45f, "the name tags stand on one line: " + tags[0] + " " + tags[1]);

        // Alone at the right limit: the gun ends before the rolling pin and inside the window.
        w.ToDevice("UPDATE_POS_AND_ROT:" + Other + ":-2;-2.35;0:0;0;0;1");
        // The other gunner has to be out of the way before the second walk, or the minimum gap
        // would stop the player instead of the limit marker.
        Assert.True(w.PumpUntil(() => other.Transform.Position.X == -2f));
        Walk(w, Key.D, 120);
        var gun = Extent(me.SceneObject.Transform.Find("Picture")!.Find("Gun")!.SceneObject);
        var pin = Extent(w.Engine.Find("MaxXPointPost")!);
        // Half the view's height times the aspect ratio gives half its width. A size of 5 in a
        // 1600 by 900 window would give about 8.89.
        var halfWidth = ShooterScene.CameraSize * w.Engine.Screen.Width / w.Engine.Screen.Height;
        Assert.True(gun.Right < pin.Left + 0.1f, "the gun (" + gun + ") overlaps the pin (" + pin + ")");
        Assert.True(gun.Right < halfWidth - 0.05f, "the gun pokes out to the window's edge");
        Assert.True(me.Transform.Position.X + ShooterScene.GunnerRadius < pin.Left + 0.1f, "the gunner stands in the pin");
    }

    [Fact(Timeout = 60000)]
    public async Task Walking_reports_position_rotation_and_run_and_the_limit_markers_undo_a_step()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        var id = w.JoinFakeRoom();
        var player = w.Local!;
        Assert.Same(GameManager.instance!.maxXPoint, w.Engine.Find("MaxXPoint")!.Transform);

        w.Engine.Input.SetKey(Key.D, true);
        var sent = w.HeardAll(40);
        // A shot fired on the run flies level, whatever the picture's lean.
        GunOf(player).m_Shoot = true;
        // The shot may leave the gun some frames after the request, and the next line needs a
        // bullet to exist.
        for (var i = 0; i < 20 && Bullets(w) == 0; i++) w.Step(1);
        var shot = w.Engine.FindComponent<BulletController>()!.SceneObject.GetComponent<Rigidbody2D>()!;
        w.Step(3);
        Assert.Equal(0f, shot.Velocity.Y, 3);
        sent.AddRange(w.HeardAll(50));
        w.Engine.Input.SetKey(Key.D, false);
        var limit = GameManager.instance.maxXPoint!.Position.X;
        // The player comes to rest at least MaxDistance short of the marker, and no more than 0.2
        // short, so stopping far too early fails as well.
        Assert.InRange(player.Transform.Position.X, limit - 0.2f, limit - player.MaxDistance);
        // The ending 0;0;0;1 is the identity rotation, which is the pose of a gunner facing right.
        Assert.Contains(sent, m => m.StartsWith("POS_AND_ROT:" + id + ":", StringComparison.Ordinal) && m.EndsWith(":0;0;0;1", StringComparison.Ordinal));
        Assert.Contains("ANIMATION:" + id + ":OnRun", sent);

        // Turning round: the first step still goes the old way, then the player faces left.
        w.Engine.Input.SetKey(Key.Left, true);
        w.HeardAll(90);
        w.Engine.Input.SetKey(Key.Left, false);
        Assert.True(player.Transform.Right.X < -0.99f);
        // A half turn about the vertical axis keeps Up.Y at 1, whereas a half turn in the
        // picture's plane would also flip Right.X but leave Up.Y at -1.
        Assert.True(player.Transform.Up.Y > 0.99f, "facing left must not turn the gunner upside down");
        var minLimit = GameManager.instance.minXPoint!.Position.X;
        Assert.True(player.Transform.Position.X < 0f);
        w.HeardAll(5);
        var before = player.Transform.Position;
        // Starts just inside the marker, so that ten frames of walking are enough to run into it.
        player.Transform.Position = new Vector3(minLimit + 0.15f, before.Y, before.Z);
        w.Engine.Input.SetKey(Key.A, true);
        w.Step(10);
        Assert.True(player.Transform.Position.X >= minLimit + player.MaxDistance, "the step past the marker was not undone");
    }

    [Fact(Timeout = 60000)]
    public async Task A_gun_without_ammo_consumes_the_request_without_firing_or_sounding()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        w.JoinFakeRoom();
        var gun = GunOf(w.Local!);
        Assert.Equal(30, gun.ammo);
        gun.ammo = 0;
        w.Audio.ClearRecord();

        gun.m_Shoot = true;
        w.Step(20);

        // m_Shoot is a request that the gun clears once handled. An empty gun has to clear it too.
        Assert.False(gun.m_Shoot);
        Assert.Equal(0, Bullets(w));
        Assert.Equal(0, gun.ammo);
        Assert.Empty(w.Audio.Played);
    }

    [Fact(Timeout = 60000)]
    public async Task Thirty_rounds_at_most_one_per_0_15_seconds_and_then_only_the_empty_click()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        w.JoinFakeRoom();
        var gun = GunOf(w.Local!);
        gun.m_Shoot = true;
        w.Step(1);
        var fired = 30 - gun.ammo;
        gun.m_Shoot = true;
        w.Step(3); // 0.05 s later: too soon
        Assert.Equal(fired, 30 - gun.ammo);
        // A request made too soon is kept, not dropped, which is why the next shot comes without
        // setting the flag again.
        Assert.True(gun.m_Shoot);
        w.Step(8);
        // Three frames are 0.05 s, so eleven are about 0.18 s, past the 0.15 s between shots.
        Assert.Equal(fired + 1, 30 - gun.ammo);

        // Ten frames are about 0.17 s, so each request can be served. Forty are more than the
        // rounds left, which shows that ammo stops at zero.
        for (var i = 0; i < 40; i++)
        {
            gun.m_Shoot = true;
            w.Step(10);
            if (i % 10 == 0) w.ToDevice("PONG:pong!!!!"); // the room answers the heartbeat, as a live one does
        }
        Assert.Equal(0, gun.ammo);
        Assert.Equal(30, w.Audio.Played.Count(p => p.ClipName.EndsWith("shot", StringComparison.Ordinal)));
        w.Audio.ClearRecord();
        // The click comes from the control's path, not from the gun, which stays silent when
        // m_Shoot is set without ammo.
        ShooterControls.Shoot(w.Local!, w.Network);
        Assert.Equal(["empty"], w.Audio.Played.Select(p => Path.GetFileNameWithoutExtension(p.ClipName)));
    }

    [Fact(Timeout = 60000)]
    public async Task A_bullet_speeds_up_along_the_guns_right_axis_and_reports_only_a_hit_on_the_other_player()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        w.JoinFakeRoom();
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:1:1");
        Assert.True(w.PumpUntil(() => w.Network.networkPlayers.ContainsKey(Other)));
        w.HeardAll(2);

        // Fired facing right, from inside the shooter's own circle: that overlap reports nothing.
        GunOf(w.Local!).m_Shoot = true;
        for (var i = 0; i < 20 && Bullets(w) == 0; i++) w.Step(1);
        var bullet = w.Engine.FindComponent<BulletController>()!;
        Assert.True(bullet.isLocalBullet);
        Assert.Equal(w.Network.local_player_id, bullet.shooterID);
        var body = bullet.SceneObject.GetComponent<Rigidbody2D>()!;
        // Each physics step adds force / mass × step along the gun's right axis (+x, facing right).
        for (var i = 0; i < 5 && body.Velocity.X == 0f; i++) w.Step(1);
        // Counts physics steps, not frames, because the speed grows per physics step and the two
        // need not match.
        var steps0 = w.Engine.Time.PhysicsStepCount;
        var speed0 = body.Velocity.X;
        w.Step(6);
        var steps = w.Engine.Time.PhysicsStepCount - steps0;
        var perStep = bullet.force / body.Mass * GameClock.PhysicsStepSeconds;
        Assert.True(steps > 0);
        // With force 10, mass 2 and a step of 0.02 s, for example, each step would add 0.1, and
        // six steps 0.6.
        Assert.Equal(speed0 + steps * perStep, body.Velocity.X, 2);
        Assert.Equal(0f, body.Velocity.Y, 3);

        var sent = w.HeardAll(60);
        // One hit, numbered (the fake room does not acknowledge it, so copies may follow).
        Assert.Equal(["DAMAGE:" + Other + ":1"], sent.Where(m => m.StartsWith("DAMAGE", StringComparison.Ordinal)).Distinct());
        Assert.Equal(0, Bullets(w));
    }

    [Fact(Timeout = 60000)]
    public async Task A_bullet_reaching_the_object_named_after_its_own_shooter_sends_nothing()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        w.JoinFakeRoom();
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:1:1");
        Assert.True(w.PumpUntil(() => w.Network.networkPlayers.ContainsKey(Other)));
        w.Step(12);
        GunOf(w.Local!).m_Shoot = true;
        for (var i = 0; i < 20 && Bullets(w) == 0; i++) w.Step(1);
        // As if the other gunner had fired it: it flies into that gunner's own object.
        w.Engine.FindComponent<BulletController>()!.shooterID = Other;

        // isLocalBullet is left as it was, so the silence has to come from the shooter's id
        // matching the object that was reached.
        var sent = w.HeardAll(60);
        Assert.DoesNotContain(sent, m => m.StartsWith("DAMAGE", StringComparison.Ordinal));
    }

    [Fact(Timeout = 60000)]
    public async Task The_other_devices_bullet_bursts_on_the_local_player_without_a_message()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        w.JoinFakeRoom(spawn: 0);
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:1:1");
        Assert.True(w.PumpUntil(() => w.Network.networkPlayers.ContainsKey(Other)));
        // The other gunner turns to face this one and shoots, as relayed.
        w.ToDevice("UPDATE_POS_AND_ROT:" + Other + ":2;-2.35;0:0;1;0;0");
        w.ToDevice("UPDATE_PLAYER_ANIMATOR:" + Other + ":OnShoot");
        Assert.True(w.PumpUntil(() => w.Engine.FindComponent<BulletController>() is not null));
        var bullet = w.Engine.FindComponent<BulletController>()!;
        Assert.False(bullet.isLocalBullet);
        Assert.Equal(Other, bullet.shooterID);

        var sent = w.HeardAll(60);
        // The shooter's own device reports its hits. If the device that is hit reported them too,
        // one bullet would be announced twice.
        Assert.DoesNotContain(sent, m => m.StartsWith("DAMAGE", StringComparison.Ordinal));
        Assert.Equal(0, Bullets(w));
    }

    [Fact(Timeout = 60000)]
    public async Task Space_in_the_game_jumps_and_presses_none_of_the_mouse_buttons()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        var id = w.JoinFakeRoom();
        w.Step(5);
        // A focused button could take Space as a press, so the test first makes sure that nothing
        // holds the keyboard focus.
        Assert.Null(w.Engine.Ui.KeyboardFocused);

        w.Engine.Input.SetKey(Key.Space, true);
        var sent = w.HeardAll(2);
        w.Engine.Input.SetKey(Key.Space, false);

        Assert.True(w.Local!.jumped);
        Assert.Contains("JUMP:" + id, sent);
        Assert.Contains("ANIMATION:" + id + ":OnJump", sent);
        sent.AddRange(w.HeardAll(20));
        Assert.True(w.Local.Transform.Position.Y > ShooterScene.SpawnPoints[0].Y + 0.3f, "the gunner should be in the air");
        Assert.Contains(sent, m => m.StartsWith("POS_AND_ROT:" + id, StringComparison.Ordinal));
        // The menu number is unchanged after the jump, so Space did not also work a button that
        // switches screens.
        Assert.Equal(1, w.Screens.currentMenu);
    }
}
