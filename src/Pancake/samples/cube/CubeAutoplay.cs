using System.Text;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>The cube sample playing itself: the own cube drives a circle on the table, and once a
/// second the log says where the other devices' cubes are.</summary>
public sealed class CubeAutoplay : Component, IUpdate
{
    public const string PeersLine = "cube peers:";
    public float turnDegreesPerSecond = 60f;
    public float unitsPerSecond = 1.2f;
    private float untilReport = 1f;

    public void OnUpdate()
    {
        var manager = BasicNetworkManager.instance;
        if (manager?.myPlayer is not { Exists: true } own) return;
        var dt = Engine.Time.DeltaTime;
        own.GetComponent<CubeManager>()?.Steer(turnDegreesPerSecond * dt, unitsPerSecond * dt);
        untilReport -= dt;
        if (untilReport > 0f) return;
        untilReport = 1f;
        var line = new StringBuilder(PeersLine);
        foreach (var entry in manager.networkPlayers)
        {
            var cube = entry.Value;
            if (cube.isLocalPlayer || !cube.SceneObject.Exists) continue;
            line.Append(' ').Append(cube.id).Append('@').Append(LanValues.Vector3ToString(cube.Transform.Position));
        }
        Engine.Log.Write(line.ToString());
    }
}
