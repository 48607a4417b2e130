namespace Zorvic.Engine;

/// <summary>Called once when the application is quitting, before objects are destroyed.</summary>
public interface IApplicationQuit
{
    void OnApplicationQuit();
}
