namespace Zorvic.Engine;

/// <summary>Called once before the component's first frame, in the started-hooks phase.</summary>
public interface IStarted
{
    void OnStart();
}
