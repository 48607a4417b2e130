namespace Zorvic.Engine;

/// <summary>Called every frame after every per-frame hook, sequence and animator.</summary>
public interface ILateUpdate
{
    void OnLateUpdate();
}
