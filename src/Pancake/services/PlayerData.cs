using Zorvic.Engine;

namespace Zorvic.Pancake.Services;

/// <summary>Carries the level number and the game speed from the menu into the game scene and across reloads.</summary>
public sealed class PlayerData : Component, ICreated
{
    private static readonly InstanceSlot<PlayerData> Slot = new();

    public int RetryCount;
    public int currentLevel;
    public float timeSpeed;

    /// <summary>The first PlayerData created; a destroyed one counts as empty.</summary>
    public static PlayerData? Instance => Slot.Current;

    public void OnCreated() => Slot.ClaimAndKeepOnLoad(this);
}
