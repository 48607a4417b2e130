using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Services;

/// <summary>
/// One achievement group's panel: three stars and a line of text, read from the group's three flags
/// once, when the panel starts. It does not refresh while shown.
/// </summary>
public sealed class Achievements : Component, IStarted
{
    public const string Unlocked = "UNLOCKED";
    public const string CompleteText = "Achievement Complete";

    /// <summary>The group's key without its step digit: "A1-" reads "A1-1", "A1-2", "A1-3".</summary>
    public string key = "";
    /// <summary>The star images of steps 1 to 3.</summary>
    public SceneObject[] star = Array.Empty<SceneObject>();
    /// <summary>Panel texts: [1] before any step, [2], [3], [4] after steps 1, 2, 3; [0] is the group's title.</summary>
    public string[] modes = Array.Empty<string>();
    public UiText modeText = null!;

    public void OnStart()
    {
        var settings = Engine.Settings;
        modeText.Text = modes[1];
        // Each step is judged on its own; a later step's text wins over an earlier one's.
        for (var i = 0; i < 3; i++)
        {
            if (settings.GetString(key + (char)('1' + i)) == Unlocked)
            {
                star[i].SetActive(true);
                modeText.Text = modes[i + 2];
            }
            if (settings.GetString(key + "3") == Unlocked) modeText.Text = CompleteText;
        }
    }
}
