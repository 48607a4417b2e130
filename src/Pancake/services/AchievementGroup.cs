using System.Globalization;
using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Services;

/// <summary>
/// One group of the achievement table: the key of its three flags without the step digit, the
/// counts that unlock steps 1 to 3 (each reached exactly, since every counter rises by one), and
/// its panel's title and texts.
/// </summary>
public sealed class AchievementGroup
{
    private readonly int[] steps;
    private readonly string[] texts;

    /// <param name="texts">The panel texts after the title: before any step, then after steps 1, 2
    /// and 3. "{0}", "{1}" and "{2}" in a text stand for the three counts.</param>
    public AchievementGroup(string key, int[] steps, string title, string[] texts)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(texts);
        if (steps.Length != 3) throw new ArgumentException("a group has three steps", nameof(steps));
        if (texts.Length != 4) throw new ArgumentException("a group has a text before its steps and one after each", nameof(texts));
        Key = key;
        this.steps = steps;
        Title = title;
        this.texts = texts;
    }

    /// <summary>The flags' key without the step digit: "A1-" for "A1-1" to "A1-3".</summary>
    public string Key { get; }
    public string Title { get; }

    /// <summary>The count that unlocks step 1, 2 or 3.</summary>
    public int Step(int step) => steps[step - 1];

    /// <summary>The flag of step 1, 2 or 3.</summary>
    public string FlagKey(int step) => Key + step.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets the flag of the step whose count <paramref name="count"/> is; other counts set nothing.</summary>
    public void Unlock(ISettingsStore settings, int count)
    {
        ArgumentNullException.ThrowIfNull(settings);
        for (var step = 3; step >= 1; step--)
        {
            if (count != steps[step - 1]) continue;
            settings.SetString(FlagKey(step), Achievements.Unlocked);
            return;
        }
    }

    /// <summary>The panel's texts in the order <see cref="Achievements.modes"/> reads them: the title,
    /// the text before any step, then the texts after steps 1, 2 and 3, with the counts filled in.</summary>
    public string[] PanelTexts()
    {
        var modes = new string[5];
        modes[0] = Title;
        for (var i = 0; i < 4; i++) modes[i + 1] = string.Format(CultureInfo.InvariantCulture, texts[i], steps[0], steps[1], steps[2]);
        return modes;
    }
}
