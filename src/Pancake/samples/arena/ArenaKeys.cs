using Zorvic.Engine;
using Zorvic.Engine.Input;
using UDPServerModule;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>The lobby with the keyboard: Enter presses the screen's main button (join on the main
/// menu, host on the host screen, join on the join screen) or closes the alert.</summary>
public sealed class ArenaKeys : Component, IUpdate
{
    public void OnUpdate()
    {
        if (!Engine.Input.IsKeyPressed(Key.Enter)) return;
        var canvas = CanvasManager.instance;
        if (canvas is null) return;
        if (canvas.alertgameDialog is { ActiveSelf: true })
        {
            canvas.CloseAlertDialog();
            return;
        }
        switch (canvas.currentMenu)
        {
            case 0:
                canvas.OpenScreen(2);
                break;
            case 1:
                UDPServer.instance?.CreateServer();
                break;
            case 2:
                // The name field ends its edit on Enter; the same press joins.
                NetworkManager.instance?.EmitJoin();
                break;
        }
    }
}
