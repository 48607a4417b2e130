/*
 * Builds the network objects, screens and banners of a two-player scene in a single pass that
 * starts at Build. The client manager, room server and canvas manager come first, because the
 * button callbacks and LobbyHelper hold on to them. The game, lobby, loading and alert canvases
 * are then made under one root and stored in the canvas manager, whose methods switch them on and
 * off. The banners get a separate canvas and are reached through MultiplayerUI. The caller
 * receives the live objects as Parts; the static fields here hold only looks and places.
 */
using System.Numerics;
using TicTacToeServerModule;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// What both two-player scenes share: the device's client and room server, the lobby (status line,
/// HOST and JOIN, join by address, this device's address), the game screen's header and footer,
/// the alert dialog and the loading image, and the turn and result banners. The client, the server
/// and the screens outlive scene loads until the player leaves the game.
/// </summary>
internal static class TwoPlayerScreens
{
    /// <summary>
    /// GameScreen is the transform of the game canvas itself, so whatever a scene parents to it
    /// belongs to the canvas that OpenScreen(0) turns off and OpenScreen(1) turns on.
    /// </summary>
    public sealed record Parts(TicTacNetworkManager Net, TicTacToeServer Server, TicTacCanvasManager Canvas, Transform GameScreen, MultiplayerUI Banners);

    /// <summary>
    /// Sort orders, from back to front: game 12, lobby 30, banners 40, loading 45, alert 50. Keep
    /// the banners above the lobby, or a result shown after the return to the lobby is hidden
    /// behind its backdrop.
    /// </summary>
    private const int GameLayer = 12;
    private const int BannerLayer = 40;
    private const int LobbyLayer = 30;
    private const int LoadingLayer = 45;
    private const int AlertLayer = 50;

    /// <param name="footerAtTop">Put the footer under the header (the kitchen's plate moves along the bottom).</param>
    public static Parts Build(GameEngine e, string title, bool footerAtTop = false)
    {
        // Read once and given to both the client manager and the room server, so the two agree on
        // the port.
        var port = LanPortOptions.ServerPortOf(e);
        var network = e.CreateObject("TwoPlayerNetwork");
        network.AddComponent<UDPClientComponent>();
        var net = network.AddComponent<TicTacNetworkManager>(n => n.serverPort = port);
        var server = e.Create<TicTacToeServer>("TwoPlayerRoomServer", s => s.serverPort = port);

        var root = e.CreateObject("TwoPlayerScreens");
        // PlayAudio looks for a source on this object and adds one only when there is none. All
        // screen sounds share it, so a new clip takes the place of the one before.
        root.AddComponent<Zorvic.Engine.Audio.AudioSource>();
        var canvas = root.AddComponent<TicTacCanvasManager>(c =>
        {
            c.buttonSound = e.Audio.Load("Sounds/Click");
            c.fallSound = e.Audio.Load("Sounds/ohno");
            c.victorySound = e.Audio.Load("Sounds/perfect");
        });

        var game = Layer(e, "GameCanvas", root.Transform, GameLayer);
        canvas.gameCanvas = game;
        // Below the window's valance in both kitchens (the board's wall shows it higher, the pancake kitchen's lower).
        canvas.txtHeader = UiKit.Label(e, "Header", game.Transform, "", 52f, ScenePalette.Butter, new Vector2(0f, -210f), new Vector2(680f, 70f),
            UiKit.Top, outline: ScenePalette.Outline);
        // At the top the footer's offset is 285, 75 further down than the header's 210; otherwise
        // it stands 70 up from the bottom edge.
        canvas.txtFooter = UiKit.Label(e, "Footer", game.Transform, "", 34f, ScenePalette.TextLight,
            new Vector2(0f, footerAtTop ? -285f : 70f), new Vector2(680f, footerAtTop ? 100f : 110f), footerAtTop ? UiKit.Top : UiKit.Bottom, outline: ScenePalette.Outline);

        var lobby = Layer(e, "LobbyCanvas", root.Transform, LobbyLayer);
        canvas.HUDLobby = lobby;
        var helper = BuildLobby(e, lobby.Transform, title, net, server, canvas);
        // The fields are filled here because the helper's OnStart hooks the address field once and
        // skips the hook if the field is still null.
        root.AddComponent<LobbyHelper>(h =>
        {
            h.lanAddressText = helper.Address;
            h.helpText = helper.Help;
            h.addressField = helper.Field;
            h.hostButton = helper.Host;
            h.joinButton = helper.Join;
        });

        // Neither this canvas nor the alert is hidden here; the canvas manager's OnStart closes
        // both and opens the lobby.
        var loading = Layer(e, "LoadingCanvas", root.Transform, LoadingLayer);
        canvas.loadingImg = loading;
        var shade = UiKit.Fill(e, "LoadingShade", loading.Transform);
        shade.AddComponent<UiImage>(i =>
        {
            i.Color = ScenePalette.Shade.WithAlpha(0.8f);
            // The shade only dims: pointer presses pass through it to the lobby below.
            i.RaycastTarget = false;
        });
        var plate = UiKit.Image(e, "LoadingPlate", loading.Transform, SceneArt.Get(e, SpriteNames.Plate), ScenePalette.Cream, new Vector2(0f, 300f), new Vector2(260f, 90f));
        UiKit.Image(e, "LoadingPancake", plate.Transform, SceneArt.Get(e, SpriteNames.PancakePlain), ScenePalette.Butter, new Vector2(0f, 34f), new Vector2(200f, 70f));
        UiKit.Label(e, "LoadingText", loading.Transform, "Waiting for a network…", 46f, ScenePalette.Butter, new Vector2(0f, 190f), new Vector2(660f, 70f),
            outline: ScenePalette.Outline);

        var alert = UiAlert.Build(e, root.Transform, AlertLayer, "CLOSE", () =>
        {
            canvas.PlayAudio(canvas.buttonSound);
            canvas.CloseAlertDialog();
        });
        canvas.alertgameDialog = alert.Canvas;
        canvas.alertDialogText = alert.Text;

        var banners = BuildBanners(e);
        return new Parts(net, server, canvas, game.Transform, banners);
    }

