/*
 * Polls the network manager, its client and the local server each frame, reduces what it finds to
 * one number, and rewrites the text only when that number changes. The cube count is folded into
 * the same number, so a join or a departure also refreshes the line.
 */
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>The status line: searching, hosting, or how many cubes are on the table.</summary>
public sealed class CubeStatus : Component, IUpdate
{
    public UiText? status;
    /// <summary>
    /// No state ever equals -1, so the first computed state always gets written.
    /// </summary>
    private int shown = -1;

    public void OnUpdate()
    {
        var manager = BasicNetworkManager.instance;
        if (status is null || manager is null) return;
        // The first match wins: a missing network hides everything else, and an existing own cube
        // outranks the searching and hosting states. Counts start at 100 to stay clear of the
        // negative codes, so three cubes give 103 and read "At the table: 3 cubes".
        var state = manager.udpClient is { noNetwork: true } ? -2
            : manager.myPlayer is { Exists: true } ? 100 + CountCubes(manager)
            : manager.serverFound ? -3
            : BasicServer.instance is { serverRunning: true } ? -4
            : -5;
        if (state == shown) return;
        shown = state;
        status.Text = state switch
        {
            -2 => "No network: connect to a network to play",
            -3 => "Table found, sitting down…",
            -4 => "Hosting the table…",
            -5 => "Looking for a table on the network…",
            _ => (state - 100) == 1
                ? (BasicServer.instance is { serverRunning: true } ? "Hosting: waiting for other cubes" : "At the table: your cube only")
                : "At the table: " + LanValues.WriteInt(state - 100) + " cubes",
        };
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
