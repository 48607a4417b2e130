/*
 * Lets an animation clip finish by event: one receiver hides the whole object, the other stops
 * this object's animator and starts newanim.
 */
using Zorvic.Engine;
using Zorvic.Engine.Animation;

namespace Zorvic.Pancake.Game;

/// <summary>Generic animation-event receivers.</summary>
public sealed class BasicAnimHelper : Component
{
    public Animator? newanim;

    public void DisableAfterAnim() => SceneObject.SetActive(false);

    public void DisableAnimator()
    {
        if (GetComponent<Animator>() is { } own) own.Enabled = false;
        if (newanim is not null) newanim.Enabled = true;
    }
}
