using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The pointer relay of a board cell: on press it stores the cell's coordinates in the board
/// controller, so the cell's button (which acts on release) marks the right cell.</summary>
public sealed class CustomButtonEvent : Component, IStarted
{
    private event Action<SceneObject, bool>? onPress;
    private EventTrigger? eventTrigger;

    public void Subscribe(Action<SceneObject, bool> handler) => onPress += handler;

    public void Unsubscribe(Action<SceneObject, bool> handler) => onPress -= handler;

    public void OnStart()
    {
        eventTrigger = GetComponent<EventTrigger>() ?? SceneObject.AddComponent<EventTrigger>();
        AddEventTrgger(_ => OnPointDown(), PointerEventType.PointerDown);
        AddEventTrgger(_ => OnPointUp(), PointerEventType.PointerUp);
    }

    public void AddEventTrgger(Action<PointerEvent> action, PointerEventType triggerType) =>
        eventTrigger?.Add(triggerType, action);

    public void OnPointDown()
    {
        Engine.Log.Write("user down:");
        var tile = GetComponent<Tile>();
        var board = BoardManager.instance;
        if (tile is not null && board is not null)
        {
            board.current_i = tile.i;
            board.current_j = tile.j;
        }
        if (onPress is { } handlers) handlers(SceneObject, true);
        else Engine.Log.Write("Event null");
    }

    public void OnPointUp()
    {
        Engine.Log.Write("user Up:");
        if (onPress is not { } handlers) return;
        Engine.Log.Write("OnPointUp");
        handlers(SceneObject, false);
    }
}
