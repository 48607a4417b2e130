using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Game;

/// <summary>Keeps a UI element over a moving scene object, plus a fixed offset.</summary>
public sealed class TextOffset : Component, IUpdate
{
    public SceneObject? Player;
    public Canvas canvas = null!;
    public Vector3 Offset = Vector3.Zero;

    public void OnUpdate()
    {
        if (Player is not { Exists: true }) return;
        var p = worldToUISpace(canvas, Player.Transform.Position) + Offset;
        var rect = GetComponent<UiRect>() ?? GetComponent<UiGraphic>()?.Rect;
        rect?.SetCanvasPosition(new Vector2(p.X, p.Y));
    }

    /// <summary>The canvas point that lies over <paramref name="worldPos"/> as the main camera sees it.</summary>
    public Vector3 worldToUISpace(Canvas parentCanvas, Vector3 worldPos)
    {
        var p = parentCanvas.WorldToCanvas(worldPos);
        return new Vector3(p.X, p.Y, 0f);
    }
}
