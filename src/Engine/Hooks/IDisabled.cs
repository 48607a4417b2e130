namespace Zorvic.Engine;

/// <summary>Called when the component stops being active and enabled (hidden, disabled or destroyed).</summary>
public interface IDisabled
{
    void OnDisabled();
}
