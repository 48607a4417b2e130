namespace Zorvic.Engine;

/// <summary>The engine's own time-driven components (animators, tweens, particles): ticked after
/// sequences and before after-update hooks.</summary>
public interface IFrameTicked
{
    void Tick();
}
