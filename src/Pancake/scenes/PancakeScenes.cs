using Zorvic.Engine;

namespace Zorvic.Pancake.Scenes;

/// <summary>Registers the game's scenes in build order: the menu first (index 0), then the two modes.</summary>
public static class PancakeScenes
{
    public const string Menu = "Menu";
    public const string Classic = "CLASSIC";
    public const string Zorvic = "ZORVIC";

    /// <summary>Physics substeps per step in every scene of the game.</summary>
    public const int PhysicsSubsteps = 8;

    /// <summary>The painted sprites the menu shows on its first frame (see <see cref="Art.PancakeArt.PaintInBackground(IEnumerable{string})"/>).</summary>
    public static IReadOnlyList<string> MenuSprites => MenuScene.Sprites;

    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ConfigurePhysics(engine);
        engine.Scenes.Register(Menu, MenuScene.Build);
        engine.Scenes.Register(Classic, static e => GameScene.Build(e, Classic, zorvicMode: false));
        engine.Scenes.Register(Zorvic, static e => GameScene.Build(e, Zorvic, zorvicMode: true));
        AchievementsScene.Register(engine);
        TwoPlayer.TwoPlayerFeature.Register(engine);
        // The samples list shows its rows in the order the samples register.
        Samples.LanSamplesScene.Register(engine);
        Samples.Arena.ArenaSample.Register(engine);
        Samples.Shooter.ShooterSample.Register(engine);
        Samples.Cube.CubeSample.Register(engine);
        Samples.Ping.PingSample.Register(engine);
    }

    /// <summary>The physics every scene of the game plays on (<see cref="RegisterAll"/> sets it).</summary>
    public static void ConfigurePhysics(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Eight substeps keep a tall all-dynamic stack of thin pancakes standing while it is dragged
        // about; four let it sag into itself and burst.
        engine.Physics.SubstepCount = PhysicsSubsteps;
        // The stack on a dragged plate may sleep while no pancake flies near it: ten unassisted games
        // stacked as high as with the carry swept every step, and lost nothing from a still plate.
        engine.Physics.QuietCarry = true;
        // The tallest stacks autoplay builds hold about 180 pancakes of three colliders each; tables
        // sized for half as many again keep the heap from stepping up whenever a game beats the tallest yet.
        engine.Physics.Reserve(bodies: StackReach, colliders: 4 * StackReach, pairs: 4 * StackReach);
    }

    /// <summary>The stack height the physics tables are sized for.</summary>
    internal const int StackReach = 256;

    /// <summary>Opening a game scene without the menu (the command line, demos): sets up what the
    /// menu would have (the objects that live for the whole run, level 1 at speed 2). Other scenes need nothing.</summary>
    public static void PrepareDirectStart(GameEngine engine, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (sceneName is not (Classic or Zorvic)) return;
        MenuScene.Survivors(engine, level: 1, speed: 2f);
        engine.Time.Scale = 2f;
    }
}
