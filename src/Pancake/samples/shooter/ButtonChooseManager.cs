using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>The lobby's gunner choice: the arrows step through the five gunners, the name and the
/// preview follow, and an arrow hides at its end of the row.</summary>
public sealed class ButtonChooseManager : Component, IStarted
{
    private static readonly InstanceSlot<ButtonChooseManager> Slot = new();

    public Animator? charAnim;
    public int maxCharacters = ShooterGunners.Count;
    public UiText? txtCharName;
    /// <summary>The arrow buttons; shown while their object is active.</summary>
    public SceneObject? nextButton;
    public SceneObject? prevButton;
    public int currentAvatar;

    /// <summary>The live chooser; a destroyed one counts as empty.</summary>
    public static ButtonChooseManager? instance => Slot.Current;

    public void OnStart()
    {
        if (!Slot.TryClaim(this)) return;
        currentAvatar = 0;
        SetAvatarTextName(0);
        CheckButtonStatus();
    }

    public void NextAvatar()
    {
        if (currentAvatar + 1 < maxCharacters) Stepped(currentAvatar + 1);
    }

    public void PrevAvatar()
    {
        if (currentAvatar - 1 >= 0) Stepped(currentAvatar - 1);
    }

    private void Stepped(int avatar)
    {
        currentAvatar = avatar;
        SetAvatarTextName(currentAvatar);
        // maxCharacters is a public field and may differ from the length of the trigger table, so
        // the index is checked against the table itself.
        if (currentAvatar >= 0 && currentAvatar < ShooterGunners.PreviewTriggers.Length)
            charAnim?.SetTrigger(ShooterGunners.PreviewTriggers[currentAvatar]);
        currentAvatar = Math.Clamp(currentAvatar, 0, maxCharacters - 1);
        CheckButtonStatus();
    }

    public void SetAvatarTextName(int index)
    {
        if (index < 0 || index >= ShooterGunners.Names.Length || txtCharName is null) return;
        txtCharName.Text = ShooterGunners.Names[index];
    }

    public void CheckButtonStatus()
    {
        if (nextButton is null || prevButton is null) return;
        if (currentAvatar == 0)
        {
            prevButton.SetActive(false);
            nextButton.SetActive(true);
        }
        else
        {
            prevButton.SetActive(true);
            // With five gunners, the next arrow shows for indexes 1 to 3 and hides at 4.
            nextButton.SetActive(currentAvatar < maxCharacters - 1);
        }
    }
}
