/*
 * Runs the arena scene frame by frame and checks what its avatars do. Every test builds an
 * ArenaWorld, directly or through WithOther; plain sockets then join its server as further
 * players. The tests wait with PumpUntil for datagrams to arrive, step frames for movement and
 * animation, and then read either the avatars the client shows (Network.networkPlayers) or what
 * the server has on record (Server.connectedClients). The client and server are reached through
 * static instances, so two worlds must not be alive at once; the shared collection keeps the tests
 * from running side by side, and each world is disposed at the end of its test.
 */
using System.Numerics;
using Zorvic.Pancake.Samples.Arena;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Arena;

/// <summary>The arena's avatars as the scene builds them: health, the relayed updates, the attack
/// and the camera rig.</summary>
[Collection(GameCollection.Name)]
public class AvatarTests
{
    private const string A = "aaaaaaaaaaaaaaaa1";

    /// <summary>
    /// Hosts, seats Ann and returns only once her avatar is in the client's map, since the join has
    /// to travel to the server and back first. The caller takes over the arena and must dispose it,
    /// which the tests do with a second using variable because a tuple part cannot carry one.
    /// </summary>
    private static (ArenaWorld Arena, PlayerManager Other) WithOther()
    {
        var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        arena.Join(a, "Ann", A, "2:0:3");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.ContainsKey(A)));
        return (arena, arena.Network.networkPlayers[A]);
    }

    /// <summary>Ids whose own colour is the same, so only the screen's choice tells them apart.</summary>
    private static List<string> SameColourIds(int count)
    {
        // Tries ids in order and keeps those that ColorOf gives the wanted colour. At n = 0 the id
        // is "c" and sixteen zeros, the reference id itself, so the first try is a hit. The loop
        // has no other end than finding enough ids, so it relies on ColorOf giving the same colour
        // to many of them.
        var ids = new List<string>();
        var wanted = Zorvic.Pancake.Samples.SampleSceneKit.ColorOf("c0000000000000000");
        for (var n = 0; ids.Count < count; n++)
        {
            var id = "c" + n.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
            if (Zorvic.Pancake.Samples.SampleSceneKit.ColorOf(id) == wanted) ids.Add(id);
        }
        return ids;
    }

    [Fact]
    public void Players_whose_ids_share_a_colour_still_wear_different_ones()
    {
        using var arena = new ArenaWorld().Hosted();
        // One joiner fewer than there are player colours: together with the host's own avatar the
        // count equals the palette, so the test passes only if no colour is worn twice.
        var ids = SameColourIds(Zorvic.Pancake.Samples.SampleSceneKit.PlayerColors.Length - 1);
        // The joiners stand in a row two units apart, x = -6 for the first, -4 for the second, so
        // none appears inside another.
        for (var i = 0; i < ids.Count; i++) arena.Join(arena.World.Device(), "P" + i, ids[i], (i - 3) * 2 + ":0:-6");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.Count == ids.Count + 1));
        arena.World.Step(2);
        var colours = arena.Network.networkPlayers.Values.Select(p => p.GetComponent<AvatarLook>()!.bodyColor).ToList();
        Assert.Equal(colours.Count, colours.Distinct().Count());
    }

    /// <summary>
    /// Hosted() is not used here because it waits until this device is in the game. Ann has to be
    /// standing on the spawn point before that, so the server is started by hand and her join goes
    /// out as soon as it listens.
    /// </summary>
    [Fact]
    public void A_joiner_that_appears_inside_another_avatar_steps_aside_and_says_where()
    {
        using var arena = new ArenaWorld();
        var a = arena.World.Device();
        arena.Server.CreateServer();
        Assert.True(arena.World.PumpUntil(() => arena.Server.IsListening));
        // Ann stands where this device will appear.
        var spawn = arena.Network.spawnPoints[0].Position;
        LanTestBed.PingFirst(a, arena.World.ServerPort);
        arena.World.Send(a, "JOIN:Ann:" + A + ":" + NetworkManager.Fields(spawn));
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.Count == 2));
        arena.World.Pump(0.2);

        var own = arena.Own.Transform.Position;
        var ann = arena.Network.networkPlayers[A].Transform.Position;
        // Only X and Z count, as clearance is a distance on the floor; the small tolerance absorbs
        // float rounding. The next check shows that the server was told the new spot as well.
        Assert.True(Vector2.Distance(new Vector2(own.X, own.Z), new Vector2(ann.X, ann.Z)) >= NetworkManager.SpawnClearance - 1e-3f);
        Assert.True(arena.World.PumpUntil(() => Vector3.Distance(arena.Server.connectedClients[arena.Network.local_player_id].position, own) < 1e-3f));
    }

    /// <summary>Where a name is drawn this frame, in window pixels, from its text and the camera.</summary>
    private static (float Left, float Top, float Right, float Bottom) NameRect(ArenaWorld arena, PlayerManager player)
    {
        // Projects the label and a point one world unit above it along the camera's up axis; their
        // difference in Y is the number of pixels per unit at that depth. The width is an estimate
        // of 0.55 of the height per character: "Bob" at 20 pixels high comes to 3 * 20 * 0.55 = 33
        // pixels.
        var camera = arena.World.Engine.MainCamera!;
        var label = player.Transform.Find("NameTag")!.Find("Name")!;
        var text = label.SceneObject.GetComponent<Zorvic.Engine.Rendering.TextMesh>()!;
        var at = camera.WorldToScreen(label.Position);
        var perUnit = MathF.Abs(camera.WorldToScreen(label.Position + camera.Transform.Up).Y - at.Y);
        var height = text.CharacterSize * perUnit;
        var width = text.Text.Length * height * 0.55f;
        return (at.X - width / 2f, at.Y - height / 2f, at.X + width / 2f, at.Y + height / 2f);
    }

    [Fact]
    public void A_name_near_the_camera_stays_small_and_in_the_window_and_names_do_not_cover_each_other()
    {
        using var arena = new ArenaWorld().Hosted();
        arena.Join(arena.World.Device(), "Annabelle", A);
        arena.Join(arena.World.Device(), "Bob", "bbbbbbbbbbbbbbbb2");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.Count == 3));
        // Gives the camera rig time to settle, because the avatars are placed below relative to
        // where the camera stands.
        arena.World.StepSeconds(2f);
        var camera = arena.World.Engine.MainCamera!.Transform;
        var ann = arena.Network.networkPlayers[A];
        var bob = arena.Network.networkPlayers["bbbbbbbbbbbbbbbb2"];
        // Ann's head a step in front of the lens and off to the side; Bob further on, behind her.
        ann.Transform.Position = camera.Position + camera.Forward * 1.2f + camera.Right * 0.6f - new Vector3(0f, 2.95f, 0f);
        bob.Transform.Position = camera.Position + camera.Forward * 7f - new Vector3(0f, 2.95f, 0f);
        var rig = arena.Network.camRig!.GetComponent<CameraFollow>()!;
        // The own avatar is moved further down, and a running CameraFollow would take the camera
        // along and spoil the placements measured from it.
        rig.Enabled = false;
        arena.World.Step(2);

        var screen = arena.World.Engine.Screen;
        var a = NameRect(arena, ann);
        Assert.InRange(a.Bottom - a.Top, 1f, 40f);
        Assert.True(a.Left >= 0f && a.Right <= screen.Width && a.Top >= 0f && a.Bottom <= screen.Height, "Ann's name is cut: " + a);

        // Two names at one spot: the further one goes above the nearer.
        bob.Transform.Position = ann.Transform.Position + camera.Forward * 5f;
        arena.Own.Transform.Position = ann.Transform.Position + camera.Forward * 5.2f;
        arena.World.Step(2);
        var b = NameRect(arena, bob);
        var m = NameRect(arena, arena.Own);
        // Two rectangles are apart if one lies wholly beside, above or below the other, so one of
        // the four comparisons is enough. Touching edges pass.
        Assert.True(b.Right <= m.Left || m.Right <= b.Left || b.Bottom <= m.Top || m.Bottom <= b.Top, "names overlap: " + b + " " + m);
    }

    [Fact]
    public void The_tenth_hit_on_the_own_avatar_is_back_at_100_with_no_effect()
    {
        using var arena = new ArenaWorld().Hosted();
        var health = arena.Own.GetComponent<PlayerHealth>()!;
        var sounds = arena.World.Engine.Audio.Device as Zorvic.Engine.Audio.RecordingAudioDevice;
        // Nine hits of 10 take the health from 100 to 10. The 40 frames after each hit let the
        // damage animation run out, so the state is Idle again before the tenth.
        for (var i = 0; i < 9; i++)
        {
            health.TakeDamage();
            arena.World.Step(40);
        }
        Assert.Equal(10, health.health);
        Assert.Equal("Idle", arena.Own.myAnim!.CurrentStateName);
        // The sound count is noted and old particles are cleared, so that anything found after the
        // tenth hit can only come from that hit.
        var played = sounds!.Played.Count;
        health.hitParticles!.Stop();
        health.hitParticles.Clear();

        health.TakeDamage();
        arena.World.Step();

        Assert.Equal(100, health.health);
        Assert.Equal("Idle", arena.Own.myAnim.CurrentStateName);
        Assert.Equal(0, health.hitParticles.AliveCount);
        Assert.Equal(played, sounds.Played.Count);
    }

    [Fact]
    public void A_hit_on_another_avatar_plays_its_effect_and_leaves_its_health()
    {
        var (arena, other) = WithOther();
        using var world = arena;
        var health = other.GetComponent<PlayerHealth>()!;
        health.TakeDamage();
        arena.World.Step();

        Assert.Equal(100, health.health);
        Assert.Equal("Damage", other.myAnim!.CurrentStateName);
        Assert.True(health.hitParticles!.AliveCount > 0);
    }

    [Fact]
    public void UpdatePosition_is_ignored_for_the_own_avatar_and_while_jumping()
    {
        var (arena, other) = WithOther();
        using var world = arena;
        var own = arena.Own;
        var ownAt = own.Transform.Position;
        own.UpdatePosition(5f, 0f, 5f);
        Assert.Equal(ownAt, own.Transform.Position);

        // The flag is set by hand, so the avatar is not really in the air; the same call is made
        // again with the flag off to show that the flag alone blocked it.
        other.isJumping = true;
        var otherAt = other.Transform.Position;
        other.UpdatePosition(5f, 0f, 5f);
        Assert.Equal(otherAt, other.Transform.Position);

        other.isJumping = false;
        other.UpdatePosition(5f, 0f, 5f);
        arena.World.Step();
        Assert.Equal(new Vector3(5f, 0f, 5f), other.Transform.Position);
        Assert.Equal("Walk", other.myAnim!.CurrentStateName);
    }

    [Fact]
    public void An_attack_while_attacking_does_nothing_and_another_avatars_attack_clears_after_attackTime()
    {
        var (arena, other) = WithOther();
        using var world = arena;
        other.UpdateAnimator("IsAtack");
        arena.World.Step();
        Assert.Equal("Atack", other.myAnim!.CurrentStateName);
        Assert.True(other.isAtack);
        // A restart would set the state's time back towards zero, so a time that is still growing
        // after the second call shows that the first attack runs on.
        var into = other.myAnim.StateTime;
        other.UpdateAnimator("IsAtack");
        arena.World.Step();
        Assert.True(other.myAnim.StateTime > into, "a second attack must not restart the first");

        // The frames stepped above already count towards attackTime. Stopping 0.1 s short of it
        // leaves room for them, and the next 0.2 s carries the attack past its end.
        arena.World.StepSeconds(other.attackTime - 0.1f);
        Assert.True(other.isAtack);
        arena.World.StepSeconds(0.2f);
        Assert.False(other.isAtack);
    }

    [Fact]
    public void The_own_attack_is_sent_and_hits_the_avatar_in_front()
    {
        var (arena, other) = WithOther();
        using var world = arena;
        // The own avatar steps up to where the server knows the other one stands (its swing carries
        // its own pose there), so the server judges the hit in reach too.
        arena.Own.Transform.Position = other.Transform.Position - arena.Own.Transform.Forward * 1.2f;
        var health = arena.Server.connectedClients[A].health;
        // The key is down for a single frame, enough for one swing. The hit is then awaited at the
        // server, whose record of Ann's health must fall by exactly 10.
        arena.World.Engine.Input.SetKey(Zorvic.Engine.Input.Key.J, true);
        arena.World.Step();
        arena.World.Engine.Input.SetKey(Zorvic.Engine.Input.Key.J, false);

        Assert.True(arena.World.PumpUntil(() => arena.Server.connectedClients[A].health == health - 10));
        Assert.Equal("Atack", arena.Own.myAnim!.CurrentStateName);
    }

    [Fact]
    public void Walking_moves_the_own_avatar_and_every_step_reaches_the_others()
    {
        var (arena, other) = WithOther();
        using var world = arena;
        Assert.True(other.SceneObject.Exists);
        var start = arena.Own.Transform.Position;
        arena.World.Engine.Input.SetKey(Zorvic.Engine.Input.Key.W, true);
        // Thirty frames are half a second, so the accepted 1.3 to 1.7 units mean a walking speed
        // of about 3 units a second. The pump afterwards lets the last move reach the server
        // before its record is compared.
        arena.World.Step(30);
        arena.World.Engine.Input.SetKey(Zorvic.Engine.Input.Key.W, false);
        arena.World.Pump(0.2);

        var moved = Vector3.Distance(start, arena.Own.Transform.Position);
        Assert.InRange(moved, 1.3f, 1.7f);
        Assert.True(Vector3.Distance(arena.Own.Transform.Position, arena.Server.connectedClients[arena.Network.local_player_id].position) < 1e-4f);
    }

    [Fact]
    public void Death_plays_the_dead_state_turns_the_body_into_a_trigger_and_removes_the_avatar_after_seven_seconds()
    {
        var (arena, other) = WithOther();
        using var world = arena;
        var health = other.GetComponent<PlayerHealth>()!;
        health.Death();
        arena.World.Step();
        Assert.True(health.isDead);
        Assert.Equal("Dead", other.myAnim!.CurrentStateName);
        Assert.True(health.capsuleCollider!.IsTrigger);
        arena.World.StepSeconds(1.5f);
        // The figure lies on its back, resting on the floor.
        var figure = other.Transform.Find("Figure")!;
        // The figure's own up axis, turned into world space, has a Y near 0 when it lies down and
        // near 1 when it stands; 0.05 allows about 3 degrees.
        var up = Vector3.Transform(Vector3.UnitY, figure.Rotation);
        Assert.True(MathF.Abs(up.Y) < 0.05f, "the dead figure still stands: up = " + up);
        Assert.True(figure.Position.Y > other.Transform.Position.Y + 0.3f, "the lying figure sinks into the floor");
        // With the 1.5 s above this makes about 6.8 s since death, when the avatar must still
        // exist; another 0.4 s passes the seven.
        arena.World.StepSeconds(5.3f);
        Assert.True(other.SceneObject.Exists);
        arena.World.StepSeconds(0.4f);
        Assert.False(other.SceneObject.Exists);
    }

    [Fact]
    public void The_camera_rig_converges_behind_the_avatar_looking_at_it()
    {
        using var arena = new ArenaWorld().Hosted();
        var rig = arena.Network.camRig!.Transform;
        var follow = rig.SceneObject.GetComponent<CameraFollow>()!;
        arena.World.StepSeconds(3f);
        var target = arena.Own.cameraTotarget!;
        // The goal is worked out from the avatar's own axes, so an offset with a negative Z lies
        // behind it whichever way it faces.
        var desired = target.Position + arena.Own.Transform.Forward * follow.offset.Z + arena.Own.Transform.Up * follow.offset.Y;

        Assert.True(Vector3.Distance(desired, rig.Position) < 0.05f, $"rig at {rig.Position}, wanted {desired}");
        var looking = Vector3.Normalize(target.Position - rig.Position);
        // For unit vectors the dot product is the cosine of the angle between them, so 0.999
        // allows about 2.5 degrees.
        Assert.True(Vector3.Dot(looking, rig.Forward) > 0.999f);
        Assert.Same(rig.SceneObject.GetComponent<Zorvic.Engine.Rendering.Camera>(), arena.World.Engine.MainCamera);
    }
}

[Collection(GameCollection.Name)]
public class AvatarColourTests
{
    [Fact]
    public void Players_wear_the_colour_of_their_id_unless_another_here_wears_it()
    {
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        arena.Join(a, "Ann", "0000000000000000a");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.ContainsKey("0000000000000000a")));
        arena.World.Step(5);
        var ids = arena.Network.networkPlayers.Keys.ToList();
        // The test does not choose the host's id, so it may happen to share Ann's colour. One of
        // the two then has to wear another colour, and only the match between the look and the
        // drawn body can be checked.
        var clash = Zorvic.Pancake.Samples.SampleSceneKit.ColorOf(ids[0]) == Zorvic.Pancake.Samples.SampleSceneKit.ColorOf(ids[1]);
        foreach (var entry in arena.Network.networkPlayers)
        {
            var body = entry.Value.Transform.Find("Figure")!.Find("Body")!.SceneObject.GetComponent<Zorvic.Engine.Rendering.MeshRenderer>()!;
            Assert.Equal(entry.Value.GetComponent<AvatarLook>()!.bodyColor, body.Color);
            if (!clash) Assert.Equal(Zorvic.Pancake.Samples.SampleSceneKit.ColorOf(entry.Key), body.Color);
        }
    }
}
