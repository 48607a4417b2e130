using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Game;

/// <summary>The pictures the chef's animator swaps between and where the pieces sit in each pose,
/// kept beside the animator so its pose functions stay free of captures.</summary>
internal sealed class ChefPose : Component
{
    public Sprite? Idle;
    public Sprite? Walk;
    public Sprite? Throw;
    public Sprite? FacePalm;
    public SpriteRenderer? Renderer;

    /// <summary>The pan, held in the hand the body picture draws: at his side, or raised while he throws.</summary>
    public Transform? Pan;
    public Vector3 PanAtSide;
    public Vector3 PanRaised;

    /// <summary>On a throwing hand or arm: its angle at rest, degrees about the figure's z.</summary>
    public float RestDegrees;
    /// <summary>On a throwing hand or arm: whether it is a whole arm turning at the shoulder.</summary>
    public bool IsArm;

    public void Show(Sprite? sprite)
    {
        if (Renderer is not null && sprite is not null) Renderer.Sprite = sprite;
        if (Pan is null) return;
        var raised = sprite is not null && ReferenceEquals(sprite, Throw) && !ReferenceEquals(Throw, Idle);
        Pan.LocalPosition = raised ? PanRaised : PanAtSide;
    }
}
