using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;

namespace Zorvic.Pancake.Kit;

/// <summary>The game screens' alert: a message card with one closing button over a dimmed screen
/// that takes the pointer (and so the keyboard focus) from everything under it.</summary>
internal static class UiAlert
{
    public sealed record Parts(Canvas Canvas, UiText Text, UiButton Close);

    /// <summary>Builds the alert under <paramref name="parent"/>, hidden; its button runs <paramref name="onClose"/>,
    /// which closes it.</summary>
    public static Parts Build(GameEngine e, Transform parent, int sortOrder, string closeLabel, Action onClose)
    {
        var alert = e.Create<Canvas>("AlertCanvas", c => c.SortOrder = sortOrder, parent);
        var dim = UiKit.Fill(e, "AlertShade", alert.Transform);
        dim.AddComponent<UiImage>(i =>
        {
            i.Color = ScenePalette.Shade;
            i.RaycastTarget = true;
        });
        var card = UiKit.Card(e, "AlertCard", alert.Transform, SceneArt.Get(e, SpriteNames.Panel), new Vector2(0f, 50f), new Vector2(600f, 420f), "");
        var text = UiKit.Label(e, "AlertText", card.Transform, "", 58f, ScenePalette.Butter, new Vector2(0f, 65f), new Vector2(500f, 200f),
            outline: ScenePalette.Outline);
        // A long message ("ANOTHER PLAYER GET OUT!") stays inside the card.
        text.ShrinkToFit = true;
        var close = UiKit.Button(e, "AlertClose", card.Transform, SceneArt.Get(e, SpriteNames.ButtonGreen), ScenePalette.Mint, closeLabel, 48f,
            new Vector2(0f, -115f), new Vector2(280f, 108f), onClose);
        close.IsDefault = true;
        // Hidden from the first frame, before any screen manager's start hides it.
        alert.Enabled = false;
        return new Parts(alert, text, close);
    }
}
