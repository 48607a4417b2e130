using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Scenes;

/// <summary>The menu's achievements, login and share buttons with the social-network bridge behind them.</summary>
public static class SocialMenuButtons
{
    /// <summary>Adds the buttons to the menu's canvas: achievements on <paramref name="achievementsRow"/>,
    /// login (its label kept by a <see cref="LoginManager"/>) and share on <paramref name="socialRow"/>.</summary>
    public static void AddTo(GameEngine e, Transform menuCanvas, Vector2 achievementsRow, Vector2 socialRow)
    {
        var facebook = e.Create<FacebookManager>("FacebookManager");
        UiKit.Button(e, "AchievementsButton", menuCanvas, SceneArt.Get(e, SpriteNames.ButtonPurple), ScenePalette.Plum, "ACHIEVEMENTS", 46f,
            achievementsRow, new Vector2(470f, 104f), () =>
            {
                AudioComponent.Instance?.PlayButton();
                e.Scenes.Load(AchievementsScene.Name);
            });

        var login = UiKit.Button(e, "LoginButton", menuCanvas, SceneArt.Get(e, SpriteNames.ButtonBlue), ScenePalette.Sky, LoginManager.LoginText, 38f,
            socialRow + new Vector2(-125f, 0f), new Vector2(230f, 84f), () =>
            {
                AudioComponent.Instance?.PlayButton();
                facebook.FBLogin();
            });
        var label = login.SceneObject.GetComponentInChildren<UiText>()!;
        login.SceneObject.AddComponent<LoginManager>(l => l.logText = label);

        UiKit.Button(e, "ShareButton", menuCanvas, SceneArt.Get(e, SpriteNames.ButtonBlue), ScenePalette.Sky, "Share", 38f,
            socialRow + new Vector2(125f, 0f), new Vector2(230f, 84f), () =>
            {
                AudioComponent.Instance?.PlayButton();
                facebook.FacebookShare();
            });
    }
}
