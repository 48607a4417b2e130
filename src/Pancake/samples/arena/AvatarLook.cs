using Zorvic.Engine;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>Gives an avatar the colour of its player's id once it has one, so players tell each other apart.</summary>
public sealed class AvatarLook : Component, IUpdate
{
    public Color bodyColor = Color.White;

    public void OnUpdate()
    {
        var player = GetComponent<PlayerManager>();
        if (player is null || player.id.Length == 0) return;
        bodyColor = SampleSceneKit.ColorOf(player.id);
        if (Transform.Find("Figure")?.Find("Body")?.SceneObject.GetComponent<MeshRenderer>() is { } body) body.Color = bodyColor;
        Enabled = false;
    }
}
