namespace Zorvic.Engine.Animation;

/// <summary>Names one running tween; <see cref="Cancel"/> stops it without running its completion.</summary>
public readonly struct TweenHandle
{
    private readonly TweenSystem? system;
    private readonly int id;

    internal TweenHandle(TweenSystem system, int id)
    {
        this.system = system;
        this.id = id;
    }

    public bool IsRunning => system is not null && system.IsRunning(id);
    public void Cancel() => system?.Cancel(id);
}
