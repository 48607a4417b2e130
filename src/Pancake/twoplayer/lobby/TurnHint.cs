using UDPClientModule;
using Zorvic.Engine;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>Keeps the game screen's footer telling the player what to do once a game runs: whose
/// turn it is and how to play it. Before the game starts the footer shows the join texts.</summary>
public sealed class TurnHint : Component, IUpdate, IDestroyed
{
    public string yourTurnText = "Your turn";
    public string friendsTurnText = "Your friend's turn…";

    // The client outlives this scene; its registrations go with this component.
    private UDPClientComponent? listeningTo;
    private bool playing;
    private bool? shownTurn;

    public void OnUpdate()
    {
        var net = TicTacNetworkManager.instance;
        if (net?.udpClient is not { } client) return;
        if (listeningTo is null && client.handlers.Count > 0)
        {
            // After the controller's own handlers, so the turn they set is already there.
            listeningTo = client;
            client.On("START_GAME", OnStarted);
            client.On("GAME_OVER", OnEnded);
            client.On("USER_DISCONNECTED", OnEnded);
        }
        if (!playing || TicTacCanvasManager.instance is not { currentMenu: 1, txtFooter: { } footer }) return;
        if (shownTurn == net.myTurn) return;
        shownTurn = net.myTurn;
        footer.Text = net.myTurn ? yourTurnText : friendsTurnText;
    }

    public void OnDestroyed()
    {
        if (listeningTo is not { } client) return;
        listeningTo = null;
        client.Off("START_GAME", OnStarted);
        client.Off("GAME_OVER", OnEnded);
        client.Off("USER_DISCONNECTED", OnEnded);
    }

    private void OnStarted(SocketUDPEvent _)
    {
        playing = true;
        shownTurn = null;
    }

    private void OnEnded(SocketUDPEvent _) => playing = false;
}
