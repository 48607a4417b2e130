using Zorvic.Engine;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>Gives an avatar its colour once it has a player id, so players tell each other apart:
/// the id's own colour, or, when another avatar on this screen wears that one already, the first
/// colour nobody wears. Only with more players than colours do two look alike.</summary>
public sealed class AvatarLook : Component, IUpdate
{
    public Color bodyColor = Color.White;

    /// <summary>Set once the colour is chosen.</summary>
    public bool chosen;

    public void OnUpdate()
    {
        var player = GetComponent<PlayerManager>();
        if (player is null || player.id.Length == 0) return;
        bodyColor = Choose(SampleSceneKit.ColorOf(player.id));
        chosen = true;
        if (Transform.Find("Figure")?.Find("Body")?.SceneObject.GetComponent<MeshRenderer>() is { } body) body.Color = bodyColor;
        Enabled = false;
    }

    private Color Choose(Color own)
    {
        if (!Worn(own)) return own;
        foreach (var color in SampleSceneKit.PlayerColors)
        {
            if (!Worn(color)) return color;
        }
        return own;
    }

    private bool Worn(Color color)
    {
        if (NetworkManager.instance is not { } network) return false;
        foreach (var entry in network.networkPlayers)
        {
            var look = entry.Value.GetComponent<AvatarLook>();
            if (look is not null && look != this && look.chosen && look.SceneObject.Exists && look.bodyColor == color) return true;
        }
        return false;
    }
}
