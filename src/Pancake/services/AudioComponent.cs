using Zorvic.Engine;
using Zorvic.Engine.Audio;

namespace Zorvic.Pancake.Services;

/// <summary>
/// The scene's sound-effect player. Game code reaches it through <see cref="Instance"/>; effects are
/// loaded from "Sounds/" + name and play on the source beside this component, or on
/// <see cref="secondSource"/>, unless effects are switched off.
/// </summary>
public sealed class AudioComponent : Component, ICreated
{
    private static readonly InstanceSlot<AudioComponent> Slot = new();

    public AudioSource? secondSource;

    /// <summary>The live player of the current scene; a destroyed one counts as empty.</summary>
    public static AudioComponent? Instance => Slot.Current;

    public void OnCreated() => Slot.ClaimOrDestroy(this);

    public void PlaySound(string path) => PlayOn(GetComponent<AudioSource>(), path);

    public void PlaySoundBG(string path) => PlayOn(secondSource, path);

    public void PlayButton() => PlaySound("Click");

    /// <summary>Effects count as on when "SOUNDS" is "True" or absent.</summary>
    internal static bool EffectsOn(GameEngine engine)
    {
        var value = engine.Settings.GetString("SOUNDS");
        return value.Length == 0 || value == "True";
    }

    // The few effect names the game plays, each joined to its folder once rather than on every play.
    private readonly Dictionary<string, string> soundPaths = new(StringComparer.Ordinal);

    private string SoundPath(string name)
    {
        if (!soundPaths.TryGetValue(name, out var full)) soundPaths[name] = full = "Sounds/" + name;
        return full;
    }

    private void PlayOn(AudioSource? source, string path)
    {
        if (!EffectsOn(Engine)) return;
        var clip = Engine.Audio.Load(SoundPath(path));
        if (source is null) return;
        source.Clip = clip;
        source.Play();
    }
}
