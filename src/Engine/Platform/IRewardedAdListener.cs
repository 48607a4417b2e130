namespace Zorvic.Engine.Services;

/// <summary>What a rewarded-ad service reports back.</summary>
public interface IRewardedAdListener
{
    /// <summary>An ad of the placement can be shown now.</summary>
    void OnAdReady(string placementId);

    void OnAdStarted(string placementId);

    /// <summary>Something went wrong; <paramref name="message"/> says what, for the log.</summary>
    void OnAdError(string message);

    /// <summary>The ad closed: watched to the end, skipped, or broken off by a failure.</summary>
    void OnAdFinished(string placementId, AdShowResult result);
}
