using Zorvic.Engine;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The controller of the two-player pancake scene: its throw sequence passes the turn once
/// the pancake has had time to land, with this device's stack for the other to agree on. The whole
/// scene runs at time scale 2.</summary>
public sealed class MultiplayerManager : Component, ICreated, IDestroyed
{
    public const float TimeScale = 2f;

    private static readonly InstanceSlot<MultiplayerManager> Slot = new();

    public SceneObject? Plate;

    public static MultiplayerManager? Instance => Slot.Current;

    public void OnCreated()
    {
        if (!Slot.TryClaim(this)) Engine.Destroy(SceneObject);
        Engine.Time.Scale = TimeScale;
    }

    public void OnDestroyed() => Slot.Release(this);

    public void ThrowPancakes() => StartSequence(CoThrowPancake());

    public IEnumerator<Wait> CoThrowPancake()
    {
        TicTacNetworkManager.instance?.EmitThrow("throw");
        MultiProjectileHelper.Instance?.ReThrow();
        yield return Wait.ForSeconds(3f);
        yield return Wait.ForSeconds(3f * Engine.Time.Scale);
        // The device whose turn ends tells the other how its stack lies (a later sequence of the same
        // turn finds the turn gone, and the other device's stack is then the one that counts).
        if (TicTacNetworkManager.instance is { myTurn: true } net && Plate is { } plate) StackSync.Of(net).Send(net, plate.Transform);
        TicTacNetworkManager.instance?.EmitUpdateBoard(0, 0);
    }
}
