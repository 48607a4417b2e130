namespace Zorvic.Engine;

/// <summary>Called once when the component is created, before anything else sees it (inside a scene build: when the build ends; on a hidden object: when it is first shown).</summary>
public interface ICreated
{
    void OnCreated();
}
