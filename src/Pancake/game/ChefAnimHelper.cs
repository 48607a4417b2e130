/*
 * Turns animation events into game actions on the scene's current managers. A throw goes to the
 * multiplayer hooks or to ProjectileHelper, depending on isMulti. Countdown images share these
 * receivers and are told apart by sprite or object name, so renaming either changes what their
 * events do.
 */
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;

namespace Zorvic.Pancake.Game;

/// <summary>
/// Receives animation events: the chef's release and hand, each start-countdown image's voice and
/// start of play, each resume-countdown image's hand-on to the next.
/// </summary>
public sealed class ChefAnimHelper : Component
{
    internal Transform? ThrowPoint;
    internal Transform? NextCountdown;
    internal SceneObject? ChefHand;
    public bool isMulti;

    public void ThrowPancake()
    {
        if (ThrowPoint is null) return;
        if (isMulti) Engine.GetService<IMultiplayerGameHooks>()?.Throw(ThrowPoint);
        else ProjectileHelper.Instance!.Throw(ThrowPoint);
    }

    public void DisableParent() => Transform.Parent?.SceneObject.SetActive(false);

    public void StartGame()
    {
        var gm = GameplayManager.Instance!;
        // Only the "catch" picture starts play, and a repeated event while playing must not throw
        // again.
        if (gm.IsPlaying || SpriteName() != SpriteNames.UICatch) return;
        gm.IsPlaying = true;
        ProjectileHelper.Instance!.ReThrow();
    }

    public void PlaySound()
    {
        var sound = SpriteName() switch
        {
            SpriteNames.UIReady => "ready",
            SpriteNames.UISet => "set",
            SpriteNames.UICatch => "catch",
            _ => null,
        };
        if (sound is not null) Services.AudioComponent.Instance?.PlaySound(sound);
    }

    /// <summary>
    /// Clearing the flag lets ChefComponent.OnUpdate walk him to the z drawn at the throw.
    /// </summary>
    public void EnableMove() => GameplayManager.Instance!.chefComponent.hasThrown = false;

    public void ResumeGame()
    {
        var gm = GameplayManager.Instance!;
        gm.Plate.SceneObject.GetComponent<PlayerController>()!.canDrag = true;
        // NextCountdown must be set on the image named "1" too, because it is shown before the
        // name is checked.
        NextCountdown!.SceneObject.SetActive(true);
        SceneObject.SetActive(false);
        if (SceneObject.Name == "1") gm.Resume();
    }

    public void ChefHandEnable() => ChefHand?.SetActive(true);

    public void ChefHandDisable() => ChefHand?.SetActive(false);

    private string? SpriteName() => GetComponent<UiImage>()?.Sprite?.Name;
}
