using Zorvic.Engine;

namespace Zorvic.Pancake.Services;

/// <summary>Carries the level number and the game speed from the menu into the game scene and across reloads.</summary>
public sealed class PlayerData : Component, ICreated
{
    private static PlayerData? instance;

    static PlayerData() => InstanceSlots.Track(static () => instance = null);

    public int RetryCount;
    public int currentLevel;
    public float timeSpeed;

    /// <summary>The first PlayerData created; a destroyed one counts as empty.</summary>
    public static PlayerData? Instance
    {
        get => instance is { SceneObject.Exists: true } ? instance : null;
        set => instance = value;
    }

    public void OnCreated()
    {
        if (Instance is { } live && live != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.KeepOnLoad();
    }
}
