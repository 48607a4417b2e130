using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>A persistent lobby canvas controller: screens, alert dialog and loading image, bound to buttons.</summary>
public sealed class mycanvasManager : Component, ICreated, IStarted, IDestroyed
{
    private static readonly InstanceSlot<mycanvasManager> Slot = new();

    internal int currentMenu;
    internal Canvas? loadingImg;
    internal SceneObject? pLobby;
    internal UiText? alertDialogText;
    internal Canvas? alertgameDialog;
    internal SceneObject? discPanel;

    /// <summary>The live controller; a lookup before any start finds the first one created.</summary>
    public static mycanvasManager? Instance => Slot.Current;

    // Claimed at creation so a lookup before the start finds this one, and its start keeps it
    // instead of taking it for a duplicate; a later copy loses here and removes itself at its start.
    public void OnCreated() => Slot.TryClaim(this);

    public void OnDestroyed() => Slot.Release(this);

    public void OnStart()
    {
        if (!Slot.ClaimAndKeepOnLoad(this)) return;
        currentMenu = 0;
        CloseAlertDialog();
    }

    public void OpenScreen(int _current)
    {
        switch (_current)
        {
            case 1:
                currentMenu = 1;
                pLobby?.SetActive(false);
                break;
            case 0:
                currentMenu = 0;
                break;
        }
    }

    public void ShowLoadingImg() => SetEnabled(loadingImg, true);

    public void CloseLoadingImg() => SetEnabled(loadingImg, false);

    public void ShowAlertDialog(string _message)
    {
        if (alertDialogText is not null) alertDialogText.Text = _message;
        SetEnabled(alertgameDialog, true);
    }

    public void CloseAlertDialog() => SetEnabled(alertgameDialog, false);

    public void RestartGame() => Engine.Scenes.Load(Engine.Scenes.ActiveName);

    public void QuitGame() => Engine.Platform.Quit();

    private static void SetEnabled(Canvas? canvas, bool on)
    {
        if (canvas is not null) canvas.Enabled = on;
    }
}
