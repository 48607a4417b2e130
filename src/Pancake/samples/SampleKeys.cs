using Zorvic.Engine;
using Zorvic.Engine.Input;

namespace Zorvic.Pancake.Samples;

/// <summary>The samples' keyboard path: with the alert up, Enter, Space or Esc closes it; otherwise
/// Enter runs the screen's main button and Esc goes back.</summary>
public sealed class SampleKeys : Component, IUpdate
{
    public SceneObject? Alert;
    public Action? CloseAlert;
    public Action? Back;
    public Func<Action?>? Confirm;

    public void OnUpdate()
    {
        var input = Engine.Input;
        if (Alert is { Exists: true, ActiveSelf: true })
        {
            if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space) || input.IsKeyPressed(Key.Escape)) CloseAlert?.Invoke();
            return;
        }
        if (input.IsKeyPressed(Key.Escape)) Back?.Invoke();
        else if (input.IsKeyPressed(Key.Enter)) Confirm?.Invoke()?.Invoke();
    }
}
