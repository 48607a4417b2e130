/*
 * Each physics step grows the bar's Size, mirrors it in the label as a whole percentage, and calls
 * SceneChange on a step where Size is exactly 1. Without a bar nothing advances.
 */
using System.Globalization;
using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Services;

/// <summary>Fills the loading bar over about 1.43 game seconds, then loads <see cref="SceneName"/>.</summary>
public sealed class LoadingScript : Component, IPhysicsStep
{
    private const float FillPerSecond = 0.7f;

    public string SceneName = "";
    public bool isMain;
    public UiScrollBar? LoadingSlider;
    public UiText? timeText;

    /// <summary>
    /// Starts at -1 so that a first reading of 0 still counts as a change and writes "0%".
    /// </summary>
    private int shownPercent = -1;

    public void OnPhysicsStep()
    {
        if (LoadingSlider is null) return;
        LoadingSlider.Size += Engine.Time.DeltaTime * FillPerSecond;
        var percent = (int)(LoadingSlider.Size * 100f);
        if (timeText is not null && percent != shownPercent)
        {
            shownPercent = percent;
            timeText.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
        if (LoadingSlider.Size == 1f) SceneChange();
    }

    public void SceneChange() => Engine.Scenes.Load(SceneName);
}
