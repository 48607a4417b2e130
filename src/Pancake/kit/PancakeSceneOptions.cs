namespace Zorvic.Pancake.Kit;

/// <summary>How the host wants the game scenes built; set as an engine service before loading.</summary>
public sealed class PancakeSceneOptions
{
    /// <summary>Adds the autoplayer to every game scene (demos, soak runs, benchmarks).</summary>
    public bool Autoplay { get; init; }
    /// <summary>With autoplay: press retry at game over too.</summary>
    public bool AutoRetry { get; init; }
    /// <summary>With autoplay, in the two-player games: leave with Esc this many real seconds after the first game started.</summary>
    public float? LeaveAfterSeconds { get; init; }
}
