using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>
/// The arena's lobby screens: 0 the main menu, 1 a new game (host), 2 joining, 3 in game; an alert
/// and a loading badge over them. Esc held for a second goes one step back: it closes the alert,
/// goes from the host and join screens back to the main menu, and from the main menu and the game
/// leaves the sample (the phone's back key quit the app; the desktop goes back to the game's menu).
/// </summary>
public sealed class CanvasManager : Component, IStarted, IUpdate
{
    private static readonly InstanceSlot<CanvasManager> Slot = new();

    public static CanvasManager? instance => Slot.Current;

    public SceneObject? pLobby;
    public SceneObject? mainMenu;
    public SceneObject? uiNewGame;
    public SceneObject? uijoin;
    public SceneObject? gameCanvas;
    public SceneObject? alertgameDialog;
    public SceneObject? loadingImg;
    public UiInputField? inputLogin;
    public UiInputField? inputHostName;
    public UiText? alertDialogText;
    public UiText? txtSearchServerStatus;
    public UiText? txtHealth;
    public SceneObject? lobbyCamera;
    public int currentMenu;
    public UiSlider? healthSlider;
    public float delay;
    /// <summary>What leaving the sample does; the scene sets it.</summary>
    public Action? Leave;
    private bool focusNameField;
    private readonly EscapeHold escape = new();

    public void OnStart()
    {
        if (!Slot.ClaimAndKeepOnLoad(this)) return;
        OpenScreen(0);
        CloseAlertDialog();
    }

    public void OnUpdate()
    {
        if (focusNameField)
        {
            focusNameField = false;
            if (currentMenu == 2) inputLogin?.Focus();
        }
        delay += Engine.Time.DeltaTime;
        if (!escape.Update(Engine)) return;
        if (alertgameDialog is { ActiveSelf: true })
        {
            CloseAlertDialog();
            delay = 0f;
            return;
        }
        if (currentMenu is 1 or 2)
        {
            OpenScreen(0);
            delay = 0f;
        }
        else if (currentMenu is 0 or 3)
        {
            delay = 0f;
            Leave?.Invoke();
        }
    }

    public void OpenScreen(int _current)
    {
        switch (_current)
        {
            case 0:
                Show(true, mainMenu: true, newGame: false, join: false, game: false);
                lobbyCamera?.SetActive(true);
                break;
            case 1:
                Show(null, mainMenu: false, newGame: true, join: false, game: false);
                lobbyCamera?.SetActive(true);
                break;
            case 2:
                Show(null, mainMenu: false, newGame: false, join: true, game: false);
                lobbyCamera?.SetActive(true);
                // The keyboard's focus never reaches a text field: typing goes to the name at once, Enter ends it, Enter again joins.
                // Given after this frame's keys, or the Enter that opened the screen would end the edit at once.
                focusNameField = true;
                break;
            case 3:
                pLobby?.SetActive(false);
                gameCanvas?.SetActive(true);
                break;
            default:
                return;
        }
        currentMenu = _current;
    }

    private void Show(bool? lobby, bool mainMenu, bool newGame, bool join, bool game)
    {
        if (lobby is { } l) pLobby?.SetActive(l);
        this.mainMenu?.SetActive(mainMenu);
        uiNewGame?.SetActive(newGame);
        uijoin?.SetActive(join);
        gameCanvas?.SetActive(game);
        if (newGame || join) pLobby?.SetActive(true);
    }

    public void ShowAlertDialog(string _message)
    {
        if (alertDialogText is not null) alertDialogText.Text = SampleSceneKit.AlertLines(_message);
        // On the log too, so a run without a window shows what its player would have read.
        Engine.Log.Write("Arena alert: " + _message.Replace('\n', ' '));
        alertgameDialog?.SetActive(true);
    }

    public void CloseAlertDialog() => alertgameDialog?.SetActive(false);

    public void ShowLoadingImg() => loadingImg?.SetActive(true);

    public void CloseLoadingImg() => loadingImg?.SetActive(false);
}