    /// <summary>
    /// The parent is the screens' root, so each layer survives scene loads together with the canvas
    /// manager that switches it.
    /// </summary>
    private static Canvas Layer(GameEngine e, string name, Transform parent, int order)
    {
        return e.Create<Canvas>(name, c => c.SortOrder = order, parent);
    }

    private static readonly UiField.Look AddressLook = new(ScenePalette.Syrup, new Vector2(460f, 70f), new Vector2(420f, 60f),
        new(34f, ScenePalette.TextLight), new(30f, ScenePalette.Cream.WithAlpha(0.7f), Bold: false));

    /// <summary>
    /// Carries just the widgets LobbyHelper works on; the status line goes straight into the canvas
    /// manager instead.
    /// </summary>
    private sealed record LobbyWidgets(UiText Address, UiText Help, UiInputField Field, UiButton Host, UiButton Join);

    private static LobbyWidgets BuildLobby(GameEngine e, Transform lobby, string title, TicTacNetworkManager net, TicTacToeServer server, TicTacCanvasManager canvas)
    {
        var back = UiKit.Fill(e, "LobbyBackdrop", lobby);
        back.AddComponent<UiImage>(i =>
        {
            i.Sprite = SceneArt.Get(e, SpriteNames.Backdrop);
            // White leaves the sprite's own colours untinted; without a sprite the backdrop is a
            // plain butter fill.
            i.Color = i.Sprite is null ? ScenePalette.Butter : Color.White;
            i.RaycastTarget = true;
        });
        UiKit.Label(e, "LobbyTitle", lobby, title, 84f, ScenePalette.Butter, new Vector2(0f, 470f), new Vector2(680f, 120f), outline: ScenePalette.Outline);
        UiKit.Label(e, "LobbySubtitle", lobby, "TWO PLAYERS ON ONE NETWORK", 30f, ScenePalette.TextLight, new Vector2(0f, 385f), new Vector2(680f, 50f),
            outline: ScenePalette.Outline);

        var card = UiKit.Card(e, "LobbyCard", lobby, SceneArt.Get(e, SpriteNames.Panel), new Vector2(0f, -10f), new Vector2(640f, 700f), "");
        var c = card.Transform;
        canvas.txtSearchServerStatus = UiKit.Label(e, "Status", c, TicTacNetworkManager.SearchingText, 34f, ScenePalette.TextDark,
            new Vector2(0f, 280f), new Vector2(580f, 60f), bold: true);

        var host = UiKit.Button(e, "HostButton", c, SceneArt.Get(e, SpriteNames.ButtonOrange), ScenePalette.Honey, "HOST", 56f,
            new Vector2(0f, 170f), new Vector2(420f, 120f), () =>
            {
                canvas.PlayAudio(canvas.buttonSound);
                net.Host(server);
            });
        // HOST is the default while no room is known. LobbyHelper keeps just one of the two
        // buttons pressable, switching on serverFound.
        host.IsDefault = true;
        var join = UiKit.Button(e, "JoinButton", c, SceneArt.Get(e, SpriteNames.ButtonGreen), ScenePalette.Mint, "JOIN", 56f,
            new Vector2(0f, 30f), new Vector2(420f, 120f), () =>
            {
                canvas.PlayAudio(canvas.buttonSound);
                // Must come before the join is sent, so the answer meets an empty kitchen. For
                // example, JOIN pressed one second after a game, inside KitchenReset's default
                // three-second wait, rebuilds at once. The lookup is made at each press because a
                // scene load replaces the kitchen while this button stays; a scene without a
                // KitchenReset skips the step.
                e.FindComponent<KitchenReset>()?.RebuildIfPending();
                net.EmitJoinGame();
            });

        UiKit.Label(e, "AddressCaption", c, "JOIN BY ADDRESS (when nothing is found)", 24f, ScenePalette.Syrup, new Vector2(0f, -70f), new Vector2(580f, 34f));
        // Nothing is wired here: LobbyHelper takes the text when the edit ends, and also opens the
        // field when a digit is typed.
        var field = UiField.Build(e, c, "AddressField", "Address", SceneArt.Get(e, SpriteNames.Pill), AddressLook, new Vector2(0f, -125f), "e.g. 192.168.1.20", 15);

        // Blank until LobbyHelper fills it, and refreshed from there when the address changes.
        var address = UiKit.Label(e, "LanAddress", c, "", 30f, ScenePalette.TextDark, new Vector2(0f, -200f), new Vector2(580f, 44f));
        // Inside the card's frame; a refused address of any length shrinks into it.
        var help = UiKit.Label(e, "HelpLine", c, "", 22f, ScenePalette.Berry, new Vector2(0f, -262f), new Vector2(540f, 70f), bold: true);
        help.ShrinkToFit = true;
        UiKit.Label(e, "KeysLine", lobby, "Tab: choose  ·  Enter: press  ·  digits: address  ·  Esc: back", 24f, ScenePalette.TextLight,
            new Vector2(0f, 60f), new Vector2(680f, 40f), UiKit.Bottom, outline: ScenePalette.Outline);
        return new LobbyWidgets(address, help, field, host, join);
    }

