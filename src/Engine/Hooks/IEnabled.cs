namespace Zorvic.Engine;

/// <summary>Called when the component becomes active and enabled (after its created hook).</summary>
public interface IEnabled
{
    void OnEnabled();
}
