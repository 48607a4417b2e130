using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Scenes;
using Zorvic.Pancake.Tests.Services;

namespace Zorvic.Pancake.Tests.Game;

/// <summary>
/// A small game scene ("CLASSIC" or "ZORVIC") built from the game's scene parts with a plain game
/// screen, on a headless engine stepped at 60 frames per real second. Disposing it empties every
/// static slot so the next test starts clean.
/// </summary>
internal sealed class GameWorld : EngineWorld
{
    public static readonly Sprite[] Kinds = { Picture("PancakePlain"), Picture("PancakeBerry"), Picture("PancakeChoco") };
    public static readonly Sprite[] Digits = MakeDigits();
    public static readonly Sprite Ready = Picture("UIReady");
    public static readonly Sprite Set = Picture("UISet");
    public static readonly Sprite Catch = Picture("UICatch");

    private readonly float firstTimer;

    public GameWorld(bool zorvic = false, float timeSpeed = 2f, int level = 1, int energy = 2, MemorySettingsStore? settings = null, float timer = 45f)
        : base(7, settings, registerScenes: false)
    {
        firstTimer = timer;
        Settings.SetInt("totalEnergy", energy);

        var data = Engine.Create<PlayerData>("PlayerData", p =>
        {
            p.currentLevel = level;
            p.timeSpeed = timeSpeed;
        });
        Data = data;
        Engine.Scenes.Register("CLASSIC", e => Build(e, false));
        Engine.Scenes.Register("ZORVIC", e => Build(e, true));
        Engine.Scenes.LoadNow(zorvic ? "ZORVIC" : "CLASSIC");
    }

    public PlayerData Data { get; }

    public GameplayManager Gm => GameplayManager.Instance!;
    public GameUIManager Ui => Gm.gameUIManager;
    public ProjectileHelper Launcher => ProjectileHelper.Instance!;
    public ChefComponent Chef => Gm.chefComponent;
    public Transform Plate => Gm.Plate;
    public Transform Stack => Gm.Plate.GetChild(0);
    public PlayerController PlateControl => Gm.Plate.SceneObject.GetComponent<PlayerController>()!;
    public LifeManager Life => Gm.lifeManager;
    public StartingAnimation Intro { get; private set; } = null!;
    public SceneObject KeepButton { get; private set; } = null!;
    public SceneObject[] ResumeImages { get; private set; } = Array.Empty<SceneObject>();

    /// <summary>Sound names played so far ("Sounds/X" → "X").</summary>
    public List<string> Sounds
    {
        get
        {
            var names = new List<string>();
            foreach (var p in Audio.Played) names.Add(p.ClipName.Replace("Sounds/", ""));
            return names;
        }
    }

    /// <summary>Runs the intro walk until the plate is shown.</summary>
    public void FinishIntro()
    {
        for (var i = 0; i < 600 && !Plate.SceneObject.ActiveSelf; i++) Step();
        Assert.True(Plate.SceneObject.ActiveSelf, "the intro chef never handed over");
    }

    /// <summary>Puts an inert pancake straight into the stack at a height: frozen, and its own
    /// behaviour off, so it neither moves nor scores by itself.</summary>
    public SceneObject AddStacked(float y, int kind = 0)
    {
        var p = Engine.Instantiate(Launcher.Ball, new Vector3(Plate.Position.X, y, Plate.Position.Z), Quaternion.Identity);
        p.Transform.SetParent(Stack, keepWorldPose: true);
        p.Transform.GetChild(1).SceneObject.GetComponent<SpriteRenderer>()!.Sprite = Kinds[kind];
        p.GetComponent<Rigidbody>()!.IsKinematic = true;
        p.GetComponent<PancakeHelper>()!.Enabled = false;
        return p;
    }

    /// <summary>Ends the run; a failure the engine swallowed during the test fails it here.</summary>
    public override void Dispose()
    {
        var errors = Errors;
        base.Dispose();
        Assert.True(errors.Count == 0, "engine logged errors:\n" + string.Join("\n", errors));
    }


