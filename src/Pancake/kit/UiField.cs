using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Kit;

/// <summary>The lobbies' text field (a name or a host address): a box that takes the pointer, with
/// the typed text and the placeholder centred over it. Each lobby gives its own look.</summary>
internal static class UiField
{
    /// <summary>How one of the field's two lines is drawn; <paramref name="Shadow"/> false clears the
    /// label's drop shadow (a light box shows it as a smudge).</summary>
    public readonly record struct Line(float Size, Color Color, bool Bold = true, bool Shadow = true);

    /// <summary>A field's look: its box (<paramref name="Size"/>), the width and height both lines
    /// fill (<paramref name="Inner"/>), and the two lines.</summary>
    public sealed record Look(Color Tint, Vector2 Size, Vector2 Inner, Line Text, Line Placeholder);

    /// <summary>Builds the field at <paramref name="at"/> under <paramref name="parent"/>: the box is
    /// named <paramref name="name"/>, its lines <paramref name="partsName"/> + "Text" and + "Placeholder".</summary>
    public static UiInputField Build(GameEngine e, Transform parent, string name, string partsName, Sprite? box, Look look, Vector2 at,
        string placeholder, int characterLimit, Vector2? anchor = null)
    {
        var image = UiKit.Image(e, name, parent, box, look.Tint, at, look.Size, anchor, takesPointer: true);
        image.PreserveAspect = false;
        var text = Label(e, partsName + "Text", image.Transform, "", look.Text, look.Inner);
        var hint = Label(e, partsName + "Placeholder", image.Transform, placeholder, look.Placeholder, look.Inner);
        return image.SceneObject.AddComponent<UiInputField>(f =>
        {
            f.TextComponent = text;
            f.PlaceholderComponent = hint;
            f.Placeholder = placeholder;
            f.CharacterLimit = characterLimit;
            f.TargetGraphic = image;
        });
    }

    private static UiText Label(GameEngine e, string name, Transform box, string text, Line line, Vector2 inner)
    {
        var label = UiKit.Label(e, name, box, text, line.Size, line.Color, Vector2.Zero, inner, bold: line.Bold);
        if (!line.Shadow) label.ShadowColor = Color.Clear;
        return label;
    }
}
