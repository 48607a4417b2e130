/*
 * Builds the whole screen in one pass: backdrop and test object, then the network object, the
 * controls, and last the screen object that ties them together. Client and server sit on one scene
 * object, and the buttons find them through their static instances when pressed, so nothing here
 * keeps a reference to them. PingCanvasManager is handed the finished controls and from then on
 * shows answers, moves the keyboard's main button and handles Esc. BACK and Esc both end in Leave.
 */
using System.Numerics;
using PingServerModule;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Samples.Ping;

/// <summary>
/// The ping sample's scene: a counter with the test object (a pancake on a plate, draggable), the
/// start and ping buttons, the status line, the alert and the keys.
/// </summary>
internal static class PingScene
{
    public static void Build(GameEngine e)
    {
        var canvas = SampleSceneKit.Screen(e, "PingCanvas");
        SampleSceneKit.Camera(e, new Vector3(0f, 3.2f, -8f), new Vector3(0f, 0.6f, 0f), Color.FromHex("#F6E3C4"));
        SampleSceneKit.Block(e, "Counter", new Vector3(0f, -0.6f, 0f), new Vector3(12f, 1.2f, 5f), SampleSceneKit.Wood);
        // Overlaps the counter's top front edge: the counter's front is at z -2.5 and its top at y
        // 0, while this strip reaches z -2.51 and y 0.01, so it stays visible.
        SampleSceneKit.Block(e, "CounterEdge", new Vector3(0f, -0.05f, -2.45f), new Vector3(12f, 0.12f, 0.12f), SampleSceneKit.WoodDark);
        SampleSceneKit.Block(e, "Wall", new Vector3(0f, 4f, 3f), new Vector3(16f, 10f, 0.2f), SampleSceneKit.Tile);
        var g = BuildTestObject(e);

        var net = e.CreateObject("PingNetworkManager");
        // PingNetworkManager.OnStart looks for this component on its own object; without it the
        // client never connects.
        net.AddComponent<UDPClientComponent>();
        // Server and client read the same port option, so a ping goes to the port this server
        // uses.
        var server = net.AddComponent<PingServer>(s => s.serverPort = LanPortOptions.ServerPortOf(e));
        var manager = net.AddComponent<PingNetworkManager>(m => m.serverPort = LanPortOptions.ServerPortOf(e));

        SampleSceneKit.Title(e, canvas, "PING");
        var status = SampleSceneKit.Status(e, canvas, PingCanvasManager.NotStartedText, new Vector2(0f, -180f));
        var (addressField, addressProblem) = SampleSceneKit.AddressField(e, canvas, "PING BY ADDRESS (a server elsewhere)", new Vector2(0f, -300f), UiKit.Top);
        // The pair is centred with a gap of 20: this button spans -320 to -10, PING 10 to 320.
        var startButton = SampleSceneKit.Button(e, "StartServerButton", canvas, "START SERVER", ScenePalette.Mint, new Vector2(-165f, 300f), new Vector2(310f, 110f),
            () => PingServer.instance?.CreateServer(), UiKit.Bottom);
        var pingButton = SampleSceneKit.Button(e, "PingButton", canvas, "PING", ScenePalette.Sky, new Vector2(165f, 300f), new Vector2(310f, 110f),
            () => PingNetworkManager.instance?.EmitPing(), UiKit.Bottom);
        SampleSceneKit.Button(e, "BackButton", canvas, "BACK", ScenePalette.Honey, new Vector2(0f, 170f), new Vector2(260f, 96f), () => Leave(e), UiKit.Bottom);
        SampleSceneKit.Hint(e, canvas, "Tab/arrows choose · Enter press · drag the pancake · Esc back", new Vector2(0f, 70f));

        var screen = e.CreateObject("PingCanvasManager");
        // Declared before the alert because the alert's close action captures the variable; it is
        // filled in below, before anyone can press.
        PingCanvasManager? canvasManager = null;
        // The answer shows above the test object, which stays in view to show the scale it took.
        var (dialog, text) = SampleSceneKit.Alert(e, canvas, () => canvasManager?.CloseAlertDialog(), cardY: 172f, dim: false);
        var loading = SampleSceneKit.Loading(e, canvas, "Pinging…");
        // OnStart hides the alert and the loading badge through these fields, and a null field is
        // silently skipped.
        canvasManager = screen.AddComponent<PingCanvasManager>(c =>
        {
            c.alertgameDialog = dialog;
            c.alertDialogText = text;
            c.txtSearchServerStatus = status;
            c.loadingImg = loading;
            c.G = g;
            c.Leave = () => Leave(e);
            c.startButton = startButton;
            c.pingButton = pingButton;
        });
        screen.AddComponent<SampleAddressField>(a =>
        {
            a.field = addressField;
            a.problemText = addressProblem;
            a.session = () => PingNetworkManager.instance?.Session;
            // Digits are refused only while the alert is showing.
            a.takesDigits = () => canvasManager?.alertgameDialog is not { ActiveSelf: true };
        });
        // Holds until the first update, when FollowMainButton sets both buttons' default flags
        // from the server's state.
        startButton.IsDefault = true;
        if (e.GetService<PancakeSceneOptions>() is { Autoplay: true }) net.AddComponent<PingAutoplay>();
        _ = server;
        _ = manager;
    }

    /// <summary>
    /// The first two objects are normally the same one, as client and server share it.
    /// </summary>
    private static void Leave(GameEngine e) => LanSampleExit.ToMenu(e,
        () => PingNetworkManager.instance?.CloseApplication(),
        PingNetworkManager.instance?.SceneObject, PingServer.instance?.SceneObject, PingCanvasManager.instance?.SceneObject);

    /// <summary>The test object: a pancake on a small plate, with a collider so it can be dragged.</summary>
    private static SceneObject BuildTestObject(GameEngine e)
    {
        var g = e.CreateObject("G");
        g.Transform.Position = new Vector3(0f, 0.25f, 0f);
        g.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.9f, 0.35f, 0.9f));
        // "TEST" answers move the object through this component; without it they change nothing.
        g.AddComponent<TouchController>();
        // The three parts are children of G, so scaling G by an answer resizes them together.
        SampleSceneKit.Block(e, "Plate", new Vector3(0f, -0.12f, 0f), new Vector3(1f, 0.06f, 1f), ScenePalette.Cream, g.Transform, MeshShape.Cylinder);
        SampleSceneKit.Block(e, "Pancake", new Vector3(0f, 0f, 0f), new Vector3(0.78f, 0.16f, 0.78f), ScenePalette.Butter, g.Transform, MeshShape.Cylinder);
        SampleSceneKit.Block(e, "Syrup", new Vector3(0f, 0.085f, 0f), new Vector3(0.5f, 0.03f, 0.5f), ScenePalette.Syrup, g.Transform, MeshShape.Cylinder);
        return g;
    }
}
