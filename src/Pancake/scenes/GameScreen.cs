/*
 * Builds the whole on-canvas side of a game scene once, before play, and hands back the pieces
 * that the scene wires up further. Build creates the two managers first, then each builder makes
 * its widgets and stores them in the managers' fields, which are the state the builders share.
 * Some builders read what earlier ones stored, so their order matters. Pop-ups, countdowns, shade
 * and cards are built hidden; only the bar, the combo meter and the tutorial hint start visible.
 * Button actions look up the running game when pressed, because it does not exist yet while the
 * screen is built.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Scenes;

/// <summary>
/// The game screen: the HUD (score, best, timer, level, misses, coins, combo), the pop-ups over the
/// field, the countdowns, and the pause, keep-stack and game-over cards with their buttons.
/// </summary>
internal static class GameScreen
{
    /// <summary>What the scene wires into the rest of the game.</summary>
    public sealed record Parts(GameUIManager Ui, LifeManager Life, SceneObject KeepButton, Vector2 CoinTarget, UiText CoinText);

    // Canvas layers: HUD, then the dimming layer and cards, then the resume countdown over everything.
    private const int HudLayer = 10;
    /// <summary>
    /// Has to stay above HudLayer, so that the shade and the cards cover the bar and its pause
    /// button.
    /// </summary>
    private const int CardLayer = 20;
    /// <summary>
    /// Has to stay above CardLayer. The resume countdown also needs a canvas of its own because the
    /// pause card is hidden while it runs.
    /// </summary>
    private const int TopLayer = 30;

    /// <summary>
    /// Needs ten digit sprites indexed by their value, since digits[0] is used as the picture of a
    /// zero. The scene name is only passed on, to the retry button.
    /// </summary>
    public static Parts Build(GameEngine e, string sceneName, Sprite[] digits)
    {
        // Both managers come first because every builder below writes into one or both of them.
        var uiObj = e.CreateObject("GameUIManager");
        var ui = uiObj.AddComponent<GameUIManager>();
        // The limit comes from GameScene.MaxEnergy, but the "0/2" in the retry labels' opening
        // texts is typed by hand. Change those texts along with the constant.
        var life = e.CreateObject("LifeManager").AddComponent<LifeManager>(l => l.maxEnergy = GameScene.MaxEnergy);
        ui.LM = life;
        ui.scoreSprite = digits;

        var hudCanvas = UiKit.Canvas(e, "HudCanvas", HudLayer);
        var hud = hudCanvas.Transform;
        // Runs before the game-over card, whose mirrors take ui.scoreText and ui.highScoreText as
        // their sources. Moved after it, the mirrors would be given null.
        var (coinPoint, coinText) = BuildHud(e, hud, ui, digits);
        BuildFieldTexts(e, hud, hudCanvas, ui);

        var cards = UiKit.Canvas(e, "CardCanvas", CardLayer).Transform;
        ui.ScreenOverlay = UiKit.Fill(e, "ScreenOverlay", cards);
        ui.ScreenOverlay.AddComponent<UiImage>(i =>
        {
            i.Color = ScenePalette.Shade;
            // Lets the shade take the presses that land on it while it is shown, where the HUD bar
            // is set to let them through.
            i.RaycastTarget = true;
        });
        ui.ScreenOverlay.SetActive(false);

        var top = UiKit.Canvas(e, "TopCanvas", TopLayer).Transform;
        BuildResumeCountdown(e, top, ui);
        BuildPausePanel(e, cards, ui);
        // The KEEP button is returned as well as stored in its panel, because the scene gives it
        // to the AutoPlayer when autoplay is on.
        var keep = BuildKeepStackPanel(e, cards, ui);
        BuildGameOverPanel(e, cards, ui, life, sceneName);
        return new Parts(ui, life, keep, coinPoint, coinText);
    }

    /// <summary>
    /// Looked up on each use and assumed to be there. GameScene.Build creates the manager only
    /// after this screen, so call this from button actions and not from a builder.
    /// </summary>
    private static GameplayManager Game => GameplayManager.Instance!;

    /// <summary>
    /// Stays silent when the scene has no audio component, so a button works without sound.
    /// </summary>
    private static void Click() => AudioComponent.Instance?.PlayButton();

    /// <summary>
    /// Fills the bar and the combo meter and stores their labels in the UI manager. The coin label
    /// and the coin icon's position are returned instead, as they belong to the coin pool that the
    /// scene builds next.
    /// </summary>
    private static (Vector2 CoinPoint, UiText CoinText) BuildHud(GameEngine e, Transform hud, GameUIManager ui, Sprite[] digits)
    {
        // The bar's picture is 720×168 with its caramel edge from 104 down; the rows sit above that edge.
        var bar = UiKit.Node(e, "TopBar", hud, Vector2.Zero, new Vector2(720f, 168f), UiKit.Top);
        bar.AddComponent<UiImage>(i =>
        {
            i.Sprite = SceneArt.Get(e, SpriteNames.HudBar);
            // Without a picture the bar becomes a plain syrup-coloured strip at 78% opacity. With
            // one, white leaves the picture's own colours unchanged.
            i.Color = i.Sprite is null ? ScenePalette.Syrup.WithAlpha(0.78f) : Color.White;
            // The bar spans the full 720 units of width, so it must not take presses meant for the
            // field behind it. The pause button on it takes its own.
            i.RaycastTarget = false;
        });
        var b = bar.Transform;

        // Three columns that never overlap: score and best left of the timer pill (x 0..262), the
        // pill and level in the middle (280..440), misses and coins right of it (442..608), the pause
        // button at the edge. Every number shrinks to its room, whatever the store holds.
        UiKit.Label(e, "ScoreCaption", b, "SCORE", 24f, ScenePalette.Butter, new Vector2(26f, -8f), new Vector2(80f, 28f), UiKit.TopLeft, TextAnchor.MiddleLeft);
        ui.scoreText = UiKit.Label(e, "ScoreText", b, "0", 54f, ScenePalette.TextLight, new Vector2(26f, -36f), new Vector2(236f, 60f),
            UiKit.TopLeft, TextAnchor.MiddleLeft, outline: ScenePalette.Outline);
        UiKit.Label(e, "BestCaption", b, "BEST", 24f, ScenePalette.Butter, new Vector2(120f, -8f), new Vector2(62f, 28f), UiKit.TopLeft, TextAnchor.MiddleLeft);
        ui.highScoreText = UiKit.Label(e, "HighScoreText", b, "0", 24f, ScenePalette.TextLight, new Vector2(184f, -8f), new Vector2(78f, 28f),
            UiKit.TopLeft, TextAnchor.MiddleLeft);

        var pill = UiKit.Image(e, "TimerPill", b, SceneArt.Get(e, SpriteNames.Pill), ScenePalette.Cocoa.WithAlpha(0.65f), new Vector2(0f, -8f), new Vector2(160f, 66f), UiKit.Top);
        // The opening text agrees with GameScene.FirstLevelSeconds, which is 45. It is typed by
        // hand, so change both together.
        ui.TimerText = UiKit.Label(e, "TimerText", b, "45s", 50f, ScenePalette.Butter, new Vector2(0f, -10f), new Vector2(150f, 62f), UiKit.Top, outline: ScenePalette.Outline);
        // The pill leaves with the timer text in the level's last seconds.
        bar.AddComponent<ActiveFollower>(f =>
        {
            // The follower sits on the bar and not on the pill it controls, so hiding the pill
            // leaves the component's own object active.
            f.Leader = ui.TimerText.SceneObject;
            f.Follower = pill.SceneObject;
        });
        ui.LevelText = UiKit.Label(e, "LevelText", b, "Level 1", 26f, ScenePalette.TextLight, new Vector2(0f, -74f), new Vector2(160f, 30f), UiKit.Top);

        var missIcon = SceneArt.Get(e, SpriteNames.IconMiss);
        UiKit.Image(e, "MissIcon", b, missIcon, ScenePalette.Berry, new Vector2(-238f, -12f), new Vector2(40f, 40f), UiKit.TopRight);
        ui.errorText = UiKit.Label(e, "ErrorText", b, "0/3", 40f, ScenePalette.TextLight, new Vector2(-112f, -8f), new Vector2(126f, 46f),
            UiKit.TopRight, TextAnchor.MiddleLeft, outline: ScenePalette.Outline);
        ui.Errors = new SceneObject[3];
        // The markers run from right to left under the caramel edge. Their right offsets are -150,
        // -190 and -230, and a 40 step with 32-wide icons leaves gaps of 8. They span 126 to 158
        // from the top, inside the bar's 168. The count of three matches the "0/3" text above.
        for (var i = 0; i < 3; i++)
        {
            var marker = UiKit.Image(e, "ErrorMark" + i, b, missIcon, ScenePalette.Berry, new Vector2(-150f - i * 40f, -126f), new Vector2(32f, 32f), UiKit.TopRight);
            marker.SceneObject.SetActive(false);
            ui.Errors[i] = marker.SceneObject;
        }

        // The point returned at the end is this icon's middle, measured from the canvas centre
        // with y up. On the 720×1280 canvas the right edge is at 360 and the top at 640, so x =
        // 360 - 238 - 20 = 102 and y = 640 - 58 - 20 = 562. The coins' world target is worked out
        // from it, so moving or resizing the icon means changing that sum too.
        UiKit.Image(e, "CoinIcon", b, SceneArt.Get(e, SpriteNames.Coin), ScenePalette.Butter, new Vector2(-238f, -58f), new Vector2(40f, 40f), UiKit.TopRight);
        var coinText = UiKit.Label(e, "CoinText", b, "0", 40f, ScenePalette.Butter, new Vector2(-112f, -54f), new Vector2(126f, 46f),
            UiKit.TopRight, TextAnchor.MiddleLeft, outline: ScenePalette.Outline);

        var pause = UiKit.IconButton(e, "PauseButton", b, SceneArt.Get(e, SpriteNames.ButtonRound), SceneArt.Get(e, SpriteNames.IconPause), ScenePalette.Honey,
            new Vector2(-18f, -12f), 78f, static () =>
            {
                // The pause button pauses when Esc does: in play, or before the first touch.
                if (GameplayManager.Instance is { CanPause: true } gm) gm.PauseGame();
            }, UiKit.TopRight);
        // Esc is the pause key; Enter or Space must not pause a level in play.
        pause.KeyboardFocusable = false;

        // The combo meter: caption, the count, and its two digit pictures.
        var combo = UiKit.Node(e, "ComboMeter", hud, new Vector2(16f, -196f), new Vector2(200f, 150f), UiKit.TopLeft);
        UiKit.Label(e, "ComboCaption", combo.Transform, "COMBO", 26f, ScenePalette.Syrup, new Vector2(0f, 52f), new Vector2(200f, 34f));
        ui.scoreImg = UiKit.Image(e, "ComboDigit1", combo.Transform, digits[0], Color.White, new Vector2(-30f, -10f), new Vector2(58f, 80f));
        ui.scoreImg2 = UiKit.Image(e, "ComboDigit2", combo.Transform, digits[0], Color.White, new Vector2(30f, -10f), new Vector2(58f, 80f));
        // The meter opens with a single zero. The digits are 58 wide at -30 and 30, which leaves a
        // gap of 2 between them when both show.
        ui.scoreImg2.SceneObject.SetActive(false);
        ui.comboText = UiKit.Label(e, "ComboText", combo.Transform, "0", 26f, ScenePalette.Syrup, new Vector2(0f, -66f), new Vector2(200f, 30f), bold: false);

        // A new number label in the bar has to be added here, or a long value could run out of its
        // column into the next one.
        ui.scoreText.ShrinkToFit = ui.highScoreText.ShrinkToFit = ui.TimerText.ShrinkToFit = ui.LevelText.ShrinkToFit = true;
        ui.errorText.ShrinkToFit = coinText.ShrinkToFit = true;

        // The coin counter's canvas point: the coin icon.
        return (new Vector2(360f - 238f - 20f, 640f - 58f - 20f), coinText);
    }

    /// <summary>
    /// Builds what appears over the field during play. The canvas is passed beside its transform
    /// because TextOffset needs the canvas itself to place the "+1" label.
    /// </summary>
    private static void BuildFieldTexts(GameEngine e, Transform hud, Canvas canvas, GameUIManager ui)
    {
        ui.scoreMultiplierText = UiKit.Label(e, "ScoreMultiplierText", hud, "+1", 60f, ScenePalette.Butter, new Vector2(0f, -200f), new Vector2(200f, 80f),
            outline: ScenePalette.Outline);
        ui.scoreMultiplierText.SceneObject.AddComponent<TextOffset>(t =>
        {
            t.canvas = canvas;
            t.Offset = new Vector3(0f, 70f, 0f);
        });
        ui.scoreMultiplierText.SceneObject.SetActive(false);

        ui.scoreDeductionText = UiKit.Label(e, "ScoreDeductionText", hud, "MISS!  -1", 72f, ScenePalette.Berry, new Vector2(0f, -120f), new Vector2(560f, 100f),
            outline: ScenePalette.TextLight);
        // The miss text pops on unscaled time, while the level-cleared banner below uses scaled
        // time and so keeps to the game's own speed.
        UiPop.Add(ui.scoreDeductionText.SceneObject, unscaled: true);
        ui.scoreDeductionText.SceneObject.SetActive(false);

        var names = new[] { SpriteNames.UIReady, SpriteNames.UISet, SpriteNames.UICatch };
        var words = new[] { "READY", "SET", "CATCH!" };
        ui.CountDownImg = new SceneObject[3];
        // Builds READY, SET and CATCH! in that order, which is also their order in
        // ui.CountDownImg.
        for (var i = 0; i < 3; i++)
        {
            var sprite = SceneArt.Require(e, names[i], ScenePalette.Honey);
            var image = UiKit.Image(e, "Countdown" + names[i], hud, sprite, Color.White, new Vector2(0f, 140f), new Vector2(560f, 240f));
            // Get shows whether the real picture exists, while Require has already supplied a
            // sprite either way. When it is missing, the image turns clear and a word is written
            // over it. The image still keeps its sprite, since the voice and the start of play
            // depend on the sprite's name.
            if (SceneArt.Get(e, names[i]) is null)
            {
                image.Color = Color.Clear;
                UiKit.Label(e, "CountdownWord" + i, image.Transform, words[i], 130f, ScenePalette.Butter, Vector2.Zero, new Vector2(560f, 200f), outline: ScenePalette.Outline);
            }
            GameSceneParts.MakeStartCountdownImage(image.SceneObject);
            // Must be hidden before play, because the animation raises StartGame on its first
            // frame. An image left visible would raise it as soon as the scene ran.
            image.SceneObject.SetActive(false);
            ui.CountDownImg[i] = image.SceneObject;
        }

        var banner = UiKit.Image(e, "LevelCleared", hud, SceneArt.Get(e, SpriteNames.Banner), ScenePalette.Mint, new Vector2(0f, 220f), new Vector2(620f, 170f));
        UiKit.Label(e, "LevelClearedText", banner.Transform, "LEVEL CLEARED!", 64f, ScenePalette.TextLight, new Vector2(0f, 6f), new Vector2(600f, 100f),
            outline: ScenePalette.Outline);
        UiPop.Add(banner.SceneObject, unscaled: false);
        banner.SceneObject.SetActive(false);
        // The banner is built before the level-end countdown because that component is given a
        // reference to it.
        ui.LevelCleared = banner.SceneObject;

        var countdown = UiKit.Node(e, "GameCountDown", hud, new Vector2(0f, 120f), new Vector2(300f, 260f));
        var countText = UiKit.Label(e, "GameCountDownDigits", countdown.Transform, "5", 220f, ScenePalette.Butter, Vector2.Zero, new Vector2(300f, 260f),
            outline: ScenePalette.Outline);
        countdown.AddComponent<LevelEndCountdown>(c =>
        {
            c.Digits = countText;
            c.LevelCleared = banner.SceneObject;
        });
        countdown.SetActive(false);
        ui.GameCountDown = countdown;

        var tutorial = UiKit.Node(e, "Tutorial", hud, new Vector2(0f, -300f), new Vector2(640f, 170f));
        UiKit.Image(e, "TutorialHand", tutorial.Transform, SceneArt.Get(e, SpriteNames.IconHand), ScenePalette.Cream, new Vector2(-230f, 0f), new Vector2(110f, 110f));
        UiKit.Label(e, "TutorialText", tutorial.Transform, "Touch the plate and drag\nto catch the pancakes!", 40f, ScenePalette.TextLight,
            new Vector2(60f, 0f), new Vector2(500f, 140f), outline: ScenePalette.Outline);
        // Adds the pulse and the fade that hides the hint. Unlike the other pieces built here, the
        // hint is left active, so it shows from the start.
        GameSceneParts.MakeTutorial(tutorial);
        ui.TutorialObject = tutorial;
    }

    /// <summary>
    /// Builds the 3, 2, 1 shown after RESUME. Each image plays for one real second and then shows
    /// the next, so play resumes about three seconds after the press.
    /// </summary>
    private static void BuildResumeCountdown(GameEngine e, Transform top, GameUIManager ui)
    {
        // An empty, hidden object that ends the chain: the last image can show it and nothing
        // further starts.
        var done = UiKit.Node(e, "ResumeDone", top, Vector2.Zero, Vector2.One);
        done.SetActive(false);
        var names = new[] { SpriteNames.Countdown3, SpriteNames.Countdown2, SpriteNames.Countdown1 };
        var images = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var painted = SceneArt.Get(e, names[i]);
            var image = UiKit.Image(e, names[i], top, painted ?? SceneArt.Require(e, names[i], ScenePalette.Honey), painted is null ? Color.Clear : Color.White,
                new Vector2(0f, 80f), new Vector2(260f, 320f));
            // The object's name matters: the one named "1" ends the pause.
            image.SceneObject.Name = names[i];
            // A missing picture is replaced by its name written as text, which works because the
            // names are the digits themselves.
            if (painted is null)
                UiKit.Label(e, "ResumeDigit" + names[i], image.Transform, names[i], 260f, ScenePalette.Butter, Vector2.Zero, new Vector2(260f, 320f), outline: ScenePalette.Outline);
            // Hidden before the next loop adds the animator. A visible image would play by itself
            // and raise ResumeGame after a second.
            image.SceneObject.SetActive(false);
            images[i] = image.SceneObject;
        }
        // A second loop is needed because each image is linked to the one after it, which must
        // already exist. Index 0 leads to 1, 1 leads to 2, and 2 leads to the empty end object.
        for (var i = 0; i < 3; i++)
            GameSceneParts.MakeResumeCountdownImage(images[i], i < 2 ? images[i + 1].Transform : done.Transform);
        ui.ResumeCountdown = images;
    }

    private static void BuildPausePanel(GameEngine e, Transform cards, GameUIManager ui)
    {
        var panel = UiKit.Card(e, "PausePanel", cards, SceneArt.Get(e, SpriteNames.Panel), new Vector2(0f, 40f), new Vector2(560f, 560f), "PAUSED");
        UiPop.Add(panel);
        UiKit.Button(e, "ResumeButton", panel.Transform, SceneArt.Get(e, SpriteNames.ButtonGreen), ScenePalette.Mint, "RESUME", 56f,
            new Vector2(0f, 10f), new Vector2(400f, 120f), () =>
            {
                Click();
                // The resume countdown ends the pause; the card steps aside for it.
                ui.PausePanel.SetActive(false);
                // Showing the first image is enough to start the chain. It lives on the top
                // canvas, so hiding the card does not hide it.
                ui.ResumeCountdown[0].SetActive(true);
            });
        UiKit.Button(e, "PauseMenuButton", panel.Transform, SceneArt.Get(e, SpriteNames.ButtonOrange), ScenePalette.Honey, "MENU", 48f,
            new Vector2(0f, -150f), new Vector2(320f, 104f), () => GoToMenu(e));
        panel.SetActive(false);
        ui.PausePanel = panel;
    }

    private static SceneObject BuildKeepStackPanel(GameEngine e, Transform cards, GameUIManager ui)
    {
        var panel = UiKit.Card(e, "KeepStackPanel", cards, SceneArt.Get(e, SpriteNames.Panel), new Vector2(0f, -40f), new Vector2(620f, 560f), "KEEP THE STACK?", 56f);
        UiPop.Add(panel);
        // The 50 points are plain text here and are not read from the game, so a changed reward
        // has to be changed here as well.
        UiKit.Label(e, "KeepStackHint", panel.Transform, "KEEP: +50 points, the lower\nstack is frozen in place.\nNO: a fresh plate.", 34f, ScenePalette.TextDark,
            new Vector2(0f, 40f), new Vector2(560f, 170f), bold: false);
        var keep = UiKit.Button(e, "KeepButton", panel.Transform, SceneArt.Get(e, SpriteNames.ButtonGreen), ScenePalette.Mint, "KEEP", 56f,
            new Vector2(-135f, -170f), new Vector2(250f, 120f), () => Choose(ui, "KEEP"));
        UiKit.Button(e, "NoButton", panel.Transform, SceneArt.Get(e, SpriteNames.ButtonRed), ScenePalette.Berry, "NO", 56f,
            new Vector2(135f, -170f), new Vector2(250f, 120f), () => Choose(ui, "NO"));
        panel.SetActive(false);
        ui.KeepStackPanel = panel;
        return keep.SceneObject;
    }

    /// <summary>
    /// Passes the answer to the game as the exact string "KEEP" or "NO", then closes the card. The
    /// text on the buttons is separate and can change without touching these strings.
    /// </summary>
    private static void Choose(GameUIManager ui, string mode)
    {
        Game.ResetStage(mode);
        ui.KeepStackPanel.SetActive(false);
    }

    private static void BuildGameOverPanel(GameEngine e, Transform cards, GameUIManager ui, LifeManager life, string sceneName)
    {
        var panel = UiKit.Card(e, "GameOverPanel", cards, SceneArt.Get(e, SpriteNames.Panel), new Vector2(0f, 20f), new Vector2(620f, 820f), "GAME OVER", 76f);
        UiPop.Add(panel);
        var p = panel.Transform;
        UiKit.Label(e, "FinalScoreCaption", p, "SCORE", 34f, ScenePalette.Syrup, new Vector2(0f, 230f), new Vector2(400f, 44f));
        var final = UiKit.Label(e, "FinalScore", p, "0", 96f, ScenePalette.TextDark, new Vector2(0f, 160f), new Vector2(500f, 110f));
        final.ShrinkToFit = true;
        // The card copies the HUD's score and best labels instead of being written to, so the game
        // only has to update the HUD.
        panel.AddComponent<TextMirror>(m =>
        {
            m.Source = ui.scoreText;
            m.Target = final;
        });
        // The caption is right-aligned and ends at x = -10, and the value is left-aligned from x =
        // 12, so the two read as one line around the card's middle.
        UiKit.Label(e, "FinalBestCaption", p, "BEST", 30f, ScenePalette.Syrup, new Vector2(-70f, 90f), new Vector2(120f, 40f), alignment: TextAnchor.MiddleRight);
        var best = UiKit.Label(e, "FinalBest", p, "0", 34f, ScenePalette.TextDark, new Vector2(92f, 90f), new Vector2(160f, 40f), alignment: TextAnchor.MiddleLeft);
        best.ShrinkToFit = true;
        panel.AddComponent<TextMirror>(m =>
        {
            m.Source = ui.highScoreText;
            m.Target = best;
        });

        ui.retryText = UiKit.Label(e, "RetryText", p, "Retry? 0/2", 44f, ScenePalette.TextDark, new Vector2(0f, 20f), new Vector2(520f, 60f));
        // Retry receives the name of the scene this card was built for, so the same card serves
        // both game modes.
        var retry = UiKit.Button(e, "RetryButton", p, SceneArt.Get(e, SpriteNames.ButtonGreen), ScenePalette.Mint, "RETRY", 60f,
            new Vector2(0f, -90f), new Vector2(420f, 124f), () => Game.Retry(sceneName));
        // The rewarded-video button: offered when no energy is left; the ads layer gives it its action.
        var ad = UiKit.Button(e, "AdRetryButton", p, SceneArt.Get(e, SpriteNames.ButtonOrange), ScenePalette.Honey, "WATCH AD", 52f,
            new Vector2(0f, -90f), new Vector2(420f, 124f), null);
        // Takes the same place and size as RETRY, so only one of the two may show at a time. RETRY
        // is the one shown first.
        ad.SceneObject.SetActive(false);
        // The order matters to code that indexes this array: RETRY is 0 and the ad button is 1.
        ui.retryButtons = new[] { retry.SceneObject, ad.SceneObject };

        UiKit.Button(e, "GameOverMenuButton", p, SceneArt.Get(e, SpriteNames.ButtonOrange), ScenePalette.Honey, "MENU", 46f,
            new Vector2(0f, -230f), new Vector2(300f, 100f), () => GoToMenu(e));

        var energy = UiKit.Node(e, "EnergyRow", p, new Vector2(0f, -340f), new Vector2(560f, 60f));
        UiKit.Image(e, "EnergyIcon", energy.Transform, SceneArt.Get(e, SpriteNames.IconEnergy), ScenePalette.Honey, new Vector2(-240f, 0f), new Vector2(44f, 44f));
        // These two labels are given to the life manager and not to the UI manager, as they show
        // the energy count and its refill timer.
        life.textEnergy = UiKit.Label(e, "EnergyText", energy.Transform, "Retry 0/2", 32f, ScenePalette.Syrup, new Vector2(-70f, 0f), new Vector2(260f, 50f),
            alignment: TextAnchor.MiddleLeft);
        life.textTimer = UiKit.Label(e, "EnergyTimer", energy.Transform, "Full", 32f, ScenePalette.Syrup, new Vector2(160f, 0f), new Vector2(180f, 50f),
            alignment: TextAnchor.MiddleRight, bold: false);

        var adPanel = UiKit.Card(e, "AdPanel", cards, SceneArt.Get(e, SpriteNames.Panel), Vector2.Zero, new Vector2(560f, 380f), "FREE RETRY", 52f);
        UiKit.Label(e, "AdPanelText", adPanel.Transform, "Watch a short video\nfor one more retry.", 36f, ScenePalette.TextDark, new Vector2(0f, 10f), new Vector2(500f, 110f), bold: false);
        UiKit.Button(e, "AdPanelClose", adPanel.Transform, SceneArt.Get(e, SpriteNames.ButtonRed), ScenePalette.Berry, "CLOSE", 40f,
            new Vector2(0f, -120f), new Vector2(240f, 90f), () =>
            {
                Click();
                // CLOSE only hides this panel and grants nothing. The game-over card is a separate
                // object, so this leaves it as it was.
                adPanel.SetActive(false);
            });
        adPanel.SetActive(false);
        life.AdPanel = adPanel;

        panel.SetActive(false);
        ui.GameOverPanel = panel;
    }

    /// <summary>
    /// Shared by the pause and game-over cards. The click is requested before the menu scene is
    /// loaded.
    /// </summary>
    private static void GoToMenu(GameEngine e)
    {
        Click();
        e.Scenes.Load(PancakeScenes.Menu);
    }
}
