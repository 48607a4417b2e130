using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Scenes;

/// <summary>Puts the rewarded-ad bridge into a game scene and gives the game-over screen's ad button its action.</summary>
public static class RewardedAdWiring
{
    public static AdManager AddTo(GameEngine e, GameUIManager ui, LifeManager life)
    {
        var ads = e.Create<AdManager>("AdManager", a => a.Lm = life);
        life.ads = ads;
        if (ui.retryButtons.Length > 1 && ui.retryButtons[1].GetComponent<UiButton>() is { } button)
        {
            button.OnClick = () =>
            {
                AudioComponent.Instance?.PlayButton();
                ads.ShowRewardedAds();
            };
        }
        return ads;
    }
}
