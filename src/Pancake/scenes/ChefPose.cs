using Zorvic.Engine;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Scenes;

/// <summary>The pictures the chef's animator swaps between, kept beside the animator so its pose
/// functions stay free of captures.</summary>
internal sealed class ChefPose : Component
{
    public Sprite? Idle;
    public Sprite? Walk;
    public Sprite? Throw;
    public Sprite? FacePalm;
    public SpriteRenderer? Renderer;

    public void Show(Sprite? sprite)
    {
        if (Renderer is not null && sprite is not null) Renderer.Sprite = sprite;
    }
}
