using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;

namespace Zorvic.App.Demo;

/// <summary>Plays its object's sound and puffs its dust the first time the object touches something solid.</summary>
public sealed class LandingSound : Component, IContactBegin
{
    private bool landed;

    public void OnContactBegin(Contact contact)
    {
        if (landed) return;
        landed = true;
        GetComponent<AudioSource>()?.Play();
        SceneObject.GetComponentInChildren<ParticleSystem>()?.Play();
    }
}
