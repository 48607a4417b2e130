using Zorvic.Engine;
using Zorvic.Engine.Input;

namespace Zorvic.Pancake.Samples;

/// <summary>Esc in a sample: with the alert up it closes the alert, otherwise it goes back. (Tab,
/// the arrows, Enter and Space work the focused button through the engine's keyboard focus.)</summary>
public sealed class SampleKeys : Component, IUpdate
{
    public SceneObject? Alert;
    public Action? CloseAlert;
    public Action? Back;

    public void OnUpdate()
    {
        if (!Engine.Input.IsKeyPressed(Key.Escape)) return;
        if (Alert is { Exists: true, ActiveSelf: true }) CloseAlert?.Invoke();
        else Back?.Invoke();
    }
}
