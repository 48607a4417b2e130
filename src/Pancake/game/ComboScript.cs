using Zorvic.Engine;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Game;

/// <summary>Shows the value of a combo that a miss just ended, as one or two digit pictures in the field.</summary>
public sealed class ComboScript : Component, ICreated
{
    private static readonly InstanceSlot<ComboScript> Slot = new();

    /// <summary>The combo display of the current scene; a destroyed one counts as none.</summary>
    public static ComboScript? Instance => Slot.Current;

    public SceneObject[] Combos = Array.Empty<SceneObject>();

    public void OnCreated() => Slot.ClaimOrDestroy(this);

    /// <summary>Copies the digits the screen's combo images hold right now.</summary>
    public void UpdateCombo()
    {
        var gm = GameplayManager.Instance!;
        var ui = gm.gameUIManager;
        Combos[0].GetComponent<SpriteRenderer>()!.Sprite = ui.scoreImg.Sprite;
        if (gm.combo < 10)
        {
            Combos[1].SetActive(false);
            return;
        }
        Combos[1].SetActive(true);
        Combos[1].GetComponent<SpriteRenderer>()!.Sprite = ui.scoreImg2.Sprite;
    }
}
