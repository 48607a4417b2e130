using Zorvic.Engine;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>Paints a cube in the colour of its id once it has one, the own cube too, so every
/// device shows a player's cube in the same colour; the own cube's syrup cap tells it apart here.</summary>
public sealed class CubeLook : Component, IUpdate
{
    public void OnUpdate()
    {
        var cube = GetComponent<CubeManager>();
        if (cube is null || cube.id.Length == 0) return;
        if (SceneObject.Transform.Find("Body")?.SceneObject.GetComponent<MeshRenderer>() is { } body)
            body.Color = SampleSceneKit.ColorOf(cube.id);
        Enabled = false;
    }
}
