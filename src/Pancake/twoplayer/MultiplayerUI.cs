using Zorvic.Engine;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The turn and result banners of a two-player scene; the banners hide themselves.</summary>
public sealed class MultiplayerUI : Component, ICreated, IDestroyed
{
    private static MultiplayerUI? instance;

    static MultiplayerUI() => InstanceSlots.Track(static () => instance = null);

    public SceneObject? YourTurn;
    public SceneObject? OpponentTurn;
    public SceneObject? YouWin;
    public SceneObject? YouLose;

    public static MultiplayerUI? Instance
    {
        get
        {
            if (instance is { SceneObject.Exists: false }) instance = null;
            return instance;
        }
    }

    public void OnCreated()
    {
        if (Instance is not null)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    public void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows whose turn it is; a result ribbon still up from the last game goes, since a
    /// quick rejoin starts the next game within its seconds.</summary>
    public void ShowTurnUI(bool isTurn)
    {
        YouWin?.SetActive(false);
        YouLose?.SetActive(false);
        (isTurn ? YourTurn : OpponentTurn)?.SetActive(true);
    }
}
