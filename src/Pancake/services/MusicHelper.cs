using Zorvic.Engine;
using Zorvic.Engine.Audio;

namespace Zorvic.Pancake.Services;

/// <summary>Silences the background music beside it at start when music is switched off.</summary>
public sealed class MusicHelper : Component, IStarted
{
    public void OnStart()
    {
        if (Engine.Settings.GetString("MUSIC") != "False") return;
        var source = GetComponent<AudioSource>();
        if (source is not null) source.Enabled = false;
    }
}
