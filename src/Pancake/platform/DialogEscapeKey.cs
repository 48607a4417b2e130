using Zorvic.Engine;
using Zorvic.Engine.Input;

namespace Zorvic.Pancake.Platform;

/// <summary>Esc on a platform dialog does what its cancel or close control does.</summary>
public sealed class DialogEscapeKey : Component, IUpdate
{
    public Action? OnEscape { get; set; }

    public void OnUpdate()
    {
        if (Engine.Input.IsKeyPressed(Key.Escape)) OnEscape?.Invoke();
    }
}
