namespace Zorvic.Engine;

/// <summary>Called every frame after physics and pointer events, while the component is active and enabled.</summary>
public interface IUpdate
{
    void OnUpdate();
}
