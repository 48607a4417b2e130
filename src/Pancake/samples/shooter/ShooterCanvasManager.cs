using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Input;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>
/// The shooter's screens: the lobby (menu 0) and the game (menu 1), the alert, the loading image and
/// a short message line. Esc, held after the first second, leaves the sample for the game's menu.
/// </summary>
public sealed class ShooterCanvasManager : Component, IStarted, IUpdate
{
    /// <summary>Game seconds a message from <see cref="ShowMessage"/> stays up.</summary>
    public const float MessageSeconds = 4f;

    private static readonly InstanceSlot<ShooterCanvasManager> Slot = new();

    public Canvas? HUDLobby;
    public Canvas? gameCanvas;
    public Canvas? alertgameDialog;
    public Canvas? loadingImg;
    public UiText? alertDialogText;
    public UiText? txtSearchServerStatus;
    public UiText? messageText;
    public UiText? txtLog;
    /// <summary>Says in the lobby that no game answered yet, so JOIN will start one here.</summary>
    public UiText? txtSearchHint;
    public UiText? txtLocalPlayerName;
    public UiText? txtNetworkPlayerName;
    public UiText? txtLocalPlayerHealth;
    public UiText? txtNetworkPlayerHealth;
    public Camera? lobbyCamera;
    public int currentMenu;
    public AudioClip? buttonSound;
    public UiInputField? inputLogin;
    /// <summary>Join by address: messages go to the typed host instead of the broadcast.</summary>
    public UiInputField? inputAddress;
    /// <summary>The face of each avatar, for the lobby and the health panels.</summary>
    public Sprite[] spriteFacesPref = [];
    public UiImage? localPlayerImg;
    public UiImage? networkPlayerImg;
    public float delay;
    /// <summary>Played at every hit the server counts.</summary>
    public AudioClip? hitSound;
    /// <summary>What leaving the sample does (back to the game's menu).</summary>
    public Action? OnLeave { get; set; }

    private float messageUntil = float.PositiveInfinity;
    // After Esc closed the alert, it must be let go before it can leave.
    private bool escapeSpent;

    /// <summary>The live screens; a destroyed one counts as empty.</summary>
    public static ShooterCanvasManager? instance => Slot.Current;

    public void OnStart()
    {
        if (!Slot.ClaimAndKeepOnLoad(this)) return;
        OpenScreen(0);
        CloseAlertDialog();
        CloseLoadingImg();
        if (messageText is not null)
        {
            messageText.Text = "";
            messageText.Enabled = false;
        }
    }

    public void OnUpdate()
    {
        delay += Engine.Time.FrameDeltaTime;
        if (messageText is { Enabled: true } message && Engine.Time.GameTime >= messageUntil)
        {
            message.Text = "";
            message.Enabled = false;
            messageUntil = float.PositiveInfinity;
        }

        var input = Engine.Input;
        if (!input.IsKeyHeld(Key.Escape)) escapeSpent = false;
        // Esc while typing ends the edit (the text is kept), it does not leave.
        if (input.IsKeyPressed(Key.Escape) && Engine.Ui.FocusedField is { } typing)
        {
            typing.EndEdit();
            escapeSpent = true;
            return;
        }
        if (alertgameDialog is { Enabled: true })
        {
            // Enter and Space press its OK button; Esc closes it too.
            if (input.IsKeyPressed(Key.Escape))
            {
                CloseAlertDialog();
                escapeSpent = input.IsKeyHeld(Key.Escape);
            }
            return;
        }
        if (input.IsKeyHeld(Key.Escape) && !escapeSpent && delay > 1f && currentMenu is >= 0 and <= 3)
        {
            escapeSpent = true;
            OnLeave?.Invoke();
            return;
        }
        if (currentMenu == 0) StartNameFromKeys(input);
        ShowSearchHint();
    }

    // The status line is empty while nobody answers; the hint shares its place until a game answers.
    // While the room is sought the finding pill stands there instead, over neither.
    private void ShowSearchHint()
    {
        var finding = loadingImg is { Enabled: true };
        if (txtSearchServerStatus is { } status && status.Enabled == finding) status.Enabled = !finding;
        if (txtSearchHint is not { } hint) return;
        var show = !finding && currentMenu == 0 && ShooterNetworkManager.instance is { serverFound: false } && txtSearchServerStatus is not { Text.Length: > 0 };
        if (hint.Enabled != show) hint.Enabled = show;
    }