    private void Build(GameEngine e, bool zorvicMode)
    {
        var camera = GameSceneParts.BuildCamera(e);

        var audio = e.CreateObject("Audio");
        audio.AddComponent<AudioSource>();
        var second = e.CreateObject("AudioBG", audio.Transform).AddComponent<AudioSource>();
        audio.AddComponent<AudioComponent>(a => a.secondSource = second);

        var canvasObject = e.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        UiText Text(string name) => e.CreateObject(name, canvasObject.Transform).AddComponent<UiText>();
        SceneObject Panel(string name)
        {
            var o = e.CreateObject(name, canvasObject.Transform);
            o.AddComponent<UiImage>();
            o.SetActive(false);
            return o;
        }

        var life = e.CreateObject("Life").AddComponent<LifeManager>(l =>
        {
            l.maxEnergy = 2;
            l.textEnergy = Text("EnergyText");
            l.textTimer = Text("EnergyTimer");
        });

        var coinTemplate = new Template("Coin", o => o.AddComponent<SpriteRenderer>());
        var coinTarget = e.CreateObject("CoinTarget");
        var coins = e.CreateObject("Coins").AddComponent<CoinsManager>(c =>
        {
            c.coinUIText = Text("CoinText");
            c.animatedCoinPrefab = coinTemplate;
            c.target = coinTarget.Transform;
            c.maxCoins = 12;
            c.minAnimDuration = 0.5f;
            c.maxAnimDuration = 0.8f;
            c.spread = 0.5f;
            c.debugGrantKey = null;
        });

        var countdown = new SceneObject[3];
        var countdownSprites = new[] { Ready, Set, Catch };
        for (var i = 0; i < 3; i++)
        {
            var img = e.CreateObject("Countdown" + i, canvasObject.Transform);
            img.AddComponent<UiImage>(u => u.Sprite = countdownSprites[i]);
            GameSceneParts.MakeStartCountdownImage(img);
            img.SetActive(false);
            countdown[i] = img;
        }

        var resumeNames = new[] { "3", "2", "1" };
        var resumeDone = e.CreateObject("ResumeDone", canvasObject.Transform);
        resumeDone.SetActive(false);
        var resume = new SceneObject[3];
        for (var i = 0; i < 3; i++) resume[i] = e.CreateObject(resumeNames[i], canvasObject.Transform);
        for (var i = 0; i < 3; i++)
        {
            resume[i].AddComponent<UiImage>();
            GameSceneParts.MakeResumeCountdownImage(resume[i], i < 2 ? resume[i + 1].Transform : resumeDone.Transform);
            resume[i].SetActive(false);
        }
        ResumeImages = resume;

        var tutorial = e.CreateObject("Tutorial", canvasObject.Transform);
        tutorial.AddComponent<UiImage>(u => u.RaycastTarget = false);
        GameSceneParts.MakeTutorial(tutorial);

        var keepPanel = Panel("KeepStackPanel");
        var retry = Panel("RetryButton");
        var adButton = Panel("AdButton");
        var plusText = Text("PlusText");
        var scoreImg = e.CreateObject("ComboImg", canvasObject.Transform).AddComponent<UiImage>(u => u.Sprite = Digits[0]);
        var scoreImg2 = e.CreateObject("ComboImg2", canvasObject.Transform).AddComponent<UiImage>(u => u.Sprite = Digits[0]);
        var ui = e.CreateObject("GameUI").AddComponent<GameUIManager>(u =>
        {
            u.TimerText = Text("Timer");
            u.scoreText = Text("Score");
            u.scoreMultiplierText = plusText;
            u.scoreDeductionText = Text("Deduction");
            u.errorText = Text("Errors");
            u.highScoreText = Text("HighScore");
            u.CountDownImg = countdown;
            u.ResumeCountdown = resume;
            u.retryText = Text("RetryText");
            u.Errors = new[] { Panel("Error0"), Panel("Error1") };
            u.GameOverPanel = Panel("GameOverPanel");
            u.LevelText = Text("Level");
            u.LevelCleared = Panel("LevelCleared");
            u.TutorialObject = tutorial;
            u.KeepStackPanel = keepPanel;
            u.ScreenOverlay = Panel("ScreenOverlay");
            u.PausePanel = Panel("PausePanel");
            u.scoreSprite = Digits;
            u.scoreImg = scoreImg;
            u.scoreImg2 = scoreImg2;
            u.GameCountDown = Panel("GameCountDown");
            u.GameCountDown.GetComponent<UiImage>()!.RaycastTarget = false;
            u.comboText = Text("Combo");
            u.retryButtons = new[] { retry, adButton };
            u.LM = life;
        });
        plusText.SceneObject.AddComponent<TextOffset>(t => t.canvas = canvas);
        plusText.SceneObject.SetActive(false);
        ui.scoreDeductionText.SceneObject.SetActive(false);
        scoreImg2.SceneObject.SetActive(false);

        var keep = e.CreateObject("KEEP", keepPanel.Transform);
        keep.AddComponent<UiRect>(r => r.Size = new Vector2(200, 100));
        keep.AddComponent<UiImage>();
        keep.AddComponent<UiButton>(b => b.OnClick = () =>
        {
            keepPanel.SetActive(false);
            GameplayManager.Instance!.ResetStage("KEEP");
        });
        KeepButton = keep;

        var plate = GameSceneParts.BuildPlate(e, Picture("Plate"));
        var chef = GameSceneParts.BuildChef(e, new ChefSprites(Picture("Chef"), null, null, Picture("Hand"), Picture("Pan")));
        Intro = GameSceneParts.BuildIntroChef(e, new ChefSprites(Picture("Chef"), null, null, null, null), chef.Transform);
        var template = PancakeTemplate.Create(Kinds);
        GameSceneParts.BuildLauncher(e, plate.Transform, template);
        GameSceneParts.BuildMissZone(e);
        GameSceneParts.BuildEndZone(e);
        GameSceneParts.BuildComboDigits(e, Digits[0]);

        e.Create<GameplayManager>("GameplayManager", g =>
        {
            g.cameraController = camera;
            g.gameUIManager = ui;
            g.lifeManager = life;
            g.chefComponent = chef;
            g.ZorvicMode = zorvicMode;
            g.Timer = firstTimer;
            g.Plate = plate.Transform;
            g.cm = coins;
        });
    }

    public static Sprite Picture(string name) => new(name, 2, 2, new byte[16]);

    private static Sprite[] MakeDigits()
    {
        var d = new Sprite[10];
        for (var i = 0; i < 10; i++) d[i] = Picture("Digit" + i);
        return d;
    }
}
