/*
 * Turns a click on a widget, component or scene object into pointer input at the centre of its
 * screen rectangle, spread over two engine frames.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Tests.Platform;

/// <summary>Presses widgets the way a player does: pointer down over them, then up.</summary>
internal static class UiClicks
{
    public static void Click(GameEngine engine, UiRect rect) => ClickAt(engine, rect.GetScreenRect().Center);

    public static void Click(GameEngine engine, SceneObject widget) =>
        Click(engine, widget.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{widget.Name} has no rect"));

    public static void Click(GameEngine engine, Component widget) => Click(engine, widget.SceneObject);

    public static void ClickAt(GameEngine engine, Vector2 screen)
    {
        engine.Input.SetPointer(screen, down: true);
        // Press and release each need a frame of their own; without this step the engine would
        // only see the pointer up.
        engine.Step(1f / 60f);
        engine.Input.SetPointer(screen, down: false);
        engine.Step(1f / 60f);
    }
}
