using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// The two-player screens: the lobby and the game screen, the status, header and footer texts, the
/// alert dialog, the loading image and the screens' sounds. On the desktop Esc goes back one step
/// (game to lobby, lobby to the choice of games) instead of quitting; while a field is
/// being typed in, Esc first ends the edit.
/// </summary>
public sealed class TicTacCanvasManager : Component, IStarted, IUpdate, IDestroyed
{
    /// <summary>Esc is ignored this long after the screens appear, so the press that opened them does not leave them.</summary>
    public const float BackKeyDelaySeconds = 1f;

    private static readonly InstanceSlot<TicTacCanvasManager> Slot = new();

    public Canvas? HUDLobby;
    public Canvas? gameCanvas;
    public Canvas? alertgameDialog;
    public UiText? alertDialogText;
    public UiText? txtSearchServerStatus;
    public UiText? txtHeader;
    public UiText? txtFooter;
    public Canvas? loadingImg;
    public AudioClip? buttonSound;
    public AudioClip? fallSound;
    public AudioClip? victorySound;
    public int currentMenu;
    public float delay;

    /// <summary>Where Esc on the lobby leads.</summary>
    public string backScene = TwoPlayerFeature.SceneName;

    public static TicTacCanvasManager? instance => Slot.Current;

    public void OnStart()
    {
        if (!Slot.ClaimAndKeepOnLoad(this)) return;
        OpenScreen(0);
        CloseAlertDialog();
        CloseLoadingImg();
    }

    public void OnDestroyed() => Slot.Release(this);

    public void OpenScreen(int _current)
    {
        switch (_current)
        {
            case 0:
                SetEnabled(HUDLobby, true);
                SetEnabled(gameCanvas, false);
                currentMenu = 0;
                // Whose turn it was means nothing on the lobby; only a result ribbon stays.
                MultiplayerUI.Instance?.HideTurnBanners();
                break;
            case 1:
                SetEnabled(HUDLobby, false);
                SetEnabled(gameCanvas, true);
                currentMenu = 1;
                break;
        }
    }

    public void ShowAlertDialog(string _message)
    {
        if (alertDialogText is not null) alertDialogText.Text = _message;
        SetEnabled(alertgameDialog, true);
    }

    public void CloseAlertDialog() => SetEnabled(alertgameDialog, false);

    public void ShowLoadingImg() => SetEnabled(loadingImg, true);

    public void CloseLoadingImg() => SetEnabled(loadingImg, false);

    public bool AlertShown => alertgameDialog is { Enabled: true };

    public void PlayAudio(AudioClip? _audioclip)
    {
        if (_audioclip is null) return;
        var source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.Clip = _audioclip;
        source.Loop = false;
        source.Play();
    }

    public void OnUpdate()
    {
        delay += Engine.Time.FrameDeltaTime;
        if (!Engine.Input.IsKeyPressed(Key.Escape)) return;
        // Esc while typing (the join address) ends the edit and keeps the text; only the next one goes back.
        if (Engine.Ui.FocusedField is { } field)
        {
            field.EndEdit();
            return;
        }
        if (delay <= BackKeyDelaySeconds) return;
        delay = 0f;
        GoBack();
    }

    /// <summary>What Esc does: closes an open alert, else leaves the game for the lobby, else the lobby for the menu.</summary>
    public void GoBack()
    {
        if (AlertShown)
        {
            CloseAlertDialog();
            return;
        }
        var net = TicTacNetworkManager.instance;
        if (currentMenu == 1)
        {
            // Leaving a game tells the other device and closes a room this device hosts.
            net?.LeaveGame();
            OpenScreen(0);
            return;
        }
        TwoPlayerSession.Leave(Engine, backScene);
    }

    private static void SetEnabled(Canvas? canvas, bool on)
    {
        if (canvas is not null) canvas.Enabled = on;
    }
}
