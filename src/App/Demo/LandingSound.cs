using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Physics;

namespace Zorvic.App.Demo;

/// <summary>Plays its object's sound the first time the object touches something solid.</summary>
public sealed class LandingSound : Component, IContactBegin
{
    private bool landed;

    public void OnContactBegin(Contact contact)
    {
        if (landed) return;
        landed = true;
        GetComponent<AudioSource>()?.Play();
    }
}
