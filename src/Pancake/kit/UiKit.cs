/*
 * Builds widgets in code on top of one placement routine: Image, Label, Button and Card get their
 * object from Node, then add a graphic or behaviour to it. Button and Card call Label for their
 * text, and IconButton is a Button with an Image laid over it. No state is kept between calls; the
 * caller passes the parent and gets the new object or component back, to adjust further or to hang
 * children on.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Kit;

/// <summary>Small builders for the screens' widgets. Positions are reference pixels from the anchor
/// (the parent's centre unless given), y up.</summary>
internal static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent's rect, x from the left and y from the bottom, so (0.5,
    /// 1) is the middle of the top edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static Canvas Canvas(GameEngine e, string name, int sortOrder)
        => e.Create<Canvas>(name, c => c.SortOrder = sortOrder);

    /// <summary>An empty rect (a group or panel root).</summary>
    public static SceneObject Node(GameEngine e, string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var obj = e.CreateObject(name, parent);
        obj.AddComponent<UiRect>(r =>
        {
            r.Size = size;
            r.Anchor = anchor ?? Center;
            // The pivot follows the anchor, so a widget is placed by its matching point: with
            // TopRight, a position of (-20, -20) puts its top right corner 20 units inside the
            // parent's, whatever its size.
            r.Pivot = anchor ?? Center;
            r.AnchoredPosition = position;
        });
        return obj;
    }

    /// <summary>A rect that fills its parent (backdrops, dimming layers).</summary>
    public static SceneObject Fill(GameEngine e, string name, Transform parent)
    {
        var obj = e.CreateObject(name, parent);
        // Stretching stands in for a size and anchor. The object has no graphic yet, so a caller
        // that wants a backdrop adds one.
        obj.AddComponent<UiRect>(r => r.Stretch = true);
        return obj;
    }

    public static UiImage Image(GameEngine e, string name, Transform parent, Sprite? sprite, Color color, Vector2 position, Vector2 size, Vector2? anchor = null, bool takesPointer = false)
    {
        var obj = Node(e, name, parent, position, size, anchor);
        return obj.AddComponent<UiImage>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            // A picture keeps its proportions inside the rect; without a sprite the colour block
            // has none to keep and may fill it.
            i.PreserveAspect = sprite is not null;
            i.RaycastTarget = takesPointer;
        });
    }

    public static UiText Label(GameEngine e, string name, Transform parent, string text, float fontSize, Color color, Vector2 position, Vector2 size,
        Vector2? anchor = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true, Color? outline = null)
    {
        var obj = Node(e, name, parent, position, size, anchor);
        return obj.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            t.Bold = bold;
            if (outline is { } o)
            {
                t.OutlineColor = o;
                // The outline grows with the text but stays at least 2 wide: size 56 gives 4, and
                // sizes under 28 give 2.
                t.OutlineWidth = MathF.Max(2f, fontSize / 14f);
            }
            t.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
            // The shadow falls downwards, hence the minus with y up: 3 at size 48, and 2 for sizes
            // up to 32.
            t.ShadowOffset = new Vector2(0f, -MathF.Max(2f, fontSize / 16f));
        });
    }

    /// <summary>A big rounded button: its picture (or a colour block), a label, and the click action.</summary>
    public static UiButton Button(GameEngine e, string name, Transform parent, Sprite? sprite, Color color, string label, float fontSize,
        Vector2 position, Vector2 size, Action? onClick, Vector2? anchor = null, Color? labelColor = null)
    {
        var obj = Node(e, name, parent, position, size, anchor);
        var image = obj.AddComponent<UiImage>(i =>
        {
            i.Sprite = sprite;
            // White leaves the picture's own colours as painted; the given colour counts only when
            // there is no picture.
            i.Color = sprite is null ? color : Color.White;
            i.RaycastTarget = true;
        });
        if (label.Length > 0)
        {
            Label(e, name + "Label", obj.Transform, label, fontSize, labelColor ?? ScenePalette.TextLight,
                new Vector2(0f, size.Y * 0.04f), size, outline: ScenePalette.Outline.WithAlpha(0.55f));
        }
        return obj.AddComponent<UiButton>(b =>
        {
            b.TargetGraphic = image;
            b.OnClick = onClick;
        });
    }

    /// <summary>A square icon button (sound, music, rate …).</summary>
    public static UiButton IconButton(GameEngine e, string name, Transform parent, Sprite? background, Sprite? icon, Color color,
        Vector2 position, float size, Action? onClick, Vector2? anchor = null)
    {
        // The empty label makes Button skip its text, so the font size of 0 is never used.
        var button = Button(e, name, parent, background, color, "", 0f, position, new Vector2(size, size), onClick, anchor);
        // The icon covers 62% of the side and does not take the pointer, which leaves presses to
        // the button's own image beneath.
        Image(e, name + "Icon", button.Transform, icon, icon is null ? ScenePalette.Cream : Color.White, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        return button;
    }

    /// <summary>A modal panel: a card with a title over a dimmed screen part of the scene's overlay.</summary>
    public static SceneObject Card(GameEngine e, string name, Transform parent, Sprite? sprite, Vector2 position, Vector2 size, string title, float titleSize = 64f)
    {
        var root = Node(e, name, parent, position, size);
        var card = root.AddComponent<UiImage>(i =>
        {
            i.Sprite = sprite;
            i.Color = sprite is null ? ScenePalette.Cream : Color.White;
            // The card takes the pointer itself, so a press beside its buttons does not reach
            // widgets under it.
            i.RaycastTarget = true;
        });
        _ = card;
        if (title.Length > 0)
        {
            // The title hangs from the card's top edge: at height 420 and title size 64 its centre
            // is at 210 - 70.4 = 139.6, and its box, 89.6 high, ends 25.6 below the edge. The
            // width leaves 20 free on either side.
            Label(e, name + "Title", root.Transform, title, titleSize, ScenePalette.Butter, new Vector2(0f, size.Y * 0.5f - titleSize * 1.1f),
                new Vector2(size.X - 40f, titleSize * 1.4f), outline: ScenePalette.Outline);
        }
        return root;
    }
}
