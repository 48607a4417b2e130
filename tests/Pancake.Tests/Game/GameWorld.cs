using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Tests.Game;

/// <summary>
/// The game's own CLASSIC or ZORVIC scene, loaded the way the menu loads it: the level and the speed
/// come from <see cref="PlayerData"/>, the first level's time from the timer given; with
/// <c>autoplay</c> the scene carries its autoplayer, as the command line's --autoplay builds it;
/// <c>beforeLoad</c> sets services and stored values before the scene is built.
/// </summary>
internal sealed class GameWorld : HeadlessWorld
{
    public GameWorld(bool zorvic = false, float timeSpeed = 2f, int level = 1, int energy = 2, MemorySettingsStore? settings = null, float timer = 45f,
        bool autoplay = false, Action<GameWorld>? beforeLoad = null)
        : base(seed: 7, settings, clock: null)
    {
        if (autoplay) Engine.SetService(new PancakeSceneOptions { Autoplay = true });
        beforeLoad?.Invoke(this);
        Settings.SetInt("totalEnergy", energy);
        Data = Engine.Create<PlayerData>("PlayerData", p =>
        {
            p.currentLevel = level;
            p.timeSpeed = timeSpeed;
        });
        PancakeScenes.RegisterAll(Engine);
        Engine.Scenes.LoadNow(zorvic ? PancakeScenes.Zorvic : PancakeScenes.Classic);
        // The level timer is first read on the first frame.
        Gm.Timer = timer;
        Intro = Engine.FindComponent<StartingAnimation>() ?? throw new InvalidOperationException("the scene has no intro chef");
        Kinds = [Art(SpriteNames.PancakePlain), Art(SpriteNames.PancakeBerry), Art(SpriteNames.PancakeChoco)];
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
    public StartingAnimation Intro { get; }
    public SceneObject[] ResumeImages => Ui.ResumeCountdown;

    /// <summary>The three pancake pictures, worth 10, 20 and 30 points.</summary>
    public Sprite[] Kinds { get; }

    /// <summary>The digit pictures of the game screen: entry d shows digit d.</summary>
    public Sprite[] Digits => Ui.scoreSprite;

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

    private Sprite Art(string name) => SceneArt.Get(Engine, name) ?? throw new InvalidOperationException($"no painted sprite {name}");
}
