using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Ping;

/// <summary>
/// The ping sample's screen: the alert, the loading badge, the status line and the test object.
/// Esc held for more than a second after the screen opened leaves the sample (the phone's back key
/// quit the app; the desktop goes back to the game's menu).
/// </summary>
public sealed class PingCanvasManager : Component, IStarted, IUpdate
{
    public static PingCanvasManager? instance;

    static PingCanvasManager() => InstanceSlots.Track(static () => instance = null);

    public SceneObject? alertgameDialog;
    public UiText? alertDialogText;
    public UiText? txtSearchServerStatus;
    public int currentMenu;
    public SceneObject? loadingImg;
    public float delay;
    public SceneObject? G;
    /// <summary>What leaving does; the scene sets it.</summary>
    public Action? Leave;

    public void OnStart()
    {
        if (!LanSingleton.Claim(ref instance, this)) return;
        CloseAlertDialog();
        CloseLoadingImg();
    }

    public void OnUpdate()
    {
        delay += Engine.Time.DeltaTime;
        if (Engine.Input.IsKeyHeld(Key.Escape) && delay > 1f && currentMenu is >= 0 and <= 3)
        {
            delay = 0f;
            Leave?.Invoke();
        }
    }

    public void ShowAlertDialog(string _message)
    {
        if (alertDialogText is not null) alertDialogText.Text = _message;
        alertgameDialog?.SetActive(true);
    }

    public void CloseAlertDialog() => alertgameDialog?.SetActive(false);

    public void ShowLoadingImg() => loadingImg?.SetActive(true);

    public void CloseLoadingImg() => loadingImg?.SetActive(false);
}
