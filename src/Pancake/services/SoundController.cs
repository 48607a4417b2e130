using Zorvic.Engine;

namespace Zorvic.Pancake.Services;

/// <summary>
/// The effects and music switches. Each pair holds the control shown while the switch is on
/// (index 0) and the one shown while it is off (index 1); the scene's button wiring swaps them.
/// </summary>
public sealed class SoundController : Component, IStarted
{
    public SceneObject[] SoundButtons = Array.Empty<SceneObject>();
    public SceneObject[] MusicButtons = Array.Empty<SceneObject>();

    public void OnStart()
    {
        var settings = Engine.Settings;
        if (!settings.HasKey("SOUNDS")) settings.SetString("SOUNDS", "True");
        if (!settings.HasKey("MUSIC")) settings.SetString("MUSIC", "True");
        ShowPair(SoundButtons, IsOn(settings.GetString("SOUNDS")));
        ShowPair(MusicButtons, IsOn(settings.GetString("MUSIC")));
    }

    public void SoundsEnable(bool ison) => Engine.Settings.SetString("SOUNDS", ison ? "True" : "False");

    public void MusicEnable(bool ison) => Engine.Settings.SetString("MUSIC", ison ? "True" : "False");

    private static bool IsOn(string value) => value.Length == 0 || value == "True";

    private static void ShowPair(SceneObject[] pair, bool on)
    {
        if (pair.Length < 2) return;
        pair[0].SetActive(on);
        pair[1].SetActive(!on);
    }
}
