using System.Numerics;
using Zorvic.Pancake.Samples.Arena;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Arena;

/// <summary>The arena's avatars as the scene builds them: health, the relayed updates, the attack
/// and the camera rig.</summary>
[Collection(GameCollection.Name)]
public class AvatarTests
{
    private const string A = "aaaaaaaaaaaaaaaa1";

    private static (ArenaWorld Arena, PlayerManager Other) WithOther()
    {
        var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        arena.Join(a, "Ann", A, "2:0:3");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.ContainsKey(A)));
        return (arena, arena.Network.networkPlayers[A]);
    }

    [Fact]
    public void The_tenth_hit_on_the_own_avatar_is_back_at_100_with_no_effect()
    {
        using var arena = new ArenaWorld().Hosted();
        var health = arena.Own.GetComponent<PlayerHealth>()!;
        var sounds = arena.World.Engine.Audio.Device as Zorvic.Engine.Audio.RecordingAudioDevice;
        for (var i = 0; i < 9; i++)
        {
            health.TakeDamage();
            arena.World.Step(40);
        }
        Assert.Equal(10, health.health);
        Assert.Equal("Idle", arena.Own.myAnim!.CurrentStateName);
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
        var into = other.myAnim.StateTime;
        other.UpdateAnimator("IsAtack");
        arena.World.Step();
        Assert.True(other.myAnim.StateTime > into, "a second attack must not restart the first");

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
        var up = Vector3.Transform(Vector3.UnitY, figure.Rotation);
        Assert.True(MathF.Abs(up.Y) < 0.05f, "the dead figure still stands: up = " + up);
        Assert.True(figure.Position.Y > other.Transform.Position.Y + 0.3f, "the lying figure sinks into the floor");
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
        var desired = target.Position + arena.Own.Transform.Forward * follow.offset.Z + arena.Own.Transform.Up * follow.offset.Y;

        Assert.True(Vector3.Distance(desired, rig.Position) < 0.05f, $"rig at {rig.Position}, wanted {desired}");
        var looking = Vector3.Normalize(target.Position - rig.Position);
        Assert.True(Vector3.Dot(looking, rig.Forward) > 0.999f);
        Assert.Same(rig.SceneObject.GetComponent<Zorvic.Engine.Rendering.Camera>(), arena.World.Engine.MainCamera);
    }
}

[Collection(GameCollection.Name)]
public class AvatarColourTests
{
    [Fact]
    public void Players_wear_the_colour_of_their_id()
    {
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        arena.Join(a, "Ann", "0000000000000000a");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.ContainsKey("0000000000000000a")));
        arena.World.Step(5);
        foreach (var entry in arena.Network.networkPlayers)
        {
            var body = entry.Value.Transform.Find("Figure")!.Find("Body")!.SceneObject.GetComponent<Zorvic.Engine.Rendering.MeshRenderer>()!;
            Assert.Equal(Zorvic.Pancake.Samples.SampleSceneKit.ColorOf(entry.Key), body.Color);
        }
    }
}
