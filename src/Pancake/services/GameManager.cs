using Zorvic.Engine;

namespace Zorvic.Pancake.Services;

/// <summary>Holds the world limits of the 2D sample; one copy lives for the whole run.</summary>
public sealed class GameManager : Component, IStarted
{
    private static GameManager? current;

    static GameManager() => InstanceSlots.Track(static () => current = null);

    public Transform? wallLimit;
    public Transform? correctWallPos;
    public Transform? groundLimit;
    public Transform? correctGroundPos;
    public Transform? minXPoint;
    public Transform? maxXPoint;

    /// <summary>The surviving GameManager; a destroyed one counts as empty.</summary>
    public static GameManager? instance
    {
        get => current is { SceneObject.Exists: true } ? current : null;
        set => current = value;
    }

    public void OnStart()
    {
        if (instance is { } live && live != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        SceneObject.KeepOnLoad();
        instance = this;
    }
}
