using System.Text;
using Zorvic.App.Demo;
using Zorvic.Engine;

namespace Zorvic.App;

/// <summary>Every scene the app can open, in build order: the first is where the game starts.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The game's own scenes go first once they exist; the demo stays reachable as "Demo".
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
