using TicTacToeServerModule;
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// The lobby's help for the desktop: this device's LAN address (for the host to read out), the
/// "join by address" field for networks where broadcasts do not arrive, one line of help after ten
/// seconds of searching in vain; typing a digit starts the address. HOST and JOIN look and act
/// pressable only while they would do something (HOST until a room answers, JOIN once one does), so
/// the keyboard's focus moves on to JOIN by itself when the room is found.
/// </summary>
public sealed class LobbyHelper : Component, IStarted, IUpdate
{
    public const float HelpAfterRealSeconds = 10f;

    public UiText? lanAddressText;
    public UiText? helpText;
    public UiInputField? addressField;
    public UiButton? hostButton;
    public UiButton? joinButton;

    private float searchingFor;
    private float addressAge = float.MaxValue;
    private string shownAddress = "";
    private string addressProblem = "";

    public const string HostLeftHelp = "Your friend closed the room.\nOne of you presses HOST to play again.";

    /// <summary>The help line shown after ten seconds without an answer.</summary>
    public static string NoAnswerHelp(int port) =>
        "No room answers. Same network?\nUDP port " + LanValues.WriteInt(port) + " allowed? Or type the host's address.";

    public void OnStart()
    {
        if (addressField is not null) addressField.OnEndEdit = SetDirectAddress;
        ShowLanAddress();
    }

    /// <summary>Sends to the typed address instead of the broadcast; a blank field goes back to the broadcast.</summary>
    public void SetDirectAddress(string text)
    {
        var net = TicTacNetworkManager.instance;
        if (net?.udpClient is null) return;
        if (!net.Session.SetDirectAddress(text, out addressProblem)) return;
        if (addressField is not null && net.udpClient.directAddress.Length > 0) addressField.Text = net.udpClient.directAddress;
    }

    public void OnUpdate()
    {
        var net = TicTacNetworkManager.instance;
        var canvas = TicTacCanvasManager.instance;
        if (net is null || canvas is null || canvas.currentMenu != 0) return;
        ShowLanAddress();

        if (net.serverFound) searchingFor = 0f;
        else searchingFor += Engine.Time.RealDeltaTime;
        if (hostButton is not null) hostButton.Interactable = !net.serverFound;
        if (joinButton is not null) joinButton.Interactable = net.serverFound;
        if (helpText is not null)
        {
            helpText.Text = addressProblem.Length > 0 ? addressProblem
                : net.lobbyNotice.Length > 0 ? net.lobbyNotice
                : net.hostLeft && !net.serverFound ? HostLeftHelp
                : searchingFor >= HelpAfterRealSeconds ? NoAnswerHelp(net.serverPort)
                : !net.serverFound ? ""
                : TicTacToeServer.instance is { IsListening: true } ? "Your room is open: press JOIN,\nthen your friend does."
                : "A room answers: press JOIN.";
        }
        StartAddressFromKeys(canvas);
    }

    // Typing an address needs no click: the first digit typed in the lobby opens the field with it.
    private void StartAddressFromKeys(TicTacCanvasManager canvas)
    {
        if (addressField is null || addressField.IsFocused || canvas.AlertShown) return;
        var typed = Engine.Input.TypedText;
        if (typed.Length == 0 || !char.IsAsciiDigit(typed[0])) return;
        addressField.Focus();
        addressField.Text += typed;
    }

    // The interfaces are asked once a second: enough for a cable plugged in, cheap per frame.
    private void ShowLanAddress()
    {
        if (lanAddressText is null) return;
        addressAge += Engine.Time.RealDeltaTime;
        if (addressAge < 1f) return;
        addressAge = 0f;
        var address = LanAddressing.QueryLanAddress(Engine);
        if (ReferenceEquals(address, shownAddress)) return;
        shownAddress = address;
        lanAddressText.Text = LanAddressing.Normalize(address) is { } a ? "This device: " + a : "This device has no network address";
    }
}
