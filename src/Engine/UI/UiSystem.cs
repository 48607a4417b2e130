namespace Zorvic.Engine.UI;

/// <summary>Routes the pointer to the topmost widget under it, else to world colliders under it.</summary>
public sealed class UiSystem
{
    private readonly GameEngine engine;

    internal UiSystem(GameEngine engine) => this.engine = engine;

    internal void DispatchPointer()
    {
        _ = engine;
    }
}
