using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Platform;

namespace Zorvic.Pancake.Services;

/// <summary>
/// The bridge to the rewarded-video ad service: shows the rewarded placement on request and, for an
/// ad watched to the end, grants one unit of energy on the next frame and swaps the game-over
/// screen's ad button back for the retry button.
/// </summary>
public sealed class AdManager : Component, IStarted, IUpdate, IDestroyed, IRewardedAdListener
{
    public const string FailedWarning = "The ad did not finish due to an error.";

    private readonly string gameId = AdConfiguration.GameId;
    private readonly string myPlacementId = "rewardedVideo";
    /// <summary>Asks for test ads; the build's setting unless the scene sets it.</summary>
    internal bool testMode = AdConfiguration.TestMode;
    public LifeManager Lm = null!;
    /// <summary>Raised by the service's finished callback; the next frame grants the reward and clears it.</summary>
    public bool reward;

    private IRewardedAdService? service;

    internal string GameId => gameId;
    internal string PlacementId => myPlacementId;

    public void OnStart()
    {
        service = Engine.GetService<IRewardedAdService>();
        if (service is null)
        {
            Engine.Log.Warning("No rewarded ad service on this platform");
            return;
        }
        service.AddListener(this);
        service.Initialize(gameId, testMode);
    }

    /// <summary>Bound to the game-over screen's ad button. Whether an ad is ready is the service's business.</summary>
    public void ShowRewardedAds()
    {
        if (service is null) Engine.Log.Warning("No rewarded ad service on this platform");
        else service.Show(myPlacementId);
    }

    public void OnUpdate()
    {
        if (!reward) return;
        Lm.AdsCallback();
        if (GameplayManager.Instance is { } game)
        {
            var buttons = game.gameUIManager.retryButtons;
            buttons[1].SetActive(false);
            // The retry button was hidden because the energy was 0; with the granted unit the
            // player must be able to use it.
            buttons[0].SetActive(true);
        }
        reward = false;
    }

    public void OnDestroyed() => service?.RemoveListener(this);

    public void OnAdReady(string placementId)
    {
    }

    public void OnAdStarted(string placementId)
    {
    }

    public void OnAdError(string message)
    {
    }

    public void OnAdFinished(string placementId, AdShowResult result)
    {
        // Only the flag is touched here: the grant happens on the frame thread's next update.
        if (result == AdShowResult.Finished) reward = true;
        else if (result == AdShowResult.Failed) Engine.Log.Warning(FailedWarning);
    }
}
