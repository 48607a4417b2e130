namespace Zorvic.Engine.Services;

/// <summary>
/// A rewarded-video ad network. Everything runs on the frame thread; callbacks go to every listener
/// added (in the order added) and may come during a call or on a later frame.
/// </summary>
public interface IRewardedAdService
{
    /// <summary>Adds a listener for the ready, started, error and finished callbacks. Adding one twice has no effect.</summary>
    void AddListener(IRewardedAdListener listener);

    /// <summary>Drops a listener (its scene is gone); unknown ones are ignored.</summary>
    void RemoveListener(IRewardedAdListener listener);

    /// <summary>Connects to the network as the game <paramref name="gameId"/>; <paramref name="testMode"/>
    /// asks for test ads. Placements report ready once they can be shown.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Plays an ad of <paramref name="placementId"/>: started, then finished with a result;
    /// an error instead when it cannot be shown (unknown placement, not initialised, one already playing).</summary>
    void Show(string placementId);
}
