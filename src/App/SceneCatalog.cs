using System.Text;
using Zorvic.App.Demo;
using Zorvic.Engine;
using Zorvic.Pancake.Scenes;

namespace Zorvic.App;

/// <summary>Every scene the app can open, in build order: the first is where the game starts.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The game's scenes first (the menu is where it starts); the engine demo stays reachable as "Demo".
        PancakeScenes.RegisterAll(engine);
        DemoScene.Register(engine);
    }

    public static string Names(GameEngine engine)
    {
        var names = new StringBuilder();
        for (var i = 0; i < engine.Scenes.Count; i++)
        {
            if (i > 0) names.Append(", ");
            names.Append(engine.Scenes.NameAt(i));
        }
        return names.ToString();
    }
}