    private static MultiplayerUI BuildBanners(GameEngine e)
    {
        // No parent is given, unlike the other layers, so the banners belong to the scene and a
        // rebuilt kitchen brings new ones.
        var layer = UiKit.Canvas(e, "BannerCanvas", BannerLayer).Transform;
        var ui = e.CreateObject("MultiplayerUI").AddComponent<MultiplayerUI>();
        ui.YourTurn = Banner(e, layer, "YourTurn", "YOUR TURN!", ScenePalette.Mint, 1.6f, TurnBanner);
        ui.OpponentTurn = Banner(e, layer, "OpponentTurn", "FRIEND'S TURN", ScenePalette.Sky, 1.6f, TurnBanner);
        // Three seconds equals KitchenReset's default wait; a longer result banner could be cut
        // short by the rebuild.
        ui.YouWin = Banner(e, layer, "YouWin", "YOU WIN!", ScenePalette.Honey, 3f, ResultBanner);
        ui.YouLose = Banner(e, layer, "YouLose", "YOU LOSE!", ScenePalette.Berry, 3f, ResultBanner);
        return ui;
    }

    // Its band covers the header while it shows, instead of cutting through it.
    private static readonly (Vector2 At, Vector2 Size) TurnBanner = (new Vector2(0f, 380f), new Vector2(620f, 190f));

    // A game always ends on the lobby: the result shows under its card, clear of its title.
    private static readonly (Vector2 At, Vector2 Size) ResultBanner = (new Vector2(0f, -450f), new Vector2(560f, 160f));

    private static SceneObject Banner(GameEngine e, Transform layer, string name, string text, Color color, float seconds, (Vector2 At, Vector2 Size) place)
    {
        var sprite = SceneArt.Get(e, SpriteNames.LevelBanner);
        // The colour passed in shows only when the banner sprite is missing.
        var image = UiKit.Image(e, name, layer, sprite, sprite is null ? color : Color.White, place.At, place.Size);
        // The text is 60 narrower than its banner: 560 on a turn banner of 620, 500 on a result
        // banner of 560.
        UiKit.Label(e, name + "Text", image.Transform, text, 66f, ScenePalette.TextLight, new Vector2(0f, 8f), new Vector2(place.Size.X - 60f, 110f),
            outline: ScenePalette.Outline);
        image.SceneObject.AddComponent<SelfHidingBanner>(b => b.showRealSeconds = seconds);
        UiPop.Add(image.SceneObject);
        // Starts hidden, once all its parts are on. Each later SetActive(true) runs
        // SelfHidingBanner.OnEnabled, which restarts its count from zero.
        image.SceneObject.SetActive(false);
        return image.SceneObject;
    }
}
