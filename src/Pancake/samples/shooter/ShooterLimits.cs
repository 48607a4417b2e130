using Zorvic.Engine;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>Hands the scene's two limit markers to the run's <see cref="GameManager"/>, and gives
/// back the ones it held when the player leaves.</summary>
public sealed class ShooterLimits : Component
{
    public GameManager? manager;

    private Transform? previousMin;
    private Transform? previousMax;

    public void Take(Transform min, Transform max)
    {
        if (manager is null) return;
        previousMin = manager.minXPoint;
        previousMax = manager.maxXPoint;
        manager.minXPoint = min;
        manager.maxXPoint = max;
    }

    public void Restore()
    {
        if (manager is null) return;
        manager.minXPoint = previousMin;
        manager.maxXPoint = previousMax;
    }
}
