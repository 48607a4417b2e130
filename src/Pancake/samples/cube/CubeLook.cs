using Zorvic.Engine;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>Paints another device's cube in the colour of its id once the cube has one.</summary>
public sealed class CubeLook : Component, IUpdate
{
    public bool own;

    public void OnUpdate()
    {
        var cube = GetComponent<CubeManager>();
        if (cube is null || cube.id.Length == 0) return;
        if (!own && SceneObject.Transform.Find("Body")?.SceneObject.GetComponent<MeshRenderer>() is { } body)
            body.Color = SampleSceneKit.ColorOf(cube.id);
        Enabled = false;
    }
}
