using PingServerModule;
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Ping;

/// <summary>
/// The ping sample's screen: the alert, the loading badge, the status line and the test object.
/// Esc held for a second leaves the sample (the phone's back key quit the app; the desktop goes
/// back to the game's menu). The keyboard's main button is START SERVER until this device's server
/// listens, then PING: the focus goes there when the server starts and when the alert closes.
/// </summary>
public sealed class PingCanvasManager : Component, IStarted, IUpdate
{
    private static readonly InstanceSlot<PingCanvasManager> Slot = new();

    public static PingCanvasManager? instance => Slot.Current;

    public SceneObject? alertgameDialog;
    public UiText? alertDialogText;
    public UiText? txtSearchServerStatus;
    public int currentMenu;
    public SceneObject? loadingImg;
    public float delay;
    public SceneObject? G;
    /// <summary>What leaving does; the scene sets it.</summary>
    public Action? Leave;
    public UiButton? startButton;
    public UiButton? pingButton;

    public const string NotStartedText = "Start the server, then ping it";
    public const string StartFailedText = "Could not start the server";

    private readonly EscapeHold escape = new();
    private bool wasListening;
    private bool alertWasShown;
    private bool focusMainButton;

    public void OnStart()
    {
        if (!Slot.ClaimAndKeepOnLoad(this)) return;
        CloseAlertDialog();
        CloseLoadingImg();
    }

    public void OnUpdate()
    {
        delay += Engine.Time.DeltaTime;
        FollowMainButton();
        if (escape.Update(Engine) && currentMenu is >= 0 and <= 3)
        {
            delay = 0f;
            Leave?.Invoke();
        }
    }

    private void FollowMainButton()
    {
        var listening = PingServer.instance is { IsListening: true };
        var alertShown = alertgameDialog is { ActiveSelf: true };
        if (listening != wasListening || (alertWasShown && !alertShown)) focusMainButton = true;
        wasListening = listening;
        alertWasShown = alertShown;
        var main = listening ? pingButton : startButton;
        if (startButton is not null) startButton.IsDefault = !listening;
        if (pingButton is not null) pingButton.IsDefault = listening;
        if (focusMainButton && (main is null || alertShown || Engine.Ui.FocusKeyboard(main))) focusMainButton = alertShown;
    }

    /// <summary>This device's server could not listen: the status line and an alert say why; START SERVER stays pressable.</summary>
    public void ShowStartFailure(string? reason)
    {
        if (txtSearchServerStatus is not null) txtSearchServerStatus.Text = StartFailedText;
        ShowAlertDialog(StartFailedText + ": " + (reason ?? "unknown error") + ".");
    }

    public void ShowAlertDialog(string _message)
    {
        if (alertDialogText is not null) alertDialogText.Text = SampleSceneKit.AlertLines(_message);
        alertgameDialog?.SetActive(true);
    }

    public void CloseAlertDialog() => alertgameDialog?.SetActive(false);

    public void ShowLoadingImg() => loadingImg?.SetActive(true);

    public void CloseLoadingImg() => loadingImg?.SetActive(false);
}
