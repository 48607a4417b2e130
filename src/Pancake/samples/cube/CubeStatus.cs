using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>The status line: searching, hosting, or how many cubes are on the table; what just
/// happened (a lost table, a cube gone) for a few seconds. "Hosting" only while this device's
/// server listens.</summary>
public sealed class CubeStatus : Component, IUpdate
{
    public UiText? status;

    public void OnUpdate()
    {
        var manager = BasicNetworkManager.instance;
        if (status is null || manager is null) return;
        var text = Line(manager, Engine.Time.RealTime);
        if (status.Text != text) status.Text = text;
    }

    /// <summary>What the line says now.</summary>
    public static string Line(BasicNetworkManager manager, float realTime)
    {
        var server = BasicServer.instance;
        var listening = server is { IsListening: true };
        if (manager.udpClient is { noNetwork: true }) return "No network: connect to a network to play";
        if (manager.Notice.Length > 0 && realTime < manager.NoticeUntil) return manager.Notice;
        if (manager.Refused) return BasicNetworkManager.TableFullNotice;
        if (manager.myPlayer is { Exists: true })
        {
            var cubes = CountCubes(manager);
            if (cubes > 1) return "At the table: " + LanValues.WriteInt(cubes) + " cubes";
            return listening ? "Hosting: waiting for other cubes" : "At the table: your cube only";
        }
        if (manager.serverFound) return "Table found, sitting down…";
        if (listening) return "Hosting the table…";
        if (server?.StartFailure is { } why) return "Could not host here (" + why + "): looking for the table";
        return "Looking for a table on the network…";
    }

    private static int CountCubes(BasicNetworkManager manager)
    {
        var count = 0;
        foreach (var entry in manager.networkPlayers)
        {
            if (entry.Value.SceneObject.Exists) count++;
        }
        return count;
    }
}
