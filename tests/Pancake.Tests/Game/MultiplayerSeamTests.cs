/*
 * Checks how a miss and a release reach the two-player client, which the game knows only as an
 * IMultiplayerGameHooks service. Each test turns on the two-player flag of the miss zone or of the
 * throwing hand, with or without that service registered, and compares what the hooks received
 * with what the local game did.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

/// <summary>The single-player pieces reach the two-player client only through its registered hooks.</summary>
[Collection(GameCollection.Name)]
public sealed class MultiplayerSeamTests
{
    /// <summary>
    /// Only records the calls, so a test can tell how many arrived and with which throw point.
    /// </summary>
    private sealed class RecordingHooks : IMultiplayerGameHooks
    {
        public int GameOvers;
        public List<Transform> Throws { get; } = new();
        public void EmitGameOver() => GameOvers++;
        public void Throw(Transform throwPoint) => Throws.Add(throwPoint);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_miss_in_the_two_player_scene_counts_and_then_tells_the_other_device(bool isMultiplayer, int sent)
    {
        using var w = new GameWorld();
        var hooks = new RecordingHooks();
        w.Engine.SetService<IMultiplayerGameHooks>(hooks);
        w.FinishIntro();
        w.Engine.Find("MissZone")!.GetComponent<GameTriggerHelper>()!.isMultiplayer = isMultiplayer;
        // Dropped 4 units to the side of the plate, the pancake falls past it into the miss zone.
        w.Engine.Instantiate(w.Launcher.Ball, w.Plate.Position + new Vector3(0, 1, 4f), Quaternion.Identity);
        w.StepSeconds(1.5f);
        // The local count rises in both cases; the flag decides only whether the client is told.
        Assert.Equal(1, w.Gm.ErrorsCount);
        Assert.Equal(sent, hooks.GameOvers);
    }

    [Fact]
    public void Without_a_client_the_two_player_calls_are_skipped()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        // The flag is on but no hooks are registered: the miss must still count locally and
        // nothing may throw an exception.
        w.Engine.Find("MissZone")!.GetComponent<GameTriggerHelper>()!.isMultiplayer = true;
        w.Engine.Instantiate(w.Launcher.Ball, w.Plate.Position + new Vector3(0, 1, 4f), Quaternion.Identity);
        w.StepSeconds(1.5f);
        Assert.Equal(1, w.Gm.ErrorsCount);
        var hand = w.Chef.Chef.Transform.GetChild(0).SceneObject.GetComponent<ChefAnimHelper>()!;
        hand.isMulti = true;
        // Without a client the release is dropped; it does not fall back to the local launcher.
        hand.ThrowPancake();
        Assert.Empty(w.Launcher.ThrownPancake);
    }

    [Fact]
    public void A_two_player_release_goes_to_the_two_player_launcher()
    {
        using var w = new GameWorld();
        var hooks = new RecordingHooks();
        w.Engine.SetService<IMultiplayerGameHooks>(hooks);
        w.Step();
        var hand = w.Chef.Chef.Transform.GetChild(0).SceneObject.GetComponent<ChefAnimHelper>()!;
        hand.isMulti = true;
        hand.ThrowPancake();
        Assert.Single(hooks.Throws);
        // The client gets the chef's own throw point, the same child the launcher tests throw
        // from, and no local pancake appears.
        Assert.Same(w.Chef.Chef.Transform.GetChild(2), hooks.Throws[0]);
        Assert.Empty(w.Launcher.ThrownPancake);
    }
}
