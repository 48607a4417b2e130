namespace Zorvic.Engine;

/// <summary>Called when the component's object is destroyed (end of frame) or at quit.</summary>
public interface IDestroyed
{
    void OnDestroyed();
}
