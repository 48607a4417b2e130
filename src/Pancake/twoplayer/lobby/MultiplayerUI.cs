using Zorvic.Engine;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The turn and result banners of a two-player scene; the banners hide themselves.</summary>
public sealed class MultiplayerUI : Component, ICreated, IDestroyed
{
    private static readonly InstanceSlot<MultiplayerUI> Slot = new();

    public SceneObject? YourTurn;
    public SceneObject? OpponentTurn;
    public SceneObject? YouWin;
    public SceneObject? YouLose;

    public static MultiplayerUI? Instance => Slot.Current;

    public void OnCreated() => Slot.ClaimOrDestroy(this);

    public void OnDestroyed() => Slot.Release(this);

    public void HideTurnBanners()
    {
        YourTurn?.SetActive(false);
        OpponentTurn?.SetActive(false);
    }

    /// <summary>Shows whose turn it is; a banner still up from the turn before (a quick answer) or a
    /// result ribbon still up from the last game (a quick rejoin) goes.</summary>
    public void ShowTurnUI(bool isTurn)
    {
        YouWin?.SetActive(false);
        YouLose?.SetActive(false);
        (isTurn ? OpponentTurn : YourTurn)?.SetActive(false);
        (isTurn ? YourTurn : OpponentTurn)?.SetActive(true);
    }
}
