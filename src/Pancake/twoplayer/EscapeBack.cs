using Zorvic.Engine;
using Zorvic.Engine.Input;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>Esc on a screen of its own runs its back action (the buttons themselves take Tab, the arrows, Enter and Space).</summary>
public sealed class EscapeBack : Component, IUpdate
{
    public Action? backAction;

    public void OnUpdate()
    {
        if (Engine.Input.IsKeyPressed(Key.Escape)) backAction?.Invoke();
    }
}
