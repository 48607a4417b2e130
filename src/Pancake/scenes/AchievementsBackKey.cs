using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Scenes;

/// <summary>Esc on the achievements screen goes back to the menu, as the back button does.</summary>
public sealed class AchievementsBackKey : Component, IUpdate
{
    public void OnUpdate()
    {
        if (Engine.Input.IsKeyPressed(Key.Escape)) GoBack(Engine);
    }

    public static void GoBack(GameEngine engine)
    {
        AudioComponent.Instance?.PlayButton();
        engine.Scenes.Load(PancakeScenes.Menu);
    }
}
