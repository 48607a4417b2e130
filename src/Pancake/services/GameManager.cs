using Zorvic.Engine;

namespace Zorvic.Pancake.Services;

/// <summary>Holds the world limits of the 2D sample; one copy lives for the whole run.</summary>
public sealed class GameManager : Component, IStarted
{
    private static readonly InstanceSlot<GameManager> Slot = new();

    public Transform? wallLimit;
    public Transform? correctWallPos;
    public Transform? groundLimit;
    public Transform? correctGroundPos;
    public Transform? minXPoint;
    public Transform? maxXPoint;

    /// <summary>The surviving GameManager; a destroyed one counts as empty.</summary>
    public static GameManager? instance => Slot.Current;

    public void OnStart() => Slot.ClaimAndKeepOnLoad(this);
}
