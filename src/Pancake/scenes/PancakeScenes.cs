using Zorvic.Engine;

namespace Zorvic.Pancake.Scenes;

/// <summary>Registers the game's scenes in build order: the menu first (index 0), then the two modes.</summary>
public static class PancakeScenes
{
    public const string Menu = "Menu";
    public const string Classic = "CLASSIC";
    public const string Zorvic = "ZORVIC";

    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(Menu, MenuScene.Build);
        engine.Scenes.Register(Classic, static e => GameScene.Build(e, Classic, zorvicMode: false));
        engine.Scenes.Register(Zorvic, static e => GameScene.Build(e, Zorvic, zorvicMode: true));
        AchievementsScene.Register(engine);
        // Achievements, two-player and the LAN samples register after these.
    }
}
