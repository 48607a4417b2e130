/*
 * Builds the menu scene in code: Build resets time, creates the long-lived objects and audio, then
 * fills one canvas with buttons, switches and a hidden loading panel. Click handlers are closures
 * over the LevelManager and AudioComponent made earlier in the same call, so the creation order
 * matters. Mode buttons go through LevelManager, which is handed the loading panel and its script
 * near the end, while the two-player and LAN buttons load their scenes directly. The quit prompt
 * is only passed on as a delegate, and MenuEscapeKey runs it on the first Esc that gets through.
 * Survivors can also be called from outside with another level and speed.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Audio;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Scenes;

/// <summary>
/// The menu: logo, the two game modes, the loading panel, the store link, the sound and music
/// switches and the background music. Below the modes: two-player and the LAN samples, then
/// achievements, the switches, login and share.
/// </summary>
internal static class MenuScene
{
    /// <summary>The rows below the modes (reference pixels from the screen centre).</summary>
    public static readonly Vector2 TwoPlayerRow = new(0f, -210f);
    /// <summary>
    /// Handed with SocialRow to SocialMenuButtons, which fills both rows; SettingsRow between them
    /// is filled by BuildSwitchRow. Neighbouring rows lie 120 to 125 pixels apart, so a taller
    /// button in one row needs the others moved too.
    /// </summary>
    public static readonly Vector2 ExtrasRow = new(0f, -330f);
    public static readonly Vector2 SettingsRow = new(0f, -455f);
    public static readonly Vector2 SocialRow = new(0f, -575f);

    /// <summary>The painted sprites the menu shows at once, so a launcher can have them painted early.</summary>
    public static readonly string[] Sprites =
    [
        SpriteNames.Backdrop, SpriteNames.Logo, SpriteNames.ButtonGreen, SpriteNames.ButtonOrange, SpriteNames.ButtonPurple,
        SpriteNames.ButtonBlue, SpriteNames.ButtonRound, SpriteNames.IconStar, SpriteNames.IconSoundOn, SpriteNames.IconSoundOff,
        SpriteNames.IconMusicOn, SpriteNames.IconMusicOff, SpriteNames.Plate, SpriteNames.PancakePlain,
    ];

    public static void Build(GameEngine e)
    {
        // A game left paused or over keeps the time scale at 0; the menu runs in plain time.
        e.Time.Scale = 1f;
        // The menu's own start values: a game reached without the mode buttons (through the loading
        // panel) then starts at level 1 and speed 2 instead of standing still at speed 0.
        Survivors(e, level: 1, speed: 2f);
        // Kept in a local because the button handlers below capture it; it has to exist before the
        // first of them is wired.
        var audio = SceneAudio.Build(e, musicVolume: 0.8f);

        var canvas = UiKit.Canvas(e, "MenuCanvas", 0).Transform;
        var back = UiKit.Fill(e, "Backdrop", canvas);
        back.AddComponent<UiImage>(i =>
        {
            // Without a backdrop picture the image becomes a flat Butter fill. With one the colour
            // is white, so the picture is not tinted.
            i.Sprite = SceneArt.Get(e, SpriteNames.Backdrop);
            i.Color = i.Sprite is null ? ScenePalette.Butter : Zorvic.Engine.Rendering.Color.White;
        });

        var logo = SceneArt.Get(e, SpriteNames.Logo);
        // A missing logo picture is a supported case: two outlined text labels then take about the
        // same space above the mode buttons.
        if (logo is not null)
        {
            UiKit.Image(e, "Logo", canvas, logo, Zorvic.Engine.Rendering.Color.White, new Vector2(0f, 420f), new Vector2(560f, 300f));
        }
        else
        {
            UiKit.Label(e, "Title", canvas, "ZORVIC", 120f, ScenePalette.Butter, new Vector2(0f, 430f), new Vector2(680f, 150f), outline: ScenePalette.Outline);
            UiKit.Label(e, "Subtitle", canvas, "PANCAKE", 96f, ScenePalette.TextLight, new Vector2(0f, 310f), new Vector2(680f, 120f), outline: ScenePalette.Berry);
        }

        // Must be created before BuildSwitchRow, which looks it up in the scene and does not
        // handle a missing one. Its loading panel is assigned only further down, which is early
        // enough because clicks arrive after Build has returned.
        var levels = e.Create<LevelManager>("LevelManager");
        UiKit.Button(e, "ClassicButton", canvas, SceneArt.Get(e, SpriteNames.ButtonGreen), ScenePalette.Mint, "CLASSIC", 60f,
            new Vector2(0f, 80f), new Vector2(470f, 132f), () => levels.LoadLevel(PancakeScenes.Classic));
        UiKit.Button(e, "ZorvicButton", canvas, SceneArt.Get(e, SpriteNames.ButtonOrange), ScenePalette.Honey, "ZORVIC", 60f,
            new Vector2(0f, -70f), new Vector2(470f, 132f), () => levels.LoadLevel(PancakeScenes.Zorvic));

        // Two 300 wide buttons set 157 to either side of the row's centre: the left one spans -307
        // to -7 and the right one 7 to 307, leaving a gap of 14.
        UiKit.Button(e, "TwoPlayerButton", canvas, SceneArt.Get(e, SpriteNames.ButtonBlue), ScenePalette.Sky, "2 PLAYERS", 44f,
            TwoPlayerRow + new Vector2(-157f, 0f), new Vector2(300f, 112f), () =>
            {
                audio.PlayButton();
                e.Scenes.Load(TwoPlayer.TwoPlayerFeature.SceneName);
            });
        UiKit.Button(e, "LanSamplesButton", canvas, SceneArt.Get(e, SpriteNames.ButtonBlue), ScenePalette.Sky, "LAN SAMPLES", 40f,
            TwoPlayerRow + new Vector2(157f, 0f), new Vector2(300f, 112f), () =>
            {
                audio.PlayButton();
                e.Scenes.Load(Samples.LanSamplesScene.SceneName);
            });
        BuildSwitchRow(e, canvas, audio);
        // Small in the bottom-right corner: what a player quotes in a bug report.
        UiKit.Label(e, "VersionLabel", canvas, GameVersion.Label, 20f, ScenePalette.TextDark,
            new Vector2(-10f, 6f), new Vector2(320f, 26f), anchor: new Vector2(1f, 0f), alignment: Zorvic.Engine.Rendering.TextAnchor.LowerRight, bold: false);
        SocialMenuButtons.AddTo(e, canvas, ExtrasRow, SocialRow);

        var loading = BuildLoadingPanel(e, canvas);
        // LevelManager gets both the panel object and the LoadingScript that sits on it; the two
        // must come from the same panel.
        levels.LoadingScreenPanel = loading.SceneObject;
        levels.loadingScript = loading;
        // The key needs the panel to ignore Esc while loading is shown. BuildPrompt is stored
        // here, not called, so opening the menu does not pay for the prompt's pictures.
        e.Create<MenuEscapeKey>("MenuEscapeKey", k =>
        {
            k.LoadingPanel = loading.SceneObject;
            k.BuildPrompt = BuildQuitPrompt;
        });
    }

    /// <summary>Esc's question: a card over a dimmed menu on a canvas of its own, above the menu and under the desktop dialogs.</summary>
    private static SceneObject BuildQuitPrompt(MenuEscapeKey keys)
    {
        var e = keys.Engine;
        var prompt = UiKit.Canvas(e, "QuitPromptCanvas", 50).SceneObject;
        // The shade fills the canvas and is a raycast target, so clicks beside the card land on it
        // instead of on the menu buttons underneath.
        UiKit.Fill(e, "QuitShade", prompt.Transform).AddComponent<UiImage>(i =>
        {
            i.Color = ScenePalette.Shade;
            i.RaycastTarget = true;
        });
        var card = UiKit.Card(e, "QuitPanel", prompt.Transform, SceneArt.Get(e, SpriteNames.Panel), new Vector2(0f, 0f), new Vector2(600f, 460f), "QUIT?", 72f);
        UiKit.Label(e, "QuitText", card.Transform, "Leave Zorvic Pancake?\nYour scores are saved.", 34f, ScenePalette.TextDark,
            new Vector2(0f, 20f), new Vector2(540f, 110f), bold: false);
        // The same Cancel that a second Esc calls, so both ways of staying hide the prompt and
        // play the button sound.
        UiKit.Button(e, "QuitCancelButton", card.Transform, SceneArt.Get(e, SpriteNames.ButtonGreen), ScenePalette.Mint, "CANCEL", 44f,
            new Vector2(-140f, -130f), new Vector2(250f, 110f), keys.Cancel);
        var quit = UiKit.Button(e, "QuitButton", card.Transform, SceneArt.Get(e, SpriteNames.ButtonRed), ScenePalette.Berry, "QUIT", 48f,
            new Vector2(140f, -130f), new Vector2(250f, 110f), keys.Quit);
        // Esc then Enter quits; a second Esc cancels.
        quit.IsDefault = true;
        // Returned hidden, because Ask activates it right after building. Cancel only hides it
        // again, so later presses of Esc reuse this one object.
        prompt.SetActive(false);
        return prompt;
    }

    /// <summary>The objects that live for the whole run; copies brought by a later load remove themselves.</summary>
    public static void Survivors(GameEngine e, int level, float speed)
    {
        e.Create<PlayerData>("PlayerData", p =>
        {
            p.currentLevel = level;
            p.timeSpeed = speed;
        });
        var manager = e.Create<GameManager>("GameManager");
        // The 2D sample's world limits, children of the manager so they live as long as it does.
        manager.wallLimit = Marker(e, manager, "WallLimit", new Vector3(9f, 0f, 0f));
        // Each corrected position lies half a unit inside its limit: 8.5 against 9 for the wall,
        // -4 against -4.5 for the ground. Move a pair together to keep that margin.
        manager.correctWallPos = Marker(e, manager, "CorrectWallPos", new Vector3(8.5f, 0f, 0f));
        manager.groundLimit = Marker(e, manager, "GroundLimit", new Vector3(0f, -4.5f, 0f));
        manager.correctGroundPos = Marker(e, manager, "CorrectGroundPos", new Vector3(0f, -4f, 0f));
        manager.minXPoint = Marker(e, manager, "MinXPoint", new Vector3(-8f, 0f, 0f));
        manager.maxXPoint = Marker(e, manager, "MaxXPoint", new Vector3(8f, 0f, 0f));
    }

    /// <summary>
    /// Creates an empty child of the manager. The position is local, so it matches world
    /// coordinates only while the manager itself is unmoved, unrotated and unscaled.
    /// </summary>
    private static Transform Marker(GameEngine e, GameManager manager, string name, Vector3 position)
    {
        var marker = e.CreateObject(name, manager.Transform);
        marker.Transform.LocalPosition = position;
        return marker.Transform;
    }

    private static void BuildSwitchRow(GameEngine e, Transform canvas, AudioComponent audio)
    {
        // The buttons are children of this node, so their offsets of -170, 0 and 170 count from
        // SettingsRow and the whole group moves with it.
        var row = UiKit.Node(e, "SettingsRow", canvas, SettingsRow, new Vector2(600f, 116f));
        var round = SceneArt.Get(e, SpriteNames.ButtonRound);
        var levels = e.FindComponent<LevelManager>()!;
        UiKit.IconButton(e, "RateButton", row.Transform, round, SceneArt.Get(e, SpriteNames.IconStar), ScenePalette.Berry,
            new Vector2(-170f, 0f), 108f, () =>
            {
                audio.PlayButton();
                levels.RateApp();
            });

        var controller = e.Create<SoundController>("SoundController");
        // The on and off buttons of a pair share one spot and are meant to be shown one at a time.
        // They start without a click handler because each handler needs both buttons of its pair.
        var soundOn = UiKit.IconButton(e, "SoundOn", row.Transform, round, SceneArt.Get(e, SpriteNames.IconSoundOn), ScenePalette.Sky, Vector2.Zero, 108f, null);
        var soundOff = UiKit.IconButton(e, "SoundOff", row.Transform, round, SceneArt.Get(e, SpriteNames.IconSoundOff), ScenePalette.Syrup, Vector2.Zero, 108f, null);
        var musicOn = UiKit.IconButton(e, "MusicOn", row.Transform, round, SceneArt.Get(e, SpriteNames.IconMusicOn), ScenePalette.Plum, new Vector2(170f, 0f), 108f, null);
        var musicOff = UiKit.IconButton(e, "MusicOff", row.Transform, round, SceneArt.Get(e, SpriteNames.IconMusicOff), ScenePalette.Syrup, new Vector2(170f, 0f), 108f, null);
        // Order matters in both arrays: index 0 is the on button, index 1 the off button.
        controller.SoundButtons = new[] { soundOn.SceneObject, soundOff.SceneObject };
        controller.MusicButtons = new[] { musicOn.SceneObject, musicOff.SceneObject };
        // Each control stores its switch and hands over to its partner.
        soundOn.OnClick = () => Swap(controller.SoundsEnable, false, soundOn, soundOff, audio);
        // The flag is the state being switched to. Clicking SoundOff stores true, hides SoundOff
        // and shows SoundOn.
        soundOff.OnClick = () => Swap(controller.SoundsEnable, true, soundOff, soundOn, audio);
        musicOn.OnClick = () => Swap(controller.MusicEnable, false, musicOn, musicOff, audio);
        musicOff.OnClick = () => Swap(controller.MusicEnable, true, musicOff, musicOn, audio);
        // Without the round button picture the buttons get text captions. Only that one sprite is
        // tested, not the icons.
        if (round is null)
        {
            Caption(e, soundOn, "SFX");
            Caption(e, soundOff, "SFX OFF");
            Caption(e, musicOn, "MUSIC");
            Caption(e, musicOff, "MUSIC OFF");
            // The rate button was not kept in a local, so it is found by name; renaming it above
            // without changing this string breaks the lookup.
            Caption(e, e.Find("RateButton")!.GetComponent<UiButton>()!, "RATE");
        }
    }

    private static void Caption(GameEngine e, UiButton button, string text)
        => UiKit.Label(e, button.SceneObject.Name + "Caption", button.Transform, text, 22f, ScenePalette.TextDark,
            Vector2.Zero, new Vector2(104f, 30f));

    /// <summary>
    /// Stores the new value before playing the click, so PlayButton already runs under the new
    /// setting. Showing the partner as the clicked button hides keeps one of the two reachable.
    /// </summary>
    private static void Swap(Action<bool> store, bool on, UiButton from, UiButton to, AudioComponent audio)
    {
        store(on);
        from.SceneObject.SetActive(false);
        to.SceneObject.SetActive(true);
        audio.PlayButton();
    }

    /// <summary>
    /// One static controller serves each panel built. The event fires at 0.35 seconds, the full
    /// length of LoadingIn, and finds the LoadingHelper through the animator, so both components
    /// must stay on the same panel.
    /// </summary>
    private static readonly AnimatorController LoadingPanelController = new AnimatorController("LoadingIn")
        .Add(new AnimState("LoadingIn", 0.35f).On(0.35f, static a => a.GetComponent<LoadingHelper>()?.EnablePlate(), "EnablePlate"))
        .Add(new AnimState("LoadingHold", 1f, loop: true))
        .TransitionAfter("LoadingIn", "LoadingHold", 1f);

    private static LoadingScript BuildLoadingPanel(GameEngine e, Transform canvas)
    {
        var panel = UiKit.Fill(e, "LoadingPanel", canvas);
        panel.AddComponent<UiImage>(i =>
        {
            // The panel stays slightly see-through, and as a raycast target it catches clicks
            // meant for the menu while loading.
            i.Color = ScenePalette.Shade.WithAlpha(0.88f);
            i.RaycastTarget = true;
        });
        // A plate with a pancake pops in once the panel has faded up (its animation's event).
        var plate = UiKit.Image(e, "LoadingPlate", panel.Transform, SceneArt.Get(e, SpriteNames.Plate), ScenePalette.Cream, new Vector2(0f, 210f), new Vector2(260f, 90f));
        UiKit.Image(e, "LoadingPancake", plate.Transform, SceneArt.Get(e, SpriteNames.PancakePlain), ScenePalette.Butter, new Vector2(0f, 34f), new Vector2(200f, 70f));
        // The pancake is a child of the plate, so hiding or showing the plate covers both.
        plate.SceneObject.SetActive(false);
        panel.AddComponent<LoadingHelper>(h => h.Plate = plate.SceneObject);
        panel.AddComponent<Animator>(a =>
        {
            a.Controller = LoadingPanelController;
            // Unscaled time lets the panel animate even when the game's time scale is 0.
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        UiKit.Label(e, "LoadingTitle", panel.Transform, "Loading…", 64f, ScenePalette.Butter, new Vector2(0f, 90f), new Vector2(600f, 90f), outline: ScenePalette.Outline);
        var barBack = UiKit.Image(e, "LoadingBar", panel.Transform, null, ScenePalette.Cocoa, new Vector2(0f, -10f), new Vector2(520f, 44f));
        // The fill starts at zero width and is 36 high inside a 44 high bar, leaving 4 pixels
        // above and below. The scroll bar below uses it as its handle, so its Size acts as the
        // progress.
        var handle = UiKit.Image(e, "LoadingFill", barBack.Transform, null, ScenePalette.Honey, Vector2.Zero, new Vector2(0f, 36f));
        var bar = barBack.SceneObject.AddComponent<UiScrollBar>(b =>
        {
            b.Handle = handle.Rect;
            // Players cannot drag the bar; it only displays progress.
            b.Interactable = false;
            b.Size = 0f;
        });
        var percent = UiKit.Label(e, "LoadingPercent", panel.Transform, "0%", 40f, ScenePalette.TextLight, new Vector2(0f, -80f), new Vector2(300f, 60f));
        var script = panel.AddComponent<LoadingScript>(l =>
        {
            // Classic is the scene name the script starts out with.
            l.SceneName = PancakeScenes.Classic;
            l.isMain = true;
            l.LoadingSlider = bar;
            l.timeText = percent;
        });
        // Hidden last, once everything is attached. MenuEscapeKey reads this active state, so a
        // panel left showing would also swallow Esc.
        panel.SetActive(false);
        return script;
    }
}
