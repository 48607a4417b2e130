using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Tests.Platform;

/// <summary>An ad service that records what the game asks of it and lets the test play the callbacks.</summary>
internal sealed class FakeRewardedAdService : IRewardedAdService
{
    public List<IRewardedAdListener> Listeners { get; } = new();
    /// <summary>Every call in order: "add", "remove", "init 1234567 False", "show rewardedVideo".</summary>
    public List<string> Calls { get; } = new();

    public void AddListener(IRewardedAdListener listener)
    {
        Calls.Add("add");
        Listeners.Add(listener);
    }

    public void RemoveListener(IRewardedAdListener listener)
    {
        Calls.Add("remove");
        Listeners.Remove(listener);
    }

    public void Initialize(string gameId, bool testMode) => Calls.Add($"init {gameId} {testMode}");

    public void Show(string placementId) => Calls.Add($"show {placementId}");

    public void Finish(AdShowResult result, string placement = "rewardedVideo")
    {
        foreach (var l in Listeners.ToArray()) l.OnAdFinished(placement, result);
    }
}
