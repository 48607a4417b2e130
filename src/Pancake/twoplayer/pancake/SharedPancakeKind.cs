using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Game;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// Gives a two-player pancake the kind that both devices pick alike: drawn from the throw's relayed
/// values instead of each device's own random numbers, with the single-player odds, so the same
/// pancake (and the same points) flies on both screens. Runs after the pancake's own start.
/// </summary>
public sealed class SharedPancakeKind : Component, IStarted
{
    /// <summary>0 to 9, as the pancake's own draw.</summary>
    public int draw;

    public void OnStart()
    {
        var pancake = GetComponent<PancakeHelper>();
        if (pancake is null || pancake.pancakeSprites.Length < 3 || Transform.ChildCount < 2) return;
        var picture = Transform.GetChild(1).SceneObject.GetComponent<SpriteRenderer>();
        if (picture is null) return;
        var kinds = pancake.pancakeSprites;
        picture.Sprite = draw >= 7 ? kinds[0] : draw >= 3 && draw <= 5 ? kinds[1] : draw <= 2 ? kinds[2] : kinds[0];
    }

    /// <summary>A draw from 0 to 9 that depends only on the three values.</summary>
    public static int DrawOf(float arc, float z, float time)
    {
        var h = (uint)BitConverter.SingleToInt32Bits(arc) * 2654435761u;
        h ^= (uint)BitConverter.SingleToInt32Bits(z) * 2246822519u;
        h ^= (uint)BitConverter.SingleToInt32Bits(time) * 3266489917u;
        h ^= h >> 15;
        return (int)(h % 10u);
    }
}
