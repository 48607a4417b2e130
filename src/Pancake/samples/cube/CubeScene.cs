using System.Numerics;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>
/// The cube sample's scene: a kitchen table seen from above at an angle, the device's network
/// object (client, manager and server), a status line and the keys. Cubes appear on the table top
/// as devices join: the own one in butter yellow with a dark top, the others in their colours.
/// </summary>
internal static class CubeScene
{
    public static readonly Vector3 TableTop = new(0f, 0f, 0f);
    public const float CubeSize = 1f;
    /// <summary>Half the table top's size across (x) and along (z) the screen.</summary>
    public const float TableHalfWidth = 5f;
    public const float TableHalfDepth = 3.75f;

    public static void Build(GameEngine e)
    {
        var canvas = SampleSceneKit.Screen(e, "CubeCanvas");
        SampleSceneKit.Camera(e, new Vector3(0f, 9.5f, -9.5f), new Vector3(0f, 0f, 0.6f), Color.FromHex("#F6E3C4"));
        BuildTable(e);

        var spawns = new Transform[4];
        var spots = new[] { new Vector3(-2.5f, 0.5f, -1.5f), new Vector3(2.5f, 0.5f, -1.5f), new Vector3(-2.5f, 0.5f, 2f), new Vector3(2.5f, 0.5f, 2f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var spot = e.CreateObject("SpawnPoint" + i);
            spot.Transform.Position = spots[i];
            spawns[i] = spot.Transform;
        }

        var net = e.CreateObject("BasicNetworkManager");
        net.AddComponent<UDPClientComponent>();
        net.AddComponent<BasicServer>(s => s.serverPort = LanPortOptions.ServerPortOf(e));
        var manager = net.AddComponent<BasicNetworkManager>(m =>
        {
            m.serverPort = LanPortOptions.ServerPortOf(e);
            m.cubePrefabs = [CubeTemplate(own: true), CubeTemplate(own: false)];
            m.spawnPoints = spawns;
        });

        SampleSceneKit.Title(e, canvas, "CUBES");
        var status = SampleSceneKit.Status(e, canvas, "", new Vector2(0f, -180f));
        SampleSceneKit.Hint(e, canvas, "←/→ or A/D turn · ↑/↓ or W/S move · drag a cube · Esc back", new Vector2(0f, 150f));
        // The arrows steer the cube here, so the button does not take the keyboard; Esc goes back.
        SampleSceneKit.Button(e, "BackButton", canvas, "BACK", ScenePalette.Honey, new Vector2(0f, 70f), new Vector2(260f, 96f),
            () => Leave(e, net), UiKit.Bottom).KeyboardFocusable = false;
        net.AddComponent<CubeStatus>(s => s.status = status);
        LanAddressField.Build(e, canvas, new Vector2(0f, 250f), () => BasicNetworkManager.instance?.Session, UiKit.Bottom);
        e.Create<SampleKeys>("Keys", k => k.Back = () => Leave(e, net));
        if (e.GetService<PancakeSceneOptions>() is { Autoplay: true })
            net.AddComponent<CubeAutoplay>();
        _ = manager;
    }

    private static void Leave(GameEngine e, SceneObject net)
        => LanSampleExit.ToMenu(e, () => BasicNetworkManager.instance?.EmitDisconnect(), BasicNetworkManager.instance?.SceneObject ?? net);

    private static void BuildTable(GameEngine e)
    {
        SampleSceneKit.Block(e, "Floor", new Vector3(0f, -4.2f, 0f), new Vector3(40f, 0.2f, 40f), SampleSceneKit.TileDark);
        SampleSceneKit.Block(e, "TableTop", TableTop - new Vector3(0f, 0.15f, 0f), new Vector3(TableHalfWidth * 2f, 0.3f, TableHalfDepth * 2f), SampleSceneKit.Wood);
        SampleSceneKit.Block(e, "TableRim", TableTop - new Vector3(0f, 0.4f, 0f), new Vector3(10.4f, 0.2f, 7.9f), SampleSceneKit.WoodDark);
        var legs = new[] { new Vector3(-4.5f, -2.3f, -3.3f), new Vector3(4.5f, -2.3f, -3.3f), new Vector3(-4.5f, -2.3f, 3.3f), new Vector3(4.5f, -2.3f, 3.3f) };
        for (var i = 0; i < legs.Length; i++)
            SampleSceneKit.Block(e, "TableLeg" + i, legs[i], new Vector3(0.45f, 3.8f, 0.45f), SampleSceneKit.WoodDark);
        // A checked cloth down the middle, so turning and moving cubes read against it.
        for (var x = -3; x <= 3; x++)
        {
            for (var z = -2; z <= 2; z++)
            {
                if (((x + z) & 1) != 0) continue;
                SampleSceneKit.Block(e, "Cloth", new Vector3(x * 0.9f, 0.005f, z * 0.9f), new Vector3(0.9f, 0.01f, 0.9f), ScenePalette.Cream);
            }
        }
    }

    /// <summary>A cube with a collider for dragging and a marker on its front face, so its facing shows.</summary>
    private static Template CubeTemplate(bool own) => new(own ? "OwnCube" : "NetworkCube", root =>
    {
        var e = root.Engine;
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(CubeSize, CubeSize, CubeSize));
        root.AddComponent<CubeManager>();
        root.AddComponent<CubeLook>();
        var body = SampleSceneKit.Block(e, "Body", Vector3.Zero, new Vector3(CubeSize, CubeSize, CubeSize), own ? ScenePalette.Butter : ScenePalette.Sky, root.Transform);
        body.Tag = "CubeBody";
        SampleSceneKit.Block(e, "Nose", new Vector3(0f, 0.15f, CubeSize * 0.5f + 0.04f), new Vector3(0.36f, 0.36f, 0.08f), ScenePalette.Cocoa, root.Transform);
        if (own) SampleSceneKit.Block(e, "Cap", new Vector3(0f, CubeSize * 0.5f + 0.03f, 0f), new Vector3(0.7f, 0.06f, 0.7f), ScenePalette.Syrup, root.Transform);
    });
}