    // The fields are no buttons, so Tab never reaches them: the first letter typed in the lobby
    // opens the name with it, the first digit the address (Space stays the focused button's key).
    private void StartNameFromKeys(InputState input)
    {
        if (Engine.Ui.FocusedField is not null) return;
        var typed = input.TypedText;
        if (typed.Length == 0) return;
        var field = char.IsAsciiDigit(typed[0]) ? inputAddress : char.IsLetter(typed[0]) ? inputLogin : null;
        if (field is not { IsActiveAndEnabled: true }) return;
        field.Focus();
        field.Text += typed;
    }

    public void OpenScreen(int _current)
    {
        switch (_current)
        {
            case 0:
                if (HUDLobby is not null) HUDLobby.Enabled = true;
                if (gameCanvas is not null) gameCanvas.Enabled = false;
                break;
            case 1:
                if (HUDLobby is not null) HUDLobby.Enabled = false;
                if (gameCanvas is not null) gameCanvas.Enabled = true;
                break;
            default:
                return;
        }
        currentMenu = _current;
        PlaceMessage();
    }

    private void PlaceMessage()
    {
        if (messageText?.SceneObject.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = currentMenu == 1 ? GameMessageAt : LobbyMessageAt;
    }

    public void ShowAlertDialog(string _message)
    {
        if (alertDialogText is not null) alertDialogText.Text = _message;
        if (alertgameDialog is not null) alertgameDialog.Enabled = true;
    }

    public void CloseAlertDialog()
    {
        if (alertgameDialog is not null) alertgameDialog.Enabled = false;
    }

    public void ShowLoadingImg()
    {
        if (loadingImg is not null) loadingImg.Enabled = true;
    }

    public void CloseLoadingImg()
    {
        if (loadingImg is not null) loadingImg.Enabled = false;
    }

    /// <summary>Where the message line stands in the game (under the health panels) and in the
    /// lobby (above the card, clear of its status line and the gunner's head).</summary>
    public static readonly System.Numerics.Vector2 GameMessageAt = new(0f, 330f);
    public static readonly System.Numerics.Vector2 LobbyMessageAt = new(0f, 592f);

    /// <summary>Shows a line for four game seconds; a newer message restarts the time.</summary>
    public void ShowMessage(string _message)
    {
        if (messageText is null) return;
        PlaceMessage();
        messageText.Text = _message;
        messageText.Enabled = true;
        messageUntil = Engine.Time.GameTime + MessageSeconds;
    }

    /// <summary>Plays a clip once on this object's own audio source.</summary>
    public void PlayAudio(AudioClip? _audioclip)
    {
        if (_audioclip is null || !Services.AudioComponent.EffectsOn(Engine)) return;
        if (GetComponent<AudioSource>() is not { } source) return;
        source.Clip = _audioclip;
        source.Play();
    }

    public void PlayButtonSound() => PlayAudio(buttonSound);

    public void PlayHit() => PlayAudio(hitSound);

    public const string NoGameFoundHint = "No game found yet: JOIN starts one here";

    /// <summary>What the other's panel says until someone joins.</summary>
    public const string NoOpponentName = "Waiting...";

    /// <summary>Shows a face in a health panel; with none the image is hidden (not a blank square).</summary>
    public static void ShowFace(UiImage? image, Sprite? face)
    {
        if (image is null) return;
        image.Sprite = face;
        image.Enabled = face is not null;
    }

    /// <summary>The other's panel while this player is alone in the room.</summary>
    public void ShowNoOpponent()
    {
        ShowFace(networkPlayerImg, null);
        if (txtNetworkPlayerName is { } name) name.Text = NoOpponentName;
        if (txtNetworkPlayerHealth is { } health) health.Text = "";
    }

    /// <summary>The face of an avatar, or none for an index without one.</summary>
    public Sprite? FaceOf(int avatar) => avatar >= 0 && avatar < spriteFacesPref.Length ? spriteFacesPref[avatar] : null;
}
