/*
 * Builds the platform's overlay screens from engine objects: ModalCanvas makes the root, and the
 * other builders hang cards, labels and buttons under a given parent. Each creates an object,
 * gives it a UiRect for size and position, then adds the graphic, taking the engine from the
 * parent. Card and Button get their rounded shapes from OverlayArt and tint them by the image
 * colour.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Platform;

/// <summary>Small builders for the platform screens and menu buttons: canvases, cards, labels, buttons.</summary>
internal static class OverlayUi
{
    public static readonly Color Scrim = new(0.02f, 0.02f, 0.05f, 0.78f);
    public static readonly Color CardColor = Color.FromHex("#2B2140");
    public static readonly Color TextColor = Color.FromHex("#FFF6E6");
    public static readonly Color MutedText = Color.FromHex("#C9BFD9");
    public static readonly Color Accent = Color.FromHex("#F5A623");
    public static readonly Color SocialBlue = Color.FromHex("#3B5998");
    public static readonly Color Neutral = Color.FromHex("#5C5470");

    /// <summary>A canvas of its own above the game's, kept across scene loads (the platform's screens
    /// are not part of any scene), with a full-window scrim that takes every press.</summary>
    public static SceneObject ModalCanvas(GameEngine engine, string name, int sortOrder)
    {
        var root = engine.CreateObject(name);
        // Scene loads leave this root alone, so whoever asked for the canvas has to destroy it
        // when the screen closes.
        root.KeepOnLoad();
        root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        // The scrim is created before the root is returned, so it precedes whatever the caller
        // adds under the same root.
        var scrim = engine.CreateObject("Scrim", root.Transform);
        scrim.AddComponent<UiRect>(r => r.Stretch = true);
        scrim.AddComponent<UiImage>(i => i.Color = Scrim);
        return root;
    }

    public static UiImage Card(Transform parent, string name, Vector2 size, Vector2 position, Color color, int radius = 36)
    {
        var obj = parent.SceneObject.Engine.CreateObject(name, parent);
        obj.AddComponent<UiRect>(r =>
        {
            r.Size = size;
            r.AnchoredPosition = position;
        });
        return obj.AddComponent<UiImage>(i =>
        {
            // A radius of zero or less leaves the sprite null. The size is cut to whole pixels for
            // painting only; the UiRect keeps the exact value.
            i.Sprite = radius > 0 ? OverlayArt.RoundedRect((int)size.X, (int)size.Y, radius) : null;
            i.Color = color;
            // The card is decoration and does not take presses itself.
            i.RaycastTarget = false;
        });
    }

    public static UiText Label(Transform parent, string name, string text, float fontSize, Vector2 size, Vector2 position,
        Color? color = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = parent.SceneObject.Engine.CreateObject(name, parent);
        obj.AddComponent<UiRect>(r =>
        {
            r.Size = size;
            r.AnchoredPosition = position;
        });
        return obj.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            // A default argument must be a compile-time constant, which TextColor is not, so null
            // stands for it.
            t.Color = color ?? TextColor;
            t.Bold = bold;
            t.Alignment = alignment;
        });
    }

    /// <summary>A rounded button with a centred label (the label is the first child's text).</summary>
    public static UiButton Button(Transform parent, string name, string label, Vector2 size, Vector2 position, Color color, Action? onClick, float fontSize = 34f)
    {
        var obj = parent.SceneObject.Engine.CreateObject(name, parent);
        obj.AddComponent<UiRect>(r =>
        {
            r.Size = size;
            r.AnchoredPosition = position;
        });
        obj.AddComponent<UiImage>(i =>
        {
            // Half the height gives fully round ends, up to a cap of 40: a height of 60 gets
            // radius 30, a height of 100 gets 40.
            i.Sprite = OverlayArt.RoundedRect((int)size.X, (int)size.Y, (int)MathF.Min(size.Y * 0.5f, 40f));
            i.Color = color;
        });
        var button = obj.AddComponent<UiButton>(b => b.OnClick = onClick);
        // ButtonLabel finds this text as child 0, so anything added to the button must come after
        // it.
        Label(obj.Transform, "Label", label, fontSize, size, Vector2.Zero, bold: true);
        return button;
    }

    /// <summary>The label text of a button made by <see cref="Button"/>.</summary>
    public static UiText ButtonLabel(UiButton button) => button.Transform.GetChild(0).SceneObject.GetComponent<UiText>()!;
}
