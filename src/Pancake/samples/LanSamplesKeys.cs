using Zorvic.Engine;
using Zorvic.Engine.Input;

namespace Zorvic.Pancake.Samples;

/// <summary>Esc on the samples list goes back to the menu; Tab, the arrows and Enter choose and open
/// a row through the engine's keyboard focus.</summary>
public sealed class LanSamplesKeys : Component, IUpdate
{
    public void OnUpdate()
    {
        if (Engine.Input.IsKeyPressed(Key.Escape)) LanSamplesScene.GoBack(Engine);
    }
}
